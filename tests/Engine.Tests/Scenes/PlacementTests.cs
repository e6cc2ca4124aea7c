/*
 * Checks the spatial maths of the engine: how a placement combines with its parent, how Euler
 * angles and look directions become rotations, and that world matrices match the plain matrix
 * product bit for bit. Rotations are mostly judged by where they send an axis, not by their
 * quaternion components. The tests that need a parent boot a small scene; the others call
 * `Rotations` directly.
 */
using System.Numerics;
using Pathfire.Engine.Spatial;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

public class PlacementTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Re_parenting_keeps_the_world_placement_or_the_local_one_as_asked()
    {
        using var content = new TempContent().WithScenes("""
        { "objects": [
            { "name": "Parent", "position": [10, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
            { "name": "Kept", "position": [0, 1, 5] },
            { "name": "Local", "position": [0, 1, 5] }
        ] }
        """);
        using var game = EngineTestKit.Boot(content);
        var objects = game.Host.Scenes.Active.Objects;
        var parent = objects.Single(o => o.Name == "Parent").Placement;
        var kept = objects.Single(o => o.Name == "Kept").Placement;
        var local = objects.Single(o => o.Name == "Local").Placement;

        kept.SetParent(parent, keepWorld: true);
        // The world values stay put, so the local ones had to change to cancel the parent's
        // offset, turn and scale of 2.
        Near(new Vector3(0, 1, 5), kept.Position);
        Near(Vector3.One, kept.LossyScale);

        local.SetParent(parent, keepWorld: false);
        Assert.Equal(new Vector3(0, 1, 5), local.LocalPosition);
        // A yaw of 90 turns local +z to world +x; the parent's scale of 2 doubles the offset.
        Near(new Vector3(20, 2, 0), local.Position);
        Near(Vector3.UnitX, local.Forward);

        // Moving the parent by -10 on x takes the child along, from x = 20 to x = 10, while its
        // local values stay the same.
        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(10, 2, 0), local.Position);
    }

    // R(x, y, z) = yaw · pitch · roll: the forward axis depends only on pitch and yaw.
    public static TheoryData<Vector3, Vector3> Forwards => new()
    {
        { new Vector3(0, 0, 0), Vector3.UnitZ },
        { new Vector3(0, 90, 0), Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY },
        { new Vector3(-90, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, 45), Vector3.UnitZ },
        { new Vector3(45, 90, 0), Vector3.Normalize(new Vector3(1, -1, 0)) },
    };

    /// <summary>
    /// For (45, 90, 0) the pitch first tips +z down to (0, -0.71, 0.71), then the yaw turns the z
    /// part to +x, which gives (0.71, -0.71, 0).
    /// </summary>
    [Theory, MemberData(nameof(Forwards))]
    public void Euler_angles_turn_the_forward_axis_the_left_handed_way(Vector3 euler, Vector3 forward) =>
        Near(forward, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(euler)));

    /// <summary>
    /// The pitches keep within 90 degrees of level, written as 0 to 90 or 270 to 360. Beyond that a
    /// rotation has a second reading, as (100, 0, 0) is the same turn as (80, 180, 180), and the
    /// angles might not come back as they were given.
    /// </summary>
    public static TheoryData<Vector3> RoundTrips => new()
    {
        new Vector3(10, 20, 30), new Vector3(350, 10, 5), new Vector3(0, 270, 0), new Vector3(80, 180, 300), new Vector3(0, 0, 0),
    };

    /// <summary>
    /// The tolerance is wider than elsewhere because the values are degrees, not unit vectors.
    /// </summary>
    [Theory, MemberData(nameof(RoundTrips))]
    public void Euler_angles_read_back_in_0_to_360(Vector3 euler) =>
        Near(euler, Rotations.ToEuler(Rotations.Euler(euler)), 1e-2f);

    [Fact]
    public void A_roll_tilts_the_up_axis_towards_minus_x()
    {
        var up = Vector3.Transform(Vector3.UnitY, Rotations.Euler(0, 0, 90));
        Near(-Vector3.UnitX, up);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_nearest_world_up()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        // A level direction needs no tilt, so up stays exactly world up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        // Straight down is parallel to world up, which then cannot settle the roll; the up axis is
        // expected to be +z.
        var down = Rotations.LookRotation(-Vector3.UnitY);
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, down));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, down));
        // A zero vector has no direction, and the answer is no turn at all rather than NaN.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }
    /// <summary>
    /// Tries 7 scales, 6 turns and 5 places on both parent and child, 420 cases of 16 matrix
    /// elements.
    /// </summary>
    [Fact]
    public void A_world_matrix_is_to_the_bit_scale_times_rotation_times_translation_times_the_parents()
    {
        using var content = new TempContent().WithScenes("""{ "objects": [ { "name": "Parent", "children": [ { "name": "Child" } ] } ] }""");
        using var game = EngineTestKit.Boot(content);
        var parent = game.Host.Scenes.Active.Objects.Single(o => o.Name == "Parent").Placement;
        var child = parent.GetChild(0);
        // Signed zeros, mirrors, flat and huge scales, turns with exact and negative-zero components, and what is not finite.
        Vector3[] scales = [Vector3.One, new(-1f, 1f, 1f), new(2f, -0f, 0.5f), new(0f, 0f, 0f), new(1e30f, 1e30f, 3f), new(float.PositiveInfinity, 1f, 1f), new(float.NaN, 1f, 1f)];
        Quaternion[] turns = [Quaternion.Identity, new(0f, 1f, 0f, 0f), new(-0f, -0.70710677f, 0f, 0.70710677f), new(-0.5f, 0.5f, -0.5f, 0.5f),
            Quaternion.Normalize(new(0.3f, -0.1f, 0.9f, -0.2f)), new(float.NaN, 0f, 0f, 1f)];
        Vector3[] places = [Vector3.Zero, new(-0f, -0f, -0f), new(3f, -2f, 0.25f), new(-1e38f, 1e38f, 1e38f), new(float.NegativeInfinity, 0f, 0f)];
        parent.LocalScale = new Vector3(1f, 2f, -1f);
        parent.LocalRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        parent.LocalPosition = new Vector3(-0f, 5f, 1f);
        foreach (var scale in scales)
            foreach (var turn in turns)
                foreach (var place in places)
                    foreach (var placement in new[] { parent, child })
                    {
                        placement.LocalScale = scale;
                        // The setter normalises; what is kept is what the product is made of.
                        placement.LocalRotation = turn;
                        placement.LocalPosition = place;
                        // `System.Numerics` multiplies row vectors, so the leftmost matrix acts
                        // first: scale, then turn, then move, and for a child the matrix of the
                        // parent last.
                        var local = Matrix4x4.CreateScale(placement.LocalScale) * Matrix4x4.CreateFromQuaternion(placement.LocalRotation) * Matrix4x4.CreateTranslation(placement.LocalPosition);
                        var expected = placement == child ? local * parent.LocalToWorld : local;
                        var actual = placement.LocalToWorld;
                        // Compares raw bits because `==` treats 0 and -0 as equal and NaN as
                        // unequal to itself, which would hide one kind of difference and report
                        // another that is none.
                        for (int row = 0; row < 4; row++)
                            for (int column = 0; column < 4; column++)
                                Assert.True(BitConverter.SingleToInt32Bits(expected[row, column]) == BitConverter.SingleToInt32Bits(actual[row, column]),
                                    $"{placement.Object.Name} scaled {scale}, turned {turn}, at {place}: M{row + 1}{column + 1} is {actual[row, column]}, the product gives {expected[row, column]}");
                        placement.LocalScale = Vector3.One;
                        placement.LocalRotation = Quaternion.Identity;
                        placement.LocalPosition = Vector3.Zero;
                    }
    }
}
