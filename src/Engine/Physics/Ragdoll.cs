using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Marks a tree of jointed bodies as one ragdoll: its bodies never collide with each other, only with the world.
/// A ragdoll comes to rest: from <see cref="SettleAfter"/> seconds after it comes on, once all its parts have been
/// slower than <see cref="RestingSpeed"/> for <see cref="RestingTime"/>, or from <see cref="LatestRest"/> seconds on
/// whenever it touches something, they freeze where they lie. Frozen, they still
/// stop what hits them but cost nothing; a push on any part (a blast) thaws the whole ragdoll first, so it is thrown as
/// before and rests again once still. A ragdoll that falls below everything in its scene that could stop it (and well
/// below where it came on) is switched off.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Seconds after the ragdoll comes on before it may be put to rest.</summary>
    public const float SettleAfter = 2f;

    /// <summary>The speed of a body lying on the ground or sliding to a stop, in metres per second.</summary>
    public const float RestingSpeed = 1f;

    /// <summary>How long every part must stay that slow, in seconds: longer than a thrown body hangs at the top of its flight.</summary>
    public const float RestingTime = 0.5f;

    /// <summary>
    /// Seconds after coming on from which a ragdoll that something keeps moving (bullets, a walker pushing) rests anyway,
    /// as long as it touches something: only a body in flight touches nothing.
    /// </summary>
    public const float LatestRest = 4f;

    /// <summary>
    /// How far a part must fall below the scene's lowest static collider, and below the spot where the ragdoll came on,
    /// for the ragdoll to be switched off, in metres.
    /// </summary>
    public const float FallenBelow = 1f, FallenFromSpot = 10f;

    static int lastGroup;

    readonly List<RigidBody> parts = [];
    float cameOnHeight;
    float mayRestFrom;
    float restsAnywayFrom;
    float slowSince;
    bool resting;

    /// <summary>Whether its parts are frozen where they lie.</summary>
    public bool IsResting => resting;

    protected internal override void OnCreate()
    {
        int group = Interlocked.Increment(ref lastGroup);
        Object.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var body in parts)
        {
            body.CollisionGroup = group;
            body.Ragdoll = this;
        }
    }

    protected internal override void OnEnable()
    {
        Thaw();
        cameOnHeight = Placement.Position.Y;
        mayRestFrom = Clock.Time + SettleAfter;
        restsAnywayFrom = Clock.Time + LatestRest;
    }

    protected internal override void OnPhysicsStep()
    {
        if (resting) return;
        float now = Clock.Time;
        float floor = MathF.Min(Scene.Physics.LowestStaticPoint - FallenBelow, cameOnHeight - FallenFromSpot);
        bool fast = false;
        foreach (var part in parts)
        {
            if (part.Body is not { IsSimulatedDynamic: true } body) continue;
            if (body.Position.Y < floor)
            {
                Object.SetActive(false);
                return;
            }
            fast = fast || body.Velocity.LengthSquared() > RestingSpeed * RestingSpeed;
        }
        if (fast) slowSince = float.PositiveInfinity;
        else if (slowSince > now) slowSince = now;
        if (now < mayRestFrom) return;
        bool still = now - slowSince >= RestingTime;
        if (!still && !(now >= restsAnywayFrom && AnyPartTouches())) return;
        resting = true;
        foreach (var part in parts) part.Freeze();
    }

    bool AnyPartTouches()
    {
        foreach (var part in parts)
            if (part.Body is { IsSimulatedDynamic: true, IsTouching: true }) return true;
        return false;
    }

    /// <summary>Unfreezes every part, to be thrown; it may rest again as soon as it is still.</summary>
    internal void Thaw()
    {
        mayRestFrom = Clock.Time;
        restsAnywayFrom = Clock.Time + LatestRest - SettleAfter;
        resting = false;
        slowSince = float.PositiveInfinity;
        foreach (var part in parts) part.Thaw();
    }
}
