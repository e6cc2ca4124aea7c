/*
 * Checks how the pool hands out, grows, takes back and times out its bullets and hit effects. A
 * copy counts as free when it is inactive, whoever switched it off, and a request that finds none
 * free adds a new one. Each bullet hand-out starts a five-second timer that switches the bullet
 * off unless it is then listed in ReturnedBullets; giving back adds an entry and handing out
 * removes one. The timer tests count steps from the first hand-out, so an extra step anywhere
 * shifts their limits.
 */
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Game.Tests.Combat;

public class ObjectPoolTests
{
    // Hand-outs happen between frames; a 5 s timer started then has run out 300 frames later.
    const int FiveSeconds = 300;

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_of_zero_or_less_makes_nothing_and_only_a_grown_bullet_list_raises_the_count(int amount)
    {
        using var content = CombatScene.Content(amountToPool: amount);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        Assert.Empty(pool.Bullets);
        Assert.Empty(pool.HitEffects);

        var bullet = pool.GetPulledBullet();
        Assert.True(bullet.ActiveSelf);
        // The count is raised by one, not set from the list's length: starting at -3 it becomes
        // -2, although the list now holds one bullet.
        Assert.Equal(amount + 1, pool.amountToPool);
        var effect = pool.GetPulledObject();
        Assert.True(effect.ActiveSelf);
        // The list of effects has grown as well, but that leaves the count alone.
        Assert.Equal(amount + 1, pool.amountToPool);
        Assert.Single(pool.Bullets);
        Assert.Single(pool.HitEffects);
    }

    [Fact]
    public void The_lowest_free_bullet_goes_out_first()
    {
        using var content = CombatScene.Content(amountToPool: 8);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        for (int i = 0; i < 8; i++) pool.GetPulledBullet();
        // Given back in the order 7, 3, so that handing out 3 first shows that the index decides
        // and not the order of return.
        pool.ReturnBulletToPool(pool.Bullets[7]);
        pool.ReturnBulletToPool(pool.Bullets[3]);

        Assert.Same(pool.Bullets[3], pool.GetPulledBullet());
        Assert.Same(pool.Bullets[7], pool.GetPulledBullet());
        // Nothing is free by now, so a ninth bullet is added at the end, at index 8.
        var grown = pool.GetPulledBullet();
        Assert.Equal(9, pool.Bullets.Count);
        Assert.Same(pool.Bullets[8], grown);
    }

    [Fact]
    public void A_copy_switched_off_by_anyone_is_free_for_the_next_request_and_only_the_pools_own_bullets_go_back()
    {
        using var content = CombatScene.Content(amountToPool: 4);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        for (int i = 0; i < 4; i++) pool.GetPulledBullet();
        var effects = Enumerable.Range(0, 4).Select(_ => pool.GetPulledObject()).ToList();
        // Switched off without going through ReturnBulletToPool, so the copy is free but not
        // listed as returned.
        pool.Bullets[2].SetActive(false);
        effects[1].SetActive(false);

        Assert.Same(pool.Bullets[2], pool.GetPulledBullet());
        Assert.Same(effects[1], pool.GetPulledObject());
        Assert.Equal(4, pool.Bullets.Count);
        Assert.Equal(4, pool.HitEffects.Count);
        var e = Assert.Throws<InvalidOperationException>(() => pool.ReturnBulletToPool(effects[0]));
        Assert.Contains("none of its bullets", e.Message);
        // The refused object was turned away before anything was added to the list.
        Assert.Empty(pool.ReturnedBullets);
    }

    [Theory]
    [InlineData(1)]  // the pool's one bullet, back from a flight that ended elsewhere
    [InlineData(0)]  // none free: a new copy
    public void A_bullet_handed_out_at_a_point_is_switched_on_there_and_flies_from_there(int amount)
    {
        using var content = CombatScene.Content(amountToPool: amount);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        if (amount > 0)
        {
            // Leaves the bullet's body far from the next hand-out point. If only the placement
            // were moved later, the physics step could carry on from this old position.
            var earlier = pool.GetPulledBullet();
            earlier.Placement.Position = new Vector3(-7, 4, 30);
            game.Runner.Step();
            pool.ReturnBulletToPool(earlier);
        }

        var at = new Vector3(3, 2, -1);
        var bullet = pool.GetPulledBullet(at);
        Assert.True(bullet.ActiveSelf);
        Assert.Equal(at, bullet.Placement.Position);
        var body = bullet.GetComponent<RigidBody>()!;
        // Clears any earlier motion, so that the speed read below comes from this impulse alone.
        body.Velocity = Vector3.Zero;
        body.ApplyImpulse(new Vector3(0, 0, 0.5f));
        float speed = body.Velocity.Z;
        game.Runner.Step();
        Assert.Equal(at.X, bullet.Placement.Position.X, 3);
        // One step should cover about speed / 60: at 30 m/s that is 0.5 m, and anything from 0.25
        // to 0.75 m passes. Flying from the old position would miss by many metres.
        Assert.InRange(bullet.Placement.Position.Z - at.Z, 0.5f * speed / 60f, 1.5f * speed / 60f);
    }

    [Fact]
    public void A_bullet_given_back_and_handed_out_again_is_switched_off_by_the_first_hand_outs_timer()
    {
        using var content = CombatScene.Content(amountToPool: 1);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        var bullet = pool.GetPulledBullet();
        game.Runner.Step(30);
        pool.ReturnBulletToPool(bullet);
        game.Runner.Step(30);
        Assert.Same(bullet, pool.GetPulledBullet());
        // The second hand-out took the bullet off the list, which is why the first timer will no
        // longer spare it.
        Assert.Empty(pool.ReturnedBullets);

        // Steps 30 and 60 have passed, so 239 more reach step 299 and the next one is the first
        // timer's 300. The second hand-out's own timer would not run out before step 360.
        game.Runner.Step(FiveSeconds - 61);
        Assert.True(bullet.ActiveSelf, "still out 4.98 s after the first hand-out");
        game.Runner.Step();
        Assert.False(bullet.ActiveSelf);
    }

    [Fact]
    public void A_bullet_given_back_stays_off_and_its_timer_leaves_it_alone_while_it_is_listed()
    {
        using var content = CombatScene.Content(amountToPool: 1);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        var bullet = pool.GetPulledBullet();
        game.Runner.Step(30);
        pool.ReturnBulletToPool(bullet);
        // Reaches step 330, past the timer's end at 300. The bullet is listed at that moment, so
        // its entry stays as it was.
        game.Runner.Step(FiveSeconds);
        Assert.False(bullet.ActiveSelf);
        Assert.Equal([bullet], pool.ReturnedBullets);
    }

    [Fact]
    public void A_bullet_given_back_twice_is_listed_once_after_its_next_hand_out_and_then_outlives_that_timer()
    {
        using var content = CombatScene.Content(amountToPool: 1);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        var bullet = pool.GetPulledBullet();
        pool.ReturnBulletToPool(bullet);
        pool.ReturnBulletToPool(bullet);
        // The first hand-out's timer runs out here and finds the bullet listed, so it cannot
        // disturb the second flight.
        game.Runner.Step(FiveSeconds);

        Assert.Same(bullet, pool.GetPulledBullet());
        // Two returns made two entries and the hand-out removed one of them. The remaining entry
        // makes the new timer treat a flying bullet as returned.
        Assert.Equal([bullet], pool.ReturnedBullets);
        // One second longer than the new timer runs, so it has ended by the check.
        game.Runner.Step(FiveSeconds + 60);
        Assert.True(bullet.ActiveSelf, "its own timer found it listed and left it out");
    }

    [Fact]
    public void A_bullet_never_given_back_is_switched_off_five_seconds_after_its_hand_out()
    {
        using var content = CombatScene.Content(amountToPool: 2);
        using var game = CombatScene.Start(content);
        var bullet = ObjectPool.Instance.GetPulledBullet();
        game.Runner.Step(FiveSeconds - 1);
        Assert.True(bullet.ActiveSelf);
        game.Runner.Step();
        Assert.False(bullet.ActiveSelf);
    }

    [Fact]
    public void A_hit_effect_is_out_for_one_second_and_meanwhile_the_next_request_takes_another()
    {
        using var content = CombatScene.Content(amountToPool: 1);
        using var game = CombatScene.Start(content);
        var pool = ObjectPool.Instance;
        var first = pool.GetPulledObject();
        Assert.True(first.ActiveSelf);
        // The only effect is still out, so the list grows to two.
        var second = pool.GetPulledObject();
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.HitEffects.Count);
        Assert.Equal(1, pool.amountToPool);

        game.Runner.Step(59);
        Assert.True(first.ActiveSelf);
        game.Runner.Step();
        Assert.False(first.ActiveSelf);
        // Both effects were taken between the same two steps and ran out together, so the lower
        // index is chosen.
        Assert.Same(first, pool.GetPulledObject());
    }
}
