using System.Numerics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Splines;

/// <summary>
/// Moves a point along a <see cref="SplineCurve"/> at a speed in metres per second and says how to place the object that
/// follows it: at <see cref="Position"/>, facing along the curve with world up (<see cref="Rotation"/>). A run starts
/// when a spline is bound or <see cref="Restart"/> is called, stops exactly at the end of the curve and raises
/// <see cref="EndReached"/> once. It reads the spline live, so a spline rebuilt mid-run reshapes the path under it at
/// the same percent. Main thread only; <see cref="Update"/> allocates nothing.
/// </summary>
sealed class SplineFollowerMotion
{
    SplineCurve? spline;
    float followSpeed;
    double percent;
    bool endReached;

    /// <summary>
    /// The spline to follow, or null for none. Binding one, even the one already bound, starts a new run at percent 0;
    /// the pose is placed at the next <see cref="Update"/> or <see cref="Rebuild"/>.
    /// </summary>
    public SplineCurve? Spline
    {
        get => spline;
        set
        {
            spline = value;
            Restart();
        }
    }

    /// <summary>While false, <see cref="Update"/> neither moves nor places anything. True by default.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>While false the follower keeps its percent but stays on the (possibly reshaped) spline. True by default.</summary>
    public bool Follow { get; set; } = true;

    /// <summary>Speed along the curve in metres per second; may change every frame; must be finite and ≥ 0.</summary>
    public float FollowSpeed
    {
        get => followSpeed;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(FollowSpeed), value, "A follow speed must be a finite number of metres per second, zero or more.");
            followSpeed = value;
        }
    }

    /// <summary>Where the follower is along the spline, in [0, 1].</summary>
    public double Percent => percent;

    /// <summary>Position for the follower's object, as of the last placing <see cref="Update"/> or <see cref="Rebuild"/>.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Rotation for the follower's object that faces along the curve with world up; as current as <see cref="Position"/>.</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>Raised once per run, inside the <see cref="Update"/> that reaches the end, with the percent reached (1).</summary>
    public event Action<double>? EndReached;

    /// <summary>Starts a new run at <paramref name="startPercent"/> in [0, 1], so that reaching the end raises <see cref="EndReached"/> again.</summary>
    public void Restart(double startPercent = 0d)
    {
        if (!(startPercent >= 0d && startPercent <= 1d))
            throw new ArgumentOutOfRangeException(nameof(startPercent), startPercent, "A follower's start percent must lie in [0, 1].");
        percent = startPercent;
        endReached = false;
    }

    /// <summary>
    /// Re-reads the bound spline now and places the pose at the current percent, which is kept (use <see cref="Restart"/>
    /// to start over). Throws <see cref="InvalidOperationException"/> when no spline is bound or it has no points.
    /// </summary>
    public void Rebuild()
    {
        if (spline is null) throw new InvalidOperationException("the follower has no spline to rebuild from; bind one to Spline first");
        if (spline.Points.IsEmpty) throw new InvalidOperationException("the follower's spline has no control points yet");
        Place(spline);
    }

    /// <summary>
    /// Advances <see cref="FollowSpeed"/> × <paramref name="deltaTime"/> metres (seconds, finite, ≥ 0) when enabled and
    /// following, and places the pose. Returns whether <see cref="Position"/> and <see cref="Rotation"/> are to be applied:
    /// false while disabled, unbound or bound to a spline without points.
    /// </summary>
    public bool Update(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsPositiveInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A frame time must be a finite number of seconds, zero or more.");
        if (!Enabled || spline is null || spline.Points.IsEmpty) return false;

        if (Follow && !endReached)
        {
            percent = spline.Travel(percent, followSpeed * deltaTime);
            if (percent >= 1d)
            {
                percent = 1d;
                endReached = true;
                Place(spline);
                EndReached?.Invoke(percent);
                return true;
            }
        }
        Place(spline);
        return true;
    }

    void Place(SplineCurve curve)
    {
        var sample = curve.Evaluate(percent);
        Position = sample.Position;
        Rotation = Rotations.LookRotation(sample.Tangent, Vector3.UnitY);
    }
}
