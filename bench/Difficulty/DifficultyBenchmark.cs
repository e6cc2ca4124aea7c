using System.Diagnostics;
using System.Globalization;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Game;

namespace Pathfire.Bench;

/// <summary>
/// The difficulty curve: every level of the shipped build list played headless by the built-in player at each skill
/// over a number of seeds, from the level's first frame until the end screen's button is clicked. Each level plays in
/// a process of its own (the game keeps its level, hero and enemies in static state), a few at once. Every play is
/// recorded, and the replay of each play that was lost is kept in the replays folder, to be watched with --replay.
/// </summary>
static class DifficultyBenchmark
{
    /// <summary>The longest a play may last before it counts as lost, in seconds of game time.</summary>
    const double LongestPlay = 240;

    public static int Run(string[] args)
    {
        int seeds = 10, jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 4), first = 1, last = int.MaxValue;
        string? content = null;
        string replays = "difficulty-replays";
        for (int i = 1; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--seeds" when int.TryParse(value, out seeds) && seeds > 0: i++; break;
                case "--jobs" when int.TryParse(value, out jobs) && jobs > 0: i++; break;
                case "--content" when value != "": content = value; i++; break;
                case "--levels" when TryParseRange(value, out first, out last): i++; break;
                case "--replays" when value != "": replays = value; i++; break;
                default:
                    Console.Error.WriteLine($"difficulty: unknown option or bad value '{args[i]}' (usage: difficulty [--seeds N] [--jobs N] [--levels A-B] [--content DIR] [--replays DIR])");
                    return 2;
            }
        }
        content = GameContent.FindContentFolder(content);
        if (content == null)
        {
            Console.Error.WriteLine("difficulty: no content folder with a build.json was found");
            return 2;
        }

        int levels = LevelCount(content);
        last = Math.Min(last, levels);
        Console.WriteLine($"difficulty: levels {first} to {last} x {AutoplaySkill.All.Count} skills x {seeds} seeds, {jobs} at once, content {content}");
        var watch = Stopwatch.StartNew();
        var plays = new List<Play>();
        var failures = new List<string>();
        Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            var (lines, error) = PlayInChild(content, level, seeds, replays);
            lock (plays)
            {
                plays.AddRange(lines);
                if (error != null) failures.Add($"level {level}: {error}");
            }
        });
        foreach (var failure in failures) Console.Error.WriteLine(failure);
        DifficultyTable.Print(plays, first, last, seeds);
        int lost = plays.Count(p => !p.Won);
        if (lost > 0)
            Console.WriteLine($"replays of the {lost} plays lost are in {Path.GetFullPath(replays)}: watch one with dotnet run --project src/Desktop -- --replay FILE");
        Console.WriteLine($"took {watch.Elapsed.TotalSeconds:0} s");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The hidden form a child runs: <c>difficulty-level CONTENT LEVEL SEEDS REPLAYS</c>, one line per play on standard output.</summary>
    public static int RunLevel(string[] args)
    {
        if (args.Length != 5 || !int.TryParse(args[2], out int level) || !int.TryParse(args[3], out int seeds))
        {
            Console.Error.WriteLine("usage: difficulty-level CONTENT LEVEL SEEDS REPLAYS");
            return 2;
        }
        foreach (var skill in AutoplaySkill.All)
            for (int seed = 1; seed <= seeds; seed++)
                Console.WriteLine(PlayOnce(args[1], level, skill, seed, args[4]).ToLine());
        return 0;
    }

    /// <summary>"N" or "A-B", levels from 1.</summary>
    static bool TryParseRange(string text, out int first, out int last)
    {
        var parts = text.Split('-');
        first = last = 0;
        bool ok = parts.Length is 1 or 2 && int.TryParse(parts[0], out first) && int.TryParse(parts[^1], out last);
        return ok && first >= 1 && last >= first;
    }

    static int LevelCount(string content)
    {
        var game = NewHost(content, 1, out string data);
        int count = game.Scenes.SceneCount - 1;
        game.Dispose();
        Directory.Delete(data, recursive: true);
        return count;
    }

    static GameHost NewHost(string content, int seed, out string data)
    {
        data = Path.Combine(Path.GetTempPath(), "pathfire-difficulty-" + Guid.NewGuid().ToString("N"));
        return new GameHost(new HostSettings { ContentRoot = content, DataFolder = data, Seed = seed, LogToConsole = false }, GameContent.Types());
    }

    static (List<Play> Plays, string? Error) PlayInChild(string content, int level, int seeds, string replays)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Run under `dotnet run`, the process is the bench's own apphost; run as `dotnet Pathfire.Bench.dll`, it is dotnet.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(DifficultyBenchmark).Assembly.Location);
        foreach (var arg in new[] { "difficulty-level", content, level.ToString(CultureInfo.InvariantCulture), seeds.ToString(CultureInfo.InvariantCulture), Path.GetFullPath(replays) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var plays = new List<Play>();
        while (child.StandardOutput.ReadLine() is { } line)
            if (Play.TryParse(line, out var play)) plays.Add(play);
        child.WaitForExit();
        string error = errors.Result.Trim();
        return (plays, child.ExitCode == 0 ? null : $"exit code {child.ExitCode}: {error.Split('\n')[0]}");
    }

    static Play PlayOnce(string content, int level, AutoplaySkill skill, int seed, string replays)
    {
        var host = NewHost(content, seed, out string data);
        var replay = new MemoryStream();
        var recorder = new ReplayRecorder(host, replay, level);
        try
        {
            var runner = new HeadlessRunner(host);
            host.BootInto(level);
            var scene = host.Scenes.Active;
            int placed = Enemy.Enemies.Count;
            var hero = Player.Instance;
            var autoplayer = new Autoplayer(host, pressesButtons: true, skill);
            int alive = placed, frames = 0, limit = (int)(LongestPlay / runner.FrameTime);
            bool ran = false;
            // The play ends when the end screen's button has been clicked and the next scene loads.
            while (host.Scenes.Active == scene && frames < limit)
            {
                if (LevelManager.Instance.LevelStage != eLevelStage.finish) alive = Enemy.Enemies.Count;
                ran |= LevelManager.Instance.LevelStage != eLevelStage.drawing;
                autoplayer.BeforeFrame();
                runner.Step();
                frames++;
            }
            if (host.Log.RecentLines.FirstOrDefault(l => l.StartsWith("Autoplay", StringComparison.Ordinal)) is { } trouble)
                throw new InvalidOperationException($"level {level}, {skill}, seed {seed}: {trouble}");
            if (!ran) throw new InvalidOperationException($"level {level}, {skill}, seed {seed}: the drawn route was never taken");
            bool won = host.Log.RecentLines.Any(l => l.StartsWith("level won:", StringComparison.Ordinal));
            recorder.Finish(StateDigest.Line(host));
            if (!won)
            {
                Directory.CreateDirectory(replays);
                File.WriteAllBytes(Path.Combine(replays, $"level-{level:00}-{skill.Name}-seed-{seed}.pfr"), replay.ToArray());
            }
            return new Play(level, skill.Name, seed, won, frames * runner.FrameTime, Math.Max(0, hero.Health), placed - alive, placed, hero.ShotsFired);
        }
        finally
        {
            recorder.Dispose();
            host.Dispose();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>One level played once: how it ended and what it took.</summary>
sealed record Play(int Level, string Skill, int Seed, bool Won, double Seconds, int HealthLeft, int Killed, int Placed, int Shots)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"play {Level} {Skill} {Seed} {(Won ? 1 : 0)} {Seconds:0.000} {HealthLeft} {Killed} {Placed} {Shots}");

    public static bool TryParse(string line, out Play play)
    {
        play = null!;
        var f = line.Split(' ');
        if (f.Length != 10 || f[0] != "play") return false;
        var c = CultureInfo.InvariantCulture;
        play = new Play(int.Parse(f[1], c), f[2], int.Parse(f[3], c), f[4] == "1", double.Parse(f[5], c), int.Parse(f[6], c), int.Parse(f[7], c), int.Parse(f[8], c), int.Parse(f[9], c));
        return true;
    }
}
