/*
 * Fixes what a contact report holds and when it is made. A contact is reported in the step in
 * which two bodies begin to touch, not again while they stay together, and World.Contacts holds
 * the reports of the latest step only. Run gathers them over its steps, which is why a landing
 * followed by seconds of rest still yields a single entry.
 */
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_ball_landing_on_the_ground_reports_one_contact_at_its_foot_in_world_space()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere(BodyKind.Dynamic, new Vector3(3f, 1.5f, -2f), 0.25f);

        var contacts = scene.Run(240);

        var landing = Assert.Single(contacts);
        Assert.True(PhysicsScene.Involves(landing, ball, scene.Ground!));
        // Either body may come first in a report. Swapped exchanges the two and turns the normal
        // round, so with the ground as A the normal points up, from A to B.
        var fromGround = landing.BodyA == scene.Ground ? landing : landing.Swapped();
        Assert.Equal(3f, fromGround.Point.X, 0.02f);
        Assert.Equal(0f, fromGround.Point.Y, 0.05f);
        Assert.Equal(-2f, fromGround.Point.Z, 0.02f);
        Assert.Equal(1f, fromGround.Normal.Y, 0.01f);
        Assert.Same(ball.Shapes[0], fromGround.ShapeB);
        Assert.Equal(-1f, fromGround.Swapped().Normal.Y, 0.01f);
    }

    [Fact]
    public void A_box_landing_flat_reports_its_corner_points_on_the_ground()
    {
        using var scene = new PhysicsScene();
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(0f, 1f, 0f), new Vector3(0.8f));

        var landing = Assert.Single(scene.Run(240));

        Assert.True(landing.PointCount > 1);
        for (int i = 0; i < landing.PointCount; i++)
        {
            var point = landing.GetPoint(i);
            Assert.Equal(0f, point.Y, 0.06f);
            // The crate's half width is 0.4, so points of a flat landing lie within that distance
            // of its centre, plus 1 cm of tolerance.
            Assert.InRange(MathF.Abs(point.X), 0f, 0.41f);
            Assert.InRange(MathF.Abs(point.Z), 0f, 0.41f);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => landing.GetPoint(landing.PointCount));
        Assert.Equal(0.39f, crate.Position.Y, 0.02f);
    }

    [Fact]
    public void Contacts_last_only_until_the_next_step()
    {
        using var scene = new PhysicsScene();
        // With a radius of 0.25 at a height of 0.23 the ball already overlaps the ground, so the
        // contact begins in the first step.
        scene.Sphere(BodyKind.Dynamic, new Vector3(0f, 0.23f, 0f), 0.25f);

        scene.World.Step(PhysicsScene.Dt);
        int afterLanding = scene.World.Contacts.Length;
        scene.World.Step(PhysicsScene.Dt);

        Assert.Equal(1, afterLanding);
        Assert.Equal(0, scene.World.Contacts.Length);
    }

    [Fact]
    public void A_disabled_body_reports_no_contacts_and_reports_again_once_enabled()
    {
        using var scene = new PhysicsScene();
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(0f, 0.39f, 0f), new Vector3(0.8f));
        var walker = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f);
        crate.Enabled = false;
        walker.Enabled = false;

        var whileDisabled = scene.Run(10);
        crate.Enabled = true;
        // The walker is still switched off: it must reach its target all the same, yet report
        // nothing, although it stands in the crate.
        walker.MoveKinematic(new Vector3(0.3f, 0.9f, 0f), Quaternion.Identity);
        var afterwards = scene.Run(1);

        Assert.Empty(whileDisabled);
        Assert.Equal(0.3f, walker.Position.X);
        Assert.Contains(afterwards, c => PhysicsScene.Involves(c, crate, scene.Ground!));
        Assert.DoesNotContain(afterwards, c => c.BodyA == walker || c.BodyB == walker);
    }
}
