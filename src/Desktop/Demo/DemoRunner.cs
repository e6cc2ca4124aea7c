/*
 * Draws a demo scene to an image file and judges that image, so one command tests the path from
 * scene to pixels. Run parses the arguments, opens the window, lets Bench run first if asked, then
 * draws the counted frames and has CheckMarkers read the saved picture back. Bench and the counted
 * frames share one renderer, scene, draw list and running time, so the animation goes on from
 * where the bench stopped.
 */
using System.Diagnostics;
using System.Numerics;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Demo;

/// <summary>
/// Runs <see cref="DemoScene"/> in a 540 × 960 window (or fitted to the monitor with --fit):
/// <c>--demo PATH [--frames N] [--view top|tilted] [--bench SECONDS] [--fit]</c>.
/// Draws N frames at a fixed 1/60 s step and writes the last one to PATH, then checks that each magenta marker
/// appears where <see cref="CameraProjection.WorldToScreenPoint"/> puts it. With --bench, first runs unthrottled
/// for that long and reports frame times.
/// </summary>
internal static class DemoRunner
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Returns 0 when the markers pass, 1 when one is out of place, and 2 for bad arguments, which
    /// are turned down before a window opens.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var path, out int frames, out bool topDown, out double benchSeconds, out bool fit, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        GameWindow.Open("Pathfire demo", fit ? null : 540, fit ? null : 960, unlimitedFrameRate: benchSeconds > 0);
        int result;
        // The block ends before GameWindow.Close, so the renderer is disposed while its window is
        // still open.
        using (var renderer = new Renderer(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf")))
        {
            var scene = new DemoScene(topDown);
            var list = new DrawList();
            float time = 0f;
            if (benchSeconds > 0) Bench(renderer, scene, list, benchSeconds, ref time);
            for (int i = 1; i <= frames && !GameWindow.ShouldClose; i++)
            {
                time += Step;
                var (w, h) = GameWindow.Size;
                scene.Fill(list, time, Step, w, h, GetMousePosition());
                // Only the last counted frame gets the path. Without a bench, 60 frames end at
                // time 1 s, and that moment is the one saved.
                renderer.Draw(list, i == frames ? path : null);
            }
            Console.WriteLine($"wrote {path} at {GameWindow.Size.Width}x{GameWindow.Size.Height}: {list.Meshes.Count} scene meshes ({renderer.MeshDraws} drawn after culling), {list.Particles.Items[0].Count} particles, {list.TrailTriangles.Count / 3} trail triangles, {renderer.UploadedMeshes} meshes uploaded");
            result = CheckMarkers(path, scene.Camera(GameWindow.Size.Width, GameWindow.Size.Height)) ? 0 : 1;
        }
        GameWindow.Close();
        return result;
    }

    private static void Bench(Renderer renderer, DemoScene scene, DrawList list, double seconds, ref float time)
    {
        // Room for 10,000 frames is taken up front, so up to that count the list's own growth
        // stays out of the bytes per frame.
        var frameTimes = new List<double>(10_000);
        var clock = Stopwatch.StartNew();
        double warmUpEnd = 1.0, last = 0;
        long allocatedAtWarmUp = -1;
        // The first second is warm-up, run on top of the seconds asked for, so start-up costs do
        // not distort the figures.
        while (clock.Elapsed.TotalSeconds < warmUpEnd + seconds && !GameWindow.ShouldClose)
        {
            time += Step;
            var (w, h) = GameWindow.Size;
            scene.Fill(list, time, Step, w, h, GetMousePosition());
            renderer.Draw(list);
            double now = clock.Elapsed.TotalSeconds;
            if (now > warmUpEnd)
            {
                // The first frame past the warm-up only sets the allocation baseline (-1 means not
                // yet taken). Its time is left out because it began during the warm-up.
                if (allocatedAtWarmUp < 0) allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                else frameTimes.Add((now - last) * 1000.0);
            }
            last = now;
        }
        double bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / frameTimes.Count;
        frameTimes.Sort();
        // Sorted times make these plain index lookups: of 50 frames, the median is item 25 and p95
        // item 47.
        double median = frameTimes[frameTimes.Count / 2], p95 = frameTimes[(int)(frameTimes.Count * 0.95)], worst = frameTimes[^1];
        Console.WriteLine($"bench: {frameTimes.Count} frames in {seconds:0.#} s = {frameTimes.Count / seconds:0.0} fps; frame median {median:0.00} ms, p95 {p95:0.00} ms, worst {worst:0.00} ms; {renderer.MeshDraws} mesh draws, {list.Particles.Items[0].Count} particles, {bytesPerFrame:0} bytes allocated per frame");
    }

    /// <summary>Finds the magenta pixels near each marker's projected point and reports how far their centre lies from it.</summary>
    private static bool CheckMarkers(string path, CameraProjection camera)
    {
        var image = LoadImage(path);
        bool ok = true;
        try
        {
            foreach (var marker in DemoScene.Markers)
            {
                var expected = camera.WorldToScreenPoint(marker);
                // A marker behind the camera (Z not above 0) or outside the picture has no pixel
                // to compare, so it leaves the result unchanged.
                if (expected.Z <= 0f || expected.X < 0f || expected.Y < 0f || expected.X >= image.Width || expected.Y >= image.Height)
                {
                    Console.WriteLine($"marker {marker}: off screen at ({expected.X:0.0}, {expected.Y:0.0}), not checked");
                    continue;
                }
                var sum = Vector2.Zero;
                int count = 0;
                // Searches 25 pixels each way from the truncated point: an expected Y of 300.7
                // gives rows 275 to 325.
                for (int y = (int)expected.Y - 25; y <= (int)expected.Y + 25; y++)
                {
                    for (int x = (int)expected.X - 25; x <= (int)expected.X + 25; x++)
                    {
                        if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                        var c = GetImageColor(image, x, y);
                        if (c.R > 200 && c.G < 80 && c.B > 200)
                        {
                            // Half a pixel is added to use pixel centres: columns 298 to 301
                            // average 300.0, not 299.5.
                            sum += new Vector2(x + 0.5f, y + 0.5f);
                            count++;
                        }
                    }
                }
                // Finding no magenta gives an infinite error, which fails the marker and avoids
                // dividing by zero.
                float error = count > 0 ? Vector2.Distance(sum / count, new Vector2(expected.X, expected.Y)) : float.PositiveInfinity;
                // One failure is kept, yet the loop goes on so that the remaining markers are
                // reported too.
                ok &= error <= 2f;
                Console.WriteLine($"marker {marker}: expected pixel ({expected.X:0.0}, {expected.Y:0.0}), found {count} magenta pixels centred {error:0.00} px away");
            }
        }
        finally
        {
            UnloadImage(image);
        }
        return ok;
    }

    private static bool TryParse(string[] args, out string path, out int frames, out bool topDown, out double benchSeconds, out bool fit, out string error)
    {
        path = "";
        frames = 60;
        topDown = true;
        benchSeconds = 0;
        fit = false;
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            // Looks one argument ahead. A missing or unfit value fails the case's guard and falls
            // to the default, which reports the option; the extra i++ steps over a value that was
            // used.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--demo" when value is not null: path = value; i++; break;
                // A failed parse overwrites the default of 60, but the method then returns false
                // and Run stops.
                case "--frames" when int.TryParse(value, out frames) && frames > 0: i++; break;
                case "--view" when value is "top" or "tilted": topDown = value == "top"; i++; break;
                case "--bench" when double.TryParse(value, out benchSeconds) && benchSeconds > 0: i++; break;
                case "--fit": fit = true; break;
                default:
                    error = $"demo: bad argument '{args[i]}'; usage: --demo PATH [--frames N] [--view top|tilted] [--bench SECONDS] [--fit]";
                    return false;
            }
        }
        if (path.Length == 0) error = "demo: --demo PATH is required";
        return path.Length > 0;
    }
}
