using System.Numerics;
using System.Runtime.InteropServices;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A thick line lying flat (normal +y) through world points, as a mesh: each segment is widened sideways in
/// the xz plane, each point keeps its own height. Corners get a round outer edge; the ends can get round caps.
/// The mesh is rebuilt lazily, only after the positions or a shape setting changed, and always into the
/// same <see cref="MeshData"/>, whose <see cref="MeshData.Version"/> then tells the renderer to re-upload.
/// </summary>
public sealed class LineRibbon
{
    const float DuplicateDistance = 1e-4f;
    const float StraightAngle = 1e-3f;

    readonly List<Vector3> positions = [];
    readonly List<Vector3> scratch = [];
    readonly MeshData mesh = new();
    float width = 1f;
    float widthMultiplier = 1f;
    int cornerVertices;
    int capVertices;
    bool dirty = true;

    /// <summary>Base width in world units, ≥ 0. The drawn width is Width × <see cref="WidthMultiplier"/>.</summary>
    public float Width { get => width; set => SetShape(ref width, RequireNonNegative(value, nameof(Width))); }

    /// <summary>Scales <see cref="Width"/>, ≥ 0.</summary>
    public float WidthMultiplier { get => widthMultiplier; set => SetShape(ref widthMultiplier, RequireNonNegative(value, nameof(WidthMultiplier))); }

    /// <summary>
    /// Vertices on the outer edge of a corner that turns back on itself (180°); a corner turning by θ gets
    /// round(CornerVertices · θ / 180°), so gentle bends of a hand-drawn line stay cheap. 0 gives bevelled corners.
    /// </summary>
    public int CornerVertices { get => cornerVertices; set => SetShape(ref cornerVertices, RequireNonNegative(value, nameof(CornerVertices))); }

    /// <summary>Vertices on each round end cap between its two corners; 0 gives square ends.</summary>
    public int CapVertices { get => capVertices; set => SetShape(ref capVertices, RequireNonNegative(value, nameof(CapVertices))); }

    public int PositionCount => positions.Count;
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(positions);

    /// <summary>Replaces the points (world space). Setting the same points again does not rebuild the mesh.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> newPositions)
    {
        if (newPositions.SequenceEqual(Positions)) return;
        positions.Clear();
        foreach (var p in newPositions) positions.Add(p);
        dirty = true;
    }

    /// <summary>Drops points by Douglas–Peucker with <paramref name="tolerance"/> (world units); see <see cref="LineSimplifier"/>.</summary>
    public void Simplify(float tolerance)
    {
        LineSimplifier.Simplify(Positions, tolerance, scratch);
        if (scratch.Count == positions.Count) return;
        positions.Clear();
        positions.AddRange(scratch);
        dirty = true;
    }

    /// <summary>The ribbon mesh in world space (draw it with the identity matrix); empty below two distinct points or at zero width.</summary>
    public MeshData Mesh
    {
        get
        {
            if (dirty) Build();
            return mesh;
        }
    }

    void Build()
    {
        dirty = false;
        mesh.Clear();
        float halfWidth = width * widthMultiplier * 0.5f;
        var points = DistinctPoints();
        if (halfWidth <= 0f || points.Length < 2) return;

        var firstRight = Right(Direction(points[0], points[1]));
        int left = Vertex(points[0] - firstRight * halfWidth);
        int right = Vertex(points[0] + firstRight * halfWidth);
        if (capVertices > 0) AddCap(points[0], left, right, -firstRight * halfWidth);

        for (int i = 1; i + 1 < points.Length; i++)
            AddCorner(points[i - 1], points[i], points[i + 1], halfWidth, ref left, ref right);

        var last = points[^1];
        var lastRight = Right(Direction(points[^2], last));
        int endLeft = Vertex(last - lastRight * halfWidth);
        int endRight = Vertex(last + lastRight * halfWidth);
        AddStrip(left, right, endLeft, endRight);
        if (capVertices > 0) AddCap(last, endRight, endLeft, lastRight * halfWidth);
    }

    /// <summary>
    /// Joins the strip up to the corner at <paramref name="p"/>: the inner edge meets at the mitre point (pulled
    /// in when the adjacent segments are too short for it), the outer edge follows an arc round the point.
    /// </summary>
    void AddCorner(Vector3 before, Vector3 p, Vector3 after, float halfWidth, ref int left, ref int right)
    {
        var dirIn = Direction(before, p);
        var dirOut = Direction(p, after);
        float cross = dirIn.X * dirOut.Z - dirIn.Z * dirOut.X;
        float turn = MathF.Atan2(MathF.Abs(cross), Vector3.Dot(dirIn, dirOut));
        if (turn < StraightAngle)
        {
            var side = Vector3.Normalize(Right(dirIn) + Right(dirOut)) * halfWidth;
            int l = Vertex(p - side), r = Vertex(p + side);
            AddStrip(left, right, l, r);
            (left, right) = (l, r);
            return;
        }

        // A left turn (cross > 0) has its outer edge on the right.
        float outer = cross > 0f ? 1f : -1f;
        float shortest = MathF.Min(HorizontalDistance(before, p), HorizontalDistance(p, after));
        float innerDistance = MathF.Min(halfWidth / MathF.Cos(turn * 0.5f), MathF.Sqrt(halfWidth * halfWidth + shortest * shortest));
        int inner = Vertex(p + Vector3.Normalize(dirOut - dirIn) * innerDistance);

        var outerStart = Right(dirIn) * outer;
        int arcStart = Vertex(p + outerStart * halfWidth);
        if (outer > 0f) AddStrip(left, right, inner, arcStart);
        else AddStrip(left, right, arcStart, inner);

        int arcEnd = Vertex(p + Right(dirOut) * outer * halfWidth);
        int steps = (int)MathF.Round(cornerVertices * turn / MathF.PI);
        AddFan(inner, p, arcStart, arcEnd, outerStart * halfWidth, outer * turn, steps);
        (left, right) = outer > 0f ? (inner, arcEnd) : (arcEnd, inner);
    }

    /// <summary>A half-disc end cap fanned from a new vertex at <paramref name="centre"/>, turning left from vertex <paramref name="from"/> to <paramref name="to"/>.</summary>
    void AddCap(Vector3 centre, int from, int to, Vector3 fromOffset) =>
        AddFan(Vertex(centre), centre, from, to, fromOffset, MathF.PI, capVertices);

    /// <summary>Triangles from <paramref name="hub"/> over an arc that starts at vertex <paramref name="from"/> (offset <paramref name="fromOffset"/> from <paramref name="pivot"/>), turns by <paramref name="angle"/> through <paramref name="steps"/> new vertices and ends at vertex <paramref name="to"/>.</summary>
    void AddFan(int hub, Vector3 pivot, int from, int to, Vector3 fromOffset, float angle, int steps)
    {
        int previous = from;
        for (int s = 1; s <= steps; s++)
        {
            int next = Vertex(pivot + Rotate(fromOffset, angle * s / (steps + 1)));
            AddUpTriangle(hub, previous, next);
            previous = next;
        }
        AddUpTriangle(hub, previous, to);
    }

    void AddStrip(int fromLeft, int fromRight, int toLeft, int toRight)
    {
        AddUpTriangle(fromLeft, toLeft, fromRight);
        AddUpTriangle(fromRight, toLeft, toRight);
    }

    /// <summary>Adds the triangle ordered to face +y; one with no area seen from above is skipped.</summary>
    void AddUpTriangle(int a, int b, int c)
    {
        var pos = mesh.Positions;
        Vector3 ab = pos[b] - pos[a], ac = pos[c] - pos[a];
        float up = ab.Z * ac.X - ab.X * ac.Z;
        if (MathF.Abs(up) < 1e-12f) return;
        if (up > 0f) mesh.AddTriangle(a, b, c);
        else mesh.AddTriangle(a, c, b);
    }

    ReadOnlySpan<Vector3> DistinctPoints()
    {
        scratch.Clear();
        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new InvalidOperationException($"line ribbon point {p} is not finite");
            if (scratch.Count == 0 || HorizontalDistance(scratch[^1], p) > DuplicateDistance) scratch.Add(p);
        }
        return CollectionsMarshal.AsSpan(scratch);
    }

    int Vertex(Vector3 position) => mesh.AddVertex(position, Vector3.UnitY);

    static Vector3 Direction(Vector3 from, Vector3 to) => Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));

    /// <summary>The right of a horizontal direction in the left-handed world (+z forward gives +x).</summary>
    static Vector3 Right(Vector3 d) => new(d.Z, 0f, -d.X);

    /// <summary>Turns a horizontal vector about +y; a positive angle turns +z towards −x (a left turn seen from above).</summary>
    static Vector3 Rotate(Vector3 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(v.X * c - v.Z * s, 0f, v.X * s + v.Z * c);
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));

    void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        dirty = true;
    }

    static T RequireNonNegative<T>(T value, string name) where T : INumber<T>
    {
        if (!(value >= T.Zero) || !T.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number ≥ 0");
        return value;
    }
}
