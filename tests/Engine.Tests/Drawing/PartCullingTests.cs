/*
 * Boots a small scene, has a FrameDrawer build frames while two renderers are out of view, then
 * changes something and checks that the very next build draws the hand. The changes live in a
 * table keyed by name, and the theory looks up and applies one per run to a Rig of the scene's
 * placements. A separate test grows a mesh in place, where no property of the renderer is set.
 * IsInView works out visibility from a renderer's own sphere and so gives an answer to compare the
 * drawer with.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

/// <summary>An object whose parts are all out of view is culled as one; whatever carries a part into view must bring it back at once.</summary>
public class PartCullingTests
{
    // The camera looks down +z from the origin; the walker stands behind it, far enough that its hand cannot reach into view by turning.
    const string Scene = """
    { "objects": [
        { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
        { "name": "Walker", "position": [0, 0, -30], "components": [ { "type": "MeshRenderer", "material": { "color": "#ff0000" } } ], "children": [
          { "name": "Arm", "position": [0, 1, 0], "children": [
            { "name": "Hand", "position": [0, 0, 20], "components": [ { "type": "MeshRenderer", "material": { "color": "#00ff00" } } ] } ] } ] },
        { "name": "Holder", "position": [0, 0, 20] }
    ] }
    """;

    /// <summary>
    /// Matches the hand's material in the scene text; the tests recognise the hand by this colour
    /// alone, so the two must change together.
    /// </summary>
    static readonly Rgba HandColour = Rgba.FromBytes(0, 255, 0);

    sealed record Rig(SceneHost Host, Placement Walker, Placement Arm, Placement Hand, MeshRenderer HandRenderer, Placement Holder);

    /// <summary>
    /// The hand starts at z = -30 + 20 = -10, behind the camera. Moving it to 35 puts it at 5,
    /// doubling the arm or the walker gives -30 + 40 = 10, and the teleport gives 30. Without
    /// keepWorld the local offset of 20 is kept, so it lands at 40 under the holder and at 20 with
    /// no parent. The mesh offset by 35 is centred on 25.
    /// </summary>
    static readonly Dictionary<string, Action<Rig>> Changes = new()
    {
        ["the hand moved on its arm"] = r => r.Hand.LocalPosition = new Vector3(0f, 0f, 35f),
        ["the arm scaled up"] = r => r.Arm.LocalScale = new Vector3(1f, 1f, 2f),
        ["the walker scaled up"] = r => r.Walker.LocalScale = new Vector3(1f, 1f, 2f),
        ["the walker teleported"] = r => r.Walker.LocalPosition = new Vector3(0f, 0f, 10f),
        ["the hand handed to an object in view"] = r => r.Hand.SetParent(r.Holder, keepWorld: false),
        ["the hand taken off into view"] = r => r.Hand.SetParent(null, keepWorld: false),
        ["the arm taken off and the hand moved"] = r =>
        {
            // keepWorld leaves the arm at z = -30, now without a parent, so the hand is still
            // hidden after this step and only the next one brings it to 5.
            r.Arm.SetParent(null, keepWorld: true);
            r.Hand.LocalPosition = new Vector3(0f, 0f, 35f);
        },
        ["the hand's box made larger"] = r => r.HandRenderer.Size = new Vector3(3f, 3f, 80f),
        ["the hand given a mesh that reaches into view"] = r =>
            r.HandRenderer.Mesh = new MeshData().Append(MeshShapes.Box(Vector3.One), Matrix4x4.CreateTranslation(0f, 0f, 35f)),
    };

    /// <summary>
    /// Only the names go to the theory; the delegates stay in the dictionary and are looked up
    /// inside the test.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_part_carried_into_view_is_drawn_the_frame_it_gets_there(string change)
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var host = game.Host;
        var objects = host.Scenes.Active.Objects;
        Placement Find(string name) => objects.Single(o => o.Name == name).Placement;
        // Walks down from the walker to the arm and then the hand, relying on each being the first
        // child in the scene text.
        var hand = Find("Walker").GetChild(0).GetChild(0);
        var rig = new Rig(host, Find("Walker"), hand.Parent!, hand, hand.Object.GetComponent<MeshRenderer>()!, Find("Holder"));
        var drawer = new FrameDrawer(host);

        // Twice, so that the second frame culls the walker's parts together, as the third will try to.
        for (int frame = 0; frame < 2; frame++)
        {
            Assert.DoesNotContain(drawer.Build().Meshes.Items.ToArray(), DrawsHand);
            // Both the walker and the hand count as culled, also when they are rejected together.
            Assert.Equal(2, drawer.CulledMeshes);
        }

        Changes[change](rig);
        // Checks the case itself first, so that a change which leaves the hand hidden is not
        // mistaken for a drawer error.
        Assert.True(IsInView(host, rig.HandRenderer), "the change should bring the hand into view");
        var meshes = drawer.Build().Meshes.Items.ToArray();
        Assert.Contains(meshes, DrawsHand);
        // The count differs by case: the teleport brings the walker into view as well, while
        // moving the hand alone leaves the walker culled.
        Assert.Equal(host.Drawables.Renderers.Count(r => !IsInView(host, r)), drawer.CulledMeshes);
    }

    [Fact]
    public void A_part_whose_mesh_grows_in_place_into_view_is_drawn_the_frame_it_does()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var renderer = game.Host.Drawables.Renderers.Single(r => r.Material.Color == HandColour);
        // The test keeps its own reference to this mesh so that it can alter the contents later
        // while the renderer still holds the same object.
        var mesh = new MeshData().Append(MeshShapes.Box(Vector3.One), Matrix4x4.Identity);
        renderer.Mesh = mesh;
        var drawer = new FrameDrawer(game.Host);
        drawer.Build();
        drawer.Build();
        Assert.Equal(2, drawer.CulledMeshes);

        // AddVertex runs first and returns the new index, which is joined to box vertices 0 and 1.
        // The vertex lies at world z = -10 + 35 = 25 and stretches the bounding sphere into view;
        // the drawer has to notice although renderer.Mesh was not assigned again.
        mesh.AddTriangle(mesh.AddVertex(new Vector3(0f, 0f, 35f), Vector3.UnitY), 0, 1);
        Assert.True(IsInView(game.Host, renderer));
        Assert.Contains(drawer.Build().Meshes.Items.ToArray(), DrawsHand);
        Assert.Equal(1, drawer.CulledMeshes);
    }

    /// <summary>Whether the draw holds the hand: a mesh of its own, or a part of a merged one.</summary>
    static bool DrawsHand(MeshInstance draw) => draw.Parts is { } parts ? parts.Colors.Contains(HandColour) : draw.Material.Color == HandColour;

    // What the renderer's own sphere, placed by its world matrix, says.
    internal static bool IsInView(SceneHost host, MeshRenderer renderer)
    {
        var world = renderer.WorldMatrix;
        var (centre, radius) = renderer.Mesh.BoundingSphere;
        // The first three rows are the images of the local axes, and the longest sets the scale,
        // so an arm stretched by (1, 1, 2) doubles the radius. Comparing squares leaves a single
        // root to take.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return host.MainCamera!.Projection.IsSphereInView(Vector3.Transform(centre, world), radius * scale);
    }
}
