namespace Pathfire.Engine.Scenes;

/// <summary>What a host is started with: where content and data live, the seed, the screen, and the stand-in services' behaviour.</summary>
public sealed record HostSettings
{
    /// <summary>The content folder (scenes, templates, assets, build list).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The folder for the store, analytics and the log file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>
    /// Seed of the random source; the same seed and input give the same game. Fixed unless set, so tests and tools
    /// repeat; the program draws one from the clock for each launch (<see cref="Time.Clock.SeedFromWallClock"/>).
    /// </summary>
    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public int RefreshRate { get; init; } = 60;

    public bool SocialFailsToStart { get; init; }
    public bool SocialUserLoggedIn { get; init; }

    /// <summary>Also write the log's progress lines to standard output and its warnings and errors to standard error.</summary>
    public bool LogToConsole { get; init; } = true;

    public const string StoreFileName = "store.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string LogFileName = "pathfire.log";

    /// <summary>The user's data folder: $XDG_DATA_HOME/pathfire, or ~/.local/share/pathfire.</summary>
    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseFolder, "pathfire");
    }
}
