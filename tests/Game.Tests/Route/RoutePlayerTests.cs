/*
 * Checks that routes planned by the program, once drawn as touch strokes, are accepted by the
 * game's PathCam. The first test lets an Autoplayer play each shipped level. The other two build a
 * small drawing scene, take a RoutePlayer for it, check the shape of its planned Route and then
 * play that route to the end. In each loop the player acts first and the runner steps the frame
 * after it, until the route is accepted or the player has finished.
 */
using System.Numerics;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Route;

public class RoutePlayerTests
{
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void The_autoplayer_draws_a_route_that_the_level_accepts(int buildIndex)
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(buildIndex);
        var autoplayer = new Autoplayer(game.Host);
        int raised = 0;
        // The handler is kept in a variable so that the finally block removes the same delegate.
        // PathCam.pathCreated is static: a handler left on it would outlive this host and upset
        // tests that expect a handler count of zero.
        OnCreatingPath count = () => raised++;
        PathCam.pathCreated += count;
        try
        {
            var pathCam = game.Host.FindComponent<PathCam>()!;
            // Stops at the frame that accepts the route, so a level that never accepts one ends
            // after 600 frames and fails at the assertion below instead of hanging.
            for (int frame = 0; frame < 600 && !pathCam.IsPathAccepted; frame++)
            {
                autoplayer.BeforeFrame();
                game.Runner.Step();
            }
            Assert.True(pathCam.IsPathAccepted, $"level {buildIndex}: the route was not accepted");
            Assert.InRange(pathCam.Points.Count, PathCam.MinimumPoints, int.MaxValue);
        }
        finally
        {
            PathCam.pathCreated -= count;
        }
        // One accepted route must raise the event exactly once; the log check then rules out a run
        // in which the planner gave up along the way.
        Assert.Equal(1, raised);
        Assert.DoesNotContain(game.Host.Log.RecentLines, line => line.Contains("Autoplay found no route", StringComparison.Ordinal));
    }

    /// <summary>The wipe zone of the drawing field (x 10 to 14, z −2 to 2) lies on the straight line from start to finish here.</summary>
    [Fact]
    public void A_planned_route_goes_round_a_wipe_zone_in_its_way_and_is_accepted()
    {
        using var content = DrawingScene.Content(startX: 12f, startZ: -20f, finishX: 12f, finishZ: 20f);
        using var game = DrawingScene.Start(content);

        var player = RoutePlayer.ForActiveLevel(game.Host)!;
        var route = player.Route;
        float nearest = float.MaxValue;
        for (int i = 1; i < route.Count; i++)
            for (int s = 0; s <= 10; s++)
            {
                // Each segment is sampled at eleven points, both ends included, because a segment
                // can cut a corner of the zone while its ends stay clear.
                var point = Vector3.Lerp(route[i - 1], route[i], s / 10f);
                // Distance to a square centred on (12, 0) with half-width 2, zero on an axis where
                // the point lies within it. The point (15, 3) gives dx = 1, dz = 1 and so 1.41 m;
                // a point inside gives 0.
                float dx = MathF.Max(0f, MathF.Abs(point.X - 12f) - 2f), dz = MathF.Max(0f, MathF.Abs(point.Z) - 2f);
                nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
            }
        // The route runs through open cells, whose centres keep the clearance; a point of a cell lies at most half its diagonal from the centre.
        Assert.True(nearest >= RoutePlanner.Clearance - RoutePlanner.CellSize * MathF.Sqrt(0.5f), $"the route passes {nearest:0.00} m from the wipe zone");
        while (!player.IsFinished)
        {
            player.Drive(game.Host.Touch);
            game.Runner.Step();
        }

        Assert.True(game.PathCam().IsPathAccepted);
    }

    /// <summary>A deck 2 m high across the whole field, between start and finish, with one ramp up its south side and one down its north side, both at x = 14.</summary>
    const string DeckWithRamps = """
        { "name": "Deck", "layer": 8, "position": [0, 0.75, 0], "components": [ { "type": "BoxCollider", "size": [40, 2.5, 8] } ] },
        { "name": "South Ramp", "layer": 8, "position": [14, 0.81, -6.937], "rotation": [-18.435, 0, 0], "components": [ { "type": "BoxCollider", "size": [3, 0.4, 6.325] } ] },
        { "name": "North Ramp", "layer": 8, "position": [14, 0.81, 6.937], "rotation": [-18.435, 180, 0], "components": [ { "type": "BoxCollider", "size": [3, 0.4, 6.325] } ] },
        """;

    [Fact]
    public void A_planned_route_climbs_onto_a_deck_by_its_ramps_never_up_its_side_and_is_accepted()
    {
        using var content = DrawingScene.Content(extraObjects: DeckWithRamps);
        using var game = DrawingScene.Start(content);

        var player = RoutePlayer.ForActiveLevel(game.Host)!;
        var route = player.Route;
        // The deck's top is at 0.75 + 1.25 = 2 m and spans z −4 to 4, so a point at that height
        // with |z| below 3 stands on the deck itself, not on a ramp.
        Assert.Contains(route, point => MathF.Abs(point.Y - 2f) < 0.01f && MathF.Abs(point.Z) < 3f);
        for (int i = 1; i < route.Count; i++)
        {
            // Run is measured on the ground plane only, so a step straight up the deck's side has
            // almost no run and may rise hardly more than the 0.01 m of slack. The ramps climb 2 m
            // over about 6 m, a slope of one third.
            float run = Vector2.Distance(new Vector2(route[i].X, route[i].Z), new Vector2(route[i - 1].X, route[i - 1].Z));
            float rise = MathF.Abs(route[i].Y - route[i - 1].Y);
            Assert.True(rise <= RoutePlanner.MaxSlope * run + 0.01f, $"the route climbs {rise:0.00} m over {run:0.00} m at {route[i - 1]} -> {route[i]}");
        }
        while (!player.IsFinished)
        {
            player.Drive(game.Host.Touch);
            game.Runner.Step();
        }

        Assert.True(game.PathCam().IsPathAccepted);
    }
}
