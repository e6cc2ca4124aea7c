using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> metres around <see cref="Collider.center"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [Range(0.001, 10000)] public float radius = 0.5f;

    internal override Vector3 Size => new(radius, 0f, 0f);

    internal override PhysicsShape CreateShape(Vector3 scale) =>
        new SphereShape(radius * MaxAbs(scale), center * scale);

    internal override Bounds LocalBounds => new(center, new Vector3(radius));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
