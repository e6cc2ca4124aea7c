namespace Pathfire.Engine.Drawing;

/// <summary>The shapes a <see cref="MeshRenderer"/> can draw without a model: unit sizes, scaled by the object and the renderer's size.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Box,

    /// <summary>Diameter 1, centred.</summary>
    Sphere,

    /// <summary>Diameter 1, height 1, along y, centred.</summary>
    Cylinder,

    /// <summary>Diameter 1, height 2 end to end, along y, centred.</summary>
    Capsule,

    /// <summary>1 × 1 in x and z, facing up.</summary>
    Plane,

    /// <summary>The renderer's model (or a mesh set by code).</summary>
    Model,
}

/// <summary>
/// The shared low-poly meshes of the primitives, made once, and coarser ones of the round shapes for parts that cover a
/// few pixels, where the difference does not show.
/// </summary>
static class PrimitiveMeshes
{
    static readonly MeshData box = MeshShapes.Box(System.Numerics.Vector3.One);
    static readonly MeshData sphere = MeshShapes.Sphere(0.5f);
    static readonly MeshData cylinder = MeshShapes.Cylinder(0.5f, 1f);
    static readonly MeshData capsule = MeshShapes.Capsule(0.5f, 2f);
    static readonly MeshData plane = MeshShapes.Plane(1f, 1f);
    static readonly MeshData coarseSphere = MeshShapes.Sphere(0.5f, rings: 4, segments: 8);
    static readonly MeshData coarseCylinder = MeshShapes.Cylinder(0.5f, 1f, slices: 8);
    static readonly MeshData coarseCapsule = MeshShapes.Capsule(0.5f, 2f, slices: 8, capRings: 2);

    /// <summary>The coarser mesh of a shared round primitive's mesh, or null for any other mesh.</summary>
    public static MeshData? CoarseOf(MeshData mesh) =>
        ReferenceEquals(mesh, sphere) ? coarseSphere
        : ReferenceEquals(mesh, cylinder) ? coarseCylinder
        : ReferenceEquals(mesh, capsule) ? coarseCapsule
        : null;

    static readonly MeshData[] byShape = [box, sphere, cylinder, capsule, plane];

    /// <summary>The shape's mesh; null for <see cref="PrimitiveMesh.Model"/>.</summary>
    public static MeshData? OfOrNull(PrimitiveMesh shape) => (uint)shape < (uint)byShape.Length ? byShape[(int)shape] : null;

    public static MeshData Of(PrimitiveMesh shape) =>
        OfOrNull(shape) ?? throw new ArgumentOutOfRangeException(nameof(shape), shape, "a model has no primitive mesh");
}
