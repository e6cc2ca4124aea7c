using System.Diagnostics;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Game;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop;

/// <summary>
/// The --bench command: opens the window (540 × 960 unless --window says otherwise) on the level the host runs (the
/// one with the most mesh renderers, <see cref="BusiestLevel"/>, unless --level names another), draws unthrottled for a warm-up, then measures N frames of game and drawing together and prints the
/// frame rate, the median, 95th-percentile and worst frame times, the processor time a frame (steadier than the clock
/// on a busy machine, and under software GL the drawing's cost too), the bytes allocated per frame and whether edges were
/// smoothed (as the game would decide: the stored choice, else off on a software renderer).
/// </summary>
static class WindowBenchmark
{
    const int WarmUpFrames = 120;
    const double LongestFrame = 0.1;

    public static int Run(GameHost host, LaunchOptions options, string contentFolder, int frames)
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine($"pathfire: --bench needs a display ({problem})");
            return 1;
        }
        var autoplayer = options.Autoplay ? new Autoplayer(host, skill: options.Skill) : null;
        var (width, height) = options.Window ?? (540, 960);
        var (smoothEdges, why) = WindowSession.SmoothEdges(host);
        GameWindow.Open("Pathfire", width, height, unlimitedFrameRate: true, smoothEdges: smoothEdges);
        try
        {
            using var renderer = new Renderer(Path.Combine(contentFolder, "fonts", "DejaVuSans.ttf"));
            var drawer = new FrameDrawer(host);
            var times = new double[frames];
            var clock = new Stopwatch();
            long allocated = 0;
            var process = Process.GetCurrentProcess();
            var processorTime = TimeSpan.Zero;
            for (int i = -WarmUpFrames; i < frames && !GameWindow.ShouldClose; i++)
            {
                if (i == 0)
                {
                    process.Refresh();
                    processorTime = process.TotalProcessorTime;
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                    clock.Restart();
                }
                double start = clock.Elapsed.TotalMilliseconds;
                var picture = Letterbox.Fit(GameWindow.Size.Width, GameWindow.Size.Height);
                (host.Display.Width, host.Display.Height) = (picture.Width, picture.Height);
                autoplayer?.BeforeFrame();
                host.Frame(Math.Min(GetFrameTime(), LongestFrame));
                renderer.Draw(drawer.Build(), picture);
                if (i >= 0) times[i] = clock.Elapsed.TotalMilliseconds - start;
            }
            double total = clock.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            process.Refresh();
            double processorMs = (process.TotalProcessorTime - processorTime).TotalMilliseconds / frames;
            Array.Sort(times);
            Console.WriteLine($"bench: {host.Scenes.Active.Name} at {GameWindow.Size.Width}x{GameWindow.Size.Height}, {frames} frames after {WarmUpFrames} of warm-up: " +
                $"{frames / total:0.0} fps; frame median {times[frames / 2]:0.00} ms, p95 {times[(int)(frames * 0.95)]:0.00} ms, worst {times[^1]:0.00} ms; " +
                $"{processorMs:0.00} ms of processor time a frame (all the process's threads, a software renderer's included); " +
                $"{renderer.MeshDraws} mesh draws in the last frame; {bytes / (double)frames:0} bytes allocated per frame; " +
                $"smooth edges {(smoothEdges ? "on" : "off")} ({why})");
        }
        finally
        {
            GameWindow.Close();
        }
        return 0;
    }

    /// <summary>
    /// The build index of the level whose scene holds the most mesh renderers; a build list of one scene (a benchmark's
    /// own content folder) is that scene.
    /// </summary>
    public static int BusiestLevel(GameHost host)
    {
        int first = host.Scenes.SceneCount > 1 ? 1 : 0;
        int best = first, most = -1;
        for (int index = first; index < host.Scenes.SceneCount; index++)
        {
            host.BootInto(index);
            int renderers = 0;
            foreach (var obj in host.Scenes.Active.Objects)
                if (obj.GetComponent<MeshRenderer>() != null) renderers++;
            if (renderers > most) (best, most) = (index, renderers);
        }
        return best;
    }
}
