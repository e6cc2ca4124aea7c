using System.Diagnostics;
using System.Globalization;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>
/// The --bench measurement: plays the level with the most enemies headless, driven by the built-in player, and
/// times its frames after a warm-up. A frame is the player's input, the host's frame and the building of what
/// would be drawn (everything but the GPU). Prints the median and 99th-percentile frame time and the managed
/// bytes allocated per frame on this thread; the level is left on its end screen if it ends, so every frame
/// counted is a frame of the same level.
/// </summary>
internal static class FrameBenchmark
{
    /// <summary>Frames played after the run begins before timing starts: long enough for the pools to be in use.</summary>
    const int WarmUpFramesOfRun = 180;

    const double FrameTime = HeadlessRunner.DefaultFrameTime;

    public static int Run(GameHost host, int frames, Action beforeFrame)
    {
        var (buildIndex, enemies) = BusiestLevel(host);
        host.BootInto(buildIndex);
        var drawer = new FrameDrawer(host);

        int warmUp = 0;
        for (int run = 0; run < WarmUpFramesOfRun; warmUp++)
        {
            if (warmUp > 60 * 60)
            {
                Console.Error.WriteLine($"pathfire: --bench: the run of {host.Scenes.Active.Name} did not begin within a minute");
                return 1;
            }
            Step(host, drawer, beforeFrame);
            if (LevelManager.Instance.LevelStage >= eLevelStage.playerMoves) run++;
        }

        var times = new double[frames];
        int allocatingFrames = 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Step(host, drawer, beforeFrame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)frames;
        collections = GC.CollectionCount(0) - collections;

        Array.Sort(times);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"bench: {host.Scenes.Active.Name} (build index {buildIndex}, {enemies} enemies), {frames} frames after {warmUp} of warm-up; the level is at {LevelManager.Instance.LevelStage}, {Enemy.Enemies.Count} enemies alive"));
        Console.WriteLine(string.Create(c, $"frame time median: {Percentile(times, 0.5):0.000} ms"));
        Console.WriteLine(string.Create(c, $"frame time p99: {Percentile(times, 0.99):0.000} ms"));
        Console.WriteLine(string.Create(c, $"allocated per frame: {bytesPerFrame:0.0} bytes ({allocatingFrames} of {frames} frames allocated; {collections} gen-0 collections)"));
        return 0;
    }

    static void Step(GameHost host, FrameDrawer drawer, Action beforeFrame)
    {
        beforeFrame();
        host.Frame(FrameTime);
        drawer.Build();
    }

    /// <summary>The level of the build list with the most enemies when it loads; the first of equals.</summary>
    static (int BuildIndex, int Enemies) BusiestLevel(GameHost host)
    {
        (int index, int enemies) best = (1, -1);
        for (int index = 1; index < host.Scenes.SceneCount; index++)
        {
            host.BootInto(index);
            if (Enemy.Enemies.Count > best.enemies) best = (index, Enemy.Enemies.Count);
        }
        return best;
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
