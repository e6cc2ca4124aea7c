using System.Diagnostics;
using System.Globalization;

namespace Pathfire.Bench;

/// <summary>
/// Time from process start to the first drawn window frame, for one or more builds of the game side by side:
/// <c>startup [--runs N] PROGRAM...</c>, where a PROGRAM is an executable or a .dll run by <c>dotnet</c>. Each
/// program is run once to warm the disk cache, then N times round robin, each time with a fresh data folder; the
/// figure is the one the game itself logs at its first frame. Needs a display (run it under xvfb-run).
/// </summary>
static class StartupBenchmark
{
    // Written by the window session after its first frame.
    const string FirstFrameLine = "First frame drawn ";
    const int DefaultRuns = 5;
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        int runs = DefaultRuns;
        var programs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs > 0) i++;
            else if (File.Exists(args[i])) programs.Add(Path.GetFullPath(args[i]));
            else
            {
                Console.Error.WriteLine($"startup: '{args[i]}' is neither --runs N nor a program file");
                return 2;
            }
        }
        if (programs.Count == 0)
        {
            Console.Error.WriteLine("usage: Pathfire.Bench startup [--runs N] PROGRAM...   (an executable, or a .dll run by dotnet)");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no DISPLAY; run it under xvfb-run");
            return 1;
        }

        var firstFrames = programs.Select(_ => new List<double>()).ToArray();
        var exits = programs.Select(_ => new List<double>()).ToArray();
        for (int round = -1; round < runs; round++)
        {
            for (int p = 0; p < programs.Count; p++)
            {
                var (firstFrame, exit) = RunOnce(programs[p]);
                if (firstFrame is not double seconds)
                {
                    Console.Error.WriteLine($"startup: {programs[p]} logged no first frame");
                    return 1;
                }
                if (round < 0) continue;
                firstFrames[p].Add(seconds);
                exits[p].Add(exit);
            }
        }
        Console.WriteLine($"start-up to the first drawn frame, {runs} runs each after one warm-up run, round robin:");
        for (int p = 0; p < programs.Count; p++)
            Console.WriteLine($"  {programs[p]}: first frame {Describe(firstFrames[p])}; process start to exit (10 frames) {Describe(exits[p])}");
        return 0;
    }

    static (double? FirstFrame, double Exit) RunOnce(string program)
    {
        string data = Directory.CreateTempSubdirectory("pathfire-startup-").FullName;
        try
        {
            var start = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (program.EndsWith(".dll", StringComparison.Ordinal)) start.ArgumentList.Add(program);
            foreach (var a in new[] { "--frames", "10", "--data-dir", data }) start.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(RunLimit))
            {
                process.Kill(entireProcessTree: true);
                return (null, watch.Elapsed.TotalSeconds);
            }
            double exit = watch.Elapsed.TotalSeconds;
            string log = Path.Combine(data, "pathfire.log");
            var line = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.StartsWith(FirstFrameLine, StringComparison.Ordinal)) : null;
            if (line == null) return (null, exit);
            var number = line[FirstFrameLine.Length..].Split(' ')[0];
            return (double.Parse(number, CultureInfo.InvariantCulture), exit);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static string Describe(List<double> seconds)
    {
        var sorted = seconds.Order().ToArray();
        return $"median {sorted[sorted.Length / 2]:0.000} s (min {sorted[0]:0.000}, max {sorted[^1]:0.000})";
    }
}
