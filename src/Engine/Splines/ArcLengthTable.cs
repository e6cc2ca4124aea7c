using System.Numerics;

namespace Pathfire.Engine.Splines;

/// <summary>
/// Travelled distance along a chain of segments, measured at a fixed number of equal parameter steps per segment, to
/// convert between the curve parameter t (in [0, segment count]) and distance. Distance is the sum of the chords between
/// samples; inside a step it is the chord from the step's first sample, so that both conversions agree and equal
/// distances stay equal lengths of curve even where the parameter speeds up or slows down. Rebuilding reuses the
/// storage unless the curve has more samples than ever before.
/// </summary>
sealed class ArcLengthTable
{
    const int NewtonSteps = 2;

    double[] cumulative = [0d];
    int sampleCount = 1;
    int rate = 1;
    CubicSegment[] segments = [];

    public double Length => cumulative[sampleCount - 1];

    /// <summary>Measures the first <paramref name="segmentCount"/> of <paramref name="curveSegments"/>, which it reads until the next build.</summary>
    public void Build(CubicSegment[] curveSegments, int segmentCount, int samplesPerSegment)
    {
        segments = curveSegments;
        rate = samplesPerSegment;
        sampleCount = segmentCount * samplesPerSegment + 1;
        if (cumulative.Length < sampleCount) cumulative = new double[sampleCount];
        cumulative[0] = 0d;
        double total = 0d;
        int k = 0;
        for (int i = 0; i < segmentCount; i++)
        {
            var previous = segments[i].Position(0f);
            for (int j = 1; j <= samplesPerSegment; j++)
            {
                var next = segments[i].Position((float)j / samplesPerSegment);
                total += Vector3.Distance(previous, next);
                cumulative[++k] = total;
                previous = next;
            }
        }
    }

    /// <summary>Distance from the start to parameter <paramref name="t"/>, clamped to the curve.</summary>
    public double DistanceAt(double t)
    {
        double x = t * rate;
        if (x <= 0d) return 0d;
        if (x >= sampleCount - 1) return Length;
        int k = (int)x;
        var segment = segments[k / rate];
        float sampleS = (float)(k % rate) / rate;
        float s = sampleS + (float)(x - k) / rate;
        return cumulative[k] + Vector3.Distance(segment.Position(sampleS), segment.Position(s));
    }

    /// <summary>Parameter at <paramref name="distance"/> from the start, clamped to the curve; the end maps exactly to the segment count.</summary>
    public double ParameterAt(double distance)
    {
        if (distance <= 0d) return 0d;
        if (distance >= Length) return (double)(sampleCount - 1) / rate;
        int found = Array.BinarySearch(cumulative, 0, sampleCount, distance);
        int k = found >= 0 ? found : ~found - 1;
        double span = cumulative[k + 1] - cumulative[k];
        if (span <= 0d) return (double)k / rate;

        int segmentIndex = k / rate;
        var segment = segments[segmentIndex];
        float sampleS = (float)(k % rate) / rate;
        float nextS = (float)(k % rate + 1) / rate;
        float within = (float)(distance - cumulative[k]);
        var sampleStart = segment.Position(sampleS);
        // Start from the straight-line guess and solve |P(s) − P(sample)| = within for s.
        float s = sampleS + within / (float)span / rate;
        for (int step = 0; step < NewtonSteps; step++)
        {
            var chord = segment.Position(s) - sampleStart;
            float chordLength = chord.Length();
            if (chordLength <= 0f) break;
            float slope = Vector3.Dot(chord, segment.Derivative(s)) / chordLength;
            if (slope <= 0f) break;
            s = Math.Clamp(s + (within - chordLength) / slope, sampleS, nextS);
        }
        return segmentIndex + (double)s;
    }
}
