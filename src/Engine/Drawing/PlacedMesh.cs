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

    public Matrix4x4 World { get; private set; }
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }
    public float Determinant { get; private set; }

    /// <summary>Whether this is <paramref name="mesh"/> where <paramref name="renderer"/> draws it now.</summary>
    public readonly bool IsCurrent(MeshRenderer renderer, MeshData mesh) =>
        ReferenceEquals(this.mesh, mesh) && meshVersion == mesh.Version && placementVersion == renderer.Placement.Version && size == renderer.size;

    public static PlacedMesh Of(MeshRenderer renderer, MeshData mesh)
    {
        var world = renderer.WorldMatrix;
        var (centre, radius) = mesh.BoundingSphere;
        // The longest axis, from squared lengths: one root instead of three.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return new PlacedMesh
        {
            mesh = mesh,
            meshVersion = mesh.Version,
            placementVersion = renderer.Placement.Version,
            size = renderer.size,
            World = world,
            Centre = Vector3.Transform(centre, world),
            Radius = radius * scale,
            Determinant = world.GetDeterminant(),
        };
    }
}
