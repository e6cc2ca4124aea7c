namespace Pathfire.Engine.Scenes;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, GameSeconds, RealSeconds }

    internal Kind WaitKind { get; }
    internal double Duration { get; }

    Wait(Kind kind, double duration)
    {
        WaitKind = kind;
        Duration = duration;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0);

    /// <summary>Resume once this many seconds of game time (scaled) have passed; at the earliest in the next frame.</summary>
    public static Wait Seconds(double seconds) => new(Kind.GameSeconds, seconds);

    /// <summary>Resume once this many seconds of real time (unscaled) have passed; at the earliest in the next frame.</summary>
    public static Wait RealSeconds(double seconds) => new(Kind.RealSeconds, seconds);
}
