using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Ray casts and sphere overlaps against a world, with layer masks. The filter delegates are made once and read
/// the current query's parameters from fields, so a query allocates nothing. One thread at a time.
/// </summary>
sealed class PhysicsQueries
{
    readonly World world;
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    uint mask;
    JitterBody? skipped;

    public PhysicsQueries(World world)
    {
        this.world = world;
        rayPre = proxy => proxy is RigidBodyShape shape && shape.RigidBody != skipped && InMask(shape.RigidBody);
        // A ray that starts inside a shape meets it at distance 0 with no normal: such shapes are not hits.
        rayPost = result => result.Normal != JVector.Zero;
    }

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, PhysicsBody? skip, out RayHit hit)
    {
        CheckFinite(origin, nameof(origin));
        float length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
            throw new ArgumentException($"a ray needs a non-zero, finite direction; got {direction}", nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The maximum distance of a ray is 0 or more metres.");
        var unit = direction / length;
        mask = layerMask;
        skipped = skip?.Native;
        bool found = world.DynamicTree.RayCast(origin, unit, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float distance);
        skipped = null;
        if (!found)
        {
            hit = default;
            return false;
        }
        var native = (RigidBodyShape)proxy!;
        var body = (PhysicsBody)native.RigidBody.Tag!;
        hit = new RayHit(origin + unit * distance, normal, distance, body.ShapeOf(native), body);
        return true;
    }

    public int OverlapSphere(Vector3 centre, float radius, uint layerMask, List<PhysicsShape> results)
    {
        CheckFinite(centre, nameof(centre));
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap sphere's radius is a finite number of metres, 0 or more.");
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        candidates.Clear();
        var reach = new JVector(radius);
        var box = new JBoundingBox((JVector)centre - reach, (JVector)centre + reach);
        world.DynamicTree.Query(candidates, box);
        ProxyOrder.SortByCreation(candidates);
        if (radius > 0f) Collect(SupportPrimitives.CreateSphere(radius), centre, layerMask, results);
        else Collect(SupportPrimitives.CreatePoint(), centre, layerMask, results);
        candidates.Clear();
        return results.Count;
    }

    void Collect<TQuery>(in TQuery query, JVector centre, uint layerMask, List<PhysicsShape> results)
        where TQuery : struct, ISupportMappable
    {
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || (layerMask & (1u << ((PhysicsBody)shape.RigidBody.Tag!).Layer)) == 0) continue;
            var rigid = shape.RigidBody;
            var rotation = rigid.Orientation;
            var position = rigid.Position;
            if (NarrowPhase.Overlap(query, shape, identity, rotation, centre, position))
                results.Add(((PhysicsBody)rigid.Tag!).ShapeOf(shape));
        }
    }

    bool InMask(JitterBody body) => (mask & (1u << ((PhysicsBody)body.Tag!).Layer)) != 0;

    static void CheckFinite(Vector3 point, string name)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            throw new ArgumentException($"the point {point} is not finite", name);
    }
}
