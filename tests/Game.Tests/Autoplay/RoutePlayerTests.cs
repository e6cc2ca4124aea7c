/*
 * Checks that the built-in player can plan and draw a route that PathCam accepts.
 * RoutePlayer.ForActiveLevel returns with the route already planned, so Route can be measured
 * before anything is drawn; Drive then works the touch, with one game step after each call, until
 * IsFinished. One test runs the whole Autoplayer over the shipped levels, and the others use small
 * drawing scenes with a wipe zone, a narrow gate or a raised deck in the way.
 */
using System.Numerics;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Autoplay;

public class RoutePlayerTests
{
    /// <summary>
    /// Pairs each shipped level with each skill, so that a failure names both.
    /// </summary>
    public static TheoryData<int, string> LevelsAndSkills()
    {
        var cases = new TheoryData<int, string>();
        foreach (int level in ShippedContent.Levels())
            foreach (var skill in AutoplaySkill.All) cases.Add(level, skill.Name);
        return cases;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSkills))]
    public void The_autoplayer_draws_a_route_that_the_level_accepts_at_every_skill(int buildIndex, string skill)
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types());
        game.Host.BootInto(buildIndex);
        var autoplayer = new Autoplayer(game.Host, skill: AutoplaySkill.Named(skill));
        int raised = 0;
        // Kept in a variable so that the finally block removes the same delegate that was added.
        // The event is static and outlives the game, so a leftover handler would still be called
        // in later tests.
        OnCreatingPath count = () => raised++;
        PathCam.pathCreated += count;
        try
        {
            var pathCam = game.Host.FindComponent<PathCam>()!;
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
        Assert.Equal(1, raised);
        Assert.DoesNotContain(game.Host.Log.RecentLines, line => line.Contains("Autoplay found no route", StringComparison.Ordinal));
    }

    /// <summary>The wipe zone of the drawing field (x 10 to 14, z −2 to 2) lies on the straight line from start to finish here; the field leaves room for either skill's berth.</summary>
    [Theory]
    [InlineData("expert")]
    [InlineData("novice")]
    public void A_planned_route_goes_round_a_wipe_zone_in_its_way_at_the_skills_berth_and_is_accepted(string skillName)
    {
        var skill = AutoplaySkill.Named(skillName)!;
        using var content = DrawingScene.Content(startX: 12f, startZ: -20f, finishX: 12f, finishZ: 20f);
        using var game = DrawingScene.Start(content);

        var player = RoutePlayer.ForActiveLevel(game.Host, skill)!;
        var route = player.Route;
        float nearest = float.MaxValue;
        for (int i = 1; i < route.Count; i++)
            for (int s = 0; s <= 10; s++)
            {
                var point = Vector3.Lerp(route[i - 1], route[i], s / 10f);
                // Distance on the ground from the point to the square around (12, 0) with a half
                // side of 2; an axis on which the point lies within the square adds 0. For x = 15,
                // z = 3 both parts are 1, which gives 1.41 m, and a point inside the zone gives 0.
                float dx = MathF.Max(0f, MathF.Abs(point.X - 12f) - 2f), dz = MathF.Max(0f, MathF.Abs(point.Z) - 2f);
                nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dz * dz));
            }
        // The route runs through open cells, whose centres keep the clearance; a point of a cell lies at most half its diagonal from the centre.
        Assert.True(nearest >= skill.RouteClearance - RoutePlanner.CellSize * MathF.Sqrt(0.5f), $"the route passes {nearest:0.00} m from the wipe zone");
        while (!player.IsFinished)
        {
            player.Drive(game.Host.Touch);
            game.Runner.Step();
        }

        Assert.True(game.PathCam().IsPathAccepted);
    }

    /// <summary>Two wipe strips across the field leave a gate 2.4 m wide at x = 0: room for the tightest berth only.</summary>
    [Fact]
    public void Where_a_gate_is_too_narrow_for_the_novices_berth_its_route_takes_the_tightest_one_through_it()
    {
        // Each strip is 18.8 m wide: the west one spans x = -20 to -1.2 and the east one 1.2 to
        // 20, both from z = -0.5 to 0.5.
        const string gate = """
            { "name": "Gate West", "layer": 10, "position": [-10.6, 0.1, 0], "components": [ { "type": "BoxCollider", "size": [18.8, 0.2, 1] } ] },
            { "name": "Gate East", "layer": 10, "position": [10.6, 0.1, 0], "components": [ { "type": "BoxCollider", "size": [18.8, 0.2, 1] } ] },
            """;
        using var content = DrawingScene.Content(startX: 0f, startZ: -20f, finishX: 0f, finishZ: 20f, extraObjects: gate);
        using var game = DrawingScene.Start(content);
        // Guards the premise of the test: with a novice clearance of 1.2 m or less the gate would
        // be wide enough, and the test would prove nothing.
        Assert.True(2 * AutoplaySkill.Novice.RouteClearance > 2.4f, "the gate must be too narrow for the novice's berth");

        var player = RoutePlayer.ForActiveLevel(game.Host, AutoplaySkill.Novice)!;
        Assert.Contains(player.Route, point => MathF.Abs(point.Z) < 0.5f && MathF.Abs(point.X) < 1.2f);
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

    /// <summary>
    /// The deck's top is at 0.75 + 2.5 / 2 = 2 m. Each ramp slopes by 18.435 degrees, a rise of 1
    /// in 3, so its length of 6.325 m climbs 2 m over 6 m of ground.
    /// </summary>
    [Fact]
    public void A_planned_route_climbs_onto_a_deck_by_its_ramps_never_up_its_side_and_is_accepted()
    {
        using var content = DrawingScene.Content(extraObjects: DeckWithRamps);
        using var game = DrawingScene.Start(content);

        var player = RoutePlayer.ForActiveLevel(game.Host)!;
        var route = player.Route;
        // The deck's edges are at z = -4 and 4, so a point at height 2 with z between -3 and 3
        // lies on the deck itself and not on a ramp.
        Assert.Contains(route, point => MathF.Abs(point.Y - 2f) < 0.01f && MathF.Abs(point.Z) < 3f);
        // Going up the deck's side would show as a large rise over a short run between two
        // neighbouring points; the extra 0.01 m absorbs small height errors.
        for (int i = 1; i < route.Count; i++)
        {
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
