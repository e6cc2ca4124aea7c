using System.Numerics;
using System.Runtime.InteropServices;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// An indexed triangle mesh in local coordinates of the left-handed world: a position and a normal per vertex
/// and three 16-bit indices per triangle. Winding rule: for every triangle (a, b, c), Cross(b − a, c − a)
/// points out of the surface (clockwise seen from outside in the left-handed world).
/// The object itself is the renderer's handle: it uploads a mesh once and again whenever <see cref="Version"/>
/// changes, so keep one instance per shape and mutate it in place rather than making a new one per frame.
/// Also the builder for composed meshes: <see cref="Append"/> merges transformed parts into one draw.
/// </summary>
public sealed class MeshData
{
    /// <summary>Most vertices one mesh can hold (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<ushort> indices = [];
    readonly List<byte> parts = [];
    int boundsVersion = -1;
    Bounds box;
    float boundsRadius;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(positions);
    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(normals);
    public ReadOnlySpan<ushort> Indices => CollectionsMarshal.AsSpan(indices);

    /// <summary>
    /// For a merged mesh whose parts the renderer places (see <see cref="MeshParts"/>), the part of each vertex, whose
    /// positions and normals are then in that part's own coordinates (and <see cref="Bounds"/> means nothing); empty for any other mesh.
    /// </summary>
    public ReadOnlySpan<byte> PartIndices => CollectionsMarshal.AsSpan(parts);

    /// <summary>Changes on every mutation; the renderer re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    // Edits of any mesh a renderer's kept reach was made from, counted together: the draw list skips a run of renderers
    // only while no such mesh has changed, which it can tell without asking each.
    static int watchedEdits;
    bool isWatched;

    internal static int WatchedEdits => Volatile.Read(ref watchedEdits);

    /// <summary>From now on each edit of this mesh counts in <see cref="WatchedEdits"/>.</summary>
    internal void Watch() => isWatched = true;

    void Changed()
    {
        Version++;
        if (isWatched) Interlocked.Increment(ref watchedEdits);
    }

    /// <summary>Adds a vertex and returns its index. The normal should be a unit vector.</summary>
    /// <exception cref="InvalidOperationException">The mesh already holds <see cref="MaxVertices"/> vertices.</exception>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (positions.Count >= MaxVertices)
            throw new InvalidOperationException($"a mesh holds at most {MaxVertices} vertices; split it into several meshes");
        positions.Add(position);
        normals.Add(normal);
        Changed();
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle over existing vertices, following the winding rule.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a);
        CheckIndex(b);
        CheckIndex(c);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
        Changed();
    }

    /// <summary>
    /// Appends a copy of <paramref name="part"/> transformed by <paramref name="transform"/> (a System.Numerics
    /// world matrix, e.g. scale · rotation · translation). Normals follow the inverse transpose; a mirroring
    /// transform (negative determinant) has its triangles reversed so the winding rule still holds.
    /// </summary>
    /// <returns>This mesh, so that parts can be chained.</returns>
    public MeshData Append(MeshData part, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (ReferenceEquals(part, this)) throw new ArgumentException("a mesh cannot be appended to itself", nameof(part));
        if (!Matrix4x4.Invert(transform, out var inverse))
            throw new ArgumentException("the transform is singular (a zero scale?)", nameof(transform));
        if (positions.Count + part.VertexCount > MaxVertices)
            throw new InvalidOperationException($"appending {part.VertexCount} vertices to {positions.Count} exceeds {MaxVertices}; split it into several meshes");

        int offset = positions.Count;
        CollectionsMarshal.SetCount(positions, offset + part.VertexCount);
        CollectionsMarshal.SetCount(normals, offset + part.VertexCount);
        Place(part, Matrix4x4.Transpose(inverse), transform, offset);

        int firstIndex = indices.Count;
        CollectionsMarshal.SetCount(indices, firstIndex + part.Indices.Length);
        ReplaceTriangles(firstIndex, part, offset, transform.GetDeterminant() < 0f);
        return this;
    }

    /// <summary>
    /// Copies <paramref name="part"/>'s vertices, as they are, to <paramref name="firstVertex"/> onwards, marked as part
    /// <paramref name="partIndex"/> of a mesh whose parts the renderer places.
    /// </summary>
    internal void ReplacePart(int firstVertex, MeshData part, int partIndex)
    {
        part.Positions.CopyTo(CollectionsMarshal.AsSpan(positions)[firstVertex..]);
        part.Normals.CopyTo(CollectionsMarshal.AsSpan(normals)[firstVertex..]);
        CollectionsMarshal.AsSpan(parts).Slice(firstVertex, part.VertexCount).Fill((byte)partIndex);
        Changed();
    }

    /// <summary>
    /// Gives a mesh of placed parts <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices, keeping those
    /// below; what lies past the old counts is left to <see cref="ReplacePart"/> and <see cref="ReplaceTriangles"/>.
    /// </summary>
    internal void ResizeParts(int vertexCount, int indexCount)
    {
        CollectionsMarshal.SetCount(positions, vertexCount);
        CollectionsMarshal.SetCount(normals, vertexCount);
        CollectionsMarshal.SetCount(parts, vertexCount);
        CollectionsMarshal.SetCount(indices, indexCount);
        Changed();
    }

    /// <summary>Gives a mesh of placed parts the storage for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
    internal void ReserveParts(int vertexCount, int indexCount)
    {
        positions.EnsureCapacity(vertexCount);
        normals.EnsureCapacity(vertexCount);
        parts.EnsureCapacity(vertexCount);
        indices.EnsureCapacity(indexCount);
    }

    /// <summary>Makes the <paramref name="count"/> indices from <paramref name="firstIndex"/> on triangles of no area, which draw nothing.</summary>
    internal void EmptyTriangles(int firstIndex, int count)
    {
        CollectionsMarshal.AsSpan(indices).Slice(firstIndex, count).Clear();
        Changed();
    }

    /// <summary>Writes <paramref name="part"/>'s triangles from <paramref name="firstIndex"/> on, over its vertices placed at <paramref name="firstVertex"/>, reversed where the part is mirrored.</summary>
    internal void ReplaceTriangles(int firstIndex, MeshData part, int firstVertex, bool mirrored)
    {
        var partIndices = part.Indices;
        var to = CollectionsMarshal.AsSpan(indices).Slice(firstIndex, partIndices.Length);
        for (int i = 0; i < partIndices.Length; i += 3)
        {
            to[i] = (ushort)(partIndices[i] + firstVertex);
            to[i + 1] = (ushort)(partIndices[mirrored ? i + 2 : i + 1] + firstVertex);
            to[i + 2] = (ushort)(partIndices[mirrored ? i + 1 : i + 2] + firstVertex);
        }
        Changed();
    }

    void Place(MeshData part, Matrix4x4 normalMatrix, Matrix4x4 transform, int firstVertex)
    {
        var partPositions = part.Positions;
        var partNormals = part.Normals;
        var to = CollectionsMarshal.AsSpan(positions).Slice(firstVertex, partPositions.Length);
        var toNormals = CollectionsMarshal.AsSpan(normals).Slice(firstVertex, partPositions.Length);
        for (int i = 0; i < partPositions.Length; i++)
        {
            to[i] = Vector3.Transform(partPositions[i], transform);
            toNormals[i] = Vector3.Normalize(Vector3.TransformNormal(partNormals[i], normalMatrix));
        }
    }

    /// <summary>Removes every vertex and triangle, keeping the storage for a rebuild.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        indices.Clear();
        parts.Clear();
        Changed();
    }

    /// <summary>A sphere around every vertex (the centre of <see cref="Bounds"/> and the farthest vertex); zero for an empty mesh. Cached per version.</summary>
    public (Vector3 Centre, float Radius) BoundingSphere
    {
        get
        {
            if (boundsVersion != Version) ComputeBounds();
            return (box.Center, boundsRadius);
        }
    }

    /// <summary>The axis-aligned box around every vertex, in the mesh's own coordinates; the zero box for an empty mesh. Cached per version.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsVersion != Version) ComputeBounds();
            return box;
        }
    }

    void ComputeBounds()
    {
        boundsVersion = Version;
        box = default;
        boundsRadius = 0f;
        if (positions.Count == 0) return;
        var span = Positions;
        Vector3 min = span[0], max = span[0];
        foreach (var p in span)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        box = Bounds.FromMinMax(min, max);
        float r2 = 0f;
        foreach (var p in span) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, box.Center));
        boundsRadius = MathF.Sqrt(r2);
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"vertex index must lie in [0, {positions.Count})");
    }
}
