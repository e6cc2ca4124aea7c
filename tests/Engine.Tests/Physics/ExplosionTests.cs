using System.Numerics;
using Pathfire.Engine.Physics;

namespace Pathfire.Engine.Tests.Physics;

public class ExplosionTests
{
    const float Force = 60000f;
    const float Radius = 5f;

    /// <summary>
    /// Bodies along +x from an explosion at the origin with no upward modifier: full force at the centre, linear to
    /// zero at the radius (inclusive: a body exactly on the radius gets nothing), nothing beyond it.
    /// </summary>
    [Theory]
    [InlineData(1f, 48000f)]
    [InlineData(2.5f, 30000f)]
    [InlineData(4f, 12000f)]
    [InlineData(5f, 0f)]
    [InlineData(6f, 0f)]
    public void The_force_falls_off_linearly_to_zero_at_the_radius(float distance, float expected)
    {
        var force = Explosion.ForceOn(new Vector3(distance, 0f, 0f), Force, Vector3.Zero, Radius, 0f);

        Assert.Equal(expected, force.X, 0.5f);
        Assert.Equal(0f, force.Y);
    }

    /// <summary>The modifier pushes away from a point that far below the centre; the strength still falls off with the distance to the centre.</summary>
    [Theory]
    [InlineData(2f, 0f, 1f, 2f, 1f)]
    [InlineData(2f, 0f, 2f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f, 0f, 1f)]
    public void The_upward_modifier_tilts_the_push_upwards(float x, float y, float modifier, float dirX, float dirY)
    {
        var position = new Vector3(x, y, 0f);

        var force = Explosion.ForceOn(position, Force, Vector3.Zero, Radius, modifier);

        float strength = Force * (1f - position.Length() / Radius);
        var expected = Vector3.Normalize(new Vector3(dirX, dirY, 0f)) * strength;
        Assert.Equal(expected.X, force.X, 0.5f);
        Assert.Equal(expected.Y, force.Y, 0.5f);
    }

    [Fact]
    public void Sleeping_crates_are_woken_and_thrown_by_their_distance_and_static_or_kinematic_bodies_stay()
    {
        using var scene = new PhysicsScene();
        var crates = new[] { 1f, 2.5f, 4f, 6f }.Select(x => Crate(scene, x)).ToList();
        var pillar = scene.Box(BodyKind.Kinematic, new Vector3(0f, 0.5f, 2f), new Vector3(1f));
        scene.Run(120);
        Assert.All(crates, c => Assert.True(c.IsSleeping));

        var centre = new Vector3(0f, 0.4f, 0f);
        foreach (var body in crates.Append(pillar)) body.AddExplosionForce(Force, centre, Radius, 0f);
        scene.Run(2);

        // Δv = F / m · dt = 60 kN · (1 - d / 5 m) / 25 kg / 60 for the one step, less a little ground friction.
        float[] expected = [32f, 20f, 8f, 0f];
        for (int i = 0; i < crates.Count; i++)
            Assert.Equal(expected[i], crates[i].Velocity.X, 1f);
        Assert.Equal(new Vector3(0f, 0.5f, 2f), pillar.Position);
    }

    static PhysicsBody Crate(PhysicsScene scene, float x)
    {
        var crate = scene.Box(BodyKind.Dynamic, new Vector3(x, 0.39f, 0f), new Vector3(0.8f));
        crate.Mass = 25f;
        return crate;
    }
}
