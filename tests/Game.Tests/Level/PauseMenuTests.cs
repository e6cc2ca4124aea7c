/*
 * Checks the pause menu, which lives outside the scene: it is built on a GameHost, and the window
 * is reached through three callbacks. Launch brings a level up and makes the menu; tests then
 * drive it by Press for keys or Pointer for the mouse, and read Chosen, TextOf or the drawn
 * overlay. Pointer compares calls with one another, so the order of moves, presses and releases
 * matters. Opening pauses the host, and the game behind can still be stepped while its clock
 * stands. The last test records a session and replays it into a second game.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Services;
using Pathfire.Testing;
using Item = Pathfire.Game.PauseMenu.Item;
using Key = Pathfire.Game.PauseMenu.Key;

namespace Pathfire.Game.Tests.Level;

public class PauseMenuTests
{
    const string StartScene = """{ "objects": [ { "name": "Game Manager", "components": [ { "type": "GameManager" } ] } ] }""";

    // A sound switch filling the middle of the screen, behind the menu.
    const string LevelWithSwitch = """
    { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
        { "name": "Mute", "components": [ { "type": "ScreenRect", "size": [540, 960] }, { "type": "Button" }, { "type": "MuteButton" } ],
          "children": [ { "name": "Text", "components": [ { "type": "Label" } ] } ] } ] } ] }
    """;

    /// <summary>
    /// Plays the window for the menu's callbacks: the flag is what the menu shows and toggles, the
    /// counter tells how often it asked to quit.
    /// </summary>
    sealed class Window
    {
        public bool FullScreen;
        public int Quits;
    }

    /// <summary>
    /// The two frames take the game from the start scene into the level before the menu is made.
    /// The caller must dispose the returned game.
    /// </summary>
    static (TestGame Game, PauseMenu Menu, Window Window) Launch(TempContent content)
    {
        var game = GameTestKit.Start(content, 0);
        game.Runner.Step(2);
        var window = new Window();
        var menu = new PauseMenu(game.Host, () => window.FullScreen, () => window.FullScreen = !window.FullScreen, () => window.Quits++);
        return (game, menu, window);
    }

    /// <summary>
    /// The start scene takes index 0, so the level with the switch is build index 1.
    /// </summary>
    static TempContent Content() => new TempContent().WithScenes(StartScene, LevelWithSwitch);

    /// <summary>
    /// The hint is the last thing the menu draws, so the last element's text is the hint on show.
    /// Something drawn after it would break this.
    /// </summary>
    static string LastText(PauseMenu menu)
    {
        var overlay = new DrawBuffer<OverlayElement>();
        menu.AppendTo(overlay, 540, 960);
        return overlay.Items[^1].Text;
    }

    /// <summary>
    /// Down wraps from the last item to the first, so the loop reaches any item from any choice.
    /// The menu must be open: keys do nothing while it is closed, and the loop would not end.
    /// </summary>
    static void Choose(PauseMenu menu, Item item)
    {
        while (menu.Chosen != item) menu.Press(Key.Down);
        menu.Press(Key.Choose);
    }

    [Fact]
    public void Opening_freezes_the_game_and_esc_again_resumes_it()
    {
        using var content = Content();
        var (game, menu, _) = Launch(content);
        using var _game = game;
        menu.Open();
        Assert.True(menu.IsOpen && game.Host.IsPaused);
        Assert.Equal(Item.Resume, menu.Chosen);
        float frozen = game.Host.Clock.Time;
        // Thirty frames are stepped, yet the clock must not advance at all.
        game.Runner.Step(30);
        Assert.Equal(frozen, game.Host.Clock.Time);

        menu.Press(Key.Back);
        Assert.False(menu.IsOpen || game.Host.IsPaused);
        game.Runner.Step();
        Assert.True(game.Host.Clock.Time > frozen);
    }

    [Fact]
    public void Restart_plays_the_level_again_through_the_retry_path_with_its_event()
    {
        using var content = Content();
        var (game, menu, _) = Launch(content);
        using var _game = game;
        // Restarting keeps build index 1, so only a different scene object tells a reload from no
        // change.
        var before = game.Host.Scenes.Active;
        menu.Open();
        Choose(menu, Item.Restart);
        Assert.False(menu.IsOpen);
        game.Runner.Step();
        Assert.NotSame(before, game.Host.Scenes.Active);
        Assert.Equal(1, game.Host.Scenes.ActiveBuildIndex);
        Assert.EndsWith("\"progression01\":\"Level_number_1\",\"progression02\":\"Scene_Name_Scene1\",\"progression03\":\"Level_Reload\"}", game.AnalyticsLines()[^1]);
        // Two keys were pressed, Down and then Choose, and a single click sound was played.
        Assert.Equal(1, game.Host.Audio.PlayCount(SoundCue.Click));
    }

    [Fact]
    public void Sound_full_screen_smooth_edges_and_quit_act_and_all_but_quit_keep_the_menu_open_with_new_texts()
    {
        using var content = Content();
        var (game, menu, window) = Launch(content);
        using var _game = game;
        menu.Open();
        Assert.Equal("Sound: on", menu.TextOf(Item.Sound));
        Choose(menu, Item.Sound);
        Assert.True(game.Host.Audio.IsMuted);
        Assert.Equal(1, game.Host.Store.GetInt(Audio.MutedKey));
        Assert.Equal("Sound: off", menu.TextOf(Item.Sound));
        // The game's own switch, seen behind the menu, shows the choice while the game is still paused.
        game.Runner.Step();
        Assert.Equal("Sound: off", game.Host.FindComponent<Engine.Overlay.Label>()!.text);

        Assert.Equal("Full screen: off", menu.TextOf(Item.FullScreen));
        Choose(menu, Item.FullScreen);
        Assert.True(window.FullScreen);
        Assert.Equal("Full screen: on", menu.TextOf(Item.FullScreen));
        Assert.True(menu.IsOpen);

        // The choice is kept for the next start, and the hint says so while it differs from the window's.
        Assert.Equal("Smooth edges: on", menu.TextOf(Item.SmoothEdges));
        // The choice has three states: null until the player has chosen, then false or true.
        Assert.Null(EdgeSmoothing.Choice(game.Host.Store));
        Choose(menu, Item.SmoothEdges);
        // The display keeps its smooth edges although the choice is now off; the two differ until
        // the next start, which is why the other hint appears.
        Assert.True(game.Host.Display.SmoothEdges);
        // Reads the file through a new store, so the choice has been saved and is not merely held
        // in memory. A null would fail this check too.
        Assert.False(EdgeSmoothing.Choice(new KeyValueStore(game.Host.Store.FilePath, game.Host.Log)));
        Assert.Equal("Smooth edges: off", menu.TextOf(Item.SmoothEdges));
        Assert.Equal(PauseMenu.SmoothEdgesHint, LastText(menu));
        Choose(menu, Item.SmoothEdges);
        Assert.True(EdgeSmoothing.Choice(game.Host.Store));
        // Choosing again brings the choice back in line with the window, so the plain hint
        // returns.
        Assert.Equal(PauseMenu.Hint, LastText(menu));
        Assert.True(menu.IsOpen);

        Choose(menu, Item.Quit);
        Assert.Equal(1, window.Quits);

        // The game's own switch shows what the menu chose.
        menu.Press(Key.Back);
        game.Runner.Step();
        Assert.Equal("Sound: off", game.Host.FindComponent<Engine.Overlay.Label>()!.text);
    }

    [Fact]
    public void The_choice_wraps_round_both_ways_and_keys_do_nothing_while_closed()
    {
        using var content = Content();
        var (game, menu, window) = Launch(content);
        using var _game = game;
        // Sent before Open, so it must neither open the menu nor act on an item.
        menu.Press(Key.Choose);
        Assert.False(menu.IsOpen);
        menu.Open();
        // Resume is first and Quit is last, so Up from Resume lands on Quit and Down leads back.
        menu.Press(Key.Up);
        Assert.Equal(Item.Quit, menu.Chosen);
        menu.Press(Key.Down);
        Assert.Equal(Item.Resume, menu.Chosen);
        // Moving onto Quit is not choosing it.
        Assert.Equal(0, window.Quits);
    }

    /// <summary>The centre of an item in pixels of a picture of the given size.</summary>
    static Vector2 Centre(Item item, int width, int height)
    {
        // RectOf answers in canvas units; CanvasScale turns them into pixels of this picture,
        // including any offset of the canvas.
        var rect = new CanvasScale(width, height).ToScreen(PauseMenu.RectOf(item));
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>
    /// 576 x 1024 has the same 9:16 shape as 540 x 960, enlarged by about 1.07. At 400 x 960 the
    /// width is what limits the canvas, so an item's position is shifted as well as scaled.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(576, 1024)] // the full-screen picture on a 1280 x 1024 screen
    [InlineData(400, 960)]  // narrower than portrait: the canvas sits in the middle
    public void A_click_on_an_item_takes_that_item_at_every_picture_size(int width, int height)
    {
        using var content = Content();
        var (game, menu, window) = Launch(content);
        using var _game = game;
        menu.Open();
        // The first call after opening sets where the pointer rests; without it the next call
        // would be taken as that resting place and choose nothing.
        menu.Pointer(Vector2.Zero, held: false, width, height);
        var at = Centre(Item.FullScreen, width, height);
        menu.Pointer(at, held: false, width, height);
        Assert.Equal(Item.FullScreen, menu.Chosen);
        // A click is two calls: held on the item, then not held on the same item.
        menu.Pointer(at, held: true, width, height);
        menu.Pointer(at, held: false, width, height);
        Assert.True(window.FullScreen);
    }

    [Fact]
    public void A_pointer_resting_on_an_item_as_the_menu_opens_does_not_choose_it_until_it_moves()
    {
        using var content = Content();
        var (game, menu, _) = Launch(content);
        using var _game = game;
        var quit = Centre(Item.Quit, 540, 960);
        menu.Open();
        // The first call notes the resting place and the second, at the same spot, is no movement,
        // so Resume stays chosen. One pixel further, the pointer takes the item under it.
        menu.Pointer(quit, held: false, 540, 960);
        menu.Pointer(quit, held: false, 540, 960);
        Assert.Equal(Item.Resume, menu.Chosen);
        menu.Pointer(quit + Vector2.One, held: false, 540, 960);
        Assert.Equal(Item.Quit, menu.Chosen);
    }

    /// <summary>
    /// Three near misses run one after another on the same open menu. Any of them taken as a click
    /// would raise the quit count or close the menu.
    /// </summary>
    [Fact]
    public void Only_a_press_and_release_on_one_item_after_opening_is_a_click()
    {
        using var content = Content();
        var (game, menu, window) = Launch(content);
        using var _game = game;
        var quit = Centre(Item.Quit, 540, 960);
        var resume = Centre(Item.Resume, 540, 960);
        menu.Open();
        // Held as the menu opened, released on Quit.
        menu.Pointer(quit, held: true, 540, 960);
        menu.Pointer(quit, held: false, 540, 960);
        // Pressed on Resume, dragged off to Quit and released there.
        menu.Pointer(resume, held: true, 540, 960);
        menu.Pointer(quit, held: false, 540, 960);
        // Pressed and released between the items.
        var gap = new Vector2(270f, PauseMenu.RectOf(Item.Quit).Y - 6f);
        menu.Pointer(gap, held: true, 540, 960);
        menu.Pointer(gap, held: false, 540, 960);
        Assert.Equal(0, window.Quits);
        // Still open, so the press on Resume that was dragged away did not resume the game.
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void A_click_behind_the_open_menu_reaches_nothing_in_the_game()
    {
        using var content = Content();
        var (game, menu, _) = Launch(content);
        using var _game = game;
        menu.Open();
        // The switch fills the whole 540 x 960 screen, so any click let through would mute the
        // sound.
        game.Runner.Click(new Vector2(270f, 200f));
        // Sent to the game and not to the menu, so even a click where the Sound item is drawn
        // changes nothing.
        game.Runner.Click(Centre(Item.Sound, 540, 960));
        Assert.False(game.Host.Audio.IsMuted);

        menu.Press(Key.Back);
        // The same point as before does mute once the menu is closed, which shows that the open
        // menu was what held the click back.
        game.Runner.Click(new Vector2(270f, 200f));
        Assert.True(game.Host.Audio.IsMuted);
    }

    [Fact]
    public void The_open_menu_dims_the_whole_picture_and_shows_its_items_with_the_choice_marked()
    {
        using var content = Content();
        var (game, menu, _) = Launch(content);
        using var _game = game;
        var overlay = new DrawBuffer<OverlayElement>();
        // A closed menu adds nothing to the overlay.
        menu.AppendTo(overlay, 576, 1024);
        Assert.Equal(0, overlay.Count);

        menu.Open();
        // Moves the choice to Restart, the second item, so that the marked panel is not simply the
        // first.
        menu.Press(Key.Down);
        menu.AppendTo(overlay, 576, 1024);
        var items = overlay.Items.ToArray();
        // The shade is measured in pixels of the picture, 576 x 1024, and not in canvas units, so
        // no edge is left bright.
        Assert.Equal(new OverlayRect(0f, 0f, 576f, 1024f), items[0].Rect);
        string[] texts = [.. items.Where(e => e.Kind == OverlayElementKind.Text).Select(e => e.Text)];
        Assert.Equal([PauseMenu.Title, "Resume", "Restart level", "Sound: on", "<  Master 100 %  >", "<  Music 100 %  >", "<  Effects 100 %  >", "Full screen: off", "Smooth edges: on", "Quit", PauseMenu.Hint], texts);
        var panels = items.Where(e => e.Kind == OverlayElementKind.Panel).ToArray();
        // shade, panel, then one panel per item: the chosen one stands out.
        Assert.NotEqual(panels[2].Color, panels[3].Color);
        Assert.Equal(panels[2].Color, panels[4].Color);
    }

    /// <summary>A volume row, what is done to it, and the volume it then has (it starts at 100 %).</summary>
    public static readonly TheoryData<Item, string, int> VolumeTurns = new()
    {
        { Item.MasterVolume, "left left", 80 },
        { Item.MusicVolume, "left right left", 90 },
        { Item.EffectsVolume, "right", 100 },
        { Item.MusicVolume, "click-left click-left click-left", 70 },
        { Item.EffectsVolume, "left click-right", 100 },
        { Item.MasterVolume, "left left enter", 90 },
    };

    /// <summary>
    /// A turn is 10 points and stops at 100: "left right left" goes 90, 100, 90, and "right" from
    /// 100 stays there. Enter turns up, so "left left enter" goes 90, 80, 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(VolumeTurns))]
    public void A_volume_row_is_turned_by_the_arrows_by_a_click_on_either_half_and_by_enter(Item row, string actions, int volume)
    {
        using var content = Content();
        var (game, menu, _) = Launch(content);
        using var _game = game;
        menu.Open();
        // Settles the pointer's resting place in a corner before the rows are clicked.
        menu.Pointer(Vector2.Zero, held: false, 540, 960);
        while (menu.Chosen != row) menu.Press(Key.Down);
        var rect = new CanvasScale(540, 960).ToScreen(PauseMenu.RectOf(row));
        foreach (string action in actions.Split(' '))
        {
            switch (action)
            {
                case "left": menu.Press(Key.Left); break;
                case "right": menu.Press(Key.Right); break;
                case "enter": menu.Press(Key.Choose); break;
                default:
                    // Twenty pixels inside the left or right end of the row, so well within the
                    // half that is meant.
                    var at = new Vector2(action == "click-left" ? rect.X + 20f : rect.X + rect.Width - 20f, rect.Y + rect.Height / 2f);
                    menu.Pointer(at, held: true, 540, 960);
                    menu.Pointer(at, held: false, 540, 960);
                    break;
            }
        }

        var control = row switch { Item.MasterVolume => VolumeControl.Master, Item.MusicVolume => VolumeControl.Music, _ => VolumeControl.Effects };
        Assert.Equal(volume, game.Host.Audio.Volume(control));
        // A new store on the same file shows that the volume has been saved and not just applied.
        Assert.Equal(volume, new KeyValueStore(game.Host.Store.FilePath, game.Host.Log).GetInt(Audio.KeyOf(control), 100));
        Assert.Equal($"<  {control} {volume} %  >", menu.TextOf(row));
        // The menu stays open, and the arrows on a row that is not a volume change nothing.
        while (menu.Chosen != Item.Resume) menu.Press(Key.Up);
        // Left on Resume must neither close the menu nor reach the volume that was turned last.
        menu.Press(Key.Left);
        Assert.True(menu.IsOpen);
        Assert.Equal(volume, game.Host.Audio.Volume(control));
    }

    /// <summary>What the menu does to the game (a volume turned, the sound switched, the level restarted) is in a recording, and a replay does it too.</summary>
    [Fact]
    public void What_the_menu_does_is_recorded_and_a_replay_does_it_again()
    {
        using var content = Content();
        string recorded;
        Engine.Hosting.Replay replay;
        using (var game = GameTestKit.Start(content, 0))
        {
            var file = new MemoryStream();
            // Attached before the first frame, so the recording covers the game from its start at
            // build index 0.
            using var recorder = new Engine.Hosting.ReplayRecorder(game.Host, file, 0);
            var menu = new PauseMenu(game.Host, () => false, () => { }, () => { });
            game.Runner.Step(5);
            menu.Open();
            // Three times Down from Resume passes Restart and Sound and lands on Master volume;
            // Left then takes it from 100 to 90.
            menu.Press(Key.Down);
            menu.Press(Key.Down);
            menu.Press(Key.Down);
            menu.Press(Key.Left);
            // Sound lies above the volume rows, so Choose goes down past Quit and wraps round;
            // passing over Quit does not trigger it.
            Choose(menu, Item.Sound);
            Choose(menu, Item.SmoothEdges);
            Choose(menu, Item.Restart);
            game.Runner.Step(5);
            recorded = StateDigest.Line(game.Host);
            // The digest closes the recording, so it must be taken first, and the stream is read
            // back after that.
            recorder.Finish(recorded);
            replay = Engine.Hosting.Replay.Read(new MemoryStream(file.ToArray()), "run");
            Assert.Contains("master volume=90 muted=1", recorded);
            Assert.Contains("smooth edges=0", recorded);
        }

        using var again = new TestGame(content.Root, GameTestKit.Types());
        // Replayed where the window has no smooth edges (a software renderer), unlike the recording's.
        again.Host.Display.SmoothEdges = false;
        // This menu is never opened by keys: the player below hands it the recorded codes, and
        // Replay carries them out on the second game.
        var replayMenu = new PauseMenu(again.Host, () => false, () => { }, () => { });
        replay.Boot(again.Host);
        new Engine.Hosting.ReplayPlayer(again.Host, replay).PlayToEnd(code => replayMenu.Replay(code));

        // Equal digests mean that volume, mute, the choice of edges and the reloaded level all
        // came out the same, although this display differs from the recorded one.
        Assert.Equal(recorded, StateDigest.Line(again.Host));
        // The restart must come from the recording exactly once, with its event.
        Assert.Single(again.AnalyticsLines(), l => l.Contains("Level_Reload", StringComparison.Ordinal));
    }
}
