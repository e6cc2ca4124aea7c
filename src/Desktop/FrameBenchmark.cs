using System.Diagnostics;
using System.Globalization;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Navigation;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>
/// The --bench measurement without a window: plays the level the host has loaded (the busiest, unless --level
/// names another) headless, driven by the built-in player, and times its frames after a warm-up. A frame is the
/// player's input, the host's frame and the building of what would be drawn (everything but the GPU). Prints the
/// median and 99th-percentile frame time and the managed bytes allocated per frame on this thread, and for a level
/// with walkers how many chased the hero at once; the level is left on its end screen if it ends, so every frame
/// counted is a frame of the same level.
/// </summary>
internal static class FrameBenchmark
{
    /// <summary>Frames played after the run begins before timing starts: long enough for the pools to be in use.</summary>
    const int WarmUpFramesOfRun = 180;

    const double FrameTime = HeadlessRunner.DefaultFrameTime;

    public static int Run(GameHost host, int frames, Action beforeFrame)
    {
        string level = $"{host.Scenes.Active.Name} (build index {host.Scenes.ActiveBuildIndex}, {Enemy.Enemies.Count} enemies)";
        var drawer = new FrameDrawer(host);

        int warmUp = 0;
        for (int run = 0; run < WarmUpFramesOfRun; warmUp++)
        {
            if (warmUp > 60 * 60)
            {
                Console.Error.WriteLine($"pathfire: --bench: the run of {level} did not begin within a minute");
                return 1;
            }
            Step(host, drawer, beforeFrame);
            if (LevelManager.Instance.LevelStage >= eLevelStage.playerMoves) run++;
        }

        var times = new double[frames];
        var bytes = new long[frames];
        int deaths = 0, deathFrameBytes = 0;
        int collections = GC.CollectionCount(0);
        var crowd = host.Scenes.Active.Navigation?.Crowd;
        long pathsBefore = crowd?.PathsPlanned ?? 0;
        int mostChasing = 0;
        for (int i = 0; i < frames; i++)
        {
            int alive = Enemy.Enemies.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(host, drawer, beforeFrame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (crowd != null) mostChasing = Math.Max(mostChasing, Chasing(crowd));
            if (Enemy.Enemies.Count >= alive) continue;
            deaths += alive - Enemy.Enemies.Count;
            deathFrameBytes += (int)bytes[i];
        }
        collections = GC.CollectionCount(0) - collections;
        double mean = bytes.Sum() / (double)frames;
        int allocating = bytes.Count(b => b > 0);

        Array.Sort(times);
        Array.Sort(bytes);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"bench: {level}, {frames} frames after {warmUp} of warm-up; the level is at {LevelManager.Instance.LevelStage} with {Enemy.Enemies.Count} enemies alive"));
        Console.WriteLine(string.Create(c, $"frame time median: {Percentile(times, 0.5):0.000} ms"));
        Console.WriteLine(string.Create(c, $"frame time p99: {Percentile(times, 0.99):0.000} ms"));
        Console.WriteLine(string.Create(c, $"allocated per frame: {Percentile(bytes, 0.5)} bytes in steady state (median); mean {mean:0.0} bytes"));
        Console.WriteLine(string.Create(c, $"allocating frames: {allocating} of {frames}; {deaths} enemy deaths allocated {deathFrameBytes} bytes (their ragdolls' bodies and joints); {collections} gen-0 collections"));
        if (crowd != null)
            Console.WriteLine(string.Create(c, $"walkers: {crowd.Agents.Length} navigation agents, at most {mostChasing} chasing at once; {(crowd.PathsPlanned - pathsBefore) / (frames * FrameTime):0} path searches per second"));
        return 0;
    }

    /// <summary>The agents heading for a destination this frame (walking, or standing at their stopping distance).</summary>
    static int Chasing(NavCrowd crowd)
    {
        int chasing = 0;
        foreach (var agent in crowd.Agents)
            if (agent.Enabled && agent.HasDestination && !agent.IsStopped) chasing++;
        return chasing;
    }

    static void Step(GameHost host, FrameDrawer drawer, Action beforeFrame)
    {
        beforeFrame();
        host.Frame(FrameTime);
        drawer.Build();
    }

    static T Percentile<T>(T[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1))];
}
