using System.Diagnostics;
using System.Globalization;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Game;

namespace Pathfire.Bench;

/// <summary>
/// `draw [level] [frames]`: the level's overview (default Level 10, as the player first sees it, before a route is
/// drawn) built into one draw list, then drawn in the window at 540x960 by the game's renderer and by
/// <see cref="RawDrawer"/> in alternating rounds, so that both meet the same machine; prints each one's median frame
/// time and frame rate and the ratio. Needs a display (Xvfb will do).
/// </summary>
internal static class DrawBenchmark
{
    const int Rounds = 10;

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        int level = args.Length > 0 ? int.Parse(args[0], c) : 10;
        int frames = args.Length > 1 ? int.Parse(args[1], c) : 100;
        string shipped = GameContent.FindContentFolder(null) ?? throw new InvalidOperationException("the shipped content folder was not found");
        string data = Path.Combine(Path.GetTempPath(), $"pathfire-draw-{Environment.ProcessId}");
        using var host = new GameHost(new HostSettings { ContentRoot = shipped, DataFolder = data, LogToConsole = false }, GameContent.Types());
        host.BootInto(level);
        for (int i = 0; i < 60; i++) host.Frame(HeadlessRunner.DefaultFrameTime);

        GameWindow.Open("Pathfire draw benchmark", 540, 960, unlimitedFrameRate: true);
        try
        {
            string font = Path.Combine(shipped, "fonts", "DejaVuSans.ttf");
            using var ours = new Renderer(font);
            using var raw = new RawDrawer(font);
            var picture = Letterbox.Fit(GameWindow.Size.Width, GameWindow.Size.Height);
            (host.Display.Width, host.Display.Height) = (picture.Width, picture.Height);
            var list = new FrameDrawer(host).Build();

            var oursTimes = new List<double>();
            var rawTimes = new List<double>();
            for (int round = -1; round < Rounds; round++)
            {
                // Round -1 warms both up and is not counted.
                Time(frames, () => ours.Draw(list, picture), round < 0 ? null : oursTimes);
                Time(frames, () => raw.Draw(list), round < 0 ? null : rawTimes);
            }
            double o = Median(oursTimes), r = Median(rawTimes);
            Console.WriteLine(string.Create(c, $"draw: {host.Scenes.Active.Name} overview at {GameWindow.Size.Width}x{GameWindow.Size.Height}: {list.Meshes.Count} meshes, {list.Shadows.Count} shadows, {list.Overlay.Count} overlay elements in the list; {Rounds} rounds of {frames} frames each"));
            Console.WriteLine(string.Create(c, $"draw: ours {o:0.000} ms ({1000 / o:0} fps), {ours.MeshDraws} mesh draws; raw {r:0.000} ms ({1000 / r:0} fps); ours / raw {o / r:0.00}"));
        }
        finally
        {
            GameWindow.Close();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    static void Time(int frames, Action draw, List<double>? into)
    {
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            draw();
            into?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }
}
