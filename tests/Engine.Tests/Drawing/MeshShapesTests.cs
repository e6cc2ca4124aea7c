/*
 * Builds meshes through the MeshShapes factory and through MeshData itself, then checks their
 * geometry triangle by triangle. The closed shapes come from one table that feeds two theories:
 * one for facing, normals and bounds, the other for matching edges. AssertWellFormed is the common
 * first check, run before a test goes on to what is special to its mesh. The remaining tests cover
 * merging with Append, version changes, the vertex limit, rejected arguments and the bounding
 * sphere.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class MeshShapesTests
{
    /// <summary>
    /// Sizes are full lengths, so a box 2 wide has a half-extent of 1. A capsule's height includes
    /// its caps: radius 0.5 and height 2 reach 1 up and down, and at height 1 the two caps meet
    /// with no side between them.
    /// </summary>
    public static TheoryData<string, MeshData, Vector3> ClosedShapes => new()
    {
        // name, mesh, expected half-extents of its bounding box
        { "box", MeshShapes.Box(new Vector3(2f, 1f, 4f)), new Vector3(1f, 0.5f, 2f) },
        { "sphere", MeshShapes.Sphere(0.75f), new Vector3(0.75f) },
        { "coarsest sphere", MeshShapes.Sphere(1f, 2, 4), Vector3.One },
        { "cylinder", MeshShapes.Cylinder(0.5f, 3f), new Vector3(0.5f, 1.5f, 0.5f) },
        { "capsule", MeshShapes.Capsule(0.5f, 2f), new Vector3(0.5f, 1f, 0.5f) },
        { "capsule with no side", MeshShapes.Capsule(0.5f, 1f, 8, 2), new Vector3(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_FaceOutwards_AgreeWithTheirNormals_AndAreCentred(string name, MeshData mesh, Vector3 halfExtents)
    {
        AssertWellFormed(name, mesh);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            var centroid = (a + b + c) / 3f;
            // The cross product of two edges points to the side from which the triangle winds
            // counter-clockwise. The shapes are convex and centred on the origin, so the centroid
            // itself serves as the outward direction and a positive dot product means the face
            // looks out. A shape that was hollowed or off centre could not be tested this way.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }

        var min = new Vector3(float.MaxValue);
        // float.MinValue is the most negative float, so the first vertex replaces both starting
        // corners.
        var max = new Vector3(float.MinValue);
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Assert.True(Vector3.Distance(max, halfExtents) < 1e-3f, $"{name}: max corner {max}");
        Assert.True(Vector3.Distance(min, -halfExtents) < 1e-3f, $"{name}: min corner {min}");
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_AreWatertight(string name, MeshData mesh, Vector3 halfExtents)
    {
        // The shared table supplies three values per row, so the parameter has to exist even
        // though edges need no extents.
        _ = halfExtents;
        // Every edge, keyed by its end positions, is used once in each direction: no holes, no flipped neighbours.
        var directed = new Dictionary<(Vector3, Vector3), int>();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The end wraps round, so the edges run 0 to 1, 1 to 2 and 2 to 0. Positions are
                // compared rather than indices because vertices at one corner may be separate
                // entries with different normals, and index keys would show a gap there.
                var key = (Key(p[idx[t + e]]), Key(p[idx[t + (e + 1) % 3]]));
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((from, to), uses) in directed)
        {
            Assert.True(uses == 1, $"{name}: edge {from}->{to} used {uses} times");
            Assert.True(directed.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no opposite");
        }
    }

    [Fact]
    public void Plane_FacesUp()
    {
        var plane = MeshShapes.Plane(4f, 2f);
        AssertWellFormed("plane", plane);
        Assert.Equal(2, plane.TriangleCount);
        foreach (var n in plane.Normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void Append_TransformsPositionsAndNormals_AndKeepsWindingUnderMirroring()
    {
        var box = MeshShapes.Box(Vector3.One);
        // Vectors are rows in System.Numerics, so the product applies from left to right: stretch,
        // turn, then move. The uneven stretch matters because normals carried through it like
        // positions would lose their unit length or tilt, which AssertWellFormed checks.
        var scaled = Matrix4x4.CreateScale(3f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        // Scaling x by -1 makes the determinant negative (-2), which reverses the winding of the
        // copied triangles unless Append swaps it back.
        var mirrored = Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f);
        var merged = new MeshData().Append(box, scaled).Append(box, mirrored);

        // A box has 4 vertices and 2 triangles on each of 6 faces, which is 24 and 12, and two
        // boxes were merged.
        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(24, merged.TriangleCount);
        AssertWellFormed("merged", merged);
        var p = merged.Positions;
        var idx = merged.Indices;
        var centres = new[] { new Vector3(5f, 0f, 0f), new Vector3(-5f, 0f, 0f) };
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // One box fills 12 * 3 = 36 indices, so t from 0 to 35 picks the first centre and 36
            // to 71 the second. The centres must stay in the order of the Append calls.
            var centre = centres[t / 36];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Version_ChangesOnEveryMutation()
    {
        var mesh = new MeshData();
        int v0 = mesh.Version;
        int a = mesh.AddVertex(Vector3.Zero, Vector3.UnitY);
        int v1 = mesh.Version;
        mesh.Clear();
        Assert.True(v0 != v1 && v1 != mesh.Version);
        Assert.Equal(0, a);
        // The mesh was just cleared, so not even index 0 exists.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddTriangle(0, 1, 2));
        // A zero scale flattens the box to a point. Assert.Throws wants this exact type, so a
        // derived exception would fail the test.
        Assert.Throws<ArgumentException>(() => mesh.Append(MeshShapes.Box(Vector3.One), Matrix4x4.CreateScale(0f)));
    }

    [Fact]
    public void Append_BeyondTheVertexLimit_Throws()
    {
        var sphere = MeshShapes.Sphere(1f, 64, 64);
        var big = new MeshData();
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            // A hundred copies pass 65536 vertices only if the sphere has at least 656, so a much
            // coarser sphere would end the loop without an exception.
            for (int i = 0; i < 100; i++) big.Append(sphere, Matrix4x4.Identity);
        });
        Assert.Contains("65536", e.Message);
    }

    [Fact]
    public void BadSizes_AreRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Box(new Vector3(1f, 0f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Sphere(1f, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Cylinder(1f, 1f, 2));
        // The height must hold both caps, so radius 1 needs at least 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Capsule(1f, 1.5f));
    }

    [Fact]
    public void BoundingSphere_EnclosesEveryVertex()
    {
        var mesh = new MeshData().Append(MeshShapes.Box(Vector3.One), Matrix4x4.CreateTranslation(10f, 0f, 0f));
        var (centre, radius) = mesh.BoundingSphere;
        Assert.Equal(new Vector3(10f, 0f, 0f), centre);
        // The radius reaches from the centre to a corner: sqrt(0.5² + 0.5² + 0.5²) = sqrt(0.75).
        Assert.Equal(MathF.Sqrt(0.75f), radius, 4);
    }

    /// <summary>Indices in range, unit normals, no zero-area triangle, and each triangle's facing agrees with its vertex normals.</summary>
    internal static void AssertWellFormed(string name, MeshData mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.Equal(p.Length, n.Length);
        Assert.True(idx.Length > 0 && idx.Length % 3 == 0, name);
        foreach (var normal in n) Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f, $"{name}: normal {normal}");
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Indices are checked before they are used, so a bad one fails with the mesh's name
            // instead of an index exception.
            Assert.True(idx[t] < p.Length && idx[t + 1] < p.Length && idx[t + 2] < p.Length, name);
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area.
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} has no area");
            // The sum is not normalised, since only the sign of its dot product with the face
            // matters.
            var vertexNormals = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{name}: triangle {t / 3} disagrees with its normals");
        }
    }

    /// <summary>
    /// Rounding to four decimals lets corners computed along different paths share a key. Adding 0f
    /// turns -0 into 0: a coordinate of -0.00001 rounds to -0 and ends as plain 0.
    /// </summary>
    static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
}
