/*
 * Throws on unusable joint anchors, axes and angle limits; the axis check also returns the unit
 * vector, so callers need its result, not their input.
 */
using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>Argument checks shared by the joint factories.</summary>
static class JointChecks
{
    public static void Point(Vector3 point, string name)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            throw new ArgumentException($"the joint anchor {point} is not finite", name);
    }

    public static Vector3 Axis(Vector3 axis, string name)
    {
        float length = axis.Length();
        // A NaN or infinite component makes the length non-finite, so one test covers all three
        // components.
        if (!float.IsFinite(length) || length < 1e-6f)
            throw new ArgumentException($"a joint axis must be a non-zero, finite direction; got {axis}", name);
        return axis / length;
    }

    /// <summary>An angle range in degrees with min ≤ max, both within ±<paramref name="limit"/>.</summary>
    public static void Range(float min, float max, float limit, string name)
    {
        // The negated form also rejects NaN bounds, for which each comparison is false.
        if (!(min >= -limit && max <= limit && min <= max))
            throw new ArgumentOutOfRangeException(name, $"The angle range [{min}, {max}] degrees must be ordered and within ±{limit}.");
    }
}
