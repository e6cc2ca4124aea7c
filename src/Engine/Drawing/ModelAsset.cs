using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Drawing;

/// <summary>One primitive of a model, placed in the model's space.</summary>
public sealed class ModelPart
{
    public PrimitiveMesh shape = PrimitiveMesh.Box;
    [Range(0.001, 10000)] public Vector3 size = Vector3.One;
    public Vector3 position;
    public Vector3 rotation;
}

/// <summary>
/// A mesh made of primitives in a content file, merged into one mesh so it costs one draw (a gun, a rotor, a
/// crate with bands). It has one material: parts in other colours belong in other renderers.
/// </summary>
public sealed class ModelAsset : Asset
{
    public List<ModelPart> parts = [];

    MeshData? mesh;

    public MeshData Mesh => mesh ??= Build();

    MeshData Build()
    {
        var merged = new MeshData();
        foreach (var part in parts)
        {
            var transform = Matrix4x4.CreateScale(part.size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.rotation)) * Matrix4x4.CreateTranslation(part.position);
            merged.Append(PrimitiveMeshes.Of(part.shape), transform);
        }
        return merged;
    }

    protected internal override string? Validate()
    {
        if (parts.Count == 0) return "a model needs at least one part";
        foreach (var part in parts)
            if (part.shape == PrimitiveMesh.Model) return "a model's parts are primitives (Box, Sphere, Cylinder, Capsule, Plane), not models";
        return null;
    }
}
