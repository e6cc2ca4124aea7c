/*
 * Gives the spline tests their control points and turns plain positions into curves. Curve sets
 * the sampling options and passes the positions through Points to SetPoints, and AssertNear
 * compares the positions that come out.
 */
using System.Numerics;
using Pathfire.Engine.Splines;

namespace Pathfire.Engine.Tests.Splines;

/// <summary>Control point sets that have broken spline code before: sharp turns, reversals, uneven spacing, repeats.</summary>
static class SplineShapes
{
    public static readonly Vector3[] Straight = [new(0, 0, 0), new(10, 0, 0)];
    public static readonly Vector3[] Zigzag = [new(0, 0, 0), new(2, 0, 1), new(4, 0, 0), new(6, 0, 1), new(8, 0, 0)];
    public static readonly Vector3[] SharpUnevenTurn = [new(0, 0, 0), new(10, 0, 0), new(10.4f, 0, 0.3f), new(0, 0, 1)];
    public static readonly Vector3[] Hairpin = [new(0, 0, 0), new(5, 0, 0), new(0, 0, 0), new(0, 0, 5)];
    public static readonly Vector3[] Climbing = [new(0, 0, 0), new(1, 2, 1), new(1, 5, 1), new(3, 5, 4)];
    /// <summary>
    /// The repeats sit at the start, in the middle and at the end, so zero-length segments occur in
    /// each place.
    /// </summary>
    public static readonly Vector3[] Repeats = [new(0, 0, 0), new(0, 0, 0), new(3, 0, 0), new(3, 0, 0), new(3, 0, 0), new(3, 0, 4), new(3, 0, 4)];
    public static readonly Vector3[] OnePoint = [new(1, 2, 3)];
    public static readonly Vector3[] OneRepeatedPoint = [new(1, 2, 3), new(1, 2, 3), new(1, 2, 3)];

    /// <summary>Every shape by name, for tables of cases.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3[]> All = new Dictionary<string, Vector3[]>
    {
        [nameof(Straight)] = Straight,
        [nameof(Zigzag)] = Zigzag,
        [nameof(SharpUnevenTurn)] = SharpUnevenTurn,
        [nameof(Hairpin)] = Hairpin,
        [nameof(Climbing)] = Climbing,
        [nameof(Repeats)] = Repeats,
        [nameof(OnePoint)] = OnePoint,
        [nameof(OneRepeatedPoint)] = OneRepeatedPoint,
    };

    public static SplineCurve Curve(Vector3[] positions, SplineSampleMode mode = SplineSampleMode.Uniform, int rate = 30)
    {
        var curve = new SplineCurve { SampleMode = mode, SampleRate = rate };
        curve.SetPoints(Points(positions));
        return curve;
    }

    /// <summary>
    /// Every point gets world up as its second argument, so the shapes differ only in their
    /// positions.
    /// </summary>
    public static SplinePoint[] Points(Vector3[] positions) => Array.ConvertAll(positions, p => new SplinePoint(p, Vector3.UnitY));

    /// <summary>
    /// The tolerance is a distance in space, not a limit for each axis. A NaN coordinate fails too,
    /// because NaN &lt;= tolerance is false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
