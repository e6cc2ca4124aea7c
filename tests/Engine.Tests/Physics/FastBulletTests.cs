using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class FastBulletTests
{
    private const int Bullets = 40;
    private const float Speed = 100f;

    /// <summary>
    /// 40 bullets of 0.2 m at 100 m/s towards a target 10 m away, their starts spread over one step of travel
    /// (1.67 m) so that every phase of the step relative to the target's face is tried. Bullets do not collide
    /// with each other.
    /// </summary>
    [Theory]
    [InlineData("wall")]
    [InlineData("enemy")]
    public void Swept_bullets_never_pass_through_and_each_reports_its_hit(string target)
    {
        using var scene = BulletScene();
        var wall = target == "wall"
            ? scene.Box(BodyKind.Static, new Vector3(10f, 2f, 0f), new Vector3(0.5f, 4f, 40f))
            : scene.Capsule(BodyKind.Kinematic, new Vector3(10f, 2f, 0f), 0.35f, 1.8f);
        var bullets = Fire(scene, sweep: true, Bullets, zSpacing: target == "wall" ? 0.5f : 0f);

        var hits = new HashSet<PhysicsBody>();
        foreach (var contact in scene.Run(30))
            if (contact.BodyA == wall || contact.BodyB == wall) hits.Add(contact.BodyA == wall ? contact.BodyB : contact.BodyA);

        Assert.All(bullets, b => Assert.True(b.Position.X < 10f, $"a bullet passed through, at x = {b.Position.X}"));
        Assert.Equal(bullets.Count, hits.Count);
    }

    [Fact]
    public void Without_the_sweep_most_such_bullets_pass_through_the_wall()
    {
        using var scene = BulletScene();
        scene.Box(BodyKind.Static, new Vector3(10f, 2f, 0f), new Vector3(0.5f, 4f, 40f));
        var bullets = Fire(scene, sweep: false, Bullets, zSpacing: 0.5f);

        scene.Run(30);

        Assert.True(bullets.Count(b => b.Position.X > 10f) > Bullets / 2);
    }

    [Fact]
    public void A_swept_bullet_is_stopped_at_the_wall_face_where_it_is_reported()
    {
        using var scene = BulletScene();
        var wall = scene.Box(BodyKind.Static, new Vector3(10f, 2f, 0f), new Vector3(0.5f, 4f, 4f));
        var bullet = Fire(scene, sweep: true, count: 1, zSpacing: 0f)[0];

        var hit = Assert.Single(scene.Run(30), c => PhysicsScene.Involves(c, bullet, wall));

        Assert.Equal(9.75f, hit.Point.X, 0.03f);
        Assert.Equal(9.65f, bullet.Position.X, 0.03f);
    }

    private static PhysicsScene BulletScene()
    {
        var layers = new LayerMatrix();
        layers.SetCollides(15, 15, false);
        return new PhysicsScene(layers, withGround: false);
    }

    private static List<PhysicsBody> Fire(PhysicsScene scene, bool sweep, int count, float zSpacing)
    {
        var bullets = new List<PhysicsBody>();
        float stepTravel = Speed * PhysicsScene.Dt;
        for (int i = 0; i < count; i++)
        {
            float z = (i - count / 2) * zSpacing;
            var bullet = scene.Sphere(BodyKind.Dynamic, new Vector3(-stepTravel * i / count, 2f, z), 0.1f, layer: 15);
            bullet.Mass = 0.05f;
            bullet.UseGravity = false;
            bullet.LinearDamping = 0f;
            bullet.SweepsContinuously = sweep;
            bullet.ApplyImpulse(new Vector3(Speed * bullet.Mass, 0f, 0f));
            bullets.Add(bullet);
        }
        return bullets;
    }
}
