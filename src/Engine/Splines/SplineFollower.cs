using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Splines;

/// <summary>
/// Moves its object along a bound <see cref="Spline"/> at <see cref="FollowSpeed"/> metres per second each frame,
/// turning it along the path when <see cref="turnAlongPath"/> is set. It stops exactly at the end and raises
/// <see cref="EndReached"/> once per run. Disabling the component pauses it.
/// </summary>
public sealed class SplineFollower : Component
{
    [SceneField] Spline? spline;
    [SceneField] float followSpeed = 0f;
    [SceneField] bool follow = true;
    public bool turnAlongPath = true;

    readonly SplineFollowerMotion motion = new();

    public event Action<double>? EndReached
    {
        add => motion.EndReached += value;
        remove => motion.EndReached -= value;
    }

    /// <summary>Binds the follower to <paramref name="path"/> and starts a new run at its beginning.</summary>
    public void Bind(Spline? path)
    {
        spline = path;
        motion.Spline = path?.Curve;
    }

    public float FollowSpeed
    {
        get => motion.FollowSpeed;
        set => motion.FollowSpeed = value;
    }

    /// <summary>While false the follower stays where it is on the path.</summary>
    public bool Follow
    {
        get => motion.Follow;
        set => motion.Follow = value;
    }

    /// <summary>How far along the path it is, in [0, 1].</summary>
    public double Percent => motion.Percent;

    /// <summary>Re-reads the bound spline now and places the object at the current percent.</summary>
    public void RebuildImmediate()
    {
        motion.Rebuild();
        Apply();
    }

    internal override void ApplyFileValues()
    {
        motion.FollowSpeed = followSpeed;
        motion.Follow = follow;
        if (spline != null) motion.Spline = spline.Curve;
    }

    protected internal override void OnFrame()
    {
        if (motion.Update(Clock.DeltaTime)) Apply();
    }

    void Apply()
    {
        if (turnAlongPath) Placement.SetPositionAndRotation(motion.Position, motion.Rotation);
        else Placement.Position = motion.Position;
    }
}
