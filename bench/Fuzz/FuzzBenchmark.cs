/*
 * Stress-tests the loading of game content with damaged files. For each round Run draws a file and
 * a kind of damage, has Mutator build the mutant, applies it to a copy of the content and restores
 * the file afterwards. RunWithin puts the check, and perhaps the play, on a thread of its own so
 * that a hang can be seen from outside. Check sorts the mutant into unhandled, rejected or
 * accepted, Play runs an accepted one, and both write to the shared Tally that Report prints. One
 * seeded Random makes the choices, Mutator's included, before the worker thread starts.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Game;

namespace Pathfire.Bench.Fuzz;

/// <summary>
/// <c>fuzz N [--seed S] [--play-share F]</c>: mutates one file of a copy of the shipped content N times, in this
/// process, checks each mutant as --validate does, plays a share of the accepted ones headless with the built-in
/// player, and prints how each ended. Exit 1 when anything ended in an unhandled exception, a crash, a hang or a
/// rejection that does not name its file and JSON path.
/// </summary>
static partial class FuzzBenchmark
{
    /// <summary>Game time an accepted mutant is played for: long enough to draw the route, run and fight.</summary>
    const double PlaySeconds = 25;

    /// <summary>A mutant whose check or play has not finished after this long has hung.</summary>
    static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(60);

    // "file: $path: problem", where the path may name the line and column inside its problem and brackets a key
    // that is not a plain name ($.objects[3]['In Game/Hint']).
    [GeneratedRegex(@"^\S+\.json: \$(?:[^\s']|'(?:[^'\\]|\\.)*')*: \S")]
    private static partial Regex NamesFileAndPath();

    /// <summary>
    /// Reads the count from args[1] and the options from args[2] on; args[0] is not looked at. Exit
    /// code 2 means that the run never started, while 0 and 1 come from the results.
    /// </summary>
    public static int Run(string[] args)
    {
        int count = 0, seed = 1;
        double playShare = 0.1;
        if (args.Length < 2 || !int.TryParse(args[1], out count) || count < 1) return Usage();
        for (int i = 2; i < args.Length; i++)
        {
            // An option with nothing after it gets a text that does not parse, so "--seed" as the
            // last argument ends in the usage line.
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--seed" when int.TryParse(value, out seed): i++; break;
                // The invariant culture makes "0.1" mean the same on every machine. NaN parses as
                // a double but fails the range pattern, so it is refused too.
                case "--play-share" when double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out playShare) && playShare is >= 0 and <= 1: i++; break;
                default: return Usage();
            }
        }
        string? shipped = GameContent.FindContentFolder(null);
        if (shipped == null)
        {
            Console.Error.WriteLine("fuzz: no content folder with a build.json was found");
            return 2;
        }

        using var copy = new ContentCopy(shipped);
        var tally = new Tally();
        var random = new Random(seed);
        var mutator = new Mutator(random);
        // The draw below is an index into this array, so adding or reordering kinds changes which
        // mutants a given seed produces.
        var kinds = Enum.GetValues<MutationKind>();
        Console.WriteLine($"fuzz: {count} mutants of {shipped} ({copy.Files.Count} files, {kinds.Length} kinds), seed {seed}, playing {playShare:P0} of the accepted");
        var watch = Stopwatch.StartNew();
        Warm(copy.Root);

        for (int n = 0; n < count; n++)
        {
            string file = copy.Files[random.Next(copy.Files.Count)];
            var kind = kinds[random.Next(kinds.Length)];
            var mutant = mutator.Mutate(file, copy.Original(file), kind);
            // Both draws are made for every mutant, even one that will be rejected. The sequence
            // of mutants therefore depends on the seed and the content, not on the play share or
            // on any outcome.
            bool play = random.NextDouble() < playShare;
            // The upper bound is exclusive: with 5 scenes this gives 1 to 4, and scene 0 is not
            // drawn.
            int level = random.Next(1, copy.SceneCount);
            copy.Apply(mutant);
            try
            {
                if (!RunWithin(HangAfter, () => Check(copy, mutant, play, level, tally)))
                {
                    // The run ends at the first hang, because the stuck thread cannot be stopped
                    // and may still be reading the copy that the next mutant would change.
                    tally.Hung(mutant);
                    Report(tally, count, n + 1, watch.Elapsed);
                    return 1;
                }
            }
            finally
            {
                // Runs after a hang or a failure as well. Without it the damage would pile up, and
                // a later result could not be traced to its own mutant.
                copy.Restore(mutant);
            }
            if ((n + 1) % 500 == 0) Console.WriteLine($"  … {n + 1} mutants, {watch.Elapsed.TotalSeconds:0} s");
        }
        return Report(tally, count, count, watch.Elapsed);
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Pathfire.Bench fuzz N [--seed S] [--play-share F (0 to 1, default 0.1)]");
        return 2;
    }

    /// <summary>One check of the untouched content first, so that the first mutant's time is not the JIT's.</summary>
    static void Warm(string root)
    {
        // If the untouched content had a problem, every rejection later on would be blamed on a
        // mutant that did not cause it, so the run stops here.
        var problems = GameValidator.Run(root);
        if (problems.Count > 0) throw new InvalidOperationException($"the shipped content does not validate: {problems[0]}");
    }

    /// <summary>
    /// Runs the work on a new thread and returns false when it is not done within the limit. The
    /// thread is then left running; being a background thread, it does not keep the process alive.
    /// </summary>
    static bool RunWithin(TimeSpan limit, Action work)
    {
        // Written by the worker and read only after Join has returned true, so the value is
        // complete by then. Check and Play catch what the content provokes; an exception that
        // arrives here is treated as the fuzzer's own.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }, 64 * 1024 * 1024)
        { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit)) return false;
        if (failure != null) throw new InvalidOperationException("the fuzzer itself failed", failure);
        return true;
    }

    static void Check(ContentCopy copy, Mutant mutant, bool play, int level, Tally tally)
    {
        List<string> problems;
        var watch = Stopwatch.StartNew();
        // The scope closes before any play starts, so the memory figure covers the check alone.
        using (var memory = new MemoryPeak())
        {
            try
            {
                problems = GameValidator.Run(copy.Root, scenesToPlay: copy.ScenesUsing(mutant.File));
            }
            catch (Exception e)
            {
                // An exception counts as a failure even if the mutant deserved rejection. It is
                // entered neither in the timings nor in the table by kind.
                tally.Unhandled(mutant, e);
                return;
            }
            watch.Stop();
            tally.Checked(mutant, watch.Elapsed, memory.Peak);
        }
        if (problems.Count > 0)
        {
            // Finds the first problem line that breaks the format; null means that all of them
            // keep it. The pattern is not anchored at the end, so a line break has to be looked
            // for separately.
            var unnamed = problems.FirstOrDefault(p => !NamesFileAndPath().IsMatch(p) || p.Contains('\n') || p.EndsWith("(while loading or playing the scene)", StringComparison.Ordinal));
            tally.Rejected(mutant, unnamed);
            return;
        }
        tally.Accepted(mutant);
        if (play) Play(copy, mutant, level, tally);
    }

    static void Play(ContentCopy copy, Mutant mutant, int level, Tally tally)
    {
        var played = copy.ScenesUsing(mutant.File);
        // Moves to a scene that uses the changed file, since another scene might never load it.
        // With scenes 0 and 3 using the file and level 2 drawn, 3 is played; scene 0 is taken only
        // when it is the sole user.
        if (played != null && played.Count > 0 && !played.Contains(level)) level = played.First(i => i > 0 || played.Count == 1);
        // The process id keeps two fuzz runs at the same time out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), $"pathfire-fuzz-play-{Environment.ProcessId}");
        GameHost? host = null;
        try
        {
            host = new GameHost(new HostSettings { ContentRoot = copy.Root, DataFolder = data, LogToConsole = false }, GameContent.Types());
            host.BootInto(level);
            var player = new Autoplayer(host);
            var runner = new HeadlessRunner(host);
            // 25 s at 60 frames a second are 1500 steps, run as fast as the machine allows. The
            // player acts before each step, so its input counts in that same frame.
            for (int frame = 0; frame < PlaySeconds * 60; frame++)
            {
                player.BeforeFrame();
                runner.Step();
            }
            tally.Played(mutant, null);
        }
        catch (Exception e)
        {
            tally.Played(mutant, $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
        finally
        {
            // An exception from Dispose would leave this method and be reported as a failure of
            // the fuzzer, ending the run. The folder is deleted after the host is gone, so that
            // nothing saved in one play reaches the next.
            try { host?.Dispose(); }
            catch (Exception) { }
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    static int Report(Tally t, int asked, int done, TimeSpan took)
    {
        Console.WriteLine($"fuzz: {done} of {asked} mutants in {took.TotalSeconds:0} s");
        Console.WriteLine($"  rejected cleanly (one line with file and JSON path) {t.RejectedCleanly,7}");
        Console.WriteLine($"  rejected without a file or path                     {t.RejectedUnnamed,7}");
        Console.WriteLine($"  accepted                                            {t.AcceptedCount,7}");
        Console.WriteLine($"    played headless                                   {t.PlayedCount,7}");
        Console.WriteLine($"    played cleanly                                    {t.PlayedCount - t.Crashed,7}");
        Console.WriteLine($"    crashed                                           {t.Crashed,7}");
        Console.WriteLine($"  unhandled exceptions in the check                   {t.UnhandledCount,7}");
        Console.WriteLine($"  hung                                                {t.HungCount,7}");
        Console.WriteLine($"  slowest check: {t.Slowest.TotalMilliseconds:0} ms ({t.SlowestMutant})");
        Console.WriteLine($"  most memory a check used (managed heap above what was live before): {t.MostBytes / 1e6:0} MB ({t.MostBytesMutant})");
        Console.WriteLine($"  checks over 2 s: {t.OverTime}, over 200 MB: {t.OverMemory}; peak working set of the process {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0} MB");
        Console.WriteLine("  by kind (rejected / accepted):");
        foreach (var (kind, (rejected, accepted)) in t.ByKind.OrderBy(k => k.Key))
            Console.WriteLine($"    {kind,-18} {rejected,6} / {accepted,-6}");
        foreach (var example in t.Examples) Console.WriteLine($"  ! {example}");
        // Slow or memory-hungry checks are printed above but do not change the exit code.
        bool bad = t.RejectedUnnamed + t.Crashed + t.UnhandledCount + t.HungCount > 0;
        return bad ? 1 : 0;
    }
}
