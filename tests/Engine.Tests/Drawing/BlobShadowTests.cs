/*
 * Boots a small scene of box colliders and shadow casters, steps it frame by frame and compares
 * the height of a drawn shadow with the top of the ground below its caster. The ground changes by
 * the test's own hand or because a body falls, while the casters keep their positions, and the
 * first frame after a change must already show the new height. Each check takes a Step of the
 * runner and then a Build of the drawer. Shadows are told apart by x alone, so the casters stand
 * at 0, -6 and 6.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Drawing;

/// <summary>A shadow stays on the ground under its caster while the ground under a caster that stands still changes.</summary>
public class BlobShadowTests
{
    /// <summary>
    /// A box's top is its centre plus half its height: floor 0, ledge and lift 2, roof and hatch 4,
    /// the last two switched off at first. Ledge and roof are bare colliders, while lift and hatch
    /// have a kinematic body, so the same changes are tried on both kinds. The crate is on layer 4,
    /// which only Watcher looks for.
    /// </summary>
    const string Scene = """
    { "objects": [
        { "name": "Camera", "tag": "MainCamera", "position": [0, 20, -10], "rotation": [60, 0, 0], "components": [ { "type": "Camera" } ] },
        { "name": "Floor", "layer": 3, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [30, 1, 30] } ] },
        { "name": "Ledge", "layer": 3, "position": [0, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [2, 1, 2] } ] },
        { "name": "Roof", "layer": 3, "active": false, "position": [0, 3.5, 0], "components": [ { "type": "BoxCollider", "size": [2, 1, 2] } ] },
        { "name": "Lift", "layer": 3, "position": [-6, 1.5, 0], "components": [ { "type": "RigidBody", "isKinematic": true }, { "type": "BoxCollider", "size": [2, 1, 2] } ] },
        { "name": "Hatch", "layer": 3, "position": [-6, 3.5, 0], "components": [ { "type": "RigidBody", "isKinematic": true }, { "type": "BoxCollider", "size": [2, 1, 2], "enabled": false } ] },
        { "name": "Crate", "layer": 4, "position": [6, 4, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] },
        { "name": "Caster", "position": [0, 5, 0], "components": [ { "type": "ShadowCaster", "ground": [3] } ] },
        { "name": "Rider", "position": [-6, 5, 0], "components": [ { "type": "ShadowCaster", "ground": [3] } ] },
        { "name": "Watcher", "position": [6, 8, 0], "components": [ { "type": "ShadowCaster", "ground": [4] } ] }
    ] }
    """;

    /// <summary>
    /// Each row holds a label, the change, the x of the caster to look at and the height expected
    /// afterwards, null for no shadow. Taking the ledge or lift away leaves the floor at 0; raising
    /// its centre to 2.5 puts its top at 3. Layer 0 gives null because the scene's colliders are
    /// all on layers 3 and 4.
    /// </summary>
    public static TheoryData<string, Action<Func<string, SceneObject>>, float, float?> GroundChanges => new()
    {
        { "ledge switched off", find => find("Ledge").SetActive(false), 0f, 0f },
        { "ledge's collider switched off", find => find("Ledge").GetComponent<BoxCollider>()!.Enabled = false, 0f, 0f },
        { "ledge destroyed", find => find("Ledge").Destroy(), 0f, 0f },
        { "ledge moved aside", find => find("Ledge").Placement.Position = new Vector3(-12f, 1.5f, 0f), 0f, 0f },
        { "ledge raised", find => find("Ledge").Placement.Position = new Vector3(0f, 2.5f, 0f), 0f, 3f },
        { "ledge put on another layer", find => find("Ledge").Layer = 0, 0f, 0f },
        { "roof switched on", find => find("Roof").SetActive(true), 0f, 4f },
        { "caster looks for other ground", find => find("Caster").GetComponent<ShadowCaster>()!.ground = LayerMask.Of(0), 0f, null },
        { "lift's body switched off", find => find("Lift").GetComponent<RigidBody>()!.Enabled = false, -6f, 0f },
        { "lift's collider switched off", find => find("Lift").GetComponent<BoxCollider>()!.Enabled = false, -6f, 0f },
        { "lift raised", find => find("Lift").Placement.Position = new Vector3(-6f, 2.5f, 0f), -6f, 3f },
        { "lift put on another layer", find => find("Lift").Layer = 0, -6f, 0f },
        { "hatch's collider switched on", find => find("Hatch").GetComponent<BoxCollider>()!.Enabled = true, -6f, 4f },
    };

    /// <summary>
    /// Two frames at height 2 come before the change, so a height carried over from an earlier
    /// frame would show up as the old 2 in the third.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroundChanges))]
    public void A_still_casters_shadow_follows_a_change_of_the_ground_under_it(string change, Action<Func<string, SceneObject>> apply, float casterX, float? groundY)
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var objects = game.Host.Scenes.Active.Objects;
        SceneObject Find(string name) => objects.Single(o => o.Name == name);
        var drawer = new FrameDrawer(game.Host);
        game.Runner.Step();
        Assert.Equal(2f, ShadowYAt(drawer.Build(), casterX)!.Value, 0.05f);
        game.Runner.Step();
        Assert.Equal(2f, ShadowYAt(drawer.Build(), casterX)!.Value, 0.05f);

        apply(Find);
        game.Runner.Step();
        var y = ShadowYAt(drawer.Build(), casterX);
        // Whether there is a shadow at all is compared first: a missing one fails with the label
        // of the change, and y is only unwrapped when it has a value.
        Assert.True(groundY.HasValue == y.HasValue, $"{change}: shadow {y}, expected {groundY}");
        if (groundY.HasValue) Assert.Equal(groundY.Value, y!.Value, 0.05f);
    }

    [Fact]
    public void A_still_casters_shadow_follows_a_falling_body_under_it_frame_by_frame()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var crate = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Crate");
        var drawer = new FrameDrawer(game.Host);
        for (int frame = 0; frame < 90; frame++)
        {
            game.Runner.Step();
            // Only Watcher, at x = 6, casts a shadow beyond 3, and Single fails if that shadow is
            // missing in any frame.
            var shadow = drawer.Build().Shadows.Items.ToArray().Single(s => s.Position.X > 3f);
            // Half the crate's height is added to its centre, so the expected shadow starts near
            // 4.5 and sinks to 1 as the crate drops.
            Assert.Equal(crate.Placement.Position.Y + 0.5f, shadow.Position.Y, 0.05f);
        }
        // Shows that the crate fell and came to rest on the floor; the loop alone would also pass
        // with a crate hanging still.
        Assert.Equal(0.5f, crate.Placement.Position.Y, 0.05f);
    }

    [Fact]
    public void A_caster_turning_in_place_follows_a_change_of_the_ground_under_it()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var objects = game.Host.Scenes.Active.Objects;
        var caster = objects.Single(o => o.Name == "Caster");
        var drawer = new FrameDrawer(game.Host);
        for (int frame = 0; frame < 6; frame++)
        {
            caster.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.7f, 0f, 0f);
            // The ledge goes before the step of frame 3, so that frame already expects the floor
            // at 0. The rotation differs from frame to frame while the position stays the same.
            if (frame == 3) objects.Single(o => o.Name == "Ledge").SetActive(false);
            game.Runner.Step();
            Assert.Equal(frame < 3 ? 2f : 0f, ShadowYAt(drawer.Build(), 0f)!.Value, 0.05f);
        }
    }

    /// <summary>
    /// Height of the first shadow within 0.01 of the given x, or null if there is none.
    /// </summary>
    static float? ShadowYAt(DrawList list, float x)
    {
        foreach (var s in list.Shadows.Items)
            if (MathF.Abs(s.Position.X - x) < 0.01f) return s.Position.Y;
        return null;
    }
}
