using System.Numerics;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// GPU copies of <see cref="MeshData"/>, keyed by the object: uploaded on first use, updated when its version
/// changes, and released once it has gone undrawn for a while (so a finished scene's meshes go). A mesh that changes
/// (the merged moving meshes change every frame) is written over in place while it fits the buffers it has; buffers
/// are made with room to grow, so a mesh that changes size a little does not make new ones each time. A merged mesh's
/// part numbers (<see cref="MeshData.PartIndices"/>) go up as the first texture coordinate, which no shader here reads
/// for anything else.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    const long UnusedFramesBeforeRelease = 300;
    // Raylib's buffer slots in Mesh.VboId.
    const int PositionBuffer = 0;
    const int TexCoordBuffer = 1;
    const int NormalBuffer = 2;
    const int IndexBuffer = 6;

    readonly Dictionary<MeshData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> stale = [];
    Vector2[] partCoords = [];

    public int Count => entries.Count;

    /// <summary>The uploaded mesh, or false for an empty one (nothing to draw).</summary>
    public bool TryGet(MeshData data, long frame, out Mesh mesh)
    {
        bool known = entries.TryGetValue(data, out var entry);
        if (!known || entry.Version != data.Version)
        {
            bool fits = known && entry.HasMesh && data.VertexCount <= entry.Mesh.VertexCount && data.TriangleCount <= entry.Mesh.TriangleCount;
            if (data.TriangleCount == 0) { /* nothing to draw; the buffers stay for when it fills again */ }
            else if (fits) Update(entry.Mesh, data);
            else
            {
                if (entry.HasMesh) UnloadMesh(entry.Mesh);
                entry = entry with { Mesh = Upload(data, known), HasMesh = true };
            }
            entry = entry with { Version = data.Version, VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        }
        entries[data] = entry with { LastFrame = frame };
        mesh = entry.Mesh;
        // Draws only what the mesh holds now; the buffers may be larger.
        mesh.VertexCount = entry.VertexCount;
        mesh.TriangleCount = entry.TriangleCount;
        return entry.HasMesh && entry.TriangleCount > 0;
    }

    /// <summary>Releases meshes not drawn in the last few seconds. Call now and then, not every frame.</summary>
    public void ReleaseUnused(long frame)
    {
        stale.Clear();
        foreach (var (data, entry) in entries)
            if (frame - entry.LastFrame > UnusedFramesBeforeRelease) stale.Add(data);
        foreach (var data in stale)
        {
            if (entries[data].HasMesh) UnloadMesh(entries[data].Mesh);
            entries.Remove(data);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.HasMesh) UnloadMesh(entry.Mesh);
        entries.Clear();
    }

    /// <summary>
    /// A GPU mesh holding <paramref name="data"/>; one that has changed before (<paramref name="changes"/>) gets
    /// buffers with room for twice its size, the rest (zeros) never drawn.
    /// </summary>
    internal static Mesh Upload(MeshData data, bool changes = false)
    {
        int room = changes ? 2 : 1;
        // Raylib's own allocator (zeroed), so UnloadMesh frees these buffers.
        var mesh = new Mesh(Math.Min(data.VertexCount * room, MeshData.MaxVertices), data.TriangleCount * room);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        var coords = mesh.TexCoordsAs<Vector2>();
        coords.Clear();
        WritePartCoords(data, coords);
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, dynamic: changes);
        return mesh;
    }

    static void WritePartCoords(MeshData data, Span<Vector2> into)
    {
        var parts = data.PartIndices;
        for (int i = 0; i < parts.Length; i++) into[i] = new Vector2(parts[i], 0f);
    }

    void Update(Mesh mesh, MeshData data)
    {
        if (!data.PartIndices.IsEmpty)
        {
            if (partCoords.Length < data.VertexCount) partCoords = new Vector2[MeshData.MaxVertices];
            WritePartCoords(data, partCoords);
            fixed (Vector2* coords = partCoords)
                UpdateMeshBuffer(mesh, TexCoordBuffer, coords, data.VertexCount * sizeof(Vector2), 0);
        }
        fixed (Vector3* positions = data.Positions)
            UpdateMeshBuffer(mesh, PositionBuffer, positions, data.VertexCount * sizeof(Vector3), 0);
        fixed (Vector3* normals = data.Normals)
            UpdateMeshBuffer(mesh, NormalBuffer, normals, data.VertexCount * sizeof(Vector3), 0);
        fixed (ushort* indices = data.Indices)
            Rlgl.UpdateVertexBufferElements(mesh.VboId[IndexBuffer], indices, data.Indices.Length * sizeof(ushort), 0);
    }

    readonly record struct Entry(Mesh Mesh, bool HasMesh, int Version, int VertexCount, int TriangleCount, long LastFrame);
}
