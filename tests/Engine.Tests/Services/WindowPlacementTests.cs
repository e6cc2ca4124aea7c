/*
 * Checks that a window's place and full-screen state survive a restart and are fitted to the
 * monitors present. WriteTo puts the placement into a KeyValueStore, whose Save must follow before
 * a new store can load it. Load gives null when the stored numbers make no usable window. ClampTo
 * then moves or shrinks the window to lie on one monitor.
 */
using Pathfire.Engine.Services;

namespace Pathfire.Engine.Tests.Services;

public sealed class WindowPlacementTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pathfire-window-").FullName;
    readonly Log log = new(null);

    /// <summary>
    /// Each call opens the file anew, so a second store sees only what the first one saved.
    /// </summary>
    KeyValueStore Store() => new(Path.Combine(folder, "store.json"), log);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_saved_placement_comes_back_at_the_next_start_with_the_other_settings_kept()
    {
        var store = Store();
        store.SetInt("currentLevel", 4);
        // A negative X is valid: it is a monitor to the left of the main one.
        new WindowPlacement(new ScreenArea(-1500, 40, 600, 1000), FullScreen: true).WriteTo(store);
        store.Save();

        var again = Store();
        Assert.Equal(new WindowPlacement(new ScreenArea(-1500, 40, 600, 1000), true), WindowPlacement.Load(again));
        Assert.Equal(4, again.GetInt("currentLevel"));
    }

    /// <summary>
    /// Values go to the keys in the order X, Y, width, height; a shorter array leaves the remaining
    /// keys unset, as in the row with three values.
    /// </summary>
    public static TheoryData<string, int[]> StoresWithoutAUsablePlacement => new()
    {
        { "nothing stored", [] },
        { "height missing", [10, 10, 600] },
        { "too narrow to play in", [10, 10, 100, 900] },
        { "no height at all", [10, 10, 600, 0] },
        { "negative size", [10, 10, -600, -900] },
    };

    [Theory]
    [MemberData(nameof(StoresWithoutAUsablePlacement))]
    public void A_store_without_a_usable_placement_gives_none(string why, int[] values)
    {
        var store = Store();
        string[] keys = [WindowPlacement.XKey, WindowPlacement.YKey, WindowPlacement.WidthKey, WindowPlacement.HeightKey];
        for (int i = 0; i < values.Length; i++) store.SetInt(keys[i], values[i]);
        Assert.True(WindowPlacement.Load(store) == null, why);
    }

    /// <summary>
    /// Side by side: this one covers X from 0 to 1920, the next from 1920 to 3200 and is only 1024
    /// high.
    /// </summary>
    static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Off the bottom right, X becomes 3200 - 540 = 2660 and Y 1024 - 960 = 64. The window across
    /// both has its centre at 1700 + 300 = 2000, past 1920, so it goes to the right monitor.
    /// </summary>
    public static TheoryData<string, ScreenArea, ScreenArea> Clamping => new()
    {
        { "inside the left monitor: unchanged", new(600, 50, 540, 960), new(600, 50, 540, 960) },
        { "on the right monitor: stays there", new(2200, 20, 540, 960), new(2200, 20, 540, 960) },
        { "hanging off the bottom right: pulled in", new(3000, 500, 540, 960), new(2660, 64, 540, 960) },
        { "above the top: moved down", new(100, -300, 540, 960), new(100, 0, 540, 960) },
        { "taller than the right monitor: shrunk to it", new(2000, 0, 700, 1400), new(2000, 0, 700, 1024) },
        { "across both, centre on the right: onto the right", new(1700, 0, 600, 900), new(1920, 0, 600, 900) },
        { "on a monitor unplugged since: onto the first", new(-2000, 100, 540, 960), new(0, 100, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Clamping))]
    public void A_restored_window_lies_wholly_on_a_monitor_that_exists(string why, ScreenArea stored, ScreenArea expected)
    {
        var fitted = new WindowPlacement(stored, FullScreen: true).ClampTo([Left, Right]);
        Assert.True(expected == fitted.Window, $"{why}: got {fitted.Window}");
        Assert.True(fitted.FullScreen);
    }

    [Fact]
    public void Without_monitors_to_fit_to_the_placement_is_kept()
    {
        var placement = new WindowPlacement(new ScreenArea(-5000, -5000, 540, 960), false);
        // The same instance must come back, not just an equal one.
        Assert.Same(placement, placement.ClampTo([]));
    }
}
