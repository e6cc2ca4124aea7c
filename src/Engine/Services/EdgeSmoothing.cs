namespace Pathfire.Engine.Services;

/// <summary>
/// The player's choice of smooth edges (four samples a pixel), kept in the store under <see cref="Key"/>: 1 on, 0 off.
/// Without a choice the window decides: on, unless the display draws in software, where smoothing would cost most of
/// the frame. The samples come with the window, so a choice takes effect at the next start; <see cref="Display.SmoothEdges"/>
/// is what the window has now.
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

    /// <summary>What the next start will have: the stored choice, else what the window has now.</summary>
    public static bool Wanted(KeyValueStore store, Display display)
    {
        ArgumentNullException.ThrowIfNull(display);
        return Choice(store) ?? display.SmoothEdges;
    }

    /// <summary>Stores the player's choice and saves it.</summary>
    public static void Choose(KeyValueStore store, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(Key, on ? 1 : 0);
        store.Save();
    }
}
