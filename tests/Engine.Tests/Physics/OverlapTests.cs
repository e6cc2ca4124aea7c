using System.Numerics;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Physics;

public sealed class OverlapTests : IDisposable
{
    readonly PhysicsScene scene = new(withGround: false);
    readonly List<PhysicsShape> found = [];

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A 1 m query sphere at the origin and one 1 m cube at a time. The cube turned 45° about y at x = 1.6 reaches
    /// x = 0.89 along the axis; the unturned cube at (1.15, 1.15, 0) has its nearest edge 0.92 m from the centre,
    /// and at (1.3, 1.3, 0) 1.13 m: its bounds overlap the sphere's but the cube does not.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, 0f, 0f, true)]
    [InlineData(1.6f, 0f, 0f, 0f, false)]
    [InlineData(1.6f, 0f, 0f, 45f, true)]
    [InlineData(1.15f, 1.15f, 0f, 0f, true)]
    [InlineData(1.3f, 1.3f, 0f, 0f, false)]
    public void The_test_is_exact_not_by_bounds(float x, float y, float z, float yaw, bool overlaps)
    {
        var cube = scene.World.CreateBody(BodyKind.Static, new Vector3(x, y, z), Rotations.Euler(0f, yaw, 0f));
        cube.AddShape(new BoxShape(new Vector3(1f)));

        int count = scene.World.OverlapSphere(Vector3.Zero, 1f, uint.MaxValue, found);

        Assert.Equal(overlaps ? 1 : 0, count);
        Assert.Equal(count, found.Count);
    }

    [Fact]
    public void Only_layers_on_the_mask_are_found_and_the_list_is_cleared_first()
    {
        var enemy = scene.Capsule(BodyKind.Kinematic, new Vector3(0.5f, 0f, 0f), 0.35f, 1.8f, layer: 14);
        scene.Sphere(BodyKind.Dynamic, new Vector3(-0.5f, 0f, 0f), 0.2f, layer: 17);
        found.Add(new SphereShape(1f));

        scene.World.OverlapSphere(Vector3.Zero, 1f, 1u << 14, found);

        Assert.Same(enemy.Shapes[0], Assert.Single(found));
    }

    [Fact]
    public void A_body_with_two_shapes_in_the_sphere_is_found_once_per_shape_and_disabled_bodies_not_at_all()
    {
        var compound = scene.World.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        compound.AddShape(new SphereShape(0.2f, new Vector3(-0.5f, 0f, 0f)));
        compound.AddShape(new SphereShape(0.2f, new Vector3(0.5f, 0f, 0f)));
        compound.AddShape(new SphereShape(0.2f, new Vector3(3f, 0f, 0f)));
        var disabled = scene.Sphere(BodyKind.Dynamic, Vector3.Zero, 0.5f);
        disabled.Enabled = false;

        scene.World.OverlapSphere(Vector3.Zero, 1f, uint.MaxValue, found);

        Assert.Equal(2, found.Count);
        Assert.Equivalent(new[] { compound.Shapes[0], compound.Shapes[1] }, found, strict: true);
    }

    [Fact]
    public void A_zero_radius_finds_the_shapes_containing_the_point()
    {
        var box = scene.Box(BodyKind.Static, new Vector3(0.4f, 0f, 0f), new Vector3(1f));
        scene.Box(BodyKind.Static, new Vector3(2f, 0f, 0f), new Vector3(1f));

        scene.World.OverlapSphere(Vector3.Zero, 0f, uint.MaxValue, found);

        Assert.Same(box.Shapes[0], Assert.Single(found));
    }

    /// <summary>
    /// Whatever order the tree keeps them in: a blast that throws the first of them first must throw them in the
    /// same order in every run. Spheres along x in a scrambled order of making, then a few distant ones that reshape
    /// the tree.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Shapes_are_found_in_the_order_they_were_made(int distant)
    {
        var made = new List<PhysicsShape>();
        foreach (int x in new[] { 3, -2, 0, 4, -4, 1, -1, 2, -3 })
            made.Add(scene.Sphere(BodyKind.Dynamic, new Vector3(x * 0.5f, 0f, 0f), 0.2f).Shapes[0]);
        for (int i = 0; i < distant; i++) scene.Sphere(BodyKind.Static, new Vector3(40f + i * 7f, i % 3 * 5f, -i * 3f), 1f);

        scene.World.OverlapSphere(Vector3.Zero, 3f, uint.MaxValue, found);

        Assert.Equal(made, found);
    }
}
