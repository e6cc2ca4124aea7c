/*
 * Checks the questions a finished mesh answers: which triangle holds a point, the path between two
 * points, the nearest point, and a move that slides along walls. Hand-made levels from
 * NavTestLevels give answers that can be worked out from their measurements, while the seeded ones
 * are checked against general rules over many random points. FindPath writes into a list passed by
 * the caller, holding the turning points and the end but not the start, so the tests carry the
 * start along themselves.
 */
using System.Numerics;
using Pathfire.Engine.Navigation;
using static Pathfire.Engine.Tests.Navigation.NavTestLevels;

namespace Pathfire.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty. Within
    /// RandomPathsStayOnTheMesh it is passed again for each pair, which requires FindPath to
    /// replace the old contents.
    /// </summary>
    readonly List<Vector3> corners = [];

    public static TheoryData<Vector3, Vector3> OpenLegs => new()
    {
        { new(2, 0, 3), new(17, 0, 15) },
        // starting on an edge shared by two triangles, and on a vertex where several meet
        { new(10, 0, 10), new(18, 0, 10) },
        { new(8, 0, 8), new(3, 0, 17) },
        // along a tile's edge
        { new(8, 0, 1), new(8, 0, 19) },
    };

    [Theory]
    [MemberData(nameof(OpenLegs))]
    public void OnOpenGroundThePathIsOneStraightLeg(Vector3 start, Vector3 goal)
    {
        var mesh = Open().Mesh;

        var status = mesh.FindPath(start, goal, corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The path crosses many triangles, but none of the crossings may be left as a corner, and
        // the goal must come back exactly.
        Assert.Equal([goal], corners);
    }

    [Fact]
    public void TheWayRoundAWallEndHugsIt()
    {
        var mesh = Wall().Mesh;
        var start = new Vector3(5, 0, 5);

        var status = mesh.FindPath(start, new Vector3(5, 0, 15), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The goal is counted too, so this allows two to four turns round the wall's end.
        Assert.InRange(corners.Count, 3, 5);
        var wallEnd = new[] { new Vector2(14, 9.75f), new Vector2(14, 10.25f) };
        // Leaves out the last entry, which is the goal and not a turn.
        for (int k = 0; k < corners.Count - 1; k++)
        {
            var c = new Vector2(corners[k].X, corners[k].Z);
            float fromWall = MathF.Min(Vector2.Distance(c, wallEnd[0]), Vector2.Distance(c, wallEnd[1]));
            // The mesh's border round a wall corner has its vertices at Band and the middles of
            // its chords at the agent radius, so a path hugging the end turns between those two
            // distances.
            Assert.True(c.X >= 14 && fromWall >= Settings.AgentRadius && fromWall <= Band + 1e-3f, $"corner {c} is {fromWall} m from the wall's end");
        }
        // Out to the wall's end, 0.5 m past its thickness, and back. The legs are measured to z =
        // 10, slightly further than the wall's faces, so the bound leaves a little room.
        Assert.True(PathLength(start, corners) < 2 * Vector2.Distance(new(5, 5), new(14 + Band, 10)) + 0.5f + 1e-3f);
    }

    public static TheoryData<int> Seeds => [1, 2, 3];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomPathsStayOnTheMesh(int seed)
    {
        var mesh = Scattered(seed).Mesh;
        var random = new Random(seed);
        for (int pair = 0; pair < 200; pair++)
        {
            var start = RandomPointOn(mesh, random, 30, 40);
            var goal = RandomPointOn(mesh, random, 30, 40);

            var status = mesh.FindPath(start, goal, corners);

            // Both points lie on the mesh, so Invalid is ruled out; Partial is accepted, since the
            // boxes may cut off a pocket.
            Assert.NotEqual(NavPathStatus.Invalid, status);
            // No path is shorter than the straight line. It is measured to the last corner instead
            // of the goal, because a partial path ends elsewhere.
            Assert.True(PathLength(start, corners) >= Vector2.Distance(new(start.X, start.Z), new(corners[^1].X, corners[^1].Z)) - 1e-3f);
            var from = start;
            foreach (var corner in corners)
            {
                // Samples about every 5 cm: a 2 m leg gives a step of 0.025. The Max keeps the
                // step at 1 or less, so a very short or empty leg is still tested at both ends.
                for (float s = 0; s <= 1; s += 0.05f / MathF.Max(Vector3.Distance(from, corner), 0.05f))
                {
                    var p = Vector3.Lerp(from, corner, s);
                    Assert.True(mesh.FindTriangle(p) >= 0, $"the path from {start} to {goal} leaves the mesh at {p}");
                }
                from = corner;
            }
        }
    }

    [Fact]
    public void TheDeckIsReachedOverTheRamp()
    {
        var mesh = Terraced().Mesh;
        var start = new Vector3(2, 0, 14);

        var status = mesh.FindPath(start, new Vector3(22, 1, 14), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        var from = start;
        float? crossing = null;
        foreach (var corner in corners)
        {
            // The product is zero or negative when the leg touches or crosses x = 15, halfway up
            // the ramp. Legs of constant X are skipped, as the interpolation would divide by zero.
            if ((from.X - 15) * (corner.X - 15) <= 0 && from.X != corner.X)
                crossing = from.Z + (corner.Z - from.Z) * (15 - from.X) / (corner.X - from.X);
            from = corner;
        }
        Assert.NotNull(crossing);
        // The ramp spans z 12–16, and the path has to keep the agent radius from both of its
        // sides.
        Assert.InRange(crossing.Value, 12 + Settings.AgentRadius, 16 - Settings.AgentRadius);
    }

    [Fact]
    public void AnUnreachableGoalGivesThePathToTheNearestReachablePoint()
    {
        var mesh = Terraced().Mesh;

        var status = mesh.FindPath(new Vector3(15, 0, 5), new Vector3(5, 1, 23), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        // Height 0 shows that the path ends on the ground and not on the island, which is 1 m
        // high.
        Assert.Equal(0f, end.Y);
        // Clamping to the island's rectangle gives its closest point, so this is the distance to
        // its edge, and 0 on top of it.
        float fromIsland = Vector2.Distance(new(end.X, end.Z), Vector2.Clamp(new(end.X, end.Z), new(2, 20), new(8, 26)));
        Assert.InRange(fromIsland, Settings.AgentRadius, Band + 0.02f);
        Assert.InRange(end.X, 4f, 6f);
    }

    [Fact]
    public void APointFarFromTheMeshHasNoPath()
    {
        var mesh = Open().Mesh;

        Assert.Equal(NavPathStatus.Invalid, mesh.FindPath(new Vector3(5, 0, 5), new Vector3(40, 0, 40), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void PointsAreLocatedInTheTriangleThatHoldsThem()
    {
        var mesh = Scattered(1).Mesh;
        var random = new Random(5);
        for (int k = 0; k < 5000; k++)
        {
            // Reaches 1 m beyond the 30 × 40 m ground on each side, so points off the level are
            // tried as well.
            var p = new Vector2(random.NextSingle() * 32 - 1, random.NextSingle() * 42 - 1);

            int t = mesh.FindTriangle(new Vector3(p.X, 0, p.Y));

            // Checks the lookup both ways: a triangle found must hold the point, and after a miss
            // a search through all the triangles must find none that clearly does.
            if (t >= 0) Assert.True(mesh.Contains(t, p), $"{p} is not in triangle {t}");
            else for (int u = 0; u < mesh.TriangleCount; u++) Assert.False(StrictlyInside(mesh, u, p), $"{p} is in triangle {u} but was not found");
        }
    }

    public static TheoryData<string, Vector3, Vector3, float> NearestPoints => new()
    {
        // what, query, expected answer, tolerance in metres
        { "a point over the ground stays", new(10, 0.1f, 25), new(10, 0, 25), 1e-4f },
        { "the crate's top snaps to the ground round the crate", new(5.9f, 1.5f, 5), new(6 + Band, 0, 5), 0.02f },
        { "the deck's edge snaps onto the deck", new(22, 1, 10.1f), new(22, 1, 10 + Band), 0.02f },
        { "the ground by the deck stays on the ground", new(22, 0, 9.9f), new(22, 0, 10 - Band), 0.02f },
    };

    [Theory]
    [MemberData(nameof(NearestPoints))]
    public void NearestPointIsTakenIn3D(string what, Vector3 query, Vector3 expected, float tolerance)
    {
        var mesh = Terraced().Mesh;

        // The distance includes height: from the crate's top at 1.5 m the ground is still within
        // SnapDistance.
        Assert.True(mesh.TryGetNearestPoint(query, NavMesh.SnapDistance, out var nearest), what);
        Assert.True(Vector3.Distance(nearest, expected) <= tolerance, $"{what}: {nearest}, expected {expected}");
        Assert.True(mesh.FindTriangle(nearest) >= 0, $"{what}: {nearest} is not on the mesh");
    }

    [Fact]
    public void NothingIsNearestBeyondTheSearchDistance()
    {
        var mesh = Terraced().Mesh;

        // The ground ends at x = 30, so this point is 10 m away and out of reach, while x = 34 is
        // 4 m plus the band away and within the 6 m.
        Assert.False(mesh.TryGetNearestPoint(new Vector3(40, 0, 15), 6f, out _));
        Assert.True(mesh.TryGetNearestPoint(new Vector3(34, 0, 15), 6f, out _));
    }

    [Fact]
    public void MovingAlongTheSurfaceNeverLeavesTheMesh()
    {
        var mesh = Scattered(2).Mesh;
        var random = new Random(9);
        for (int k = 0; k < 2000; k++)
        {
            var from = RandomPointOn(mesh, random, 30, 40);
            int triangle = mesh.FindTriangle(from);
            var delta = new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3);

            // The triangle is passed by reference and comes back as the one holding the end point,
            // ready for a further move.
            var to = mesh.MoveAlongSurface(ref triangle, from, delta);

            Assert.True(mesh.Contains(triangle, new Vector2(to.X, to.Z)), $"moving {from} by {delta} ended at {to}, outside triangle {triangle}");
            // Sliding may shorten a step but must not lengthen it.
            Assert.True(Vector2.Distance(new(from.X, from.Z), new(to.X, to.Z)) <= delta.Length() + 1e-3f);
        }
    }

    [Fact]
    public void MovingIntoAWallSlidesAlongIt()
    {
        var mesh = Wall().Mesh;
        var from = new Vector3(5, 0, 9);
        int triangle = mesh.FindTriangle(from);

        // Unhindered, the step would end at (7, 11), on the far side of the wall.
        var to = mesh.MoveAlongSurface(ref triangle, from, new Vector2(2, 2));

        // The part of the step along the wall survives whole; the part into it is lost.
        Assert.Equal(10 - 0.25f - Band, to.Z, 2e-3f);
        Assert.Equal(7f, to.X, 2e-3f);
    }

    /// <summary>
    /// Draws points until one falls on the mesh, so it does not return for a mesh with nothing
    /// inside the given rectangle. Height is fixed at 0, which suits the flat levels it is used
    /// with.
    /// </summary>
    internal static Vector3 RandomPointOn(NavMesh mesh, Random random, float width, float depth)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * width, 0, random.NextSingle() * depth);
            if (mesh.FindTriangle(p) >= 0) return p;
        }
    }

    /// <summary>
    /// Takes the start separately because paths do not contain it, and then reuses the parameter as
    /// the previous point. An empty path has length 0.
    /// </summary>
    internal static float PathLength(Vector3 start, List<Vector3> path)
    {
        float length = 0;
        foreach (var p in path)
        {
            length += Vector3.Distance(start, p);
            start = p;
        }
        return length;
    }

    static bool StrictlyInside(NavMesh mesh, int t, Vector2 p)
    {
        var v = mesh.Vertices;
        var tr = mesh.Triangles;
        for (int e = 0; e < 3; e++)
        {
            var a = v[tr[3 * t + e]];
            var b = v[tr[3 * t + (e + 1) % 3]];
            // The value is twice the area of a, b and p, so dividing by the edge's length gives
            // the distance from the edge: 0.1 mm for an edge of 1 m. Points nearer than that count
            // as outside, so rounding on a shared edge is not taken for a missed triangle.
            if ((b.X - a.X) * (p.Y - a.Z) - (b.Z - a.Z) * (p.X - a.X) <= 1e-4f) return false;
        }
        return true;
    }
}
