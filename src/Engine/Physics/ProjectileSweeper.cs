using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Moves the projectiles (<see cref="PhysicsBody.SweepsContinuously"/>), which Jitter2 never sees: each step a
/// projectile first reports what it already overlaps if it was just switched on or put somewhere, then casts its
/// shapes once along its move. At the first hit it stops on the surface, reports the contact, loses its speed into
/// the surface (it slides on along it) and, on a dynamic body, shares that momentum as a perfectly inelastic hit
/// would. A surface it touches is reported once, until it has left it at the end of a step.
/// </summary>
sealed class ProjectileSweeper
{
    /// <summary>How far a projectile may move off a surface it touches and still count as touching it, in metres.</summary>
    public const float SeparationMargin = 0.02f;

    readonly World world;
    readonly CollisionFilter filter;
    readonly DynamicTree.SweepCastFilterPre pre;
    readonly DynamicTree.SweepCastFilterPost nearestFirst;
    readonly List<IDynamicTreeProxy> candidates = new(16);
    PhysicsBody? moving;
    float nearest;
    ulong nearestId;

    public ProjectileSweeper(World world, CollisionFilter filter)
    {
        this.world = world;
        this.filter = filter;
        pre = proxy => proxy is RigidBodyShape shape && Meets(moving!, shape);
        // Of shapes met at the same fraction of the move, the one made first, whatever order the tree hands them out in.
        nearestFirst = hit =>
        {
            ulong id = ProxyOrder.Id(hit.Entity);
            if (hit.Lambda > nearest || (hit.Lambda == nearest && id > nearestId)) return false;
            (nearest, nearestId) = (hit.Lambda, id);
            return true;
        };
    }

    public void Step(List<PhysicsBody> projectiles, float dt, ContactRecorder contacts)
    {
        foreach (var body in projectiles)
            if (body.IsSimulatedDynamic && body.ShapeList.Count > 0) Step(body, dt, contacts);
        moving = null;
    }

    bool Meets(PhysicsBody projectile, RigidBodyShape shape) =>
        shape.RigidBody is { } other && other != projectile.Native && !projectile.Touching.Contains(shape)
        && filter.Collide(projectile, (PhysicsBody)other.Tag!);

    void Step(PhysicsBody body, float dt, ContactRecorder contacts)
    {
        moving = body;
        ref var velocity = ref body.ProjectileVelocity;
        var native = body.Native;
        JVector position = native.Position;
        JQuaternion orientation = native.Orientation;
        if (body.LooksForOverlaps)
        {
            body.LooksForOverlaps = false;
            ReportOverlaps(body, position, orientation, contacts, ref velocity);
        }

        velocity += body.PendingForce / body.Mass * dt;
        body.PendingForce = Vector3.Zero;
        if (body.UseGravity) velocity += (Vector3)world.Gravity * dt;
        velocity *= 1f - body.LinearDamping;
        var move = (JVector)(velocity * dt);
        if (move.LengthSquared() < 1e-12f)
        {
            ForgetLeftSurfaces(body, position, orientation);
            return;
        }

        float earliest = float.PositiveInfinity;
        IDynamicTreeProxy? hitProxy = null;
        JVector hitPoint = default, hitNormal = default;
        foreach (var shape in body.ShapeList)
        {
            (nearest, nearestId) = (float.PositiveInfinity, ulong.MaxValue);
            if (!world.DynamicTree.SweepCast(shape.Native, orientation, position, move, 1f, pre, nearestFirst,
                    out var proxy, out _, out var pointB, out var normal, out float fraction) || fraction >= earliest) continue;
            (earliest, hitProxy, hitPoint, hitNormal) = (fraction, proxy, pointB, normal);
        }
        if (hitProxy is not RigidBodyShape hitNative)
        {
            native.Position = position + move;
            ForgetLeftSurfaces(body, native.Position, orientation);
            return;
        }
        native.Position = position + move * earliest;
        ForgetLeftSurfaces(body, native.Position, orientation);
        var other = (PhysicsBody)hitNative.RigidBody.Tag!;
        // A cast that starts in contact gives no normal: the projectile is then pushed straight back.
        var outward = (Vector3)hitNormal;
        if (Vector3.Dot(outward, (Vector3)move) > 0f) outward = -outward;
        Hit(body, other, other.ShapeOf(hitNative), hitPoint, Unit(outward, -(Vector3)move), contacts, ref velocity);
    }

    /// <summary>What a projectile just switched on or moved already overlaps counts as hit where it stands.</summary>
    void ReportOverlaps(PhysicsBody body, JVector position, JQuaternion orientation, ContactRecorder contacts, ref Vector3 velocity)
    {
        foreach (var shape in body.ShapeList)
        {
            candidates.Clear();
            var bounds = shape.WorldBounds;
            world.DynamicTree.Query(candidates, new JBoundingBox(bounds.Min, bounds.Max));
            ProxyOrder.SortByCreation(candidates);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape otherNative || !Meets(body, otherNative)) continue;
                var otherBody = otherNative.RigidBody;
                if (!NarrowPhase.Collision(shape.Native, otherNative, orientation, otherBody.Orientation, position, otherBody.Position,
                        out JVector onProjectile, out JVector onOther, out JVector normal, out float penetration) || penetration < 0f) continue;
                // The normal points from the projectile to the other shape; the hit pushes the projectile back along it.
                var other = (PhysicsBody)otherBody.Tag!;
                Hit(body, other, other.ShapeOf(otherNative), (onProjectile + onOther) * 0.5f, Unit(-(Vector3)normal, -velocity), contacts, ref velocity);
            }
        }
        candidates.Clear();
    }

    /// <summary>Surfaces the projectile has left (or that were switched off) may be hit again.</summary>
    static void ForgetLeftSurfaces(PhysicsBody body, JVector position, JQuaternion orientation)
    {
        var touching = body.Touching;
        for (int i = touching.Count - 1; i >= 0; i--)
        {
            var surface = touching[i];
            bool still = false;
            if (surface.RigidBody is { } owner)
                foreach (var shape in body.ShapeList)
                    still |= Near(shape.Native, surface, orientation, owner.Orientation, position, owner.Position);
            if (!still) touching.RemoveAt(i);
        }
    }

    /// <summary>
    /// Whether two shapes overlap or lie less than <see cref="SeparationMargin"/> apart: an overlap test first, which
    /// needs no penetration depth (the costly part of a contact), then the distance of shapes apart.
    /// </summary>
    static bool Near(RigidBodyShape a, RigidBodyShape b, JQuaternion orientationA, JQuaternion orientationB, JVector positionA, JVector positionB) =>
        NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB)
        || (NarrowPhase.Distance(a, b, orientationA, orientationB, positionA, positionB, out _, out _, out _, out float distance)
            && distance < SeparationMargin);

    /// <summary><paramref name="v"/> made unit, or else <paramref name="fallback"/>, or else up.</summary>
    static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        if (v.LengthSquared() > 1e-12f) return Vector3.Normalize(v);
        return fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : Vector3.UnitY;
    }

    static void Hit(PhysicsBody projectile, PhysicsBody other, PhysicsShape otherShape, Vector3 point, Vector3 outward,
        ContactRecorder contacts, ref Vector3 velocity)
    {
        projectile.Touching.Add(otherShape.Native);
        var shape = projectile.ShapeList[0];
        var points = new ContactPoints();
        points[0] = point;
        // A is the shape with the lower id, and the normal points from A towards B, as in Jitter2's own contacts.
        contacts.Add(shape.Native.ShapeId < otherShape.Native.ShapeId
            ? new ContactEvent(projectile, shape, other, otherShape, -outward, points, 1)
            : new ContactEvent(other, otherShape, projectile, shape, outward, points, 1));

        var otherVelocity = other.Kind == BodyKind.Static || !other.Enabled ? Vector3.Zero : other.Velocity;
        float into = Vector3.Dot(velocity - otherVelocity, outward);
        if (into >= 0f) return;
        if (other.IsSimulatedDynamic && !other.SweepsContinuously)
        {
            float share = -into / (1f / projectile.Mass + 1f / other.Mass);
            velocity += outward * (share / projectile.Mass);
            other.Native.ApplyImpulse(-outward * share, point);
        }
        else
        {
            velocity -= outward * into;
        }
    }
}
