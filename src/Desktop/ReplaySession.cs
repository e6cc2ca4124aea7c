using Pathfire.Desktop.Audio;
using Pathfire.Engine.Content;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Services;
using Pathfire.Game;
using Raylib_cs;

namespace Pathfire.Desktop;

/// <summary>
/// Plays a recorded run again (--replay), headless or in the window, on a data folder of its own seeded with the
/// recorded store, and prints the state digest at its end; exit 1 when it differs from the one recorded. With
/// --record it records the run anew: the same input, the digest and content hashes of this game, which is how a
/// replay kept as a test is brought up to date when the game's behaviour changes on purpose.
/// </summary>
static class ReplaySession
{
    public static int Run(LaunchOptions options, string contentFolder, TypeRegistry types)
    {
        string file = options.Replay!;
        if (Conflict(options) is { } other)
        {
            Console.Error.WriteLine($"pathfire: --replay plays the recorded run as it was and cannot be combined with {other}");
            return 2;
        }
        Replay replay;
        try
        {
            replay = Replay.Read(file);
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"pathfire: --replay: {e.Message}");
            return 2;
        }
        if (replay.ContentMismatch(contentFolder) is { } mismatch)
        {
            Console.Error.WriteLine($"pathfire: --replay: {file}: {mismatch}");
            return 1;
        }

        bool ownData = options.DataDir == null;
        string data = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"pathfire-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var scratchLog = new Log(null, null, null)) replay.SeedDataFolder(data, scratchLog);
            var first = replay.Frames.Count > 0 ? replay.Frames[0] : new ReplayFrame(0, false, default, 540, 960);
            var settings = new HostSettings { ContentRoot = contentFolder, DataFolder = data, Seed = replay.Seed, ScreenWidth = first.Width, ScreenHeight = first.Height };
            var host = new GameHost(settings, types);
            var player = new ReplayPlayer(host, replay);
            FileStream? recording = null;
            ReplayRecorder? recorder = null;
            int code = 0;
            try
            {
                if (options.Record is string path)
                {
                    if ((recording = GameSession.OpenRecording(path)) == null) return 2;
                    recorder = new ReplayRecorder(host, recording, replay.BuildIndex);
                }
                host.Log.Line($"Replaying {file}: {replay.Frames.Count} frames, seed {replay.Seed}, content {replay.ContentIdentity}");
                Action end = () =>
                {
                    code = End(host, player, out string digest);
                    if (recorder == null) return;
                    recorder.Finish(digest);
                    host.Log.Progress($"Replay of {recorder.FrameCount} frames written to {options.Record}");
                };
                if (!options.Headless)
                {
                    int window = WindowSession.Run(host, options with { Window = (first.Width, first.Height) }, contentFolder, () => replay.Boot(host), null, player, end);
                    return window != 0 ? window : code;
                }
                replay.Boot(host);
                var volumeKeys = new VolumeKeys();
                var menu = new PauseMenu(host, () => false, () => { }, () => { });
                Action<int> onKey = key =>
                {
                    if (menu.Replay(key)) return;
                    volumeKeys.Press(host, (KeyboardKey)key);
                    host.Recorder?.Key(key);
                };
                while ((options.Frames is not int n || player.FramesPlayed < n) && player.Step(onKey)) { }
                end();
                return code;
            }
            catch (Exception e)
            {
                return LastDefence.Report(host, e);
            }
            finally
            {
                recorder?.Dispose();
                recording?.Dispose();
                LastDefence.Dispose(host);
            }
        }
        finally
        {
            if (ownData && Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    static string? Conflict(LaunchOptions options) =>
        options.Autoplay ? "--autoplay"
        : options.Level != null ? "--level"
        : options.Seed != null ? "--seed"
        : options.Bench != null ? "--bench"
        : options.CheckWindow ? "--check-window"
        : null;

    static int End(GameHost host, ReplayPlayer player, out string digest)
    {
        digest = StateDigest.Line(host);
        host.Log.Progress(digest);
        var recorded = player.Replay.Digest;
        if (!player.IsDone) return 0;
        if (recorded == null)
        {
            host.Log.Progress($"The recording was cut short after {player.FramesPlayed} frames, so there is no recorded state to compare with");
            return 0;
        }
        if (recorded == digest)
        {
            host.Log.Progress($"The replay ended in the recorded state after {player.FramesPlayed} frames");
            return 0;
        }
        host.Log.Warning($"the replay ended in another state than recorded: {recorded}");
        return 1;
    }
}
