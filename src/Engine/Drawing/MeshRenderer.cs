using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Draws a mesh at its object's placement with one material: a primitive scaled by <see cref="Size"/>, a model
/// from a content file, or a mesh set by code. Switching it off hides the mesh.
/// </summary>
public sealed class MeshRenderer : Component
{
    // Content files and template copies write these before the renderer first comes on; code goes through the
    // properties, which tell the draw list that the run it skipped last frame may no longer be out of view as a whole.
    [SceneField] PrimitiveMesh shape = PrimitiveMesh.Box;
    [SceneField, Range(0.001, 10000)] Vector3 size = Vector3.One;
    [SceneField] ModelAsset? model;
    [SceneField] Material material = new(MaterialShader.Diffuse, Rgba.White);

    /// <summary>A static renderer never moves: the scene's static meshes are drawn merged, one mesh per material.</summary>
    public bool isStatic;

    bool isBatched;
    MeshData? codeMesh;

    /// <summary>Kept by the frame drawer from frame to frame.</summary>
    internal PlacedMesh placed;
    internal TopReach reach;
    /// <summary>On the first of a run of one top-level object's renderers: the reach of them all, last frame.</summary>
    internal (Placement? Top, float Radius) runReach;
    /// <summary>On the first of a run: what let the frame drawer pass over the whole run at once (<see cref="RunSkip"/>).</summary>
    internal RunSkip skip;
    /// <summary>The first of the run this renderer was walked in, whose skip any change here undoes.</summary>
    internal MeshRenderer? runHead;
    internal MovingBatches.Batch? mergedInto;
    internal MovingBatches.Batch? slotIn;
    internal int slot;

    public PrimitiveMesh Shape
    {
        get => shape;
        set
        {
            shape = value;
            RunChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            RunChanged();
        }
    }

    public ModelAsset? Model
    {
        get => model;
        set
        {
            model = value;
            RunChanged();
        }
    }

    /// <summary>Drawn as part of a merged static mesh rather than on its own.</summary>
    internal bool IsBatched
    {
        get => isBatched;
        set
        {
            isBatched = value;
            RunChanged();
        }
    }

    public Material Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The mesh drawn: one set by code, else the model's, else the primitive.</summary>
    public MeshData Mesh
    {
        // Small enough to be inlined where every renderer is asked for it each frame.
        get => codeMesh ?? model?.Mesh ?? PrimitiveMeshes.OfOrNull(shape) ?? throw NoModel();
        set
        {
            codeMesh = value;
            RunChanged();
        }
    }

    void RunChanged()
    {
        if (runHead != null) runHead.skip = default;
    }

    InvalidOperationException NoModel() => new($"the renderer on '{Object.PathInScene}' draws a model but has none");

    /// <summary>The mesh drawn, or null for a renderer set to draw a model that names none (one not yet made).</summary>
    internal MeshData? MeshIfAny => codeMesh ?? model?.Mesh ?? PrimitiveMeshes.OfOrNull(shape);

    /// <summary>Where the mesh is drawn: the renderer's size, then the object's placement.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(size) * Placement.LocalToWorld;

    /// <summary>
    /// A sphere around the top-level object's position (<c>Top.LocalPosition</c>) that holds <paramref name="mesh"/>'s bounding sphere placed by
    /// <see cref="WorldMatrix"/>, whatever the rotations on the way: taken from local positions and scales alone
    /// (lengths over-estimated by the sum of their components), so it costs no matrix.
    /// </summary>
    internal (Placement Top, float Radius) LooseWorldSphere(MeshData mesh) => SphereRoundTop(mesh, mostEver: false);

    /// <summary>
    /// <see cref="LooseWorldSphere"/>, or with <paramref name="mostEver"/> the same sums from the most each placement's
    /// offset and scale have been (<see cref="Placement.OffsetReach"/>, <see cref="Placement.ScaleReach"/>): each term at
    /// least as large, in the same order, so not less, to the bit.
    /// </summary>
    internal (Placement Top, float Radius) SphereRoundTop(MeshData mesh, bool mostEver)
    {
        var (centre, radius) = mesh.BoundingSphere;
        float scale = LargestComponent(size);
        float reach = SumOfComponents(centre) * scale;
        var placement = Placement;
        while (placement.Parent is { } parent)
        {
            float s = mostEver ? placement.ScaleReach : LargestComponent(placement.LocalScale);
            reach = reach * s + (mostEver ? placement.OffsetReach : SumOfComponents(placement.LocalPosition));
            scale *= s;
            placement = parent;
        }
        return (placement, (reach + radius * scale) * (mostEver ? placement.ScaleReach : LargestComponent(placement.LocalScale)));
    }

    static float LargestComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    static float SumOfComponents(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z);

    /// <summary>The axis-aligned box in world space around the drawn mesh, from the mesh's box and <see cref="WorldMatrix"/>; kept whether or not the renderer is on.</summary>
    public Bounds WorldBounds => Mesh.Bounds.Transformed(WorldMatrix);

    protected internal override void OnCreate()
    {
        if (shape == PrimitiveMesh.Model && model == null)
            throw new InvalidOperationException($"the renderer on '{Object.PathInScene}' is set to draw a model but names none");
    }

    internal override void OnLayerChanged() => RunChanged();

    protected internal override void OnEnable() => Host.Drawables.Add(this);

    protected internal override void OnDisable()
    {
        RunChanged();
        Host.Drawables.Remove(this);
        if (IsBatched) Host.Drawables.StaticBatchesStale = true;
    }
}
