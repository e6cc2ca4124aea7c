using System.Numerics;
using Pathfire.Engine.Drawing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// GPU copies of <see cref="MeshData"/>, keyed by the object: uploaded on first use, re-uploaded when its
/// version changes, and released once it has gone undrawn for a while (so a finished scene's meshes go).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const long UnusedFramesBeforeRelease = 300;

    private readonly Dictionary<MeshData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> stale = [];

    public int Count => entries.Count;

    /// <summary>The uploaded mesh, or false for an empty one (nothing to draw).</summary>
    public bool TryGet(MeshData data, long frame, out Mesh mesh)
    {
        if (entries.TryGetValue(data, out var entry) && entry.Version == data.Version)
        {
            entries[data] = entry with { LastFrame = frame };
            mesh = entry.Mesh;
            return entry.HasMesh;
        }
        if (entry.HasMesh) UnloadMesh(entry.Mesh);
        bool has = data.TriangleCount > 0;
        mesh = has ? Upload(data) : default;
        entries[data] = new Entry(mesh, has, data.Version, frame);
        return has;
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

    private static Mesh Upload(MeshData data)
    {
        // Raylib's own allocator, so UnloadMesh frees these buffers.
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private readonly record struct Entry(Mesh Mesh, bool HasMesh, int Version, long LastFrame);
}
