using JitterBody = Jitter2.Dynamics.RigidBody;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Keeps small fast bodies from passing through walls. Jitter2 detects contacts only between the poses of two
/// steps, so before each step every body marked <see cref="PhysicsBody.SweepsContinuously"/> is swept along
/// the move it is about to make; if it would hit something, it is moved up to the surface and
/// <see cref="Penetration"/> into it, where that step's own detection makes the contact, stops or pushes as usual,
/// and reports it. About ten times cheaper than Jitter2's continuous collision.
/// </summary>
internal sealed class ProjectileSweeper
{
    /// <summary>Enough past Jitter2's allowed penetration (1 cm) for the step to make a contact.</summary>
    public const float Penetration = 0.02f;

    private readonly World world;
    private readonly CollisionFilter filter;
    private readonly DynamicTree.SweepCastFilterPre pre;
    private PhysicsBody? sweeping;

    public ProjectileSweeper(World world, CollisionFilter filter)
    {
        this.world = world;
        this.filter = filter;
        pre = proxy => proxy is RigidBodyShape shape && shape.RigidBody != sweeping!.Native && filter.Collide(sweeping, (PhysicsBody)shape.RigidBody.Tag!);
    }

    public void Sweep(List<PhysicsBody> bodies, float dt)
    {
        foreach (var body in bodies)
            if (body.SweepsContinuously && body.IsSimulatedDynamic && body.ShapeList.Count > 0 && !body.IsSleeping) Sweep(body, dt);
        sweeping = null;
    }

    private void Sweep(PhysicsBody body, float dt)
    {
        var native = body.Native;
        JVector velocity = native.Velocity;
        if (native.AffectedByGravity) velocity += world.Gravity * dt;
        JVector move = velocity * dt;
        float distance = move.Length();
        if (distance < 1e-6f) return;

        sweeping = body;
        float earliest = float.PositiveInfinity;
        var orientation = native.Orientation;
        var position = native.Position;
        foreach (var shape in body.ShapeList)
        {
            if (world.DynamicTree.SweepCast(shape.Native, orientation, position, move, 1f, pre, null,
                    out _, out _, out _, out _, out float fraction) && fraction < earliest)
                earliest = fraction;
        }
        // Zero means it already overlaps: the step finds that contact by itself.
        if (earliest is <= 0f or float.PositiveInfinity) return;
        float advance = MathF.Min(earliest * distance + Penetration, distance);
        native.Position = position + move * (advance / distance);
    }
}
