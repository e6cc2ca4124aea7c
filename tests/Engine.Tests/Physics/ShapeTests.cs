/*
 * Checks that shapes sit where their size, centre and rotation put them on a body, both in the
 * bounds they report and in what rays hit. Each test builds a small world of its own and reads
 * results straight after attaching a shape, without a step. The expected numbers are worked out by
 * hand from the pose, and AssertNear allows for rounding in the rotations.
 */
using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Physics;

public class ShapeTests
{
    // shape, body position, body yaw in degrees, expected min, expected max; keyed by name, as the shapes are the engine's own
    static readonly Dictionary<string, (Func<PhysicsShape> Shape, Vector3 Position, float Yaw, Vector3 Min, Vector3 Max)> BoundsCases = new()
    {
        ["box moved"] = (() => new BoxShape(new Vector3(2f, 1f, 4f)), new Vector3(1f, 0f, 0f), 0f, new Vector3(0f, -0.5f, -2f), new Vector3(2f, 0.5f, 2f)),
        ["box turned"] = (() => new BoxShape(new Vector3(2f, 1f, 4f)), Vector3.Zero, 90f, new Vector3(-2f, -0.5f, -1f), new Vector3(2f, 0.5f, 1f)),
        ["box off centre, turned"] = (() => new BoxShape(new Vector3(2f, 1f, 2f), new Vector3(0f, 0.5f, 1f)), Vector3.Zero, 90f, new Vector3(0f, 0f, -1f), new Vector3(2f, 1f, 1f)),
        ["sphere off centre"] = (() => new SphereShape(0.5f, new Vector3(0f, 1f, 0f)), new Vector3(0f, 0f, 3f), 45f, new Vector3(-0.5f, 0.5f, 2.5f), new Vector3(0.5f, 1.5f, 3.5f)),
        ["capsule standing"] = (() => new CapsuleShape(0.35f, 1.8f, new Vector3(0f, 0.9f, 0f)), Vector3.Zero, 30f, new Vector3(-0.35f, 0f, -0.35f), new Vector3(0.35f, 1.8f, 0.35f)),
        ["capsule lying"] = (() => new CapsuleShape(0.5f, 3f, default, Rotations.Euler(0f, 0f, 90f)), Vector3.Zero, 0f, new Vector3(-1.5f, -0.5f, -0.5f), new Vector3(1.5f, 0.5f, 0.5f)),
    };

    /// <summary>
    /// Only the names go to the theory; the test looks the rest up in BoundsCases.
    /// </summary>
    public static TheoryData<string> Bounds => [.. BoundsCases.Keys];

    /// <summary>
    /// In "box off centre, turned" the yaw of 90 degrees carries the centre from (0, 0.5, 1) to (1,
    /// 0.5, 0). The 2 by 1 by 2 box around it then spans x 0 to 2, y 0 to 1 and z -1 to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void World_bounds_are_exact_for_the_body_pose(string name)
    {
        var (makeShape, position, yaw, min, max) = BoundsCases[name];
        // The case holds a factory, so each run attaches a new shape; one that already belongs to
        // a body would be refused.
        var shape = makeShape();
        using var world = new PhysicsWorld(new LayerMatrix());
        var body = world.CreateBody(BodyKind.Static, position, Rotations.Euler(0f, yaw, 0f));
        body.AddShape(shape);

        AssertNear(min, shape.WorldBounds.Min);
        AssertNear(max, shape.WorldBounds.Max);
    }

    [Fact]
    public void A_bodys_bounds_hold_all_its_shapes()
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        var body = world.CreateBody(BodyKind.Dynamic, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // A body without shapes has bounds of no size at its own position, not at the world's
        // origin.
        Assert.Equal(new Aabb(body.Position, body.Position), body.WorldBounds);

        body.AddShape(new SphereShape(0.5f, new Vector3(-1f, 0f, 0f)));
        body.AddShape(new BoxShape(new Vector3(1f), new Vector3(2f, 0f, 0f)));

        // The sphere sets the low x, -1 - 0.5, and the box the high x, 2 + 0.5; both reach half a
        // metre around y = 5.
        AssertNear(new Vector3(-1.5f, 4.5f, -0.5f), body.WorldBounds.Min);
        AssertNear(new Vector3(2.5f, 5.5f, 0.5f), body.WorldBounds.Max);
    }

    [Fact]
    public void A_shape_centre_offsets_the_collider_from_the_body_origin()
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        var enemy = world.CreateBody(BodyKind.Kinematic, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // The centre at 0.9 makes the capsule stand from y = 0 to 1.8, so the ray at 1.2 hits and
        // the one at -0.1 passes below. Were the offset ignored, it would span -0.9 to 0.9 and
        // both results would flip.
        enemy.AddShape(new CapsuleShape(0.35f, 1.8f, new Vector3(0f, 0.9f, 0f)));

        Assert.True(world.RayCast(new Vector3(0f, 1.2f, 0f), Vector3.UnitX, 10f, uint.MaxValue, out var hit));
        Assert.False(world.RayCast(new Vector3(0f, -0.1f, 0f), Vector3.UnitX, 10f, uint.MaxValue, out _));
        Assert.Equal(4.65f, hit.Distance, 0.005f);
    }

    /// <summary>A 4 m plank along z turned by a yaw of +45° points its ends at (±1.41, 0, ±1.41), as <see cref="Rotations"/> says.</summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(-1f, -1f, true)]
    [InlineData(-1f, 1f, false)]
    [InlineData(1f, -1f, false)]
    public void The_simulation_turns_shapes_as_the_games_rotations_do(float x, float z, bool hits)
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        var plank = world.CreateBody(BodyKind.Static, Vector3.Zero, Rotations.Euler(0f, 45f, 0f));
        plank.AddShape(new BoxShape(new Vector3(0.2f, 0.2f, 4f)));

        // The points (1, 1) and (-1, -1) lie 1.41 m from the centre along the plank, inside its
        // half length of 2. The other two are as far off to its side, where it is only 0.1 m wide.
        // A yaw in the opposite sense would swap the hits.
        Assert.Equal(hits, world.RayCast(new Vector3(x, 5f, z), -Vector3.UnitY, 10f, uint.MaxValue, out _));
    }

    [Fact]
    public void Sizes_and_attachment_are_checked()
    {
        using var world = new PhysicsWorld(new LayerMatrix());
        var a = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var b = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var shared = new SphereShape(1f);
        a.AddShape(shared);

        // A shape belongs to one body at a time, and only that body may remove it.
        Assert.Throws<InvalidOperationException>(() => b.AddShape(shared));
        Assert.Throws<InvalidOperationException>(() => b.RemoveShape(shared));
        // A capsule's height includes both round ends, so it must be at least twice the radius:
        // 0.9 is too short for 0.5, while exactly 1 is accepted below.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CapsuleShape(0.5f, 0.9f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxShape(new Vector3(1f, 0f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SphereShape(float.NaN));
        Assert.Equal(1f, new CapsuleShape(0.5f, 1f).Height);
    }

    /// <summary>
    /// Compares the distance between the points, not each axis, and allows less than a tenth of a
    /// millimetre.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
