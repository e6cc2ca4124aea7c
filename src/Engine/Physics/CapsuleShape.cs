using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>
/// A capsule along its local y axis: <see cref="Height"/> metres from end to end, caps of <see cref="Radius"/>.
/// A height of twice the radius is a sphere.
/// </summary>
sealed class CapsuleShape : PhysicsShape
{
    public CapsuleShape(float radius, float height, Vector3 centre = default, Quaternion? localRotation = null)
        : base(centre, localRotation ?? Quaternion.Identity)
    {
        CheckSize(radius, nameof(radius));
        CheckSize(height, nameof(height));
        if (height < 2f * radius)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule of radius {radius} m is at least {2f * radius} m high.");
        Radius = radius;
        Height = height;
        SetCore(new Jitter2.Collision.Shapes.CapsuleShape(radius, height - 2f * radius));
    }

    public float Radius { get; }

    public float Height { get; }

    private protected override Aabb BoundsAt(Vector3 centre, Quaternion rotation)
    {
        var halfSegment = Vector3.Transform(new Vector3(0f, Height * 0.5f - Radius, 0f), rotation);
        var extent = Vector3.Abs(halfSegment) + new Vector3(Radius);
        return new Aabb(centre - extent, centre + extent);
    }
}
