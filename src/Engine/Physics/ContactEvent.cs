using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Two shapes started touching during a step. Points are in world space, on the surface between the two shapes;
/// <see cref="Normal"/> is a unit vector from A towards B (moving B along it separates them). Valid until the next
/// <see cref="PhysicsWorld.Step"/>; it holds no Jitter2 state.
/// </summary>
readonly struct ContactEvent
{
    public const int MaxPoints = 4;

    readonly ContactPoints points;

    internal ContactEvent(PhysicsBody bodyA, PhysicsShape shapeA, PhysicsBody bodyB, PhysicsShape shapeB, Vector3 normal, in ContactPoints points, int pointCount)
    {
        BodyA = bodyA;
        ShapeA = shapeA;
        BodyB = bodyB;
        ShapeB = shapeB;
        Normal = normal;
        this.points = points;
        PointCount = pointCount;
    }

    public PhysicsShape ShapeA { get; }

    public PhysicsShape ShapeB { get; }

    /// <summary>The body of <see cref="ShapeA"/> when the contact began (kept if the shape is detached since).</summary>
    public PhysicsBody BodyA { get; }

    public PhysicsBody BodyB { get; }

    public Vector3 Normal { get; }

    /// <summary>From 1 to <see cref="MaxPoints"/>.</summary>
    public int PointCount { get; }

    /// <summary>The first contact point.</summary>
    public Vector3 Point => points[0];

    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {PointCount} point(s).");
        return points[index];
    }

    /// <summary>The same contact seen from B: the shapes trade places and the normal turns round.</summary>
    public ContactEvent Swapped() => new(BodyB, ShapeB, BodyA, ShapeA, -Normal, points, PointCount);
}

[InlineArray(ContactEvent.MaxPoints)]
struct ContactPoints
{
    Vector3 element;
}
