using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// The menu over a paused game: Resume, Restart level, Sound on/off, the master, music and effects volumes, Full screen
/// on/off, Smooth edges on/off and Quit. Opening it pauses the host, so nothing behind it moves or takes a click; it is open exactly while
/// the host is paused. The pointer works it as a button is worked (press and release on one item; hovering chooses), the
/// keys by moving the choice up and down and taking it; going back resumes. A volume goes down and up by
/// <see cref="VolumeStep"/> % with the left and right keys, or a click on the left or right half of its row; taking it
/// turns it up.
/// </summary>
public sealed class PauseMenu
{
    public enum Item { Resume, Restart, Sound, MasterVolume, MusicVolume, EffectsVolume, FullScreen, SmoothEdges, Quit }

    public enum Key { Up, Down, Left, Right, Choose, Back }

    public const string Title = "PAUSED";
    public const string Hint = "Esc resumes  ·  arrows and Enter choose and set";
    public const string SmoothEdgesHint = "Smooth edges change at the next start";
    public const int VolumeStep = 10;

    // What the menu does to the game goes into a recording as a key code above the keyboard's, so that a replay does it too.
    const int RecordedTake = 1000, RecordedTurnDown = 1100, RecordedTurnUp = 1200;

    // The layout, on the overlay's portrait reference canvas.
    static readonly OverlayRect PanelRect = new(70f, 150f, 400f, 680f);
    static readonly OverlayRect TitleRect = new(70f, 162f, 400f, 76f);
    // The hint at its size measures about 370 of these units: the panel is wide enough to hold it.
    static readonly OverlayRect HintRect = new(70f, 788f, 400f, 30f);
    const float ItemLeft = 120f, ItemTop = 248f, ItemWidth = 300f, ItemHeight = 50f, ItemPitch = 59f;

    static readonly Rgba Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba PanelColour = Rgba.FromBytes(24, 32, 50, 240);
    static readonly Rgba ItemColour = Rgba.FromBytes(52, 70, 104);
    static readonly Rgba ChosenColour = Rgba.FromBytes(255, 176, 46);
    static readonly Rgba ChosenText = Rgba.FromBytes(24, 24, 32);
    static readonly Rgba HintColour = Rgba.FromBytes(170, 182, 204);

    static readonly int ItemCount = Enum.GetValues<Item>().Length;

    // Each volume row's text at every level, made once, so that the open menu makes no strings frame by frame.
    static readonly string[][] VolumeTexts = [.. new[] { "Master", "Effects", "Music" }.Select(name =>
        Enumerable.Range(0, Audio.FullVolume + 1).Select(percent => $"<  {name} {percent} %  >").ToArray())];

    readonly GameHost host;
    readonly Func<bool> isFullScreen;
    readonly Action toggleFullScreen;
    readonly Action quit;
    Item? armed;
    bool wasHeld;
    Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <param name="isFullScreen">Whether the window is full screen now, for the item's text.</param>
    /// <param name="toggleFullScreen">Switches the window's full screen.</param>
    /// <param name="quit">Ends the game; the caller saves.</param>
    public PauseMenu(GameHost host, Func<bool> isFullScreen, Action toggleFullScreen, Action quit)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.isFullScreen = isFullScreen ?? throw new ArgumentNullException(nameof(isFullScreen));
        this.toggleFullScreen = toggleFullScreen ?? throw new ArgumentNullException(nameof(toggleFullScreen));
        this.quit = quit ?? throw new ArgumentNullException(nameof(quit));
    }

    public bool IsOpen => host.IsPaused;

    /// <summary>The item Enter takes; Resume each time the menu opens.</summary>
    public Item Chosen { get; private set; }

    /// <summary>Pauses the game and shows the menu; a button held as it opens is not a click on it.</summary>
    public void Open()
    {
        if (IsOpen) return;
        host.SetPaused(true);
        Chosen = Item.Resume;
        armed = null;
        wasHeld = true;
        lastPointer = new Vector2(float.NaN, float.NaN);
    }

    public void Press(Key key)
    {
        if (!IsOpen) return;
        switch (key)
        {
            case Key.Up: Chosen = (Item)(((int)Chosen + ItemCount - 1) % ItemCount); break;
            case Key.Down: Chosen = (Item)(((int)Chosen + 1) % ItemCount); break;
            case Key.Left: Turn(Chosen, -VolumeStep); break;
            case Key.Right: Turn(Chosen, VolumeStep); break;
            case Key.Choose: Take(Chosen); break;
            case Key.Back: Take(Item.Resume); break;
        }
    }

    /// <summary>The pointer this frame, in pixels of a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public void Pointer(Vector2 position, bool held, int width, int height)
    {
        if (!IsOpen) return;
        var reference = new CanvasScale(width, height).ToReference(position);
        var hovered = ItemAt(reference);
        // Only a pointer that moves while the menu is open chooses by hovering; one resting where it was leaves the keys' choice.
        if (!float.IsNaN(lastPointer.X) && position != lastPointer && hovered is Item over) Chosen = over;
        lastPointer = position;
        if (held && !wasHeld) armed = hovered;
        else if (!held && wasHeld)
        {
            var clicked = armed;
            armed = null;
            if (clicked != null && clicked == hovered)
            {
                var rect = RectOf(clicked.Value);
                if (VolumeOf(clicked.Value) != null) Turn(clicked.Value, reference.X < rect.X + rect.Width / 2f ? -VolumeStep : VolumeStep);
                else Take(clicked.Value);
            }
        }
        wasHeld = held;
    }

    public void Take(Item item)
    {
        if (!IsOpen) return;
        if (item is not (Item.FullScreen or Item.SmoothEdges or Item.Quit)) host.Recorder?.Key(RecordedTake + (int)item);
        switch (item)
        {
            case Item.Resume:
                host.SetPaused(false);
                host.Audio.Play(SoundCue.Click);
                break;
            case Item.Restart:
                host.SetPaused(false);
                RetryButton.Restart(host);
                break;
            case Item.Sound:
                host.Audio.SetMuted(!host.Audio.IsMuted);
                // Heard only when the sound has just come back on.
                host.Audio.Play(SoundCue.Click);
                break;
            case Item.FullScreen:
                toggleFullScreen();
                host.Audio.Play(SoundCue.Click);
                break;
            case Item.SmoothEdges:
                ChooseSmoothEdges(!EdgeSmoothing.Wanted(host.Store, host.Display));
                break;
            case Item.Quit:
                quit();
                break;
            default:
                Turn(item, VolumeStep);
                break;
        }
    }

    /// <summary>Turns a volume item's volume by <paramref name="percent"/> (held to 0 to 100) and clicks at the new level; other items are left alone.</summary>
    void Turn(Item item, int percent)
    {
        if (VolumeOf(item) is not VolumeControl control) return;
        host.Recorder?.Key((percent < 0 ? RecordedTurnDown : RecordedTurnUp) + (int)item);
        host.Audio.SetVolume(control, host.Audio.Volume(control) + percent);
        host.Audio.Play(SoundCue.Click);
    }

    /// <summary>
    /// Stores the smooth-edges choice; recorded as the value chosen, since a replay's window (or none) may start with
    /// other edges than the recording's.
    /// </summary>
    void ChooseSmoothEdges(bool on)
    {
        host.Recorder?.Key((on ? RecordedTurnUp : RecordedTurnDown) + (int)Item.SmoothEdges);
        EdgeSmoothing.Choose(host.Store, on);
        host.Audio.Play(SoundCue.Click);
    }

    /// <summary>Does again what a recorded key code says the menu did; false when the code is not the menu's.</summary>
    public bool Replay(int code)
    {
        int item = code % 100;
        if (code < RecordedTake || code >= RecordedTurnUp + 100 || item >= ItemCount) return false;
        // The recording holds the pause that opened the menu just before; a replay may have it closed already.
        host.SetPaused(true);
        if (code < RecordedTurnDown) Take((Item)item);
        else if ((Item)item == Item.SmoothEdges) ChooseSmoothEdges(code >= RecordedTurnUp);
        else Turn((Item)item, code < RecordedTurnUp ? -VolumeStep : VolumeStep);
        return true;
    }

    static VolumeControl? VolumeOf(Item item) => item switch
    {
        Item.MasterVolume => VolumeControl.Master,
        Item.MusicVolume => VolumeControl.Music,
        Item.EffectsVolume => VolumeControl.Effects,
        _ => null,
    };

    public string TextOf(Item item) => item switch
    {
        Item.Resume => "Resume",
        Item.Restart => "Restart level",
        Item.Sound => host.Audio.IsMuted ? "Sound: off" : "Sound: on",
        Item.MasterVolume or Item.MusicVolume or Item.EffectsVolume => VolumeTexts[(int)VolumeOf(item)!.Value][host.Audio.Volume(VolumeOf(item)!.Value)],
        Item.FullScreen => isFullScreen() ? "Full screen: on" : "Full screen: off",
        Item.SmoothEdges => EdgeSmoothing.Wanted(host.Store, host.Display) ? "Smooth edges: on" : "Smooth edges: off",
        _ => "Quit",
    };

    /// <summary>The item under a point of the reference canvas, if any.</summary>
    public static Item? ItemAt(Vector2 reference)
    {
        for (int i = 0; i < ItemCount; i++)
            if (ItemRect(i).Contains(reference)) return (Item)i;
        return null;
    }

    /// <summary>The item's rectangle on the reference canvas.</summary>
    public static OverlayRect RectOf(Item item) => ItemRect((int)item);

    /// <summary>Over everything in <paramref name="overlay"/>: the game dimmed, the panel, its items and the hint; nothing while closed.</summary>
    public void AppendTo(DrawBuffer<OverlayElement> overlay, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!IsOpen) return;
        var scale = new CanvasScale(width, height);
        overlay.Add(OverlayElement.Panel(new OverlayRect(0f, 0f, width, height), Shade));
        overlay.Add(OverlayElement.Panel(scale.ToScreen(PanelRect), PanelColour, scale.ToScreen(24f)));
        overlay.Add(OverlayElement.Label(scale.ToScreen(TitleRect), Title, scale.ToScreen(56f), Rgba.White));
        for (int i = 0; i < ItemCount; i++)
        {
            var item = (Item)i;
            bool chosen = item == Chosen;
            var rect = scale.ToScreen(ItemRect(i));
            overlay.Add(OverlayElement.Panel(rect, chosen ? ChosenColour : ItemColour, scale.ToScreen(16f)));
            overlay.Add(OverlayElement.Label(rect, TextOf(item), scale.ToScreen(30f), chosen ? ChosenText : Rgba.White));
        }
        bool changesAtNextStart = EdgeSmoothing.Wanted(host.Store, host.Display) != host.Display.SmoothEdges;
        overlay.Add(OverlayElement.Label(scale.ToScreen(HintRect), changesAtNextStart ? SmoothEdgesHint : Hint, scale.ToScreen(16f), HintColour));
    }

    static OverlayRect ItemRect(int index) => new(ItemLeft, ItemTop + index * ItemPitch, ItemWidth, ItemHeight);
}
