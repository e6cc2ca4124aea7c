using System.Numerics;
using System.Runtime.InteropServices;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// The moving renderers in view merged, each frame, into one mesh per shader (split where a mesh would pass its
/// vertex or part limit): thirty enemies of a dozen parts each cost a few draws instead of hundreds. A merged mesh
/// holds its parts' vertices as they are, each marked with its part, and the renderer places and colours them with
/// the parts' matrices and colours (<see cref="MeshParts"/>). It is kept from frame to frame, as slots: a part keeps
/// its slot while it stays in view and its mesh does not change, so that it changes only its matrix and colour; a part
/// gone leaves a hole (its triangles emptied) that a part of the same mesh takes again without a vertex written; only
/// when the slots or vertices run out is the mesh laid out afresh. So a steady crowd rewrites no vertex, one coming and
/// going rewrites little, a part taking another colour (a fallen enemy) stays where it is, and nothing is allocated.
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
    /// Merges <paramref name="renderer"/>'s <paramref name="mesh"/> placed as its kept placing says (<see cref="MeshRenderer.placed"/>,
    /// read again when the merged meshes are brought up to the frame, so a part carries no matrix of its own); false for a transform
    /// that cannot be merged (a zero scale), to be drawn alone. The renderer remembers its shader's first batch and its slot.
    /// </summary>
    public bool TryAdd(MeshRenderer renderer, MeshData mesh)
    {
        float determinant = renderer.placed.Determinant;
        if (MathF.Abs(determinant) < 1e-12f) return false;
        var material = renderer.Material;
        var first = renderer.mergedInto;
        if (first == null || first.Owner != this || first.Material.Shader != material.Shader)
            first = renderer.mergedInto = FirstOf(material.Shader);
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
        batch.Add(renderer, mesh, material.Color, determinant < 0f, frame);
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
        batch.UsedFrame = frame;
        batch.VertexCount = 0;
        batch.IndexCount = 0;
        used.Add(batch);
    }

    /// <summary>Brings each merged mesh up to this frame's parts and adds it to <paramref name="into"/>.</summary>
    public void AppendTo(DrawBuffer<MeshInstance> into)
    {
        // By index: a batch may pass parts on to the next, which then joins the list.
        for (int i = 0; i < used.Count; i++)
        {
            var batch = used[i];
            batch.Refresh(frame);
            into.Add(new MeshInstance(batch.Mesh, Matrix4x4.Identity, batch.Material, batch.Places));
        }
    }

    internal readonly record struct Part(MeshRenderer Renderer, MeshData Mesh, Rgba Color, bool Mirrored, int Slot);

    /// <summary>
    /// Where a part's vertices and triangles lie in a merged mesh, what they were made from, and whether they are drawn. A slot
    /// keeps the room it was made with, so that a smaller mesh can take it over; its indices past that mesh's own stay emptied.
    /// </summary>
    internal struct Slot
    {
        public MeshData? Mesh;
        public int Version;
        public bool Mirrored;
        public int FirstVertex;
        public int FirstIndex;
        public int VertexRoom;
        public int IndexRoom;
        public bool Drawn;
        public int ClaimedFrame;

        public readonly bool Holds(MeshData mesh, bool mirrored) => ReferenceEquals(Mesh, mesh) && Version == mesh.Version && Mirrored == mirrored;
    }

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
        public int UsedFrame = -1;
        public int VertexCount;
        public int IndexCount;
        readonly List<Slot> slots = [];
        readonly List<int> holes = [];
        int vertexEnd;
        int indexEnd;

        public void Reserve(int parts, int vertices, int indices)
        {
            Parts.EnsureCapacity(parts);
            slots.EnsureCapacity(parts);
            holes.EnsureCapacity(parts);
            Mesh.ReserveParts(vertices, indices);
        }

        /// <summary>Takes a part for this frame, in the slot its renderer had here while that still holds its mesh.</summary>
        public void Add(MeshRenderer renderer, MeshData mesh, Rgba color, bool mirrored, int frame)
        {
            int slot = ReferenceEquals(renderer.slotIn, this) ? Claim(renderer.slot, mesh, mirrored, frame) : -1;
            Parts.Add(new Part(renderer, mesh, color, mirrored, slot));
            VertexCount += mesh.VertexCount;
            IndexCount += mesh.Indices.Length;
        }

        /// <summary>Slot <paramref name="slot"/>, if it still holds this mesh and no part has taken it this frame; else -1.</summary>
        int Claim(int slot, MeshData mesh, bool mirrored, int frame)
        {
            if ((uint)slot >= (uint)slots.Count) return -1;
            ref var s = ref CollectionsMarshal.AsSpan(slots)[slot];
            if (s.ClaimedFrame == frame || !s.Holds(mesh, mirrored)) return -1;
            s.ClaimedFrame = frame;
            return slot;
        }

        public void Refresh(int frame)
        {
            var parts = CollectionsMarshal.AsSpan(Parts);
            var all = CollectionsMarshal.AsSpan(slots);
            // Whatever no part took this frame stops being drawn, and is there for a part of the same mesh.
            holes.Clear();
            for (int s = 0; s < all.Length; s++)
            {
                ref var slot = ref all[s];
                if (slot.ClaimedFrame == frame) continue;
                if (slot.Drawn) Mesh.EmptyTriangles(slot.FirstIndex, slot.IndexRoom);
                slot.Drawn = false;
                holes.Add(s);
            }
            int seated = 0;
            for (int k = 0; k < parts.Length; k++)
            {
                var part = parts[k];
                if (part.Slot < 0 && !Seat(ref part, frame)) continue;
                // Those without a seat gather behind the others.
                if (seated < k) (parts[seated], parts[k]) = (part, parts[seated]);
                else parts[k] = part;
                seated++;
            }
            if (seated < parts.Length)
            {
                // Laid out afresh where much is wasted on holes; else those without a seat go on to the next mesh, so the
                // rest keep their vertices (and a part passed on each frame keeps its slot there).
                if (holes.Count >= MeshParts.Max / 4 && parts.Length <= MeshParts.Max && VertexCount <= MeshData.MaxVertices) LayOutAfresh(frame);
                else PassOn(seated, frame);
                parts = CollectionsMarshal.AsSpan(Parts);
            }
            all = CollectionsMarshal.AsSpan(slots);
            Places.Resize(all.Length);
            foreach (ref readonly var part in parts)
            {
                ref var slot = ref all[part.Slot];
                if (!slot.Drawn)
                {
                    // The renderer turns a mirrored part's triangles inside out; these are reversed to undo it.
                    Mesh.ReplaceTriangles(slot.FirstIndex, part.Mesh, slot.FirstVertex, part.Mirrored);
                    slot.Drawn = true;
                }
                var renderer = part.Renderer;
                Places.Place(part.Slot, renderer.placed.World, part.Color);
                // Compared first: in steady play it is the same batch, and reading a reference costs less than storing one.
                if (!ReferenceEquals(renderer.slotIn, this)) renderer.slotIn = this;
                renderer.slot = part.Slot;
            }
        }

        /// <summary>
        /// Gives a part without a slot a hole of its mesh, or a new slot at the end, or else the smallest hole with room
        /// for its mesh (its vertices written there); false when none is left.
        /// </summary>
        bool Seat(ref Part part, int frame)
        {
            var all = CollectionsMarshal.AsSpan(slots);
            var mesh = part.Mesh;
            int snug = -1;
            for (int h = 0; h < holes.Count; h++)
            {
                ref var hole = ref all[holes[h]];
                if (hole.ClaimedFrame == frame) continue;
                if (hole.Holds(mesh, part.Mirrored))
                {
                    hole.ClaimedFrame = frame;
                    part = part with { Slot = holes[h] };
                    holes.RemoveAt(h);
                    return true;
                }
                if (hole.VertexRoom >= mesh.VertexCount && hole.IndexRoom >= mesh.Indices.Length && (snug < 0 || hole.VertexRoom < all[holes[snug]].VertexRoom))
                    snug = h;
            }
            if (slots.Count < MeshParts.Max && vertexEnd + mesh.VertexCount <= MeshData.MaxVertices)
            {
                part = part with { Slot = Append(mesh, part.Mirrored, frame) };
                return true;
            }
            // Full: rather than laying every part out afresh, one part's vertices are written over a hole no part of its mesh came back to.
            if (snug < 0) return false;
            int s = holes[snug];
            holes.RemoveAt(snug);
            ref var slot = ref all[s];
            (slot.Mesh, slot.Version, slot.Mirrored, slot.ClaimedFrame) = (mesh, mesh.Version, part.Mirrored, frame);
            Mesh.ReplacePart(slot.FirstVertex, mesh, s);
            part = part with { Slot = s };
            return true;
        }

        int Append(MeshData mesh, bool mirrored, int frame)
        {
            int slot = slots.Count;
            slots.Add(new Slot
            {
                Mesh = mesh,
                Version = mesh.Version,
                Mirrored = mirrored,
                FirstVertex = vertexEnd,
                FirstIndex = indexEnd,
                VertexRoom = mesh.VertexCount,
                IndexRoom = mesh.Indices.Length,
                ClaimedFrame = frame,
            });
            vertexEnd += mesh.VertexCount;
            indexEnd += mesh.Indices.Length;
            Mesh.ResizeParts(vertexEnd, indexEnd);
            Mesh.ReplacePart(slots[slot].FirstVertex, mesh, slot);
            return slot;
        }

        /// <summary>Hands the parts from <paramref name="seated"/> on, which this mesh could not seat, to the next mesh of the chain.</summary>
        void PassOn(int seated, int frame)
        {
            var next = Next ??= new Batch(Material.Shader, Owner);
            if (next.UsedFrame != frame) Owner.Use(next);
            for (int k = seated; k < Parts.Count; k++)
            {
                var part = Parts[k];
                next.Add(part.Renderer, part.Mesh, part.Color, part.Mirrored, frame);
            }
            Parts.RemoveRange(seated, Parts.Count - seated);
        }

        /// <summary>Every part in a slot of its own, in order, from the start of the mesh: what the slots and holes could not hold.</summary>
        void LayOutAfresh(int frame)
        {
            slots.Clear();
            holes.Clear();
            vertexEnd = indexEnd = 0;
            var parts = CollectionsMarshal.AsSpan(Parts);
            for (int k = 0; k < parts.Length; k++)
                parts[k] = parts[k] with { Slot = Append(parts[k].Mesh, parts[k].Mirrored, frame) };
        }
    }
}
