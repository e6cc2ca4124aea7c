using System.Numerics;

namespace Pathfire.Engine.Splines;

/// <summary>
/// One piece of a centripetal Catmull–Rom curve, from p1 (s = 0) to p2 (s = 1), as the cubic a·s³ + b·s² + c·s + d.
/// Centripetal knots (spaced by the square root of the chord lengths) keep the curve free of cusps and loops within a
/// segment, even where a short segment meets long ones at a sharp turn.
/// </summary>
readonly struct CubicSegment
{
    readonly Vector3 a, b, c, d;

    CubicSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
    }

    /// <summary>The segment from <paramref name="p1"/> to <paramref name="p2"/>; consecutive points must differ.</summary>
    public static CubicSegment Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float k0 = MathF.Sqrt(Vector3.Distance(p0, p1));
        float k1 = MathF.Sqrt(Vector3.Distance(p1, p2));
        float k2 = MathF.Sqrt(Vector3.Distance(p2, p3));
        // Tangents of the non-uniform Catmull–Rom spline, rescaled from knot time to the segment's s in [0, 1].
        var m1 = ((p1 - p0) / k0 - (p2 - p0) / (k0 + k1) + (p2 - p1) / k1) * k1;
        var m2 = ((p2 - p1) / k1 - (p3 - p1) / (k1 + k2) + (p3 - p2) / k2) * k1;
        return new CubicSegment(
            2f * p1 - 2f * p2 + m1 + m2,
            -3f * p1 + 3f * p2 - 2f * m1 - m2,
            m1,
            p1);
    }

    public Vector3 Position(float s) => ((a * s + b) * s + c) * s + d;

    /// <summary>dPosition/ds: not unit, and zero where the curve turns right back on itself.</summary>
    public Vector3 Derivative(float s) => (3f * a * s + 2f * b) * s + c;
}
