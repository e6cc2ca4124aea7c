using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// The moving renderers in view merged, each frame, into one mesh per material (split where a mesh would pass its
/// vertex limit): thirty enemies of a dozen parts each cost a handful of draws instead of hundreds. The meshes are
/// kept from frame to frame and refilled, so a steady scene allocates nothing.
/// </summary>
sealed class MovingBatches
{
    readonly List<MeshData> meshes = [];
    readonly List<Material> materials = [];
    readonly Dictionary<Material, int> filling = [];
    int used;

    /// <summary>Starts a frame: every merged mesh is emptied.</summary>
    public void Clear()
    {
        for (int i = 0; i < used; i++) meshes[i].Clear();
        used = 0;
        filling.Clear();
    }

    /// <summary>Merges <paramref name="mesh"/> placed by <paramref name="world"/>; false for a transform that cannot be merged (a zero scale), to be drawn alone.</summary>
    public bool TryAdd(MeshData mesh, in Matrix4x4 world, Material material)
    {
        if (MathF.Abs(world.GetDeterminant()) < 1e-12f) return false;
        if (!filling.TryGetValue(material, out int i) || meshes[i].VertexCount + mesh.VertexCount > MeshData.MaxVertices)
        {
            i = used++;
            if (i == meshes.Count)
            {
                meshes.Add(new MeshData());
                materials.Add(material);
            }
            else materials[i] = material;
            filling[material] = i;
        }
        meshes[i].Append(mesh, world);
        return true;
    }

    public void AppendTo(DrawBuffer<MeshInstance> into)
    {
        for (int i = 0; i < used; i++) into.Add(new MeshInstance(meshes[i], Matrix4x4.Identity, materials[i]));
    }
}
