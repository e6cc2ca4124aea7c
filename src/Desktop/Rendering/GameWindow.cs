using Pathfire.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>The one resizable game window. Call <see cref="DisplayProbe.FindProblem"/> first: opening without a display crashes the process.</summary>
public static class GameWindow
{
    const int FallbackWidth = 540;
    const int FallbackHeight = 960;
    const string IconFileName = "pathfire.png";

    /// <summary>Where the window was before it went full screen: where it goes back to, and what is saved meanwhile.</summary>
    static ScreenArea windowedArea;

    /// <summary>
    /// Opens the window: <paramref name="width"/> × <paramref name="height"/> pixels if both are given, otherwise
    /// portrait 9:16 at 90 % of the monitor's height (540 × 960 when the monitor reports no size). The frame
    /// rate is capped at the monitor's refresh rate (60 Hz when it reports none), or not at all with
    /// <paramref name="unlimitedFrameRate"/>. With <paramref name="smoothEdges"/> it asks for four samples a pixel,
    /// which a driver without them ignores. Esc does not close it: the game has its own use for the key.
    /// </summary>
    public static void Open(string title, int? width = null, int? height = null, bool unlimitedFrameRate = false, bool smoothEdges = true)
    {
        if (width.HasValue != height.HasValue) throw new ArgumentException("give both the window width and height, or neither", nameof(width));
        if (width is <= 0 || height is <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        if (IsWindowReady()) throw new InvalidOperationException("the window is already open");
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The samples come with the window's pixel format, and raylib keeps the hint for the rest of the process.
        SetConfigFlags(smoothEdges ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        InitWindow(FallbackWidth, FallbackHeight, title);
        RendererProbe.Release();
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetExitKey(KeyboardKey.Null);
        SetIcon();

        int monitor = GetCurrentMonitor();
        int monitorWidth = GetMonitorWidth(monitor), monitorHeight = GetMonitorHeight(monitor);
        var (w, h) = width is { } fixedWidth && height is { } fixedHeight ? (fixedWidth, fixedHeight) : FitPortrait(monitorWidth, monitorHeight);
        SetWindowSize(w, h);
        if (monitorWidth > 0 && monitorHeight > 0) SetWindowPosition(Math.Max(0, (monitorWidth - w) / 2), Math.Max(0, (monitorHeight - h) / 2));
        SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);

        int refresh = GetMonitorRefreshRate(monitor);
        SetTargetFPS(unlimitedFrameRate ? 0 : refresh > 0 ? refresh : 60);
    }

    public static bool ShouldClose => WindowShouldClose();

    /// <summary>Current size of the drawable area in pixels.</summary>
    public static (int Width, int Height) Size => (GetScreenWidth(), GetScreenHeight());

    public static bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's place and size as a window (the one it returns to while full screen) and whether it is full screen.</summary>
    public static WindowPlacement Placement => new(IsFullScreen ? windowedArea : CurrentArea(), IsFullScreen);

    /// <summary>Puts the window where <paramref name="placement"/> says, moved onto a monitor that exists, full screen on it if it was.</summary>
    public static void Restore(WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        var fitted = placement.ClampTo(Monitors());
        SetWindowSize(fitted.Window.Width, fitted.Window.Height);
        SetWindowPosition(fitted.Window.X, fitted.Window.Y);
        if (fitted.FullScreen != IsFullScreen) ToggleFullScreen();
    }

    /// <summary>Borderless full screen on the monitor the window is on, or back to the window it was.</summary>
    public static void ToggleFullScreen()
    {
        if (!IsFullScreen) windowedArea = CurrentArea();
        ToggleBorderlessWindowed();
        if (IsFullScreen) return;
        SetWindowSize(windowedArea.Width, windowedArea.Height);
        SetWindowPosition(windowedArea.X, windowedArea.Y);
    }

    public static List<ScreenArea> Monitors()
    {
        var monitors = new List<ScreenArea>();
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var position = GetMonitorPosition(m);
            int width = GetMonitorWidth(m), height = GetMonitorHeight(m);
            if (width > 0 && height > 0) monitors.Add(new ScreenArea((int)position.X, (int)position.Y, width, height));
        }
        return monitors;
    }

    public static void Close()
    {
        if (IsWindowReady()) CloseWindow();
    }

    static ScreenArea CurrentArea()
    {
        var position = GetWindowPosition();
        return new ScreenArea((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>The icon the build puts beside the program; a build without one keeps the system's default icon.</summary>
    static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFileName);
        if (!File.Exists(path)) return;
        var image = LoadImage(path);
        if (!IsImageValid(image)) return;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    static (int Width, int Height) FitPortrait(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (FallbackWidth, FallbackHeight);
        int h = (int)(monitorHeight * 0.9f);
        int w = h * 9 / 16;
        if (w > monitorWidth * 0.9f)
        {
            w = (int)(monitorWidth * 0.9f);
            h = w * 16 / 9;
        }
        return (w, h);
    }
}
