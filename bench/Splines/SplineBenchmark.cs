/*
 * Builds one winding path and times the spline, a follower moving along it and the easing lookup,
 * each through Measure.Report. The measurements share a single curve, so their order matters: a
 * step that changes its points or sample mode has to put them back for the next.
 */
using System.Numerics;
using Pathfire.Engine.Splines;
using Pathfire.Game;

namespace Pathfire.Bench;

/// <summary>Cost of the spline, the follower and the easing cache on the path the player draws.</summary>
public static class SplineBenchmark
{
    public static int Run()
    {
        // The drawn path: 50 points on a winding route, sampled as the path drawing sets it up.
        var path = new SplinePoint[50];
        for (int i = 0; i < path.Length; i++)
            path[i] = new SplinePoint(new Vector3(i * 0.71f, 1.5f, 3f * MathF.Sin(i * 0.4f)), Vector3.UnitY);
        var shorter = path[..35];

        var curve = new SplineCurve { SampleMode = SplineSampleMode.Uniform, SampleRate = 30 };
        curve.SetPoints(path);
        Console.WriteLine($"path: {path.Length} points, rate {curve.SampleRate}, length {curve.Length:0.00} m");

        // Alternating lengths mean that consecutive timed calls never set the same number of
        // points.
        Measure.Report("SplineCurve.SetPoints (50 / 35 points, alternating)", 2_000, i => curve.SetPoints((i & 1) == 0 ? path : shorter));
        // The last timed call has i = 1999, which is odd and leaves the 35-point path, so the full
        // one is set again.
        curve.SetPoints(path);
        Measure.Report("SplineCurve.Evaluate(percent), uniform", 1_000_000, i => curve.Evaluate(i % 1000 / 1000d));
        // The remainder is taken first, so distances run from 0 to 29.97 m in steps of 0.03 and
        // then repeat.
        Measure.Report("SplineCurve.EvaluateAtDistance", 1_000_000, i => curve.EvaluateAtDistance(i % 1000 * 0.03f));
        curve.SampleMode = SplineSampleMode.Parameter;
        Measure.Report("SplineCurve.Evaluate(percent), by parameter", 1_000_000, i => curve.Evaluate(i % 1000 / 1000d));
        curve.SampleMode = SplineSampleMode.Uniform;

        var follower = new SplineFollowerMotion { Spline = curve, FollowSpeed = 5f };
        // A million updates at 5 m/s amount to some 83 km, far beyond the path, so the follower
        // restarts at the end to keep moving.
        follower.EndReached += _ => follower.Restart();
        Measure.Report("SplineFollowerMotion.Update (1/60 s)", 1_000_000, _ => follower.Update(1f / 60f));

        Measure.Report("Easing.Ease(u, [\"In\"]) from the cache", 1_000_000, i => Easing.Ease(i % 1000 / 1000f, ["In"]));
        Measure.Report("Easing.Ease(u, [InOut, Sin]) from the cache", 1_000_000, i => Easing.Ease(i % 1000 / 1000f, [Easing.InOut, Easing.Sin]));
        return 0;
    }
}
