using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>A box of full edge lengths <see cref="Size"/> (metres), centred on <see cref="PhysicsShape.Centre"/>.</summary>
sealed class BoxShape : PhysicsShape
{
    public BoxShape(Vector3 size, Vector3 centre = default, Quaternion? localRotation = null)
        : base(centre, localRotation ?? Quaternion.Identity)
    {
        CheckSize(size.X, nameof(size));
        CheckSize(size.Y, nameof(size));
        CheckSize(size.Z, nameof(size));
        Size = size;
        SetCore(new Jitter2.Collision.Shapes.BoxShape(size.X, size.Y, size.Z));
    }

    public Vector3 Size { get; }

    private protected override Aabb BoundsAt(Vector3 centre, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var half = Size * 0.5f;
        // Each world axis gets the sum of the box's half edges projected onto it.
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Aabb(centre - extent, centre + extent);
    }
}
