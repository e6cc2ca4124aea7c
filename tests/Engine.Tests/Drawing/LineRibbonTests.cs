/*
 * Builds ribbons through LineRibbon and checks the geometry of the mesh they give against shapes
 * worked out by hand. The Ribbon helper makes a configured ribbon, and reading its Mesh property
 * gives the triangles for the current points and settings. AssertFlatAndUp, TopArea and
 * DistanceToSegment then measure that mesh: its facing, its area from above and its distance from
 * the line. Other tests follow the mesh's Version to see when it is rebuilt.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class LineRibbonTests
{
    static LineRibbon Ribbon(float width, float multiplier, int corners, int caps, params Vector3[] points)
    {
        var ribbon = new LineRibbon { Width = width, WidthMultiplier = multiplier, CornerVertices = corners, CapVertices = caps };
        ribbon.SetPositions(points);
        return ribbon;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(2f, 0.25f)]
    public void StraightLine_IsALengthByWidthRectangle_FacingUp(float width, float multiplier)
    {
        // Eight corner vertices are asked for, yet four vertices are expected: a straight line has
        // no corner to round.
        var mesh = Ribbon(width, multiplier, 8, 0, new Vector3(0f, 0.75f, 0f), new Vector3(0f, 0.75f, 10f)).Mesh;
        // The drawn width is the product of both settings: 1, 1.5 and 0.5 for the three cases, so
        // areas of 10, 15 and 5.
        float drawn = width * multiplier;
        Assert.Equal(4, mesh.VertexCount);
        AssertFlatAndUp(mesh);
        Assert.Equal(10f * drawn, TopArea(mesh), 3);
        foreach (var p in mesh.Positions)
        {
            Assert.Equal(drawn / 2f, MathF.Abs(p.X), 4);
            Assert.Equal(0.75f, p.Y);
        }
    }

    [Fact]
    public void RightAngle_GetsARoundOuterEdge_AndAMitredInnerCorner()
    {
        // Up the screen (+z), then right (+x): a right turn, so the outer edge is on the left.
        var corner = new Vector3(0f, 0f, 10f);
        var mesh = Ribbon(1f, 1f, 10, 0, Vector3.Zero, corner, new Vector3(10f, 0f, 10f)).Mesh;
        AssertFlatAndUp(mesh);

        // Counts vertices half a width from the corner in the quadrant x ≤ 0, z ≥ 0, where the
        // outer arc runs from (-0.5, 0, 0) to (0, 0, 0.5) relative to it. The slack lets both ends
        // count. The inner mitre lies about 0.71 away, so it isn't counted.
        int onArc = 0;
        bool sawMitre = false;
        foreach (var p in mesh.Positions)
        {
            var offset = p - corner;
            if (MathF.Abs(offset.Length() - 0.5f) < 1e-4f && offset.X <= 1e-4f && offset.Z >= -1e-4f) onArc++;
            if (Vector3.Distance(p, corner + new Vector3(0.5f, 0f, -0.5f)) < 1e-4f) sawMitre = true;
        }
        Assert.Equal(2 + 5, onArc); // both ends of the arc plus round(10 · 90° / 180°) between
        Assert.True(sawMitre);
        // The two 10 × 1 arms, less their overlap, plus a quarter disc round the outside of the corner.
        Assert.Equal(10f + 10f - 0.5f * 0.5f + MathF.PI * 0.25f / 4f, TopArea(mesh), 1);
    }

    [Fact]
    public void NoCornerVertices_GivesABevel()
    {
        // Seven vertices are two at each free end and three at the corner, where a rounded one
        // would have more along its outer edge.
        var mesh = Ribbon(1f, 1f, 0, 0, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f)).Mesh;
        AssertFlatAndUp(mesh);
        Assert.Equal(4 + 3, mesh.VertexCount);
    }

    [Fact]
    public void RoundCaps_ReachHalfAWidthBeyondTheEnds()
    {
        // Half of width 2 is 1, so a line from z = 0 to 5 must reach from -1 to 6. The area is
        // compared in whole units because a round cap made of triangles covers slightly less than
        // a true half disc; 10 + π rounds to 13.
        var mesh = Ribbon(2f, 1f, 0, 7, Vector3.Zero, new Vector3(0f, 0f, 5f)).Mesh;
        AssertFlatAndUp(mesh);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        Assert.Equal(-1f, minZ, 4);
        Assert.Equal(6f, maxZ, 4);
        Assert.Equal(5f * 2f + MathF.PI, TopArea(mesh), 0);
    }

    /// <summary>
    /// Lines whose segments give trouble when a direction or mitre is worked out: zero length, a
    /// turn of nearly or exactly 180°, no turn at all, segments far shorter than the ribbon is
    /// wide, and a first segment with no horizontal direction. Normalising a zero vector gives NaN,
    /// which the finite check would catch.
    /// </summary>
    public static TheoryData<string, Vector3[]> AwkwardLines => new()
    {
        { "duplicates", [Vector3.Zero, Vector3.Zero, new(0f, 0f, 1f), new(0f, 0f, 1f), new(0f, 0f, 1f), new(1f, 0f, 1f)] },
        { "hairpin", [Vector3.Zero, new(0f, 0f, 5f), new(0.01f, 0f, 0f)] },
        { "exact reversal", [Vector3.Zero, new(0f, 0f, 5f), new(0f, 0f, 1f)] },
        { "collinear", [Vector3.Zero, new(0f, 0f, 1f), new(0f, 0f, 2f), new(0f, 0f, 3f)] },
        { "tiny zigzag", [Vector3.Zero, new(0.01f, 0f, 0.01f), new(0f, 0f, 0.02f), new(0.01f, 0f, 0.03f)] },
        { "vertical step", [Vector3.Zero, new(0f, 2f, 0f), new(0f, 2f, 3f)] },
    };

    [Theory]
    [MemberData(nameof(AwkwardLines))]
    public void AwkwardLines_GiveFiniteUpFacingMeshes(string name, Vector3[] points)
    {
        var mesh = Ribbon(1f, 1f, 130, 4, points).Mesh;
        // An empty mesh would pass the loops below without a single check, so triangles are
        // required first.
        Assert.True(mesh.TriangleCount > 0, name);
        foreach (var p in mesh.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name}: {p}");
        AssertFlatAndUp(mesh);
    }

    [Fact]
    public void Zigzag_StaysWithinHalfAWidthOfTheLine()
    {
        var points = new[] { Vector3.Zero, new(3f, 0f, 4f), new(6f, 0f, 0f), new(9f, 0f, 5f), new(4f, 0f, 9f) };
        // The drawn width is 1 × 0.8, so no vertex may lie further than 0.4 from its nearest
        // segment. A mitre left to run out at a sharp bend would break this.
        var mesh = Ribbon(1f, 0.8f, 20, 0, points).Mesh;
        foreach (var p in mesh.Positions)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i + 1 < points.Length; i++) nearest = MathF.Min(nearest, DistanceToSegment(p, points[i], points[i + 1]));
            Assert.True(nearest <= 0.4f + 1e-4f, $"{p} is {nearest} from the line");
        }
    }

    [Fact]
    public void Mesh_IsRebuiltOnlyWhenSomethingChanged()
    {
        var points = new[] { Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector3(3f, 0f, 4f) };
        var ribbon = Ribbon(1f, 1f, 4, 0, points);
        var mesh = ribbon.Mesh;
        // The number is saved because the ribbon hands out the same mesh object again, whose
        // Version would otherwise be compared with itself.
        int version = mesh.Version;

        // A new array with equal points: the ribbon must compare the points themselves, not the
        // array reference, to see that nothing changed. Setting the multiplier to the value it has
        // must likewise leave the version alone.
        ribbon.SetPositions(points.ToArray());
        ribbon.WidthMultiplier = 1f;
        Assert.Same(mesh, ribbon.Mesh);
        Assert.Equal(version, ribbon.Mesh.Version);

        ribbon.WidthMultiplier = 2f;
        int widened = ribbon.Mesh.Version;
        Assert.NotEqual(version, widened);
        ribbon.SetPositions(points.AsSpan(0, 2));
        Assert.NotEqual(widened, ribbon.Mesh.Version);
    }

    [Fact]
    public void Simplify_DropsPointsWithinTheTolerance()
    {
        // The second point is 0.1 off the straight line between its neighbours, within the 0.3
        // tolerance, so it goes. The bend at (0, 0, 10) stays, which leaves three of four.
        var ribbon = Ribbon(1f, 1f, 0, 0, Vector3.Zero, new Vector3(0.1f, 0f, 5f), new Vector3(0f, 0f, 10f), new Vector3(5f, 0f, 10f));
        int version = ribbon.Mesh.Version;
        ribbon.Simplify(0.3f);
        Assert.Equal(3, ribbon.PositionCount);
        Assert.NotEqual(version, ribbon.Mesh.Version);
    }

    [Fact]
    public void FewerThanTwoPointsOrZeroWidth_GiveAnEmptyMesh()
    {
        Assert.Equal(0, Ribbon(1f, 1f, 0, 0, Vector3.One).Mesh.VertexCount);
        Assert.Equal(0, Ribbon(1f, 0f, 0, 0, Vector3.Zero, Vector3.UnitZ).Mesh.VertexCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new LineRibbon { WidthMultiplier = -1f });
    }

    /// <summary>
    /// Requires an upward normal at each vertex and an upward face on each triangle. The cross
    /// product depends on corner order: (0,0,0), (0,0,1), (1,0,0) gives +Y, and swapping the last
    /// two gives -Y. A triangle of no area gives zero and fails too.
    /// </summary>
    static void AssertFlatAndUp(MeshData mesh)
    {
        foreach (var n in mesh.Normals) Assert.Equal(Vector3.UnitY, n);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.Y > 0f, $"triangle {t / 3} faces {face}");
        }
    }

    /// <summary>Area seen from above, summing triangles (overlaps count twice).</summary>
    static float TopArea(MeshData mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        float area = 0f;
        for (int t = 0; t < idx.Length; t += 3) area += Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]).Y / 2f;
        return area;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the fraction to the segment, so points
    /// past an end measure to that end. For a = (0,0,0), b = (0,0,5) and p = (0,0,7), 1.4 is held
    /// to 1 and the distance is 2. The ends must differ, or the division is 0 / 0.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = System.Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
