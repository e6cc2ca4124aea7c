/*
 * Checks three small components in one shared level: a marker that scales with its distance from
 * the camera, a panel that copies the camera's rotation and a spinner that turns at fixed rates.
 * Start boots the level and runs one frame, so the components have started before a test changes
 * anything. Each test then changes one input, such as a placement, the clock or the level's
 * outcome, steps the game and reads the result from the object's placement or active state.
 */
using System.Numerics;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Camera;

public class FacingHelperTests
{
    /// <summary>A level with a camera at (0, 10, 0) turned by (30, 40, 5), a marker, a facing panel and a spinner; what the level end needs is there too.</summary>
    static TempContent Content(float fieldOfView = 60f, float fixedSize = 0.00035f, string spin = "\"y\": 90") =>
        new TempContent()
            .With("Settings/Test.json", GameTestKit.Settings)
            .WithScenes(FormattableString.Invariant($$"""
            { "objects": [
              { "name": "Manager", "components": [ { "type": "LevelManager", "Settings": "Settings/Test" }, { "type": "EnemyMaterials" } ] },
              { "name": "Camera", "tag": "MainCamera", "position": [0, 10, 0], "rotation": [30, 40, 5], "components": [ { "type": "Camera", "fieldOfView": {{fieldOfView}} } ],
                "children": [ { "name": "Gun View", "components": [ { "type": "GunCamera" } ], "children": [ { "name": "Gun Holder" } ] } ] },
              { "name": "Hero", "tag": "Player", "components": [ { "type": "SplineFollower" }, { "type": "Player" } ] },
              { "name": "Muzzle", "tag": "Respawn" },
              { "name": "Marker", "components": [ { "type": "ScaleWithDistanceToCamera", "FixedSize": {{fixedSize}} } ] },
              { "name": "Panel", "position": [4, 2, 9], "components": [ { "type": "WorldSpaceCanvasRot" } ] },
              { "name": "Spinner", "rotation": [90, 0, 0], "components": [ { "type": "Rotator", {{spin}} } ] }
            ] }
            """));

    static TestGame Start(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Runner.Step();
        return game;
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>Scale = distance × FixedSize × field of view: 0.21 at 10 m and 60°; nothing at the camera itself.</summary>
    [Theory]
    [InlineData(0f, 60f, 0.00035f, 0f)]
    [InlineData(10f, 60f, 0.00035f, 0.21f)]
    [InlineData(10f, 90f, 0.00035f, 0.315f)]
    [InlineData(20f, 60f, 0.001f, 1.2f)]
    public void A_marker_scales_with_its_distance_from_the_camera_and_the_field_of_view(float distance, float fieldOfView, float fixedSize, float scale)
    {
        using var content = Content(fieldOfView, fixedSize);
        using var game = Start(content);
        var camera = game.Object("Camera").Placement;
        // Placed along the line of sight, the marker is exactly the given distance away; for the
        // last row the scale is 20 × 0.001 × 60 = 1.2.
        game.Object("Marker").Placement.Position = camera.Position + camera.Forward * distance;

        game.Runner.Step();

        var actual = game.Object("Marker").Placement.LocalScale;
        Assert.Equal(scale, actual.X, 1e-4);
        Assert.Equal(actual.X, actual.Y);
        Assert.Equal(actual.X, actual.Z);
    }

    [Fact]
    public void A_facing_panel_takes_the_camera_orientation_each_frame()
    {
        using var content = Content();
        using var game = Start(content);
        var camera = game.Object("Camera").Placement;

        // Turned after the first frame, so a panel that copied the rotation only once at the start
        // would fail.
        camera.Rotation = Rotations.Euler(70f, -20f, 15f);
        game.Runner.Step();

        AssertSameRotation(camera.Rotation, game.Object("Panel").Placement.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_facing_panel_hides_itself_in_the_first_frame_of_the_level_end(bool won)
    {
        using var content = Content();
        using var game = Start(content);

        if (won) LevelManager.Instance.LevelWin();
        else LevelManager.Instance.LevelLose();
        // Ending the level does not hide the panel by itself; that happens in the frame that
        // follows.
        Assert.True(game.Object("Panel").ActiveSelf);
        game.Runner.Step();

        Assert.False(game.Object("Panel").ActiveSelf);
    }

    [Fact]
    public void A_spinner_turns_about_its_own_axes_at_its_rates_per_second_of_game_time()
    {
        using var content = Content();
        using var game = Start(content);
        var spinner = game.Object("Spinner").Placement;
        var before = spinner.LocalRotation;

        // Sixty frames make one second of game time, so a rate of 90 degrees per second gives a
        // quarter turn.
        game.Runner.Step(60);

        // Multiplying on the right turns about the object's own axes. The spinner starts tilted by
        // 90 degrees about X, so a turn about the world's Y axis would end in a different
        // rotation.
        AssertSameRotation(before * Rotations.Euler(0f, 90f, 0f), spinner.LocalRotation);
    }

    [Fact]
    public void A_spinner_stands_still_when_game_time_stops_and_ignores_rates_changed_after_it_started()
    {
        using var content = Content();
        using var game = Start(content);
        var spinner = game.Object("Spinner").Placement;
        // Were this rate taken up, one second would make two full turns and bring the spinner back
        // to where it began, not to the quarter turn expected below.
        game.Object("Spinner").GetComponent<Rotator>()!.y = 720f;
        game.Host.Clock.TimeScale = 0f;
        var before = spinner.LocalRotation;

        game.Runner.Step(30);
        AssertSameRotation(before, spinner.LocalRotation);

        game.Host.Clock.TimeScale = 1f;
        game.Runner.Step(60);
        // Measured from before the stop: the 30 frozen frames add nothing and are not caught up
        // once time runs again.
        AssertSameRotation(before * Rotations.Euler(0f, 90f, 0f), spinner.LocalRotation);
    }
}
