using System.Numerics;
using Jitter2;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A hinge for elbows and knees: the bodies share an anchor point and body B turns about the hinge axis relative
/// to body A, between <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from the pose at creation.
/// </summary>
sealed class HingeJoint : PhysicsJoint
{
    HingeJoint(PhysicsBody bodyA, PhysicsBody bodyB, Jitter2.Dynamics.Constraints.Constraint[] constraints, float minAngle, float maxAngle)
        : base(bodyA, bodyB, constraints)
    {
        MinAngle = minAngle;
        MaxAngle = maxAngle;
    }

    public float MinAngle { get; }

    public float MaxAngle { get; }

    internal static HingeJoint Create(World world, PhysicsBody a, PhysicsBody b, Vector3 anchor, Vector3 axis, float minAngle, float maxAngle)
    {
        JointChecks.Point(anchor, nameof(anchor));
        var unitAxis = JointChecks.Axis(axis, nameof(axis));
        JointChecks.Range(minAngle, maxAngle, 180f, nameof(minAngle));
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, a.Native, b.Native, anchor, unitAxis,
            Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(minAngle, maxAngle));
        return new HingeJoint(a, b, [.. hinge.Constraints], minAngle, maxAngle);
    }
}
