using System.Numerics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Game;

/// <summary>Static helpers for boxes, interpolation, Bezier curves and number formatting. Main thread only.</summary>
public static partial class Utils
{
    /// <summary>
    /// The smallest box holding both boxes. A zero-size box never pulls the union toward its position: if one box has zero
    /// size the other is returned unchanged, and if both have, <paramref name="b0"/> is.
    /// </summary>
    public static Bounds BoundsUnion(Bounds b0, Bounds b1)
    {
        if (b1.IsZeroSize) return b0;
        if (b0.IsZeroSize) return b1;
        b0.Encapsulate(b1.Min);
        b0.Encapsulate(b1.Max);
        return b0;
    }

    /// <summary>
    /// The offset per axis by which <paramref name="lilB"/> breaks <paramref name="test"/> against <paramref name="bigB"/>,
    /// or zero when the test holds (points on the big box's faces count as inside). An axis on which the small box does
    /// not stick out stays 0. An undefined <paramref name="test"/> gives zero.
    /// </summary>
    public static Vector3 BoundsInBoundsCheck(Bounds bigB, Bounds lilB, BoundsTest test = BoundsTest.onScreen)
    {
        var min = lilB.Min;
        var max = lilB.Max;
        switch (test)
        {
            case BoundsTest.center:
                var c = lilB.Center;
                return bigB.Contains(c) ? Vector3.Zero : Outside(c, c, bigB);
            case BoundsTest.onScreen:
                return bigB.Contains(min) && bigB.Contains(max) ? Vector3.Zero : Outside(max, min, bigB);
            case BoundsTest.offScreen:
                return bigB.Contains(min) || bigB.Contains(max) ? Vector3.Zero : Outside(min, max, bigB);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>Per axis: how far <paramref name="high"/> lies above the big box, else how far <paramref name="low"/> lies below it, else 0.</summary>
    static Vector3 Outside(Vector3 high, Vector3 low, Bounds big)
    {
        var bmin = big.Min;
        var bmax = big.Max;
        return new Vector3(
            AxisOutside(high.X, low.X, bmin.X, bmax.X),
            AxisOutside(high.Y, low.Y, bmin.Y, bmax.Y),
            AxisOutside(high.Z, low.Z, bmin.Z, bmax.Z));
    }

    static float AxisOutside(float high, float low, float bmin, float bmax) =>
        high > bmax ? high - bmax : low < bmin ? low - bmin : 0f;

    /// <summary>(1 − u) · vFrom + u · vTo, with u not clamped.</summary>
    public static Vector3 Lerp(Vector3 vFrom, Vector3 vTo, float u) => (1f - u) * vFrom + u * vTo;

    /// <summary>(1 − u) · vFrom + u · vTo, with u not clamped.</summary>
    public static Vector2 Lerp(Vector2 vFrom, Vector2 vTo, float u) => (1f - u) * vFrom + u * vTo;

    /// <summary>(1 − u) · vFrom + u · vTo, with u not clamped.</summary>
    public static float Lerp(float vFrom, float vTo, float u) => (1f - u) * vFrom + u * vTo;
}
