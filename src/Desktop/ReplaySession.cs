using Pathfire.Desktop.Audio;
using Pathfire.Engine.Content;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Services;
using Pathfire.Game;
using Raylib_cs;

namespace Pathfire.Desktop;

/// <summary>
/// Plays a recorded run again (--replay), headless or in the window, on a data folder of its own seeded with the
/// recorded store, and prints the state digest at its end; exit 1 when it differs from the one recorded. With
/// --record it records the run anew: the same input, the digest and content hashes of this game, which is how a
/// replay kept as a test is brought up to date when the game's behaviour changes on purpose. With --migrate it
/// plays the run on content that changed without changing the game and keeps it only if it is still the same run.
/// </summary>
static class ReplaySession
{
    public static int Run(LaunchOptions options, string contentFolder, TypeRegistry types)
    {
        string file = options.Replay!;
        if (Conflict(options) is { } other)
        {
            Console.Error.WriteLine(options.Migrate != null && other is "--record" or "--frames"
                ? $"pathfire: --migrate writes the whole recorded run anew and cannot be combined with {other}"
                : $"pathfire: --replay plays the recorded run as it was and cannot be combined with {other}");
            return 2;
        }
        if (options.Migrate is string target && LaunchOptions.CannotWrite(target) is { } why)
        {
            Console.Error.WriteLine($"pathfire: --migrate: {target} cannot be written ({why})");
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
        if (options.Migrate != null && replay.Digest == null)
        {
            Console.Error.WriteLine($"pathfire: --migrate: {file} was cut short, so it has no end state to show that the run is the same on this content");
            return 2;
        }
        // Migrating is playing on other content, on purpose; the frames and the end state say whether it is the same run.
        if (options.Migrate == null && replay.ContentMismatch(contentFolder) is { } mismatch)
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
            Stream? recording = null;
            ReplayRecorder? recorder = null;
            int code = 0;
            try
            {
                if (options.Migrate != null) recording = new MemoryStream();
                else if (options.Record is string path && (recording = GameSession.OpenRecording(path)) == null) return 2;
                if (recording != null) recorder = new ReplayRecorder(host, recording, replay.BuildIndex);
                host.Log.Line($"Replaying {file}: {replay.Frames.Count} frames, seed {replay.Seed}, content {replay.ContentIdentity}");
                Action end = () =>
                {
                    code = End(host, player, out string digest);
                    if (recorder == null) return;
                    recorder.Finish(digest);
                    if (options.Migrate == null) host.Log.Progress($"Replay of {recorder.FrameCount} frames written to {options.Record}");
                };
                if (!options.Headless && options.Migrate == null)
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
                bool migrating = options.Migrate != null;
                while ((options.Frames is not int n || player.FramesPlayed < n) && !(migrating && player.FirstDifferingFrame != null) && player.Step(onKey)) { }
                if (options.Migrate is string migrated) return Migrated(host, player, (MemoryStream)recording!, recorder!, file, migrated);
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

    /// <summary>
    /// Ends a migration: the run played on the new content is written to <paramref name="target"/> only when it is
    /// the recorded run, frame for frame and in its end state; otherwise one line names where it went another way.
    /// </summary>
    static int Migrated(GameHost host, ReplayPlayer player, MemoryStream recording, ReplayRecorder recorder, string file, string target)
    {
        var replay = player.Replay;
        if (player.FirstDifferingFrame is int frame)
        {
            Console.Error.WriteLine($"pathfire: --migrate: {file} goes another way on this content: frame {frame} of {replay.Frames.Count} differs from the recording; {target} was not written");
            return 1;
        }
        string digest = StateDigest.Line(host);
        if (digest != replay.Digest)
        {
            Console.Error.WriteLine($"pathfire: --migrate: {file} ends in another state on this content after frame {player.FramesPlayed} (recorded {HashOf(replay.Digest!)}, here {HashOf(digest)}); {target} was not written");
            return 1;
        }
        recorder.Finish(digest);
        File.WriteAllBytes(target, recording.ToArray());
        host.Log.Progress($"The run's {player.FramesPlayed} frames and end state came out as recorded; written to {target} as a run on content {ContentHash.OfSet(host.Content.FilesRead)}");
        return 0;
    }

    static string HashOf(string digest) => digest.StartsWith(StateDigest.Prefix, StringComparison.Ordinal) ? digest[StateDigest.Prefix.Length..].Split(' ')[0] : digest;

    static string? Conflict(LaunchOptions options) =>
        options.Migrate != null && options.Record != null ? "--record"
        : options.Migrate != null && options.Frames != null ? "--frames"
        : options.Autoplay ? "--autoplay"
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
        string where = player.FirstDifferingFrame is int frame ? $" (it first went another way in frame {frame})" : "";
        host.Log.Warning($"the replay ended in another state than recorded{where}: {recorded}");
        return 1;
    }
}
