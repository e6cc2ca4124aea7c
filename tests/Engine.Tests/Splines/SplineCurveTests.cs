/*
 * Checks a curve drawn through control points: its shape, its measured length, its directions and
 * its refusal of bad input. A place on it is given either as a distance in metres or as a percent
 * from 0 to 1, and the sample mode decides what percent means: equal lengths of curve in Uniform,
 * an equal share for each segment in Parameter. SplineShapes, imported statically, supplies the
 * named shapes and the helpers Curve, Points and AssertNear. Most expected values come from simple
 * geometry or from a second curve built another way.
 */
using System.Numerics;
using Pathfire.Engine.Splines;
using static Pathfire.Engine.Tests.Splines.SplineShapes;

namespace Pathfire.Engine.Tests.Splines;

public class SplineCurveTests
{
    /// <summary>
    /// The rows come from the keys of All, so a shape added there is tested in both modes without a
    /// change here.
    /// </summary>
    public static TheoryData<string, SplineSampleMode> EveryShapeInBothModes()
    {
        var data = new TheoryData<string, SplineSampleMode>();
        foreach (string name in All.Keys)
        {
            data.Add(name, SplineSampleMode.Uniform);
            data.Add(name, SplineSampleMode.Parameter);
        }
        return data;
    }

    /// <summary>
    /// The names are keys into All. Parameter mode is needed, because only there does control point
    /// i sit at percent i / (count - 1).
    /// </summary>
    [Theory]
    [InlineData(nameof(Straight))]
    [InlineData(nameof(Zigzag))]
    [InlineData(nameof(SharpUnevenTurn))]
    [InlineData(nameof(Hairpin))]
    [InlineData(nameof(Climbing))]
    public void Curve_passes_through_every_control_point(string shape)
    {
        var positions = All[shape];
        var curve = Curve(positions, SplineSampleMode.Parameter);
        for (int i = 0; i < positions.Length; i++)
            AssertNear(positions[i], curve.Evaluate((double)i / (positions.Length - 1)).Position);
        // The end must be hit exactly, without the tolerance allowed for the other points.
        Assert.Equal(positions[^1], curve.Evaluate(1d).Position);
    }

    [Theory]
    [MemberData(nameof(EveryShapeInBothModes))]
    public void Every_sample_is_finite_with_a_unit_tangent(string shape, SplineSampleMode mode)
    {
        var curve = Curve(All[shape], mode);
        // 1001 samples, both ends included. The single-point shapes are in All too, so a curve of
        // zero length must also give unit directions here.
        for (int i = 0; i <= 1000; i++)
        {
            var byPercent = curve.Evaluate(i / 1000d);
            var byDistance = curve.EvaluateAtDistance(curve.Length * i / 1000f);
            foreach (var sample in new[] { byPercent, byDistance })
            {
                Assert.True(float.IsFinite(sample.Position.X) && float.IsFinite(sample.Position.Y) && float.IsFinite(sample.Position.Z), $"{sample}");
                Assert.Equal(1f, sample.Tangent.Length(), 4);
                Assert.Equal(1f, sample.Normal.Length(), 4);
                Assert.Equal(0f, Vector3.Dot(sample.Normal, sample.Tangent), 4);
            }
        }
    }

    [Fact]
    public void Sharp_turn_after_a_long_segment_does_not_overshoot()
    {
        // Uniform Catmull–Rom swings out more than a metre past x = 10.4 here; the centripetal curve stays within millimetres.
        var curve = Curve(SharpUnevenTurn);
        float maxX = float.MinValue;
        for (int i = 0; i <= 4000; i++) maxX = MathF.Max(maxX, curve.Evaluate(i / 4000d).Position.X);
        // The lower limit shows that the curve really reaches the turn; the upper one leaves 5 cm
        // for the bend.
        Assert.InRange(maxX, 10.4f, 10.45f);
    }

    [Fact]
    public void Two_points_make_a_straight_line()
    {
        var curve = Curve(Straight);
        Assert.Equal(10f, curve.Length, 4);
        // Percent 0.25 of 10 m is 2.5 m along X.
        var quarter = curve.Evaluate(0.25);
        AssertNear(new Vector3(2.5f, 0, 0), quarter.Position);
        AssertNear(Vector3.UnitX, quarter.Tangent);
        AssertNear(Vector3.UnitY, quarter.Normal);
    }

    [Fact]
    public void Length_of_points_on_a_circle_is_the_arc_length()
    {
        // Seven points, 15 degrees apart, make a quarter circle of radius 10, whose arc is about
        // 15.708.
        const float radius = 10f;
        var arc = new Vector3[7];
        for (int i = 0; i < arc.Length; i++)
        {
            float angle = MathF.PI / 2f * i / (arc.Length - 1);
            arc[i] = new Vector3(radius * MathF.Cos(angle), 0, radius * MathF.Sin(angle));
        }
        // The curve only approximates the circle between its points, to well under a millimetre here.
        Assert.InRange(Curve(arc).Length, MathF.PI / 2f * radius - 0.02f, MathF.PI / 2f * radius + 0.02f);
    }

    [Fact]
    public void Sample_rate_sets_how_finely_the_length_is_measured()
    {
        // At rate 1 each segment is measured by a single straight chord, so the length is the
        // plain sum of distances between points. A finer rate follows the bends and must come out
        // longer.
        float chords = 0f;
        for (int i = 1; i < Zigzag.Length; i++) chords += Vector3.Distance(Zigzag[i - 1], Zigzag[i]);

        Assert.Equal(chords, Curve(Zigzag, rate: 1).Length, 4);
        Assert.True(Curve(Zigzag, rate: 30).Length > chords + 0.01f);
    }

    [Fact]
    public void Uniform_percent_steps_are_equal_lengths_of_curve()
    {
        // Short, long, short segments: the parameter runs far faster along the long one.
        var curve = Curve([new(0, 0, 0), new(1, 0, 0.5f), new(9, 0, 1.5f), new(10, 0, 1)]);
        float step = curve.Length / 200f;
        var previous = curve.Evaluate(0d).Position;
        for (int i = 1; i <= 200; i++)
        {
            var next = curve.Evaluate(i / 200d).Position;
            // Neighbouring samples are compared by straight distance, which on a bend is slightly
            // shorter than the curve, hence the half percent of room.
            Assert.InRange(Vector3.Distance(previous, next), step * 0.995f, step * 1.005f);
            previous = next;
        }
    }

    [Fact]
    public void Parameter_percent_gives_each_segment_an_equal_share()
    {
        var byParameter = Curve(SharpUnevenTurn, SplineSampleMode.Parameter);
        var byDistance = Curve(SharpUnevenTurn);

        // With three segments, a third of the way in Parameter mode is the second control point,
        // about 10 m along. In Uniform mode the same percent is a third of the length, which lies
        // metres away from it.
        AssertNear(SharpUnevenTurn[1], byParameter.Evaluate(1d / 3d).Position);
        Assert.InRange(byParameter.DistanceAt(1d / 3d), 10f, 10.05f); // the first segment bends a little toward the turn
        Assert.True(Vector3.Distance(SharpUnevenTurn[1], byDistance.Evaluate(1d / 3d).Position) > 2f);
    }

    [Theory]
    [InlineData(SplineSampleMode.Uniform)]
    [InlineData(SplineSampleMode.Parameter)]
    public void Distance_and_percent_describe_the_same_points(SplineSampleMode mode)
    {
        var curve = Curve(Zigzag, mode);
        for (float distance = 0f; distance <= curve.Length; distance += 0.37f)
        {
            // Goes from distance to percent and back, then compares the points reached by either
            // measure; both must hold whatever the mode makes of percent.
            double percent = curve.PercentAt(distance);
            Assert.Equal(distance, curve.DistanceAt(percent), 3);
            AssertNear(curve.Evaluate(percent).Position, curve.EvaluateAtDistance(distance).Position);
        }
    }

    // Along the straight 10 m line; travel stops at exactly 0 and 1.
    [Theory]
    [InlineData(0d, 5f, 0.5d)]
    [InlineData(0.5d, -2f, 0.3d)]
    [InlineData(0.9d, 5f, 1d)]
    [InlineData(0.1d, -5f, 0d)]
    [InlineData(0.4d, 0f, 0.4d)]
    [InlineData(1d, 1f, 1d)]
    public void Travel_moves_by_distance_and_stops_at_the_ends(double from, float distance, double expected)
    {
        // On 10 m, -2 m from 0.5 gives 0.5 - 0.2 = 0.3, while 5 m from 0.9 would give 1.4 and
        // stops at 1.
        double reached = Curve(Straight).Travel(from, distance);
        Assert.Equal(expected, reached, 6);
        // Six decimals would let 0.9999999 pass as 1. The ends are compared exactly, so that a
        // caller can test for arrival with ==.
        if (expected is 0d or 1d) Assert.Equal(expected, reached);
    }

    /// <summary>
    /// With no length to cover, any distance asked gives the point itself. Travel forward by
    /// however little lands on 1 and so counts as arrived, while travel by 0 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(OnePoint))]
    [InlineData(nameof(OneRepeatedPoint))]
    public void A_single_point_has_no_length_and_faces_forward(string shape)
    {
        var curve = Curve(All[shape]);
        Assert.Equal(0f, curve.Length);
        var sample = curve.EvaluateAtDistance(3f);
        Assert.Equal(new Vector3(1, 2, 3), sample.Position);
        Assert.Equal(Vector3.UnitZ, sample.Tangent);
        Assert.Equal(1d, curve.Travel(0d, 0.1f));
        Assert.Equal(0d, curve.Travel(0d, 0f));
    }

    [Fact]
    public void Repeated_points_are_the_same_curve_as_without_them()
    {
        var repeated = Curve(Repeats);
        var single = Curve([new(0, 0, 0), new(3, 0, 0), new(3, 0, 4)]);
        Assert.Equal(single.Length, repeated.Length, 5);
        for (int i = 0; i <= 20; i++) AssertNear(single.Evaluate(i / 20d).Position, repeated.Evaluate(i / 20d).Position, 1e-5f);
        // Repeats add nothing to the curve, but Points still holds every point that was set.
        Assert.Equal(Repeats.Length, repeated.Points.Length);
    }

    [Fact]
    public void Normals_blend_between_control_points()
    {
        var curve = new SplineCurve { SampleMode = SplineSampleMode.Parameter };
        curve.SetPoints([new(Vector3.Zero, Vector3.UnitY), new(new Vector3(0, 0, 4), Vector3.UnitX)]);
        // Halfway, the sum of the two normals, X and Y, is scaled back to unit length. The tangent
        // is Z, at right angles to both, so making the normal perpendicular changes nothing.
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), curve.Evaluate(0.5).Normal);
    }

    /// <summary>
    /// Halfway, the blend of X and zero points along the tangent, and nothing is left once that
    /// part is removed. The result is a zero vector and not NaN, so users of Normal must expect a
    /// zero length.
    /// </summary>
    [Fact]
    public void Control_normals_along_the_tangent_give_a_zero_normal()
    {
        var curve = new SplineCurve();
        curve.SetPoints([new(Vector3.Zero, Vector3.UnitX), new(new Vector3(4, 0, 0), Vector3.Zero)]);
        Assert.Equal(Vector3.Zero, curve.Evaluate(0.5).Normal);
    }

    [Fact]
    public void Setting_new_points_leaves_nothing_of_the_old_curve()
    {
        var curve = Curve(Zigzag);
        // The same object is filled again, so length and samples must match a curve that never
        // held the earlier points.
        curve.SetPoints(Points(Straight));
        AssertMatches(Curve(Straight), curve);

        curve.SetPoints(Points(Climbing));
        AssertMatches(Curve(Climbing), curve);
    }

    [Fact]
    public void Changing_the_sample_rate_remeasures_the_curve()
    {
        var curve = Curve(Zigzag, rate: 1);
        // Setting the rate is enough; the points are not set again. The lengths are compared
        // exactly, as both curves are measured in the same way.
        curve.SampleRate = 30;
        Assert.Equal(Curve(Zigzag, rate: 30).Length, curve.Length);
    }

    [Fact]
    public void An_empty_spline_has_no_length_and_refuses_queries()
    {
        var curve = Curve(Zigzag);
        // Clearing is allowed and Length still answers, but there is no point to return, so
        // sampling and travel throw.
        curve.SetPoints([]);
        Assert.Equal(0f, curve.Length);
        Assert.Throws<InvalidOperationException>(() => curve.Evaluate(0.5));
        Assert.Throws<InvalidOperationException>(() => curve.EvaluateAtDistance(1f));
        Assert.Throws<InvalidOperationException>(() => curve.Travel(0d, 1f));
    }

    [Fact]
    public void Bad_settings_and_values_are_refused()
    {
        var curve = Curve(Zigzag);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.SampleRate = 0);
        // The cast makes a value that the enum does not define.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.SampleMode = (SplineSampleMode)5);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.Evaluate(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.Travel(0d, float.NaN));
        var error = Assert.Throws<ArgumentException>(() => curve.SetPoints([new(Vector3.Zero, Vector3.UnitY), new(new Vector3(float.NaN, 0, 0), Vector3.UnitY)]));
        // Points are counted from 0 in the message, so "point 1" is the second one, which holds
        // the NaN.
        Assert.Contains("point 1", error.Message);
    }

    /// <summary>
    /// Compares length, positions and tangents at 51 places; normals are not compared.
    /// </summary>
    static void AssertMatches(SplineCurve expected, SplineCurve actual)
    {
        Assert.Equal(expected.Length, actual.Length, 5);
        for (int i = 0; i <= 50; i++)
        {
            var e = expected.Evaluate(i / 50d);
            var a = actual.Evaluate(i / 50d);
            AssertNear(e.Position, a.Position, 1e-5f);
            AssertNear(e.Tangent, a.Tangent, 1e-5f);
        }
    }
}
