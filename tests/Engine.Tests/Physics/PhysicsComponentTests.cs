/*
 * Checks physics from the side of scene objects: colliders, rigid bodies, contact hooks, rays and
 * ragdolls, as set up from scene JSON. Each test passes its JSON to Load, which boots a game into
 * that scene, then moves or switches objects and advances the game through its Runner. Results are
 * read from object placements, from rays cast in the active scene's physics, or from the small
 * listener components declared first, which record what the engine delivers to them. Each test
 * owns its game and disposes it, so nothing carries over between them.
 */
using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Physics;

/// <summary>Keeps every contact its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<Contact> contacts = [];

    protected internal override void OnContact(in Contact contact) => contacts.Add(contact);
}

/// <summary>Keeps the contacts its object receives, and cares only about objects tagged "Wanted".</summary>
public sealed class WantedContactLog : Component
{
    public readonly List<Contact> contacts = [];

    /// <summary>
    /// Answering false does not by itself keep a contact away: when a component on the other object
    /// cares, OnContact here is called as well.
    /// </summary>
    protected internal override bool CaresAboutContactWith(SceneObject other) => other.Tag == "Wanted";

    protected internal override void OnContact(in Contact contact) => contacts.Add(contact);
}

/// <summary>Hears contacts through the hook its base class overrides.</summary>
public abstract class CountedContacts : Component
{
    /// <summary>
    /// Goes up by one per delivered contact, so a hook called twice for one touch would show as 2.
    /// </summary>
    public int heard;

    protected internal override void OnContact(in Contact contact) => heard++;
}

/// <summary>
/// Declares no hook of its own, so it hears contacts only if the engine also recognises an
/// OnContact overridden further up the inheritance chain.
/// </summary>
public sealed class InheritedContactLog : CountedContacts;

public class PhysicsComponentTests
{
    /// <summary>
    /// Writes the JSON as the only scene of a temporary content folder and boots into it as scene
    /// 0. The caller must dispose the returned game.
    /// </summary>
    static TestGame Load(string scene)
    {
        var content = new TempContent().WithScenes(scene);
        var game = new TestGame(content.Root, EngineTestKit.Types().Register(typeof(ContactLog)).Register(typeof(WantedContactLog)));
        game.Host.BootInto(0);
        // The folder can go only after booting, since the game reads the scene from it; from here
        // on the test runs without any content on disk.
        content.Dispose();
        return game;
    }

    /// <summary>
    /// A box 1 m high centred at y = -0.5, which puts its top at y = 0, the height the tests
    /// measure against. It has no RigidBody and so stays put, yet its ContactLog still hears
    /// contacts. In the $$ strings below, double braces insert it while single braces remain JSON.
    /// </summary>
    const string Ground = """{ "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] }, { "type": "ContactLog" } ] }""";

    [Fact]
    public void A_dynamic_body_falls_moves_its_object_and_both_objects_hear_of_the_contact()
    {
        using var game = Load($$"""
        { "objects": [ {{Ground}},
            { "name": "Ball", "position": [0, 3, 0], "components": [ { "type": "RigidBody", "mass": 2 }, { "type": "SphereCollider", "radius": 0.5 }, { "type": "ContactLog" } ] } ] }
        """);
        var ball = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Ball");
        var ground = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Ground");
        game.Runner.RunFor(2);

        // At rest the centre of the ball is one radius, 0.5 m, above the ground's top.
        Assert.InRange(ball.Placement.Position.Y, 0.45f, 0.55f);
        // One entry after two seconds means that lying on the ground does not count as touching it
        // again.
        var hit = Assert.Single(ball.GetComponent<ContactLog>()!.contacts);
        Assert.Same(ground, hit.Other);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.True(hit.Normal.Y < -0.9f, $"the normal points from the ball to the ground, got {hit.Normal}");
        // The same touch as told to the other side: Other is now the ball, and the normal is
        // reversed because it points away from the object that receives it.
        var seen = Assert.Single(ground.GetComponent<ContactLog>()!.contacts);
        Assert.Same(ball, seen.Other);
        Assert.True(seen.Normal.Y > 0.9f);
    }

    [Fact]
    public void A_contact_reaches_every_switched_on_component_that_hears_contacts_also_through_a_base_class()
    {
        using var game = Load($$"""
        { "objects": [ {{Ground}},
            { "name": "Ball", "position": [0, 1, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "radius": 0.5 },
                { "type": "InheritedContactLog" }, { "type": "ContactLog", "enabled": false }, { "type": "ContactLog" } ] } ] }
        """);
        var ball = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Ball");
        game.Runner.RunFor(1);

        Assert.Equal(1, ball.GetComponent<InheritedContactLog>()!.heard);
        var logs = new List<ContactLog>();
        ball.GetComponents(logs);
        // GetComponents gives the two logs in the order of the JSON, the switched-off one first,
        // so the expected counts are 0 and then 1.
        Assert.Equal([0, 1], logs.Select(l => l.contacts.Count));
    }

    [Fact]
    public void A_ray_skips_the_casters_own_collider_and_layers_outside_its_mask_and_stops_at_its_range()
    {
        using var game = Load("""
        { "objects": [
            { "name": "Shooter", "layer": 14, "components": [ { "type": "CapsuleCollider", "radius": 0.5, "height": 2 } ] },
            { "name": "Crate", "layer": 17, "position": [0, 0, 3], "components": [ { "type": "BoxCollider" } ] },
            { "name": "Wall", "layer": 18, "position": [0, 0, 8], "components": [ { "type": "BoxCollider", "size": [4, 4, 0.5] } ] }
        ] }
        """);
        var physics = game.Host.Scenes.Active.Physics;
        var shooter = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Shooter").GetComponent<CapsuleCollider>()!;
        var everything = LayerMask.Everything;

        // The ray starts at the centre of the shooter's own capsule, which is why the shooter is
        // passed as skip. The crate is centred at z = 3 and its near face is at 2.5.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, everything, out var first, skip: shooter));
        Assert.Equal("Crate", first.Object.Name);
        Assert.Equal(2.5f, first.Distance, 2);

        // The crate still stands in the way but its layer 17 is not in the mask, so the ray goes
        // on to the wall's near face at 8 - 0.25 = 7.75.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, LayerMask.Of(18), out var wall, skip: shooter));
        Assert.Equal("Wall", wall.Object.Name);
        Assert.Equal(7.75f, wall.Distance, 2);
        // A range of 7.7 ends 5 cm before that face, so it must miss.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 7.7f, LayerMask.Of(18), out _, skip: shooter));
    }

    [Theory]
    [InlineData(0.5f, 1f, 4.5f)]   // switched off and on again as it was: the same sphere
    [InlineData(1.5f, 1f, 3.5f)]   // given a new radius while off
    [InlineData(0.5f, 2f, 4.0f)]   // scaled while off
    public void A_collider_switched_on_again_has_the_size_it_has_then(float radius, float scale, float hitDistance)
    {
        using var game = Load("""
        { "objects": [ { "name": "Ball", "layer": 17, "position": [0, 0, 5], "components": [ { "type": "RigidBody", "useGravity": false }, { "type": "SphereCollider", "radius": 0.5 } ] } ] }
        """);
        var ball = game.Host.Scenes.Active.Objects.Single();
        ball.SetActive(false);
        // A frame passes while the ball is off, so the changes below are made to a collider that
        // has already been out of use for a step.
        game.Runner.Step();
        ball.GetComponent<SphereCollider>()!.radius = radius;
        ball.Placement.LocalScale = new Vector3(scale);
        ball.SetActive(true);

        // No step runs between switching on and casting, so the collider must have its new size at
        // once. The expected distance is 5 - radius × scale: 5 - 0.5 × 2 = 4.0 in the last case.
        Assert.True(game.Host.Scenes.Active.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, LayerMask.Of(17), out var hit));
        Assert.Equal(hitDistance, hit.Distance, 2);
    }

    [Fact]
    public void A_kinematic_hero_moved_by_code_touches_a_static_prop_once_and_a_switched_off_collider_touches_nothing()
    {
        using var game = Load("""
        { "objects": [
            { "name": "Hero", "layer": 13, "position": [0, 1, 0], "components": [ { "type": "RigidBody", "isKinematic": true }, { "type": "CapsuleCollider" }, { "type": "ContactLog" } ] },
            { "name": "Barrel", "layer": 17, "position": [0, 1, 4], "components": [ { "type": "CapsuleCollider", "radius": 0.4, "height": 1.2 }, { "type": "ContactLog" } ] },
            { "name": "Ghost", "layer": 17, "position": [0, 1, 8], "components": [ { "type": "BoxCollider", "enabled": false }, { "type": "ContactLog" } ] }
        ] }
        """);
        var objects = game.Host.Scenes.Active.Objects;
        var hero = objects.Single(o => o.Name == "Hero");
        // Moves 0.1 m a frame for 120 frames, from z = 0 to 12, past the barrel at 4 and the ghost
        // at 8. The position is set directly on the placement, so physics has to pick the movement
        // up from there.
        for (int frame = 0; frame < 120; frame++)
        {
            hero.Placement.Position += new Vector3(0, 0, 0.1f);
            game.Runner.Step();
        }
        // Passing right through the barrel's centre must not count as a second touch.
        Assert.Equal(["Barrel"], hero.GetComponent<ContactLog>()!.contacts.Select(c => c.Other.Name));

        // The barrel has a collider but no RigidBody, and is told of the touch all the same.
        Assert.Single(objects.Single(o => o.Name == "Barrel").GetComponent<ContactLog>()!.contacts);
        Assert.Empty(objects.Single(o => o.Name == "Ghost").GetComponent<ContactLog>()!.contacts);
        Assert.False(game.Host.Scenes.Active.Physics.Raycast(new Vector3(0, 1, 20), -Vector3.UnitZ, 11.5f, LayerMask.Of(17), out _));
    }

    [Fact]
    public void A_kinematic_body_hears_only_the_static_contacts_that_someone_on_either_side_cares_about()
    {
        // The hero cares about "Wanted" only; the plain crate has nobody listening; the log post listens to anything.
        using var game = Load("""
        { "objects": [
            { "name": "Hero", "layer": 13, "position": [0, 1, 0], "components": [ { "type": "RigidBody", "isKinematic": true }, { "type": "CapsuleCollider" }, { "type": "WantedContactLog" } ] },
            { "name": "Crate", "layer": 17, "position": [0, 1, 3], "components": [ { "type": "BoxCollider" } ] },
            { "name": "Target", "tag": "Wanted", "layer": 17, "position": [0, 1, 6], "components": [ { "type": "BoxCollider" } ] },
            { "name": "Post", "layer": 17, "position": [0, 1, 9], "components": [ { "type": "BoxCollider" }, { "type": "ContactLog" } ] }
        ] }
        """);
        var objects = game.Host.Scenes.Active.Objects;
        var hero = objects.Single(o => o.Name == "Hero");
        // The hero ends at z = 12, having passed through all three boxes, so an object missing
        // from the logs was filtered out and not merely out of reach.
        for (int frame = 0; frame < 120; frame++)
        {
            hero.Placement.Position += new Vector3(0, 0, 0.1f);
            game.Runner.Step();
        }

        // The target is there because its tag satisfies the hero's own filter. The post fails that
        // filter but its ContactLog takes any contact, which is enough for both sides to hear. The
        // crate satisfies neither side. The names come in the order in which the hero meets them.
        Assert.Equal(["Target", "Post"], hero.GetComponent<WantedContactLog>()!.contacts.Select(c => c.Other.Name));
        Assert.Equal(["Hero"], objects.Single(o => o.Name == "Post").GetComponent<ContactLog>()!.contacts.Select(c => c.Other.Name));
    }

    [Fact]
    public void A_body_switched_off_moved_and_switched_on_again_starts_from_its_new_place()
    {
        using var game = Load($$"""
        { "objects": [ {{Ground}},
            { "name": "Bullet", "position": [0, 5, 0], "components": [ { "type": "RigidBody", "useGravity": false, "continuous": true }, { "type": "SphereCollider", "radius": 0.1 } ] } ] }
        """);
        var bullet = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Bullet");
        var body = bullet.GetComponent<RigidBody>()!;
        body.ApplyImpulse(new Vector3(10, 0, 0));
        game.Runner.RunFor(0.5);
        // An impulse of 10 gives about 10 m/s, hence about 5 m in half a second. This also shows
        // that the body was really moving before it is switched off.
        Assert.InRange(bullet.Placement.Position.X, 4.5f, 5.5f);

        bullet.SetActive(false);
        // The object is moved while its body is off. A body that came back with its old position
        // would carry the bullet on from x of about 5.
        bullet.Placement.Position = new Vector3(-3, 2, 0);
        bullet.SetActive(true);
        // Clears whatever is left of the first shot, so that the second impulse alone decides the
        // path: x stays at -3, and 4 m/s for half a second gives z = 2.
        body.Velocity = Vector3.Zero;
        body.ApplyImpulse(new Vector3(0, 0, 4));
        game.Runner.RunFor(0.5);
        var p = bullet.Placement.Position;
        Assert.Equal(-3f, p.X, 2);
        Assert.Equal(2f, p.Z, 1);
    }

    [Fact]
    public void A_body_whose_object_became_persistent_can_be_switched_off_and_on_again()
    {
        using var game = Load($$"""
        { "objects": [ {{Ground}},
            { "name": "Ball", "position": [0, 3, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "radius": 0.5 } ] } ] }
        """);
        var ball = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Ball");
        game.Runner.Step();
        // Making the object persistent changes its tie to the scene it was loaded with, and its
        // body must still manage to leave and rejoin the simulation afterwards.
        game.Host.Scenes.MarkPersistent(ball);

        ball.SetActive(false);
        game.Runner.Step();
        ball.SetActive(true);
        game.Runner.Step();
        // An exception in any of the switches or steps above fails the test as well; this line
        // adds that the body really ended up switched on.
        Assert.True(ball.GetComponent<RigidBody>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_ragdoll_switched_on_falls_to_the_ground_with_its_joints_holding()
    {
        using var game = Load($$"""
        { "objects": [ {{Ground}},
            { "name": "Body", "active": false, "position": [0, 2, 0], "components": [ { "type": "Ragdoll" } ], "children": [
                { "name": "Torso", "layer": 16, "components": [ { "type": "RigidBody", "mass": 30 }, { "type": "BoxCollider", "size": [0.5, 0.7, 0.3] } ] },
                { "name": "Head", "layer": 16, "position": [0, 0.55, 0], "components": [ { "type": "RigidBody", "mass": 5 }, { "type": "SphereCollider", "radius": 0.15 },
                    { "type": "RagdollJoint", "connectedBody": "Body/Torso", "anchor": [0, -0.15, 0] } ] },
                { "name": "Leg", "layer": 16, "position": [0.15, -0.75, 0], "components": [ { "type": "RigidBody", "mass": 10 }, { "type": "CapsuleCollider", "radius": 0.1, "height": 0.8 },
                    { "type": "RagdollJoint", "connectedBody": "Body/Torso", "anchor": [0, 0.4, 0], "axis": [0, -1, 0] } ] }
            ] } ] }
        """);
        var ragdoll = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Body");
        // The object is inactive in the JSON, so its parts begin to fall only now. It has to be on
        // before the push, which is meant for a torso that is being simulated.
        ragdoll.SetActive(true);
        // Children are fetched by their order in the JSON: 0 is the torso, 1 the head. The impulse
        // of 60 gives 30 kg a speed of 2 m/s, before the joints share it with the head and leg.
        ragdoll.GetChild(0).GetComponent<RigidBody>()!.ApplyImpulse(new Vector3(60, 0, 0));
        game.Runner.RunFor(4);

        var torso = ragdoll.GetChild(0).Placement;
        var head = ragdoll.GetChild(1).Placement;
        Assert.InRange(torso.Position.Y, 0f, 0.6f);
        Assert.True(torso.Position.X > 0.2f, "the push moved the torso");
        // The neck joint is 0.4 m from the torso's centre and 0.15 m from the head's. In line they
        // are 0.55 m apart, and bent at a right angle about 0.43 m, so the range leaves room for
        // the neck to bend but not for the head to come off.
        Assert.InRange(Vector3.Distance(torso.Position, head.Position), 0.4f, 0.7f);
    }
}
