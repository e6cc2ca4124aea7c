using System.CommandLine;
using System.CommandLine.Parsing;

namespace Pathfire.Desktop;

/// <summary>What the program was asked to do, read from the command line.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public int Seed { get; init; } = 1;
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public bool Validate { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public int? Bench { get; init; }
    public bool CheckWindow { get; init; }

    public static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run without a window: fixed 1/60 s frames, nothing drawn." };
    public static readonly Option<int?> FramesOption = new("--frames") { Description = "Quit after N frames.", HelpName = "N" };
    public static readonly Option<int?> LevelOption = new("--level") { Description = "Start at build index N instead of the saved level.", HelpName = "N" };
    public static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for progress, analytics and the log (default: $XDG_DATA_HOME/pathfire or ~/.local/share/pathfire).", HelpName = "DIR" };
    public static readonly Option<string?> ContentOption = new("--content") { Description = "The content folder (default: the nearest folder named content with a build list).", HelpName = "DIR" };
    public static readonly Option<int?> SeedOption = new("--seed") { Description = "Seed of the random source (default 1).", HelpName = "N" };
    public static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Write a PNG of the last frame to PATH.", HelpName = "PATH" };
    public static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "A built-in player draws the route, aims, fires and goes on to the next level." };
    public static readonly Option<bool> ValidateOption = new("--validate") { Description = "Check every scene, template and asset, print one line per problem, and exit (0 when all is well, 1 otherwise)." };
    public static readonly Option<string?> WindowOption = new("--window") { Description = "Window size in pixels, e.g. 540x960.", HelpName = "WxH" };
    public static readonly Option<int?> BenchOption = new("--bench") { Description = "Measure N frames of the busiest level after a warm-up and print the frame times and allocation: in the window, or with --headless without it, the built-in player driving.", HelpName = "N" };
    public static readonly Option<bool> CheckWindowOption = new("--check-window") { Description = "Open the window on a level (1 unless --level), mark known ground points, and check the picture: not blank, each mark within 2 pixels of its projection; exit 0 or 1." };

    public static RootCommand Command()
    {
        var root = new RootCommand("Pathfire: draw a route over the level, then run it and shoot your way to the finish.");
        foreach (var option in new Option[] { HeadlessOption, FramesOption, LevelOption, DataDirOption, ContentOption, SeedOption, ScreenshotOption, AutoplayOption, ValidateOption, WindowOption, BenchOption, CheckWindowOption })
            root.Options.Add(option);
        FramesOption.Validators.Add(r => Positive(r, FramesOption));
        BenchOption.Validators.Add(r => Positive(r, BenchOption));
        LevelOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--level: expected a build index of 0 or more");
        });
        WindowOption.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && ParseSize(text) == null)
                r.AddError($"--window: expected a size such as 540x960 (each side 100 to 8192 pixels), got '{text}'");
        });
        return root;
    }

    static void Positive(OptionResult r, Option<int?> option)
    {
        if (r.GetValueOrDefault<int?>() is <= 0) r.AddError($"{option.Name}: expected a whole number of at least 1");
    }

    public static LaunchOptions From(ParseResult result) => new()
    {
        Headless = result.GetValue(HeadlessOption),
        Frames = result.GetValue(FramesOption),
        Level = result.GetValue(LevelOption),
        DataDir = result.GetValue(DataDirOption),
        ContentDir = result.GetValue(ContentOption),
        Seed = result.GetValue(SeedOption) ?? 1,
        Screenshot = result.GetValue(ScreenshotOption),
        Autoplay = result.GetValue(AutoplayOption),
        Validate = result.GetValue(ValidateOption),
        Window = result.GetValue(WindowOption) is { } w ? ParseSize(w) : null,
        Bench = result.GetValue(BenchOption),
        CheckWindow = result.GetValue(CheckWindowOption),
    };

    static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        return null;
    }
}
