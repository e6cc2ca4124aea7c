using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

/// <summary>A 1 m capsule hanging from a static block by a joint at (0, 5, 0), knocked sideways, watched for two seconds.</summary>
public sealed class JointTests : IDisposable
{
    static readonly Vector3 Anchor = new(0f, 5f, 0f);
    readonly PhysicsScene scene = new(withGround: false);
    readonly PhysicsBody block;
    readonly PhysicsBody limb;

    public JointTests()
    {
        block = scene.Box(BodyKind.Static, Anchor + new Vector3(0f, 0.25f, 0f), new Vector3(0.5f));
        limb = scene.Capsule(BodyKind.Dynamic, Anchor - new Vector3(0f, 0.55f, 0f), 0.1f, 1f);
        limb.Mass = 3f;
        block.CollisionGroup = limb.CollisionGroup = 1;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>The limb swings as far as its limit; with a wide limit the same knock swings it past 60°.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(150f)]
    public void A_ball_socket_keeps_the_anchor_and_the_swing_limit(float swingLimit)
    {
        scene.World.CreateBallSocketJoint(block, limb, Anchor, -Vector3.UnitY, swingLimit, -20f, 20f);
        limb.Velocity = new Vector3(8f, 0f, 0f);

        var (maxSwing, _, maxGap) = Watch();

        Assert.True(maxGap < 0.05f, $"the joint opened {maxGap} m");
        if (swingLimit < 90f) Assert.InRange(maxSwing, swingLimit - 5f, swingLimit + 3f);
        else Assert.True(maxSwing > 60f, $"swung only {maxSwing}°");
    }

    /// <summary>
    /// Twist limits are about the joint axis, here down (-y): a twist of +45° about it is -45° about +y, as measured.
    /// Spun at 600°/s (10° a step) either way, the limb overshoots the soft limit on that side by up to about 10°
    /// and is brought back inside it.
    /// </summary>
    [Theory]
    [InlineData(-600f, -45f)]
    [InlineData(600f, 20f)]
    public void A_ball_socket_keeps_the_twist_limit(float spin, float stopAboutUp)
    {
        scene.World.CreateBallSocketJoint(block, limb, Anchor, -Vector3.UnitY, 30f, -20f, 45f);
        limb.AngularVelocity = new Vector3(0f, spin, 0f);

        var (_, twist, _) = Watch();

        float overshoot = spin < 0f ? stopAboutUp - twist.Min : twist.Max - stopAboutUp;
        Assert.InRange(overshoot, -2f, 12f);
        Assert.InRange(TwistAboutUp(limb.Rotation), -46f, 21f);
    }

    /// <summary>A knock along +x turns the limb positively about +z (its foot from -y towards +x).</summary>
    [Theory]
    [InlineData(4f, 40f)]
    [InlineData(-4f, -90f)]
    public void A_hinge_turns_only_about_its_axis_within_its_limits(float knock, float limit)
    {
        scene.World.CreateHingeJoint(block, limb, Anchor, Vector3.UnitZ, -90f, 40f);
        limb.Velocity = new Vector3(knock, 0f, 1f);

        float reached = 0f;
        for (int i = 0; i < 120; i++)
        {
            scene.World.Step(PhysicsScene.Dt);
            var foot = Vector3.Transform(-Vector3.UnitY, limb.Rotation);
            Assert.True(MathF.Abs(foot.Z) < 0.05f, $"the limb left the hinge plane: {foot}");
            float angle = MathF.Atan2(foot.X, -foot.Y) * 180f / MathF.PI;
            reached = knock > 0f ? MathF.Max(reached, angle) : MathF.Min(reached, angle);
        }

        Assert.InRange(reached, limit - 4f, limit + 4f);
    }

    [Fact]
    public void Removing_a_body_removes_its_joints_and_a_disabled_joint_holds_nothing()
    {
        var socket = scene.World.CreateBallSocketJoint(block, limb, Anchor, -Vector3.UnitY, 30f, -20f, 20f);
        socket.Enabled = false;
        scene.Run(30);
        float dropped = limb.Position.Y;

        scene.World.Remove(limb);

        Assert.True(dropped < Anchor.Y - 1f, $"the limb hung on at {dropped}");
        Assert.False(socket.IsInWorld);
        Assert.Throws<InvalidOperationException>(() => scene.World.Remove(socket));
    }

    /// <summary>Largest swing (°) of the limb's axis, range of its twist about it (°) and largest distance of its joint point from the anchor (m).</summary>
    (float MaxSwing, (float Min, float Max) Twist, float MaxGap) Watch()
    {
        float maxSwing = 0f, minTwist = 0f, maxTwist = 0f, maxGap = 0f;
        for (int i = 0; i < 120; i++)
        {
            scene.World.Step(PhysicsScene.Dt);
            var rotation = limb.Rotation;
            var axis = Vector3.Transform(-Vector3.UnitY, rotation);
            maxSwing = MathF.Max(maxSwing, MathF.Acos(System.Math.Clamp(-axis.Y, -1f, 1f)) * 180f / MathF.PI);
            float twist = TwistAboutUp(rotation);
            minTwist = MathF.Min(minTwist, twist);
            maxTwist = MathF.Max(maxTwist, twist);
            var jointPoint = limb.Position + Vector3.Transform(new Vector3(0f, 0.55f, 0f), rotation);
            maxGap = MathF.Max(maxGap, Vector3.Distance(jointPoint, Anchor));
        }
        return (maxSwing, (minTwist, maxTwist), maxGap);
    }

    /// <summary>The part of a rotation about +y, in degrees from -180 to 180.</summary>
    static float TwistAboutUp(Quaternion rotation)
    {
        float twist = 2f * MathF.Atan2(rotation.Y, rotation.W) * 180f / MathF.PI;
        return twist > 180f ? twist - 360f : twist < -180f ? twist + 360f : twist;
    }
}
