/*
 * Boots small JSON scenes in a test game and runs game time to see when a ragdoll rests, thaws or
 * is switched off. Most tests start from Fixture, which places the inactive ragdoll, switches it
 * on and pushes its first part. The theory builds its own scene, where HeldVelocity keeps loose
 * balls at chosen speeds so that speed and touching can be varied separately. Expected times come
 * from the constants of Ragdoll, checked a little before and a little after each one.
 */
using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Physics;

/// <summary>A ragdoll comes to rest where it lies, is thrown again by a push, and is switched off once it falls below the level.</summary>
public class RagdollRestTests
{
    /// <summary>
    /// Body and Ball start inactive so that a test can place them before they come on. The joint
    /// anchors are local to each part: the leg's lies at -0.75 + 0.4 = -0.35, the bottom face of
    /// the 0.7 m torso, and the head's at 0.55 - 0.15 = 0.4, just above its top face at 0.35.
    /// </summary>
    const string Scene = """
        { "objects": [
            { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
            { "name": "Body", "active": false, "position": [0, 1, 0], "components": [ { "type": "Ragdoll" } ], "children": [
                { "name": "Torso", "layer": 16, "components": [ { "type": "RigidBody", "mass": 30 }, { "type": "BoxCollider", "size": [0.5, 0.7, 0.3] } ] },
                { "name": "Head", "layer": 16, "position": [0, 0.55, 0], "components": [ { "type": "RigidBody", "mass": 5 }, { "type": "SphereCollider", "radius": 0.15 },
                    { "type": "RagdollJoint", "connectedBody": "Body/Torso", "anchor": [0, -0.15, 0] } ] },
                { "name": "Leg", "layer": 16, "position": [0.15, -0.75, 0], "components": [ { "type": "RigidBody", "mass": 10 }, { "type": "CapsuleCollider", "radius": 0.1, "height": 0.8 },
                    { "type": "RagdollJoint", "connectedBody": "Body/Torso", "anchor": [0, 0.4, 0], "axis": [0, -1, 0] } ] }
            ] },
            { "name": "Ball", "active": false, "position": [0, 3, 0], "components": [ { "type": "RigidBody", "mass": 1 }, { "type": "SphereCollider", "radius": 0.2 }, { "type": "ContactLog" } ] }
        ] }
        """;

    /// <summary>
    /// Owns the running game; a test must dispose it. Parts follows the order of the children in
    /// the scene, which tests rely on: 0 is the torso, 1 the head and 2 the leg.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestGame Game;
        public readonly SceneObject Body;
        public readonly Ragdoll Ragdoll;
        public readonly List<RigidBody> Parts = [];

        public Fixture(Vector3 at, Vector3 push)
        {
            // The temporary content lasts only until this constructor returns, so the scene has to
            // be booted in here.
            using var content = new TempContent().WithScenes(Scene);
            Game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(ContactLog)));
            Game.Host.BootInto(0);
            Body = Game.Host.Scenes.Active.Objects.Single(o => o.Name == "Body");
            Ragdoll = Body.GetComponent<Ragdoll>()!;
            // Placed before it is switched on, so that the ragdoll comes on at this spot; the push
            // has to wait until the parts are active and collected.
            Body.Placement.Position = at;
            Body.SetActive(true);
            Body.GetComponentsInChildren(Parts);
            Parts[0].ApplyImpulse(push);
        }

        /// <summary>
        /// ToList takes the positions now; a lazy query would read the later ones when compared.
        /// </summary>
        public List<Vector3> Poses() => Parts.Select(p => p.Placement.Position).ToList();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_ragdoll_rests_frozen_where_it_lies_a_few_seconds_after_it_comes_on_and_still_stops_what_falls_on_it()
    {
        using var f = new Fixture(new Vector3(0, 1, 0), new Vector3(60, 0, 0));
        f.Game.Runner.RunFor(Ragdoll.SettleAfter - 0.5);
        Assert.False(f.Ragdoll.IsResting, "it rested before it could settle");

        // Together with the run above this makes LatestRest + 0.5 seconds, just past the time by
        // which it must rest.
        f.Game.Runner.RunFor(Ragdoll.LatestRest - Ragdoll.SettleAfter + 1);
        Assert.True(f.Ragdoll.IsResting);
        Assert.All(f.Parts, p => Assert.True(p.IsFrozen, $"{p.Object.Name} is frozen"));
        var lying = f.Poses();
        // The ground's top is at y = 0. The torso starts at y = 1 and the head at 1.55, so the
        // upper limit shows that both came down.
        Assert.All(lying, p => Assert.InRange(p.Y, 0f, 0.8f));

        var ball = f.Game.Host.Scenes.Active.Objects.Single(o => o.Name == "Ball");
        ball.Placement.Position = f.Parts[0].Placement.Position + new Vector3(0, 2, 0);
        ball.SetActive(true);
        f.Game.Runner.RunFor(2);
        // The comparison has no tolerance: a frozen part must not shift at all when the ball lands
        // on it.
        Assert.Equal(lying, f.Poses());
        Assert.True(ball.Placement.Position.Y > f.Parts[0].Placement.Position.Y, "the ball fell through the frozen body");
        // Height alone could not tell a ball lying on the torso from one still falling, so the
        // contact is checked as well.
        Assert.Contains(ball.GetComponent<ContactLog>()!.contacts, c => c.Other == f.Parts[0].Object);
    }

    [Fact]
    public void A_push_on_one_frozen_part_thaws_the_whole_ragdoll_which_is_thrown_and_rests_again()
    {
        using var f = new Fixture(new Vector3(0, 1, 0), Vector3.Zero);
        f.Game.Runner.RunFor(Ragdoll.LatestRest + 1);
        Assert.True(f.Ragdoll.IsResting);
        var lying = f.Poses();

        // A blast pushes each part in its reach; the first push thaws them all.
        var head = f.Parts[1];
        // One metre to the -x side of the head and half a metre below it, so the blast drives the
        // parts towards +x, the direction measured below.
        var blast = head.Placement.Position + new Vector3(-1, -0.5f, 0);
        head.AddExplosionForce(2500f, blast, 6f, 1f);
        // Checked while only the head has been pushed and before any time runs, so the thaw must
        // reach the other parts within that one call.
        Assert.False(f.Ragdoll.IsResting);
        Assert.All(f.Parts, p => Assert.False(p.IsFrozen, $"{p.Object.Name} thawed"));
        foreach (var part in f.Parts.Skip(1)) part.AddExplosionForce(2500f, blast, 6f, 1f);
        f.Game.Runner.RunFor(0.3);
        for (int i = 0; i < f.Parts.Count; i++)
            Assert.True(f.Parts[i].Placement.Position.X > lying[i].X + 0.3f, $"the blast threw the {f.Parts[i].Object.Name}");

        // The ragdoll gets its full time again, counted from the thaw and not from when it first
        // came on.
        f.Game.Runner.RunFor(Ragdoll.LatestRest);
        Assert.True(f.Ragdoll.IsResting, "it rested again");
    }

    /// <summary>Sets its body's velocity before every physics step until <see cref="until"/> (game seconds) or until its ragdoll rests (a push would thaw it).</summary>
    public sealed class HeldVelocity : Component
    {
        public Vector3 velocity;
        public float until;
        RigidBody body = null!;
        Ragdoll ragdoll = null!;

        protected internal override void OnCreate()
        {
            body = GetComponent<RigidBody>()!;
            // The ragdoll is looked up on the direct parent, so this component only works on an
            // immediate child of the ragdoll's object.
            ragdoll = Placement.Parent!.Object.GetComponent<Ragdoll>()!;
        }

        protected internal override void OnPhysicsStep()
        {
            if (Clock.Time < until && !ragdoll.IsResting) body.Velocity = velocity;
        }
    }

    // Three loose balls under one ragdoll, each held at a speed: "still" (zero) or "fast" (2 m/s, above the resting
    // speed), and either in the air, touching nothing, or on the ground.
    [Theory]
    [InlineData("still air", "still air", "still air", Ragdoll.SettleAfter)]
    [InlineData("fast air", "still air", "still air", float.PositiveInfinity)]
    [InlineData("still air", "fast air", "still air", float.PositiveInfinity)]
    [InlineData("still air", "still air", "fast air", float.PositiveInfinity)]
    [InlineData("fast ground", "still air", "still air", Ragdoll.LatestRest)]
    [InlineData("still air", "still air", "fast ground", Ragdoll.LatestRest)]
    [InlineData("fast air", "still air", "still ground", Ragdoll.LatestRest)]
    [InlineData("still ground", "fast air", "still air", Ragdoll.LatestRest)]
    public void Every_part_counts_for_speed_and_any_part_for_touching_when_a_ragdoll_may_rest(string a, string b, string c, float restsBy)
    {
        string Part(int i, string hold)
        {
            var (speed, place) = (hold.Split(' ')[0], hold.Split(' ')[1]);
            float y = place == "air" ? 5f : 0.2f;
            string velocity = speed == "fast" ? "[2, 0, 0]" : "[0, 0, 0]";
            return $$"""
                { "name": "Part{{i}}", "layer": 16, "position": [{{i * 2 - 6}}, {{y}}, {{i * 2}}], "components": [ { "type": "RigidBody", "mass": 1 },
                    { "type": "SphereCollider", "radius": 0.2 }, { "type": "HeldVelocity", "velocity": {{velocity}}, "until": 6 } ] }
                """;
        }
        string scene = $$"""
            { "objects": [
                { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
                { "name": "Body", "components": [ { "type": "Ragdoll" } ], "children": [ {{Part(0, a)}}, {{Part(1, b)}}, {{Part(2, c)}} ] }
            ] }
            """;
        using var content = new TempContent().WithScenes(scene);
        using var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(HeldVelocity)));
        game.Host.BootInto(0);
        var ragdoll = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Body").GetComponent<Ragdoll>()!;

        // All parts still means rest at SettleAfter, even in the air. One fast part delays it to
        // LatestRest if any part touches something, and for good if none does. For "never" the
        // checks fall at 5.2 and 5.8 s, before the velocities are let go at 6 s.
        float ends = float.IsPositiveInfinity(restsBy) ? 5.5f : restsBy;
        game.Runner.RunFor(ends - 0.3);
        Assert.False(ragdoll.IsResting, "it rested too early");
        game.Runner.RunFor(0.6);
        Assert.Equal(!float.IsPositiveInfinity(restsBy), ragdoll.IsResting);
    }

    [Fact]
    public void A_ragdoll_that_falls_past_the_edge_is_switched_off_once_below_every_static_collider()
    {
        // The ground reaches from x = -10 to 10, so at x = 12 the whole ragdoll starts beyond the
        // edge.
        using var f = new Fixture(new Vector3(12, 1, 0), Vector3.Zero);
        // The ground's bottom is at y = -1: nothing below it stops a fall. The ragdoll came on at y = 1.
        Assert.True(f.Game.Runner.RunUntil(() => !f.Body.ActiveSelf, 3));
        // The 1 is the starting height: the lowest part must have sunk FallenFromSpot below it,
        // and the switch-off must come within another 0.7 m.
        Assert.InRange(f.Parts.Min(p => p.Placement.Position.Y), 1f - Ragdoll.FallenFromSpot - 0.7f, 1f - Ragdoll.FallenFromSpot);
    }
}
