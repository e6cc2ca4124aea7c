using System.Numerics;

namespace Pathfire.Engine.Splines;

/// <summary>
/// A smooth curve through its control points (centripetal Catmull–Rom, open at both ends), evaluated by percent in
/// [0, 1] or by travelled distance in metres. Consecutive control points closer than 1e-5 count as one. Setting points
/// or the sample rate rebuilds at once in O(points × rate) and allocates only when the curve grows beyond any earlier
/// size; evaluation allocates nothing (a distance lookup is O(log samples)). Main thread only.
/// </summary>
sealed class SplineCurve
{
    public const int DefaultSampleRate = 10;

    const float DuplicateDistanceSquared = 1e-10f;
    const float DegenerateLengthSquared = 1e-12f;

    SplinePoint[] points = [];
    int pointCount;
    Vector3[] knots = [];
    Vector3[] knotNormals = [];
    int knotCount;
    CubicSegment[] segments = [];
    int segmentCount;
    readonly ArcLengthTable arcLength = new();
    SplineSampleMode sampleMode = SplineSampleMode.Uniform;
    int sampleRate = DefaultSampleRate;

    /// <summary>How percent maps onto the curve; changing it needs no rebuild. Defaults to <see cref="SplineSampleMode.Uniform"/>.</summary>
    public SplineSampleMode SampleMode
    {
        get => sampleMode;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(SampleMode), value, "Unknown spline sample mode.");
            sampleMode = value;
        }
    }

    /// <summary>
    /// Samples per segment between control points (at least 1) that measure the curve's length; more samples give a
    /// more exact length and more even uniform spacing. Setting it rebuilds the length table.
    /// </summary>
    public int SampleRate
    {
        get => sampleRate;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SampleRate), value, "A spline needs at least one sample per segment.");
            sampleRate = value;
            arcLength.Build(segments, segmentCount, sampleRate);
        }
    }

    /// <summary>The control points as last given, duplicates included; valid until the next <see cref="SetPoints"/>.</summary>
    public ReadOnlySpan<SplinePoint> Points => points.AsSpan(0, pointCount);

    /// <summary>Length of the curve in metres; 0 for a single point or none.</summary>
    public float Length => (float)arcLength.Length;

    /// <summary>
    /// Replaces the control points (copied) and rebuilds the curve. No points leaves the spline empty, and every query
    /// but <see cref="Points"/> and <see cref="Length"/> then throws. Throws <see cref="ArgumentException"/> naming the
    /// first point whose position or normal is not finite.
    /// </summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> newPoints)
    {
        for (int i = 0; i < newPoints.Length; i++)
        {
            if (!IsFinite(newPoints[i].Position) || !IsFinite(newPoints[i].Normal))
                throw new ArgumentException($"spline point {i} is not finite: {newPoints[i]}", nameof(newPoints));
        }
        if (points.Length < newPoints.Length) points = new SplinePoint[newPoints.Length];
        newPoints.CopyTo(points);
        pointCount = newPoints.Length;
        Rebuild();
    }

    /// <summary>The curve at <paramref name="percent"/>, clamped to [0, 1]; 1 is exactly the last control point.</summary>
    public SplineSample Evaluate(double percent)
    {
        percent = ClampPercent(percent);
        EnsureHasPoints();
        double t = sampleMode == SplineSampleMode.Uniform ? arcLength.ParameterAt(percent * arcLength.Length) : percent * segmentCount;
        return EvaluateAtParameter(t, percent);
    }

    /// <summary>The curve at <paramref name="distance"/> metres from its start, clamped to [0, <see cref="Length"/>].</summary>
    public SplineSample EvaluateAtDistance(float distance)
    {
        if (float.IsNaN(distance)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "A distance along a spline must be a number.");
        EnsureHasPoints();
        return EvaluateAtParameter(arcLength.ParameterAt(distance), PercentAtDistance(distance));
    }

    /// <summary>Metres along the curve from its start to <paramref name="percent"/> (clamped to [0, 1]).</summary>
    public float DistanceAt(double percent)
    {
        percent = ClampPercent(percent);
        EnsureHasPoints();
        return (float)DistanceAtPercent(percent);
    }

    /// <summary>The percent at <paramref name="distance"/> metres from the start, clamped to [0, 1]. On a curve of length 0 any positive distance is the end.</summary>
    public double PercentAt(float distance)
    {
        if (float.IsNaN(distance)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "A distance along a spline must be a number.");
        EnsureHasPoints();
        return PercentAtDistance(distance);
    }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> metres along the curve (backwards when negative) from
    /// <paramref name="fromPercent"/>; it stops at exactly 0 or 1. A distance of 0 returns the start percent unchanged.
    /// </summary>
    public double Travel(double fromPercent, float distance)
    {
        fromPercent = ClampPercent(fromPercent);
        if (float.IsNaN(distance)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "A travel distance must be a number.");
        EnsureHasPoints();
        if (distance == 0f) return fromPercent;
        return PercentAtDistance(DistanceAtPercent(fromPercent) + distance);
    }

    void Rebuild()
    {
        if (knots.Length < pointCount)
        {
            knots = new Vector3[pointCount];
            knotNormals = new Vector3[pointCount];
        }
        knotCount = 0;
        for (int i = 0; i < pointCount; i++)
        {
            var position = points[i].Position;
            if (knotCount > 0 && Vector3.DistanceSquared(position, knots[knotCount - 1]) < DuplicateDistanceSquared) continue;
            knots[knotCount] = position;
            knotNormals[knotCount] = points[i].Normal;
            knotCount++;
        }

        segmentCount = Math.Max(knotCount - 1, 0);
        if (segments.Length < segmentCount) segments = new CubicSegment[segmentCount];
        for (int i = 0; i < segmentCount; i++)
        {
            // Past either end the curve continues along its end chord, so the end tangents follow the first and last chords.
            var before = i > 0 ? knots[i - 1] : 2f * knots[0] - knots[1];
            var after = i + 2 < knotCount ? knots[i + 2] : 2f * knots[knotCount - 1] - knots[knotCount - 2];
            segments[i] = CubicSegment.Centripetal(before, knots[i], knots[i + 1], after);
        }
        arcLength.Build(segments, segmentCount, sampleRate);
    }

    SplineSample EvaluateAtParameter(double t, double percent)
    {
        if (segmentCount == 0)
        {
            // A single point has no direction of its own: it faces world forward.
            return new SplineSample(knots[0], Vector3.UnitZ, PerpendicularUnit(knotNormals[0], Vector3.UnitZ), percent);
        }
        int i = Math.Min((int)t, segmentCount - 1);
        float s = Math.Clamp((float)(t - i), 0f, 1f);
        var segment = segments[i];
        var position = s == 1f ? knots[i + 1] : segment.Position(s);
        var derivative = segment.Derivative(s);
        // Where the curve turns straight back the derivative vanishes; the segment's chord still says where it heads.
        var tangent = Vector3.Normalize(derivative.LengthSquared() >= DegenerateLengthSquared ? derivative : knots[i + 1] - knots[i]);
        var normal = PerpendicularUnit(Vector3.Lerp(knotNormals[i], knotNormals[i + 1], s), tangent);
        return new SplineSample(position, tangent, normal, percent);
    }

    double DistanceAtPercent(double percent) =>
        sampleMode == SplineSampleMode.Uniform ? percent * arcLength.Length : arcLength.DistanceAt(percent * segmentCount);

    double PercentAtDistance(double distance)
    {
        double length = arcLength.Length;
        if (distance >= length) return distance > 0d ? 1d : 0d;
        if (distance <= 0d) return 0d;
        return sampleMode == SplineSampleMode.Uniform ? distance / length : arcLength.ParameterAt(distance) / segmentCount;
    }

    static Vector3 PerpendicularUnit(Vector3 v, Vector3 unitAxis)
    {
        var perpendicular = v - Vector3.Dot(v, unitAxis) * unitAxis;
        return perpendicular.LengthSquared() >= DegenerateLengthSquared ? Vector3.Normalize(perpendicular) : Vector3.Zero;
    }

    static double ClampPercent(double percent)
    {
        if (double.IsNaN(percent)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "A percent along a spline must be a number.");
        return Math.Clamp(percent, 0d, 1d);
    }

    void EnsureHasPoints()
    {
        if (knotCount == 0) throw new InvalidOperationException("the spline has no control points yet; give it points with SetPoints first");
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
