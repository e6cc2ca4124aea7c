using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A renderer's mesh as culling last placed it: its world matrix, bounding sphere in world space and determinant,
/// kept with what they were made from, so that a renderer that has not moved since is culled and merged without them
/// being made again.
/// </summary>
struct PlacedMesh
{
    MeshData? mesh;
    int meshVersion;
    int placementVersion;
    Vector3 size;
    Matrix4x4 world;

    public readonly Matrix4x4 World => world;
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }
    public float Determinant { get; private set; }

    /// <summary>Whether this is <paramref name="mesh"/> where <paramref name="renderer"/> draws it now.</summary>
    public readonly bool IsCurrent(MeshRenderer renderer, MeshData mesh) =>
        ReferenceEquals(this.mesh, mesh) && meshVersion == mesh.Version && placementVersion == renderer.Placement.Version && size == renderer.Size;

    /// <summary>Places <paramref name="mesh"/> where <paramref name="renderer"/> draws it now, written in place: it is made for every visible moving part each frame.</summary>
    public void Place(MeshRenderer renderer, MeshData mesh)
    {
        this.mesh = mesh;
        meshVersion = mesh.Version;
        placementVersion = renderer.Placement.Version;
        size = renderer.Size;
        world = renderer.WorldMatrix;
        var (centre, radius) = mesh.BoundingSphere;
        float longest = LongestAxisSquared(world);
        Centre = Vector3.Transform(centre, world);
        Radius = radius * MathF.Sqrt(longest);
        Determinant = DeterminantOf(world, longest);
    }

    // The longest axis, from squared lengths: one root instead of three.
    internal static float LongestAxisSquared(in Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    /// <summary>
    /// <see cref="Matrix4x4.GetDeterminant"/> to the bit, from the 3x3 alone where the last column is (0, 0, 0, 1): the
    /// terms left out are then zeros, which change nothing but the sign of a zero result, unless a product with the
    /// translation overflows (0 x inf is NaN there). So a zero result, or a translation large against the axes, takes the full one.
    /// </summary>
    internal static float DeterminantOf(in Matrix4x4 m, float longestAxisSquared)
    {
        if (m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f
            && longestAxisSquared * (MathF.Abs(m.M41) + MathF.Abs(m.M42) + MathF.Abs(m.M43)) < 1e36f)
        {
            float d = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
            if (d != 0f && float.IsFinite(d)) return d;
        }
        return m.GetDeterminant();
    }
}
