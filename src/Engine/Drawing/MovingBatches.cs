using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// The moving renderers in view merged, each frame, into one mesh per shader (split where a mesh would pass its
/// vertex or part limit): thirty enemies of a dozen parts each cost a few draws instead of hundreds. A merged mesh
/// holds its parts' vertices as they are, each marked with its part, and the renderer places and colours them with
/// the parts' matrices and colours (<see cref="MeshParts"/>). It is kept from frame to frame: a part found where it
/// was last frame changes only its matrix and colour, the others are written over in the mesh's storage, so a steady
/// crowd rewrites no vertex, a part taking another colour (a fallen enemy) stays where it is, and nothing is allocated.
/// </summary>
sealed class MovingBatches
{
    // Each batch keeps one shader for good, so that its mesh meets the same parts frame after frame whatever else
    // comes into view; a shader's batches are chained when one passes a limit, the first one knowing which of them
    // this frame fills.
    readonly Batch?[] firstOf = new Batch?[Enum.GetValues<MaterialShader>().Length];
    readonly List<Batch> used = [];

    int frame;
    Scene? sizedFor;

    /// <summary>Starts a frame of <paramref name="scene"/>.</summary>
    public void Clear(Scene scene)
    {
        if (scene != sizedFor) SizeFor(scene);
        foreach (var batch in used) batch.Parts.Clear();
        used.Clear();
        frame++;
    }

    /// <summary>
    /// Merges <paramref name="mesh"/> placed by <paramref name="world"/>; false for a transform that cannot be merged (a zero
    /// scale), to be drawn alone. <paramref name="firstBatch"/> is the caller's memory of its shader's first batch, so
    /// that a part seen before finds it without a look-up.
    /// </summary>
    public bool TryAdd(MeshData mesh, in Matrix4x4 world, float determinant, Material material, ref Batch? firstBatch)
    {
        if (MathF.Abs(determinant) < 1e-12f) return false;
        var first = firstBatch;
        if (first == null || first.Owner != this || first.Material.Shader != material.Shader)
        {
            first = firstBatch = FirstOf(material.Shader);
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
                batch = first.Filling = batch.Next ??= new Batch(material.Shader, this);
                Use(batch);
            }
        }
        batch.Parts.Add(new Part(mesh, mesh.Version, world, material.Color, determinant < 0f, batch.VertexCount, batch.IndexCount));
        batch.VertexCount += mesh.VertexCount;
        batch.IndexCount += mesh.Indices.Length;
        return true;
    }

    /// <summary>
    /// Makes room for every moving renderer of <paramref name="scene"/> in view at once, those switched off in pools
    /// included, so that a crowd growing to its largest allocates nothing on the way.
    /// </summary>
    void SizeFor(Scene scene)
    {
        sizedFor = scene;
        var renderers = new List<MeshRenderer>();
        foreach (var obj in scene.Objects) obj.GetComponents(renderers);
        var byShader = new Dictionary<MaterialShader, (List<int> Vertices, List<int> Indices)>();
        foreach (var renderer in renderers)
        {
            if (renderer.isStatic || renderer.MeshIfAny is not { } mesh) continue;
            if (!byShader.TryGetValue(renderer.Material.Shader, out var sizes)) byShader[renderer.Material.Shader] = sizes = ([], []);
            sizes.Vertices.Add(mesh.VertexCount);
            sizes.Indices.Add(mesh.Indices.Length);
        }
        int batches = used.Count;
        foreach (var (shader, (vertices, indices)) in byShader)
        {
            vertices.Sort((a, b) => b.CompareTo(a));
            indices.Sort((a, b) => b.CompareTo(a));
            int parts = vertices.Count;
            // A batch holds at most Max parts, so at most the largest ones; a batch closed by the vertex limit holds more
            // than the limit less the largest part.
            int mostVertices = Math.Min(MeshData.MaxVertices, vertices.Take(MeshParts.Max).Sum());
            int mostIndices = indices.Take(MeshParts.Max).Sum();
            long allVertices = vertices.Sum(v => (long)v);
            int chain = (int)Math.Min(parts, parts / MeshParts.Max + allVertices / (MeshData.MaxVertices - vertices[0] + 1) + 1);
            var batch = FirstOf(shader);
            for (int i = 0; ; i++)
            {
                batch.Reserve(Math.Min(parts, MeshParts.Max), mostVertices, mostIndices);
                if (i + 1 == chain) break;
                batch = batch.Next ??= new Batch(shader, this);
            }
            batches += chain;
        }
        used.EnsureCapacity(batches);
    }

    Batch FirstOf(MaterialShader shader) => firstOf[(int)shader] ??= new Batch(shader, this);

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

    internal readonly record struct Part(MeshData Mesh, int Version, Matrix4x4 World, Rgba Color, bool Mirrored, int FirstVertex, int FirstIndex);

    internal sealed class Batch(MaterialShader shader, MovingBatches owner)
    {
        public readonly MeshData Mesh = new();
        public readonly MeshParts Places = new();
        public readonly List<Part> Parts = [];
        /// <summary>The shader; each part has a colour of its own.</summary>
        public readonly Material Material = new(shader, Rgba.White);
        public readonly MovingBatches Owner = owner;
        public Batch? Next;
        public Batch Filling = null!;
        public int Frame = -1;
        public int VertexCount;
        public int IndexCount;
        readonly List<Part> drawn = [];

        public void Reserve(int parts, int vertices, int indices)
        {
            Parts.EnsureCapacity(parts);
            drawn.EnsureCapacity(parts);
            Mesh.ReserveParts(vertices, indices);
        }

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
                Places.Place(k, part.World, part.Color);
            }
            drawn.Clear();
            drawn.AddRange(Parts);
        }

        /// <summary>The same mesh, unchanged, at the same place in the merged mesh and with the same winding as last frame: its vertices and triangles stand, only its matrix and colour may differ.</summary>
        static bool SameSlot(in Part now, in Part then) =>
            ReferenceEquals(now.Mesh, then.Mesh) && now.Version == then.Version && now.Mirrored == then.Mirrored
            && now.FirstVertex == then.FirstVertex && now.FirstIndex == then.FirstIndex;
    }
}
