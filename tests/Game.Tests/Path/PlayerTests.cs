/*
 * Checks how the hero shoots, runs, gets hurt and ends a level, in combat scenes stepped frame by
 * frame. Most tests call BeginRun to get straight to the running stage, while two of them go
 * through the camera flight instead. The checks read static and instance state of Player and
 * LevelManager, so each test starts its own game first. Shots are found by watching the shoot
 * timer from frame to frame.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Physics;
using Pathfire.Game.Tests.Combat;

namespace Pathfire.Game.Tests;

public class PlayerTests
{
    /// <summary>
    /// With two dollar signs the single braces are plain JSON and only the doubled ones are filled
    /// in.
    /// </summary>
    static string Recorder(string name, float x, float z) =>
        $$"""{ "name": "{{name}}", "tag": "Enemy", "layer": 14, "position": [{{x}}, 0, {{z}}], "components": [ { "type": "CapsuleCollider", "radius": 0.4, "height": 1.8 }, { "type": "RecordingEnemy" } ] }""";

    static Vector2 ScreenCentre(Pathfire.Testing.TestGame game) => new(game.Host.Display.Width / 2f, game.Host.Display.Height / 2f);

    /// <summary>Game times (rounded to the millisecond) of the frames in which the hero fired.</summary>
    static List<double> ShotsWhile(Pathfire.Testing.TestGame game, HeadlessRunner runner, double seconds)
    {
        var shots = new List<double>();
        float last = Player.Instance.TimerToShoot;
        // The tiny margin keeps rounding in the summed clock from adding a frame: 3 s at 60 frames
        // a second should give 180 steps, not 181.
        double end = game.Host.Clock.TimeExact + seconds - 1e-9;
        while (game.Host.Clock.TimeExact < end)
        {
            runner.Step();
            // A shot shows as a change in TimerToShoot across one step, and the time noted is the
            // clock after that step.
            if (Player.Instance.TimerToShoot != last) shots.Add(Math.Round(game.Host.Clock.TimeExact, 3));
            last = Player.Instance.TimerToShoot;
        }
        return shots;
    }

    [Fact]
    public void The_hero_fires_no_shot_during_the_flight_and_none_until_a_second_into_the_run()
    {
        using var content = CombatScene.Content(amountToPool: 8, cameraMove: true, extra: Recorder("Far", 30, 60));
        using var game = CombatScene.Start(content);
        // The touch is down before the flight begins and is never lifted, so the hero would fire
        // as soon as it was allowed to.
        game.Runner.Press(ScreenCentre(game));
        // Raises the event an accepted route would raise, which starts the flight without a stroke
        // being drawn.
        PathCam.RaisePathCreated();

        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.playerMoves, 3));
        Assert.Null(Player.Instance.LastBullet);
        double runBegan = game.Host.Clock.TimeExact;
        var shots = ShotsWhile(game, game.Runner, 1.5);

        Assert.NotEmpty(shots);
        // The lower bound allows for times rounded to the millisecond, the upper one for the shot
        // falling on a frame up to one and a half frames late, 1.025 s in all.
        Assert.InRange(shots[0] - runBegan, 1.0 - 1e-3, 1.0 + 1.5 / 60);
    }

    /// <summary>
    /// At 60 frames a second an interval of 0.3 s is 18 frames, and the gap may be one frame
    /// longer. With one-second frames three intervals fit into each frame, yet the gap must stay 1
    /// s, so missed shots are not made up.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.3, 0.3 + 1.01 / 60)] // one shot at once, then one every 0.3 s, to the frame
    [InlineData(1.0, 1.0, 1.0)]                  // a one-second frame still fires only once
    public void Holding_the_touch_fires_once_per_interval_and_at_most_once_a_frame(double frameTime, double minGap, double maxGap)
    {
        using var content = CombatScene.Content(amountToPool: 8, extra: Recorder("Far", 30, 60));
        using var game = CombatScene.Start(content);
        CombatScene.BeginRun(game);
        game.Runner.Press(ScreenCentre(game));
        var runner = new HeadlessRunner(game.Host, frameTime);

        var shots = ShotsWhile(game, runner, 3);

        Assert.True(shots.Count >= 3);
        // The clock less 3 s is the time the watch began, so the first shot must fall on the very
        // first frame of it.
        Assert.Equal(game.Host.Clock.TimeExact - 3 + frameTime, shots[0], 3);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], minGap - 1e-3, maxGap + 1e-3);
    }

    [Fact]
    public void A_shot_flies_along_the_camera_ray_through_the_touch_from_the_spawn_point_and_kicks_the_gun()
    {
        using var content = CombatScene.Content(amountToPool: 2, extra: Recorder("Far", 30, 60));
        using var game = CombatScene.Start(content);
        CombatScene.BeginRun(game);
        // Well off the centre, so a bullet that just flew straight ahead of the camera would fail
        // the direction check.
        var touch = new Vector2(100, 700);
        var muzzle = game.Object("Muzzle").Placement.Position; // the object tagged "Respawn", still at rest
        game.Runner.Press(touch);
        game.Runner.Step();

        var bullet = Player.Instance.LastBullet!;
        var (_, direction) = game.Host.MainCamera!.ScreenPointToRay(touch);
        Assert.Equal("Bullet", bullet.Tag);
        Assert.Equal(muzzle, bullet.Placement.Position);
        // A dot product above 0.99999 allows an angle of about a quarter of a degree between the
        // flight and the ray.
        Assert.True(Vector3.Dot(Vector3.Normalize(bullet.GetComponent<RigidBody>()!.Velocity), direction) > 0.99999f);
        Assert.Equal(80f, bullet.GetComponent<RigidBody>()!.Velocity.Length(), 3);
        Assert.Equal("Fire", game.Object("Gun View").GetComponent<Engine.Animation.Animator>()!.CurrentClip);
        Assert.True(game.Object("Muzzle Flare").GetComponent<Engine.Drawing.ParticleEffect>()!.IsPlaying);
        Assert.Equal(1, game.Host.Audio.PlayCount(Engine.Services.SoundCue.Shot));
    }

    [Theory]
    [InlineData(true, 0.4f * 6f)]   // the record's slow factor of 0.6 leaves 0.4 of the speed
    [InlineData(false, 6f)]
    public void A_slowed_hero_runs_at_the_remaining_fraction_of_its_speed(bool slowed, float expected)
    {
        using var content = CombatScene.Content(extra: Recorder("Near", 4, 12));
        using var game = CombatScene.Start(content);
        CombatScene.BeginRun(game);
        game.Runner.Step();
        float z0 = Player.PlayerPosition().Z;
        for (int i = 0; i < 60; i++)
        {
            // Set again before each step, so the hero is in the same state for all 60 frames. They
            // make one second, so the distance run in metres equals the speed: 2.4 when slowed, 6
            // otherwise.
            Player.PlayerIsSlowed = slowed;
            game.Runner.Step();
        }
        Assert.Equal(expected, Player.Instance.Follower.FollowSpeed, 4);
        Assert.Equal(expected, Player.PlayerPosition().Z - z0, 1);
    }

    [Fact]
    public void Before_it_is_started_the_hero_stands_and_during_the_flight_it_runs_slowly_without_firing()
    {
        using var content = CombatScene.Content(extra: Recorder("Far", 30, 60));
        using var game = CombatScene.Start(content);
        var start = Player.PlayerPosition();
        // The stage is set by hand without StartPlayer, which shows that neither the flight stage
        // nor a held touch is enough to move the hero.
        LevelManager.Instance.LevelStage = eLevelStage.cameraMovesToPlayer;
        game.Runner.Press(ScreenCentre(game));
        game.Runner.RunFor(1);
        Assert.Equal(start, Player.PlayerPosition());

        Player.Instance.StartPlayer();
        game.Runner.Step();
        float z0 = Player.PlayerPosition().Z;
        game.Runner.RunFor(1);
        // During the flight the hero runs at 0.3 of its speed of 6, which is 1.8 m in the second
        // measured.
        Assert.Equal(0.3f * 6f, Player.PlayerPosition().Z - z0, 1);
        Assert.Null(Player.Instance.LastBullet);
    }

    [Theory]
    [InlineData(3f, 1.2f, -50f, 0f, true)]   // from the side into the body, about 0.5 m from the hero's pivot: nearer than the record's 1.5 m
    [InlineData(0f, -1f, 0f, 50f, false)]    // from below into the sole, 1.6 m from it
    public void An_enemy_bullet_hurts_only_when_it_touches_near_the_heros_pivot(float x, float y, float pushX, float pushY, bool hurts)
    {
        using var content = CombatScene.Content(extra: Recorder("Far", 30, 60));
        using var game = CombatScene.Start(content);
        int health = Player.Instance.Health;
        var bullet = ObjectPool.Instance.GetPulledBullet();
        bullet.Placement.Position = new Vector3(x, y, CombatScene.PathStart);
        bullet.GetComponent<Bullet>()!.FireEnemyBullet(new Vector3(pushX, pushY, 0));
        game.Runner.RunFor(0.2);

        // Without this check the harmless case would also pass if the bullet had missed the hero
        // altogether.
        Assert.Contains(bullet, ObjectPool.Instance.ReturnedBullets); // it did touch the hero
        Assert.Equal(hurts ? health - 1 : health, Player.Instance.Health);
        Assert.Equal(hurts ? 1 : 0, game.Host.Haptics.TapCount);
        Assert.Equal(hurts ? 1 : 0, game.Host.Audio.PlayCount(Engine.Services.SoundCue.Hurt));
    }

    [Fact]
    public void Losing_the_last_health_point_loses_the_level_and_leaves_the_hero_dead_where_it_stands()
    {
        // Replace leaves the text as it is when it finds no match, so this must keep the exact
        // spelling and spacing of the settings, or the hero starts with 3 health points.
        string settings = GameTestKit.Settings.Replace("\"playerHealth\": 3", "\"playerHealth\": 1");
        using var content = CombatScene.Content(settings: settings, extra: CombatScene.Shooter("Guard", 0, 12));
        using var game = CombatScene.Start(content);
        CombatScene.BeginRun(game);

        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.finish, 10));
        // The finish stage is reached by winning as well as by losing, so PlayerIsDead is what
        // tells the two apart.
        Assert.True(Player.PlayerIsDead);
        Assert.False(Player.Instance.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(0f, Player.Instance.Follower.FollowSpeed);
        var diedAt = Player.PlayerPosition();
        game.Runner.RunFor(1);
        Assert.Equal(diedAt, Player.PlayerPosition());
    }

    [Fact]
    public void Reaching_the_end_of_the_path_wins_the_level()
    {
        using var content = CombatScene.Content();
        using var game = CombatScene.Start(content);
        CombatScene.BeginRun(game);
        // RunUntil gives false if the stage isn't reached within 15 s, so a hero that gets stuck
        // fails here and doesn't hang the test.
        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.finish, 15));
        Assert.False(Player.PlayerIsDead);
        Assert.Equal(1.0, Player.Instance.Follower.Percent, 6);
    }
}
