using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>An axis-aligned box in world space, from <see cref="Min"/> to <see cref="Max"/> (metres).</summary>
readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>The smallest box holding both.</summary>
    public Aabb Union(Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
