using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>The one resizable game window. Call <see cref="DisplayProbe.FindProblem"/> first: opening without a display crashes the process.</summary>
public static class GameWindow
{
    private const int FallbackWidth = 540;
    private const int FallbackHeight = 960;
    private const string IconFileName = "pathfire.png";

    /// <summary>
    /// Opens the window: <paramref name="width"/> × <paramref name="height"/> pixels if both are given, otherwise
    /// portrait 9:16 at 90 % of the monitor's height (540 × 960 when the monitor reports no size). The frame
    /// rate is capped at the monitor's refresh rate (60 Hz when it reports none), or not at all with
    /// <paramref name="unlimitedFrameRate"/>.
    /// </summary>
    public static void Open(string title, int? width = null, int? height = null, bool unlimitedFrameRate = false)
    {
        if (width.HasValue != height.HasValue) throw new ArgumentException("give both the window width and height, or neither", nameof(width));
        if (width is <= 0 || height is <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        if (IsWindowReady()) throw new InvalidOperationException("the window is already open");
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(FallbackWidth, FallbackHeight, title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetIcon();

        int monitor = GetCurrentMonitor();
        int monitorWidth = GetMonitorWidth(monitor), monitorHeight = GetMonitorHeight(monitor);
        var (w, h) = width is { } fixedWidth && height is { } fixedHeight ? (fixedWidth, fixedHeight) : FitPortrait(monitorWidth, monitorHeight);
        SetWindowSize(w, h);
        if (monitorWidth > 0 && monitorHeight > 0) SetWindowPosition(Math.Max(0, (monitorWidth - w) / 2), Math.Max(0, (monitorHeight - h) / 2));
        SetWindowMinSize(FallbackWidth / 2, FallbackHeight / 2);

        int refresh = GetMonitorRefreshRate(monitor);
        SetTargetFPS(unlimitedFrameRate ? 0 : refresh > 0 ? refresh : 60);
    }

    public static bool ShouldClose => WindowShouldClose();

    /// <summary>Current size of the drawable area in pixels.</summary>
    public static (int Width, int Height) Size => (GetScreenWidth(), GetScreenHeight());

    public static void Close()
    {
        if (IsWindowReady()) CloseWindow();
    }

    /// <summary>The icon the build puts beside the program; a build without one keeps the system's default icon.</summary>
    private static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, IconFileName);
        if (!File.Exists(path)) return;
        var image = LoadImage(path);
        if (!IsImageValid(image)) return;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private static (int Width, int Height) FitPortrait(int monitorWidth, int monitorHeight)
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
