using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A ball joint for ragdolls: the two bodies share an anchor point; body B's copy of the joint axis may swing up
/// to <see cref="SwingLimit"/> degrees away from body A's, and twist about it between <see cref="TwistMin"/> and
/// <see cref="TwistMax"/> degrees. The pose at creation is the rest pose (no swing, no twist).
/// </summary>
sealed class BallSocketJoint : PhysicsJoint
{
    BallSocketJoint(PhysicsBody bodyA, PhysicsBody bodyB, Constraint[] constraints, float swingLimit, float twistMin, float twistMax)
        : base(bodyA, bodyB, constraints)
    {
        SwingLimit = swingLimit;
        TwistMin = twistMin;
        TwistMax = twistMax;
    }

    public float SwingLimit { get; }

    public float TwistMin { get; }

    public float TwistMax { get; }

    internal static BallSocketJoint Create(World world, PhysicsBody a, PhysicsBody b, Vector3 anchor, Vector3 axis,
        float swingLimit, float twistMin, float twistMax)
    {
        JointChecks.Point(anchor, nameof(anchor));
        var unitAxis = JointChecks.Axis(axis, nameof(axis));
        if (!(swingLimit is > 0f and < 180f))
            throw new ArgumentOutOfRangeException(nameof(swingLimit), swingLimit, "A swing limit lies between 0 and 180 degrees (both excluded).");
        JointChecks.Range(twistMin, twistMax, 180f, nameof(twistMin));

        var socket = world.CreateConstraint<BallSocket>(a.Native, b.Native);
        socket.Initialize(anchor);
        var cone = world.CreateConstraint<ConeLimit>(a.Native, b.Native);
        cone.Initialize(unitAxis, AngularLimit.FromDegree(0f, swingLimit));
        var twist = world.CreateConstraint<TwistAngle>(a.Native, b.Native);
        twist.Initialize(unitAxis, unitAxis, AngularLimit.FromDegree(twistMin, twistMax));
        return new BallSocketJoint(a, b, [socket, cone, twist], swingLimit, twistMin, twistMax);
    }
}
