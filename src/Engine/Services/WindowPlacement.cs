namespace Pathfire.Engine.Services;

/// <summary>A rectangle of the desktop in pixels: a monitor, or a window's drawing area.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int CentreX => X + Width / 2;
    public int CentreY => Y + Height / 2;

    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    public long OverlapWith(ScreenArea other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the game's window was when the player last left it: its place and size as a window (kept while it is full
/// screen, to come back to) and whether it was full screen. Kept in the store, and fitted to the monitors there are
/// at the next start.
/// </summary>
public sealed record WindowPlacement(ScreenArea Window, bool FullScreen)
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullScreenKey = "fullScreen";

    /// <summary>Smaller than this a window is no use to play in; a stored size below it is not restored.</summary>
    public const int MinimumWidth = 270, MinimumHeight = 480;

    /// <summary>The stored placement, or null when none is stored or its size is no use (a hand-edited store, say).</summary>
    public static WindowPlacement? Load(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(XKey) || !store.HasKey(YKey) || !store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        var window = new ScreenArea(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey));
        if (window.Width < MinimumWidth || window.Height < MinimumHeight) return null;
        return new WindowPlacement(window, store.GetInt(FullScreenKey) != 0);
    }

    /// <summary>Sets the placement's values in the store; the caller saves the store.</summary>
    public void WriteTo(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(XKey, Window.X);
        store.SetInt(YKey, Window.Y);
        store.SetInt(WidthKey, Window.Width);
        store.SetInt(HeightKey, Window.Height);
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// The placement moved wholly onto a monitor that exists: the one holding the window's centre, else the one it
    /// overlaps most, else the first (a monitor unplugged since); shrunk to that monitor if it is larger. Unchanged when
    /// no monitor is known.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<ScreenArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0) return this;
        var monitor = MonitorOf(monitors);
        int width = Math.Min(Window.Width, monitor.Width), height = Math.Min(Window.Height, monitor.Height);
        int x = Math.Clamp(Window.X, monitor.X, monitor.X + monitor.Width - width);
        int y = Math.Clamp(Window.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return this with { Window = new ScreenArea(x, y, width, height) };
    }

    /// <summary>The monitor the window belongs to, as <see cref="ClampTo"/> chooses it.</summary>
    public ScreenArea MonitorOf(IReadOnlyList<ScreenArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0) throw new ArgumentException("no monitors to choose from", nameof(monitors));
        foreach (var m in monitors)
            if (m.Contains(Window.CentreX, Window.CentreY)) return m;
        var best = monitors[0];
        foreach (var m in monitors)
            if (m.OverlapWith(Window) > best.OverlapWith(Window)) best = m;
        return best;
    }
}
