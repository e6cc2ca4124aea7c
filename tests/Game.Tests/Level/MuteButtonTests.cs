/*
 * Checks the sound switch in two settings. MuteButtonTests uses a tiny canvas with one button and
 * follows a click through the audio state, the label and the saved file, across two starts of the
 * game. PressOnAButtonTests boots the shipped first level and checks that a press on its switch is
 * not also taken as a shot or as the start of the drawn path.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Services;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Level;

public class MuteButtonTests
{
    // A 200 x 100 button in the middle of the 540 x 960 screen, its label on a child.
    const string Scene = """
    { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Mute", "components": [ { "type": "ScreenRect", "size": [200, 100] }, { "type": "Button" }, { "type": "MuteButton" } ],
          "children": [ { "name": "Text", "components": [ { "type": "Label" } ] } ] } ] } ] }
    """;

    /// <summary>
    /// Half of 540 and half of 960; the button covers x 170 to 370 and y 430 to 530 around it.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    static string LabelText(Engine.Hosting.GameHost host) => host.FindComponent<Label>()!.text;

    [Fact]
    public void Each_click_switches_the_sound_shows_it_and_saves_it()
    {
        using var content = new TempContent().WithScenes(Scene);
        // The test names its own data folder so that two games can share it one after the other;
        // the random part keeps parallel runs apart.
        string data = Path.Combine(Path.GetTempPath(), "pathfire-test-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameTestKit.Start(content, 0, dataFolder: data))
            {
                game.Runner.Step();
                Assert.Equal("Sound: on", LabelText(game.Host));

                game.Runner.Click(Centre);
                Assert.True(game.Host.Audio.IsMuted);
                Assert.Equal("Sound: off", LabelText(game.Host));
                // The click that mutes makes no sound, since the sound is already off by then; the
                // click below that unmutes is heard once.
                Assert.Equal(0, game.Host.Audio.PlayCount(SoundCue.Click));
            }

            // The first game is disposed by now, so the muted state can reach this one through the
            // saved file alone.
            using (var again = GameTestKit.Start(content, 0, dataFolder: data))
            {
                again.Runner.Step();
                Assert.True(again.Host.Audio.IsMuted);
                Assert.Equal("Sound: off", LabelText(again.Host));

                again.Runner.Click(Centre);
                Assert.False(again.Host.Audio.IsMuted);
                Assert.Equal("Sound: on", LabelText(again.Host));
                Assert.Equal(1, again.Host.Audio.PlayCount(SoundCue.Click));
                // The fallback of -1 tells a saved 0 from a key that was never written.
                Assert.Equal(0, again.Host.Store.GetInt(Audio.MutedKey, -1));
            }
        }
        finally
        {
            // In the finally block so that a failed check leaves no folder behind.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_mute_button_without_a_button_beside_it_is_refused_by_name()
    {
        using var content = new TempContent().WithScenes("""{ "objects": [ { "name": "Lonely", "components": [ { "type": "MuteButton" } ] } ] }""");
        // Built without GameTestKit.Start so that booting happens inside Assert.Throws; the
        // message must name the object at fault.
        using var game = new TestGame(content.Root, GameTestKit.Types());
        var e = Assert.Throws<InvalidOperationException>(() => game.Host.BootInto(0));
        Assert.Contains("'Lonely'", e.Message);
    }
}

/// <summary>The sound switch of a shipped level (top right of the in-game screen): a press on it is the switch's alone.</summary>
public class PressOnAButtonTests
{
    /// <summary>
    /// Pixels on the 540 x 960 screen; it has to lie on the switch of the shipped level, or the
    /// tests below press empty ground.
    /// </summary>
    static readonly Vector2 SoundSwitch = new(464, 52);

    /// <summary>
    /// Boots build index 1 directly, so the start scene is never run.
    /// </summary>
    static TestGame Level1()
    {
        var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(1);
        game.Runner.Step();
        return game;
    }

    [Fact]
    public void A_click_on_the_sound_switch_during_the_run_fires_no_shot()
    {
        using var game = Level1();
        var player = RoutePlayer.ForActiveLevel(game.Host)!;
        // A RoutePlayer draws the level's path by touch, because the hero does not run until a
        // path is accepted.
        while (!player.IsFinished)
        {
            player.Drive(game.Host.Touch);
            game.Runner.Step();
        }
        game.Runner.RunUntil(() => LevelManager.Instance.LevelStage == eLevelStage.playerMoves, 10);
        game.Runner.Step(70);

        game.Runner.Press(SoundSwitch);
        game.Runner.Step(40);
        game.Runner.Release();
        game.Runner.Step();

        // The mute proves that the press did land on the switch, so the missing bullet is not due
        // to a press that missed.
        Assert.True(game.Host.Audio.IsMuted);
        Assert.Null(Player.Instance.LastBullet);
    }

    [Fact]
    public void A_stroke_that_begins_on_the_sound_switch_draws_nothing()
    {
        using var game = Level1();
        var pathCam = game.Host.FindComponent<PathCam>()!;
        // A route found for this very level, so a stroke along it is refused for where it began
        // and not for its shape.
        var route = RoutePlanner.FindRoute(game.Host.Scenes.Active, game.Host.MainCamera!, pathCam.MaskForPath, RoutePlayer.Spacing)!;

        game.Runner.Press(SoundSwitch);
        game.Runner.Step();
        foreach (var point in route)
        {
            var screen = game.Host.MainCamera!.WorldToScreenPoint(point);
            game.Runner.Move(new Vector2(screen.X, screen.Y));
            game.Runner.Step();
        }
        game.Runner.Release();
        game.Runner.Step();

        Assert.False(pathCam.IsStartPointHit);
        Assert.False(pathCam.IsPathAccepted);
        // The finger was lifted away from the switch, so this is no click either and the sound
        // stays on.
        Assert.False(game.Host.Audio.IsMuted);
    }
}
