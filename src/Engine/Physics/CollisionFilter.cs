using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Which body pairs collide: the layer matrix, then the collision groups. The simulation, the kinematic contact
/// search and the bullet sweeps all ask here. Read-only during a step, so Jitter2's worker threads may call it.
/// </summary>
sealed class CollisionFilter(LayerMatrix matrix) : IBroadPhaseFilter
{
    /// <summary>
    /// Whether the broad phase keeps the pair at all: shapes of two bodies that may collide. Pairs that never collide
    /// stay out of Jitter2's pair set, which then holds and steps through far fewer pairs; a body whose layer or group
    /// changes adds its shapes again, so the set follows (<see cref="PhysicsBody.Layer"/>).
    /// </summary>
    public bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB) && Filter(proxyA, proxyB);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || Collide(a.RigidBody, b.RigidBody);

    public bool Collide(JitterBody a, JitterBody b) => Collide((PhysicsBody)a.Tag!, (PhysicsBody)b.Tag!);

    public bool Collide(PhysicsBody a, PhysicsBody b) =>
        matrix.CollidesUnchecked(a.Layer, b.Layer) && (a.CollisionGroup == 0 || a.CollisionGroup != b.CollisionGroup);
}
