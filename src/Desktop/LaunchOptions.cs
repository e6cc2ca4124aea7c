/*
 * Turns the command line into one record of settings. Command puts the static option objects on a
 * root command, parsing runs each option's own parser, and From then fetches the values with those
 * same objects as keys. A custom parser that rejects its text adds an error and returns a filler
 * value, so the errors must be checked before From is called, as Main does. CannotWrite stands
 * apart from parsing: it tries an output path by really opening it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>What the program was asked to do, read from the command line.</summary>
sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// Null means --level was not given, which has to stay distinct from 0, a build index the
    /// parser accepts.
    /// </summary>
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    /// <summary>The seed asked for; none draws one from the clock.</summary>
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>How well the built-in player plays.</summary>
    public AutoplaySkill Skill { get; init; } = AutoplaySkill.Expert;
    public bool Validate { get; init; }
    /// <summary>
    /// Null stands for no --window: a size that fails to parse yields null too, but its error stops
    /// Main before this record is built.
    /// </summary>
    public (int Width, int Height)? Window { get; init; }
    public int? Bench { get; init; }
    public bool CheckWindow { get; init; }
    public string? ExportSounds { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public string? Migrate { get; init; }
    public bool Digest { get; init; }
    public bool Watch { get; init; }

    public static readonly Option<string?> RecordOption = new("--record") { Description = "Write a replay of this run to FILE (its seed, the content it read, every frame's input): a bug report that --replay plays again exactly.", HelpName = "FILE" };
    public static readonly Option<string?> ReplayOption = new("--replay") { Description = "Play the run recorded in FILE again, in the window or with --headless, and print its state digest; exit 1 if it ends in another state than recorded. With --record, records it anew (same input, this game's digest).", HelpName = "FILE" };
    public static readonly Option<string?> MigrateOption = new("--migrate") { Description = "With --replay, after a change to the content that should not change the game: play the recorded run headless on this content and, only if every frame and the end state come out as recorded, write it to OUT as a run on this content; otherwise name the first frame that differs, write nothing and exit 1.", HelpName = "OUT" };
    public static readonly Option<bool> WatchOption = new("--watch") { Description = "Live level editing: a scene, template, asset or settings file saved is checked and the level being played reloaded; a file with an error keeps the level and shows the error until fixed. On by default in the window when the content folder is the repository's." };
    public static readonly Option<bool> DigestOption = new("--digest") { Description = "Print the state digest at the end of the run (positions, health, stage, store, a hash of every frame)." };
    public static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run without a window: fixed 1/60 s frames, nothing drawn." };
    public static readonly Option<int?> FramesOption = WholeNumber("--frames", "Quit after N frames.", min: 1);
    public static readonly Option<int?> LevelOption = WholeNumber("--level", "Start at build index N instead of the saved level.", min: 0);
    public static readonly Option<string?> DataDirOption = new("--data-dir") { Description = "Folder for progress, analytics and the log (default: $XDG_DATA_HOME/pathfire or ~/.local/share/pathfire).", HelpName = "DIR" };
    public static readonly Option<string?> ContentOption = new("--content") { Description = "The content folder (default: the nearest folder named content with a build list).", HelpName = "DIR" };
    /// <summary>
    /// With int.MinValue as the minimum the lower bound cannot fail, so any 32-bit value passes,
    /// negative ones included, and the error text leaves out the range.
    /// </summary>
    public static readonly Option<int?> SeedOption = WholeNumber("--seed", "Seed of the random source (default: one drawn from the clock, written to the log).", min: int.MinValue);
    public static readonly Option<string?> ScreenshotOption = new("--screenshot") { Description = "Write a PNG of the last frame to PATH.", HelpName = "PATH" };
    public static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "A built-in player draws the route, aims, fires and goes on to the next level." };
    /// <summary>
    /// The names in the help and in the error both come from AutoplaySkill.All, so a skill added
    /// there appears in both without a change here.
    /// </summary>
    public static readonly Option<AutoplaySkill> SkillOption = new("--skill")
    {
        Description = $"How well the built-in player (--autoplay) plays: {string.Join(" or ", AutoplaySkill.All.Select(s => s.Name))} (default expert).",
        HelpName = "NAME",
        DefaultValueFactory = _ => AutoplaySkill.Expert,
        CustomParser = r =>
        {
            string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (AutoplaySkill.Named(text) is { } skill) return skill;
            r.AddError($"--skill: expected {string.Join(" or ", AutoplaySkill.All.Select(s => s.Name))}, got '{text}'");
            // A filler to satisfy the return type: the error just added makes Main exit with code
            // 2 before the value is read.
            return AutoplaySkill.Expert;
        },
    };
    public static readonly Option<bool> ValidateOption = new("--validate") { Description = "Check every scene, template and asset, print one line per problem, and exit (0 when all is well, 1 otherwise)." };
    public static readonly Option<(int Width, int Height)?> WindowOption = new("--window")
    {
        Description = "Window size in pixels, e.g. 540x960.",
        HelpName = "WxH",
        CustomParser = r =>
        {
            string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // ParseSize answers null both for bad syntax and for a side out of range, so the one
            // message covers both. The limits it quotes are ParseSize's own and must change with
            // them.
            if (ParseSize(text) is { } size) return size;
            r.AddError($"--window: expected a size such as 540x960 (each side 100 to 8192 pixels), got '{text}'");
            return null;
        },
    };
    public static readonly Option<int?> BenchOption = WholeNumber("--bench", "Measure N frames of the busiest level after a warm-up and print the frame times and allocation: in the window, or with --headless without it, the built-in player driving.", min: 1);
    public static readonly Option<bool> CheckWindowOption = new("--check-window") { Description = "Open the window on a level (1 unless --level), mark known ground points, and check the picture: not blank, each mark within 2 pixels of its projection; exit 0 or 1." };

    public static readonly Option<string?> ExportSoundsOption = new("--export-sounds") { Description = "Write every sound cue, the music loops and a sample of the mix as WAV files into DIR, print each one's length, peak, RMS and loudness, and exit.", HelpName = "DIR" };

    public static RootCommand Command()
    {
        var root = new RootCommand("Pathfire: draw a route over the level, then run it and shoot your way to the finish.");
        // Besides the help and version options that a RootCommand brings itself, the parser knows
        // just what this list holds. A new option needs its field, an entry here, a property and a
        // line in From; without the entry its name is rejected as an unrecognised argument.
        foreach (var option in new Option[] { HeadlessOption, FramesOption, LevelOption, DataDirOption, ContentOption, SeedOption, ScreenshotOption, AutoplayOption, SkillOption, ValidateOption, WindowOption, BenchOption, CheckWindowOption, ExportSoundsOption, RecordOption, ReplayOption, MigrateOption, DigestOption, WatchOption })
            root.Options.Add(option);
        return root;
    }

    /// <summary>An option taking one whole number of at least <paramref name="min"/>; anything else is a one-line parse error.</summary>
    static Option<int?> WholeNumber(string name, string description, int min) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            // Anything but exactly one token becomes empty text, which fails the number test below
            // and so ends in the same error as a mistyped number.
            string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Digits with an optional leading sign are accepted, but no spaces or thousands
            // separators, whatever the system's language. Overflow fails inside TryParse, so
            // 2147483648 is refused like a word. For --frames 0 the text parses, 0 >= 1 is false,
            // and the error reads "--frames: expected a whole number from 1 to 2147483647, got
            // '0'".
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min) return value;
            string range = min == int.MinValue ? "" : $" from {min} to {int.MaxValue}";
            r.AddError($"{name}: expected a whole number{range}, got '{text}'");
            return null;
        },
    };

    /// <summary>
    /// Expects a result without errors. Nullable settings come out null when their option is absent
    /// and switches come out false; Skill can drop its null warning because its option has a
    /// default factory and its parser returns a skill on both paths.
    /// </summary>
    public static LaunchOptions From(ParseResult result) => new()
    {
        Headless = result.GetValue(HeadlessOption),
        Frames = result.GetValue(FramesOption),
        Level = result.GetValue(LevelOption),
        DataDir = result.GetValue(DataDirOption),
        ContentDir = result.GetValue(ContentOption),
        Seed = result.GetValue(SeedOption),
        Screenshot = result.GetValue(ScreenshotOption),
        Autoplay = result.GetValue(AutoplayOption),
        Skill = result.GetValue(SkillOption)!,
        Validate = result.GetValue(ValidateOption),
        Window = result.GetValue(WindowOption),
        Bench = result.GetValue(BenchOption),
        CheckWindow = result.GetValue(CheckWindowOption),
        ExportSounds = result.GetValue(ExportSoundsOption),
        Record = result.GetValue(RecordOption),
        Replay = result.GetValue(ReplayOption),
        Migrate = result.GetValue(MigrateOption),
        Digest = result.GetValue(DigestOption),
        Watch = result.GetValue(WatchOption),
    };

    /// <summary>Why a file cannot be written at <paramref name="path"/> (its folder made as needed), or null when it can: tried before the run, not after it.</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            // A relative path is resolved against the current folder. An empty one throws
            // ArgumentException here, which the last catch turns into the reason.
            string full = Path.GetFullPath(path);
            // The folder has to exist before the trial open below, and it stays even if that open
            // fails. For a root such as / GetDirectoryName gives null, and the
            // ArgumentNullException that follows is also an ArgumentException, so it too becomes a
            // reason.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Catches a path ending in a separator as well: for "out/" the line above creates the
            // folder out itself, and this test then reports it.
            if (Directory.Exists(full)) return "it is a folder";
            // Has to be noted before the open, which creates a missing file and would make the
            // answer true every time.
            bool existed = File.Exists(full);
            // OpenOrCreate does not truncate, so an earlier file keeps its contents if the run
            // never gets as far as writing. FileMode.Create would empty it here.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            // Removes the empty file the trial made, and leaves one that was there before.
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Engine.Services.DataFolderText.ForFile(e, path).Reason;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            // The final full stop goes so that the reason can stand inside a longer message, like
            // "it is a folder" above.
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Reads "540x960" or "540X960" as (540, 960), width first, and gives null for anything else.
    /// </summary>
    static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // The count of parts rejects "540" and "540x960x2"; NumberStyles.None allows digits alone,
        // so "540x", "-540x960" and "540 x 960" fail too. Both limits are inclusive: 100x8192
        // passes, 99x960 does not.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        return null;
    }
}
