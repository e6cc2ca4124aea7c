/*
 * Builds meshes from small levels with NavMeshBuilder and checks what comes out: the free area,
 * the clearance round obstacles, the links between triangles, and the refusal of bad input.
 * Theories receive only a name or a seed and look the level or case up from it. The tests read the
 * mesh as flat arrays: triangle t owns slots 3t to 3t + 2 of Triangles, and the same slot of
 * Neighbours holds the triangle across the edge from that corner to the next, or a negative number
 * when there is none. Settings and the band width come from NavTestLevels, so expected values
 * follow the default agent.
 */
using System.Numerics;
using Pathfire.Engine.Navigation;
using static Pathfire.Engine.Tests.Navigation.NavTestLevels;

namespace Pathfire.Engine.Tests.Navigation;

public class NavMeshBuildTests
{
    /// <summary>
    /// Must stay above FreeAreaCases: static initialisers run in textual order, and that table
    /// computes its areas from B, which would still be 0 if it were declared further down.
    /// </summary>
    static readonly float B = Band;

    // Free area of a 20 × 20 m ground: shrunk by the band along its edge, less each obstacle grown by the band with
    // two chords per rounded corner (area w·h + 2b(w + h) + 2√2·b²).
    static float OpenArea => (20 - 2 * B) * (20 - 2 * B);

    /// <summary>
    /// The four rounded corners together make a regular octagon of circumradius b, hence the
    /// 2√2·b². With w = h = 2 and b = 0.5 the result is 4 + 4 + 0.71 = 8.71 m². Subtracting it from
    /// OpenArea holds only while the grown box lies wholly inside the shrunk ground and overlaps no
    /// other grown box.
    /// </summary>
    static float GrownBox(float w, float h) => w * h + 2 * B * (w + h) + 2 * MathF.Sqrt(2) * B * B;

    // Keyed by name: the mesh's own types are the engine's, so a theory takes the case's name.
    static readonly Dictionary<string, (NavObstacle[] Obstacles, float Expected)> FreeAreaCases = new()
    {
        ["open ground"] = ([], OpenArea),
        ["one crate"] = ([Box(9, 9, 11, 11)], OpenArea - GrownBox(2, 2)),
        ["two crates apart"] = ([Box(4, 4, 6, 7), Box(12, 12, 15, 13)], OpenArea - GrownBox(2, 3) - GrownBox(3, 1)),
        ["a slab lower than a step is walked over"] = ([Box(9, 9, 11, 11, 0f, 0.25f)], OpenArea),
        ["a beam above the head is walked under"] = ([Box(9, 9, 11, 11, 1.9f, 2.5f)], OpenArea),
        ["a crate beside the ground is ignored"] = ([Box(30, 30, 32, 32)], OpenArea),
    };

    public static TheoryData<string> FreeAreas => [.. FreeAreaCases.Keys];

    [Theory]
    [MemberData(nameof(FreeAreas))]
    public void TriangleAreaIsTheFreeArea(string layout)
    {
        var (obstacles, expected) = FreeAreaCases[layout];
        var mesh = NavMeshBuilder.Build([Ground(20, 20)], obstacles, Settings);

        // The tolerance is absolute, 0.002 m² over the whole mesh, so a triangle missing or
        // counted twice shows up unless it is tinier than that.
        Assert.True(MathF.Abs(TotalArea(mesh) - expected) < 2e-3f, $"{layout}: area {TotalArea(mesh)} m², expected {expected} m²");
    }

    public static TheoryData<int> Seeds => [1, 2, 3];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void NoPointOfTheMeshIsWithinTheRadiusOfAnObstacleOrTheEdge(int seed)
    {
        var level = Scattered(seed);
        var mesh = level.Mesh;
        // The middle of a chord on a rounded corner lies at Band · cos(π/8), which is exactly the
        // agent radius, so a millimetre is taken off to absorb rounding there.
        float r = Settings.AgentRadius - 1e-3f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            foreach (var p in EdgeSamples(mesh, t))
            {
                // Scattered's ground is 30 × 40 m; p.Y carries the world's Z.
                Assert.True(p.X >= r && p.X <= 30 - r && p.Y >= r && p.Y <= 40 - r, $"{p} is within {r} m of the level's edge");
                foreach (var box in level.Obstacles)
                    Assert.True(DistanceToRect(p, box.Footprint) >= r, $"{p} is {DistanceToRect(p, box.Footprint)} m from an obstacle");
            }
        }
    }

    public static TheoryData<string> LevelNames => ["wall", "scattered 1", "scattered 2", "terraced"];

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void EveryWallEdgeHasNothingWalkableBeyondIt(string name)
    {
        var mesh = LevelNamed(name).Mesh;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var neighbours = mesh.Neighbours;
        for (int slot = 0; slot < neighbours.Length; slot++)
        {
            // Only edges without a neighbour are of interest here; each is a border of the mesh.
            if (neighbours[slot] >= 0) continue;
            var a = vertices[triangles[slot]];
            // Steps to the next corner of the same triangle, wrapping at the third: slot 4 gives
            // 5, and slot 5 gives 3.
            var b = vertices[triangles[slot - slot % 3 + (slot + 1) % 3]];
            var along = Vector3.Normalize(b - a);
            // Triangles run counter-clockwise in XZ, so the outside is to the right of a→b, which
            // is (dz, -dx). An edge along +X is therefore probed 1 cm towards -Z from its middle.
            var beyond = (a + b) / 2 + new Vector3(along.Z, 0, -along.X) * 0.01f;
            Assert.True(mesh.FindTriangle(beyond) < 0, $"{name}: a crack (unlinked edge {a}–{b}) with triangle {mesh.FindTriangle(beyond)} beyond it");
        }
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void LinksAreMutualAndShareAnEdge(string name)
    {
        var mesh = LevelNamed(name).Mesh;
        var triangles = mesh.Triangles;
        var neighbours = mesh.Neighbours;
        for (int slot = 0; slot < neighbours.Length; slot++)
        {
            int n = neighbours[slot];
            if (n < 0) continue;
            int t = slot / 3;
            int from = triangles[slot], to = triangles[slot - slot % 3 + (slot + 1) % 3];
            // Looks for the slot of triangle n that points back at t; -1 remains if there is none.
            int back = -1;
            for (int e = 0; e < 3; e++)
                if (neighbours[3 * n + e] == t) back = 3 * n + e;
            Assert.True(back >= 0, $"{name}: triangle {t} links to {n}, which does not link back");
            // Both triangles wind the same way, so they run along their common edge in opposite
            // directions: 4→7 in one must be 7→4 in the other. Vertex indices are compared, not
            // positions, so linked triangles have to share the vertices themselves.
            Assert.Equal((to, from), (triangles[back], triangles[back - back % 3 + (back + 1) % 3]));
        }
    }

    /// <summary>
    /// The outward probe in EveryWallEdgeHasNothingWalkableBeyondIt and the sign test in
    /// StrictlyInside both rely on this winding. The comparison is strict, so triangles of zero
    /// area fail too.
    /// </summary>
    [Fact]
    public void TrianglesAreCounterClockwiseInXZ()
    {
        var mesh = Terraced().Mesh;
        for (int t = 0; t < mesh.TriangleCount; t++)
            Assert.True(DoubledArea(mesh, t) > 0f, $"triangle {t} is clockwise or flat");
    }

    [Fact]
    public void NoLinkClimbsMoreThanAStep()
    {
        var level = Terraced();
        var mesh = level.Mesh;
        var triangles = mesh.Triangles;
        var neighbours = mesh.Neighbours;
        var surfaces = mesh.TriangleSurfaces;
        for (int slot = 0; slot < neighbours.Length; slot++)
        {
            int n = neighbours[slot];
            if (n < 0) continue;
            // Both surfaces are planes, so their height difference changes linearly along the edge
            // and is greatest at one of its ends; testing the two ends covers the whole link.
            foreach (int v in new[] { triangles[slot], triangles[slot - slot % 3 + (slot + 1) % 3] })
            {
                var p = mesh.Vertices[v];
                float here = level.Surfaces[surfaces[slot / 3]].Plane.HeightAt(p.X, p.Z);
                float there = level.Surfaces[surfaces[n]].Plane.HeightAt(p.X, p.Z);
                Assert.True(MathF.Abs(here - there) <= Settings.StepHeight, $"link at {p} climbs from {here} to {there}");
            }
        }
    }

    [Fact]
    public void TheGroundUnderTheDeckIsCutAway()
    {
        var mesh = Terraced().Mesh;

        // The numbers are positions in Terraced's surface list: 1 is the deck and 2 the ramp. Both
        // points are given at height 0, the ground's own height, yet the ground (0) must not be
        // the answer.
        Assert.Equal(1, mesh.TriangleSurfaces[mesh.FindTriangle(new Vector3(22, 0, 14))]);
        Assert.Equal(2, mesh.TriangleSurfaces[mesh.FindTriangle(new Vector3(15, 0, 14))]);
    }

    /// <summary>
    /// Each message is a fragment the error must contain, and the number in it is the zero-based
    /// position in the surface or obstacle array, which is why some cases put a valid entry first.
    /// The thin strip has an area of only 1 × 9000 = 9000 m², yet it has to be refused under the
    /// same 160000 m² limit as the 500 × 400 ground.
    /// </summary>
    static readonly Dictionary<string, (NavWalkSurface[] Surfaces, NavObstacle[] Obstacles, string Message)> BrokenCases = new()
    {
        ["no surface"] = ([], [], "no walkable surface"),
        ["two points"] = ([new NavWalkSurface([new(0, 0), new(1, 0)], 0f)], [], "walkable surface 0: the footprint has 2 distinct points"),
        ["points in line"] = ([new NavWalkSurface([new(0, 0), new(1, 0), new(2, 0)], 0f)], [], "walkable surface 0: the footprint encloses no area"),
        ["a bow tie"] = ([Ground(10, 10), new NavWalkSurface([new(0, 0), new(4, 4), new(4, 0), new(0, 4)], 1f)], [], "walkable surface 1: the footprint is not a simple polygon"),
        ["a NaN corner"] = ([new NavWalkSurface([new(0, 0), new(float.NaN, 0), new(1, 1)], 0f)], [], "walkable surface 0: footprint point 1"),
        ["an upside-down obstacle"] = ([Ground(10, 10)], [Box(1, 1, 2, 2), Box(3, 3, 4, 4, 2f, 1f)], "obstacle 1: its top (1) must be above its bottom (2)"),
        ["a flat obstacle"] = ([Ground(10, 10)], [new NavObstacle([new(1, 1), new(2, 2), new(3, 3)], 0, 1)], "obstacle 0: the footprint encloses no area"),
        ["nothing left to walk on"] = ([Ground(10, 10)], [Box(-1, -1, 11, 11)], "nothing is walkable"),
        ["ground narrower than an agent"] = ([Ground(0.6f, 10)], [], "nothing is walkable"),
        ["more ground than a mesh may cover"] = ([Ground(500, 400)], [], "the walkable surfaces cover 200000 m², more than the 160000 m² a mesh may have"),
        ["a thin strip across the world"] = ([new NavWalkSurface([new(0, 0), new(1, 0), new(9001, 9000), new(9000, 9000)], 0f)], [], "more than the 160000 m²"),
    };

    public static TheoryData<string> BrokenInputs => [.. BrokenCases.Keys];

    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void BrokenInputIsRefusedWithAMessageNamingIt(string what)
    {
        var (surfaces, obstacles, message) = BrokenCases[what];
        // Assert.Throws accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail the case.
        var error = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(surfaces, obstacles, Settings));

        Assert.True(error.Message.Contains(message) && !error.Message.Contains('\n'), $"{what}: \"{error.Message}\"");
    }

    [Fact]
    public void GroundsFarApartMakeOneMeshWhosePointsAreFoundOnBoth()
    {
        // Two 10 × 10 m grounds some 9 km apart: their areas are small, so distance alone must not
        // make the build refuse them.
        var far = new NavWalkSurface(Rect(-9000, 9000, -8990, 9010), 0f);

        var mesh = NavMeshBuilder.Build([Ground(10, 10), far], [], Settings);

        Assert.True(mesh.FindTriangle(new Vector3(5, 0, 5)) >= 0);
        Assert.True(mesh.FindTriangle(new Vector3(-8995, 0, 9005)) >= 0);
        // The query lies 10 m east of the far ground's edge at x = -8990. The mesh starts a band
        // further in, so the answer is below -8990 and still within the 12 m searched.
        Assert.True(mesh.TryGetNearestPoint(new Vector3(-8980, 0, 9005), 12f, out var nearest) && nearest.X < -8990);
    }

    [Fact]
    public void ANonPositiveSettingIsRefused()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => NavMeshBuilder.Build([Ground(10, 10)], [], new NavBuildSettings { TileSize = 0 }));

        Assert.Contains("TileSize", error.Message);
    }

    /// <summary>
    /// Builds the level anew on each call. Names other than the first two are read as a prefix and
    /// a seed, so "scattered 2" gives Scattered(2).
    /// </summary>
    internal static NavTestLevel LevelNamed(string name) => name switch
    {
        "wall" => Wall(),
        "terraced" => Terraced(),
        _ => Scattered(int.Parse(name["scattered ".Length..])),
    };

    static float TotalArea(NavMesh mesh)
    {
        // Summed in double so that adding many small triangles to a growing total does not eat
        // into the test's tolerance.
        double sum = 0;
        for (int t = 0; t < mesh.TriangleCount; t++) sum += DoubledArea(mesh, t) / 2;
        return (float)sum;
    }

    /// <summary>
    /// Cross product in plan, ignoring height, so a sloping triangle counts with its footprint. It
    /// is positive for counter-clockwise corners: (0,0), (1,0), (0,1) gives 1, twice the area of
    /// 0.5.
    /// </summary>
    static float DoubledArea(NavMesh mesh, int t)
    {
        var v = mesh.Vertices;
        var tr = mesh.Triangles;
        Vector3 a = v[tr[3 * t]], b = v[tr[3 * t + 1]], c = v[tr[3 * t + 2]];
        return (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
    }

    static IEnumerable<Vector2> EdgeSamples(NavMesh mesh, int t)
    {
        for (int e = 0; e < 3; e++)
        {
            var a = mesh.Vertices[mesh.Triangles[3 * t + e]];
            var b = mesh.Vertices[mesh.Triangles[3 * t + (e + 1) % 3]];
            // Stops at 15/16 of the edge, because the end point is the first sample of the next
            // edge.
            for (int k = 0; k < 16; k++)
            {
                var p = Vector3.Lerp(a, b, k / 16f);
                yield return new Vector2(p.X, p.Z);
            }
        }
    }

    static float DistanceToRect(Vector2 p, IReadOnlyList<Vector2> rect)
    {
        // Corners 0 and 2 are opposite ones in the order Rect lists them. The result is right only
        // for rectangles along the axes, and is 0 for a point inside.
        var min = Vector2.Min(rect[0], rect[2]);
        var max = Vector2.Max(rect[0], rect[2]);
        return Vector2.Distance(p, Vector2.Clamp(p, min, max));
    }
}
