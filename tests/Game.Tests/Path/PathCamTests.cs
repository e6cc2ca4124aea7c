/*
 * Plays touch strokes into small drawing scenes and checks how PathCam turns them into points, a
 * drawn line and, on acceptance, the spline the hero stands on. Most tests build a scene with
 * DrawingScene, start a game on it, send world points through Stroke and read the state left
 * behind. A stroke must touch the start marker first, can be wiped on the way, and is accepted or
 * wiped at the finish. Thinning and the sheer-step rule are also tested directly as static
 * functions, on plain points without a game.
 */
using System.Numerics;
using Pathfire.Engine.Services;
using Pathfire.Testing;

namespace Pathfire.Game.Tests;

public class PathCamTests
{
    /// <summary>
    /// One millimetre. Touches are given as screen positions and come back as ray hits on the
    /// ground, so the points can't be compared for exact equality.
    /// </summary>
    const float Tolerance = 1e-3f;

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_stroke_that_never_touched_the_start_marker_draws_nothing()
    {
        using var content = DrawingScene.Content();
        using var game = DrawingScene.Start(content);

        // The stroke both begins and ends on the finish and has 30 points between, more than the
        // 20 needed, so only the missing touch on the start marker can keep it from being
        // accepted.
        game.Stroke([game.FinishTop(), .. DrawingScene.Serpentine(30), game.FinishTop()]);

        Assert.Empty(game.PathCam().Points);
        Assert.Equal(0, game.Line().PositionCount);
        Assert.False(game.PathCam().IsPathAccepted);
    }

    [Fact]
    public void Holding_the_finger_still_adds_no_points()
    {
        using var content = DrawingScene.Content();
        using var game = DrawingScene.Start(content);

        var next = DrawingScene.Serpentine(1)[0];
        game.Runner.Press(game.Screen(game.StartTop()));
        // Thirty frames on one spot must give one point: a new point needs a squared distance
        // above 0.5 from the last one, and a resting finger gives zero.
        game.Runner.Step(30);
        game.Runner.Move(game.Screen(next));
        game.Runner.Step(30);

        var points = game.PathCam().Points;
        Assert.Equal(2, points.Count);
        AssertNear(DrawingScene.Raised(game.StartTop()), points[0]);
        AssertNear(DrawingScene.Raised(next), points[1]);
    }

    /// <summary>The last point starts at the origin: a start marker there is only hit from more than 0.71 m away (squared distance 0.5 exclusive).</summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.66f, false)]
    [InlineData(0.7f, true)]
    public void The_first_hit_must_lie_farther_than_the_step_from_the_origin(float x, bool starts)
    {
        using var content = DrawingScene.Content(startX: 0f, startZ: 0f);
        using var game = DrawingScene.Start(content);
        // The height counts in the distance too. With the marker's top at 0.2, x = 0.66 gives
        // 0.4356 + 0.04 = 0.4756, which is below 0.5, while x = 0.7 gives 0.49 + 0.04 = 0.53 and
        // starts the stroke.
        var touch = new Vector3(x, DrawingScene.MarkerTop, 0f);

        game.Stroke([touch]);

        Assert.Equal(starts, game.PathCam().IsStartPointHit);
        // LastPosition holds the touched spot itself, not the raised one kept in Points, and stays
        // at the origin while no hit has counted.
        AssertNear(starts ? touch : Vector3.Zero, game.PathCam().LastPosition);
    }

    /// <summary>The touch ray reaches 200 m: the start marker's top (y = 0.2) is 199.9 m below a camera at 200.1 m and 200.1 m below one at 200.3 m.</summary>
    [Theory]
    [InlineData(200.1f, true)]
    [InlineData(200.3f, false)]
    public void Ground_beyond_the_reach_of_the_touch_ray_cannot_be_drawn_on(float cameraHeight, bool starts)
    {
        using var content = DrawingScene.Content(startX: 0f, startZ: -20f);
        using var game = DrawingScene.Start(content);
        // Standing straight above the marker makes the length of the ray equal to the difference
        // in height. The camera has to be moved before the stroke, because the touch is aimed
        // through it.
        game.Object("Camera").Placement.Position = new Vector3(0f, cameraHeight, -20f);

        game.Stroke([game.StartTop()]);

        Assert.Equal(starts, game.PathCam().IsStartPointHit);
    }

    [Fact]
    public void A_wipe_zone_empties_the_stroke_and_the_line_until_the_start_is_touched_again()
    {
        using var content = DrawingScene.ContentFor(DrawingScene.Serpentine(25));
        using var game = DrawingScene.Start(content);

        // Take(1) keeps just the touch on the start marker. The stroke then runs through the wipe
        // zone and on to a spot beyond it without lifting, so the checks see what a finger still
        // moving after the wipe leaves behind.
        game.Stroke(game.FromStartToFinish([]).Take(1).Concat([new Vector3(4f, 0f, -5f), new Vector3(8f, 0f, -2f), DrawingScene.WipeCentre, new Vector3(8f, 0f, 2f)]));

        Assert.Empty(game.PathCam().Points);
        Assert.False(game.PathCam().IsStartPointHit);
        Assert.Equal(0, game.Line().PositionCount);
        // The last position goes on following the finger after the wipe, though no points are
        // added. It moves in steps of about 0.71 m, so it may end up to that far short of the
        // touch.
        Assert.InRange(Vector3.Distance(new Vector3(8f, 0f, 2f), game.PathCam().LastPosition), 0f, 0.75f);
        Assert.Equal(1, game.Host.Audio.PlayCount(SoundCue.RouteStart));

        // Touching the start again begins a fresh stroke: the start, 25 points and the finish make
        // 27, enough to be accepted, and the start sound plays a second time.
        game.Stroke(game.FromStartToFinish(DrawingScene.Serpentine(25)));
        Assert.True(game.PathCam().IsPathAccepted);
        Assert.Equal(2, game.Host.Audio.PlayCount(SoundCue.RouteStart));
    }

    [Fact]
    public void A_hit_on_a_layer_without_a_role_is_ignored_and_keeps_the_last_point()
    {
        using var content = DrawingScene.Content(startX: -12f, startZ: -2f);
        using var game = DrawingScene.Start(content);
        // About 0.87 m from the marker's top (0.85 m along z, 0.2 m down), so it is far enough to
        // count as the second point before the finger moves onto the crate.
        var besideTheCrate = new Vector3(-12f, 0f, -1.15f);

        game.Stroke([game.StartTop(), besideTheCrate, DrawingScene.CrateTop]);

        Assert.Equal(2, game.PathCam().Points.Count);
        AssertNear(besideTheCrate, game.PathCam().LastPosition);
    }

    /// <summary>A new press goes on with the stroke, filling the jump from the last point as a drawn way would be.</summary>
    [Fact]
    public void Lifting_the_finger_mid_stroke_and_touching_down_elsewhere_goes_on_with_the_same_stroke()
    {
        using var content = DrawingScene.Content();
        using var game = DrawingScene.Start(content);
        var far = new Vector3(5f, 0f, 5f);

        game.Stroke([game.StartTop(), .. DrawingScene.Serpentine(1)]);
        // Stroke lifts the finger at its end, so this is a separate press. It doesn't touch the
        // start marker and relies on the stroke still being open.
        game.Stroke([far]);

        var points = game.PathCam().Points;
        // The fill goes in whole steps and stops when less than a step is left, so the last point
        // may lie a little short of the touch.
        Assert.InRange(Vector3.Distance(DrawingScene.Raised(far), points[^1]), 0f, 0.75f);
        Assert.InRange(points.Count, 30, 45);
        // Each gap must be at least the drawing step of about 0.71 m and at most 1 m. One long gap
        // would mean the jump was joined up without being filled.
        for (int i = 1; i < points.Count; i++) Assert.InRange(Vector3.Distance(points[i - 1], points[i]), 0.7f, 1f);
        Assert.Equal(points.Count, game.Line().PositionCount);
    }

    [Fact]
    public void The_line_lies_three_quarters_of_a_metre_above_the_ground_and_the_points_at_path_height()
    {
        using var content = DrawingScene.Content();
        using var game = DrawingScene.Start(content);

        game.Stroke([game.StartTop(), .. DrawingScene.Serpentine(1)]);

        // The first touch is on top of the marker at 0.2 and the second on the ground at 0, so the
        // line's heights are 0.95 and 0.75 and the points' heights 1.7 and 1.5. Rounding takes off
        // the float error that would spoil an exact comparison.
        Assert.Equal([DrawingScene.MarkerTop + 0.75f, 0.75f], game.Line().Positions.ToArray().Select(p => MathF.Round(p.Y, 4)));
        Assert.Equal([DrawingScene.MarkerTop + 1.5f, 1.5f], game.PathCam().Points.Select(p => MathF.Round(p.Y, 4)));
        Assert.Equal(1f, game.Line().WidthMultiplier);
        Assert.Equal(130, game.Line().NumCornerVertices);
    }

    /// <summary>Points drawn before the finish; the finish point makes one more, and 20 in all are needed.</summary>
    [Theory]
    [InlineData(18, false)]
    [InlineData(19, true)]
    public void The_finish_accepts_a_stroke_of_twenty_points_and_wipes_a_shorter_one(int drawnBefore, bool accepted)
    {
        // The start marker's point is one of those drawn before the finish, hence the minus one.
        // For 18 the count is 1 + 17 + 1 = 19 and the stroke is wiped; for 19 it is 1 + 18 + 1 =
        // 20 and it is accepted.
        var way = DrawingScene.Serpentine(drawnBefore - 1);
        using var content = DrawingScene.ContentFor(way);
        using var game = DrawingScene.Start(content);

        game.Stroke(game.FromStartToFinish(way));

        Assert.Equal(accepted, game.PathCam().IsPathAccepted);
        Assert.Equal(accepted ? 20 : 0, game.PathCam().Points.Count);
        Assert.Equal(accepted ? 20 : 0, game.Spline().Points.Length);
        // Acceptance halves the line's width, while a wiped stroke leaves it at the drawing width.
        Assert.Equal(accepted ? 0.5f : 1f, game.Line().WidthMultiplier);
    }

    [Fact]
    public void An_accepted_stroke_becomes_the_spline_in_order_with_up_normals_and_the_hero_stands_at_its_start()
    {
        var way = DrawingScene.Serpentine(30);
        using var content = DrawingScene.ContentFor(way);
        using var game = DrawingScene.Start(content);
        var stroke = game.FromStartToFinish(way);

        game.Stroke(stroke);

        var spline = game.Spline();
        var points = spline.Points.ToArray();
        // 30 points plus start and finish make 32, below the 51 at which thinning begins, so touch
        // i must be spline point i.
        Assert.Equal(stroke.Count, points.Length);
        for (int i = 0; i < stroke.Count; i++)
        {
            AssertNear(DrawingScene.Raised(stroke[i]), points[i].Position);
            Assert.Equal(Vector3.UnitY, points[i].Normal);
        }
        Assert.Equal(Engine.Splines.SplineSampleMode.Uniform, spline.SampleMode);
        Assert.Equal(30, spline.SampleRate);
        AssertNear(DrawingScene.Raised(game.StartTop()), Player.Instance.Placement.Position);
    }

    /// <summary>
    /// Stroke points, with start and finish counted, against the points left for the path. 51 is
    /// the shortest stroke that is thinned.
    /// </summary>
    public static TheoryData<int, int> Thinned => new() { { 51, 27 }, { 52, 28 }, { 100, 54 }, { 200, 111 } };

    /// <summary>Strokes of more than 50 points (finish included) are thinned before they become the path.</summary>
    [Theory]
    [MemberData(nameof(Thinned))]
    public void A_long_stroke_is_thinned_before_it_becomes_the_path(int strokePoints, int pathPoints)
    {
        // The start and finish add the other two points, so 51 asks for a way of 49.
        var way = DrawingScene.Serpentine(strokePoints - 2);
        using var content = DrawingScene.ContentFor(way);
        using var game = DrawingScene.Start(content);
        var stroke = game.FromStartToFinish(way);

        game.Stroke(stroke);

        var expected = stroke.ToList();
        // The expected path comes from the same Thin the game uses, so this test shows that the
        // game applies it to the stroke. The fixed counts, and the index tests below, hold down
        // what Thin itself does.
        PathCam.Thin(expected);
        Assert.Equal(pathPoints, expected.Count);
        var spline = game.Spline().Points.ToArray();
        Assert.Equal(pathPoints, spline.Length);
        for (int i = 0; i < pathPoints; i++) AssertNear(DrawingScene.Raised(expected[i]), spline[i].Position);
        // Thinning drops the first point, so the hero stands at the second touch and not on the
        // start marker.
        AssertNear(DrawingScene.Raised(stroke[1]), Player.Instance.Placement.Position);
    }

    [Fact]
    public void Thinning_fifty_one_points_keeps_these_indexes_dropping_the_first_and_the_finish()
    {
        // Each x is the point's own index, so the x values left over read as the list of kept
        // indexes.
        var points = Enumerable.Range(0, 51).Select(i => new Vector3(i, 0f, 0f)).ToList();

        PathCam.Thin(points);

        int[] kept = [1, 2, 4, 6, 8, 10, 12, 13, 15, 17, 19, 20, 22, 24, 26, 28, 30, 31, 33, 35, 37, 39, 41, 43, 45, 47, 49];
        // 24 of the 51 go, among them 0 and 50, which leaves 27 as in the Thinned data.
        Assert.Equal(kept, points.Select(p => (int)p.X));
    }

    /// <summary>How many points are left, and the last one kept: 52 keeps its finish point, 100 and 200 do not.</summary>
    [Theory]
    [InlineData(52, 28, 51)]
    [InlineData(100, 54, 98)]
    [InlineData(200, 111, 198)]
    public void Thinning_leaves_this_many_points(int count, int left, int last)
    {
        var points = Enumerable.Range(0, count).Select(i => new Vector3(i, 0f, 0f)).ToList();

        PathCam.Thin(points);

        Assert.Equal(left, points.Count);
        Assert.Equal(last, (int)points[^1].X);
    }

    /// <summary>
    /// A point due for removal takes out the first point equal to it: here index 5 holds a copy of index 2; it has
    /// slid to index 3 when i = 3 removes it, and the earlier copy goes instead, so the later one stays after 4.
    /// </summary>
    [Fact]
    public void Thinning_removes_the_first_point_equal_to_the_one_at_the_index()
    {
        var points = Enumerable.Range(0, 51).Select(i => new Vector3(i == 5 ? 2 : i, 0f, 0f)).ToList();

        PathCam.Thin(points);

        // With 0 and 3 gone the list begins 1, 2, 4, 2, 6. Removing the value at index 3 takes out
        // the first 2, which leaves 1, 4, 2, 6, where removal by index would have left 1, 2, 4, 6.
        Assert.Equal([1, 4, 2, 6, 8, 10, 12, 13, 15, 17, 19, 20, 22, 24, 26, 28, 30, 31, 33, 35, 37, 39, 41, 43, 45, 47, 49], points.Select(p => (int)p.X));
    }

    /// <summary>A straight way from the start to a finish in line with it, which simplifying shrinks to its two ends.</summary>
    static readonly List<Vector3> StraightWay = DrawingScene.StraightNorth(24);

    [Fact]
    public void Subscribers_run_in_order_after_the_hero_is_placed_and_before_the_line_is_simplified()
    {
        using var content = DrawingScene.ContentFor(StraightWay);
        using var game = DrawingScene.Start(content);
        var stroke = game.FromStartToFinish(StraightWay);
        var calls = new List<string>();
        // The text is built when the handler runs, so it records the line and the hero as they are
        // at that moment and not after the stroke.
        OnCreatingPath first = () => calls.Add($"first: line {game.Line().PositionCount}, hero at z {Player.Instance.Placement.Position.Z:0.0}");
        OnCreatingPath second = () => calls.Add("second");
        // pathCreated is static and outlives this game. The finally block has to take both
        // handlers off, even when the stroke throws, or they would run in later tests against a
        // game that is already disposed.
        PathCam.pathCreated += first;
        PathCam.pathCreated += second;
        try
        {
            game.Stroke(stroke);
        }
        finally
        {
            PathCam.pathCreated -= first;
            PathCam.pathCreated -= second;
        }

        // At the event the line still has a position for each touch and the hero already stands at
        // the start's z of -20. The two positions checked next are reached after the handlers have
        // returned.
        Assert.Equal([$"first: line {stroke.Count}, hero at z -20.0", "second"], calls);
        Assert.Equal(2, game.Line().PositionCount);
    }

    [Fact]
    public void Without_subscribers_an_accepted_stroke_still_builds_the_path_moves_the_hero_and_simplifies_the_line()
    {
        using var content = DrawingScene.ContentFor(StraightWay);
        using var game = DrawingScene.Start(content);
        var stroke = game.FromStartToFinish(StraightWay);

        // The test adds no handler here, so building the spline, placing the hero and simplifying
        // the line must not depend on one being there.
        game.Stroke(stroke);

        Assert.True(game.PathCam().IsPathAccepted);
        Assert.Equal(stroke.Count, game.Spline().Points.Length);
        AssertNear(DrawingScene.Raised(game.StartTop()), Player.Instance.Placement.Position);
        Assert.Equal(2, game.Line().PositionCount);
    }

    [Fact]
    public void Touches_after_the_path_is_accepted_change_nothing()
    {
        using var content = DrawingScene.ContentFor(DrawingScene.Serpentine(25));
        using var game = DrawingScene.Start(content);
        game.Stroke(game.FromStartToFinish(DrawingScene.Serpentine(25)));
        // ToList and ToArray take copies. Comparing with the live collections would compare them
        // with themselves and pass whatever the later touches did.
        var points = game.PathCam().Points.ToList();
        var line = game.Line().Positions.ToArray();
        var hero = Player.Instance.Placement.Position;

        // Passes over everything that could act on an open stroke: a wipe zone, the start marker,
        // a full way and the finish.
        game.Stroke([DrawingScene.WipeCentre, game.StartTop(), .. DrawingScene.Serpentine(25), game.FinishTop()]);

        Assert.Equal(points, game.PathCam().Points);
        Assert.Equal(line, game.Line().Positions.ToArray());
        Assert.Equal(hero, Player.Instance.Placement.Position);
        Assert.Equal(27, game.Spline().Points.Length);
    }

    /// <summary>
    /// The box covers x from -14 to -6, z from -18.3 to -17.7 and y from 0 to 1.5. The text ends in
    /// a comma because it is put in front of other objects in the scene's JSON list.
    /// </summary>
    const string Wall = """{ "name": "Wall", "layer": 19, "position": [-10, 0.75, -18], "components": [ { "type": "BoxCollider", "size": [8, 1.5, 0.6] }, { "type": "WipesRoute" } ] },""";

    /// <summary>A wall that says it wipes the route wipes a stroke that touches it, as a wipe zone would.</summary>
    [Fact]
    public void A_wall_that_wipes_the_route_wipes_the_stroke_that_touches_it()
    {
        using var content = DrawingScene.Content(extraObjects: Wall);
        using var game = DrawingScene.Start(content);

        // Runs slantwise through the wall: at i = 5 the way is at (-10, 0, -18.2), inside the
        // box's footprint, and at i = 11 it has come out on the far side at z = -17.
        var way = Enumerable.Range(0, 12).Select(i => new Vector3(-12f + i * 0.4f, 0f, -19.2f + i * 0.2f));
        game.Stroke([game.StartTop(), .. way]);

        Assert.False(game.PathCam().IsStartPointHit);
    }

    /// <summary>A deck 2 m high across the field from z = −4 to 4, its south side facing the camera's way in.</summary>
    const string Deck = """{ "name": "Deck", "layer": 8, "position": [0, 0.75, 0], "components": [ { "type": "BoxCollider", "size": [40, 2.5, 8] } ] },""";

    public enum Climb { DrawnUpTheSide, PressedAgainOnTop }

    /// <summary>Ground up or down a side is no way for a runner: the stroke is wiped as by a wall, whether drawn or jumped.</summary>
    [Theory]
    [InlineData(Climb.DrawnUpTheSide)]
    [InlineData(Climb.PressedAgainOnTop)]
    public void A_stroke_up_the_side_of_a_deck_is_wiped(Climb climb)
    {
        using var content = DrawingScene.Content(extraObjects: Deck);
        using var game = DrawingScene.Start(content);
        var approach = DrawingScene.StraightNorth(18);
        // The approach has to end south of the deck, whose side is at z = -4, so that the climb
        // happens on the stretch to onTop.
        Assert.True(approach[^1].Z < -4f);
        // From z below -4 to z = -1 is a run of over 3 m, and a ramp may rise 0.7 × 3 + 0.3 = 2.4
        // m over that. Judged by its two ends alone the 2 m climb would pass, so the wipe has to
        // come from the way between them.
        var onTop = new Vector3(-14f, 2f, -1f);

        if (climb == Climb.DrawnUpTheSide) game.Stroke([game.StartTop(), .. approach, onTop]);
        else
        {
            game.Stroke([game.StartTop(), .. approach]);
            // Shows that the approach alone is not wiped, so the loss checked at the end comes
            // from the second press.
            Assert.True(game.PathCam().IsStartPointHit);
            game.Stroke([onTop]);
        }

        Assert.False(game.PathCam().IsStartPointHit);
        Assert.Empty(game.PathCam().Points);
    }

    /// <summary>Rise against run: a ramp's 0.7 m a metre and a 0.3 m kerb on top of it pass; more is a side.</summary>
    [Theory]
    [InlineData(1f, 0.99f, false)]
    [InlineData(1f, 1.01f, true)]
    [InlineData(0.7f, 0.2f, false)]
    [InlineData(0.2f, 0.7f, true)]
    [InlineData(0.5f, -0.7f, true)]
    public void A_step_is_sheer_when_it_rises_or_falls_faster_than_a_ramp_beyond_a_kerb(float run, float rise, bool sheer) =>
        Assert.Equal(sheer, PathCam.IsSheer(Vector3.Zero, new Vector3(run, rise, 0f)));

    /// <summary>The last move and the lift reach the game in the same frame: the stretch to where the finger lifted still counts.</summary>
    [Fact]
    public void A_stroke_lifted_on_the_finish_between_two_frames_is_accepted()
    {
        var way = DrawingScene.Serpentine(25);
        using var content = DrawingScene.ContentFor(way);
        using var game = DrawingScene.Start(content);
        game.Runner.Press(game.Screen(game.StartTop()));
        game.Runner.Step();
        foreach (var point in way)
        {
            game.Runner.Move(game.Screen(point));
            game.Runner.Step();
        }

        // Move and Release come without a Step between them, so one frame sees both. If the game
        // dropped the position on a lift, the stroke would stay open at the last point of the way
        // and not be accepted.
        game.Runner.Move(game.Screen(game.FinishTop()));
        game.Runner.Release();
        game.Runner.Step();

        Assert.True(game.PathCam().IsPathAccepted);
    }
}
