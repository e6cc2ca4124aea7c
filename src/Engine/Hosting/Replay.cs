using System.IO.Compression;
using System.Numerics;
using System.Text;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Services;

namespace Pathfire.Engine.Hosting;

/// <summary>One frame's input as the host took it: the frame's length in real seconds, the primary touch and the screen's size.</summary>
public readonly record struct ReplayFrame(double Seconds, bool Held, Vector2 Position, int Width, int Height);

public enum ReplayActionKind : byte
{
    Pause = 1,
    Resume = 2,
    /// <summary>A key the program acted on; what the code means is the program's business.</summary>
    Key = 3,
}

/// <summary>Something done to the game between frames, before the frame at index <see cref="BeforeFrame"/> (from 0).</summary>
public readonly record struct ReplayAction(int BeforeFrame, ReplayActionKind Kind, int Key = 0);

/// <summary>
/// A recorded run: what it started from (the seed, the build index booted into, the store), the content files it read
/// with their hashes, every frame's input, the pauses and keys between frames, and, when the run ended normally, the
/// state digest it ended with. The file is "PFREPLAY", a format version byte, then the records compressed with
/// Deflate; it is flushed as the run goes, so a run cut short (a crash) still plays back up to the last flush.
/// Since format 2 each frame has a check byte, so a replay that goes another way can name the frame.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 2;
    /// <summary>Format 1 is format 2 without the frames' check bytes.</summary>
    const int OldestReadableFormat = 1;
    internal static readonly byte[] Magic = "PFREPLAY"u8.ToArray();

    internal const byte StartRecord = 0x81, FileRecord = 0x82, ActionRecord = 0x83, EndRecord = 0x84;
    // A frame record is one byte below 0x80: these flags, then the fields they announce.
    internal const byte Held = 1, PositionStep = 2, PositionExact = 4, SecondsStep = 8, SecondsExact = 16, SizeChange = 32;

    public int Seed { get; init; }

    /// <summary>The build index the run was booted into, or null for the start scene (which then goes to the stored level).</summary>
    public int? BuildIndex { get; init; }

    /// <summary>The store's values when the run began.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Store { get; init; } = [];

    /// <summary>The content files the run read, by path under the content folder, with their <see cref="ContentHash.OfText"/>.</summary>
    public List<KeyValuePair<string, string>> Files { get; } = [];

    public List<ReplayFrame> Frames { get; } = [];
    public List<ReplayAction> Actions { get; } = [];

    /// <summary>
    /// The low byte of the host's running <see cref="GameHost.FrameHash"/> after each frame, in step with
    /// <see cref="Frames"/>; none in format 1, and none for the last frame of a recording cut short.
    /// </summary>
    public List<byte> FrameChecks { get; } = [];

    /// <summary>The state digest printed at the end of the run; null when the recording was cut short.</summary>
    public string? Digest { get; internal set; }

    /// <summary>One fingerprint of the content the run read.</summary>
    public string ContentIdentity => ContentHash.OfSet(Files);

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayException">The file cannot be read, is not a replay, is of another format version, or is damaged.</exception>
    public static Replay Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException(path, $"cannot be read ({e.Message})");
        }
    }

    public static Replay Read(Stream stream, string name)
    {
        Span<byte> head = stackalloc byte[Magic.Length + 1];
        if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayException(name, "is not a replay file");
        int format = head[^1];
        if (format is < OldestReadableFormat or > FormatVersion)
            throw new ReplayException(name, $"is in replay format {format}; this game reads formats {OldestReadableFormat} to {FormatVersion}");
        try
        {
            using var inflated = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            return new ReplayReader(new BinaryReader(inflated, Encoding.UTF8), checksFrames: format >= 2).ReadAll(name);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayException(name, $"is damaged ({e.Message})");
        }
    }

    /// <summary>
    /// Why the replay cannot be played on the content under <paramref name="contentRoot"/>, in one line (the first
    /// file that differs or is missing); null when every file it read is there as it was.
    /// </summary>
    public string? ContentMismatch(string contentRoot)
    {
        foreach (var (path, hash) in Files)
        {
            string? here;
            try
            {
                here = ContentHash.OfFile(contentRoot, path);
            }
            catch (ContentException e)
            {
                return $"it was recorded on other content: {e.Message}";
            }
            if (here == null) return $"it was recorded on other content: {path} is not in {contentRoot}";
            if (here != hash) return $"it was recorded on other content: {path} differs (recorded {hash}, here {here})";
        }
        return null;
    }

    /// <summary>Writes the store the run began with into <paramref name="dataFolder"/>, where a host made on that folder will find it.</summary>
    public void SeedDataFolder(string dataFolder, Log log)
    {
        Directory.CreateDirectory(dataFolder);
        var store = new KeyValueStore(Path.Combine(dataFolder, HostSettings.StoreFileName), log);
        foreach (var (key, value) in Store) store.SetInt(key, value);
        store.Save();
    }

    /// <summary>Boots <paramref name="host"/> the way the recorded run was booted.</summary>
    public void Boot(GameHost host)
    {
        if (BuildIndex is int index) host.BootInto(index);
        else host.Boot();
    }
}

/// <summary>A replay file that cannot be played; the message names the file.</summary>
public sealed class ReplayException(string file, string problem) : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
}
