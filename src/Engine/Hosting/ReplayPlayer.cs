namespace Pathfire.Engine.Hosting;

/// <summary>
/// Plays a <see cref="Replay"/> into a host booted the way the replay says (<see cref="Replay.Boot"/>): before each
/// frame the pauses and keys recorded before it, then the frame with its recorded touch, screen size and length,
/// and after it the frame's check against the recording.
/// </summary>
public sealed class ReplayPlayer
{
    readonly GameHost host;
    readonly Replay replay;
    int nextAction;

    public ReplayPlayer(GameHost host, Replay replay)
    {
        this.host = host;
        this.replay = replay;
        host.HashesFrames = true;
    }

    public Replay Replay => replay;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    public bool IsDone => FramesPlayed >= replay.Frames.Count;

    /// <summary>
    /// The first frame (counted from 1) that ended otherwise than recorded, by its check byte; null while every
    /// frame played so far matched or the recording has no checks (format 1). A byte misses a difference once in 256
    /// frames, but the frame hash runs on, so a run that went another way is caught a frame or two later at worst.
    /// </summary>
    public int? FirstDifferingFrame { get; private set; }

    /// <summary>The recorded input of the next frame; only valid while not <see cref="IsDone"/>.</summary>
    public ReplayFrame NextFrame => replay.Frames[FramesPlayed];

    /// <summary>Plays the next frame (and what came before it); false when every frame has been played.</summary>
    /// <param name="onKey">Acts on a recorded key as the program did when it was recorded.</param>
    public bool Step(Action<int>? onKey = null)
    {
        if (IsDone)
        {
            ApplyActionsBefore(int.MaxValue, onKey);
            return false;
        }
        ApplyActionsBefore(FramesPlayed, onKey);
        var frame = replay.Frames[FramesPlayed++];
        host.Touch.SetRaw(frame.Held, frame.Position);
        host.Display.Width = frame.Width;
        host.Display.Height = frame.Height;
        host.Frame(frame.Seconds);
        int index = FramesPlayed - 1;
        if (FirstDifferingFrame == null && index < replay.FrameChecks.Count && replay.FrameChecks[index] != (byte)host.FrameHash)
            FirstDifferingFrame = FramesPlayed;
        return true;
    }

    /// <summary>Plays every frame left.</summary>
    public void PlayToEnd(Action<int>? onKey = null)
    {
        while (Step(onKey)) { }
    }

    void ApplyActionsBefore(int frame, Action<int>? onKey)
    {
        var actions = replay.Actions;
        for (; nextAction < actions.Count && actions[nextAction].BeforeFrame <= frame; nextAction++)
        {
            var action = actions[nextAction];
            switch (action.Kind)
            {
                case ReplayActionKind.Pause: host.SetPaused(true); break;
                case ReplayActionKind.Resume: host.SetPaused(false); break;
                case ReplayActionKind.Key: onKey?.Invoke(action.Key); break;
            }
        }
    }
}
