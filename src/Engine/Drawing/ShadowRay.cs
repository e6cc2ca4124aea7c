using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Where a shadow's ray down last met the ground, with all its answer depends on, so that a caster standing over
/// unchanged ground casts no new one (and one that has moved a little, a cheaper one).
/// </summary>
struct ShadowRay
{
    ScenePhysics? physics;
    int version;
    LayerMask ground;
    long changes;
    Vector3 origin;

    /// <summary>Where the ground under the caster was clear of all but the shape met, for the next ray after a move.</summary>
    public ClearColumn Column;

    public bool Hit { get; private set; }
    public Vector3 Point { get; private set; }

    public readonly bool Holds(ScenePhysics physics, int version, LayerMask ground, long changes) =>
        this.physics == physics && this.version == version && this.ground == ground && this.changes == changes;

    /// <summary>Whether a ray from <paramref name="origin"/> is the last one cast (to the bit) over the same ground: a caster that only turned.</summary>
    public readonly bool HoldsFrom(ScenePhysics physics, Vector3 origin, LayerMask ground, long changes) =>
        this.physics == physics && this.ground == ground && this.changes == changes && SameBits(this.origin, origin);

    public void Keep(ScenePhysics physics, int version, Vector3 origin, LayerMask ground, long changes, bool hit, Vector3 point)
    {
        this.physics = physics;
        this.version = version;
        this.origin = origin;
        this.ground = ground;
        this.changes = changes;
        Hit = hit;
        Point = point;
    }

    /// <summary>Keeps the answer for a new placement version whose ray starts where the last one did.</summary>
    public void Keep(int version) => this.version = version;

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
