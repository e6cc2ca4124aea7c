using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// The moving renderers in view merged, each frame, into one mesh per material (split where a mesh would pass its
/// vertex or part limit): thirty enemies of a dozen parts each cost a handful of draws instead of hundreds. A merged
/// mesh holds its parts' vertices as they are, each marked with its part, and the renderer places them with the
/// parts' matrices (<see cref="MeshParts"/>). It is kept from frame to frame: a part found where it was last frame
/// changes only its matrix, the others are written over in the mesh's storage, so a steady crowd rewrites no vertex
/// and allocates nothing.
/// </summary>
sealed class MovingBatches
{
    // Each batch keeps one material for good, so that its mesh meets the same parts frame after frame whatever else
    // comes into view; a material's batches are chained when it passes the vertex limit, the first one knowing which
    // of them this frame fills.
    readonly Dictionary<Material, Batch> firstOf = [];
    readonly List<Batch> used = [];

    int frame;

    /// <summary>Starts a frame.</summary>
    public void Clear()
    {
        foreach (var batch in used) batch.Parts.Clear();
        used.Clear();
        frame++;
    }

    /// <summary>
    /// Merges <paramref name="mesh"/> placed by <paramref name="world"/>; false for a transform that cannot be merged (a zero
    /// scale), to be drawn alone. <paramref name="firstBatch"/> is the caller's memory of the material's first batch, so
    /// that a part seen before finds it without a look-up.
    /// </summary>
    public bool TryAdd(MeshData mesh, in Matrix4x4 world, float determinant, Material material, ref Batch? firstBatch)
    {
        if (MathF.Abs(determinant) < 1e-12f) return false;
        var first = firstBatch;
        if (first == null || first.Owner != this || first.Material != material)
        {
            if (!firstOf.TryGetValue(material, out first)) firstOf[material] = first = new Batch(material, this);
            firstBatch = first;
        }
        Batch batch;
        if (first.Frame != frame)
        {
            first.Frame = frame;
            batch = first.Filling = first;
            Use(batch);
        }
        else
        {
            batch = first.Filling;
            if (batch.VertexCount + mesh.VertexCount > MeshData.MaxVertices || batch.Parts.Count == MeshParts.Max)
            {
                batch = first.Filling = batch.Next ??= new Batch(material, this);
                Use(batch);
            }
        }
        batch.Parts.Add(new Part(mesh, mesh.Version, world, determinant < 0f, batch.VertexCount, batch.IndexCount));
        batch.VertexCount += mesh.VertexCount;
        batch.IndexCount += mesh.Indices.Length;
        return true;
    }

    void Use(Batch batch)
    {
        batch.VertexCount = 0;
        batch.IndexCount = 0;
        used.Add(batch);
    }

    /// <summary>Brings each merged mesh up to this frame's parts and adds it to <paramref name="into"/>.</summary>
    public void AppendTo(DrawBuffer<MeshInstance> into)
    {
        foreach (var batch in used)
        {
            batch.Refresh();
            into.Add(new MeshInstance(batch.Mesh, Matrix4x4.Identity, batch.Material, batch.Places));
        }
    }

    internal readonly record struct Part(MeshData Mesh, int Version, Matrix4x4 World, bool Mirrored, int FirstVertex, int FirstIndex);

    internal sealed class Batch(Material material, MovingBatches owner)
    {
        public readonly MeshData Mesh = new();
        public readonly MeshParts Places = new();
        public readonly List<Part> Parts = [];
        public readonly Material Material = material;
        public readonly MovingBatches Owner = owner;
        public Batch? Next;
        public Batch Filling = null!;
        public int Frame = -1;
        public int VertexCount;
        public int IndexCount;
        readonly List<Part> drawn = [];

        public void Refresh()
        {
            if (Mesh.VertexCount != VertexCount || Mesh.Indices.Length != IndexCount) Mesh.ResizeParts(VertexCount, IndexCount);
            Places.Resize(Parts.Count);
            for (int k = 0; k < Parts.Count; k++)
            {
                var part = Parts[k];
                if (k >= drawn.Count || !SameSlot(part, drawn[k]))
                {
                    // The renderer turns a mirrored part's triangles inside out; these are reversed to undo it.
                    Mesh.ReplaceTriangles(part.FirstIndex, part.Mesh, part.FirstVertex, part.Mirrored);
                    Mesh.ReplacePart(part.FirstVertex, part.Mesh, k);
                }
                Places.Place(k, part.World);
            }
            drawn.Clear();
            drawn.AddRange(Parts);
        }

        /// <summary>The same mesh, unchanged, at the same place in the merged mesh and with the same winding as last frame: its vertices and triangles stand, only its matrix may differ.</summary>
        static bool SameSlot(in Part now, in Part then) =>
            ReferenceEquals(now.Mesh, then.Mesh) && now.Version == then.Version && now.Mirrored == then.Mirrored
            && now.FirstVertex == then.FirstVertex && now.FirstIndex == then.FirstIndex;
    }
}
