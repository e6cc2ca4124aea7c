/*
 * Wraps a Jitter2 sphere as the core of a physics shape and keeps the radius to compute bounds
 * from.
 */
using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> metres around <see cref="PhysicsShape.Centre"/>.</summary>
sealed class SphereShape : PhysicsShape
{
    public SphereShape(float radius, Vector3 centre = default)
        : base(centre, Quaternion.Identity)
    {
        CheckSize(radius, nameof(radius));
        Radius = radius;
        // Written in full because the bare name means this class; the core gets only the radius,
        // the centre goes to the base.
        SetCore(new Jitter2.Collision.Shapes.SphereShape(radius));
    }

    public float Radius { get; }

    /// <summary>
    /// Rotation cannot change a sphere's extent, so it is ignored: radius 0.5 at (1, 2, 3) spans
    /// (0.5, 1.5, 2.5) to (1.5, 2.5, 3.5).
    /// </summary>
    private protected override Aabb BoundsAt(Vector3 centre, Quaternion rotation) =>
        new(centre - new Vector3(Radius), centre + new Vector3(Radius));
}
