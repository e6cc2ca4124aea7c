using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Physics;

/// <summary>An upright capsule (along the object's y axis): <see cref="radius"/> and total <see cref="height"/> in metres.</summary>
public sealed class CapsuleCollider : Collider
{
    [Range(0.001, 10000)] public float radius = 0.4f;
    [Range(0.001, 10000)] public float height = 1.8f;

    internal override Vector3 Size => new(radius, height, 0f);

    internal override PhysicsShape CreateShape(Vector3 scale)
    {
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float h = MathF.Max(height * MathF.Abs(scale.Y), 2f * r);
        return new CapsuleShape(r, h, center * scale);
    }

    internal override Bounds LocalBounds => new(center, new Vector3(radius, MathF.Max(height * 0.5f, radius), radius));
}
