using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pathfire.Engine.Scenes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Jitter2 makes no contacts between two bodies that are both static or kinematic, so a kinematic hero would
/// never hear of the wall it touches. After each step this finds those pairs with exact overlap tests and reports
/// each shape pair once, when it starts touching. A pair counts as touching from the first overlap until it is
/// more than <see cref="SeparationMargin"/> apart, so a body resting on a surface does not flicker. Pairs whose contact
/// no component of either object cares about are skipped.
/// </summary>
sealed class KinematicContactFinder(World world, CollisionFilter filter)
{
    public const float SeparationMargin = 0.01f;

    readonly List<IDynamicTreeProxy> candidates = new(32);
    HashSet<(ulong, ulong)> touching = new(64);
    HashSet<(ulong, ulong)> stillTouching = new(64);

    public void Find(List<PhysicsBody> bodies, ContactRecorder contacts)
    {
        stillTouching.Clear();
        foreach (var body in bodies)
        {
            if (!body.IsSimulatedKinematic) continue;
            foreach (var shape in body.ShapeList) FindFor(body, shape, contacts);
        }
        (touching, stillTouching) = (stillTouching, touching);
    }

    void FindFor(PhysicsBody body, PhysicsShape shape, ContactRecorder contacts)
    {
        var native = shape.Native;
        var bounds = native.WorldBoundingBox;
        candidates.Clear();
        world.DynamicTree.Query(candidates, bounds);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape otherNative) continue;
            var other = (PhysicsBody)otherNative.RigidBody.Tag!;
            if (other == body || other.Kind == BodyKind.Dynamic) continue;
            // Between two kinematic bodies, the one made first does the test.
            if (other.Kind == BodyKind.Kinematic && other.Native.RigidBodyId < body.Native.RigidBodyId) continue;
            if (!filter.Collide(body, other) || !AnyoneCares(body, other)) continue;
            Test(body, shape, other, other.ShapeOf(otherNative), contacts);
        }
        candidates.Clear();
    }

    /// <summary>Bodies that belong to no scene object (raw physics) always count.</summary>
    static bool AnyoneCares(PhysicsBody a, PhysicsBody b) =>
        a.Owner is not Component ca || b.Owner is not Component cb
        || ca.Object.CaresAboutContactWith(cb.Object) || cb.Object.CaresAboutContactWith(ca.Object);

    void Test(PhysicsBody bodyP, PhysicsShape shapeP, PhysicsBody bodyQ, PhysicsShape shapeQ, ContactRecorder contacts)
    {
        // A is the shape with the lower id, as in Jitter2's own contacts.
        bool pFirst = shapeP.Native.ShapeId < shapeQ.Native.ShapeId;
        var (bodyA, shapeA, bodyB, shapeB) = pFirst ? (bodyP, shapeP, bodyQ, shapeQ) : (bodyQ, shapeQ, bodyP, shapeP);
        var key = (shapeA.Native.ShapeId, shapeB.Native.ShapeId);
        var a = bodyA.Native;
        var b = bodyB.Native;
        bool wasTouching = touching.Contains(key);
        if (!NarrowPhase.Collision(shapeA.Native, shapeB.Native, a.Orientation, b.Orientation, a.Position, b.Position,
                out JVector pointA, out JVector pointB, out JVector normal, out float penetration))
        {
            // Convex shapes whose centres meet overlap, but the penetration search finds no direction to report then.
            var centreA = (Vector3)a.Position + Vector3.Transform(shapeA.Centre, (Quaternion)a.Orientation);
            var centreB = (Vector3)b.Position + Vector3.Transform(shapeB.Centre, (Quaternion)b.Orientation);
            if (Vector3.DistanceSquared(centreA, centreB) > 1e-6f) return;
            stillTouching.Add(key);
            if (wasTouching) return;
            var centre = new ContactPoints();
            centre[0] = centreA;
            contacts.Add(new ContactEvent(bodyA, shapeA, bodyB, shapeB, Vector3.UnitY, centre, 1));
            return;
        }
        if (penetration < (wasTouching ? -SeparationMargin : 0f)) return;
        stillTouching.Add(key);
        if (wasTouching) return;
        var points = new ContactPoints();
        points[0] = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
        contacts.Add(new ContactEvent(bodyA, shapeA, bodyB, shapeB, normal, points, 1));
    }
}
