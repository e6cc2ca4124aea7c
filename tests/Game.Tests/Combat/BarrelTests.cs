/*
 * Sets off a barrel among test enemies and crates and checks who dies, which bodies are pushed and
 * when the barrel goes. Scenes come from the statically imported BarrelScene; a test starts one,
 * then either switches on a touching object or calls Explosion directly, and steps the game.
 * Deaths and hiding are checked after one step, pushes after three. Enemy.Enemies is a static list
 * shared with the game code, so it is read only while the test's own game is running.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;
using static Pathfire.Game.Tests.Combat.BarrelScene;

namespace Pathfire.Game.Tests.Combat;

public class BarrelTests
{
    static SceneObject Barrel(TestGame game) => game.Object("Barrel");
    static RagdollTestEnemy EnemyOf(TestGame game, string name) => game.Object(name).GetComponent<RagdollTestEnemy>()!;
    /// <summary>
    /// Matches the full scene path because the enemies have ragdoll parts with the same names;
    /// First throws if the path is missing.
    /// </summary>
    static RigidBody BodyOf(TestGame game, string path) => game.Host.Scenes.Active.Objects.First(o => o.PathInScene == path).GetComponent<RigidBody>()!;

    /// <summary>
    /// True only when the body, the bands and the shadow are all off; a single one still on gives
    /// false. The object's own active state is left out, because a blown barrel stays active for a
    /// while.
    /// </summary>
    static bool Hidden(SceneObject barrel) =>
        !barrel.GetComponent<MeshRenderer>()!.Enabled && !barrel.Find("Bands")!.GetComponent<MeshRenderer>()!.Enabled
        && !barrel.GetComponent<ShadowCaster>()!.Enabled;

    /// <summary>The body's velocity is one step of the blast's force, as from where it stood when the barrel went off.</summary>
    static void AssertKicked(RigidBody body, Vector3 positionAtBlast)
    {
        var expected = ExpectedKick(positionAtBlast, body.Mass);
        // The tolerance below is a share of the expected speed, so it means little near zero: an
        // expected speed of 2 m/s allows an error of 0.1 m/s, while an expected speed of zero
        // could not pass at all.
        Assert.True(expected.Length() > 0.5f, $"the case needs a body well inside the blast, not at {positionAtBlast}");
        Assert.True(Vector3.Distance(body.Velocity, expected) < 0.05f * expected.Length(), $"{body.Object.Name}: velocity {body.Velocity}, expected {expected}");
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("Player")]
    [InlineData(null)]
    public void A_hero_bullet_the_hero_or_a_direct_call_kills_and_throws_the_enemies_pushes_the_crate_and_hides_the_barrel(string? toucherTag)
    {
        using var content = Content(Enemy("Enemy A", 3, 0), Enemy("Enemy B", -2, 2), Crate("Crate", 0, -3), Toucher("Toucher", toucherTag ?? "Untagged"));
        using var game = Start(content);
        var enemies = new[] { EnemyOf(game, "Enemy A"), EnemyOf(game, "Enemy B") };
        Assert.Equal(enemies, Enemy.Enemies);

        // The null case leaves the toucher switched off and calls the barrel directly, so no
        // contact is involved.
        if (toucherTag == null) Barrel(game).GetComponent<Barrel>()!.Explosion();
        else game.Object("Toucher").SetActive(true);
        game.Runner.Step();

        var barrel = Barrel(game);
        Assert.True(Hidden(barrel));
        // Only the drawing stops at the blast. The object and its collider stay on until the
        // delayed switch-off.
        Assert.True(barrel.ActiveSelf);
        Assert.True(barrel.GetComponent<CapsuleCollider>()!.Enabled);
        // Each tuple reads: killed once, marked dead, component switched off.
        Assert.All(enemies, e => Assert.Equal((1, true, false), (e.deathCalls, e.isDead, e.Enabled)));
        Assert.Empty(Enemy.Enemies);
        Assert.Equal(1, game.ExplosionCount());
        Assert.True(game.Object("Explosion").GetComponent<ParticleEffect>()!.IsPlaying);

        // The bodies have moved by the time they are checked, so the positions passed below are
        // those at the moment of the blast. The head's 0.8 m of height changes both its distance
        // and the direction of its push.
        game.Runner.Step(3);
        AssertKicked(BodyOf(game, "Crate"), new Vector3(0, 0, -3));
        AssertKicked(BodyOf(game, "Enemy A/Ragdoll/Hips"), new Vector3(3, 0, 0));
        AssertKicked(BodyOf(game, "Enemy A/Ragdoll/Head"), new Vector3(3, 0.8f, 0));
        AssertKicked(BodyOf(game, "Enemy B/Ragdoll/Hips"), new Vector3(-2, 0, 2));
        Assert.False(BodyOf(game, "Enemy B/Ragdoll/Head").IsKinematic);
    }

    [Theory]
    [InlineData("EnemyBullet")]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    public void Any_other_contact_leaves_the_barrel_intact(string tag)
    {
        using var content = Content(Enemy("Enemy A", 3, 0), Toucher("Toucher", tag));
        using var game = Start(content);

        game.Object("Toucher").SetActive(true);
        game.Runner.RunFor(1);

        Assert.False(Hidden(Barrel(game)));
        Assert.Equal(0, game.ExplosionCount());
        Assert.Equal((0, true), (EnemyOf(game, "Enemy A").deathCalls, EnemyOf(game, "Enemy A").Enabled));
    }

    [Fact]
    public void A_second_bullet_a_second_later_does_nothing_and_the_barrel_goes_on_the_first_blasts_schedule()
    {
        using var content = Content(Toucher("Bullet 1", "Bullet"), Toucher("Bullet 2", "Bullet"));
        using var game = Start(content);

        game.Object("Bullet 1").SetActive(true);
        game.Runner.Step();
        // Takes the first bullet out of contact, so that any later touch comes from the second
        // one.
        game.Object("Bullet 1").SetActive(false);
        Assert.Equal(1, game.ExplosionCount());
        game.Runner.RunFor(1);
        // The collider has to be on still, or the second bullet would have nothing to touch and
        // the test would prove nothing.
        Assert.True(Barrel(game).GetComponent<CapsuleCollider>()!.IsActiveAndEnabled);

        game.Object("Bullet 2").SetActive(true);
        // Now about 2.4 s after the first blast; the next 0.1 s reaches 2.5 s. A timer restarted
        // by the second bullet would keep the barrel on until about 3.5 s.
        game.Runner.RunFor(1.4);
        Assert.Equal(1, game.ExplosionCount());
        Assert.True(Barrel(game).ActiveSelf);
        game.Runner.RunFor(0.1);
        Assert.False(Barrel(game).ActiveSelf);
    }

    [Fact]
    public void Only_what_the_sphere_reaches_is_touched_and_a_body_found_with_its_centre_outside_gets_no_push()
    {
        // Capsules of radius 0.4: at x = 6.3 the near side is inside the 6 m sphere, at x = 6.5 it is outside.
        using var content = Content(Enemy("Grazed", 6.3f, 0), Enemy("Missed", -6.5f, 0), Crate("Edge Crate", 0, 6.4f), Crate("Far Crate", 0, -9));
        using var game = Start(content);

        Barrel(game).GetComponent<Barrel>()!.Explosion();
        game.Runner.Step(3);

        Assert.True(EnemyOf(game, "Grazed").isDead);
        var missed = EnemyOf(game, "Missed");
        Assert.Equal((0, false, true), (missed.deathCalls, missed.isDead, missed.Enabled));
        Assert.Equal([missed], Enemy.Enemies);
        // The centre is 6.4 m away, 0.4 m beyond the blast's radius, so this crate gets no
        // velocity even though part of it is within reach.
        Assert.Equal(Vector3.Zero, BodyOf(game, "Edge Crate").Velocity);
        Assert.Equal(Vector3.Zero, BodyOf(game, "Far Crate").Velocity);
    }

    [Fact]
    public void An_enemy_already_dead_is_not_killed_again_but_its_loose_ragdoll_parts_are_pushed_once()
    {
        using var content = Content(Enemy("Corpse", 0, 3));
        using var game = Start(content);
        var corpse = EnemyOf(game, "Corpse");
        // This is the one death call counted at the end. The parts are then loosened by hand,
        // because a kinematic body does not respond to forces.
        corpse.SetEnemyDead();
        BodyOf(game, "Corpse/Ragdoll/Hips").IsKinematic = false;
        BodyOf(game, "Corpse/Ragdoll/Head").IsKinematic = false;
        game.Runner.Step();

        Barrel(game).GetComponent<Barrel>()!.Explosion();
        game.Runner.Step(3);

        Assert.Equal(1, corpse.deathCalls);
        // The blast switches off an enemy it kills, so a component that is still on shows that the
        // corpse was passed over.
        Assert.True(corpse.Enabled);
        AssertKicked(BodyOf(game, "Corpse/Ragdoll/Hips"), new Vector3(0, 0, 3));
        AssertKicked(BodyOf(game, "Corpse/Ragdoll/Head"), new Vector3(0, 0.8f, 3));
    }

    [Fact]
    public void An_enemy_with_two_colliders_in_the_blast_is_killed_and_thrown_once()
    {
        using var content = Content(Enemy("Bulky", 2, 0, secondCollider: true));
        using var game = Start(content);

        Barrel(game).GetComponent<Barrel>()!.Explosion();
        game.Runner.Step(3);

        Assert.Equal(1, EnemyOf(game, "Bulky").deathCalls);
        // A push for each collider would double the velocity, far outside the 5% that AssertKicked
        // allows.
        AssertKicked(BodyOf(game, "Bulky/Ragdoll/Hips"), new Vector3(2, 0, 0));
    }

    [Fact]
    public void At_half_time_scale_the_barrel_still_switches_off_two_and_a_half_seconds_of_real_time_after_the_blast()
    {
        using var content = Content();
        using var game = Start(content);
        game.Host.Clock.TimeScale = 0.5f;

        Barrel(game).GetComponent<Barrel>()!.Explosion();
        // At 60 steps a second, 149 steps are 2.48 s of real time and 151 are 2.52 s. A timer
        // running on scaled time would need 300 steps at half speed.
        game.Runner.Step(149);
        Assert.True(Barrel(game).ActiveSelf);
        game.Runner.Step(2);
        Assert.False(Barrel(game).ActiveSelf);
    }

    [Fact]
    public void An_explosion_template_without_particles_on_its_root_is_named_in_the_error()
    {
        // The blast's effect is made with the level, so the level stops as it starts, not in the middle of a blast.
        using var content = Content().With("Prefabs/Explosion.json", """{ "name": "Explosion", "children": [ { "name": "Sparks" } ] }""");

        // Start is what throws; Dispose only runs if the level comes up after all, so that a
        // failing test leaves no game behind.
        var e = Assert.Throws<InvalidOperationException>(() => Start(content).Dispose());
        Assert.Contains("'Prefabs/Explosion'", e.Message);
        Assert.Contains("ParticleEffect", e.Message);
    }
}
