/*
 * Checks what a single ray reports: the nearest body on the mask, its distance, point, normal and
 * owner, and which rays are refused. Each test gets the same fresh row of three bodies from the
 * constructor. The world is never stepped here, so the results also show that queries see bodies
 * as they were last set, without waiting for a simulation step.
 */
using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

/// <summary>A row along +x: a crate on layer 17 with its face at x = 2, an enemy capsule on layer 14 with its side at x = 4.65, a wall on layer 18 with its face at x = 9.75.</summary>
public sealed class RayCastTests : IDisposable
{
    const uint All = uint.MaxValue;
    readonly PhysicsScene scene = new(withGround: false);
    readonly PhysicsBody crate;
    readonly PhysicsBody enemy;
    readonly PhysicsBody wall;

    public RayCastTests()
    {
        crate = scene.Box(BodyKind.Dynamic, new Vector3(2.5f, 1f, 0f), new Vector3(1f), layer: 17);
        crate.UseGravity = false;
        enemy = scene.Capsule(BodyKind.Kinematic, new Vector3(5f, 1f, 0f), 0.35f, 1.8f, layer: 14);
        wall = scene.Box(BodyKind.Static, new Vector3(10f, 1f, 0f), new Vector3(0.5f, 4f, 4f), layer: 18);
        // The crate now has an owner on its body as well as the label its shape got from the
        // scene, which lets the owner test tell the two apart. The enemy's label is replaced on
        // the shape itself.
        crate.Owner = "crate";
        enemy.Shapes[0].Owner = "enemy collider";
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The distances are centre minus half extent: 5 - 0.35 = 4.65 for the enemy and 10 - 0.25 =
    /// 9.75 for the wall. The second mask leaves out only the crate's layer, and an empty mask hits
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(All, "crate", 2f)]
    [InlineData(~(1u << 17), "enemy", 4.65f)]
    [InlineData(1u << 18, "wall", 9.75f)]
    [InlineData(0u, null, 0f)]
    public void The_nearest_hit_on_the_mask_is_reported(uint mask, string? expected, float distance)
    {
        bool found = scene.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, mask, out var hit);

        Assert.Equal(expected is not null, found);
        if (!found) return;
        Assert.Same(expected switch { "crate" => crate, "enemy" => enemy, _ => wall }, hit.Body);
        Assert.Equal(distance, hit.Distance, 0.005f);
        Assert.Equal(new Vector3(distance, 1f, 0f).X, hit.Point.X, 0.005f);
        Assert.Equal(-1f, hit.Normal.X, 0.001f);
    }

    /// <summary>The wall's face is at 9.75 m; the limit is exclusive.</summary>
    [Theory]
    [InlineData(9.7f, false)]
    [InlineData(9.8f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Hits_beyond_the_maximum_distance_are_not_reported(float maxDistance, bool hits)
    {
        Assert.Equal(hits, scene.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, maxDistance, 1u << 18, out _));
    }

    [Fact]
    public void The_direction_need_not_be_unit_length_and_the_distance_stays_in_metres()
    {
        // A distance counted in lengths of the direction would come out as 2 / 3, not 2. The limit
        // of 2.1 is in metres too, just past the crate's face.
        Assert.True(scene.World.RayCast(new Vector3(0f, 1f, 0f), new Vector3(3f, 0f, 0f), 2.1f, All, out var hit));
        Assert.Equal(2f, hit.Distance, 0.005f);
    }

    [Fact]
    public void A_ray_from_inside_the_skipped_body_finds_what_lies_beyond_it()
    {
        // The centre of the enemy, so both rays start inside the body they skip.
        var origin = enemy.Position;

        Assert.True(scene.World.RayCast(origin, -Vector3.UnitX, 50f, All, out var back, skip: enemy));
        Assert.True(scene.World.RayCast(origin, Vector3.UnitX, 50f, All, out var ahead, skip: enemy));

        Assert.Same(crate, back.Body);
        Assert.Same(wall, ahead.Body);
    }

    [Fact]
    public void Shapes_that_contain_the_origin_are_never_hits()
    {
        // The same rule without a skip argument: the ray starts in the crate's centre and passes
        // on to the enemy.
        Assert.True(scene.World.RayCast(crate.Position, Vector3.UnitX, 50f, All, out var hit));
        Assert.Same(enemy, hit.Body);
    }

    [Fact]
    public void The_owner_is_the_shapes_or_else_the_bodys()
    {
        // Null stands both for a miss and for a hit without an owner.
        object? Cast(uint mask) =>
            scene.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, mask, out var hit) ? hit.Owner : null;

        Assert.Equal("shape of Dynamic", Cast(All));
        Assert.Equal("enemy collider", Cast(1u << 14));
        // With its own owner gone, the shape falls back to the one of its body.
        crate.Shapes[0].Owner = null;
        Assert.Equal("crate", Cast(All));
    }

    [Fact]
    public void A_disabled_body_is_not_hit_until_enabled_again()
    {
        crate.Enabled = false;
        scene.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, All, out var whileDisabled);
        crate.Enabled = true;
        scene.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, All, out var afterwards);

        Assert.Same(enemy, whileDisabled.Body);
        Assert.Same(crate, afterwards.Body);
    }

    [Fact]
    public void A_ray_follows_a_moved_body_without_a_step()
    {
        // The wall is 4 m deep, so it now spans z = 18 to 22, far from the ray at z = 0.
        wall.Teleport(new Vector3(10f, 1f, 20f), Quaternion.Identity);

        Assert.False(scene.World.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 100f, 1u << 18, out _));
    }

    /// <summary>
    /// In turn: a direction without length, a negative limit and a direction that is not a number.
    /// Any subclass of ArgumentException passes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    public void Bad_rays_are_refused(float x, float y, float z, float maxDistance)
    {
        Assert.ThrowsAny<ArgumentException>(() => scene.World.RayCast(Vector3.Zero, new Vector3(x, y, z), maxDistance, All, out _));
    }
}
