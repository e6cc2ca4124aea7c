using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Time;
using Pathfire.Game;

namespace Pathfire.Desktop;

/// <summary>Starts a host from the command line and runs it headless, in the window, as a window check or as a benchmark (window or headless).</summary>
static class GameSession
{
    public static int Run(LaunchOptions options, string contentFolder) => Run(options, contentFolder, GameContent.Types());

    internal static int Run(LaunchOptions options, string contentFolder, Engine.Scenes.TypeRegistry types)
    {
        if (options.Replay != null) return ReplaySession.Run(options, contentFolder, types);
        if (options.Migrate != null)
        {
            Console.Error.WriteLine("pathfire: --migrate takes a recorded run to another content folder and needs --replay FILE");
            return 2;
        }
        if (options.Headless && options.CheckWindow)
        {
            Console.Error.WriteLine("pathfire: --check-window needs the window and cannot be combined with --headless");
            return 2;
        }
        if (options.Screenshot is { } picture && LaunchOptions.CannotWrite(picture) is { } why)
        {
            Console.Error.WriteLine($"pathfire: --screenshot: {picture} cannot be written ({why})");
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
        FileStream? recording = null;
        ReplayRecorder? recorder = null;
        LiveContent? live = null;
        try
        {
            host.Log.Line($"Seed {seed}: --seed {seed} plays this run again");
            // A benchmark plays one scene as it is; the game itself goes from the start scene to the levels.
            if (options.Bench == null && GameValidator.BuildListProblems(host.Content.BuildList).FirstOrDefault() is { } unplayable)
            {
                Console.Error.WriteLine($"pathfire: {unplayable}");
                return 1;
            }
            if (options.Level is int level && level >= host.Scenes.SceneCount)
            {
                int count = host.Scenes.SceneCount;
                Console.Error.WriteLine($"pathfire: --level {level}: the build list has {count} scenes (0..{count - 1})");
                return 2;
            }
            if (options.Record is string path)
            {
                if ((recording = OpenRecording(path)) == null) return 2;
                recorder = new ReplayRecorder(host, recording, options.Level);
            }
            if (options.Digest) host.HashesFrames = true;
            // A recorded run must stay on the content it started on, or it cannot be played back.
            if (recorder == null && options.Bench == null && !options.CheckWindow && (options.Watch || (!options.Headless && IsRepositoryContent(contentFolder))))
                live = new LiveContent(host);
            Action endOfRun = () => EndRun(host, recorder, options);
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
            var autoplayer = options.Autoplay ? new Autoplayer(host, skill: options.Skill) : null;
            if (playsInWindow) return WindowSession.Run(host, options, contentFolder, boot, autoplayer == null ? null : autoplayer.BeforeFrame, afterLastFrame: endOfRun, live: live);
            var runner = new HeadlessRunner(host);
            for (long frame = 0; options.Frames is not int n || frame < n; frame++)
            {
                autoplayer?.BeforeFrame();
                live?.Update(host.Clock.RealTimeExact);
                runner.Step();
            }
            endOfRun();
        }
        catch (Exception e)
        {
            return LastDefence.Report(host, e);
        }
        finally
        {
            if (recorder is { IsFinished: false })
            {
                recorder.Dispose();
                host.Log.Progress($"The replay of the run so far ({recorder.FrameCount} frames) is in {options.Record}");
            }
            recording?.Dispose();
            live?.Dispose();
            LastDefence.Dispose(host);
        }
        return 0;
    }

    /// <summary>The content folder of a clone of the game's repository, where a level designer works.</summary>
    static bool IsRepositoryContent(string contentFolder)
    {
        string? parent = Path.GetDirectoryName(Path.GetFullPath(contentFolder).TrimEnd(Path.DirectorySeparatorChar));
        return parent != null && Path.Exists(Path.Combine(parent, ".git"));
    }

    /// <summary>The file for --record, or null after saying on standard error why it cannot be written.</summary>
    internal static FileStream? OpenRecording(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pathfire: --record: {path} cannot be written ({e.Message})");
            return null;
        }
    }

    /// <summary>Prints the state digest when it was asked for or a replay is being recorded, and ends the replay with it.</summary>
    static void EndRun(GameHost host, ReplayRecorder? recorder, LaunchOptions options)
    {
        if (recorder == null && !options.Digest) return;
        string digest = StateDigest.Line(host);
        host.Log.Progress(digest);
        if (recorder == null) return;
        recorder.Finish(digest);
        host.Log.Progress($"Replay of {recorder.FrameCount} frames written to {options.Record}");
    }
}
