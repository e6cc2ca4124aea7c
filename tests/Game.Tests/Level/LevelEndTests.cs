/*
 * Tests how LevelManager ends a level and what follows: enemy deaths, music, haptic taps,
 * fireworks and the end screens. Each test starts a LevelScene variant through Play, calls
 * LevelWin or LevelLose directly and then steps frames until the delayed effects are due. At 60
 * frames a second the win screen comes after 60 frames and the lose screen after 30. Living
 * enemies are read from the shared Enemy.Enemies list.
 */
using Pathfire.Engine.Animation;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

public class LevelEndTests
{
    /// <summary>
    /// Haptics are switched on here so that tap counts do not depend on the default setting. One
    /// frame is stepped so the scene is running before the test acts.
    /// </summary>
    static TestGame Play(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Host.Haptics.SetOn(true);
        game.Runner.Step();
        return game;
    }

    static bool Active(TestGame game, string name) => game.Object(name).ActiveSelf;

    [Fact]
    public void A_win_and_a_loss_in_the_same_frame_end_the_level_as_won()
    {
        using var content = LevelScene.Content(enemies: 2);
        using var game = Play(content);
        Assert.Equal(Engine.Services.MusicLoop.Play, game.Host.Audio.Music);

        LevelManager.Instance.LevelWin();
        // No frame passes between the two calls, and the one that came first decides: the loss
        // must leave the hero alive and add no screen of its own.
        LevelManager.Instance.LevelLose();
        Assert.Equal(Engine.Services.MusicLoop.EndScreen, game.Host.Audio.Music);

        Assert.Equal(eLevelStage.finish, LevelManager.Instance.LevelStage);
        Assert.False(Player.PlayerIsDead);
        Assert.Equal("hide", game.Object("Gun View").GetComponent<Animator>()!.CurrentClip);
        Assert.Equal(1, game.Host.Haptics.TapCount);
        Assert.True(Active(game, "Firework A"));
        Assert.Empty(Enemy.Enemies);

        // Stepping 59 frames and then one more pins the delay to the exact frame.
        game.Runner.Step(59);
        Assert.False(Active(game, "Win"));
        game.Runner.Step();
        Assert.True(Active(game, "Win"));
        Assert.False(Active(game, "In Game"));
        // This is well past the half second after which a loss shows its screen, so a loss still
        // pending would have appeared.
        game.Runner.RunFor(2);
        Assert.False(Active(game, "Lose"));
    }

    [Fact]
    public void A_loss_kills_every_living_enemy_once_then_marks_the_hero_dead_and_shows_the_lose_screen_half_a_second_later()
    {
        using var content = LevelScene.Content(enemies: 5);
        using var game = Play(content);
        // The list is copied because each death removes an enemy from Enemies, which is empty by
        // the time the deaths are checked.
        var enemies = Enemy.Enemies.Cast<CountingEnemy>().ToList();
        Assert.Equal(5, enemies.Count);

        LevelManager.Instance.LevelLose();
        LevelManager.Instance.LevelLose();

        Assert.All(enemies, e => Assert.Equal(1, e.deaths));
        Assert.Empty(Enemy.Enemies);
        Assert.True(Player.PlayerIsDead);
        Assert.Null(game.Object("Gun View").GetComponent<Animator>()!.CurrentClip);
        game.Runner.Step(29);
        Assert.False(Active(game, "Lose"));
        game.Runner.Step();
        Assert.True(Active(game, "Lose"));
        Assert.False(Active(game, "Win"));
        Assert.Equal(0, game.Host.Haptics.TapCount); // only a win taps
    }

    [Fact]
    public void Fireworks_are_hidden_at_start_then_each_restarts_in_turn_every_two_seconds()
    {
        using var content = LevelScene.Content(fireworks: 3);
        using var game = Play(content);
        string[] names = ["Firework A", "Firework B", "Firework C"];
        Assert.All(names, n => Assert.False(Active(game, n)));
        var restarts = new List<(int frame, string name)>();
        foreach (var name in names)
        {
            var fx = game.Object(name);
            // The fireworks are inactive at this point, so the counter first fires when the win
            // switches one on.
            fx.AddComponent(new ActivationCounter(frame => restarts.Add((frame, name))));
        }

        LevelManager.Instance.LevelWin();
        // At 60 frames a second this is 510 frames, the number subtracted below to find the frame
        // of the win, so the two must change together.
        game.Runner.RunFor(8.5);

        // Frame numbers count from the win: A at 0, then every 120 frames (2 s) the next one comes on or restarts.
        long winFrame = game.Host.Clock.FrameCount - 510;
        var seen = restarts.Select(r => ((int)(r.frame - winFrame), r.name)).ToList();
        // Each firework comes on and restarts once 120 frames later, as the next one joins: B at
        // 120 and 240. After C restarts alone at 360 the round begins again with A at 480.
        Assert.Equal(
        [
            (0, "Firework A"),
            (120, "Firework A"), (120, "Firework B"),
            (240, "Firework B"), (240, "Firework C"),
            (360, "Firework C"),
            (480, "Firework A"),
        ], seen);
    }

    [Fact]
    public void Without_an_overlay_the_level_still_ends_kills_the_enemies_and_starts_the_fireworks()
    {
        using var content = LevelScene.Content(enemies: 2, canvas: false);
        using var game = Play(content);
        LevelManager.Instance.LevelWin();
        game.Runner.RunFor(2);
        Assert.Equal(eLevelStage.finish, LevelManager.Instance.LevelStage);
        Assert.Empty(Enemy.Enemies);
        Assert.True(Active(game, "Firework A"));
    }

    [Fact]
    public void Without_fireworks_the_salutes_end_at_once()
    {
        using var content = LevelScene.Content(fireworks: 0);
        using var game = Play(content);
        // Tasks pending before the win are the baseline. An equal count 1.5 seconds later shows
        // that the salutes left nothing scheduled, and by then the win screen's one-second delay
        // has run out too.
        int before = game.Host.Scheduler.PendingCount;
        LevelManager.Instance.LevelWin();
        game.Runner.RunFor(1.5);
        Assert.Equal(before, game.Host.Scheduler.PendingCount);
        Assert.True(Active(game, "Win"));
    }

    /// <summary>Notes the frame of every activation of its object.</summary>
    sealed class ActivationCounter(Action<int> onActivated) : Engine.Scenes.Component
    {
        /// <summary>
        /// OnEnable runs when the object is activated, so a firework that is already on is noted
        /// again only if it is switched off and back on.
        /// </summary>
        protected override void OnEnable() => onActivated((int)Clock.FrameCount);
    }
}
