/*
 * Checks how LevelManager keeps score and time. Most tests build a CombatScene, start it, act
 * through the manager, the hero or a pooled bullet, then step the runner and read the manager
 * back. The singletons (LevelManager, Player, ObjectPool) belong to the running game, so a test
 * must start its game before it touches them. The last two tests watch the host clock's time scale
 * instead of the score.
 */
using System.Numerics;
using Pathfire.Game.Tests.Combat;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

/// <summary>The level's score (time, enemies defeated), a level that asks for a kill before the end wins, and a blast's moment of slow motion.</summary>
public class LevelScoreTests
{
    /// <summary>
    /// Fires a pooled bullet straight along +z and returns once it has gone inactive, so the caller
    /// can read the score at once. A bullet still flying after one second fails the test here.
    /// </summary>
    static void Shoot(TestGame game, Vector3 from)
    {
        var bullet = ObjectPool.Instance.GetPulledBullet();
        bullet.Placement.Position = from;
        bullet.GetComponent<Bullet>()!.FireBullet(new Vector3(0, 0, 80));
        Assert.True(game.Runner.RunUntil(() => !bullet.ActiveSelf, 1));
    }

    /// <summary>A guard on the path 12 m ahead, one health point each.</summary>
    static TempContent OneGuard() => CombatScene.Content(
        settings: GameTestKit.Settings.Replace("\"enemyHealth\": 2", "\"enemyHealth\": 1"),
        extra: CombatScene.Shooter("Guard", 0, 12));

    /// <summary>
    /// Three enemies die in three ways, and the count may rise for the first alone. "Shot" stands
    /// at x = 6 and "Left" at x = 20, clear of the hero's line at x = 0, where "Rammed" waits.
    /// </summary>
    [Fact]
    public void A_shot_kill_counts_and_a_death_by_running_into_the_hero_or_at_the_level_end_does_not()
    {
        // Replace matches the exact text of the settings; if that text changed, the health would
        // silently stay at 2 and one bullet would no longer kill.
        using var content = CombatScene.Content(
            settings: GameTestKit.Settings.Replace("\"enemyHealth\": 2", "\"enemyHealth\": 1"),
            extra: [CombatScene.Shooter("Shot", 6, 12), CombatScene.Shooter("Rammed", 0, 12), CombatScene.Shooter("Left", 20, 40)]);
        using var game = CombatScene.Start(content);
        var manager = LevelManager.Instance;

        Shoot(game, new Vector3(6, 1.2f, 9));
        Assert.Equal(1, manager.EnemiesDefeated);

        Player.Instance.StartPlayer();
        manager.LevelStage = eLevelStage.cameraMovesToPlayer;
        Assert.True(game.Runner.RunUntil(() => game.Object("Rammed").GetComponent<Enemy>()!.isDead, 10));
        manager.LevelWin();
        game.Runner.Step();

        // The win itself killed the enemy that was left, yet the count stays at the 1 from the
        // bullet.
        Assert.True(game.Object("Left").GetComponent<Enemy>()!.isDead);
        Assert.Equal(1, manager.EnemiesDefeated);
    }

    [Fact]
    public void Enemies_thrown_by_a_blast_count()
    {
        // The two enemies stand 2 m to either side of the barrel, so a single explosion should
        // reach both.
        using var content = CombatScene.Content(extra: [CombatScene.Shooter("Near", 2, 20), CombatScene.Shooter("Nearer", -2, 20), """{ "template": "Prefabs/Barrel", "name": "Barrel", "position": [0, 0.6, 20] }"""]);
        using var game = CombatScene.Start(content);

        game.Object("Barrel").GetComponent<Barrel>()!.Explosion();
        game.Runner.Step();

        Assert.Equal(2, LevelManager.Instance.EnemiesDefeated);
    }

    [Fact]
    public void A_level_asking_for_a_kill_waits_at_the_end_of_the_path_until_one_falls()
    {
        using var content = OneGuard();
        using var game = CombatScene.Start(content);
        var manager = LevelManager.Instance;
        manager.killsToFinish = 1;
        // Moved 8 m to the side so the hero does not run into the guard: that would kill it
        // without counting, and no enemy would be left to wait for.
        game.Object("Guard").Placement.Position = new Vector3(8f, 0f, 40f);
        CombatScene.BeginRun(game);

        Assert.True(game.Runner.RunUntil(() => manager.IsWaitingForKills, 15));
        // A further second at the end of the path shows that the level really holds, not that it
        // was caught just before finishing.
        game.Runner.RunFor(1);
        Assert.Equal(eLevelStage.playerMoves, manager.LevelStage);

        var guard = game.Object("Guard").Placement.Position;
        // The bullet starts 3 m in front of the guard and 1.2 m up, so it flies along +z into the
        // body.
        Shoot(game, guard + new Vector3(0, 1.2f, -3f));

        Assert.Equal(eLevelStage.finish, manager.LevelStage);
        Assert.False(manager.IsWaitingForKills);
    }

    /// <summary>
    /// With no enemies the one kill asked for can never come, so waiting for it would leave the
    /// level without an end.
    /// </summary>
    [Fact]
    public void A_level_asking_for_a_kill_is_won_at_the_end_when_no_enemy_is_left_to_shoot()
    {
        using var content = CombatScene.Content();
        using var game = CombatScene.Start(content);
        LevelManager.Instance.killsToFinish = 1;
        CombatScene.BeginRun(game);

        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.finish, 15));
    }

    [Fact]
    public void The_time_stops_at_the_level_end_and_the_end_screen_shows_the_score()
    {
        using var content = CombatScene.Content(extra: """
            { "name": "Result", "active": false, "components": [ { "type": "Label" }, { "type": "LevelResultLabel" } ] }
            """);
        using var game = CombatScene.Start(content);
        game.Runner.RunFor(2);
        LevelManager.Instance.LevelWin();
        // Read right after the win; the exact comparison two seconds later shows that not one more
        // frame was added.
        float ended = LevelManager.Instance.LevelTime;
        game.Runner.RunFor(2);

        Assert.Equal(ended, LevelManager.Instance.LevelTime);
        Assert.InRange(ended, 2f, 2.1f);
        game.Object("Result").SetActive(true);
        Assert.Equal("Time 0:02  \u00b7  0 enemies defeated", game.Object("Result").GetComponent<Engine.Overlay.Label>()!.text);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 61.9 reads 1:01. A count of 1 takes the singular, while 0
    /// takes the plural.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "Time 0:00  \u00b7  0 enemies defeated")]
    [InlineData(61.9f, 1, "Time 1:01  \u00b7  1 enemy defeated")]
    [InlineData(600f, 12, "Time 10:00  \u00b7  12 enemies defeated")]
    public void The_score_reads_as_minutes_and_seconds_and_enemies(float seconds, int defeated, string text) =>
        Assert.Equal(text, LevelResultLabel.Describe(seconds, defeated));

    /// <summary>Real seconds are frames of 1/60 s in the headless host: 0.45 s is 27 frames.</summary>
    [Fact]
    public void A_blast_slows_the_game_for_a_moment_of_real_time_and_a_second_blast_starts_the_moment_again()
    {
        using var content = CombatScene.Content();
        using var game = CombatScene.Start(content);
        var clock = game.Host.Clock;
        var manager = LevelManager.Instance;

        manager.SlowTimeBriefly();
        Assert.Equal(LevelManager.BlastTimeScale, clock.TimeScale);
        game.Runner.RunFor(0.3);
        manager.SlowTimeBriefly();
        // Now 0.6 s have passed since the first blast, more than its 0.45 s, but 0.3 s since the
        // second, so the game is still slow. The next 0.2 s make it 0.5 s and end the moment.
        game.Runner.RunFor(0.3);
        Assert.Equal(LevelManager.BlastTimeScale, clock.TimeScale);
        game.Runner.RunFor(0.2);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void The_level_end_and_leaving_the_scene_give_the_game_its_full_speed_back()
    {
        using var content = CombatScene.Content();
        using var game = CombatScene.Start(content);
        var clock = game.Host.Clock;

        LevelManager.Instance.SlowTimeBriefly();
        LevelManager.Instance.LevelWin();
        game.Runner.Step();
        Assert.Equal(1f, clock.TimeScale);
        // Once the level is won a new blast must not slow the game again.
        LevelManager.Instance.SlowTimeBriefly();
        Assert.Equal(1f, clock.TimeScale);

        // A second game is started because the first level is already won; from here the Instance
        // is the new game's manager.
        using var again = CombatScene.Start(content);
        LevelManager.Instance.SlowTimeBriefly();
        // Switching the manager's object off while the slow motion runs must restore the speed at
        // once: no frame is stepped before the check.
        LevelManager.Instance.Object.SetActive(false);
        Assert.Equal(1f, again.Host.Clock.TimeScale);
    }
}
