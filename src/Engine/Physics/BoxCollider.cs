using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths, metres, scaled by the object) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Range(0.001, 10000)] public Vector3 size = Vector3.One;

    internal override Vector3 Size => size;

    internal override PhysicsShape CreateShape(Vector3 scale) => new BoxShape(Vector3.Abs(size * scale), center * scale);

    internal override Bounds LocalBounds => new(center, size * 0.5f);
}
