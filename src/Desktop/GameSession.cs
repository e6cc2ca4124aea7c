using Pathfire.Engine.Hosting;
using Pathfire.Engine.Time;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>Starts a host from the command line and runs it headless, in the window, as a window check or as a benchmark (window or headless).</summary>
internal static class GameSession
{
    public static int Run(LaunchOptions options, string contentFolder) => Run(options, contentFolder, GameContent.Types());

    internal static int Run(LaunchOptions options, string contentFolder, Engine.Content.TypeRegistry types)
    {
        if (options.Headless && options.CheckWindow)
        {
            Console.Error.WriteLine("pathfire: --check-window needs the window and cannot be combined with --headless");
            return 2;
        }
        int seed = options.Seed ?? Clock.SeedFromWallClock();
        var settings = new HostSettings
        {
            ContentRoot = contentFolder,
            DataFolder = options.DataDir ?? HostSettings.DefaultDataFolder(),
            Seed = seed,
            ScreenWidth = options.Window?.Width ?? 540,
            ScreenHeight = options.Window?.Height ?? 960,
        };
        var host = new GameHost(settings, types);
        try
        {
            host.Log.Line($"Seed {seed}: --seed {seed} plays this run again");
            if (options.Level is int level && level >= host.Scenes.SceneCount)
            {
                int count = host.Scenes.SceneCount;
                Console.Error.WriteLine($"pathfire: --level {level}: the build list has {count} scenes (0..{count - 1})");
                return 2;
            }
            Action boot = options.Level is int start ? () => host.BootInto(start)
                : options.Bench != null ? () => host.BootInto(WindowBenchmark.BusiestLevel(host))
                : options.CheckWindow ? () => host.BootInto(1)
                : host.Boot;
            // The window boots the game once it knows the display's refresh rate, which the game reads as it starts.
            bool playsInWindow = !options.Headless && options.Bench == null;
            if (!playsInWindow) boot();

            if (options.Bench is int benchFrames)
            {
                return options.Headless
                    ? HeadlessBenchmark.RunFromCommandLine(host, benchFrames)
                    : WindowBenchmark.Run(host, options, contentFolder, benchFrames);
            }
            if (options.CheckWindow) return WindowCheck.Run(host, options, contentFolder, boot);
            var autoplayer = options.Autoplay ? new Autoplayer(host) : null;
            if (playsInWindow) return WindowSession.Run(host, options, contentFolder, boot, autoplayer == null ? null : autoplayer.BeforeFrame);
            var runner = new HeadlessRunner(host);
            for (long frame = 0; options.Frames is not int n || frame < n; frame++)
            {
                autoplayer?.BeforeFrame();
                runner.Step();
            }
        }
        catch (Exception e)
        {
            return LastDefence.Report(host, e);
        }
        finally
        {
            LastDefence.Dispose(host);
        }
        return 0;
    }
}
