/*
 * Tests the guard that stands still and shoots: when it fires, where its bullet goes, and what its
 * death changes. Each test builds a combat level with one or two guards, starts it, and then
 * either steps the game until shots fall or calls SetEnemyDead directly. The firing tests set the
 * level stage to playerMoves before they step the game. Shots are observed through the guard's own
 * record of them: NextShotTime, LastBullet and LastShotRay. The living enemies are read from the
 * static Enemy.Enemies list, which a guard leaves when it dies.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Game.Tests.Combat;

public class ShootingEnemyTests
{
    static readonly Vector3 OutOfReach = new(0, CombatScene.PathHeight, 5);  // 35 m from the guard
    static readonly Vector3 InReach = new(0, CombatScene.PathHeight, 25);    // 15 m, the chase distance being 25 m

    [Fact]
    public void A_guard_fires_when_the_hero_comes_into_reach_then_once_per_pause_and_never_while_the_hero_is_away()
    {
        using var content = CombatScene.Content(extra: CombatScene.Shooter("Guard", 0, 40));
        using var game = CombatScene.Start(content);
        var guard = game.Object("Guard").GetComponent<ShootingEnemy>()!;
        var hero = Player.Instance.Placement;
        var clock = game.Host.Clock;
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;

        // The hero stands out of reach until 12.0 s, in reach until 15.5 s, away until 18.0 s, then in reach again.
        var shots = new List<double>();
        // Firing moves NextShotTime on, so a changed value after a step marks a shot. The starting
        // value is read first, or the first step could count as one.
        float lastTimer = guard.NextShotTime;
        while (clock.TimeExact < 20.5)
        {
            // The hero is placed for the time the coming step will reach, so the step that ends at
            // 12.0 s already finds it within reach. The 1e-6 margins absorb the rounding error of
            // the summed frame times.
            double next = clock.TimeExact + game.Runner.FrameTime;
            hero.Position = next is >= 12.0 - 1e-6 and < 15.5 - 1e-6 or >= 18.0 - 1e-6 ? InReach : OutOfReach;
            game.Runner.Step();
            if (guard.NextShotTime != lastTimer) shots.Add(Math.Round(clock.TimeExact, 3));
            lastTimer = guard.NextShotTime;
        }

        // With a pause of 1.5 s the first visit gives 12.0, 13.5 and 15.0. The next shot would be
        // due at 16.5, but the hero is away. By 18.0 the pause is long over, so the guard fires at
        // once, then again at 19.5, and the loop ends before 21.0.
        Assert.Equal([12.0, 13.5, 15.0, 18.0, 19.5], shots);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_parallel_to_the_line_from_the_guard_to_four_metres_below_the_hero()
    {
        using var content = CombatScene.Content(extra: CombatScene.Shooter("Guard", 3, 20));
        using var game = CombatScene.Start(content);
        var guard = game.Object("Guard").GetComponent<ShootingEnemy>()!;
        var muzzle = game.Object("Guard").Find("Model/Gun/Muzzle")!.Placement;
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;

        // The run stops as soon as a bullet exists, before it has flown on, which is what lets its
        // position be compared with the muzzle's exactly.
        Assert.True(game.Runner.RunUntil(() => guard.LastBullet != null, 1));
        var bullet = guard.LastBullet!;
        // The direction is taken from the guard's position and not from the muzzle, so the
        // bullet's path runs beside the line to the aim point, shifted by the muzzle's offset.
        var expected = Vector3.Normalize(Player.PlayerPosition() - new Vector3(0, 4, 0) - guard.Placement.Position);
        var velocity = bullet.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal("EnemyBullet", bullet.Tag);
        Assert.Equal(muzzle.Position, bullet.Placement.Position);
        Assert.Equal(50f, velocity.Length(), 3);   // the test record's enemyBulletForce over the bullet's 1 kg
        // A dot product of 0.99999 between unit vectors allows about a quarter of a degree.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), expected) > 0.99999f, $"flies along {Vector3.Normalize(velocity)}, expected {expected}");
        Assert.True(Vector3.Distance(muzzle.Position, guard.Placement.Position) > 0.5f, "the muzzle is not the guard's own position");
    }

    [Fact]
    public void A_guard_whose_aim_point_is_its_own_position_fires_a_bullet_that_stays_put_and_physics_stays_finite()
    {
        // The aim point lies 4 m below the hero: right on the guard standing 4 m under it.
        using var content = CombatScene.Content(extra: CombatScene.Shooter("Guard", 0, 20));
        using var game = CombatScene.Start(content);
        var guard = game.Object("Guard").GetComponent<ShootingEnemy>()!;
        Player.Instance.Placement.Position = guard.Placement.Position + new Vector3(0, 4, 0);
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;

        Assert.True(game.Runner.RunUntil(() => guard.LastBullet != null, 1));
        // Vector3.Normalize turns a zero vector into NaN, so the guard has to keep the zero
        // direction as it is. A NaN velocity would turn the bullet's position into NaN at the next
        // physics step.
        Assert.Equal(Vector3.Zero, guard.LastShotRay.Direction);
        var bullet = guard.LastBullet!;
        game.Runner.Step(10);
        Assert.Equal(Vector3.Zero, bullet.GetComponent<RigidBody>()!.Velocity);
        var bodies = new List<RigidBody>();
        foreach (var obj in game.Host.Scenes.Active.Objects) obj.GetComponentsInChildren(bodies);
        // A NaN or infinity in any coordinate makes the length non-finite too, so one check covers
        // all three.
        Assert.All(bodies, b => Assert.True(float.IsFinite(b.Placement.Position.Length()), $"{b.Object.PathInScene} is at {b.Placement.Position}"));
    }

    [Fact]
    public void A_dead_guard_stops_blocking_and_its_ragdoll_flies_away_from_the_hero_in_the_dead_material()
    {
        using var content = CombatScene.Content(extra: CombatScene.Shooter("Guard", 4, 15));
        using var game = CombatScene.Start(content);
        var guardObject = game.Object("Guard");
        var guard = guardObject.GetComponent<ShootingEnemy>()!;
        var ragdoll = guardObject.Find("Ragdoll")!;
        var parts = new List<RigidBody>();
        // The ragdoll is inactive while the guard lives, so its parts are only found when inactive
        // objects are included.
        ragdoll.GetComponentsInChildren(parts, includeInactive: true);
        var heroAt = Player.PlayerPosition();
        // Distances are measured on the ground plane, so that a part merely falling does not count
        // as flying away.
        var start = parts.Select(p => Flat(p.Placement.Position - heroAt).Length()).ToList();

        guard.SetEnemyDead();

        // No step runs between the call and these checks, so the whole change from living guard to
        // ragdoll must happen inside SetEnemyDead.
        Assert.True(guard.isDead);
        Assert.DoesNotContain(guard, Enemy.Enemies);
        Assert.Equal(Layers.DeadEnemy, guardObject.Layer);
        Assert.False(guardObject.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(guardObject.GetComponent<Engine.Animation.Animator>()!.Enabled);
        Assert.False(guardObject.GetChild(0).ActiveSelf);
        Assert.True(ragdoll.ActiveSelf);
        var dead = Material.Create("Diffuse", Rgba.FromBytes(0x60, 0x60, 0x60));
        var renderers = new List<MeshRenderer>();
        // Inactive objects are left out this time, so finding all seven renderers also shows that
        // the ragdoll's parts are active.
        ragdoll.GetComponentsInChildren(renderers);
        Assert.Equal(7, renderers.Count);
        Assert.All(renderers, r => Assert.Equal(dead, r.Material));

        game.Runner.RunFor(0.3);
        for (int i = 0; i < parts.Count; i++)
            Assert.True(Flat(parts[i].Placement.Position - heroAt).Length() > start[i] + 0.5f, $"{parts[i].Object.Name} flew away from the hero");
        // The ray runs at height 1 from z = 10 to z = 20, straight through the guard's old place
        // at z = 15. It misses only if the capsule no longer blocks and the ragdoll parts have
        // left.
        Assert.False(game.Host.Scenes.Active.Physics.Raycast(new Vector3(4, 1, 10), Vector3.UnitZ, 10, LayerMask.Of(14, 2), out _), "nothing is left on the guard's spot");
    }

    [Fact]
    public void Killing_a_guard_twice_changes_nothing_the_second_time()
    {
        // The second guard keeps the list of living enemies from being empty, so a wrong removal
        // by the second call would show.
        using var content = CombatScene.Content(extra: [CombatScene.Shooter("Guard", 4, 15), CombatScene.Shooter("Other", -4, 15)]);
        using var game = CombatScene.Start(content);
        var guard = game.Object("Guard").GetComponent<ShootingEnemy>()!;
        var parts = new List<RigidBody>();
        game.Object("Guard").Find("Ragdoll")!.GetComponentsInChildren(parts, includeInactive: true);

        guard.SetEnemyDead();
        // Nothing is stepped between the two calls, so a difference in velocity could only come
        // from the second one.
        var velocities = parts.Select(p => p.Velocity).ToList();
        // ToList takes a snapshot; the static list itself would be compared with itself.
        var live = Enemy.Enemies.ToList();
        guard.SetEnemyDead();

        Assert.Equal(velocities, parts.Select(p => p.Velocity));
        Assert.Equal(live, Enemy.Enemies);
        Assert.Single(Enemy.Enemies);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
