/*
 * Checks when the physics world reports contacts for kinematic bodies, which are moved by code.
 * Each test builds its own scene, drives it in fixed steps and counts the contact events gathered
 * along the way. The tests that need motion go through Walk, which moves the walker, steps the
 * world and keeps the events between the two bodies of interest; the others let the scene run with
 * its bodies in place. The shared expectation is one event when a touch begins and no more until
 * the bodies have parted.
 */
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class KinematicContactTests
{
    /// <summary>
    /// A kinematic capsule (radius 0.35 m) walks from x = 0 to 0.9 at 2.7 m/s towards a 1 m box centred at x = 1.5,
    /// whose face at x = 1 it reaches after about 13 of 20 steps, then presses on for 30 steps.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void A_kinematic_walker_reports_touching_each_kind_of_body_once_at_the_start(BodyKind otherKind)
    {
        using var scene = new PhysicsScene(withGround: false);
        var walker = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 1f, 0f), 0.35f, 1.8f);
        var other = scene.Box(otherKind, new Vector3(1.5f, 1f, 0f), new Vector3(1f));
        // With no ground in the scene, gravity would drop the dynamic box out of the walker's
        // path.
        other.UseGravity = false;

        var touches = Walk(scene, walker, other, 0.9f, 20);
        Assert.Single(touches);
        // A dynamic box can be pushed along, so the walker goes on to x = 2 to keep pressing it.
        // Against the other kinds it stays at 0.9, where its front at x = 1.25 is 0.25 m inside
        // the box.
        touches.AddRange(Walk(scene, walker, other, otherKind == BodyKind.Dynamic ? 2f : 0.9f, 30));

        var touch = Assert.Single(touches);
        // The event may list the two bodies either way round, so it is turned to the walker's side
        // before the normal's sign is checked.
        var fromWalker = touch.BodyA == walker ? touch : touch.Swapped();
        Assert.True(fromWalker.Normal.X > 0.9f, $"normal {fromWalker.Normal} should point from the walker to the box");
        Assert.InRange(fromWalker.Point.X, 0.9f, 1.1f);
        Assert.InRange(fromWalker.Point.Y, 0.45f, 1.55f);
    }

    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    public void Walking_away_and_back_reports_a_second_touch(BodyKind otherKind)
    {
        using var scene = new PhysicsScene(withGround: false);
        var walker = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 1f, 0f), 0.35f, 1.8f);
        var other = scene.Box(otherKind, new Vector3(1.5f, 1f, 0f), new Vector3(1f));

        int first = Walk(scene, walker, other, 0.9f, 20).Count;
        // The first of these steps still overlap the box; they belong to the old touch and must
        // add nothing.
        int away = Walk(scene, walker, other, -1f, 30).Count;
        int back = Walk(scene, walker, other, 0.9f, 30).Count;

        Assert.Equal((1, 0, 1), (first, away, back));
    }

    [Fact]
    public void A_disabled_walker_reports_nothing_and_touches_again_once_enabled()
    {
        using var scene = new PhysicsScene(withGround: false);
        var walker = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 1f, 0f), 0.35f, 1.8f);
        // The wall spans x = 0 to 1 and the walker stands at x = 0, so they overlap without any
        // movement and enabling alone must bring the touch.
        var wall = scene.Box(BodyKind.Static, new Vector3(0.5f, 1f, 0f), new Vector3(1f));
        walker.Enabled = false;

        int whileDisabled = scene.Run(5).Count;
        walker.Enabled = true;
        var afterwards = scene.Run(5);

        Assert.Equal(0, whileDisabled);
        Assert.True(PhysicsScene.Involves(Assert.Single(afterwards), walker, wall));
    }

    static List<ContactEvent> Walk(PhysicsScene scene, PhysicsBody walker, PhysicsBody other, float toX, int steps)
    {
        var touches = new List<ContactEvent>();
        float fromX = walker.Position.X;
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last step land exactly on toX, so a following walk starts
            // from there.
            walker.MoveKinematic(new Vector3(fromX + (toX - fromX) * i / steps, 1f, 0f), Quaternion.Identity);
            scene.World.Step(PhysicsScene.Dt);
            foreach (var contact in scene.World.Contacts)
                if (PhysicsScene.Involves(contact, walker, other)) touches.Add(contact);
        }
        return touches;
    }

    [Fact]
    public void A_kinematic_body_standing_in_a_static_one_reports_once_and_not_every_step()
    {
        using var scene = new PhysicsScene();
        var standing = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 0.85f, 0f), 0.35f, 1.8f);

        var contacts = scene.Run(120);

        var touch = Assert.Single(contacts);
        Assert.True(PhysicsScene.Involves(touch, standing, scene.Ground!));
    }

    [Fact]
    public void Kinematic_pairs_follow_the_layer_matrix_and_collision_groups()
    {
        var layers = new LayerMatrix();
        layers.SetCollides(13, 8, false);
        using var scene = new PhysicsScene(layers);
        scene.Ground!.Layer = 8;
        scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 0.85f, 0f), 0.35f, 1.8f, layer: 13);
        var a = scene.Capsule(BodyKind.Kinematic, new Vector3(5f, 2f, 0f), 0.35f, 1.8f, layer: 14);
        var b = scene.Capsule(BodyKind.Kinematic, new Vector3(5.5f, 2f, 0f), 0.35f, 1.8f, layer: 14);
        // The capsules are 0.5 m apart with radii adding up to 0.7 m, and share a layer that still
        // collides with itself; only the common group keeps them silent.
        a.CollisionGroup = b.CollisionGroup = 7;

        Assert.Empty(scene.Run(10));
    }
}
