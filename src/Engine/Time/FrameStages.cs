namespace Pathfire.Engine.Time;

/// <summary>The parts of a frame that <see cref="FrameStages"/> times.</summary>
public enum FrameStage
{
    /// <summary>Jitter2's own step: broad phase, narrow phase, solver, integration, sleeping.</summary>
    PhysicsStep,
    /// <summary>Casting each bullet in flight along its move.</summary>
    BulletCasts,
    /// <summary>The contact search between kinematic and static bodies, and ordering the step's contacts.</summary>
    Contacts,
    /// <summary>Copying placements into the bodies before a step and the bodies' poses back after it.</summary>
    BodySync,
    Navigation,
    /// <summary>Components' each-frame, after-frame, physics-step and contact hooks.</summary>
    Hooks,
    /// <summary>Timed sequences and delayed calls.</summary>
    Scheduler,
    /// <summary>Building the list of what is drawn (no GPU).</summary>
    DrawList,
}

/// <summary>
/// Where a frame's time goes, for the benchmarks: the frame marks where each stage begins and ends, and while a
/// benchmark has handed in its clock each stage adds up its time; otherwise a mark costs one null test. The engine
/// keeps no clock of its own for this. Main thread only; one measurement at a time in a process.
/// </summary>
public static class FrameStages
{
    public const int Count = (int)FrameStage.DrawList + 1;

    static readonly long[] ticks = new long[Count];
    static Func<long>? timestamp;

    /// <summary>Starts adding up stage times read from <paramref name="clock"/> (any rising tick counter), from zero; null stops.</summary>
    public static void Measure(Func<long>? clock)
    {
        Array.Clear(ticks);
        timestamp = clock;
    }

    /// <summary>A time stamp to hand to <see cref="End"/>; 0 when not measuring.</summary>
    public static long Begin() => timestamp?.Invoke() ?? 0;

    public static void End(FrameStage stage, long begun)
    {
        if (timestamp != null) ticks[(int)stage] += timestamp() - begun;
    }

    /// <summary>The ticks of the measuring clock spent in <paramref name="stage"/> since <see cref="Measure"/>.</summary>
    public static long Ticks(FrameStage stage) => ticks[(int)stage];
}
