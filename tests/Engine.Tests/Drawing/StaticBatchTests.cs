/*
 * Boots a small scene and reads the draw list of a FrameDrawer to check how static renderers are
 * merged by material. A merged mesh is recognised by its identity world matrix, since its vertices
 * already stand in world space. One test checks what is merged, the other that the same drawer
 * rebuilds the mesh after a wall is switched off between two builds.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

public class StaticBatchTests
{
    /// <summary>
    /// The crate shares the walls' grey but is not static, so colour alone must not merge it.
    /// </summary>
    const string Scene = """
    { "objects": [
        { "name": "Camera", "tag": "MainCamera", "position": [0, 20, -10], "rotation": [60, 0, 0], "components": [ { "type": "Camera" } ] },
        { "name": "Wall A", "position": [-2, 0, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#808080" } } ] },
        { "name": "Wall B", "position": [0, 0, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#808080" } } ] },
        { "name": "Lawn", "position": [2, 0, 0], "components": [ { "type": "MeshRenderer", "isStatic": true, "material": { "color": "#00ff00" } } ] },
        { "name": "Crate", "position": [4, 0, 0], "components": [ { "type": "MeshRenderer", "material": { "color": "#808080" } } ] }
    ] }
    """;

    [Fact]
    public void Static_renderers_are_drawn_merged_per_material_and_moving_ones_on_their_own()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);

        var meshes = drawer.Build().Meshes.Items.ToArray();
        // One mesh for both walls, one for the lawn and one for the crate.
        Assert.Equal(3, meshes.Length);
        var grey = meshes.Where(m => m.Material.Color == Rgba.FromBytes(128, 128, 128)).ToArray();
        Assert.Equal(2, grey.Length);
        Assert.Contains(grey, m => m.Mesh.VertexCount == 2 * MeshShapes.Box(Vector3.One).VertexCount && m.World == Matrix4x4.Identity);
        var merged = grey.Single(m => m.World == Matrix4x4.Identity).Mesh;
        // Unit boxes centred at x = -2 and x = 0 span -2.5 to 0.5 together.
        Assert.Equal(-2.5f, merged.Bounds.Min.X, 3);
        Assert.Equal(0.5f, merged.Bounds.Max.X, 3);
    }

    [Fact]
    public void Switching_a_merged_renderer_off_takes_it_out_of_the_merged_mesh()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var drawer = new FrameDrawer(game.Host);
        // This first build merges both walls, so the next one has to notice the change.
        drawer.Build();

        game.Host.Scenes.Active.Objects.Single(o => o.Name == "Wall A").SetActive(false);
        var grey = drawer.Build().Meshes.Items.ToArray().Where(m => m.Material.Color == Rgba.FromBytes(128, 128, 128) && m.World == Matrix4x4.Identity).Single();
        Assert.Equal(MeshShapes.Box(Vector3.One).VertexCount, grey.Mesh.VertexCount);
        // Only Wall B is left, and it starts at 0 - 0.5.
        Assert.Equal(-0.5f, grey.Mesh.Bounds.Min.X, 3);
    }
}
