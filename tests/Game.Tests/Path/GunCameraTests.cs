/*
 * Checks how the gun view is shown, hidden, raised and turned towards a shot, and how the shipped
 * levels draw it. Most tests build a small scene with a camera, a gun view and an empty holder;
 * the others boot the shipped content, where the gun has a real mesh, clips and overlay camera. A
 * frame is run before GunCamera.Instance is used, and the results are read from the placements of
 * the view, holder and gun. Some asserts follow a call with no step between, which fixes that the
 * call itself makes the change.
 */
using System.Numerics;
using Pathfire.Engine.Animation;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

public class GunCameraTests
{
    /// <summary>A camera turned by (20, 30, 0) with the gun view below it; the holder starts turned by (0, 10, 0) relative to the view.</summary>
    static TempContent Content() =>
        new TempContent().WithScenes("""
        { "objects": [
          { "name": "Camera", "tag": "MainCamera", "rotation": [20, 30, 0], "components": [ { "type": "Camera" } ], "children": [
              { "name": "Gun View", "components": [ { "type": "GunCamera" }, { "type": "Animator", "clips": [
                  { "name": "hide", "trigger": "HideGun", "returnToDefault": false, "tracks": [ { "target": "Gun Holder", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, -1, 0] } ] } ] } ] } ],
                "children": [ { "name": "Gun Holder", "rotation": [0, 10, 0] } ] } ] }
        ] }
        """);

    /// <summary>
    /// The one frame lets the scene's components do their first work, such as hiding the holder,
    /// which the scene text leaves active.
    /// </summary>
    static TestGame Start(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Runner.Step();
        return game;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit of
    /// 0.99999 lets through a difference of about half a degree.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>The view's forward turned about the view's up axis, so its dot product with the forward is the cosine of the angle.</summary>
    static Vector3 Turned(Engine.Scenes.Placement view, float degrees) => Vector3.Transform(view.Forward, Quaternion.CreateFromAxisAngle(view.Up, degrees * Rotations.DegToRad));

    [Fact]
    public void The_gun_is_hidden_until_shown_and_hiding_it_before_that_only_sets_the_trigger()
    {
        using var content = Content();
        using var game = Start(content);
        var holder = game.Object("Gun Holder");
        Assert.False(holder.ActiveSelf);

        GunCamera.Instance.HideGunFromScreen();
        game.Runner.Step();
        Assert.False(holder.ActiveSelf);
        // The animator sits on the view, which stays active, so the hide clip starts even while
        // the holder it moves is switched off.
        Assert.Equal("hide", game.Object("Gun View").GetComponent<Animator>()!.CurrentClip);

        GunCamera.Instance.ShowGunOnScreen();
        Assert.True(holder.ActiveSelf);
    }

    [Fact]
    public void The_view_turns_with_the_camera_and_the_holder_keeps_its_own_turn_until_the_first_shot()
    {
        using var content = Content();
        using var game = Start(content);
        var camera = game.Object("Camera").Placement;

        camera.Rotation = Rotations.Euler(-10f, 80f, 5f);
        game.Runner.Step();

        AssertSameRotation(camera.Rotation, game.Object("Gun View").Placement.Rotation);
        // Compared in local space, because the holder's world rotation changes with the camera
        // above it.
        AssertSameRotation(Rotations.Euler(0f, 10f, 0f), game.Object("Gun Holder").Placement.LocalRotation);
    }

    /// <summary>
    /// A shot direction whose dot product with the view's forward is below 0.3 turns the gun straight ahead: a unit
    /// direction 72° off is followed, 73° off is not; the length-3 return vector only beyond about 84.3°.
    /// </summary>
    [Theory]
    [InlineData(72f, 1f, true)]
    [InlineData(73f, 1f, false)]
    [InlineData(84f, 3f, true)]
    [InlineData(85f, 3f, false)]
    public void A_direction_too_far_from_the_view_turns_the_gun_straight_ahead(float degreesOff, float length, bool followed)
    {
        using var content = Content();
        using var game = Start(content);
        var view = game.Object("Gun View").Placement;
        // Scaling the direction scales its dot product with the forward: cos 72° is 0.309 and cos
        // 73° is 0.292, while 3 × cos 84° is 0.314 and 3 × cos 85° is 0.261, on either side of
        // 0.3.
        var direction = Turned(view, degreesOff) * length;
        game.Runner.Step(15);

        GunCamera.Instance.RotateGun(direction);
        // The gun turns gradually, so the call is repeated after each frame until the holder has
        // settled within the tolerance of the comparison.
        for (int i = 0; i < 200; i++)
        {
            game.Runner.Step();
            GunCamera.Instance.RotateGun(direction);
        }

        // A refused direction does not leave the gun where it was: it must end up along the view's
        // forward.
        var expected = Rotations.LookRotation(followed ? direction : view.Forward, Vector3.UnitY);
        AssertSameRotation(expected, game.Object("Gun Holder").Placement.Rotation);
    }

    [Fact]
    public void A_frame_of_a_quarter_second_turns_the_gun_all_the_way_in_one_step()
    {
        using var content = Content();
        using var game = GameTestKit.Start(content, 0);
        // A second runner drives the same host with frames of 0.25 s. Start is not used here,
        // since it would first run a frame of the usual length.
        var quick = new Engine.Hosting.HeadlessRunner(game.Host, 0.25);
        quick.Step();
        var holder = game.Object("Gun Holder").Placement;
        // At 40° the dot product is about 0.77, well above 0.3, so the direction is followed.
        var direction = Turned(game.Object("Gun View").Placement, 40f);

        GunCamera.Instance.RotateGun(direction);

        AssertSameRotation(Rotations.LookRotation(direction, Vector3.UnitY), holder.Rotation);
    }

    [Fact]
    public void The_shipped_gun_kicks_back_and_returns_on_fire_and_hides_out_of_view_for_good()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(1);
        game.Runner.Step();
        var view = game.Host.Scenes.Active.Objects.First(o => o.Name == "Gun View");
        var gun = view.Find("Gun Holder/Gun")!;
        var animator = view.GetComponent<Animator>()!;
        var overlayCamera = view.GetComponent<Engine.Drawing.Camera>()!;
        GunCamera.Instance.ShowGunOnScreen();
        // Showing the gun moves the holder, not the gun inside it, so this local position is
        // already the resting one while the rise is still running.
        var rest = gun.Placement.LocalPosition;

        animator.SetTrigger("Fire");
        // Three frames are 0.05 s, early enough to catch the recoil, which must exceed 0.02 along
        // negative Z.
        game.Runner.Step(3);
        Assert.True(gun.Placement.LocalPosition.Z < rest.Z - 0.02f, "the gun should kick back");
        game.Runner.RunFor(0.5);
        Assert.Equal(rest, gun.Placement.LocalPosition);
        Assert.True(InView(overlayCamera, gun));

        GunCamera.Instance.HideGunFromScreen();
        game.Runner.RunFor(3);
        // Hiding is judged by what the overlay camera can see, not by the active flag, because the
        // hide clip moves the gun away.
        Assert.False(InView(overlayCamera, gun));
    }

    [Fact]
    public void In_the_shipped_levels_only_the_overlay_camera_draws_the_gun_layer()
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        // Starts at 1 and so leaves the start scene out; each later scene must hold a Gun View, or
        // First throws.
        for (int index = 1; index < game.Host.Scenes.SceneCount; index++)
        {
            game.Host.BootInto(index);
            var overlay = game.Host.Scenes.Active.Objects.First(o => o.Name == "Gun View").GetComponent<Engine.Drawing.Camera>()!;
            // The main camera must leave out layer 12, or the gun would be drawn by both cameras.
            // The overlay's mask is compared whole, so it may hold no other layer.
            Assert.False(game.Host.MainCamera!.cullingMask.Contains(12));
            Assert.True(overlay.overlay);
            Assert.Equal(Engine.Scenes.LayerMask.Of(12), overlay.cullingMask);
        }
    }

    /// <summary>
    /// The mesh's bounding sphere is given in the mesh's own space, so its centre is taken to world
    /// space before the test. The renderer must be on the gun object itself.
    /// </summary>
    static bool InView(Engine.Drawing.Camera camera, Engine.Scenes.SceneObject gun)
    {
        var (centre, radius) = gun.GetComponent<MeshRenderer>()!.Mesh.BoundingSphere;
        return camera.Projection.IsSphereInView(Vector3.Transform(centre, gun.Placement.LocalToWorld), radius);
    }

    [Fact]
    public void A_shown_gun_rises_from_below_into_its_place()
    {
        using var content = Content();
        using var game = Start(content);
        var holder = game.Object("Gun Holder").Placement;
        // Has to be read before the gun is shown, because that call lowers the holder at once.
        var rest = holder.LocalPosition;

        GunCamera.Instance.ShowGunOnScreen();
        float first = holder.LocalPosition.Y;
        game.Runner.Step(5);
        float later = holder.LocalPosition.Y;
        // Runs the whole rise time on top of the five frames already played, so the rise is over
        // and the holder must be exactly at rest. After those five it had to be at least 0.01 up
        // but still 0.001 short.
        game.Runner.RunFor(GunCamera.RaiseSeconds);

        Assert.True(first < rest.Y - 0.4f, $"starts {rest.Y - first:0.00} m below its place");
        Assert.InRange(later, first + 0.01f, rest.Y - 0.001f);
        Assert.Equal(rest, holder.LocalPosition);
    }
}
