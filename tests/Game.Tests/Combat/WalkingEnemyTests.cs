/*
 * Tests the enemy that walks to the hero over a navigation mesh: its route, when it starts and
 * halts, its leg animation, and its death by a direct call or a barrel's blast. A test builds a
 * level from scene snippets, starts it, moves the hero by hand and steps the game, then reads the
 * walker's NavAgent, placement and ragdoll parts. The chase begins only once the level stage is
 * playerMoves and the hero is within the chase distance. Death takes the walker off the static
 * Enemy.Enemies list, switches its agent off and hands the body over to the ragdoll. Distances are
 * mostly measured on the ground plane, because the hero's position lies above the ground the
 * walkers stand on.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Combat;

public class WalkingEnemyTests
{
    // The test record's values: chase distance 25 m, stopping distance 2 m, walking speed 3 m/s.
    const float ChaseDistance = 25f, StoppingDistance = 2f, WalkingSpeed = 3f;

    /// <summary>A level with a navigation mesh over the ground under the hero's path, plus <paramref name="objects"/>.</summary>
    static TempContent Level(params string[] objects) => CombatScene.Content(extra: [CombatScene.Ground, CombatScene.Navigation, .. objects]);

    static NavAgent AgentOf(SceneObject walker) => walker.GetComponent<NavAgent>()!;

    /// <summary>
    /// Keeps x and z and drops the height, so a hero raised above the ground is no farther from a
    /// walker than its feet are.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));

    /// <summary>Where the hero's feet stand on the ground, which is where walkers head for.</summary>
    static Vector3 Feet(Vector3 hero) => hero with { Y = 0f };

    /// <summary>Destinations are snapped onto the mesh a hair inside the triangle they fall in.</summary>
    static void AssertHeadsFor(Vector3 expected, NavAgent agent) =>
        Assert.True(Vector3.Distance(expected, agent.Destination) < 0.01f, $"heads for {agent.Destination}, expected {expected}");

    /// <summary>
    /// Each row leaves out one required part or sets a limit value of 0, which is refused because
    /// the value has to be above 0. The rows for the pace and view components carry no
    /// WalkingEnemy, so the error can only come from the component under test.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "WalkingEnemy", "ragdollObject": "./Ragdoll" }""", "the walking enemy 'Walker' needs a NavAgent on its own object")]
    [InlineData("""{ "type": "NavAgent" }, { "type": "WalkAnimationPace" }""", "the walk pace on 'Walker' needs an Animator on its object")]
    [InlineData("""{ "type": "NavAgent" }, { "type": "Animator" }, { "type": "WalkAnimationPace", "strideSpeed": 0 }""", "the walk pace on 'Walker' needs a strideSpeed above 0 m/s, not 0")]
    [InlineData("""{ "type": "NavAgent" }, { "type": "PoseOnlyInView" }""", "the pose in view on 'Walker' needs an Animator on its object")]
    [InlineData("""{ "type": "NavAgent" }, { "type": "Animator" }, { "type": "PoseOnlyInView", "reach": 0 }""", "the pose in view on 'Walker' needs a reach above 0 m, not 0")]
    public void A_walker_missing_what_it_needs_is_named_when_the_level_loads(string components, string message)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        string walker = $$"""
            { "name": "Walker", "tag": "Enemy", "layer": 14, "position": [0, 0, 20], "components": [ { "type": "CapsuleCollider" }, {{components}} ],
              "children": [ { "name": "Model" }, { "name": "Ragdoll", "active": false } ] }
            """;
        using var content = Level(walker);
        // The game is built here without booting it, so that the boot, which raises the error,
        // runs inside Assert.Throws.
        using var game = new TestGame(content.Root, GameTestKit.Types());
        var e = Assert.Throws<InvalidOperationException>(() => game.Host.BootInto(0));
        // The whole text is compared, as it has to tell a level's builder which object is wrong
        // and what it lacks.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Walkers_go_round_a_wall_to_a_moving_hero_and_halt_at_the_stopping_distance()
    {
        // The wall stands between the walkers and the hero, who walks 6 m along x and then stands.
        using var content = Level(CombatScene.Wall("Wall", 0, 1, 14, 16, 2, 0.6f),
            CombatScene.Walker("W1", -2, 22), CombatScene.Walker("W2", 0, 22), CombatScene.Walker("W3", 2, 22));
        using var game = CombatScene.Start(content);
        var walkers = new[] { game.Object("W1"), game.Object("W2"), game.Object("W3") };
        var hero = Player.Instance.Placement;
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;

        // 900 steps at 60 a second make 15 s. The hero walks for the first 240 of them, 0.025 m a
        // step, which gives the 6 m in 4 s.
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            if (frame < 240) hero.Position += new Vector3(1.5f / 60f, 0, 0);
            game.Runner.Step();
            foreach (var walker in walkers)
            {
                var p = walker.Placement.Position;
                // The wall is centred on x = 0 and z = 14 and measures 16 m by 0.6 m, so its
                // inside is |x| < 8 and |z - 14| < 0.3. The check runs after each step, since the
                // end positions alone would not show a walk through the wall.
                Assert.False(MathF.Abs(p.X) < 8f && MathF.Abs(p.Z - 14f) < 0.3f, $"{walker.Name} walked through the wall at {p}");
                Assert.Equal(0f, p.Y, 3);
            }
        }

        var distances = walkers.Select(w => FlatDistance(w.Placement.Position, hero.Position)).ToList();
        // The velocity has to be exactly zero: a walker that still creeps or jostles for a place
        // has not halted.
        Assert.All(walkers, w => Assert.Equal(Vector3.Zero, AgentOf(w).Velocity));
        // Only the nearest walker is held to the stopping distance itself, within 5 cm; the ones
        // behind it may stand up to 3 m away.
        Assert.Equal(StoppingDistance, distances.Min(), 0.05f);
        // The others queue behind a walker that has arrived, not farther than a body's width more.
        Assert.All(distances, d => Assert.InRange(d, StoppingDistance - 0.1f, StoppingDistance + 1f));
        // j starts after i, so each pair is compared once and no walker with itself: W1-W2, W1-W3
        // and W2-W3.
        for (int i = 0; i < walkers.Length; i++)
            for (int j = i + 1; j < walkers.Length; j++)
                Assert.True(FlatDistance(walkers[i].Placement.Position, walkers[j].Placement.Position) > 0.75f, $"{walkers[i].Name} and {walkers[j].Name} overlap");
    }

    [Fact]
    public void A_walker_stands_stopped_until_the_hero_first_comes_within_the_chase_distance()
    {
        using var content = Level(CombatScene.Walker("Walker", 0, 40));
        using var game = CombatScene.Start(content);
        var walker = game.Object("Walker");
        var agent = AgentOf(walker);
        var hero = Player.Instance.Placement;
        var start = walker.Placement.Position;

        // Before the run a hero within reach changes nothing; in the run, a hero out of reach neither.
        hero.Position = new Vector3(0, CombatScene.PathHeight, 40 - ChaseDistance + 5);
        // The hero stands at z = 20, which is 20 m from the walker and within reach, so only the
        // level stage holds the walker back.
        game.Runner.RunFor(1);
        // No step runs between the change of stage and the hero's move to z = 10, 30 m away.
        // Stepping here would show the walker a hero within reach and start the chase.
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
        hero.Position = new Vector3(0, CombatScene.PathHeight, 40 - ChaseDistance - 5);
        game.Runner.RunFor(1);
        Assert.True(agent.IsStopped);
        Assert.False(agent.HasDestination);
        Assert.Equal(start, walker.Placement.Position);

        // At x = 3 and z = 16 the hero is sqrt(3² + 24²), about 24.2 m, from the walker on the
        // ground plane, just inside the 25 m. A single step is enough to set it off.
        hero.Position = new Vector3(3, CombatScene.PathHeight, 40 - ChaseDistance + 1);
        game.Runner.Step();
        Assert.False(agent.IsStopped);
        AssertHeadsFor(Feet(hero.Position), agent);
        game.Runner.RunFor(1);
        // A second at 3 m/s, less the time to speed up.
        Assert.True(FlatDistance(walker.Placement.Position, hero.Position) < FlatDistance(start, hero.Position) - 2f,
            $"the walker walked towards the hero, from {start} to {walker.Placement.Position}");
        Assert.Equal(WalkingSpeed, agent.Speed);
        Assert.Equal(StoppingDistance, agent.StoppingDistance);
    }

    /// <summary>
    /// The hero runs 1.5 m above the ground; beside a terrace 1.6 m high its eyes are nearer the terrace's top than the
    /// ground it stands on, and a walker that headed there would turn its back and make for the far ramp.
    /// </summary>
    [Fact]
    public void A_walker_heads_for_the_ground_under_a_hero_who_runs_beside_a_terrace_not_for_the_terrace_top()
    {
        // The level brings its own ground in place of the shared one. The low ground's top is at y
        // = 0 and ends at z = 10, where the terrace begins with its top at y = 1.6. The ramp, at x
        // = 25, joins the two heights.
        using var content = CombatScene.Content(extra:
        [
            """{ "name": "Low Ground", "layer": 8, "position": [0, -0.5, -5], "components": [ { "type": "BoxCollider", "size": [60, 1, 30] } ] }""",
            """{ "name": "Terrace", "layer": 8, "position": [0, 0.8, 20], "components": [ { "type": "BoxCollider", "size": [60, 1.6, 20] } ] }""",
            """{ "name": "Ramp", "layer": 8, "position": [25, 0.608, 7.306], "rotation": [-16.22, 0, 0], "components": [ { "type": "BoxCollider", "size": [3, 0.4, 5.832] } ] }""",
            CombatScene.Navigation, CombatScene.Walker("Walker", 0, 0),
        ]);
        using var game = CombatScene.Start(content);
        var walker = game.Object("Walker");
        var hero = Player.Instance.Placement;
        // The hero is 1.5 m above the ground but only about 1 m from the terrace's upper edge at y
        // = 1.6 and z = 10. Taking the mesh point nearest to this position would therefore choose
        // the terrace.
        hero.Position = new Vector3(0, 1.5f, 9f);
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;

        game.Runner.RunFor(2);

        AssertHeadsFor(Feet(hero.Position), AgentOf(walker));
        // The walker starts 9 m away and can cover at most 6 m in the 2 s. More than 3 m has to be
        // gained, which a walk towards the ramp at x = 25 would not give.
        Assert.True(FlatDistance(walker.Placement.Position, hero.Position) < 9f - 3f, $"the walker came towards the hero, to {walker.Placement.Position}");
        // A positive dot product means the hero is somewhere in the half-space in front of the
        // walker.
        Assert.True(Vector3.Dot(walker.Placement.Forward, hero.Position - walker.Placement.Position) > 0f, "the walker faces the hero");
    }

    [Fact]
    public void A_walker_that_loses_the_hero_brakes_and_stands_with_its_destination_kept_then_walks_on_when_the_hero_is_back()
    {
        using var content = Level(CombatScene.Walker("Walker", 0, 25));
        using var game = CombatScene.Start(content);
        var walker = game.Object("Walker");
        var agent = AgentOf(walker);
        var hero = Player.Instance.Placement;
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
        game.Runner.RunFor(1);
        // The hero has stood still so far, so this is also the destination the walker was last
        // given.
        var lastSeenAt = Feet(hero.Position);

        var leg = walker.Find("Model/Hip L")!.Placement;
        Assert.True(LegSwing(), "the legs swing while it walks");

        // The walker can have come no farther than about z = 22 in its first second, so the hero
        // at z = -19 is some 41 m away, well beyond the chase distance.
        hero.Position = new Vector3(0, CombatScene.PathHeight, -19);
        game.Runner.RunFor(1);
        // The first second is for braking. The place is noted only then, and the second that
        // follows has to leave it unchanged.
        var standing = walker.Placement.Position;
        Assert.False(LegSwing(), "the legs hold still while it stands");
        game.Runner.RunFor(1);

        Assert.True(agent.IsStopped);
        AssertHeadsFor(lastSeenAt, agent);
        Assert.Equal(standing, walker.Placement.Position);
        // More than 7 m of the way is left, so the walker stopped because the hero was gone and
        // not because it had arrived.
        Assert.True(agent.RemainingDistance > StoppingDistance + 5f, "it stood short of the place where it lost the hero");

        // At z = 10 the hero is at most about 15.5 m from the walker, back within reach, and in a
        // new place, so that the old destination would not pass for the new one.
        hero.Position = new Vector3(4, CombatScene.PathHeight, 10);
        game.Runner.RunFor(0.5);
        Assert.False(agent.IsStopped);
        AssertHeadsFor(Feet(hero.Position), agent);
        Assert.True(agent.Velocity.Length() > 0.5f * WalkingSpeed, $"it walks on at {agent.Velocity.Length()} m/s");

        // Tells whether the leg turns by stepping the game five frames and comparing its local
        // rotation before and after, so each call also moves the game on. A dot product below
        // 0.9999 means a turn of more than about 1.6 degrees.
        bool LegSwing()
        {
            var before = leg.LocalRotation;
            game.Runner.Step(5);
            return Quaternion.Dot(before, leg.LocalRotation) < 0.9999f;
        }
    }

    [Fact]
    public void A_walker_out_of_the_cameras_view_holds_its_walk_pose_while_it_walks_and_is_posed_again_once_in_view()
    {
        using var content = Level(CombatScene.Walker("Walker", 0, 20));
        using var game = CombatScene.Start(content);
        var walker = game.Object("Walker");
        var camera = game.Host.MainCamera!.Placement;
        var facing = camera.Rotation;
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
        game.Runner.RunFor(0.5);
        var leg = walker.Find("Model/Hip L")!.Placement;

        // Up and back, away from the walker.
        camera.Rotation = Rotations.Euler(new Vector3(-60, 180, 0));
        // One step lets the walker be handled with the camera already turned. A pose read before
        // it could still change once.
        game.Runner.Step();
        var held = leg.LocalRotation;
        var from = walker.Placement.Position;
        game.Runner.Step(10);
        // The poses must match exactly, as an animation that is skipped leaves the bone untouched.
        Assert.Equal(held, leg.LocalRotation);
        // Ten steps at 3 m/s make about 0.5 m, so 0.2 m is passed easily by a walker at speed and
        // not by one that has halted with its animation.
        Assert.True(FlatDistance(from, walker.Placement.Position) > 0.2f, "it walks on meanwhile");

        camera.Rotation = facing;
        game.Runner.Step();
        Assert.NotEqual(held, leg.LocalRotation);
    }

    [Fact]
    public void A_dead_walker_stops_walking_and_falls_as_a_ragdoll_away_from_the_hero_in_the_dead_material()
    {
        using var content = Level(CombatScene.Walker("Walker", 2, 20));
        using var game = CombatScene.Start(content);
        var walkerObject = game.Object("Walker");
        var walker = walkerObject.GetComponent<WalkingEnemy>()!;
        var ragdoll = walkerObject.Find("Ragdoll")!;
        var parts = new List<RigidBody>();
        ragdoll.GetComponentsInChildren(parts, includeInactive: true);
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
        // The walker has to be moving at more than 2.7 m/s when it dies, or the zero velocity
        // checked below would prove nothing.
        Assert.True(game.Runner.RunUntil(() => AgentOf(walkerObject).Velocity.Length() > 0.9f * WalkingSpeed, 2), "the walker is on its way");
        var heroAt = Player.PlayerPosition();
        // The parts are measured before the death, while the ragdoll is still inactive, so the
        // flight is compared with where they began.
        var start = parts.Select(p => FlatDistance(p.Placement.Position, heroAt)).ToList();

        walker.SetEnemyDead();

        var agent = AgentOf(walkerObject);
        Assert.True(walker.isDead);
        Assert.False(agent.Enabled);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.DoesNotContain(walker, Enemy.Enemies);
        Assert.Equal(Layers.DeadEnemy, walkerObject.Layer);
        Assert.False(walkerObject.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(walkerObject.GetComponent<Engine.Animation.Animator>()!.Enabled);
        // The animator has to let go of the pose as well as be disabled, hence a second check
        // beside Enabled.
        Assert.False(walkerObject.GetComponent<Engine.Animation.Animator>()!.HoldsPose);
        Assert.False(walkerObject.GetComponent<PoseOnlyInView>()!.Enabled);
        Assert.False(walkerObject.GetComponent<WalkAnimationPace>()!.Enabled);
        Assert.False(walkerObject.GetChild(0).ActiveSelf);
        Assert.True(ragdoll.ActiveSelf);
        var dead = Material.Create("Diffuse", Rgba.FromBytes(0x60, 0x60, 0x60));
        var renderers = new List<MeshRenderer>();
        // The search starts at the walker itself and skips inactive objects, so the hidden living
        // model is left out and any renderer still showing must have the dead material.
        walkerObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(dead, r.Material));

        // The walker's own object stays where it died while the ragdoll parts fly off. It is
        // checked again after two more seconds, so a late move by the agent would show.
        var diedAt = walkerObject.Placement.Position;
        game.Runner.RunFor(0.3);
        Assert.Equal(diedAt, walkerObject.Placement.Position);
        for (int i = 0; i < parts.Count; i++)
            Assert.True(FlatDistance(parts[i].Placement.Position, heroAt) > start[i] + 0.5f, $"{parts[i].Object.Name} flew away from the hero");
        game.Runner.RunFor(2);
        Assert.Equal(diedAt, walkerObject.Placement.Position);
    }

    [Fact]
    public void Killing_a_walker_twice_changes_nothing_the_second_time()
    {
        // The second walker stays alive, so the list of enemies can be compared with exactly one
        // expected entry.
        using var content = Level(CombatScene.Walker("Walker", 2, 20), CombatScene.Walker("Other", -2, 20));
        using var game = CombatScene.Start(content);
        var walker = game.Object("Walker").GetComponent<WalkingEnemy>()!;
        var parts = new List<RigidBody>();
        game.Object("Walker").Find("Ragdoll")!.GetComponentsInChildren(parts, includeInactive: true);

        walker.SetEnemyDead();
        // Read straight after the first death with no step in between, so gravity cannot alter the
        // values before they are compared.
        var velocities = parts.Select(p => p.Velocity).ToList();
        walker.SetEnemyDead();

        Assert.Equal(velocities, parts.Select(p => p.Velocity));
        Assert.Equal([game.Object("Other").GetComponent<WalkingEnemy>()!], Enemy.Enemies);
        Assert.False(AgentOf(game.Object("Walker")).Enabled);
    }

    [Fact]
    public void A_dead_walker_rests_frozen_where_it_lies_stops_enemy_bullets_and_a_later_blast_still_throws_it()
    {
        // The barrel waits 22 m from the walker, out of the way until the test sets it down beside
        // the body.
        using var content = Level("""{ "template": "Prefabs/Barrel", "name": "Barrel", "position": [-10, 0.6, 30] }""", CombatScene.Walker("Corpse", 12, 30));
        using var game = CombatScene.Start(content);
        var corpse = game.Object("Corpse");
        corpse.GetComponent<WalkingEnemy>()!.SetEnemyDead();
        var ragdoll = corpse.Find("Ragdoll")!.GetComponent<Ragdoll>()!;
        var parts = new List<RigidBody>();
        // The death has already activated the ragdoll, so its parts are found without asking for
        // inactive objects.
        ragdoll.Object.GetComponentsInChildren(parts);
        game.Runner.RunFor(Ragdoll.LatestRest + 0.5);
        Assert.True(ragdoll.IsResting, "the body came to rest");
        // This counts the whole physics scene, so the barrel has to be asleep as well as the
        // ragdoll's parts.
        Assert.Equal(0, game.Host.Scenes.Active.Physics.AwakeBodyCount());
        var lying = parts.Select(p => p.Placement.Position).ToList();

        var bullet = ObjectPool.Instance.GetPulledBullet();
        // Single throws unless exactly one part is called Torso, so a changed ragdoll fails here
        // and not in a later comparison.
        var torso = parts.Single(p => p.Object.Name == "Torso").Placement.Position;
        bullet.Placement.Position = torso + new Vector3(0, 3, 0);
        // From 3 m above at 50 m/s the bullet reaches the torso in about 0.06 s, well within the
        // half second that follows.
        bullet.GetComponent<Bullet>()!.FireEnemyBullet(-Vector3.UnitY * 50f);
        game.Runner.RunFor(0.5);
        Assert.False(bullet.ActiveSelf, "the bullet hit the body and went back to the pool");
        // Exact equality: the body stops the bullet without being moved by it at all.
        Assert.Equal(lying, parts.Select(p => p.Placement.Position));

        // The death threw the body away from the hero; the barrel is set down 2 m beside where it lies.
        var barrel = game.Object("Barrel");
        var barrelAt = torso + new Vector3(-2, 0, 0) with { Y = 0.6f };
        barrel.Placement.Position = barrelAt;
        game.Runner.Step();
        // The blast's moment of slow motion is tested apart; here the throw is measured at full speed.
        barrel.GetComponent<Barrel>()!.slowsTime = false;
        barrel.GetComponent<Barrel>()!.Explosion();
        game.Runner.RunFor(0.2);
        // A resting body is frozen, so the blast has to wake the ragdoll and release its parts
        // before a push can move them.
        Assert.False(ragdoll.IsResting);
        Assert.All(parts, p => Assert.False(p.IsFrozen));
        // Only parts lying within 4 m of the barrel have to be thrown at least 0.3 m; the blast is
        // weaker or absent farther out, so those parts are not judged.
        for (int i = 0; i < parts.Count; i++)
            if (FlatDistance(lying[i], barrelAt) < 4f)
                Assert.True(FlatDistance(parts[i].Placement.Position, barrelAt) > FlatDistance(lying[i], barrelAt) + 0.3f, $"the blast threw the {parts[i].Object.Name}");
    }

    [Fact]
    public void A_blast_kills_the_living_walkers_in_reach_once_skips_the_dead_pushes_loose_parts_and_enemy_bullets_set_off_nothing()
    {
        // The barrel stands 6 m (the blast's radius) or less from all but the far walker, out of the hero's reach.
        using var content = Level("""{ "template": "Prefabs/Barrel", "name": "Barrel", "position": [10, 0.6, 30] }""",
            CombatScene.Walker("Near A", 13, 30), CombatScene.Walker("Near B", 10, 34), CombatScene.Walker("Corpse", 10, 20), CombatScene.Walker("Far", 10, 38));
        // From the barrel at x = 10 and z = 30, Near A is 3 m away, Near B 4 m and Far 8 m,
        // outside the 6 m radius. The corpse starts 10 m away and has to be thrown closer first.
        using var game = CombatScene.Start(content);
        var barrelAt = new Vector3(10, 0.6f, 30);
        WalkingEnemy Walker(string name) => game.Object(name).GetComponent<WalkingEnemy>()!;
        // The corpse is thrown from where the hero stood when it died: against the barrel.
        var corpse = Walker("Corpse");
        // The hero stands at z = 14, behind the walker at z = 20, so a throw away from the hero
        // goes along +z towards the barrel at z = 30.
        Player.Instance.Placement.Position = new Vector3(10, CombatScene.PathHeight, 14);
        corpse.SetEnemyDead();
        // The hero goes back to the start of the path, so that it is not near the barrel when the
        // blast goes off.
        Player.Instance.Placement.Position = new Vector3(0, CombatScene.PathHeight, CombatScene.PathStart);
        game.Runner.RunFor(2);
        var corpseParts = new List<RigidBody>();
        game.Object("Corpse").Find("Ragdoll")!.GetComponentsInChildren(corpseParts);
        // Secures the test's own setup: if a part lay outside the radius, the later check that the
        // blast pushed it would fail for the wrong reason.
        Assert.All(corpseParts, p => Assert.True(Vector3.Distance(p.Placement.Position, barrelAt) < 6f, $"{p.Object.Name} of the corpse lies in the blast, at {p.Placement.Position}"));

        // Enemy bullets hit a walker and the barrel: neither is harmed.
        FireEnemyBullet(new Vector3(16, 1, 30), -Vector3.UnitX);
        // At 50 m/s this bullet needs about 0.14 s for the 7 m to the barrel, and the first about
        // 0.06 s for the 3 m to Near A, so both have struck before the half second is over.
        FireEnemyBullet(new Vector3(10, 0.6f, 23), Vector3.UnitZ);
        game.Runner.RunFor(0.5);
        Assert.Equal(0, game.ExplosionCount());
        Assert.Equal(2, Walker("Near A").Health);
        // The three are Near A, Near B and Far; the corpse left the list when it died.
        Assert.Equal(3, Enemy.Enemies.Count);

        // Noted after the bullets have flown and right before the blast, so only the blast's push
        // is measured.
        var restingParts = corpseParts.Select(p => p.Placement.Position).ToList();
        // The blast's moment of slow motion is tested apart; here the throw is measured at full speed.
        game.Object("Barrel").GetComponent<Barrel>()!.slowsTime = false;
        game.Object("Barrel").GetComponent<Barrel>()!.Explosion();
        game.Runner.Step();

        var thrown = new List<(RigidBody Part, Vector3 At)>();
        var roots = new List<(RigidBody Root, Vector3 At)>();
        foreach (var name in new[] { "Near A", "Near B" })
        {
            var walker = Walker(name);
            Assert.True(walker.isDead, $"{name} died in the blast");
            Assert.False(walker.Enabled);
            Assert.False(AgentOf(walker.Object).Enabled);
            // The walker's own object has a body besides those of the ragdoll. It has to stay
            // kinematic while the other bodies are released, otherwise it would be thrown along
            // with them.
            var root = walker.Object.GetComponent<RigidBody>()!;
            Assert.True(root.IsKinematic, $"{name}'s own body stays kinematic");
            roots.Add((root, root.Placement.Position));
            var parts = new List<RigidBody>();
            walker.Object.GetComponentsInChildren(parts);
            Assert.All(parts.Where(p => p != root), p => Assert.False(p.IsKinematic));
            // Only bodies directly under Ragdoll are followed. Their positions one step after the
            // blast are the starting points for the check 0.2 s later.
            thrown.AddRange(parts.Where(p => p.Object.Parent?.Name == "Ragdoll").Select(p => (p, p.Placement.Position)));
        }
        Assert.Equal([Walker("Far")], Enemy.Enemies);
        Assert.True(AgentOf(game.Object("Far")).Enabled);
        // A walker killed by the blast has its component disabled, as checked above, whereas
        // SetEnemyDead left this one's enabled. Finding it still enabled shows that the blast did
        // not kill the corpse again.
        Assert.True(corpse.Enabled, "the blast left the corpse's component alone");
        game.Runner.RunFor(0.2);
        // Moving 0.3 m outward in 0.2 s takes an average of 1.5 m/s, more than a part that just
        // topples over would need.
        Assert.All(thrown, t => Assert.True(FlatDistance(t.Part.Placement.Position, barrelAt) > FlatDistance(t.At, barrelAt) + 0.3f, $"the blast threw {t.Part.Object.PathInScene}"));
        for (int i = 0; i < corpseParts.Count; i++)
            Assert.True(FlatDistance(corpseParts[i].Placement.Position, barrelAt) > FlatDistance(restingParts[i], barrelAt) + 0.3f, $"the blast pushed the corpse's {corpseParts[i].Object.Name}");
        game.Runner.RunFor(3);
        // Three more seconds give the flying parts time to drag their root along; it must not have
        // moved at all.
        Assert.All(roots, r => Assert.Equal(r.At, r.Root.Placement.Position));

        // Takes a bullet from the shared pool, places it and only then fires it, so that it starts
        // from the given point. The direction must have length 1 for the bullet to fly at 50 m/s.
        void FireEnemyBullet(Vector3 from, Vector3 direction)
        {
            var bullet = ObjectPool.Instance.GetPulledBullet();
            bullet.Placement.Position = from;
            bullet.GetComponent<Bullet>()!.FireEnemyBullet(direction * 50f);
        }
    }
}
