using System.IO.Compression;
using System.Numerics;
using System.Text;
using Pathfire.Engine.Input;

namespace Pathfire.Engine.Hosting;

/// <summary>
/// Records a run of its host as a <see cref="Replay"/>: made before the host boots, it writes the start, then every
/// content file as it is first read, every frame the host runs (whatever drives it: the window, the built-in player, a
/// script), the pauses, and the keys the program reports with <see cref="Key"/>. <see cref="Finish"/> ends the
/// file with the state digest; disposing without it leaves a replay cut short, still playable. A frame without news
/// costs two bytes (its flags and the check byte of the frame before it); nothing is allocated per frame.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    const int FramesPerFlush = 60;

    readonly GameHost host;
    readonly Stream output;
    readonly DeflateStream deflate;
    readonly BinaryWriter writer;
    readonly Action<string, string> onFileRead;
    int frames;
    double seconds;
    Vector2 position;
    int width, height;
    bool finished;

    /// <param name="output">Where the replay goes; it is left open.</param>
    /// <param name="buildIndex">The build index the host is about to boot into, or null for the start scene.</param>
    public ReplayRecorder(GameHost host, Stream output, int? buildIndex)
    {
        if (host.Recorder != null) throw new InvalidOperationException("the host is being recorded already");
        this.host = host;
        this.output = output;
        output.Write(Replay.Magic);
        output.WriteByte(Replay.FormatVersion);
        deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true);
        writer = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true);

        writer.Write(Replay.StartRecord);
        writer.Write(host.Random.Seed);
        writer.Write7BitEncodedInt((buildIndex ?? -1) + 1);
        var store = host.Store.Values.ToList();
        writer.Write7BitEncodedInt(store.Count);
        foreach (var (key, value) in store)
        {
            writer.Write(key);
            writer.Write7BitEncodedInt64(Zigzag(value));
        }
        foreach (var (path, hash) in host.Content.FilesRead) WriteFile(path, hash);
        onFileRead = WriteFile;
        host.Content.FileRead += onFileRead;
        host.Recorder = this;
        host.HashesFrames = true;
        Flush();
    }

    /// <summary>True once <see cref="Finish"/> has ended the replay or it was disposed.</summary>
    public bool IsFinished => finished;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => frames;

    /// <summary>Notes a key the program acted on before the next frame, so that a replay acts on it too.</summary>
    public void Key(int code)
    {
        writer.Write(Replay.ActionRecord);
        writer.Write((byte)ReplayActionKind.Key);
        writer.Write7BitEncodedInt(code);
    }

    internal void Paused(bool paused)
    {
        writer.Write(Replay.ActionRecord);
        writer.Write((byte)(paused ? ReplayActionKind.Pause : ReplayActionKind.Resume));
        Flush();
    }

    internal void Frame(double frameSeconds, TouchInput touch, int screenWidth, int screenHeight)
    {
        byte flags = touch.RawHeld ? Replay.Held : (byte)0;
        var at = touch.RawPosition;
        var step = at - position;
        bool whole = at.X == MathF.Round(at.X) && at.Y == MathF.Round(at.Y) && position.X == MathF.Round(position.X) && position.Y == MathF.Round(position.Y)
            && MathF.Abs(step.X) < 1e6f && MathF.Abs(step.Y) < 1e6f;
        if (at != position) flags |= whole ? Replay.PositionStep : Replay.PositionExact;
        long microseconds = ReplayReader.Microseconds(frameSeconds);
        if (frameSeconds != seconds) flags |= microseconds / 1e6 == frameSeconds ? Replay.SecondsStep : Replay.SecondsExact;
        if (screenWidth != width || screenHeight != height) flags |= Replay.SizeChange;

        writer.Write(flags);
        // The frame before this one has ended: its check byte goes here, where a crash in this frame cannot cut it off.
        if (frames > 0) writer.Write((byte)host.FrameHash);
        if ((flags & Replay.PositionStep) != 0)
        {
            writer.Write7BitEncodedInt64(Zigzag((int)step.X));
            writer.Write7BitEncodedInt64(Zigzag((int)step.Y));
        }
        if ((flags & Replay.PositionExact) != 0)
        {
            writer.Write(at.X);
            writer.Write(at.Y);
        }
        if ((flags & Replay.SecondsStep) != 0) writer.Write7BitEncodedInt64(Zigzag(microseconds - ReplayReader.Microseconds(seconds)));
        if ((flags & Replay.SecondsExact) != 0) writer.Write(frameSeconds);
        if ((flags & Replay.SizeChange) != 0)
        {
            writer.Write7BitEncodedInt(screenWidth);
            writer.Write7BitEncodedInt(screenHeight);
        }
        position = at;
        seconds = frameSeconds;
        width = screenWidth;
        height = screenHeight;
        if (++frames % FramesPerFlush == 0) Flush();
    }

    void WriteFile(string path, string hash)
    {
        writer.Write(Replay.FileRecord);
        writer.Write(path);
        writer.Write(hash);
    }

    /// <summary>Ends the replay with the run's state digest, so that a replay can be checked against it, and stops recording.</summary>
    public void Finish(string digest)
    {
        if (finished) return;
        writer.Write(Replay.EndRecord);
        writer.Write7BitEncodedInt(frames);
        if (frames > 0) writer.Write((byte)host.FrameHash);
        writer.Write(digest);
        Stop();
    }

    void Flush()
    {
        writer.Flush();
        deflate.Flush();
        output.Flush();
    }

    void Stop()
    {
        finished = true;
        host.Content.FileRead -= onFileRead;
        if (host.Recorder == this) host.Recorder = null;
        writer.Dispose();
        deflate.Dispose();
        output.Flush();
    }

    /// <summary>Stops recording; without <see cref="Finish"/> the replay has no end and no digest, but plays.</summary>
    public void Dispose()
    {
        if (!finished) Stop();
    }

    static long Zigzag(long value) => (value << 1) ^ (value >> 63);
}
