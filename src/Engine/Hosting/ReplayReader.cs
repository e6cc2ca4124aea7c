/*
 * Turns a stream of tagged records back into a replay held in memory. ReadAll loops over one-byte
 * tags: the start record creates the replay, the later ones append to it, and the end record
 * returns it. Frames are stored as differences from the frame before, so ReadFrame updates fields
 * that live as long as the reader. An instance therefore serves one replay, read once from its
 * start, and each field must be read in the order ReplayRecorder writes it.
 */
using System.Numerics;

namespace Pathfire.Engine.Hosting;

/// <summary>Reads the records of a replay (see <see cref="Replay"/>) up to its end record, or as far as a cut-short file goes.</summary>
sealed class ReplayReader(BinaryReader reader, bool checksFrames)
{
    /// <summary>
    /// The last frame's values, from which the next is decoded; they start at zero, as the
    /// recorder's do.
    /// </summary>
    double seconds;
    Vector2 position;
    int width, height;

    public Replay ReadAll(string name)
    {
        Replay? replay = null;
        try
        {
            while (true)
            {
                // The stream's own ReadByte gives -1 at the end instead of throwing, so a file cut
                // between records just leaves the loop.
                int tag = reader.BaseStream.ReadByte();
                if (tag < 0) break;
                // Guarantees that replay is set in every later case.
                if (replay == null && tag != Replay.StartRecord) throw new ReplayException(name, "is damaged (it does not begin with the run's start)");
                switch (tag)
                {
                    case Replay.StartRecord:
                        if (replay != null) throw new ReplayException(name, "is damaged (a second start record)");
                        replay = ReadStart();
                        break;
                    case Replay.FileRecord:
                        replay!.Files.Add(new(reader.ReadString(), reader.ReadString()));
                        break;
                    case Replay.ActionRecord:
                        var kind = (ReplayActionKind)reader.ReadByte();
                        if (!Enum.IsDefined(kind)) throw new ReplayException(name, $"is damaged (an action of unknown kind {(int)kind})");
                        // The count of frames so far is the zero-based index of the frame the
                        // action precedes.
                        replay!.Actions.Add(new ReplayAction(replay.Frames.Count, kind, kind == ReplayActionKind.Key ? reader.Read7BitEncodedInt() : 0));
                        break;
                    case Replay.EndRecord:
                        int frames = reader.Read7BitEncodedInt();
                        if (frames != replay!.Frames.Count) throw new ReplayException(name, $"is damaged (it ends after {frames} frames but holds {replay.Frames.Count})");
                        if (checksFrames && frames > 0) replay.FrameChecks.Add(reader.ReadByte());
                        replay.Digest = reader.ReadString();
                        return replay;
                    // Here the tag is itself the frame's flags byte.
                    case < 0x80:
                        // A frame's record holds the check of the frame before it; the end record holds the last one's.
                        if (checksFrames && replay!.Frames.Count > 0) replay.FrameChecks.Add(reader.ReadByte());
                        replay!.Frames.Add(ReadFrame((byte)tag));
                        break;
                    default:
                        throw new ReplayException(name, $"is damaged (unknown record 0x{tag:x2})");
                }
            }
        }
        catch (EndOfStreamException)
        {
            // Cut short in the middle of a record: play what came before it.
        }
        // A start record cut short also ends here, as replay is still null.
        return replay ?? throw new ReplayException(name, "is empty");
    }

    Replay ReadStart()
    {
        int seed = reader.ReadInt32();
        // Stored plus one, so 0 means no build index and 3 means index 2.
        int buildIndex = reader.Read7BitEncodedInt() - 1;
        int count = reader.Read7BitEncodedInt();
        var store = new List<KeyValuePair<string, int>>(count);
        for (int i = 0; i < count; i++) store.Add(new(reader.ReadString(), Unzigzag(reader.Read7BitEncodedInt64())));
        return new Replay { Seed = seed, BuildIndex = buildIndex >= 0 ? buildIndex : null, Store = store };
    }

    ReplayFrame ReadFrame(byte flags)
    {
        if ((flags & Replay.PositionStep) != 0) position += new Vector2(Unzigzag(reader.Read7BitEncodedInt64()), Unzigzag(reader.Read7BitEncodedInt64()));
        if ((flags & Replay.PositionExact) != 0) position = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        // Steps count whole microseconds: 0.016667 s and a step of +1 give 16668 / 1e6 = 0.016668.
        if ((flags & Replay.SecondsStep) != 0) seconds = (Microseconds(seconds) + Unzigzag(reader.Read7BitEncodedInt64())) / 1e6;
        if ((flags & Replay.SecondsExact) != 0) seconds = reader.ReadDouble();
        if ((flags & Replay.SizeChange) != 0)
        {
            width = reader.Read7BitEncodedInt();
            height = reader.Read7BitEncodedInt();
        }
        return new ReplayFrame(seconds, (flags & Replay.Held) != 0, position, width, height);
    }

    /// <summary>
    /// The recorder rounds with this too, so both sides add steps to the same base.
    /// </summary>
    internal static long Microseconds(double seconds) => (long)Math.Round(seconds * 1e6);

    /// <summary>
    /// Even values are non-negative and odd ones negative: 2 gives 1, 3 gives 1 ^ -1 = -2.
    /// </summary>
    static int Unzigzag(long value) => (int)((value >>> 1) ^ -(value & 1));
}
