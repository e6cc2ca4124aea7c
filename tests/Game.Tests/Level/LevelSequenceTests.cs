/*
 * Checks how GameManager picks, loads and stores levels, and what it does once at start-up. The
 * start scene sits at build index 0 and holds the manager; it loads a level scene and lives on
 * across loads. A test usually calls Launch, then SetLevel, then steps one frame, because the new
 * scene is in place after that step. Results are read from the active build index, the analytics
 * lines, the log and the saved file.
 */
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

public class LevelSequenceTests
{
    /// <summary>
    /// It goes first in the build list, so level N has build index N and the number of levels is
    /// one less than the number of scenes.
    /// </summary>
    const string StartScene = """{ "objects": [ { "name": "Game Manager", "components": [ { "type": "GameManager" } ] } ] }""";

    /// <summary>A start scene and <paramref name="levels"/> empty level scenes, Scene1 to SceneN.</summary>
    static TempContent BuildList(int levels) =>
        new TempContent().WithScenes([StartScene, .. Enumerable.Repeat(TempContent.EmptyScene, levels)]);

    /// <summary>
    /// Boots the start scene and runs its first frame, in which the manager reads the stored level
    /// and loads a scene. A stored level must therefore be written before that step. The seed fixes
    /// the random draws.
    /// </summary>
    static TestGame Launch(TempContent content, int? storedLevel = null, int seed = 1, bool socialFails = false)
    {
        var game = GameTestKit.Start(content, 0, s => s with { Seed = seed, SocialFailsToStart = socialFails });
        if (storedLevel is int level)
        {
            game.Host.Store.SetInt(GameManager.LevelKey, level);
            game.Host.Store.Save();
        }
        game.Runner.Step();
        return game;
    }

    /// <summary>
    /// Opens the saved file afresh instead of asking the running game, so it sees what reached the
    /// disk. A missing key gives -99, a number no test here stores.
    /// </summary>
    static int Stored(TestGame game) => new Engine.Services.KeyValueStore(Path.Combine(game.DataFolder, "store.json"), game.Host.Log).GetInt(GameManager.LevelKey, -99);

    [Fact]
    public void The_first_launch_saves_level_one_and_loads_build_index_one_with_its_progression_event()
    {
        using var content = BuildList(10);
        using var game = Launch(content);
        // Eleven scenes less the start scene.
        Assert.Equal(10, GameManager.Instance!.maxLevels);
        Assert.Contains("Saved on level 1", game.Host.Log.RecentLines);
        Assert.Equal(1, Stored(game));
        Assert.Equal(["""{"status":"Start","progression01":"Level_number_1","progression02":"Scene_Name_Scene1","progression03":"Level_Progress"}"""], game.AnalyticsLines());
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        // The manager came from the start scene, which has been replaced by now, so it must have
        // outlived the load.
        Assert.False(GameManager.Instance.IsDestroyed);
    }

    /// <summary>
    /// The stored number and the scene played part ways after the last level: the number keeps
    /// rising from 10 to 70 over sixty wins, while the scene is drawn from 1 to 9.
    /// </summary>
    [Fact]
    public void Winning_the_last_level_keeps_counting_and_draws_a_random_level_below_the_last()
    {
        using var content = BuildList(10);
        using var game = Launch(content, storedLevel: 10);
        var draws = new List<int>();
        for (int won = 1; won <= 60; won++)
        {
            // Marks the end of the log before the win, so that a line from an earlier round cannot
            // satisfy the check.
            int logMark = game.Host.Log.RecentLines.Count;
            GameManager.Instance!.SetLevel(1);
            game.Runner.Step();
            // The log line is one behind the stored value: the first win logs level 10 and stores
            // 11.
            Assert.Contains($"Saved on level {9 + won}", game.Host.Log.RecentLines.Skip(logMark));
            Assert.Equal(10 + won, Stored(game));
            int index = game.Host.Scenes.ActiveBuildIndex;
            Assert.InRange(index, 1, 9);
            Assert.EndsWith($"\"progression01\":\"Level_number_{index}\",\"progression02\":\"Scene_Name_Scene{index}\",\"progression03\":\"Level_Random\"}}", game.AnalyticsLines()[^1]);
            draws.Add(index);
        }
        Assert.True(draws.Distinct().Count() >= 5, "sixty draws should visit most of the nine levels");
    }

    [Fact]
    public void A_reload_replays_the_scene_being_played_and_changes_nothing_stored()
    {
        using var content = BuildList(10);
        // Level 14 is past the tenth and last, so the scene was drawn at random; a reload must
        // keep that scene and not draw another.
        using var game = Launch(content, storedLevel: 14);
        int playing = game.Host.Scenes.ActiveBuildIndex;
        GameManager.Instance!.SetLevel(2);
        game.Runner.Step();
        Assert.Equal(playing, game.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(14, Stored(game));
        Assert.EndsWith($"Level_number_{playing}\",\"progression02\":\"Scene_Name_Scene{playing}\",\"progression03\":\"Level_Reload\"}}", game.AnalyticsLines()[^1]);
    }

    /// <summary>
    /// The argument is a step, not a target: stored 3 with 1 gives 4, with -1 gives 2, and with 0
    /// or 7 stays 3. All five stay within the ten levels, so the build index equals the stored
    /// level and the event is Level_Progress.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 1, 1)]  // never below level 1, still saved
    [InlineData(3, -1, 2, 2)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(3, 7, 3, 3)]   // unknown values stay
    [InlineData(3, 1, 4, 4)]
    public void Back_stay_and_next_move_the_stored_level(int stored, int nextLevel, int expectedStored, int expectedIndex)
    {
        using var content = BuildList(10);
        using var game = Launch(content, storedLevel: stored);
        GameManager.Instance!.SetLevel(nextLevel);
        game.Runner.Step();
        Assert.Equal(expectedStored, Stored(game));
        Assert.Equal(expectedIndex, game.Host.Scenes.ActiveBuildIndex);
        Assert.EndsWith("\"progression03\":\"Level_Progress\"}", game.AnalyticsLines()[^1]);
    }

    /// <summary>
    /// Draws run from 1 to one below the last level, so with two levels the range shrinks to the
    /// single value 1. The first win already goes past the end, from 2 to 3.
    /// </summary>
    [Fact]
    public void With_two_levels_every_draw_past_the_last_is_level_one()
    {
        using var content = BuildList(2);
        using var game = Launch(content, storedLevel: 2);
        for (int i = 0; i < 10; i++)
        {
            GameManager.Instance!.SetLevel(1);
            game.Runner.Step();
            Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        }
    }

    /// <summary>
    /// Adding 1 to int.MaxValue would wrap round to a negative level, which counts as below 1. The
    /// counter must stay put, and the scene is still drawn from 1 or 2.
    /// </summary>
    [Fact]
    public void The_level_counter_stops_at_the_largest_number_instead_of_overflowing()
    {
        using var content = BuildList(3);
        using var game = Launch(content, storedLevel: int.MaxValue);
        GameManager.Instance!.SetLevel(1);
        game.Runner.Step();
        Assert.Equal(int.MaxValue, Stored(game));
        Assert.InRange(game.Host.Scenes.ActiveBuildIndex, 1, 2);
    }

    [Fact]
    public void A_win_that_cannot_be_saved_is_saved_at_the_next_level_and_the_stored_level_is_never_lost()
    {
        using var content = BuildList(5);
        using var game = Launch(content, storedLevel: 2);
        string temporary = Path.Combine(game.DataFolder, "store.json.tmp");
        // Linux's /dev/full refuses every write with "no space left", and the store writes through
        // this temporary path, so the next save fails. The link is made after Launch, whose own
        // saves have to succeed.
        File.CreateSymbolicLink(temporary, "/dev/full");
        game.ExpectLogged("Progress cannot be saved");
        int logMark = game.Host.Log.RecentLines.Count;

        GameManager.Instance!.SetLevel(1);
        game.Runner.Step();

        // The file keeps the old 2 although the game already plays level 3: a failed save costs
        // neither the earlier progress nor the running game.
        Assert.Equal(2, Stored(game));
        Assert.Equal(3, game.Host.Scenes.ActiveBuildIndex);
        Assert.Equal("no space left on the disk", game.Host.Store.SaveProblem);
        Assert.DoesNotContain(game.Host.Log.RecentLines.Skip(logMark), l => l.StartsWith("Saved on level", StringComparison.Ordinal));

        GameManager.Instance!.SetLevel(1);
        game.Runner.Step();

        // 4 rather than 3 shows that the unsaved win was remembered and went to disk with the next
        // one. The test does not remove the link; the store has to get past it by itself.
        Assert.Equal(4, Stored(game));
        Assert.Null(game.Host.Store.SaveProblem);
    }

    [Fact]
    public void A_stored_level_below_one_plays_level_one()
    {
        using var content = BuildList(3);
        // The first frame already plays level 1 in place of -4 and leaves a warning that names the
        // value found.
        using var game = Launch(content, storedLevel: -4);
        game.ExpectLogged("is below 1");
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        Assert.Contains("warning: The stored level -4 is below 1; playing level 1", game.Host.Log.RecentLines);
    }

    [Fact]
    public void App_activation_is_reported_after_the_social_network_starts_and_on_every_resume_after_that()
    {
        using var content = BuildList(2);
        // Launch is not used here because the pause and resume must come before the first frame,
        // while the social network has not started yet.
        var game = GameTestKit.Start(content, 0);
        using var _ = game;
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Equal(0, game.Host.Social.ActivationReports);
        game.Runner.Step();
        // The start itself reports once, and the resume below adds the second; the earlier resume
        // is not made up for.
        Assert.Equal(1, game.Host.Social.ActivationReports);
        Assert.Contains("OnInitCompleteCalled IsLoggedIn='False' IsInitialized='True'", game.Host.Log.RecentLines);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Equal(2, game.Host.Social.ActivationReports);
    }

    [Fact]
    public void A_social_network_that_fails_to_start_gets_one_log_line_and_the_game_goes_on()
    {
        using var content = BuildList(2);
        using var game = Launch(content, socialFails: true);
        game.ExpectLogged("The social network failed");
        Assert.Contains("warning: The social network failed to initialise; playing on without it", game.Host.Log.RecentLines);
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        // Resuming must not report to a network that never started, so the count stays at 0.
        Assert.Equal(0, game.Host.Social.ActivationReports);
    }

    /// <summary>The copy goes before it starts, so even one left to choose a level does not reload the level.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_that_holds_its_own_manager_removes_it_when_the_persistent_one_exists(bool isCreatedOnLevel)
    {
        // The copy sits in the level scene, so it appears when the manager from the start scene
        // already exists. The flag is spelled out because C# would print True, which is not valid
        // JSON.
        using var content = new TempContent().WithScenes(StartScene,
            $$"""{ "objects": [ { "name": "Level Manager Copy", "components": [ { "type": "GameManager", "isCreatedOnLevel": {{(isCreatedOnLevel ? "true" : "false")}} } ] } ] }""");
        using var game = Launch(content);
        var persistent = GameManager.Instance!;
        game.Runner.Step(5);
        Assert.Same(persistent, GameManager.Instance);
        // One event means one level load: a copy that had acted would have sent a second.
        Assert.Single(game.AnalyticsLines());
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        Assert.DoesNotContain(game.Host.Scenes.Active.Objects, o => o.Name == "Level Manager Copy");
    }

    /// <summary>
    /// Launch runs a single frame, so all four settings must be in place by the end of it.
    /// </summary>
    [Fact]
    public void The_start_up_settles_the_display_and_switches_haptics_on()
    {
        using var content = BuildList(1);
        using var game = Launch(content);
        Assert.Equal(game.Host.Display.RefreshRate, game.Host.Display.TargetFrameRate);
        Assert.Equal(Engine.Services.Display.NeverSleep, game.Host.Display.SleepTimeout);
        Assert.True(game.Host.Haptics.IsOn);
        Assert.True(game.Host.Analytics.IsStarted);
    }
}
