using System.Diagnostics;
using System.Globalization;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Time;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>The figures of one headless benchmark run, all per frame unless named otherwise.</summary>
public sealed record BenchmarkResult(
    double MedianMs, double P99Ms, double MeanMs, double MeanBytes, double[] StageMs, double PlayerMs,
    double ChasingMean, int ChasingMost, double BulletsMean, int BulletsMost, double AwakeMean, int Deaths)
{
    /// <summary>The part of the frame that is the physics and navigation it drives.</summary>
    public double SimulationMs =>
        StageMs[(int)FrameStage.PhysicsStep] + StageMs[(int)FrameStage.BulletCasts] + StageMs[(int)FrameStage.Contacts]
        + StageMs[(int)FrameStage.BodySync] + StageMs[(int)FrameStage.Navigation];
}

/// <summary>
/// Plays one level without a window, the built-in player driving, and times its frames. It first plays the level
/// over and over for a few seconds of wall time in a host of its own, until the JIT has settled, then plays it once
/// through in the measured host, loads it afresh and measures from 3 s into the run: so the figures are those of warm
/// code on the level as a player meets it, and the run measured is the same fight in every process, however long the
/// warm-up took. A frame is the host's frame and the building of what would be drawn (everything but the GPU). The
/// built-in player stands in for a person, whose thinking costs a game nothing: its choice of the frame's touch is timed
/// apart and printed on a line of its own. The level is left on its end screen if it ends, so every frame counted is a
/// frame of the same level.
/// </summary>
public sealed class HeadlessBenchmark(GameHost host, int buildIndex)
{
    const double FrameTime = HeadlessRunner.DefaultFrameTime;
    const int FramesOfRunBeforeTiming = 180;
    const double LeastWarmUpSeconds = 5;
    // Each load compiles a few new methods of its own, so the JIT never quite stops: settled is a growth this small.
    const double SettledJitGrowth = 0.02;
    const double MostWarmUpSeconds = 15;

    readonly Autoplayer player = new(host, pressesButtons: false);
    readonly FrameDrawer drawer = new(host);

    /// <summary>Runs between two frames, outside what is timed and counted (a benchmark's own upkeep).</summary>
    public Action? BetweenFrames { get; init; }

    /// <summary>Seconds of wall time the last <see cref="Run"/> warmed up for, and the loads it took.</summary>
    public (double Seconds, int Loads) WarmUp { get; private set; }

    /// <summary>The --bench N --headless command: measures the level the host has loaded and prints the figures.</summary>
    public static int RunFromCommandLine(GameHost host, int frames)
    {
        int enemies = Enemy.Enemies.Count;
        var bench = new HeadlessBenchmark(host, host.Scenes.ActiveBuildIndex);
        try
        {
            bench.Print(bench.Run(frames), frames, enemies, Console.Out);
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"pathfire: --bench: {e.Message}");
            return 1;
        }
    }

    public BenchmarkResult Run(int frames)
    {
        WarmUpTheJit();
        // Played once through first, as a level played before it would have: what the host keeps from level to
        // level (the draw list's buffers, the scheduler's lists) has grown, so the figures are those of steady play.
        StartRun();
        for (int i = 0; i < frames; i++)
        {
            Step(host, player, drawer);
            BetweenFrames?.Invoke();
        }
        StartRun();
        return Measure(frames);
    }

    /// <summary>Loads the level afresh and plays it to 3 s into the run.</summary>
    void StartRun()
    {
        host.BootInto(buildIndex);
        for (int run = 0, frame = 0; run < FramesOfRunBeforeTiming; frame++)
        {
            if (frame > 60 * 60) throw new InvalidOperationException($"the run of {host.Scenes.Active.Name} did not begin within a minute");
            Step(host, player, drawer);
            BetweenFrames?.Invoke();
            if (LevelManager.Instance.LevelStage >= eLevelStage.playerMoves) run++;
        }
    }

    /// <summary>Prints what <see cref="Run"/> measured, under a heading that names the level.</summary>
    public void Print(BenchmarkResult r, int frames, int enemiesAtStart, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench: {host.Scenes.Active.Name} (build index {buildIndex}, {enemiesAtStart} enemies), {frames} frames after {WarmUp.Seconds:0.0} s of warm-up ({WarmUp.Loads} loads); the level is at {LevelManager.Instance.LevelStage} with {Enemy.Enemies.Count} enemies alive"));
        output.WriteLine(string.Create(c, $"workload: walkers chasing {r.ChasingMean:0.0} on average ({r.ChasingMost} at most), bullets in flight {r.BulletsMean:0.0} ({r.BulletsMost}), awake bodies {r.AwakeMean:0.0}, {r.Deaths} deaths"));
        output.WriteLine(string.Create(c, $"frame time median: {r.MedianMs:0.000} ms"));
        output.WriteLine(string.Create(c, $"frame time p99: {r.P99Ms:0.000} ms"));
        output.WriteLine(string.Create(c, $"allocated per frame: mean {r.MeanBytes:0.0} bytes"));
        var stages = new List<string>();
        double staged = 0;
        for (int i = 0; i < FrameStages.Count; i++)
        {
            staged += r.StageMs[i];
            stages.Add(string.Create(c, $"{StageName((FrameStage)i)} {r.StageMs[i]:0.000}"));
        }
        stages.Add(string.Create(c, $"other {r.MeanMs - staged:0.000}"));
        output.WriteLine($"stages, ms per frame (mean {r.MeanMs.ToString("0.000", c)}): {string.Join(", ", stages)}");
        output.WriteLine(string.Create(c, $"whole frame / physics and navigation: {r.MeanMs / r.SimulationMs:0.00} ({r.SimulationMs:0.000} ms)"));
        output.WriteLine(string.Create(c, $"built-in player, before each frame and not in it: {r.PlayerMs:0.000} ms"));
    }

    static string StageName(FrameStage stage) => stage switch
    {
        FrameStage.PhysicsStep => "physics step",
        FrameStage.BulletCasts => "bullet casts",
        FrameStage.Contacts => "contacts",
        FrameStage.BodySync => "body sync",
        FrameStage.Navigation => "navigation",
        FrameStage.Hooks => "hooks",
        FrameStage.Scheduler => "scheduler",
        _ => "draw list",
    };

    /// <summary>
    /// Plays the level in a host of its own (a data folder of its own too), loading it again whenever its run ends or
    /// has gone on for a while, for at least a few seconds and then until the JIT compiles almost nothing new (tiered
    /// compilation has settled). The measured host's clock and random numbers are left as they were.
    /// </summary>
    void WarmUpTheJit()
    {
        var clock = Stopwatch.StartNew();
        int loads = 0;
        long compiledAtLastCheck = System.Runtime.JitInfo.GetCompiledMethodCount();
        double lastCheck = 0;
        var data = Directory.CreateTempSubdirectory("pathfire-warm-up-");
        try
        {
            using var scratch = new GameHost(host.Settings with { DataFolder = data.FullName, LogToConsole = false }, host.Content.Types);
            var scratchPlayer = new Autoplayer(scratch, pressesButtons: false);
            var scratchDrawer = new FrameDrawer(scratch);
            while (clock.Elapsed.TotalSeconds < MostWarmUpSeconds)
            {
                scratch.BootInto(buildIndex);
                loads++;
                for (int frame = 0; frame < 60 * 40 && LevelManager.Instance.LevelStage != eLevelStage.finish; frame++)
                {
                    Step(scratch, scratchPlayer, scratchDrawer);
                    BetweenFrames?.Invoke();
                }
                double now = clock.Elapsed.TotalSeconds;
                if (now - lastCheck < 1) continue;
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                bool settled = compiled - compiledAtLastCheck < compiled * SettledJitGrowth;
                (compiledAtLastCheck, lastCheck) = (compiled, now);
                if (settled && now >= LeastWarmUpSeconds) break;
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        WarmUp = (clock.Elapsed.TotalSeconds, loads);
    }

    BenchmarkResult Measure(int frames)
    {
        var times = new double[frames];
        var stageTicks = new long[FrameStages.Count];
        var navigation = host.Scenes.Active.Navigation;
        var physics = host.Scenes.Active.Physics;
        long chasing = 0, bullets = 0, awake = 0, playerTicks = 0;
        int mostChasing = 0, mostBullets = 0, deaths = 0;

        // Warm-up and loading are done: what is left over from them is not this run's garbage.
        GC.Collect();
        FrameStages.Measure(Stopwatch.GetTimestamp);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long allocatedOutside = 0;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                int alive = Enemy.Enemies.Count;
                long thinking = Stopwatch.GetTimestamp();
                player.BeforeFrame();
                long t0 = Stopwatch.GetTimestamp();
                playerTicks += t0 - thinking;
                Frame(host, drawer);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

                long countingFrom = GC.GetAllocatedBytesForCurrentThread();
                BetweenFrames?.Invoke();
                deaths += Math.Max(0, alive - Enemy.Enemies.Count);
                int c = navigation?.ChasingAgents ?? 0;
                int b = BulletsInFlight();
                chasing += c;
                bullets += b;
                awake += physics.AwakeBodyCount();
                mostChasing = Math.Max(mostChasing, c);
                mostBullets = Math.Max(mostBullets, b);
                allocatedOutside += GC.GetAllocatedBytesForCurrentThread() - countingFrom;
            }
        }
        finally
        {
            for (int i = 0; i < stageTicks.Length; i++) stageTicks[i] = FrameStages.Ticks((FrameStage)i);
            FrameStages.Measure(null);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - allocatedOutside;

        var stages = new double[FrameStages.Count];
        for (int i = 0; i < stages.Length; i++) stages[i] = stageTicks[i] * 1000.0 / Stopwatch.Frequency / frames;
        double mean = times.Average();
        Array.Sort(times);
        return new BenchmarkResult(Percentile(times, 0.5), Percentile(times, 0.99), mean, allocated / (double)frames, stages,
            playerTicks * 1000.0 / Stopwatch.Frequency / frames,
            chasing / (double)frames, mostChasing, bullets / (double)frames, mostBullets, awake / (double)frames, deaths);
    }

    static void Step(GameHost host, Autoplayer player, FrameDrawer drawer)
    {
        player.BeforeFrame();
        Frame(host, drawer);
    }

    static void Frame(GameHost host, FrameDrawer drawer)
    {
        host.Frame(FrameTime);
        long begun = FrameStages.Begin();
        drawer.Build();
        FrameStages.End(FrameStage.DrawList, begun);
    }

    static int BulletsInFlight()
    {
        var bullets = ObjectPool.Instance.Bullets;
        int flying = 0;
        for (int i = 0; i < bullets.Count; i++)
            if (bullets[i].ActiveInHierarchy) flying++;
        return flying;
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1))];
}
