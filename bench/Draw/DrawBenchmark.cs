/*
 * Measures how much the engine costs over plain raylib drawing of a comparable picture. Run checks
 * the arguments and the display, boots the level with a temporary data folder and opens the
 * window; Measure then lets the game settle, freezes its current frame into a RawScene and times
 * the two in alternating blocks. The game side keeps simulating while the raw side redraws the
 * same frozen frame. Renderer and RawScene hold GPU resources, so both are created after the
 * window opens and disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Game;

namespace Pathfire.Bench.Draw;

/// <summary>
/// `draw [level] [frames] [auto|smooth|plain]`: the game's window frame (game frame, draw list, renderer) against <see cref="RawScene"/>
/// drawing the same frame, in one window at 540x960, taking turns in blocks so that both see the same machine; prints
/// the frame rate and median frame time of each and their ratio. Edges smoothed as the game would decide (auto: off on a
/// software renderer), or always (smooth) or never (plain). Needs a display (xvfb-run).
/// </summary>
static class DrawBenchmark
{
    const int WarmUpFrames = 150;
    /// <summary>
    /// Frames are timed in whole blocks, so the requested count is rounded up: 250 frames become
    /// 300 samples for each side.
    /// </summary>
    const int Block = 100;
    /// <summary>
    /// Frames the game plays before its picture is frozen for the raw side.
    /// </summary>
    const int SettleFrames = 30;

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        int level = 10, frames = 1000;
        string edges = args.Length > 2 ? args[2] : "auto";
        // && binds tighter than ||, so each parse runs only when its argument was given, and an
        // absent one leaves the default. Bad arguments return 2, a missing display or content
        // folder 1.
        if (args.Length > 3 || args.Length > 0 && !int.TryParse(args[0], c, out level) || args.Length > 1 && !int.TryParse(args[1], c, out frames) || frames < 1
            || edges is not ("auto" or "smooth" or "plain"))
        {
            Console.Error.WriteLine($"draw: expected draw [level] [frames] [auto|smooth|plain], got \"{string.Join(' ', args)}\"");
            return 2;
        }
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine($"draw: needs a display ({problem}); run it under xvfb-run");
            return 1;
        }
        string? content = GameContent.FindContentFolder(null);
        if (content == null)
        {
            Console.Error.WriteLine("draw: the shipped content folder was not found (run from the repository)");
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("pathfire-draw-").FullName;
        try
        {
            using var host = new GameHost(new HostSettings { ContentRoot = content, DataFolder = data, LogToConsole = false, ScreenWidth = 540, ScreenHeight = 960 }, GameContent.Types());
            host.BootInto(level);
            // The probe is asked only for auto; smooth and plain decide without it.
            bool smooth = edges == "smooth" || edges == "auto" && !RendererProbe.IsSoftware();
            GameWindow.Open("Pathfire draw benchmark", 540, 960, unlimitedFrameRate: true, smoothEdges: smooth);
            try
            {
                // Measure's own using variables are released when it returns, before the finally
                // closes the window and its graphics context. The host goes next, and the data
                // folder last.
                return Measure(host, content, level, frames, smooth);
            }
            finally
            {
                GameWindow.Close();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Picks what the main camera shows and the overlay camera does not; a renderer on a layer in
    /// both masks is left out. Without an overlay camera the comparison is null != true, so nothing
    /// is excluded. The query is lazy and runs when RawScene's constructor walks it.
    /// </summary>
    static IEnumerable<MeshRenderer> MainViewRenderers(GameHost host)
    {
        var cameras = host.Drawables.Cameras;
        var main = cameras.First(c => !c.overlay && c.Object.Tag == Camera.MainCameraTag);
        var overlay = cameras.FirstOrDefault(c => c.overlay);
        return host.Drawables.Renderers.Where(r => main.cullingMask.Contains(r.Object.Layer) && overlay?.cullingMask.Contains(r.Object.Layer) != true);
    }

    static int Measure(GameHost host, string content, int level, int frames, bool smooth)
    {
        string font = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        using var renderer = new Renderer(font);
        var drawer = new FrameDrawer(host);
        var picture = Letterbox.Fit(540, 960);
        var clock = Stopwatch.StartNew();
        double last = 0;
        void Ours()
        {
            double now = clock.Elapsed.TotalSeconds;
            // The clock also runs during the raw blocks, so the first game frame after one could
            // see a long gap. The cap holds it to 0.1 s: after a raw block of 0.5 s the game still
            // advances by 0.1 s.
            host.Frame(Math.Min(now - last, 0.1));
            last = now;
            renderer.Draw(drawer.Build(), picture);
        }
        for (int i = 0; i < SettleFrames; i++) Ours();
        // Frozen only after the settling frames, because the constructor copies the meshes,
        // shadows and overlay as they are at this moment.
        using var raw = new RawScene(drawer.Build(), MainViewRenderers(host), font);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Ours();
            raw.Draw();
        }

        var ours = new List<double>(frames);
        var yardstick = new List<double>(frames);
        double oursTotal = 0, rawTotal = 0;
        while (ours.Count < frames)
        {
            oursTotal += Time(Ours, ours);
            rawTotal += Time(raw.Draw, yardstick);
        }
        ours.Sort();
        yardstick.Sort();
        // The lists must be sorted first. Their length is a multiple of 100 and so even, and this
        // takes the upper of the two middle samples: index 500 of 1000.
        double oursMedian = ours[ours.Count / 2], rawMedian = yardstick[yardstick.Count / 2];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"draw: Level {level} at 540x960, smooth edges {(smooth ? "on" : "off")}, {ours.Count} frames each in blocks of {Block}, taking turns; {renderer.MeshDraws} mesh draws ours, {raw.MeshCount} raw"));
        Console.WriteLine(string.Create(c, $"draw: ours {ours.Count / oursTotal,6:0.0} fps, median {oursMedian:0.000} ms | raw {yardstick.Count / rawTotal,6:0.0} fps, median {rawMedian:0.000} ms | ours / raw {oursMedian / rawMedian:0.00} (median), {oursTotal / rawTotal:0.00} (total)"));
        return 0;

        // Runs one block, adds each frame's milliseconds to the list and returns the block's total
        // in seconds. Each frame starts where the last one ended, so the samples leave no gaps
        // between them.
        static double Time(Action frame, List<double> into)
        {
            var watch = Stopwatch.StartNew();
            double start = 0;
            for (int i = 0; i < Block; i++)
            {
                frame();
                double end = watch.Elapsed.TotalMilliseconds;
                into.Add(end - start);
                start = end;
            }
            return watch.Elapsed.TotalSeconds;
        }
    }
}
