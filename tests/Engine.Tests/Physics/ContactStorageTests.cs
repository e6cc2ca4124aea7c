using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class ContactStorageTests
{
    public enum Arrival { MadeDynamic, ThawedFromStatic, EnabledAfterItsShapes }

    /// <summary>
    /// A ball on the ground inside a ring of nine small balls touching it: ten contacts and nine connections begin in
    /// one step, as when a corpse lands in a pile. Its storage must not grow then, however it came to move.
    /// </summary>
    [Theory]
    [InlineData(Arrival.MadeDynamic)]
    [InlineData(Arrival.ThawedFromStatic)]
    [InlineData(Arrival.EnabledAfterItsShapes)]
    public void A_moving_body_takes_a_crowded_landing_without_its_contact_storage_growing(Arrival arrival)
    {
        using var scene = new PhysicsScene();
        var ball = scene.World.CreateBody(arrival == Arrival.ThawedFromStatic ? BodyKind.Static : BodyKind.Dynamic, new Vector3(0f, 0.49f, 0f), Quaternion.Identity);
        if (arrival == Arrival.EnabledAfterItsShapes) ball.Enabled = false;
        ball.AddShape(new SphereShape(0.5f));
        const int ring = 9;
        for (int i = 0; i < ring; i++)
        {
            float angle = i * MathF.Tau / ring;
            scene.Sphere(BodyKind.Dynamic, new Vector3(MathF.Cos(angle) * 0.62f, 0.19f, MathF.Sin(angle) * 0.62f), 0.2f);
        }
        if (arrival == Arrival.ThawedFromStatic) ball.Kind = BodyKind.Dynamic;
        if (arrival == Arrival.EnabledAfterItsShapes) ball.Enabled = true;

        var before = JitterStorage.Of(ball);
        scene.World.Step(PhysicsScene.Dt);

        var after = JitterStorage.Of(ball);
        Assert.Equal((ring + 1, ring), (after.Contacts, after.Connections));
        Assert.Equal((before.ContactRoom, before.ConnectionRoom), (after.ContactRoom, after.ConnectionRoom));
    }

    /// <summary>
    /// A row of touching balls that were jointed and came apart while every pooled island was in use (Jitter2 then
    /// makes islands for the split), landing as one heap: the island they gather in must not grow in the step.
    /// </summary>
    [Fact]
    public void A_heap_gathers_in_an_island_with_room_for_it_even_after_islands_split()
    {
        using var scene = new PhysicsScene();
        const int heap = 24;
        var balls = new PhysicsBody[heap];
        for (int i = 0; i < heap; i++) balls[i] = scene.Sphere(BodyKind.Dynamic, new Vector3(i * 0.95f - 11f, 0.5f, 0f), 0.5f);
        var joints = new PhysicsJoint[heap - 1];
        for (int i = 1; i < heap; i++)
            joints[i - 1] = scene.World.CreateBallSocketJoint(balls[i - 1], balls[i], (balls[i - 1].Position + balls[i].Position) * 0.5f, Vector3.UnitY, 60f, -30f, 30f);
        for (int i = 0; i < 300; i++) scene.Box(BodyKind.Static, new Vector3(i, -50f, 30f), Vector3.One);
        foreach (var joint in joints) scene.World.Remove(joint);

        var roomsBefore = balls.Select(ball => JitterStorage.IslandOf(ball).Room).ToArray();
        scene.World.Step(PhysicsScene.Dt);

        var after = JitterStorage.IslandOf(balls[0]);
        Assert.Equal(heap, after.Bodies);
        Assert.All(roomsBefore, room => Assert.Equal(after.Room, room));
    }

    /// <summary>A field of corpses lying on the ground all at once: the ground's contact storage must not grow.</summary>
    [Fact]
    public void The_ground_takes_a_field_of_bodies_landing_without_its_contact_storage_growing()
    {
        using var scene = new PhysicsScene();
        const int field = 100;
        for (int i = 0; i < field; i++) scene.Sphere(BodyKind.Dynamic, new Vector3(i % 10 * 2f - 9f, 0.29f, i / 10 * 2f - 9f), 0.3f);

        var before = JitterStorage.Of(scene.Ground!);
        scene.World.Step(PhysicsScene.Dt);

        var after = JitterStorage.Of(scene.Ground!);
        Assert.Equal(field, after.Contacts);
        Assert.Equal(before.ContactRoom, after.ContactRoom);
    }

    /// <summary>
    /// Corpses made ready one at a time at load and all switched on in play: the broad phase's tree must already
    /// have room for all of them at once.
    /// </summary>
    [Fact]
    public void Bodies_made_ready_one_at_a_time_all_come_on_without_the_broad_phase_growing()
    {
        using var scene = new PhysicsScene();
        var corpses = new List<PhysicsBody>();
        for (int i = 0; i < 700; i++)
        {
            var corpse = scene.Sphere(BodyKind.Dynamic, new Vector3(i % 30 - 15f, 1f + i / 30, 0f), 0.3f);
            corpse.Enabled = false;
            corpses.Add(corpse);
        }

        int before = scene.World.Storage.TreeRoom;
        foreach (var corpse in corpses) corpse.Enabled = true;
        scene.World.Step(PhysicsScene.Dt);

        Assert.Equal(before, scene.World.Storage.TreeRoom);
    }
}
