/*
 * Fires single pooled bullets in the combat scene and checks their hit effects, their return to
 * the pool and their look for each side. TakeBullet draws a bullet from the pool and places it,
 * the test fires it and steps the game, and the results are read from the pool's HitEffects and
 * ReturnedBullets. Both helpers go through ObjectPool.Instance, so a scene must have been started
 * before they are called.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Combat;

public class BulletTests
{
    static Bullet TakeBullet(Vector3 at)
    {
        var bullet = ObjectPool.Instance.GetPulledBullet();
        bullet.Placement.Position = at;
        return bullet.GetComponent<Bullet>()!;
    }

    /// <summary>
    /// The pool keeps its idle copies in the same list, so only the active ones count as showing.
    /// </summary>
    static List<SceneObject> EffectsOut() => [.. ObjectPool.Instance.HitEffects.Where(e => e.ActiveSelf)];

    [Fact]
    public void A_heros_bullet_on_a_wall_leaves_a_hit_effect_a_metre_toward_the_hero_and_is_given_back_a_tenth_of_a_second_later()
    {
        using var content = CombatScene.Content(amountToPool: 2, extra: CombatScene.Wall("Wall", 0, 1.6f, 15, 4, 4, 0.5f));
        using var game = CombatScene.Start(content);
        var bullet = TakeBullet(new Vector3(0, CombatScene.PathHeight, 7));
        bullet.FireBullet(new Vector3(0, 0, 80));

        Assert.True(game.Runner.RunUntil(() => EffectsOut().Count > 0, 1));
        var effect = Assert.Single(EffectsOut()).Placement.Position;
        Assert.Equal(0f, effect.X, 2);
        Assert.Equal(CombatScene.PathHeight, effect.Y, 2);
        // The wall's centre is at z = 15 and it is 0.5 m deep, so its near face is at 14.75; one
        // metre back toward the hero gives 13.75.
        Assert.Equal(14.75f - 1f, effect.Z, 1);

        // A tenth of a second is six steps at 60 a second: after five the bullet is still out, and
        // the sixth gives it back.
        game.Runner.Step(5);
        Assert.True(bullet.Object.ActiveSelf);
        game.Runner.Step();
        Assert.False(bullet.Object.ActiveSelf);
        Assert.Equal([bullet.Object], ObjectPool.Instance.ReturnedBullets);
    }

    [Fact]
    public void An_enemys_bullet_leaves_no_hit_effect_and_is_given_back_all_the_same()
    {
        using var content = CombatScene.Content(amountToPool: 2, extra: CombatScene.Wall("Wall", 0, 1.6f, 15, 4, 4, 0.5f));
        using var game = CombatScene.Start(content);
        var bullet = TakeBullet(new Vector3(0, CombatScene.PathHeight, 7));
        bullet.FireEnemyBullet(new Vector3(0, 0, 80));

        Assert.True(game.Runner.RunUntil(() => !bullet.Object.ActiveSelf, 1));
        Assert.Equal([bullet.Object], ObjectPool.Instance.ReturnedBullets);
        // A hit effect stays out for one second and the run above lasts at most that long, so one
        // shown on impact would still be active here.
        Assert.Empty(EffectsOut());
    }

    [Fact]
    public void A_heros_bullet_touching_two_objects_at_once_shows_two_effects_and_is_listed_twice_as_returned()
    {
        // The bullet (0.1 m radius) sits in a 0.1 m gap between two boxes and touches both in its first step.
        using var content = CombatScene.Content(amountToPool: 4, extra:
            [CombatScene.Wall("Left", -0.3f, 1.6f, 20, 0.5f, 1, 1), CombatScene.Wall("Right", 0.3f, 1.6f, 20, 0.5f, 1, 1)]);
        using var game = CombatScene.Start(content);
        var bullet = TakeBullet(new Vector3(0, CombatScene.PathHeight, 20));
        bullet.FireBullet(new Vector3(0, 0, 1));

        game.Runner.Step();
        Assert.Equal(2, EffectsOut().Count);
        game.Runner.Step(6);
        // Each of the two contacts starts its own delayed return, and both run out within these
        // six steps.
        Assert.Equal([bullet.Object, bullet.Object], ObjectPool.Instance.ReturnedBullets);
        Assert.False(bullet.Object.ActiveSelf);
    }

    [Fact]
    public void Each_firing_gives_the_bullet_its_sides_tag_and_material_and_only_the_new_push()
    {
        using var content = CombatScene.Content(amountToPool: 1);
        using var game = CombatScene.Start(content);
        // High above the path, so that nothing is hit during the steps between the two firings.
        var bullet = TakeBullet(new Vector3(0, 20, 30));
        var body = bullet.GetComponent<RigidBody>()!;
        var renderer = bullet.GetComponent<MeshRenderer>()!;
        var trail = bullet.GetComponent<TrailRenderer>()!;
        // Read before the first firing, while the bullet still wears the material of its template.
        var heroMaterial = renderer.Material;
        // Equal to the enemyBulletMaterial that the combat scene gives its manager, an unlit
        // #ff0000.
        var enemyMaterial = Material.Create("Unlit", new Rgba(1, 0, 0));

        bullet.FireEnemyBullet(new Vector3(0, 0, 10));
        Assert.Equal("EnemyBullet", bullet.Object.Tag);
        Assert.Equal(enemyMaterial, renderer.Material);
        Assert.Equal(enemyMaterial, trail.Material);
        game.Runner.Step(3);
        Assert.Equal(10f, body.Velocity.Z, 3);

        bullet.FireBullet(new Vector3(5, 0, 0));
        Assert.Equal("Bullet", bullet.Object.Tag);
        Assert.Equal(heroMaterial, renderer.Material);
        Assert.Equal(heroMaterial, trail.Material);
        // Were the old velocity kept, the z part would still be 10; the bullet is brought to rest
        // before the new push.
        Assert.Equal(new Vector3(5, 0, 0), body.Velocity);
    }
}
