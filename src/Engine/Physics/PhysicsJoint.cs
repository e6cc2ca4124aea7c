using Jitter2.Dynamics.Constraints;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A joint between two bodies of one world, made by the world. It is solved while at least one of its bodies is
/// dynamic and enabled; its bodies still collide with each other unless they share a
/// <see cref="PhysicsBody.CollisionGroup"/>. Removing either body removes the joint.
/// </summary>
abstract class PhysicsJoint
{
    readonly Constraint[] constraints;
    bool enabled = true;

    private protected PhysicsJoint(PhysicsBody bodyA, PhysicsBody bodyB, Constraint[] constraints)
    {
        BodyA = bodyA;
        BodyB = bodyB;
        this.constraints = constraints;
    }

    public PhysicsBody BodyA { get; }

    public PhysicsBody BodyB { get; }

    /// <summary>False once the joint or one of its bodies was removed from the world.</summary>
    public bool IsInWorld { get; private set; } = true;

    /// <summary>A disabled joint keeps its set-up but holds nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (!IsInWorld) throw new InvalidOperationException("the joint was removed from its world");
            enabled = value;
            foreach (var constraint in constraints) constraint.IsEnabled = value;
        }
    }

    internal bool Uses(PhysicsBody body) => body == BodyA || body == BodyB;

    /// <summary>Removes the Jitter2 constraints unless removing a body already took them.</summary>
    internal void RemoveFromWorld(Jitter2.World world, bool constraintsRemain)
    {
        IsInWorld = false;
        if (!constraintsRemain) return;
        foreach (var constraint in constraints) world.Remove(constraint);
    }
}
