/*
 * Gives a physics test its own world and one-call ways to fill it. Box, Sphere and Capsule create
 * an unrotated body and hand it to With, which labels and attaches the shape and sets the layer.
 * Run then advances the world in fixed steps and gathers the contacts, and disposing the scene
 * disposes the world.
 */
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

/// <summary>A world with a 40 m square ground whose top is at y = 0, and shortcuts for the bodies tests need.</summary>
sealed class PhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public PhysicsScene(LayerMatrix? layers = null, bool withGround = true)
    {
        World = new PhysicsWorld(layers ?? new LayerMatrix());
        if (withGround) Ground = Box(BodyKind.Static, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
    }

    public PhysicsWorld World { get; }

    public PhysicsBody? Ground { get; }

    public PhysicsBody Box(BodyKind kind, Vector3 position, Vector3 size, int layer = 0) =>
        With(World.CreateBody(kind, position, Quaternion.Identity), new BoxShape(size), layer);

    public PhysicsBody Sphere(BodyKind kind, Vector3 position, float radius, int layer = 0) =>
        With(World.CreateBody(kind, position, Quaternion.Identity), new SphereShape(radius), layer);

    public PhysicsBody Capsule(BodyKind kind, Vector3 position, float radius, float height, int layer = 0) =>
        With(World.CreateBody(kind, position, Quaternion.Identity), new CapsuleShape(radius, height), layer);

    /// <summary>Steps <paramref name="steps"/> times and returns every contact that began, in order.</summary>
    public List<ContactEvent> Run(int steps)
    {
        var all = new List<ContactEvent>();
        for (int i = 0; i < steps; i++)
        {
            World.Step(Dt);
            // Copied out after each step, so events of earlier steps stay in the list whatever the
            // next step does to Contacts.
            all.AddRange(World.Contacts);
        }
        return all;
    }

    /// <summary>
    /// The order of a pair in an event carries no meaning here, so both orders match.
    /// </summary>
    public static bool Involves(ContactEvent contact, PhysicsBody a, PhysicsBody b) =>
        (contact.BodyA == a && contact.BodyB == b) || (contact.BodyA == b && contact.BodyB == a);

    public void Dispose() => World.Dispose();

    static PhysicsBody With(PhysicsBody body, PhysicsShape shape, int layer)
    {
        // Ray tests compare this label, such as "shape of Dynamic", with the owner a hit reports.
        shape.Owner = $"shape of {body.Kind}";
        body.AddShape(shape);
        body.Layer = layer;
        return body;
    }
}
