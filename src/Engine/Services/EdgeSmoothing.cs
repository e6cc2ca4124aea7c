namespace Pathfire.Engine.Services;

/// <summary>
/// The player's choice of smooth edges (four samples a pixel), kept in the store under <see cref="Key"/>: 1 on, 0 off.
/// Without a choice the window decides: on, unless the display draws in software, where smoothing would cost most of
/// the frame. <see cref="Display.SmoothEdges"/> is what the picture has now.
/// </summary>
public static class EdgeSmoothing
{
    public const string Key = "smooth edges";

    /// <summary>The stored choice, or null when the player has made none.</summary>
    public static bool? Choice(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.HasKey(Key) ? store.GetInt(Key) != 0 : null;
    }

    /// <summary>Stores the player's choice and saves it, and asks the window for it (<see cref="Display.SmoothEdges"/>).</summary>
    public static void Choose(KeyValueStore store, Display display, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(display);
        display.SmoothEdges = on;
        store.SetInt(Key, on ? 1 : 0);
        store.Save();
    }
}
