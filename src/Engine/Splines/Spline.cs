using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Splines;

/// <summary>
/// A smooth path through world-space control points, as a scene component. A scene file may give the points;
/// code usually sets them with <see cref="SetPoints"/>. The object's own placement does not move the path.
/// </summary>
public sealed class Spline : Component
{
    [SceneField] List<Vector3> points = [];
    [SceneField] SplineSampleMode sampleMode = SplineSampleMode.Uniform;
    [SceneField] int sampleRate = SplineCurve.DefaultSampleRate;

    internal SplineCurve Curve { get; } = new();

    public SplineSampleMode SampleMode
    {
        get => Curve.SampleMode;
        set => Curve.SampleMode = value;
    }

    public int SampleRate
    {
        get => Curve.SampleRate;
        set => Curve.SampleRate = value;
    }

    /// <summary>The control points the path runs through.</summary>
    public ReadOnlySpan<SplinePoint> Points => Curve.Points;

    /// <summary>Length of the path in metres.</summary>
    public float Length => Curve.Length;

    public void SetPoints(ReadOnlySpan<SplinePoint> controlPoints) => Curve.SetPoints(controlPoints);

    internal override void ApplyFileValues()
    {
        Curve.SampleMode = sampleMode;
        Curve.SampleRate = sampleRate;
        if (points.Count == 0) return;
        var controlPoints = new SplinePoint[points.Count];
        for (int i = 0; i < points.Count; i++) controlPoints[i] = new SplinePoint(points[i], Vector3.UnitY);
        Curve.SetPoints(controlPoints);
    }
}
