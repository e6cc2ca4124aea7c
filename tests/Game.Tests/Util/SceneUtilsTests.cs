/*
 * Checks the Utils helpers that need a running scene: combined bounds, the camera box, tagged
 * parents, materials and trace lines. Each test writes a small JSON scene into a TempContent,
 * boots it through Start and calls the helper on objects looked up by name. The camera box is
 * static state: SetCameraBounds fills Utils.camBounds, and ScreenBoundsCheck measures against it
 * afterwards.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

public class SceneUtilsTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scene is written before the host boots index 0. Callers declare the content before the
    /// game, so the game is disposed first. The screen size sets the view's aspect, which is why
    /// the camera test asks for a square one.
    /// </summary>
    static TestGame Start(string scene, TempContent content, int width = 540, int height = 960)
    {
        content.WithScenes(scene);
        return GameTestKit.Start(content, 0, s => s with { ScreenWidth = width, ScreenHeight = height });
    }

    [Fact]
    public void Combined_bounds_unite_renderers_and_colliders_down_the_tree_without_reaching_for_the_origin()
    {
        // Nothing stands at the origin: a zero start box pulled in there would show in the min corner.
        using var content = new TempContent();
        using var game = Start("""
        { "objects": [ { "name": "Crate", "position": [10, 0, 0], "rotation": [0, 90, 0],
            "components": [ { "type": "MeshRenderer", "shape": "Box", "size": [2, 1, 4] } ],
            "children": [
              { "name": "Empty", "position": [50, 50, 50], "children": [
                { "name": "Post", "position": [0, 0, 5], "components": [ { "type": "BoxCollider", "size": [1, 6, 1] } ] } ] },
              { "name": "Hidden", "active": false, "components": [ { "type": "SphereCollider", "radius": 0.5 } ] } ] } ] }
        """, content);
        // The walk passes through Empty, which has no box of its own, to reach the post. The
        // post's offset (50, 50, 55) turns to (55, 50, −50) and moves 10 along x. Its half-sizes
        // 0.5, 3 and 0.5 then set max x, max y and min z, and the crate sets the rest. The hidden
        // sphere lies within the crate's box, so neither corner depends on it.
        var bounds = Utils.CombineBoundsOfChildren(game.Object("Crate"));

        // The crate's yaw of 90 turns its 2 x 1 x 4 box to 4 x 1 x 2; the post stands at (65, 50, -50) in the world.
        Near(new Vector3(8, -0.5f, -50.5f), bounds.Min);
        Near(new Vector3(65.5f, 53, 1), bounds.Max);
    }

    [Fact]
    public void Combined_bounds_of_a_tree_without_renderers_or_colliders_are_the_zero_box_at_the_origin()
    {
        using var content = new TempContent();
        using var game = Start("""{ "objects": [ { "name": "Bare", "position": [3, 3, 3], "children": [ { "name": "Child" } ] } ] }""", content);
        // The result is the default box, not a zero-size box at the object's own position (3, 3,
        // 3).
        Assert.Equal(default, Utils.CombineBoundsOfChildren(game.Object("Bare")));
    }

    [Fact]
    public void The_camera_box_holds_the_whole_view_from_the_near_to_the_far_plane_and_screen_checks_use_it()
    {
        // A 90 degree square view along +z: the far plane at 10 spans ±10 and the near plane at 1 spans ±1.
        using var content = new TempContent();
        using var game = Start("""
        { "objects": [ { "name": "Eye", "tag": "MainCamera", "position": [0, 0, -2],
            "components": [ { "type": "Camera", "fieldOfView": 90, "nearClip": 1, "farClip": 10 } ] } ] }
        """, content, width: 400, height: 400);

        // Has to run before the screen checks below, which read the box it stores.
        Utils.SetCameraBounds(game.Host);

        // The eye stands at z = −2, so the near plane is at −1 and the far plane at 8; the wider
        // far plane sets x and y.
        Near(new Vector3(-10, -10, -1), Utils.camBounds.Min);
        Near(new Vector3(10, 10, 8), Utils.camBounds.Max);
        // This box spans x 8 to 10, y −10 to −8 and z 6 to 8, touching three faces of the view;
        // touching still counts as inside.
        Assert.Equal(Vector3.Zero, Utils.ScreenBoundsCheck(new Bounds(new Vector3(9, -9, 7), Vector3.One)));
        // The default test here is center: the middle at 11 lies 3 past the far plane at 8,
        // whereas onScreen would give 12 − 8 = 4. BoundsInBoundsCheck defaults to onScreen
        // instead.
        Near(new Vector3(0, 0, 3), Utils.ScreenBoundsCheck(new Bounds(new Vector3(0, 0, 11), Vector3.One)));
        // The box reaches x = 10.5, half a metre past the side, though its centre is inside; only
        // a whole-box test reports that.
        Near(new Vector3(0.5f, 0, 0), Utils.ScreenBoundsCheck(new Bounds(new Vector3(9.5f, 0, 0), Vector3.One), BoundsTest.onScreen));
    }

    [Fact]
    public void A_host_without_a_main_camera_has_no_camera_box_to_give()
    {
        using var content = new TempContent();
        // The camera exists but its object lacks the MainCamera tag, so the host has no main
        // camera and the call must throw.
        using var game = Start("""{ "objects": [ { "name": "Eye", "components": [ { "type": "Camera" } ] } ] }""", content);
        Assert.Throws<InvalidOperationException>(() => Utils.SetCameraBounds(game.Host));
    }

    /// <summary>
    /// Only Enemy carries a tag. Hand climbs past the untagged Arm to reach it, while Loose climbs
    /// to the untagged Root and runs out of parents, which gives null.
    /// </summary>
    const string Family = """
    { "objects": [ { "name": "Root", "children": [
        { "name": "Enemy", "tag": "Enemy", "children": [ { "name": "Arm", "children": [ { "name": "Hand" } ] } ] },
        { "name": "Loose" } ] } ] }
    """;

    [Theory]
    [InlineData("Hand", "Enemy")]
    [InlineData("Arm", "Enemy")]
    [InlineData("Enemy", "Enemy")]
    [InlineData("Loose", null)]
    [InlineData("Root", null)]
    public void The_tagged_parent_is_the_nearest_tagged_object_up_from_the_start_itself_included(string start, string? expected)
    {
        using var content = new TempContent();
        using var game = Start(Family, content);
        var from = game.Object(start);
        Assert.Equal(expected, Utils.FindTaggedParent(from)?.Name);
        // The overload that takes a placement must find the very same object, or null in the same
        // cases.
        Assert.Same(Utils.FindTaggedParent(from), Utils.FindTaggedParent(from.Placement));
    }

    [Fact]
    public void Materials_come_depth_first_parents_before_children_one_per_object_with_a_renderer()
    {
        using var content = new TempContent();
        using var game = Start("""
        { "objects": [ { "name": "Top", "components": [ { "type": "MeshRenderer", "material": { "shader": "Diffuse", "color": "#ff0000" } },
                                                        { "type": "TrailRenderer", "material": { "shader": "Additive", "color": "#ffffff" } } ],
            "children": [
              { "name": "A", "children": [ { "name": "A1", "components": [ { "type": "LineRenderer", "material": { "shader": "Unlit", "color": "#00ff00" } } ] } ] },
              { "name": "B", "active": false, "components": [ { "type": "MeshRenderer", "material": { "shader": "Specular", "color": "#0000ff" } } ] } ] } ] }
        """, content);

        var materials = Utils.GetAllMaterials(game.Object("Top"));

        // Top has two renderers but gives only its first material, so Additive is missing. A has
        // no renderer and adds nothing, yet its child A1 is still visited before B, and B counts
        // although it is inactive.
        Assert.Equal([MaterialShader.Diffuse, MaterialShader.Unlit, MaterialShader.Specular], materials.Select(m => m.Shader));
        Assert.Equal(Rgba.FromBytes(0, 255, 0), materials[1].Color);
    }

    [Fact]
    public void A_trace_line_joins_the_texts_with_tabs_and_no_objects_give_an_empty_line()
    {
        using var content = new TempContent();
        using var game = Start(TempContent.EmptyScene, content);
        var log = game.Host.Log;

        Utils.tr(log, "hit", 3, null, 2.5f);
        // A null still takes its place as an empty text, which leaves two tabs in a row and keeps
        // the columns aligned.
        Assert.Equal("hit\t3\t\t2.5", log.RecentLines.Last());

        Utils.tr(log, "alone");
        Assert.Equal("alone", log.RecentLines.Last());

        // The count shows that a call without objects does write a line; the text check alone
        // could not tell a new empty line from an older one.
        int before = log.RecentLines.Count;
        Utils.tr(log);
        Assert.Equal(before + 1, log.RecentLines.Count);
        Assert.Equal("", log.RecentLines.Last());
    }
}
