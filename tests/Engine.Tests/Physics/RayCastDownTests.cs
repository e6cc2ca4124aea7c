using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

/// <summary>
/// A ray down that keeps a column of clear ground gives, to the bit, what a fresh ray through every shape gives, for
/// walkers wandering over ground of many shapes (edges, slopes, a ball, a ledge over a step, a roof) while some of it
/// moves and changes.
/// </summary>
public sealed class RayCastDownTests : IDisposable
{
    const int Ground = 3;
    const uint Mask = 1u << Ground;
    readonly PhysicsScene scene = new(withGround: false);
    readonly PhysicsBody floor, ledge, lift, ball;

    public RayCastDownTests()
    {
        floor = scene.Box(BodyKind.Static, new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f), Ground);
        scene.Box(BodyKind.Static, new Vector3(9f, -0.25f, 0f), new Vector3(6f, 1f, 12f), Ground);
        var ramp = scene.Box(BodyKind.Static, new Vector3(-3f, 0.2f, 3f), new Vector3(3f, 0.4f, 3f), Ground);
        ramp.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.25f, 0.1f);
        ledge = scene.Box(BodyKind.Static, new Vector3(2f, 0.75f, -2f), new Vector3(1.5f, 0.5f, 1.5f), Ground);
        scene.Box(BodyKind.Static, new Vector3(-2f, 2.6f, -3f), new Vector3(2f, 0.2f, 2f), Ground);
        var steep = scene.Box(BodyKind.Static, new Vector3(6f, 0.4f, 4f), new Vector3(4f, 0.4f, 2f), Ground);
        steep.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        scene.Sphere(BodyKind.Static, new Vector3(3f, 0f, 3f), 0.8f, Ground);
        scene.Box(BodyKind.Static, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), layer: 4);
        lift = scene.Box(BodyKind.Kinematic, new Vector3(-4f, 0.5f, -4f), new Vector3(1.5f, 0.2f, 1.5f), Ground);
        ball = scene.Sphere(BodyKind.Dynamic, new Vector3(4.5f, 3f, -4f), 0.4f, Ground);
        ball.UseGravity = false;
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 1.2f)]
    public void Each_ray_down_is_the_one_a_fresh_ray_through_every_shape_gives(int seed, float stride)
    {
        var random = new Random(seed);
        var walkers = new Vector3[14];
        var columns = new ClearColumn[walkers.Length];
        for (int i = 0; i < walkers.Length; i++) walkers[i] = new Vector3(random.NextSingle() * 16f - 7f, 0.5f + random.NextSingle() * 3f, random.NextSingle() * 12f - 6f);
        int rays = 0, answeredByColumn = 0;
        for (int step = 0; step < 600; step++)
        {
            Change(step);
            scene.World.Step(PhysicsScene.Dt);
            for (int i = 0; i < walkers.Length; i++)
            {
                var turn = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f) * stride;
                var next = walkers[i] + turn;
                walkers[i] = i switch
                {
                    // One bobs up past the roof over it, one goes up and down the steep slope sunk into the floor.
                    12 => new Vector3(-2f + 0.1f * MathF.Sin(step * 0.03f), 1f + 2.5f * MathF.Abs(MathF.Sin(step * 0.02f)), -3f),
                    13 => new Vector3(6f + 1.4f * MathF.Sin(step * 0.02f), 3f, 4f),
                    _ => new Vector3(Math.Clamp(next.X, -8f, 13f), Math.Clamp(next.Y, -1f, 4f), Math.Clamp(next.Z, -7f, 7f)),
                };
                var origin = walkers[i];
                if (columns[i].Holds(scene.World, Mask, scene.World.Changes.On(Mask), origin)) answeredByColumn++;

                bool kept = scene.World.RayCastDown(origin, 40f, Mask, ref columns[i], out var down);
                bool fresh = scene.World.RayCast(origin, -Vector3.UnitY, 40f, Mask, out var expected);
                rays++;
                Assert.True(kept == fresh, $"step {step}, walker {i} at {origin}: hit {kept}, a fresh ray {fresh}");
                if (!fresh) continue;
                Assert.True(down.Point == expected.Point && down.Normal == expected.Normal && down.Distance == expected.Distance && down.Shape == expected.Shape,
                    $"step {step}, walker {i} at {origin}: {down.Point} on {down.Shape.Owner}, a fresh ray {expected.Point} on {expected.Shape.Owner}");
            }
        }
        // The comparison above must have covered the column, not only full casts.
        Assert.True(answeredByColumn > rays / 4, $"{answeredByColumn} of {rays} rays were answered from a column");
    }

    /// <summary>Now and then the ground changes: a lift rides up and down, a ball drops and rolls, the ledge is moved and a body appears and goes.</summary>
    void Change(int step)
    {
        if (step is >= 60 and < 120 or >= 400 and < 430) lift.MoveKinematic(lift.Position + new Vector3(0f, step < 120 ? 0.01f : -0.02f, 0f), Quaternion.Identity);
        if (step == 100) ball.UseGravity = true;
        if (step == 200) ledge.Position = new Vector3(2.3f, 0.8f, -2f);
        if (step == 300) ledge.Enabled = false;
        if (step == 380) ledge.Enabled = true;
        if (step == 450) floor.Layer = 4;
        if (step == 500) floor.Layer = Ground;
    }
}
