using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A convex collision shape placed in its body's local frame by <see cref="Centre"/> and <see cref="LocalRotation"/>.
/// Sizes are fixed at construction and in metres. A shape belongs to at most one body at a time.
/// </summary>
abstract class PhysicsShape
{
    private protected PhysicsShape(Vector3 centre, Quaternion localRotation)
    {
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z))
            throw new ArgumentException($"the shape centre {centre} is not finite", nameof(centre));
        if (!float.IsFinite(localRotation.LengthSquared()) || localRotation.LengthSquared() < 1e-6f)
            throw new ArgumentException($"the shape rotation {localRotation} is not a rotation", nameof(localRotation));
        Centre = centre;
        LocalRotation = Quaternion.Normalize(localRotation);
    }

    /// <summary>The shape's centre in its body's local frame (metres).</summary>
    public Vector3 Centre { get; }

    /// <summary>The shape's rotation relative to its body.</summary>
    public Quaternion LocalRotation { get; }

    /// <summary>Handed back in ray hits, overlaps and contacts; the engine never reads it.</summary>
    public object? Owner { get; set; }

    /// <summary>The body the shape is attached to, or null.</summary>
    public PhysicsBody? Body { get; internal set; }

    /// <summary>
    /// The exact world-space bounds at the body's current pose (at the origin when the shape is not attached).
    /// Costs a few multiplications; nothing is cached.
    /// </summary>
    public Aabb WorldBounds
    {
        get
        {
            var bodyPosition = Body?.Position ?? Vector3.Zero;
            var bodyRotation = Body?.Rotation ?? Quaternion.Identity;
            return BoundsAt(bodyPosition + Vector3.Transform(Centre, bodyRotation), bodyRotation * LocalRotation);
        }
    }

    /// <summary>The Jitter2 shape attached to the body: the core shape, moved and turned into the body frame if needed.</summary>
    internal RigidBodyShape Native { get; private set; } = null!;

    /// <summary>Called once by each subclass's constructor with its core shape, centred on its own origin.</summary>
    private protected void SetCore(RigidBodyShape core)
    {
        bool placed = Centre == Vector3.Zero && LocalRotation == Quaternion.Identity;
        Native = placed ? core : new TransformedShape(core, Centre, JMatrix.CreateFromQuaternion(LocalRotation));
    }

    /// <summary>Bounds of the shape centred at <paramref name="centre"/> with the world rotation <paramref name="rotation"/>.</summary>
    private protected abstract Aabb BoundsAt(Vector3 centre, Quaternion rotation);

    private protected static void CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(name, value, "A shape size must be a positive, finite number of metres.");
    }
}
