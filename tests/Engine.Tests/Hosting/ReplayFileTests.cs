/*
 * Checks that a recorded run can be read back and played to the same result. Record drives a game
 * through the fixed Frames while a ReplayRecorder writes to memory, and returns the game with the
 * rewound stream. The tests feed such streams to Replay.Read, or build the bytes by hand for an
 * older format and for damaged files. One test goes the whole way: it boots a second game from the
 * replay, plays it to the end and compares hashes and clocks with the recorded game.
 */
using System.Numerics;
using Pathfire.Engine.Hosting;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Hosting;

public class ReplayFileTests
{
    const string Scene = """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "id": "a" } ] } ] }""";

    /// <summary>Frames as a window gives them: whole-pixel mouse positions, frame times in whole microseconds, now and then a fraction.</summary>
    static readonly ReplayFrame[] Frames =
    [
        new(0.016667, false, new Vector2(10, 20), 540, 960),
        new(0.016667, true, new Vector2(10, 20), 540, 960),
        new(0.016601, true, new Vector2(14, 9), 540, 960),
        new(1.0 / 60.0, true, new Vector2(14.25f, 9.5f), 540, 960),
        new(1.0 / 60.0, false, new Vector2(-3, 4000), 800, 600),
        new(0.1, false, new Vector2(-3, 4000), 800, 600),
    ];

    /// <summary>
    /// Plays Frames into a new game under a recorder. The callback runs before frame i gets its
    /// input, so what it does is recorded with index i. The caller owns the returned game and must
    /// dispose it.
    /// </summary>
    static (TestGame Game, MemoryStream File) Record(TempContent content, Action<ReplayRecorder, TestGame, int>? between = null, bool finish = true)
    {
        var game = EngineTestKit.Boot(content);
        // Set before the recorder is made, so that the value belongs to the state the recording
        // starts from.
        game.Host.Store.SetInt("level", 3);
        var file = new MemoryStream();
        var recorder = new ReplayRecorder(game.Host, file, buildIndex: 0);
        for (int i = 0; i < Frames.Length; i++)
        {
            between?.Invoke(recorder, game, i);
            var f = Frames[i];
            // Touch and display size must be in place before Frame runs, as the frame is recorded
            // with the values it finds.
            game.Host.Touch.SetRaw(f.Held, f.Position);
            game.Host.Display.Width = f.Width;
            game.Host.Display.Height = f.Height;
            game.Host.Frame(f.Seconds);
        }
        if (finish) recorder.Finish("the digest");
        else recorder.Dispose();
        // Rewinding works only because the recorder leaves the stream open; a closed MemoryStream
        // would throw here.
        file.Position = 0;
        return (game, file);
    }

    [Fact]
    public void A_recording_reads_back_with_its_start_files_frames_pauses_keys_and_digest()
    {
        using var content = new TempContent().WithScenes(Scene);
        var (game, file) = Record(content, (recorder, game, i) =>
        {
            if (i == 2) recorder.Key(65);
            // The frame of 0.5 s runs while paused and must leave no trace: the replay holds just
            // the six Frames, and both the pause and the resume carry index 4.
            if (i == 4) { game.Host.SetPaused(true); game.Host.Frame(0.5); game.Host.SetPaused(false); }
        });
        using var _ = game;

        var replay = Replay.Read(file, "run");

        Assert.Equal(1, replay.Seed);
        Assert.Equal(0, replay.BuildIndex);
        Assert.Equal([new KeyValuePair<string, int>("level", 3)], replay.Store);
        // Exact equality: 1.0 / 60.0 is no whole number of microseconds and 14.25 no whole pixel,
        // yet both must come back unrounded.
        Assert.Equal(Frames, replay.Frames);
        Assert.Equal([new ReplayAction(2, ReplayActionKind.Key, 65), new ReplayAction(4, ReplayActionKind.Pause), new ReplayAction(4, ReplayActionKind.Resume)], replay.Actions);
        // Sorted before comparing, so the test does not depend on the order in which files are
        // stored.
        Assert.Equal(["Scenes/Scene0.json", "build.json"], replay.Files.Select(f => f.Key).Order(StringComparer.Ordinal));
        Assert.Equal("the digest", replay.Digest);
        Assert.Equal(Frames.Length, replay.FrameChecks.Count);
        Assert.Null(replay.ContentMismatch(content.Root));
    }

    /// <summary>Format 1 had no check bytes: such a file still plays, and only its end state can be compared.</summary>
    [Fact]
    public void A_recording_in_format_1_reads_with_its_frames_and_digest_and_no_checks()
    {
        var file = new MemoryStream();
        // The eight letters and the version byte stand uncompressed in front; what follows goes
        // through deflate.
        file.Write("PFREPLAY"u8);
        file.WriteByte(1);
        // Deflate writes its last bytes only on disposal, so the block must end before the file is
        // read; leaveOpen keeps the stream usable after that.
        using (var deflate = new System.IO.Compression.DeflateStream(file, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(deflate))
        {
            writer.Write((byte)0x81);
            writer.Write(7);
            writer.Write7BitEncodedInt(0);
            writer.Write7BitEncodedInt(0);
            // One byte per frame here: Held reads back as a held frame and the 0 after it as one
            // not held.
            writer.Write((byte)Replay.Held);
            writer.Write((byte)0);
            writer.Write((byte)0x84);
            writer.Write7BitEncodedInt(2);
            writer.Write("the digest");
        }
        file.Position = 0;

        var replay = Replay.Read(file, "old");

        Assert.Equal(7, replay.Seed);
        Assert.Equal([true, false], replay.Frames.Select(f => f.Held));
        Assert.Empty(replay.FrameChecks);
        Assert.Equal("the digest", replay.Digest);
    }

    /// <summary>A crash leaves the file as the last flush (once a second of frames) left it: no end, the frames before it.</summary>
    [Fact]
    public void A_recording_cut_short_plays_the_frames_flushed_before_the_cut_and_has_no_digest()
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var file = new MemoryStream();
        var recorder = new ReplayRecorder(game.Host, file, buildIndex: null);
        // With 60 frames to a second, flushes fall after frames 60 and 120, so the last ten of the
        // 130 are lost in the cut.
        for (int i = 0; i < 130; i++)
        {
            game.Host.Touch.SetRaw(i % 2 == 0, new Vector2(i, 2 * i));
            game.Host.Frame(1.0 / 60.0);
        }

        // Reads a copy of the bytes written so far while the recorder is still open, just as a
        // crash would leave them.
        var replay = Replay.Read(new MemoryStream(file.ToArray()), "run");

        Assert.Equal(120, replay.Frames.Count);
        // Index 118 is even, so held, at (118, 2 × 118 = 236).
        Assert.Equal(new ReplayFrame(1.0 / 60.0, true, new Vector2(118, 236), 540, 960), replay.Frames[118]);
        Assert.Null(replay.BuildIndex);
        Assert.Null(replay.Digest);
        // Disposed only after the read, so that closing cannot add an ending to what was tested.
        recorder.Dispose();
    }

    [Fact]
    public void Replaying_reaches_the_same_frame_hash_and_a_changed_file_refuses_with_one_line_naming_it()
    {
        using var content = new TempContent().WithScenes(Scene);
        var (recorded, file) = Record(content);
        using var _ = recorded;
        var replay = Replay.Read(file, "run");

        // The seed goes in through the settings when the game is made; Boot then brings the host
        // to the recorded start before the player takes over.
        using var game = new TestGame(content.Root, EngineTestKit.Types(), s => s with { Seed = replay.Seed });
        replay.Boot(game.Host);
        var player = new ReplayPlayer(game.Host, replay);
        player.PlayToEnd();
        // Null means that no frame's check differed, which is stricter than the equal end state
        // below.
        Assert.Null(player.FirstDifferingFrame);
        Assert.Equal(recorded.Host.FrameHash, game.Host.FrameHash);
        Assert.Equal(recorded.Host.Clock.TimeExact, game.Host.Clock.TimeExact);
        // Two games that hashed nothing would also agree, so a zero hash must not count as a
        // match.
        Assert.NotEqual(0UL, game.Host.FrameHash);

        // Only the lower-case id changes, not the name "A", and the length stays the same, so the
        // difference must come from the content.
        content.With("Scenes/Scene0.json", Scene.Replace("\"a\"", "\"b\""));
        Assert.Matches(@"^it was recorded on other content: Scenes/Scene0\.json differs \(recorded [0-9a-f]{16}, here [0-9a-f]{16}\)$", replay.ContentMismatch(content.Root));
        // The scene is put back first, leaving the missing build.json as the only mismatch to
        // report.
        content.With("Scenes/Scene0.json", Scene);
        File.Delete(Path.Combine(content.Root, "build.json"));
        Assert.Equal($"it was recorded on other content: build.json is not in {content.Root}", replay.ContentMismatch(content.Root));
    }

    /// <summary>
    /// The cases fail at three depths: no header at all, a good header with an unknown version, and
    /// a known version whose 0xff bytes open a deflate block of the reserved type, which cannot be
    /// unpacked.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "run: is not a replay file")]
    [InlineData(new byte[] { (byte)'P', (byte)'F', (byte)'R', (byte)'E', (byte)'P', (byte)'L', (byte)'A', (byte)'Y', 9 }, "run: is in replay format 9; this game reads formats 1 to 2")]
    [InlineData(new byte[] { (byte)'P', (byte)'F', (byte)'R', (byte)'E', (byte)'P', (byte)'L', (byte)'A', (byte)'Y', 1, 0xff, 0xff, 0xff }, "run: is damaged")]
    public void A_file_that_is_not_a_playable_replay_is_one_line_naming_it(byte[] bytes, string expected)
    {
        // Assert.Throws wants exactly this type, so an exception from the stream or decompressor
        // that slips through fails the test.
        var e = Assert.Throws<ReplayException>(() => Replay.Read(new MemoryStream(bytes), "run"));
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
