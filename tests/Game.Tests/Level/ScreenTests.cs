/*
 * Runs the overlay of a level in headless games and checks what its win, lose, damage, hint and
 * level number parts do. Tests write small scenes to temporary content and start them either
 * through a start scene that holds the GameManager or straight in a level without one. They then
 * act through CanvasController.Instance, a raised route event or a click, and read the result from
 * the active scene, the objects' active state, the analytics lines and the store file. The level
 * has to be loaded before the controller is fetched, because the controller lives in the level's
 * own scene.
 */
using System.Numerics;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

public class ScreenTests
{
    const string StartScene = """{ "objects": [ { "name": "Game Manager", "components": [ { "type": "GameManager" } ] } ] }""";

    /// <summary>The overlay of a level: win and lose screens with their buttons (hidden), the in-game screen with the level number and the hint, the damage overlay (hidden).</summary>
    const string LevelScene = """
    { "objects": [
      { "name": "Canvas", "components": [ { "type": "Canvas" },
          { "type": "CanvasController", "firstStageObjects": ["Canvas/In Game/Hint"], "damageEffectObject": "Canvas/Damage" } ],
        "children": [
          { "name": "Win", "active": false, "children": [
              { "name": "Next", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.75], "anchorMax": [0.5, 0.75], "size": [300, 90] },
                  { "type": "Button" }, { "type": "NextLevelButton" } ] } ] },
          { "name": "Lose", "active": false, "children": [
              { "name": "Retry", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.75], "anchorMax": [0.5, 0.75], "size": [300, 90] },
                  { "type": "Button" }, { "type": "RetryButton" } ] } ] },
          { "name": "In Game", "children": [
              { "name": "Level Number", "components": [ { "type": "Label" }, { "type": "LevelNumberLabel" } ] },
              { "name": "Hint" } ] },
          { "name": "Damage", "active": false, "components": [ { "type": "Panel", "color": "#ff000060" } ] } ] }
    ] }
    """;

    /// <summary>Where the buttons sit: the point three quarters down the middle of the 540 × 960 screen.</summary>
    static readonly Vector2 ButtonCentre = new(270f, 720f);

    /// <summary>
    /// Build index 0 is the start scene, and 1 and 2 are the same level text, so only the build
    /// index or the scene object tells the two levels apart.
    /// </summary>
    static TempContent WithManager() => new TempContent().WithScenes(StartScene, LevelScene, LevelScene);

    /// <summary>
    /// Without the start scene the levels move down to build indices 0 and 1, and neither holds a
    /// GameManager.
    /// </summary>
    static TempContent LevelsOnly() => new TempContent().WithScenes(LevelScene, LevelScene);

    /// <summary>Plays from the start scene, which loads the stored level (1 on a first run).</summary>
    static TestGame Launch(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Runner.Step(2);
        return game;
    }

    /// <summary>
    /// Opens a second store on the file in the data folder, so it sees what was saved to disk and
    /// not what the game merely holds in memory. Null means the key was never written, which
    /// differs from a stored level 1.
    /// </summary>
    static int? Stored(TestGame game) =>
        new Engine.Services.KeyValueStore(System.IO.Path.Combine(game.DataFolder, "store.json"), game.Host.Log) is var store && store.HasKey(GameManager.LevelKey)
            ? store.GetInt(GameManager.LevelKey) : null;

    /// <summary>
    /// An object counts as inactive when a parent is switched off, even if its own flag is on.
    /// </summary>
    static bool Active(TestGame game, string name) => game.Object(name).ActiveInHierarchy;

    [Fact]
    public void The_next_level_button_of_a_shown_win_screen_loads_the_next_level_and_saves_it()
    {
        using var content = WithManager();
        using var game = Launch(content);
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);

        CanvasController.Instance!.EnableWinScreen();
        Assert.False(Active(game, "In Game"));
        // Next and Retry share one rectangle, so the shown screen decides which gets the click.
        // The anchor (0.5, 0.75) of 540 × 960 gives (270, 720). No step follows, so Click itself
        // must run the frames that load the scene.
        game.Runner.Click(ButtonCentre);

        Assert.Equal(2, game.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(2, Stored(game));
        // Only the end of the newest line is compared, closing brace included, so fields before
        // the progression may vary but nothing may follow it.
        Assert.EndsWith("\"progression01\":\"Level_number_2\",\"progression02\":\"Scene_Name_Scene2\",\"progression03\":\"Level_Progress\"}", game.AnalyticsLines()[^1]);
    }

    [Fact]
    public void The_retry_button_of_a_shown_lose_screen_reloads_the_level_through_the_game_manager()
    {
        using var content = WithManager();
        using var game = Launch(content);
        var played = game.Host.Scenes.Active;

        CanvasController.Instance!.EnableLoseScreen();
        game.Runner.Click(ButtonCentre);

        // A reload keeps build index 1, so only a different scene object proves that the level was
        // loaded again.
        Assert.NotSame(played, game.Host.Scenes.Active);
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(1, Stored(game));
        Assert.EndsWith("\"progression03\":\"Level_Reload\"}", game.AnalyticsLines()[^1]);
    }

    [Fact]
    public void Without_a_game_manager_retry_reloads_the_level_by_itself_with_no_event_and_no_saved_progress()
    {
        using var content = LevelsOnly();
        // Opening index 1 directly means that no manager has ever been created in this game.
        using var game = GameTestKit.Start(content, 1);
        game.Runner.Step();
        var played = game.Host.Scenes.Active;

        CanvasController.Instance!.EnableLoseScreen();
        game.Runner.Click(ButtonCentre);

        Assert.NotSame(played, game.Host.Scenes.Active);
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        Assert.True(Active(game, "In Game"));
        Assert.Empty(game.AnalyticsLines());
        // With a manager the same click leaves 1 in the store; here the key must be missing
        // altogether.
        Assert.Null(Stored(game));
    }

    [Fact]
    public void Without_a_game_manager_the_next_level_button_does_nothing()
    {
        using var content = LevelsOnly();
        using var game = GameTestKit.Start(content, 1);
        game.Runner.Step();
        var played = game.Host.Scenes.Active;

        CanvasController.Instance!.EnableWinScreen();
        game.Runner.Click(ButtonCentre);

        // The same scene object rules out a reload as well as a move to another level.
        Assert.Same(played, game.Host.Scenes.Active);
        Assert.Empty(game.AnalyticsLines());
    }

    [Fact]
    public void Two_hits_three_tenths_apart_flash_the_damage_overlay_for_half_a_second()
    {
        using var content = WithManager();
        using var game = Launch(content);
        var canvas = CanvasController.Instance!;

        canvas.ShowDamageEffect();
        Assert.True(Active(game, "Damage"));
        // At 60 frames a second 18 steps are 0.3 s. The 11 after the second hit make 29, and one
        // more makes 30, or 0.5 s from the first hit: the second hit does not prolong the flash.
        game.Runner.Step(18);
        canvas.ShowDamageEffect();
        game.Runner.Step(11);
        Assert.True(Active(game, "Damage"));
        game.Runner.Step();
        Assert.False(Active(game, "Damage"));
        // Runs past frame 48, where half a second counted from the second hit would end, to show
        // that nothing brings the overlay back.
        game.Runner.Step(30);
        Assert.False(Active(game, "Damage"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_accepted_route_hides_the_hint_only_while_the_controller_is_enabled(bool enabled, bool hintStays)
    {
        using var content = WithManager();
        using var game = Launch(content);
        // The hint is hidden by the controller in answer to the route event, so switching the
        // controller off must leave the hint showing.
        CanvasController.Instance!.Enabled = enabled;

        PathCam.RaisePathCreated();

        Assert.Equal(hintStays, Active(game, "Hint"));
        // The number is not among the scene's firstStageObjects, and its staying active shows that
        // the hint was hidden alone, not with their common parent.
        Assert.True(Active(game, "Level Number"));
    }

    /// <summary>
    /// Two levels: the stored number shows while it names the scene played, and past the last level, where a scene is
    /// drawn at random; a level opened by itself (the store still at 1) shows its build index.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "LEVEL 2")]
    [InlineData(2, 0, "LEVEL 3")]
    [InlineData(11, 0, "LEVEL 12")]
    [InlineData(null, 2, "LEVEL 2")]
    public void The_level_number_is_the_players_level(int? storedBefore, int openedAlone, string shown)
    {
        using var content = WithManager();
        // Zero for openedAlone means the start scene, so it also marks the rows that go through
        // the manager.
        using var game = openedAlone > 0 ? GameTestKit.Start(content, openedAlone) : GameTestKit.Start(content, 0);
        if (storedBefore is int level)
        {
            // Written before the first explicit step, so that the level is in the store when the
            // frames that load it run.
            game.Host.Store.SetInt(GameManager.LevelKey, level);
            game.Host.Store.Save();
        }
        game.Runner.Step(2);
        if (openedAlone == 0)
        {
            // SetLevel(1) moves the player one level on from the stored one, so 11 becomes 12
            // although only two level scenes exist. A level opened alone has no manager to ask and
            // skips this.
            GameManager.Instance!.SetLevel(1);
            game.Runner.Step(2);
        }

        Assert.Equal(shown, game.Object("Level Number").GetComponent<Engine.Overlay.Label>()!.text);
    }
}
