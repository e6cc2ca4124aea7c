/*
 * Tests what the player sees on screen over the combat scene: the hearts, the shooting prompt, the
 * route progress bar and an end-screen element that slides in. Each test adds its element's JSON
 * to CombatScene.Content, starts the game and finds the components by object name. All but the
 * end-screen test then call BeginRun to leave the route-drawing stage, and let at least one frame
 * pass before asserting so that the element can react.
 */
using System.Numerics;
using Pathfire.Engine.Overlay;
using Pathfire.Game.Tests.Combat;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

/// <summary>The in-game screen's hearts and its shooting lesson, over the combat scene (three health points).</summary>
public class HeadsUpTests
{
    const string Hearts = """
        { "name": "Hearts", "components": [ { "type": "ScreenRect", "offset": [0, 88] }, { "type": "Label" }, { "type": "HealthHearts" } ] }
        """;

    /// <summary>
    /// Tests replace the text "untilLevel": 3 to set another limit, so its spelling and spacing
    /// must match their Replace calls; otherwise the 3 would stay without any error.
    /// </summary>
    const string Prompt = """
        { "name": "Prompt", "components": [ { "type": "Label", "text": "Hold to shoot" }, { "type": "Panel" }, { "type": "ShootPrompt", "untilLevel": 3 } ] }
        """;

    static Label LabelOf(TestGame game, string name) => game.Object(name).GetComponent<Label>()!;

    /// <summary>
    /// Takes a bullet from the pool, places it 3 units along X from the hero and fires it back
    /// along negative X. The 0.1 seconds run here let it arrive, so the caller can assert the hit
    /// at once; that time also counts towards any effect the hit starts.
    /// </summary>
    static void HurtTheHero(TestGame game)
    {
        var bullet = ObjectPool.Instance.GetPulledBullet();
        bullet.Placement.Position = Player.PlayerPosition() + new Vector3(3f, -0.4f, 0f);
        bullet.GetComponent<Bullet>()!.FireEnemyBullet(new Vector3(-50f, 0f, 0f));
        game.Runner.RunFor(0.1);
    }

    [Fact]
    public void The_hearts_appear_once_the_route_is_taken_and_a_hit_empties_one_and_shakes_the_row()
    {
        using var content = CombatScene.Content(extra: Hearts);
        using var game = CombatScene.Start(content);
        var hearts = game.Object("Hearts").GetComponent<HealthHearts>()!;
        Assert.False(LabelOf(game, "Hearts").Enabled);

        CombatScene.BeginRun(game);
        game.Runner.Step();
        Assert.True(LabelOf(game, "Hearts").Enabled);
        Assert.Equal("\u2665\u2665\u2665", LabelOf(game, "Hearts").text);

        HurtTheHero(game);
        // One of three health points is gone, so the last filled heart becomes an outline: the row
        // empties from the right.
        Assert.Equal("\u2665\u2665\u2661", LabelOf(game, "Hearts").text);
        Assert.NotEqual(Vector2.Zero, hearts.ShakeOffset);
        // Together with the 0.1 seconds inside HurtTheHero, the shake must end within 0.7 seconds
        // of the shot.
        game.Runner.RunFor(0.6);
        Assert.Equal(Vector2.Zero, hearts.ShakeOffset);
    }

    /// <summary>The lesson is for the player's first levels; this scene is the player's level 1.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Hold_to_shoot_shows_when_the_run_begins_on_the_first_levels_until_the_player_holds(int untilLevel, bool shown)
    {
        // The limit is inclusive: on level 1 an untilLevel of 1 still shows the lesson, and 0 does
        // not.
        using var content = CombatScene.Content(extra: Prompt.Replace("\"untilLevel\": 3", $"\"untilLevel\": {untilLevel}"));
        using var game = CombatScene.Start(content);
        var prompt = game.Object("Prompt").GetComponent<ShootPrompt>()!;
        Assert.False(prompt.IsShown);

        CombatScene.BeginRun(game);
        game.Runner.Step();
        Assert.Equal(shown, prompt.IsShown);
        Assert.Equal(shown, game.Object("Prompt").GetComponent<Panel>()!.Enabled);

        game.Runner.Press(new Vector2(270f, 300f));
        // A frame must pass between press and release, so that the game sees the pointer held.
        game.Runner.Step();
        game.Runner.Release();
        game.Runner.RunFor(0.5);
        // In the case with untilLevel 0 this also checks that holding does not bring the prompt
        // up.
        Assert.False(prompt.IsShown);
    }

    [Fact]
    public void At_the_end_of_the_path_of_a_level_asking_for_a_kill_the_prompt_says_to_shoot_an_enemy()
    {
        // An untilLevel of 0 keeps the shooting lesson away, so a prompt that shows up later comes
        // from the wait for a kill.
        using var content = CombatScene.Content(extra: [Prompt.Replace("\"untilLevel\": 3", "\"untilLevel\": 0"), CombatScene.Shooter("Guard", 8, 40)]);
        using var game = CombatScene.Start(content);
        var prompt = game.Object("Prompt").GetComponent<ShootPrompt>()!;
        LevelManager.Instance.killsToFinish = 1;
        CombatScene.BeginRun(game);
        game.Runner.Step();
        Assert.False(prompt.IsShown);

        // RunUntil gives false if the wait has not begun within 15 seconds. The step after it
        // gives the prompt a frame to react.
        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.IsWaitingForKills, 15));
        game.Runner.Step();

        Assert.True(prompt.IsShown);
        Assert.Equal("Shoot an enemy to finish", LabelOf(game, "Prompt").text);
    }

    /// <summary>
    /// Fill starts with anchorMax X at 0 and so has no width; the bar widens it by setting that
    /// anchor to the share run.
    /// </summary>
    const string ProgressBar = """
        { "name": "Progress", "components": [ { "type": "Panel" }, { "type": "RouteProgressBar" } ],
          "children": [ { "name": "Fill", "components": [ { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [0, 1] }, { "type": "Panel" } ] } ] }
        """;

    /// <summary>An enemy far off the path, so the hero keeps its speed.</summary>
    const string FarEnemy = """
        { "name": "Far", "tag": "Enemy", "layer": 14, "position": [30, 0, 60], "components": [ { "type": "CapsuleCollider", "radius": 0.4, "height": 1.8 }, { "type": "RecordingEnemy" } ] }
        """;

    /// <summary>The path runs 60 m at 6 m/s: the bar shows the share run, hidden while the route is drawn.</summary>
    [Fact]
    public void The_progress_bar_fills_with_the_share_of_the_route_run()
    {
        using var content = CombatScene.Content(extra: [ProgressBar, FarEnemy]);
        using var game = CombatScene.Start(content);
        var bar = game.Object("Progress").GetComponent<RouteProgressBar>()!;
        var fill = game.Object("Fill").GetComponent<ScreenRect>()!;
        game.Runner.Step();
        Assert.False(game.Object("Progress").GetComponent<Panel>()!.Enabled);
        Assert.Equal(0f, bar.Progress);

        CombatScene.BeginRun(game);
        game.Runner.RunFor(5);
        Assert.True(game.Object("Progress").GetComponent<Panel>()!.Enabled);
        Assert.Equal(Player.Instance.RouteProgress, bar.Progress);
        // After 5 seconds at 6 m/s the hero has run 30 of 60 m, a share of 0.5. The range allows 3
        // m, or half a second, either way.
        Assert.InRange(bar.Progress, 0.45f, 0.55f);
        Assert.Equal(bar.Progress, fill.anchorMax.X);

        Assert.True(game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.finish, 10));
        game.Runner.Step();
        Assert.Equal(1f, bar.Progress);
    }

    [Fact]
    public void An_end_screen_element_slides_and_fades_in_after_its_delay_and_rests_in_its_place()
    {
        // The element starts inactive, so the test decides when the entrance begins by activating
        // it.
        using var content = CombatScene.Content(extra: """
            { "name": "Title", "active": false, "components": [ { "type": "ScreenRect", "offset": [0, 100] }, { "type": "Label", "color": "#ffd23f" },
                { "type": "ScreenEntrance", "from": [0, -90], "delay": 0.1, "seconds": 0.4 } ] }
            """);
        using var game = CombatScene.Start(content);
        var title = game.Object("Title");
        var rect = title.GetComponent<ScreenRect>()!;
        var label = title.GetComponent<Label>()!;

        title.SetActive(true);
        // The starting place is set during activation, before a frame runs: the resting offset 100
        // plus the from value -90 gives 10. Alpha is 0 for the same reason, so the element does
        // not flash in its final place.
        Assert.Equal(10f, rect.offset.Y, 3);
        Assert.Equal(0f, label.color.A);
        game.Runner.RunFor(0.1);
        Assert.Equal(10f, rect.offset.Y, 3);
        // This reaches 0.3 seconds, which is 0.2 into a movement of 0.4, so both position and
        // alpha must be between their ends.
        game.Runner.RunFor(0.2);
        Assert.InRange(rect.offset.Y, 10.5f, 115f); // on its way, perhaps a little past its place
        Assert.InRange(label.color.A, 0.2f, 0.9f);
        // By now 0.6 seconds have passed, more than the delay of 0.1 plus the 0.4 of movement.
        game.Runner.RunFor(0.3);

        Assert.Equal(100f, rect.offset.Y, 3);
        Assert.Equal(1f, label.color.A, 3);
    }
}
