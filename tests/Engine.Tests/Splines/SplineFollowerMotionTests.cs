/*
 * Checks how SplineFollowerMotion travels a SplineCurve: its speed and facing, how it stops and
 * reports at the end, how it starts again, and which input it refuses. Many tests build a Fixture,
 * whose follower is bound to a straight 10 m line, so the metres travelled divided by ten are the
 * expected Percent. Fixture.Run feeds it equal frames, and the test then reads Position, Percent,
 * Rotation or the list of end events.
 */
using System.Numerics;
using Pathfire.Engine.Spatial;
using Pathfire.Engine.Splines;
using static Pathfire.Engine.Tests.Splines.SplineShapes;

namespace Pathfire.Engine.Tests.Splines;

public class SplineFollowerMotionTests
{
    const float Frame = 1f / 60f;

    /// <summary>A follower on the straight 10 m line along +x, counting the end-reached events it raises.</summary>
    sealed class Fixture
    {
        public readonly SplineCurve Curve = Curve(Straight);
        public readonly SplineFollowerMotion Follower = new();
        /// <summary>
        /// Holds the value passed with each EndReached event, so a test can check both how often
        /// the end was reported and at which percent.
        /// </summary>
        public readonly List<double> EndEvents = [];

        public Fixture(float speed)
        {
            Follower.Spline = Curve;
            Follower.FollowSpeed = speed;
            Follower.EndReached += EndEvents.Add;
        }

        public void Run(float seconds)
        {
            // Rounds because a float quotient such as 1f / Frame may land just under 60, and a
            // plain cast would then drop a frame.
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++) Follower.Update(Frame);
        }
    }

    [Fact]
    public void Moves_at_its_speed_in_metres_per_second()
    {
        var run = new Fixture(speed: 2f);
        run.Run(1f);
        AssertNear(new Vector3(2, 0, 0), run.Follower.Position);
        Assert.Equal(0.2, run.Follower.Percent, 4);
    }

    [Fact]
    public void Speed_may_change_every_frame_and_be_zero()
    {
        var run = new Fixture(speed: 0f);
        float[] speeds = [0f, 6f, 0f, 0f, 3f, 1.5f, 0f];
        float expected = 0f;
        foreach (float speed in speeds)
        {
            // The speed is set before the update it applies to, so the distance after each 0.1 s
            // step is 0, 0.6, 0.6, 0.6, 0.9, 1.05 and 1.05 m.
            run.Follower.FollowSpeed = speed;
            run.Follower.Update(0.1f);
            expected += speed * 0.1f;
            AssertNear(new Vector3(expected, 0, 0), run.Follower.Position);
        }
    }

    [Fact]
    public void Keeps_speed_on_a_curve_with_uneven_segments()
    {
        var curve = Curve([new(0, 0, 0), new(1, 0, 0.5f), new(9, 0, 1.5f), new(10, 0, 1)]);
        var follower = new SplineFollowerMotion { Spline = curve, FollowSpeed = 3f };
        follower.Update(Frame);
        var previous = follower.Position;
        // A full step is 3 / 60 = 0.05 m along the curve, and the straight distance measured below
        // can be a little shorter. The loop ends at 0.99 because the curve is over 10 m long: more
        // than 0.1 m remains before each step, so none is cut short by the end.
        while (follower.Percent < 0.99)
        {
            follower.Update(Frame);
            Assert.InRange(Vector3.Distance(previous, follower.Position), 0.0495f, 0.0501f);
            previous = follower.Position;
        }
    }

    /// <summary>
    /// At 3 m/s the 10 m take about 200 of the 600 frames, so some 400 updates follow at the end
    /// without a second event. At 1000 m/s the first frame alone would cover 16.7 m, so the
    /// position must be clamped.
    /// </summary>
    [Theory]
    [InlineData(3f, Frame)] // many small steps
    [InlineData(1000f, Frame)] // one step far past the end
    public void Stops_exactly_at_the_end_and_reports_it_once(float speed, float frame)
    {
        var run = new Fixture(speed);
        for (int i = 0; i < 600; i++) run.Follower.Update(frame);

        Assert.Equal(new Vector3(10, 0, 0), run.Follower.Position);
        Assert.Equal(1d, run.Follower.Percent);
        Assert.Equal([1d], run.EndEvents);
    }

    [Fact]
    public void The_end_event_sees_the_follower_already_at_the_end()
    {
        var run = new Fixture(speed: 1000f);
        Vector3 seen = default;
        // Reads the position inside the handler: an event raised before the move was stored would
        // deliver the old position.
        run.Follower.EndReached += _ => seen = run.Follower.Position;
        run.Follower.Update(Frame);
        Assert.Equal(new Vector3(10, 0, 0), seen);
    }

    [Fact]
    public void A_new_run_reports_its_end_again()
    {
        var run = new Fixture(speed: 50f);
        run.Run(1f);
        // Each run is 50 m of travel on a 10 m line, so it reaches the end. Restart rewinds, and
        // the zero-length update places the follower at the start without moving it. Binding a
        // spline begins a new run too, even with the same curve, hence three events.
        run.Follower.Restart();
        run.Follower.Update(0f);
        Assert.Equal(Vector3.Zero, run.Follower.Position);
        run.Run(1f);
        run.Follower.Spline = run.Curve;
        run.Run(1f);
        Assert.Equal([1d, 1d, 1d], run.EndEvents);
    }

    [Fact]
    public void Disabled_follower_neither_moves_nor_places()
    {
        var run = new Fixture(speed: 2f);
        run.Run(1f);
        run.Follower.Enabled = false;
        Assert.False(run.Follower.Update(Frame));
        Assert.Equal(0.2, run.Follower.Percent, 4);
    }

    [Fact]
    public void Not_following_keeps_the_percent_but_stays_on_a_reshaped_spline()
    {
        var run = new Fixture(speed: 2f);
        run.Run(2.5f);
        run.Follower.Follow = false;
        // The follower has gone 5 of 10 m, so it is at 0.5. The new line is 20 m long, and the
        // same percent puts it at z = 10 as soon as Update places it again.
        run.Curve.SetPoints(Points([new(0, 0, 0), new(0, 0, 20)]));

        Assert.True(run.Follower.Update(Frame));
        Assert.Equal(0.5, run.Follower.Percent, 4);
        AssertNear(new Vector3(0, 0, 10), run.Follower.Position);
    }

    [Fact]
    public void Rebuild_places_the_follower_on_the_new_spline_at_the_same_percent()
    {
        var run = new Fixture(speed: 2f);
        run.Run(1f);
        run.Curve.SetPoints(Points([new(0, 0, 0), new(0, 5, 0), new(0, 10, 0)]));
        run.Follower.Rebuild();
        Assert.Equal(0.2, run.Follower.Percent, 4);
        AssertNear(new Vector3(0, 2, 0), run.Follower.Position);
    }

    [Fact]
    public void Binding_a_spline_starts_at_its_beginning()
    {
        var run = new Fixture(speed: 2f);
        run.Run(1f);
        run.Follower.Spline = Curve(Zigzag);
        run.Follower.Rebuild();
        Assert.Equal(0d, run.Follower.Percent);
        Assert.Equal(Zigzag[0], run.Follower.Position);
    }

    [Fact]
    public void Turns_along_the_curve_with_world_up()
    {
        var curve = Curve(Climbing);
        var follower = new SplineFollowerMotion { Spline = curve, FollowSpeed = 1f };
        while (follower.Percent < 1d)
        {
            follower.Update(Frame);
            var tangent = curve.Evaluate(follower.Percent).Tangent;
            var forward = Vector3.Transform(Vector3.UnitZ, follower.Rotation);
            var right = Vector3.Transform(Vector3.UnitX, follower.Rotation);
            var up = Vector3.Transform(Vector3.UnitY, follower.Rotation);
            AssertNear(tangent, forward);
            Assert.Equal(0f, right.Y, 4); // no roll: right stays level
            Assert.True(up.Y > 0f, $"upside down at {follower.Percent}");
            // World up crossed with forward gives the level right axis, and dividing by its length
            // normalises it. This needs a tangent that is not vertical, for which the cross
            // product would be zero.
            AssertNear(Vector3.Cross(Vector3.UnitY, forward) / Vector3.Cross(Vector3.UnitY, forward).Length(), right);
        }
    }

    [Fact]
    public void Rotation_is_the_look_rotation_of_the_tangent()
    {
        var run = new Fixture(speed: 2f);
        run.Run(1f);
        Assert.Equal(Rotations.LookRotation(Vector3.UnitX), run.Follower.Rotation);
    }

    [Fact]
    public void Without_a_spline_with_points_there_is_nothing_to_place()
    {
        var follower = new SplineFollowerMotion { FollowSpeed = 1f };
        Assert.False(follower.Update(Frame));
        Assert.Throws<InvalidOperationException>(follower.Rebuild);

        follower.Spline = new SplineCurve();
        Assert.False(follower.Update(Frame));
        Assert.Throws<InvalidOperationException>(follower.Rebuild);
    }

    [Fact]
    public void A_single_point_spline_ends_at_the_first_move()
    {
        // One point leaves no length to travel. Standing still does not count as reaching the end,
        // the first update with a positive speed does, and the one after it reports nothing more.
        var follower = new SplineFollowerMotion { Spline = Curve(OnePoint), FollowSpeed = 0f };
        int ends = 0;
        follower.EndReached += _ => ends++;
        follower.Update(Frame);
        Assert.Equal(0, ends);
        follower.FollowSpeed = 1f;
        follower.Update(Frame);
        follower.Update(Frame);
        Assert.Equal(1, ends);
        Assert.Equal(OnePoint[0], follower.Position);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_speeds_and_frame_times_are_refused(float value)
    {
        var follower = new SplineFollowerMotion { Spline = Curve(Straight) };
        Assert.Throws<ArgumentOutOfRangeException>(() => follower.FollowSpeed = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => follower.Update(value));
    }

    /// <summary>
    /// No spline is bound, so the exception has to come from the check of the percent itself. NaN
    /// has its own case because it compares false with both bounds.
    /// </summary>
    [Theory]
    [InlineData(-0.1d)]
    [InlineData(1.1d)]
    [InlineData(double.NaN)]
    public void Restart_refuses_a_percent_outside_the_spline(double percent) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SplineFollowerMotion().Restart(percent));
}
