using System.Numerics;
using Jitter2.LinearMath;

namespace Pathfire.Engine.Physics;

/// <summary>Kinematic motion: code sets a target placement, the next step gets there by velocity.</summary>
sealed partial class PhysicsBody
{
    bool hasTarget;
    Vector3 targetPosition;
    Quaternion targetRotation;

    /// <summary>
    /// Moves a kinematic body so that it ends the next step exactly at this placement, by giving it the velocity
    /// for it: contacts persist and dynamic bodies in the way are pushed. Call it before every step that should
    /// move the body; a step without a target leaves it standing. A disabled body is simply put there.
    /// </summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        CheckInWorld();
        if (kind != BodyKind.Kinematic)
            throw new InvalidOperationException($"only a kinematic body moves by MoveKinematic; this one is {kind}. Use Teleport, or forces and impulses");
        if (!enabled)
        {
            Teleport(position, rotation);
            return;
        }
        targetPosition = position;
        targetRotation = Quaternion.Normalize(rotation);
        hasTarget = true;
    }

    /// <summary>Turns the kinematic target into this step's velocity; without a target the body stands still.</summary>
    internal void PrepareKinematicStep(float dt)
    {
        if (!hasTarget)
        {
            Native.Velocity = JVector.Zero;
            Native.AngularVelocity = JVector.Zero;
            return;
        }
        hasTarget = false;
        Native.Velocity = (targetPosition - Position) / dt;
        Native.AngularVelocity = TurnRate(Rotation, targetRotation, dt);
    }

    /// <summary>The angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis * (angle / (sinHalf * dt));
    }
}
