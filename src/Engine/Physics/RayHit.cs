using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>The nearest shape a ray met: world-space point and unit surface normal, distance in metres from the origin.</summary>
readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, PhysicsShape Shape, PhysicsBody Body)
{
    /// <summary>The shape's owner, or the body's when the shape has none.</summary>
    public object? Owner => Shape.Owner ?? Body.Owner;
}
