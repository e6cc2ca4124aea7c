/*
 * Pins down how a PhysicsBody answers to code: kinematic targets, impulses and forces, switching
 * off and on, changes of kind, layer and collision group, and removal. Tests build their own
 * PhysicsScene, act on its bodies, advance it with World.Step or Run, and then read positions and
 * velocities. A step lasts 1/60 s, so Run(60) is one second, and the expected numbers follow from
 * that. Damping and gravity are switched off where they would blur an exact result.
 */
using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_kinematic_body_ends_each_step_on_its_target_and_stands_still_without_one()
    {
        using var scene = new PhysicsScene();
        var hero = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 2f, 0f), 0.35f, 1.8f);

        // The target is given anew before each step. After 30 steps of 3° the yaw is the 90°
        // checked below.
        for (int i = 1; i <= 30; i++)
        {
            var target = new Vector3(0.1f * i, 2f, 0.05f * i);
            hero.MoveKinematic(target, Rotations.Euler(0f, 3f * i, 0f));
            scene.World.Step(PhysicsScene.Dt);
            Assert.True(Vector3.Distance(target, hero.Position) < 1e-4f, $"step {i}: {hero.Position} instead of {target}");
        }
        var stoppedAt = hero.Position;
        // With no new target these steps must leave the body exactly where it is, with no velocity
        // left over from the last move.
        scene.Run(10);

        Assert.Equal(90f, Rotations.ToEuler(hero.Rotation).Y, 0.1f);
        Assert.Equal(stoppedAt, hero.Position);
        Assert.Equal(Vector3.Zero, hero.Velocity);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_crate_out_of_its_way_and_is_not_pushed_back()
    {
        using var scene = new PhysicsScene();
        var hero = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f);
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(1.5f, 0.4f, 0f), new Vector3(0.8f));
        crate.Mass = 20f;

        for (int i = 1; i <= 60; i++)
        {
            hero.MoveKinematic(new Vector3(0.05f * i, 0.9f, 0f), Quaternion.Identity);
            scene.World.Step(PhysicsScene.Dt);
        }

        Assert.Equal(3f, hero.Position.X, 0.001f);
        // The hero ends at x = 3 with a radius of 0.35 and the crate is 0.4 deep on its near side,
        // so a crate pushed clear lies near 3.75. The limit of 3.3 tolerates some overlap but not
        // a crate left at 1.5.
        Assert.True(crate.Position.X > 3.3f, $"the crate stayed at {crate.Position}");
    }

    [Fact]
    public void Kinematic_bodies_are_moved_by_code_only()
    {
        using var scene = new PhysicsScene();
        var hero = scene.Capsule(BodyKind.Kinematic, new Vector3(0f, 2f, 0f), 0.35f, 1.8f);

        Assert.Throws<InvalidOperationException>(() => hero.Velocity = Vector3.UnitX);
        // The kind decides which way of moving is accepted: a velocity is refused while kinematic,
        // a kinematic target once dynamic.
        hero.Kind = BodyKind.Dynamic;
        Assert.Throws<InvalidOperationException>(() => hero.MoveKinematic(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass()
    {
        using var scene = new PhysicsScene(withGround: false);
        var bullet = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.1f);
        bullet.Mass = 0.05f;
        bullet.Velocity = new Vector3(0f, 7f, 0f);

        // Clearing the velocity must leave nothing of the earlier 7 m/s, so that the impulse alone
        // counts: 5 / 0.05 = 100 m/s. No step is run, because the change has to be readable at
        // once.
        bullet.Velocity = Vector3.Zero;
        bullet.ApplyImpulse(new Vector3(5f, 0f, 0f));

        Assert.Equal(new Vector3(100f, 0f, 0f), bullet.Velocity);
    }

    [Fact]
    public void A_push_that_is_not_finite_is_refused_and_the_body_keeps_its_motion()
    {
        using var scene = new PhysicsScene(withGround: false);
        var body = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.1f);
        body.Velocity = Vector3.UnitX;
        var nan = new Vector3(float.NaN, 0f, 0f);

        Assert.Throws<ArgumentException>(() => body.ApplyImpulse(nan));
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(0f, float.PositiveInfinity, 0f)));
        // The step would spread a NaN or infinity that had been stored in spite of the exception.
        // The X check is rounded to two decimals, which leaves room for the default damping, and Y
        // only has to be finite because gravity acts on it.
        scene.World.Step(1f / 60f);
        Assert.Equal(1f, body.Velocity.X, 2);
        Assert.True(float.IsFinite(body.Velocity.Y));
    }

    [Fact]
    public void A_force_acts_for_one_step_and_shows_one_step_late()
    {
        using var scene = new PhysicsScene(withGround: false);
        var crate = scene.Box(BodyKind.Dynamic, Vector3.Zero, new Vector3(1f));
        crate.Mass = 20f;
        crate.UseGravity = false;
        crate.LinearDamping = 0f;

        crate.AddForce(new Vector3(1200f, 0f, 0f));
        scene.World.Step(PhysicsScene.Dt);
        float afterOne = crate.Velocity.X;
        // The extra steps let the delayed change show and prove that the force is not applied
        // again: one step of 1200 N on 20 kg gives 60 / 60 = 1 m/s, and a second would double it.
        scene.Run(5);

        Assert.Equal(0f, afterOne);
        Assert.Equal(1200f / 20f * PhysicsScene.Dt, crate.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Angular_velocity_is_in_degrees_per_second_and_a_positive_yaw_turns_forward_to_the_right()
    {
        using var scene = new PhysicsScene(withGround: false);
        var top = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.5f);
        top.UseGravity = false;
        top.AngularDamping = 0f;
        top.AngularVelocity = new Vector3(0f, 90f, 0f);

        scene.Run(60);
        // A quarter turn, 90°/s for one second, carries forward (+Z) onto +X, which is the
        // right-hand side.
        var forward = Vector3.Transform(Vector3.UnitZ, top.Rotation);

        Assert.Equal(90f, top.AngularVelocity.Y, 0.01f);
        Assert.Equal(1f, forward.X, 0.01f);
    }

    [Fact]
    public void Gravity_is_per_body()
    {
        using var scene = new PhysicsScene(withGround: false);
        var falling = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.1f);
        falling.LinearDamping = 0f;
        var floating = scene.Sphere(BodyKind.Dynamic, new Vector3(5f, 0f, 0f), 0.1f);
        floating.UseGravity = false;

        scene.Run(60);

        // At 9.81 m/s² one second of free fall is 4.9 m. Stepping gives 4.99 m if each step adds
        // gravity before it moves the body and 4.82 m if after, and the range admits both.
        Assert.InRange(falling.Position.Y, -5f, -4.75f);
        Assert.Equal(0f, floating.Position.Y);
    }

    [Fact]
    public void A_disabled_body_stays_put_and_gets_its_velocity_back_when_enabled()
    {
        using var scene = new PhysicsScene(withGround: false);
        var ball = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.1f);
        ball.UseGravity = false;
        ball.LinearDamping = 0f;
        ball.Velocity = new Vector3(6f, 0f, 0f);

        ball.Enabled = false;
        scene.Run(30);
        var whileDisabled = ball.Position;
        ball.Enabled = true;
        scene.Run(30);

        Assert.Equal(Vector3.Zero, whileDisabled);
        // Only the 30 enabled steps count: 6 m/s for half a second is 3 m. Had the time switched
        // off counted too, it would be 6 m.
        Assert.Equal(3f, ball.Position.X, 0.01f);
        Assert.Equal(new Vector3(6f, 0f, 0f), ball.Velocity);
    }

    /// <summary>
    /// The first case switches the body off and on with no step in between, the second leaves it
    /// off for a single step, and the third lets it live for a while before a long pause.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 30)]
    public void A_body_switched_on_again_and_pushed_moves_however_long_it_was_off(int stepsBefore, int stepsOff)
    {
        // A pooled bullet: made, switched off at once, later switched on and fired with an impulse.
        using var scene = new PhysicsScene(withGround: false);
        var ball = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.1f);
        ball.UseGravity = false;
        ball.LinearDamping = 0f;
        scene.Run(stepsBefore);

        ball.Enabled = false;
        scene.Run(stepsOff);
        ball.Enabled = true;
        // The velocity is cleared after enabling, since enabling gives the old one back, and
        // before the impulse, which it would otherwise wipe out.
        ball.Velocity = Vector3.Zero;
        ball.ApplyImpulse(new Vector3(0f, 0f, 10f));
        scene.Run(30);

        // The impulse of 10 gives 10 m/s at a mass of 1, hence 5 m in 30 steps.
        Assert.Equal(5f, ball.Position.Z, 0.01f);
        Assert.False(ball.IsSleeping);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_made_static_for_a_while_and_dynamic_again_takes_a_push_and_falls(bool byForce)
    {
        // A frozen ragdoll part thawed by a blast: made static where it rests, later dynamic and pushed at once.
        using var scene = new PhysicsScene();
        // The half height is 0.4, so at 0.39 the crate starts 1 cm deep in the ground and has its
        // contact from the start.
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(0f, 0.39f, 0f), new Vector3(0.8f));
        scene.Run(120);
        crate.Kind = BodyKind.Static;
        scene.Run(30);

        crate.Kind = BodyKind.Dynamic;
        // Both pushes are equally strong: 600 N for one step of 1/60 s is an impulse of 10.
        if (byForce) crate.AddForce(new Vector3(600f, 600f, 0f));
        else crate.ApplyImpulse(new Vector3(10f, 10f, 0f));
        scene.Run(20);

        Assert.True(crate.Position.X > 1f, $"the push moved the crate to {crate.Position}");
        Assert.False(crate.IsSleeping);
    }

    [Fact]
    public void Changing_a_resting_bodys_layer_applies_to_the_contact_it_already_has()
    {
        var layers = new LayerMatrix();
        layers.SetCollides(2, 8, false);
        using var scene = new PhysicsScene(layers);
        scene.Ground!.Layer = 8;
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(0f, 0.39f, 0f), new Vector3(0.8f));
        scene.Run(120);
        float rested = crate.Position.Y;

        // Layers 2 and 8 do not collide, so the ground must let go of a crate that is already
        // resting on it. Half a second of free fall is about 1.2 m, well past the -0.5 checked
        // below.
        crate.Layer = 2;
        scene.Run(30);

        Assert.Equal(0.39f, rested, 0.02f);
        Assert.True(crate.Position.Y < -0.5f, $"the crate stayed at {crate.Position}");
    }

    [Fact]
    public void A_still_body_moved_to_a_colliding_layer_is_pushed_out_of_what_it_already_overlaps()
    {
        var layers = new LayerMatrix();
        layers.SetCollides(2, 8, false);
        using var scene = new PhysicsScene(layers);
        scene.Ground!.Layer = 8;
        // Half sunk into the ground and weightless, so that nothing but the contact can move it; on layer 2 before it
        // has a shape, so that the pair was never one that collides.
        var crate = scene.World.CreateBody(BodyKind.Dynamic, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        crate.Layer = 2;
        crate.UseGravity = false;
        crate.AddShape(new BoxShape(new Vector3(0.8f)));
        scene.Run(10);
        Assert.Equal(0.2f, crate.Position.Y, 0.001f);

        // Nothing but the layer changes here, so this alone has to bring the pair into contact.
        // Lying free of the ground, the crate would have its centre at 0.4.
        crate.Layer = 0;
        scene.Run(60);

        Assert.True(crate.Position.Y > 0.3f, $"the crate stayed in the ground it now collides with, at {crate.Position}");
    }

    [Fact]
    public void Bodies_of_one_collision_group_pass_through_each_other_but_not_through_others()
    {
        using var scene = new PhysicsScene();
        var lower = scene.Box(BodyKind.Dynamic, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f));
        var upper = scene.Box(BodyKind.Dynamic, new Vector3(0f, 1f, 0f), new Vector3(0.5f));
        var stranger = scene.Box(BodyKind.Dynamic, new Vector3(3f, 0.25f, 0f), new Vector3(0.5f));
        var onStranger = scene.Box(BodyKind.Dynamic, new Vector3(3f, 1f, 0f), new Vector3(0.5f));
        // The stranger stays out of the group. The upper box therefore sinks through its partner
        // to the ground at 0.25, while the same box above the stranger comes to rest on it at 0.25
        // + 0.5 = 0.75.
        lower.CollisionGroup = upper.CollisionGroup = onStranger.CollisionGroup = 4;

        scene.Run(120);

        Assert.Equal(0.25f, upper.Position.Y, 0.03f);
        Assert.Equal(0.75f, onStranger.Position.Y, 0.03f);
        Assert.Equal(0.25f, lower.Position.Y, 0.03f);
        Assert.Equal(0.25f, stranger.Position.Y, 0.03f);
    }

    [Fact]
    public void A_removed_body_refuses_further_use_and_frees_its_shapes()
    {
        using var scene = new PhysicsScene();
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(0f, 1f, 0f), new Vector3(0.5f));
        var shape = crate.Shapes[0];

        scene.World.Remove(crate);
        var successor = scene.World.CreateBody(BodyKind.Static, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        // The shape can go to another body only because removal released it from the crate. The
        // ray then has to name the new owner, at the new owner's height.
        successor.AddShape(shape);

        Assert.True(scene.World.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, uint.MaxValue, out var hit));
        Assert.Same(successor, hit.Body);
        Assert.False(crate.IsInWorld);
        Assert.DoesNotContain(crate, scene.World.Bodies);
        Assert.Throws<InvalidOperationException>(() => crate.ApplyImpulse(Vector3.UnitY));
        Assert.Throws<InvalidOperationException>(() => scene.World.Remove(crate));
    }
}
