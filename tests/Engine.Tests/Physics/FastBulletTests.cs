/*
 * Tests bodies with SweepsContinuously set, which must hit what lies on their path even when one
 * step carries them further than the target is thick. BulletScene supplies a world without ground
 * in which layer 15 ignores itself, and Fire puts bullets on that layer, flying along +x. The
 * tests then run the scene and look at where the bullets ended and which contacts were reported.
 * One test fires without the sweep, to show that the setup really does let bullets through.
 */
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class FastBulletTests
{
    const int Bullets = 40;
    const float Speed = 100f;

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
        // The wall's near face is at 9.75, half its thickness before x = 10. The capsule is
        // narrow, so its bullets all fly along z = 0, while those for the wall are spread 0.5 m
        // apart over its width.
        var wall = target == "wall"
            ? scene.Box(BodyKind.Static, new Vector3(10f, 2f, 0f), new Vector3(0.5f, 4f, 40f))
            : scene.Capsule(BodyKind.Kinematic, new Vector3(10f, 2f, 0f), 0.35f, 1.8f);
        var bullets = Fire(scene, sweep: true, Bullets, zSpacing: target == "wall" ? 0.5f : 0f);

        // A set counts a bullet once however often it is reported, so equal counts mean that no
        // bullet went without a hit.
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

        // A bullet touches the wall over 0.5 + 0.2 = 0.7 m of its path but moves 1.67 m per step,
        // so roughly 42 % of the starting positions overlap it at the end of a step. The other 58
        // %, about 23 of 40, jump across.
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
        // The reported point lies on the wall's face, while the bullet's centre stops one radius
        // of 0.1 before it.
        Assert.Equal(9.65f, bullet.Position.X, 0.03f);
    }

    [Fact]
    public void A_bullet_gives_a_loose_crate_its_momentum_and_keeps_the_rest_of_its_own()
    {
        // 1 kg at 20 m/s into a 9 kg crate, head on: a perfectly inelastic hit leaves both at 2 m/s.
        using var scene = BulletScene();
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(5f, 2f, 0f), new Vector3(1f));
        crate.Mass = 9f;
        crate.UseGravity = false;
        crate.LinearDamping = 0f;
        var bullet = Fire(scene, sweep: true, count: 1, zSpacing: 0f)[0];
        bullet.Mass = 1f;
        // Fire chose its impulse for a mass of 0.05, so after the change of mass the speed is set
        // directly. The bullet has 4.4 m to go at 1/3 m per step and arrives in the 14th of the 20
        // steps.
        bullet.Velocity = new Vector3(20f, 0f, 0f);

        var contacts = scene.Run(20);

        Assert.Single(contacts, c => PhysicsScene.Involves(c, bullet, crate));
        Assert.Equal(2f, crate.Velocity.X, 0.1f);
        Assert.Equal(2f, bullet.Velocity.X, 0.1f);
    }

    [Fact]
    public void A_bullet_meeting_a_wall_at_a_slant_slides_along_it_and_reports_it_once()
    {
        using var scene = BulletScene();
        var wall = scene.Box(BodyKind.Static, new Vector3(5f, 2f, 0f), new Vector3(0.5f, 4f, 40f));
        var bullet = Fire(scene, sweep: true, count: 1, zSpacing: 0f)[0];
        bullet.Velocity = new Vector3(30f, 0f, 30f);

        var contacts = scene.Run(30);

        Assert.Single(contacts, c => PhysicsScene.Involves(c, bullet, wall));
        // The face is at 4.75, less the radius of 0.1. Only the speed into the wall is lost: the
        // 30 m/s along z remain, and in 30 steps they cover 15 m, so the bullet does not run off
        // the end of the wall at z = 20.
        Assert.Equal(4.65f, bullet.Position.X, 0.03f);
        Assert.Equal(30f, bullet.Velocity.Z, 0.01f);
        Assert.Equal(0f, bullet.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_bullet_switched_on_inside_a_body_reports_it_at_once_and_is_never_found_by_ray_casts()
    {
        using var scene = BulletScene();
        var crate = scene.Box(BodyKind.Static, new Vector3(0f, 2f, 0f), new Vector3(1f));
        var bullet = Fire(scene, sweep: true, count: 1, zSpacing: 0f)[0];
        // No step has run yet, so the bullet, which Fire places inside the crate, has reported
        // nothing before it is switched off.
        bullet.Enabled = false;
        bullet.Teleport(new Vector3(0.4f, 2f, 0f), Quaternion.Identity);
        bullet.Enabled = true;

        Assert.Single(scene.Run(1), c => PhysicsScene.Involves(c, bullet, crate));
        // The mask selects layer 15 alone, the one Fire uses. The ray ends at x = 0.6, short of
        // the crate's face at 0.5.
        Assert.False(scene.World.RayCast(new Vector3(3f, 2f, 0f), -Vector3.UnitX, 2.4f, 1u << 15, out _));
    }

    /// <summary>A bullet switched off inside a body and on again, or made a plain body and a bullet again there, reports the body anew.</summary>
    [Theory]
    [InlineData("switched")]
    [InlineData("swept")]
    public void A_bullet_switched_on_again_inside_what_it_touched_reports_it_again(string how)
    {
        using var scene = BulletScene();
        var crate = scene.Box(BodyKind.Static, new Vector3(0f, 2f, 0f), new Vector3(1f));
        var bullet = Fire(scene, sweep: true, count: 1, zSpacing: 0f)[0];
        bullet.Enabled = false;
        bullet.Teleport(new Vector3(0.4f, 2f, 0f), Quaternion.Identity);
        bullet.Enabled = true;
        bullet.Velocity = Vector3.Zero;
        // Without velocity the bullet stays inside the crate. Two steps there give a single
        // report, which shows that it remembers what it already touches.
        Assert.Single(scene.Run(2), c => PhysicsScene.Involves(c, bullet, crate));

        if (how == "switched")
        {
            bullet.Enabled = false;
            bullet.Enabled = true;
        }
        else
        {
            // Giving up the sweep has to clear that memory just as switching off does, even though
            // no step runs in between.
            bullet.SweepsContinuously = false;
            bullet.SweepsContinuously = true;
        }

        Assert.Single(scene.Run(1), c => PhysicsScene.Involves(c, bullet, crate));
    }

    /// <summary>
    /// Two walls in the same place, met at the same fraction of the bullet's move: it hits the one made first, whatever
    /// the tree's shape (other bodies made before reshape it), as a replay played in another process must.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Of_two_surfaces_met_at_once_a_bullet_hits_the_one_made_first(int others)
    {
        using var scene = BulletScene();
        // These boxes stand far behind the start and off to the side, so they change the tree but
        // never the bullet's path.
        for (int i = 0; i < others; i++) scene.Box(BodyKind.Static, new Vector3(-30f - i * 4f, i * 3f, 20f), new Vector3(1f));
        var first = scene.Box(BodyKind.Static, new Vector3(10f, 2f, 0f), new Vector3(0.5f, 4f, 4f));
        var second = scene.Box(BodyKind.Static, new Vector3(10f, 2f, 0f), new Vector3(0.5f, 4f, 4f));
        var bullet = Fire(scene, sweep: true, count: 1, zSpacing: 0f)[0];

        // The earliest report decides, since that is the surface the bullet was stopped by.
        var hit = scene.Run(30).First(c => c.BodyA == bullet || c.BodyB == bullet);

        Assert.True(PhysicsScene.Involves(hit, bullet, first), "the bullet hit the wall made second");
        Assert.False(PhysicsScene.Involves(hit, bullet, second));
    }

    static PhysicsScene BulletScene()
    {
        var layers = new LayerMatrix();
        layers.SetCollides(15, 15, false);
        return new PhysicsScene(layers, withGround: false);
    }

    static List<PhysicsBody> Fire(PhysicsScene scene, bool sweep, int count, float zSpacing)
    {
        var bullets = new List<PhysicsBody>();
        float stepTravel = Speed * PhysicsScene.Dt;
        for (int i = 0; i < count; i++)
        {
            // Integer division centres the row: 40 bullets run from -20 to 19 spacings, and a
            // single one flies at z = 0.
            float z = (i - count / 2) * zSpacing;
            // The starts reach back from x = 0 by fractions of one step's travel: bullet 10 of 40
            // begins a quarter step behind the first, at about -0.42.
            var bullet = scene.Sphere(BodyKind.Dynamic, new Vector3(-stepTravel * i / count, 2f, z), 0.1f, layer: 15);
            bullet.Mass = 0.05f;
            bullet.UseGravity = false;
            bullet.LinearDamping = 0f;
            bullet.SweepsContinuously = sweep;
            // Scaling the impulse by the mass gives the same speed whatever the mass, provided the
            // mass is set before.
            bullet.ApplyImpulse(new Vector3(Speed * bullet.Mass, 0f, 0f));
            bullets.Add(bullet);
        }
        return bullets;
    }
}
