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

    /// <summary>Where the ground under the caster was clear of all but the shape met, for the next ray after a move.</summary>
    public ClearColumn Column;

    public bool Hit { get; private set; }
    public Vector3 Point { get; private set; }

    public readonly bool Holds(ScenePhysics physics, int version, LayerMask ground, long changes) =>
        this.physics == physics && this.version == version && this.ground == ground && this.changes == changes;

    public void Keep(ScenePhysics physics, int version, LayerMask ground, long changes, bool hit, Vector3 point)
    {
        this.physics = physics;
        this.version = version;
        this.ground = ground;
        this.changes = changes;
        Hit = hit;
        Point = point;
    }
}
