namespace Pathfire.Engine.Time;

/// <summary>
/// The one clock of the game. Game time is scaled by <see cref="TimeScale"/>; real time is not. Times are kept
/// in double precision and read as floats, and stay the same throughout one frame.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 1f / 60f;

    double time, realTime, frameTime;
    float timeScale = 1f;
    bool inPhysicsStep;

    /// <summary>Game seconds since the game started (scaled).</summary>
    public float Time => (float)time;
    public double TimeExact => time;

    /// <summary>
    /// Scaled length of the last frame; inside a physics step, the <see cref="FixedStep"/> of game time the world
    /// advances in that step (the time scale changes how many steps a frame takes, not how long each one is).
    /// </summary>
    public float DeltaTime => inPhysicsStep ? FixedStep : (float)frameTime;

    /// <summary>Seconds since the game started, ignoring the time scale.</summary>
    public float RealTime => (float)realTime;
    public double RealTimeExact => realTime;

    /// <summary>Multiplier from real time to game time; 0 freezes game time. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite number of at least 0");
    }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || !double.IsFinite(realSeconds))
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "a frame cannot last a negative or infinite time");
        FrameCount++;
        frameTime = realSeconds * timeScale;
        realTime += realSeconds;
        time += frameTime;
    }

    static int seedsDrawn;

    /// <summary>A seed from the wall clock, different for each call: the game's one reading of the date and time, so that each launch plays its own random levels.</summary>
#pragma warning disable RS0030 // the one place the wall clock is read on purpose
    public static int SeedFromWallClock()
    {
        ulong x = (ulong)DateTime.UtcNow.Ticks ^ ((ulong)Interlocked.Increment(ref seedsDrawn) << 48);
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (int)(x ^ (x >> 31));
    }
#pragma warning restore RS0030

    internal void EnterPhysicsStep() => inPhysicsStep = true;
    internal void LeavePhysicsStep() => inPhysicsStep = false;
}
