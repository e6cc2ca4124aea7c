/*
 * Checks the camera from the start of its flight to the end of the level. Raising the path-created
 * event starts the flight from the overview to the hero; the camera then becomes a child of the
 * hero, turns toward an enemy in reach, and after the level ends either sinks and rolls or looks
 * toward the helicopter. Frames are counted closely, because the first flight frame has u = 0 and
 * each later one adds 1 / 120. Several tests set the hero's speed to zero, so that distances and
 * angles stay fixed.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Spatial;
using Pathfire.Game.Tests.Combat;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Camera;

public class CameraMoveTests
{
    static string Recorder(string name, float x, float y, float z) =>
        $$"""{ "name": "{{name}}", "tag": "Enemy", "layer": 14, "position": [{{x}}, {{y}}, {{z}}], "components": [ { "type": "CapsuleCollider", "radius": 0.4, "height": 1.8 }, { "type": "RecordingEnemy" } ] }""";

    /// <summary>
    /// Works by replacing text, so the settings must hold exactly this spelling; otherwise they
    /// come back unchanged and the hero runs.
    /// </summary>
    static string StandingHero(string settings = GameTestKit.Settings) => settings.Replace("\"PlayerSpeed\": 6", "\"PlayerSpeed\": 0");

    static Engine.Scenes.Placement Camera(TestGame game) => game.Object("Camera").Placement;

    /// <summary>
    /// Gets the flight over with for tests about what follows it, and fails if the stage is not
    /// playerMoves within 3 seconds.
    /// </summary>
    static void FlyIn(TestGame game)
    {
        PathCam.RaisePathCreated();
        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.playerMoves, 3));
    }

    [Fact]
    public void The_flight_eases_from_the_overview_to_the_hero_starting_it_at_30_percent_and_ends_in_the_first_person_view()
    {
        using var content = CombatScene.Content(cameraMove: true, extra: Recorder("Far", 30, 0, 60));
        using var game = CombatScene.Start(content);
        var camera = Camera(game);
        var p0 = camera.Position;
        var q0 = camera.Rotation;
        PathCam.RaisePathCreated();
        Assert.Equal(eLevelStage.cameraMovesToPlayer, LevelManager.Instance.LevelStage);

        game.Runner.Step();           // the first flight frame: u = 0
        Assert.Equal(p0, camera.Position);
        Assert.Equal(q0, camera.Rotation);
        game.Runner.Step(35);         // u = 35/120, below 0.3
        Assert.False(Player.Instance.Follower.Enabled);
        game.Runner.Step(2);          // u has reached 0.3 (exactly at 36/120, give or take the float clock)
        Assert.True(Player.Instance.Follower.Enabled);
        game.Runner.Step(23);         // u = 0.5, eased 0.25; the camera read the hero before the hero's move of this frame
        // The frames so far are 1 + 35 + 2 + 23 = 61, the first of them at u = 0, which gives u =
        // 60 / 120. The tolerance of 0.02 m covers the hero's move since the camera read its
        // position.
        var quarter = Vector3.Lerp(p0, Player.PlayerPosition(), 0.25f);
        Assert.True(Vector3.Distance(quarter, camera.Position) < 0.02f, $"at {camera.Position}, expected {quarter}");

        game.Runner.Step(60);         // u = 1
        Assert.Equal(eLevelStage.playerMoves, LevelManager.Instance.LevelStage);
        Assert.Same(Player.Instance.Placement, camera.Parent);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        Assert.Equal(70f, game.Host.MainCamera!.FieldOfView);
        Assert.True(GunCamera.Instance.GunHolder.ActiveSelf);
        Assert.Equal(game.Host.Clock.Time + 1f, Player.Instance.TimerToShoot, 4);
    }

    [Fact]
    public void A_flight_frame_that_jumps_past_the_end_starts_the_hero_once_after_attaching_the_camera()
    {
        using var content = CombatScene.Content(cameraMove: true, extra: Recorder("Far", 30, 0, 60));
        using var game = CombatScene.Start(content);
        PathCam.RaisePathCreated();
        game.Runner.Step();
        // One frame of 2.5 s is longer than the whole flight, so the 30 percent mark and the end
        // are passed together, and starting the hero and attaching the camera must both happen in
        // it.
        new HeadlessRunner(game.Host, 2.5).Step();

        Assert.Equal(eLevelStage.playerMoves, LevelManager.Instance.LevelStage);
        Assert.Same(Player.Instance.Placement, Camera(game).Parent);
        Assert.True(Player.Instance.Follower.Enabled);
        var before = Player.Instance.Follower.Percent;
        game.Runner.Step(30);
        Assert.True(Player.Instance.Follower.Percent > before, "the hero runs on and is never sent back to the start");
    }

    [Fact]
    public void The_frame_that_ends_the_flight_also_turns_toward_an_enemy_in_reach()
    {
        using var content = CombatScene.Content(cameraMove: true, settings: StandingHero(), extra: Recorder("Near", 8, 1.6f, 10));
        using var game = CombatScene.Start(content);
        PathCam.RaisePathCreated();
        // With u = 0 in the first frame, the 120th has u = 119 / 120 and the flight is still on;
        // the next single step ends it.
        game.Runner.Step(120);
        Assert.Equal(eLevelStage.cameraMovesToPlayer, LevelManager.Instance.LevelStage);
        Assert.False(Player.PlayerIsSlowed);

        game.Runner.Step();
        Assert.Equal(eLevelStage.playerMoves, LevelManager.Instance.LevelStage);
        Assert.True(Player.PlayerIsSlowed);
        Assert.True(Rotations.ToEuler(Camera(game).Rotation).Y is > 0.1f and < 90f, "turned a step toward the enemy on the right");
    }

    /// <summary>
    /// The offset from the camera is (12, 0, 16), whose length is 20. At z = 20.98 it is about
    /// 19.98, so the two cases show that the limit itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(21f, false)]     // (12, 1.6, 21) is exactly 20 m, the reach, from the camera at (0, 1.6, 5): out of reach
    [InlineData(20.98f, true)]   // a hair nearer
    public void An_enemy_exactly_at_the_reach_is_out_of_it(float z, bool inReach)
    {
        using var content = CombatScene.Content(cameraMove: true, settings: StandingHero(), extra: Recorder("Enemy", 12, CombatScene.PathHeight, z));
        using var game = CombatScene.Start(content);
        FlyIn(game);
        game.Runner.Step(10);

        Assert.Equal(inReach, Player.PlayerIsSlowed);
        float yaw = Rotations.ToEuler(Camera(game).Rotation).Y;
        if (inReach) Assert.InRange(yaw, 1f, 90f);
        else Assert.Equal(Quaternion.Identity, Camera(game).Rotation);
    }

    [Fact]
    public void A_turn_rate_times_frame_time_of_one_or_more_snaps_to_the_enemy_in_one_frame()
    {
        string settings = StandingHero(GameTestKit.Settings.Replace("\"cameraSpeedWhenFollowEnemy\": 3", "\"cameraSpeedWhenFollowEnemy\": 10"));
        using var content = CombatScene.Content(cameraMove: true, settings: settings, extra: Recorder("Enemy", 8, 0, 13));
        using var game = CombatScene.Start(content);
        FlyIn(game);
        // A rate of 10 times a frame of 0.12 s gives 1.2, so the turn has to stop at the target
        // and not overshoot it.
        new HeadlessRunner(game.Host, 0.12).Step();

        var hero = Player.PlayerPosition();
        var expected = Rotations.LookRotation(new Vector3(8, hero.Y, 13) - hero, Vector3.UnitY);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, Camera(game).Rotation)) > 0.99999f);
    }

    /// <summary>
    /// The two drawn values lie at and just above the 0.5 that divides the sides. A roll of -30
    /// degrees reads back as 330.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 30f, 330f)]  // the negative side keeps pitch and yaw and rolls to -30
    [InlineData(0.51f, 0f, 0f, 30f)]    // the positive side looks level along +z and rolls to +30
    public void After_a_loss_the_camera_sinks_and_rolls_to_the_side_drawn_at_creation(float side, float pitch, float yaw, float roll)
    {
        using var content = CombatScene.Content(cameraMove: true, settings: StandingHero(), extra: Recorder("Far", 30, 0, 60));
        using var game = CombatScene.Start(content);
        FlyIn(game);
        // Replaces the value drawn at creation, before the loss makes use of it.
        CameraMove.Instance.DeathRollSide = side;
        Camera(game).Rotation = Rotations.Euler(10, 30, 0);
        LevelManager.Instance.LevelLose();
        // Twelve seconds let the movement settle to within the half degree and the 1 cm allowed
        // below.
        game.Runner.RunFor(12);

        var euler = Rotations.ToEuler(Camera(game).Rotation);
        Assert.Equal(pitch, euler.X, 0.5f);
        Assert.Equal(yaw, euler.Y, 0.5f);
        Assert.Equal(roll, euler.Z, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, -3.5f, 0), Camera(game).LocalPosition) < 0.01f);
    }

    [Fact]
    public void After_a_win_the_camera_turns_toward_ten_metres_above_the_helicopter()
    {
        using var content = CombatScene.Content(cameraMove: true, settings: StandingHero(), extra: Recorder("Far", 30, 0, 60));
        using var game = CombatScene.Start(content);
        FlyIn(game);
        LevelManager.Instance.LevelWin();
        game.Runner.RunFor(6);

        var camera = Camera(game);
        var expected = Vector3.Normalize(game.Host.FindWithTag("Friend")!.Placement.Position + new Vector3(0, 10, 0) - camera.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.9999 means within about 0.8 degrees.
        Assert.True(Vector3.Dot(camera.Forward, expected) > 0.9999f);
    }

    [Fact]
    public void The_side_of_the_death_roll_is_drawn_from_the_random_source()
    {
        using var content = CombatScene.Content(cameraMove: true);
        var sides = new List<float>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            using var game = new TestGame(content.Root, GameTestKit.Types(), s => s with { Seed = seed });
            // A second source with the same seed repeats the game's sequence. Comparing with its
            // first value means that the camera's draw has to come first at boot; another draw
            // made before it would break this test.
            float expected = new Engine.Services.RandomSource(seed).Value;
            game.Host.BootInto(0);
            Assert.Equal(expected, CameraMove.Instance.DeathRollSide);
            sides.Add(expected);
        }
        Assert.Equal(3, sides.Distinct().Count());
    }
}
