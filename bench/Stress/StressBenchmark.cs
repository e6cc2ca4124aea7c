using System.Globalization;
using System.Reflection;
using Pathfire.Desktop;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Game;

namespace Pathfire.Bench;

/// <summary>
/// The stress arena (<see cref="StressArena"/>) measured headless as `--bench N --headless` measures a level, with
/// the hero kept alive so that the fight lasts: `stress [frames]` for 30 enemies, `stress scale [frames]` for 10, 30,
/// 60 and 120 enemies one after another, then the curve; `stress --enemies N [frames]` for N enemies (to profile one
/// count alone).
/// </summary>
static class StressBenchmark
{
    const int DefaultFrames = 900;
    static readonly int[] ScaleEnemies = [10, 30, 60, 120];

    public static int Run(string[] args)
    {
        bool scale = args.Length > 0 && args[0] == "scale";
        int[] counts = scale ? ScaleEnemies : [30];
        var rest = scale ? args[1..] : args;
        if (rest.Length > 0 && rest[0] == "--enemies")
        {
            if (rest.Length < 2 || !int.TryParse(rest[1], CultureInfo.InvariantCulture, out int count) || count < 1)
            {
                Console.Error.WriteLine("stress: --enemies wants a whole number of enemies from 1 up");
                return 2;
            }
            counts = [count];
            rest = rest[2..];
        }
        int frames = rest.Length > 0 && int.TryParse(rest[0], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultFrames;
        string? shipped = GameContent.FindContentFolder(null);
        if (shipped == null)
        {
            Console.Error.WriteLine("stress: the shipped content folder was not found (run from the repository)");
            return 1;
        }

        var curve = new List<(int Enemies, BenchmarkResult Result)>();
        foreach (int enemies in counts)
        {
            curve.Add((enemies, Measure(shipped, enemies, frames)));
            Console.WriteLine();
        }
        if (!scale) return 0;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("scale: enemies, frame median ms, p99 ms, median per enemy, whole frame / physics and navigation");
        foreach (var (enemies, r) in curve)
            Console.WriteLine(string.Create(c, $"scale: {enemies,4} {r.MedianMs,8:0.000} {r.P99Ms,8:0.000} {r.MedianMs / enemies * 1000,8:0.0} µs {r.MeanMs / r.SimulationMs,6:0.00}"));
        return 0;
    }

    static BenchmarkResult Measure(string shipped, int enemies, int frames)
    {
        string folder = StressArena.Write(shipped, enemies);
        try
        {
            var settings = new HostSettings { ContentRoot = folder, DataFolder = Path.Combine(folder, "data"), LogToConsole = false };
            using var host = new GameHost(settings, GameContent.Types());
            var bench = new HeadlessBenchmark(host, 0) { BetweenFrames = KeepTheHeroAlive };
            var result = bench.Run(frames);
            bench.Print(result, frames, enemies, Console.Out);
            return result;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static readonly FieldInfo HeroHealth = typeof(Player).GetField("playerHealth", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("the hero's health field has gone: the stress benchmark keeps the hero alive through it");

    /// <summary>Heals the hero after every frame (from outside, so that the game plays as shipped), so that every frame measured is one of the fight.</summary>
    static void KeepTheHeroAlive()
    {
        if (Player.Instance is { } hero && hero.Health < 10) HeroHealth.SetValue(hero, 10);
    }
}
