/*
 * Builds a crowded physics world and drives it one fixed step at a time. The constructor places
 * the bodies and fills the lists that Step works on; Step then moves the walkers, sets off
 * explosions, re-fires bullets through Fire, advances the world and reads its contacts.
 * MarkBulletHit turns a contact into a due step that the next calls of Step look at. The scene
 * owns its world, so it has to be disposed.
 */
using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Bench;

/// <summary>
/// The busiest level we expect, as physics: a 60 m ground, 20 walls, 30 enemies as kinematic capsules of which
/// 10 walk in circles, 10 ten-part ragdolls thrown about by an explosion under one of them every half second,
/// and 40 swept bullets at 60 to 120 m/s, each re-fired 0.1 s after its first contact or after 0.6 s in flight.
/// </summary>
sealed class BusyPhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;
    const int Ground = 8, Enemy = 14, Bullet = 15, Ragdoll = 16, Wall = 18;
    /// <summary>
    /// Counted in steps of 1/60 s: 36 are 0.6 s, 6 are 0.1 s and 30 are half a second.
    /// </summary>
    const int LifeSteps = 36, DieSteps = 6, ExplosionSteps = 30;

    readonly Random random = new(1);
    readonly List<PhysicsBody> walkers = [];
    readonly List<PhysicsBody> bullets = [];
    /// <summary>
    /// Steps since the bullet was fired, starting at 1. Zero or less means that it still waits for
    /// its first shot.
    /// </summary>
    readonly int[] bulletAge;
    /// <summary>
    /// The age at which a bullet that has hit something is fired again; 0 means no contact since
    /// the last shot.
    /// </summary>
    readonly int[] bulletDiesAt;
    readonly List<PhysicsBody> targets = [];
    readonly List<PhysicsBody> ragdollParts = [];
    int step;

    public BusyPhysicsScene(LayerMatrix layers, bool multiThreaded)
    {
        World = new PhysicsWorld(layers) { MultiThreaded = multiThreaded };
        Add(BodyKind.Static, new Vector3(0f, -0.5f, 0f), Quaternion.Identity, new BoxShape(new Vector3(60f, 1f, 60f)), Ground);
        // Four rows of five walls, 12 m apart and centred on the origin, each turned 37 degrees
        // further than the one before.
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3(-24f + (i % 5) * 12f, 1.5f, -18f + (i / 5) * 12f);
            targets.Add(Add(BodyKind.Static, at, Rotations.Euler(0f, i * 37f, 0f), new BoxShape(new Vector3(0.5f, 3f, 6f)), Wall));
        }
        for (int i = 0; i < 30; i++)
        {
            var at = new Vector3(-21f + (i % 6) * 8f, 0f, -20f + (i / 6) * 9f);
            var enemy = Add(BodyKind.Kinematic, at, Quaternion.Identity, new CapsuleShape(0.35f, 1.8f, new Vector3(0f, 0.9f, 0f)), Enemy);
            targets.Add(enemy);
            // Every third of the 30 enemies walks, which gives the 10 walkers.
            if (i % 3 == 0) walkers.Add(enemy);
        }
        for (int i = 0; i < 10; i++)
        {
            // Each ragdoll gets a group number of its own, 1 to 10, shared by all its parts.
            var parts = BuildRagdoll(new Vector3(-20f + i * 4.4f, 0.05f, 6f), group: i + 1);
            targets.AddRange(parts);
            ragdollParts.AddRange(parts);
        }
        bulletAge = new int[40];
        bulletDiesAt = new int[40];
        for (int i = 0; i < 40; i++)
        {
            // Waiting bullets are parked far below the ground, 1 m apart. With gravity off they
            // stay there until fired.
            var bullet = Add(BodyKind.Dynamic, new Vector3(0f, -50f - i, 0f), Quaternion.Identity, new SphereShape(0.1f), Bullet);
            bullet.Mass = 0.05f;
            bullet.UseGravity = false;
            bullet.LinearDamping = 0f;
            bullet.SweepsContinuously = true;
            bullets.Add(bullet);
            // Staggers the first shots: bullet 0 starts at age 0 and fires in step 1, bullet 39
            // starts at -35 and fires in step 36. Otherwise all 40 would be fired in the same
            // step.
            bulletAge[i] = -(i * LifeSteps / 40);
        }
    }

    public PhysicsWorld World { get; }

    public int ContactCount { get; private set; }

    /// <summary>Moves the walkers, re-fires the bullets that are due, steps once and reads the contacts, as a frame would.</summary>
    public void Step()
    {
        step++;
        for (int i = 0; i < walkers.Count; i++)
        {
            // Two thirds of a radian per second on a circle of radius 3 m is a walking speed of 2
            // m/s. Adding i starts each walker at a different point of its circle.
            float angle = step * Dt * 2f / 3f + i;
            var centre = new Vector3(-21f + i * 4f, 0f, -10f + (i % 3) * 9f);
            var at = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3f;
            walkers[i].MoveKinematic(at, Rotations.Euler(0f, -angle * Rotations.RadToDeg, 0f));
        }
        // True in steps 1, 31, 61 and so on. The index picks the first part, the torso, of ragdoll
        // 0, then 1, up to 9 and around again. This relies on ten parts per ragdoll with the torso
        // added first.
        if (step % ExplosionSteps == 1)
        {
            var centre = ragdollParts[step / ExplosionSteps % 10 * 10].Position - new Vector3(0f, 0.5f, 0f);
            foreach (var part in ragdollParts) part.AddExplosionForce(15000f, centre, 5f, 1f);
        }
        for (int i = 0; i < bullets.Count; i++)
        {
            int age = ++bulletAge[i];
            // Age 1 occurs here only at the end of the initial wait, because Fire sets the age to
            // 1 itself and the next step sees 2. A bullet without a contact is fired again at age
            // 37, 36 steps after its shot.
            if (age == 1 || age > LifeSteps || (bulletDiesAt[i] > 0 && age >= bulletDiesAt[i])) Fire(i);
        }

        World.Step(Dt);

        foreach (var contact in World.Contacts)
        {
            ContactCount++;
            // A bullet can be either body of a contact, so both are looked at.
            MarkBulletHit(contact.BodyA);
            MarkBulletHit(contact.BodyB);
        }
    }

    public void Dispose() => World.Dispose();

    void Fire(int index)
    {
        var bullet = bullets[index];
        var muzzle = new Vector3(random.NextSingle() * 40f - 20f, 1.5f, -28f);
        // Enemies have their position at their feet, so the 0.8 m lift aims at the body instead of
        // the ground.
        var aim = targets[random.Next(targets.Count)].Position + new Vector3(0f, 0.8f, 0f);
        bullet.Teleport(muzzle, Quaternion.Identity);
        // The impulse adds to the present velocity, so what is left of the last flight is cleared
        // first. Multiplying by the mass makes the resulting speed 60 to 120 m/s whatever the
        // bullet weighs.
        bullet.Velocity = Vector3.Zero;
        bullet.ApplyImpulse(Vector3.Normalize(aim - muzzle) * (60f + random.NextSingle() * 60f) * bullet.Mass);
        bulletAge[index] = 1;
        bulletDiesAt[index] = 0;
    }

    void MarkBulletHit(PhysicsBody body)
    {
        // The layer test spares the list search for contacts between other bodies. Only the first
        // contact sets the due age: a hit at age 5 gives 11.
        int index = body.Layer == Bullet ? bullets.IndexOf(body) : -1;
        if (index >= 0 && bulletDiesAt[index] == 0) bulletDiesAt[index] = bulletAge[index] + DieSteps;
    }

    /// <summary>Torso, head, upper arms, forearms, thighs and shins (71 kg, 1.8 m, standing on <paramref name="feet"/>).</summary>
    List<PhysicsBody> BuildRagdoll(Vector3 feet, int group)
    {
        var parts = new List<PhysicsBody>();
        PhysicsBody Part(Vector3 at, PhysicsShape shape, float mass)
        {
            var part = Add(BodyKind.Dynamic, feet + at, Quaternion.Identity, shape, Ragdoll);
            part.Mass = mass;
            part.CollisionGroup = group;
            parts.Add(part);
            return part;
        }
        // The torso must stay the first part, because Step centres the explosions on it.
        var torso = Part(new Vector3(0f, 1.2f, 0f), new BoxShape(new Vector3(0.35f, 0.6f, 0.2f)), 30f);
        var head = Part(new Vector3(0f, 1.63f, 0f), new SphereShape(0.12f), 5f);
        World.CreateBallSocketJoint(torso, head, feet + new Vector3(0f, 1.5f, 0f), Vector3.UnitY, 40f, -40f, 40f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var upperArm = Part(new Vector3(side * 0.25f, 1.32f, 0f), new CapsuleShape(0.06f, 0.32f), 3f);
            var forearm = Part(new Vector3(side * 0.25f, 1.0f, 0f), new CapsuleShape(0.05f, 0.3f), 2f);
            var thigh = Part(new Vector3(side * 0.1f, 0.69f, 0f), new CapsuleShape(0.08f, 0.42f), 8f);
            var shin = Part(new Vector3(side * 0.1f, 0.24f, 0f), new CapsuleShape(0.07f, 0.46f), 5f);
            World.CreateBallSocketJoint(torso, upperArm, feet + new Vector3(side * 0.25f, 1.48f, 0f), -Vector3.UnitY, 80f, -45f, 45f);
            // Elbow and knee turn about the same axis but have limits of opposite sign, so they
            // bend in opposite directions and neither goes past straight.
            World.CreateHingeJoint(upperArm, forearm, feet + new Vector3(side * 0.25f, 1.16f, 0f), Vector3.UnitX, -140f, 0f);
            World.CreateBallSocketJoint(torso, thigh, feet + new Vector3(side * 0.1f, 0.9f, 0f), -Vector3.UnitY, 70f, -30f, 30f);
            World.CreateHingeJoint(thigh, shin, feet + new Vector3(side * 0.1f, 0.47f, 0f), Vector3.UnitX, 0f, 140f);
        }
        return parts;
    }

    PhysicsBody Add(BodyKind kind, Vector3 position, Quaternion rotation, PhysicsShape shape, int layer)
    {
        var body = World.CreateBody(kind, position, rotation);
        body.AddShape(shape);
        body.Layer = layer;
        return body;
    }
}
