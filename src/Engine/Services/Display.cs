namespace Pathfire.Engine.Services;

/// <summary>The display as the game sees it: refresh rate, the frame rate it asks for, the sleep timeout and smooth edges.</summary>
public sealed class Display
{
    public const int NeverSleep = -1;

    public Display(int refreshRate, int width, int height)
    {
        RefreshRate = refreshRate;
        Width = width;
        Height = height;
    }

    /// <summary>Refresh rate of the current resolution in Hz.</summary>
    public int RefreshRate { get; set; }

    /// <summary>The frame rate the game asks for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds before the screen dims, or <see cref="NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = 120;

    /// <summary>Whether the window smooths edges (<see cref="EdgeSmoothing"/>); the window sets it when it opens.</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Size of the drawing area in pixels; the window updates it when resized.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
}
