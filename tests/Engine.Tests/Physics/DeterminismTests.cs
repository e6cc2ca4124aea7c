/*
 * Runs one busy scene twice in the same process and demands identical results down to the last
 * bit. Simulate builds the scene, drives it with a fixed script and records poses and contacts as
 * integers, which the test compares in order. The first run uses a single thread, so the second
 * shows either plain repeatability or that threading changes nothing.
 */
using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Physics;

public class DeterminismTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_input_gives_bit_identical_poses_and_contacts(bool multiThreaded)
    {
        var reference = Simulate(multiThreaded: false);
        var again = Simulate(multiThreaded);

        Assert.Equal(reference.Poses, again.Poses);
        Assert.Equal(reference.Contacts, again.Contacts);
        // Two empty lists would be equal as well, so the scene has to produce enough contacts for
        // the comparison to mean something.
        Assert.True(reference.Contacts.Count > 20, $"only {reference.Contacts.Count} contacts: the scene exercises too little");
    }

    /// <summary>
    /// Tumbling crates, a hanging chain, a kinematic walker, swept bullets and an explosion for 5 s; returns the
    /// float bits of every pose after each second and a fingerprint of every contact.
    /// </summary>
    static (List<int> Poses, List<int> Contacts) Simulate(bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.MultiThreaded = multiThreaded;
        for (int i = 0; i < 12; i++)
        {
            var crate = scene.Box(BodyKind.Dynamic, new Vector3(i % 4 * 0.7f, 1f + i * 0.9f, i / 4 * 0.6f), new Vector3(0.6f));
            crate.Rotation = Rotations.Euler(i * 13f, i * 29f, i * 7f);
        }
        var hook = scene.Box(BodyKind.Static, new Vector3(6f, 4f, 0f), new Vector3(0.3f));
        var previous = hook;
        for (int i = 0; i < 3; i++)
        {
            var link = scene.Capsule(BodyKind.Dynamic, new Vector3(6f, 3.4f - i * 0.8f, 0f), 0.1f, 0.8f);
            link.CollisionGroup = 3;
            link.Velocity = new Vector3(0f, 0f, 2f);
            // The joint sits at the upper end of its link: the first is centred at 3.4 and 0.8
            // long, so its top is at 3.8. The next joint, at 3.0, is where that link ends.
            scene.World.CreateBallSocketJoint(previous, link, new Vector3(6f, 3.8f - i * 0.8f, 0f), -Vector3.UnitY, 60f, -30f, 30f);
            previous = link;
        }
        // Sharing the links' group keeps the hook from colliding with the chain that hangs from
        // it.
        hook.CollisionGroup = 3;
        var walker = scene.Capsule(BodyKind.Kinematic, new Vector3(-4f, 0.9f, 0f), 0.35f, 1.8f);
        // ToList runs the lambda once per bullet. Left as a lazy query, each later loop over it
        // would create new bodies.
        var bullets = Enumerable.Range(0, 6).Select(i =>
        {
            var bullet = scene.Sphere(BodyKind.Dynamic, new Vector3(-8f, 0.5f + i * 0.4f, -1f + i * 0.3f), 0.1f);
            bullet.Mass = 0.05f;
            bullet.SweepsContinuously = true;
            bullet.UseGravity = false;
            return bullet;
        }).ToList();

        var poses = new List<int>();
        var contacts = new List<int>();
        for (int step = 1; step <= 300; step++)
        {
            walker.MoveKinematic(new Vector3(-4f + step * 0.03f, 0.9f, MathF.Sin(step * 0.05f)), Rotations.Euler(0f, step * 2f, 0f));
            // Fires at steps 1, 51, 101 and so on up to 251. The old velocity is cleared first, so
            // each volley leaves at 5 / 0.05 = 100 m/s along x.
            if (step % 50 == 1)
                foreach (var bullet in bullets)
                {
                    bullet.Teleport(new Vector3(-8f, bullet.Position.Y, bullet.Position.Z), Quaternion.Identity);
                    bullet.Velocity = Vector3.Zero;
                    bullet.ApplyImpulse(new Vector3(5f, 0f, 0.3f));
                }
            if (step == 150)
                foreach (var body in scene.World.Bodies) body.AddExplosionForce(20000f, new Vector3(1f, 0f, 1f), 6f, 1f);
            scene.World.Step(PhysicsScene.Dt);
            // Contacts have to be collected after each step, because the next one replaces them.
            // HashCode is seeded per process, so these fingerprints can be compared within one run
            // of the tests but not stored.
            foreach (var contact in scene.World.Contacts)
                contacts.Add(HashCode.Combine(Index(scene, contact.BodyA), Index(scene, contact.BodyB), contact.Point, contact.Normal, step));
            if (step % 60 == 0)
                foreach (var body in scene.World.Bodies) poses.AddRange(Bits(body.Position, body.Rotation));
        }
        return (poses, contacts);
    }

    /// <summary>
    /// Raw bits are stricter than comparing floats, which takes 0 and -0 as equal.
    /// </summary>
    static IEnumerable<int> Bits(Vector3 p, Quaternion q) =>
        [BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z),
         BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    /// <summary>
    /// The two runs have different body objects, so a body is identified by its place in the
    /// world's list, or -1 if it is not there.
    /// </summary>
    static int Index(PhysicsScene scene, PhysicsBody body)
    {
        for (int i = 0; i < scene.World.Bodies.Count; i++)
            if (scene.World.Bodies[i] == body) return i;
        return -1;
    }
}
