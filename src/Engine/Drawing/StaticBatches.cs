using System.Numerics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// The static renderers of the scene being drawn merged into one mesh per material (split where a mesh would
/// pass its vertex limit), so the level's ground, walls and decoration cost a few draws instead of hundreds.
/// Made again when the scene changes or a merged renderer is switched off; renderers switched on later are
/// drawn with the moving ones. Smallest first, so that a large plane under everything is drawn after what covers it.
/// </summary>
sealed class StaticBatches
{
    readonly List<MeshInstance> batches = [];
    readonly List<MeshRenderer> merged = [];
    Scene? scene;
    LayerMask layers;

    public ReadOnlySpan<MeshInstance> Items => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batches);

    /// <summary>Rebuilds the batches if the scene or the camera's layers changed, or a merged renderer went away.</summary>
    public void Refresh(Scene active, Drawables drawables, LayerMask drawnLayers)
    {
        if (scene == active && layers == drawnLayers && !drawables.StaticBatchesStale) return;
        scene = active;
        layers = drawnLayers;
        drawables.StaticBatchesStale = false;
        foreach (var renderer in merged) renderer.IsBatched = false;
        merged.Clear();
        batches.Clear();

        var byMaterial = new Dictionary<Material, MeshData>();
        foreach (var renderer in drawables.Renderers)
        {
            if (!renderer.isStatic || renderer.Scene != active || !drawnLayers.Contains(renderer.Object.Layer)) continue;
            var mesh = renderer.Mesh;
            if (!byMaterial.TryGetValue(renderer.Material, out var batch) || batch.VertexCount + mesh.VertexCount > MeshData.MaxVertices)
            {
                if (batch != null) batches.Add(new MeshInstance(batch, Matrix4x4.Identity, renderer.Material));
                batch = new MeshData();
                byMaterial[renderer.Material] = batch;
            }
            batch.Append(mesh, renderer.WorldMatrix);
            renderer.IsBatched = true;
            merged.Add(renderer);
        }
        foreach (var (material, batch) in byMaterial) batches.Add(new MeshInstance(batch, Matrix4x4.Identity, material));
        batches.Sort(static (a, b) => a.Mesh.BoundingSphere.Radius.CompareTo(b.Mesh.BoundingSphere.Radius));
    }
}
