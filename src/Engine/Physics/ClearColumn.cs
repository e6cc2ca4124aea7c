using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A box around a ray straight down in which only one shape of a layer mask lies, as it was when the ray was cast:
/// while nothing on the mask's layers has changed, a later ray down from inside it that meets that shape inside it
/// meets nothing nearer, so that shape alone answers it.
/// </summary>
public struct ClearColumn
{
    internal PhysicsWorld? World;
    internal uint Mask;
    internal long Changes;
    internal RigidBodyShape? Shape;
    internal float MinX, MaxX, MinZ, MaxZ, Bottom, Top;

    internal readonly bool Holds(PhysicsWorld world, uint mask, long changes, Vector3 origin) =>
        Shape != null && World == world && Mask == mask && Changes == changes
        && origin.X >= MinX && origin.X <= MaxX && origin.Z >= MinZ && origin.Z <= MaxZ && origin.Y <= Top;
}
