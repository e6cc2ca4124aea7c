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

        var before = BodyContactStorage.Of(ball);
        scene.World.Step(PhysicsScene.Dt);

        var after = BodyContactStorage.Of(ball);
        Assert.Equal((ring + 1, ring), (after.Contacts, after.Connections));
        Assert.Equal((before.ContactRoom, before.ConnectionRoom), (after.ContactRoom, after.ConnectionRoom));
    }
}
