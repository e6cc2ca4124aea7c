/*
 * Checks walking agents as components in a booted game, from scene JSON through mesh building to
 * the position of the placed object. Load writes a scene to a temporary folder, boots it and
 * returns the game with its one agent; the tests then set destinations and step frames. The scenes
 * are a floor with a wall and a floor with a raised deck. The last two tests boot nothing and read
 * the problems that content validation reports for scenes where walking cannot work.
 */
using System.Numerics;
using Pathfire.Engine.Navigation;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Navigation;

public class NavAgentTests
{
    // A 30 × 30 floor with a wall across the middle that leaves a gap at the east end.
    const string Level = """
    { "objects": [
        { "name": "Navigation", "components": [ { "type": "NavMeshSurface", "walkableLayers": [8], "obstacleLayers": [17, 18] } ] },
        { "name": "Floor", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [30, 1, 30] } ] },
        { "name": "Wall", "layer": 18, "position": [-3, 1, 0], "components": [ { "type": "BoxCollider", "size": [24, 2, 1] } ] },
        { "name": "Walker", "position": [-8, 0, -8], "components": [ { "type": "NavAgent", "speed": 4, "stoppingDistance": 1.5 } ] }
    ] }
    """;

    /// <summary>
    /// The content folder is deleted as soon as the scene is up, so nothing may be read from it
    /// later. The game passes to the caller, who disposes it.
    /// </summary>
    static (TestGame, NavAgent) Load(string scene = Level)
    {
        var content = new TempContent().WithScenes(scene);
        var game = new TestGame(content.Root, EngineTestKit.Types());
        game.Host.BootInto(0);
        content.Dispose();
        return (game, game.Host.FindComponent<NavAgent>()!);
    }

    /// <summary>
    /// Distance on the ground plane, so that a difference in height between agent and target does
    /// not count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_goes_round_the_wall_to_a_moving_target_and_halts_at_its_stopping_distance()
    {
        var (game, agent) = Load();
        using var _ = game;
        var target = new Vector3(-8, 0, 8);
        bool crossedEast = false;
        // 20 seconds at 60 frames each. In the first 300 frames the target drifts 300 × 0.01 = 3
        // m, from x −8 to −5.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            if (frame < 300) target += new Vector3(0.01f, 0, 0);
            agent.SetDestination(target);
            game.Runner.Step();
            var p = agent.Placement.Position;
            if (p.X > 9f) crossedEast = true;
            // The wall is 24 wide about x −3, so it ends at x 9, and 1 deep about z 0; a position
            // inside those limits is inside the wall.
            Assert.False(MathF.Abs(p.Z) < 0.5f && p.X < 9f, $"the agent walked through the wall at {p}");
        }
        Assert.True(crossedEast, "the way round the wall goes through the gap at the east end");
        Assert.InRange(Flat(agent.Placement.Position, target), 1.4f, 1.7f);
        Assert.True(agent.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_stopped_agent_stands_and_keeps_its_destination_then_walks_on()
    {
        var (game, agent) = Load();
        using var _ = game;
        var target = new Vector3(10, 0, -8);
        agent.SetDestination(target);
        game.Runner.RunFor(0.5);
        agent.IsStopped = true;
        // One second to brake and come to rest; only after that is the position noted, and the
        // next second must not change it at all.
        game.Runner.RunFor(1);
        var stoppedAt = agent.Placement.Position;
        game.Runner.RunFor(1);
        Assert.Equal(stoppedAt, agent.Placement.Position);
        Assert.True(agent.HasDestination);
        // Compared to two decimals, which leaves room for a destination shifted slightly on its
        // way to the mesh.
        Assert.Equal(target.X, agent.Destination.X, 2);

        agent.IsStopped = false;
        // The target is 18 m from the start, so at speed 4 the 16.5 m to the stopping distance
        // take a little over 4 seconds; 8 leaves room for starting and braking.
        game.Runner.RunFor(8);
        Assert.InRange(Flat(agent.Placement.Position, target), 1.4f, 1.7f);
    }

    [Fact]
    public void A_switched_off_agent_stays_where_it_is()
    {
        var (game, agent) = Load();
        using var _ = game;
        agent.SetDestination(new Vector3(10, 0, -8));
        game.Runner.RunFor(0.5);
        agent.Enabled = false;
        // Noted with no frame in between: switching off must halt the agent on the spot, without
        // the braking that IsStopped allows.
        var at = agent.Placement.Position;
        game.Runner.RunFor(2);
        Assert.Equal(at, agent.Placement.Position);
    }

    // The same floor with a deck 2 m high across it (z −4 to 4) instead of the wall; one ramp, a tilted box whose top
    // rises from the floor at z −10 to the deck's edge at z −4, leads up to it at x = 10. The box runs 5 cm on at both
    // ends, under the floor and into the deck, as the shipped ramps do: the mesh joins two surfaces only where their
    // outlines meet, and a ramp that ends a hair short of the deck (its numbers rounded) is a drop.
    const string Deck = """
    { "objects": [
        { "name": "Navigation", "components": [ { "type": "NavMeshSurface", "walkableLayers": [8], "obstacleLayers": [17, 18] } ] },
        { "name": "Floor", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [30, 1, 30] } ] },
        { "name": "Deck", "layer": 8, "position": [0, 0.75, 0], "components": [ { "type": "BoxCollider", "size": [30, 2.5, 8] } ] },
        { "name": "Ramp", "layer": 8, "position": [10, 0.81, -6.937], "rotation": [-18.435, 0, 0], "components": [ { "type": "BoxCollider", "size": [3, 0.4, 6.43] } ] },
        { "name": "Walker", "position": [-8, 0, -10], "components": [ { "type": "NavAgent", "speed": 4 } ] }
    ] }
    """;

    [Fact]
    public void An_agent_climbs_onto_a_deck_of_boxes_by_its_tilted_ramp_and_never_up_its_side()
    {
        var (game, agent) = Load(Deck);
        using var _ = game;
        // The deck's top lies at 0.75 + 2.5 / 2 = 2, straight above ground the agent could reach
        // without climbing.
        var target = new Vector3(-8, 2, 0);
        bool onRamp = false;
        // The way east to the ramp, up it and back west is about 40 m, some 10 seconds at speed 4,
        // so 15 are enough.
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            agent.SetDestination(target);
            game.Runner.Step();
            var p = agent.Placement.Position;
            // Heights from 0.2 to 1.8 belong to neither floor nor deck. The ramp, 3 wide about x
            // 10, spans x 8.5 to 11.5 and z −10 to −4, and the check allows 0.1 more on each side.
            if (p.Y > 0.2f && p.Y < 1.8f)
            {
                Assert.True(p.X > 8.4f && p.X < 11.6f && p.Z > -10.1f && p.Z < -3.9f, $"the agent is between floor and deck at {p}, off the ramp");
                onRamp = true;
            }
        }
        // Needed beside the check in the loop: an agent lifted from floor to deck in one frame
        // would never be seen between them.
        Assert.True(onRamp, $"the way up is the ramp; the agent ended at {agent.Placement.Position}");
        Assert.True(Vector3.Distance(agent.Placement.Position, target) < 0.1f, $"the agent ended at {agent.Placement.Position}");
    }

    [Fact]
    public void A_level_without_walkable_ground_fails_validation_naming_the_scene()
    {
        // The surface asks for layer 8, and no object in the scene has a collider on it.
        using var content = new TempContent().WithScenes("""{ "objects": [ { "name": "Navigation", "components": [ { "type": "NavMeshSurface", "walkableLayers": [8], "obstacleLayers": [17, 18] } ] } ] }""");
        using var game = new TestGame(content.Root, EngineTestKit.Types());
        var problem = Assert.Single(game.Host.ValidateContent());
        // The indices are left open; what matters is the scene's name, the kind of path and the
        // reason.
        Assert.Matches(@"^Scenes/Scene0\.json: \$\.objects\[\d+\]\.components\[\d+\]: the navigation mesh cannot be built:", problem);
    }

    [Fact]
    public void A_walker_in_a_scene_without_a_navigation_surface_fails_validation()
    {
        using var content = new TempContent().WithScenes("""
            { "objects": [ { "name": "Walker", "components": [ { "type": "NavAgent" } ] } ] }
            """);
        using var game = new TestGame(content.Root, EngineTestKit.Types());
        // The whole list is compared, so the missing surface must be reported once and bring no
        // further problems with it.
        Assert.Equal(["Scenes/Scene0.json: $.objects[0].components[0]: 'Walker' walks on a navigation mesh, but Scenes/Scene0.json has no NavMeshSurface to build one"], game.Host.ValidateContent());
    }
}
