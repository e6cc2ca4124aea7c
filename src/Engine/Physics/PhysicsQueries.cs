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
        hit = Hit((RigidBodyShape)proxy!, origin, unit, normal, distance);
        return true;
    }

    static RayHit Hit(RigidBodyShape native, Vector3 origin, Vector3 unit, JVector normal, float distance)
    {
        var body = (PhysicsBody)native.RigidBody.Tag!;
        return new RayHit(origin + unit * distance, normal, distance, body.ShapeOf(native), body);
    }

    /// <summary>
    /// A ray straight down answered by the shape of <paramref name="column"/> alone while that is exact (see
    /// <see cref="ClearColumn"/>); otherwise cast through the whole tree, and the column laid anew around its hit.
    /// Gives what <see cref="RayCast"/> with direction −y and no skipped body gives, to the bit.
    /// </summary>
    public bool RayCastDown(PhysicsWorld owner, Vector3 origin, float maxDistance, uint layerMask, long changes, ref ClearColumn column, out RayHit hit)
    {
        var down = -Vector3.UnitY;
        if (column.Holds(owner, layerMask, changes, origin))
        {
            var shape = column.Shape!;
            // As the tree tests a leaf: the same call, the same bound on the distance, the same filter after it.
            if (shape.RayCast(origin, down, out var normal, out float distance) && distance < maxDistance && normal != JVector.Zero)
            {
                hit = Hit(shape, origin, down, normal, distance);
                if (hit.Point.Y >= column.Bottom) return true;
            }
        }
        column = default;
        if (!RayCast(origin, down, maxDistance, layerMask, null, out hit)) return false;
        LayColumn(owner, origin, hit.Shape.Native, hit.Point.Y, layerMask, changes, ref column);
        return true;
    }

    const float ColumnReach = 2f;
    const float ColumnRise = 1f;
    const float ColumnDrop = 0.5f;

    /// <summary>
    /// The widest square column up to <see cref="ColumnReach"/> round the ray, from <see cref="ColumnRise"/> above its
    /// origin to <see cref="ColumnDrop"/> below its hit, inside the hit shape's bounds and the tree's box for it, that
    /// no other shape on the mask reaches into, with a margin that outweighs rounding. None if it has no room.
    /// </summary>
    void LayColumn(PhysicsWorld owner, Vector3 origin, RigidBodyShape shape, float hitHeight, uint layerMask, long changes, ref ClearColumn column)
    {
        float margin = 1e-3f + 1e-5f * (MathF.Abs(origin.X) + MathF.Abs(origin.Y) + MathF.Abs(origin.Z));
        float x = origin.X, z = origin.Z;
        float top = origin.Y + ColumnRise, bottom = hitHeight - ColumnDrop;
        var reach = new JBoundingBox(new JVector(x - ColumnReach, bottom - margin, z - ColumnReach), new JVector(x + ColumnReach, top + margin, z + ColumnReach));
        candidates.Clear();
        world.DynamicTree.Query(candidates, reach);
        mask = layerMask;
        float half = ColumnReach - margin;
        foreach (var proxy in candidates)
        {
            if (proxy == shape || proxy is not RigidBodyShape other || !InMask(other.RigidBody)) continue;
            var box = other.WorldBoundingBox;
            float gap = MathF.Max(MathF.Max(box.Min.X - x, x - box.Max.X), MathF.Max(box.Min.Z - z, z - box.Max.Z));
            half = MathF.Min(half, gap - margin);
        }
        candidates.Clear();
        var own = shape.WorldBoundingBox;
        var leaf = world.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
        float minX = MathF.Max(x - half, MathF.Max(own.Min.X, leaf.Min.X) + margin);
        float maxX = MathF.Min(x + half, MathF.Min(own.Max.X, leaf.Max.X) - margin);
        float minZ = MathF.Max(z - half, MathF.Max(own.Min.Z, leaf.Min.Z) + margin);
        float maxZ = MathF.Min(z + half, MathF.Min(own.Max.Z, leaf.Max.Z) - margin);
        if (!(half > 0f && minX <= x && x <= maxX && minZ <= z && z <= maxZ && top >= origin.Y)) return;
        column = new ClearColumn
        {
            World = owner,
            Mask = layerMask,
            Changes = changes,
            Shape = shape,
            MinX = minX,
            MaxX = maxX,
            MinZ = minZ,
            MaxZ = maxZ,
            Bottom = bottom,
            Top = top,
        };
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
