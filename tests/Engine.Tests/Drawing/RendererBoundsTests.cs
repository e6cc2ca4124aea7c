using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

public class RendererBoundsTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_renderer_box_follows_its_size_then_its_object_turn_scale_and_position()
    {
        // A yaw of 90 turns local +x to world -z and local +z to world +x; the object's scale of 2 doubles everything.
        using var content = new TempContent().WithScenes("""
        { "objects": [ { "name": "Crate", "position": [3, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                         "components": [ { "type": "MeshRenderer", "shape": "Box", "size": [2, 1, 4] } ] } ] }
        """);
        using var game = EngineTestKit.Boot(content);
        var bounds = game.Host.FindComponent<MeshRenderer>()!.WorldBounds;

        Near(new Vector3(3, 0, 0), bounds.Center);
        Near(new Vector3(4, 1, 2), bounds.Extents);
    }
}
