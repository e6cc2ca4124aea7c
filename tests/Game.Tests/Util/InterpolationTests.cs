/*
 * Checks the Bezier and Lerp overloads in Utils for floats, vectors and rotations, given as
 * separate points, arrays or lists. The shared rule is that u is not clamped, so values outside 0
 * to 1 extrapolate. Vector results with rounding go through AssertNear, and rotations through
 * AssertYaw, which compares directions.
 */
using System.Numerics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Game.Tests;

public class InterpolationTests
{
    static readonly Vector3[] Arch = [new(0, 0, 0), new(1, 2, 0), new(2, 0, 0)];

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 0f)]
    [InlineData(2f, 4f, -8f)] // not clamped: x = 2u, y = 4u(1 − u)
    public void Bezier_of_three_points_follows_the_quadratic_arch(float u, float x, float y)
    {
        var expected = new Vector3(x, y, 0f);
        AssertNear(expected, Utils.Bezier(u, Arch));
        AssertNear(expected, Utils.Bezier(u, new List<Vector3>(Arch)));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    [InlineData(5f)]
    public void Bezier_of_one_point_is_that_point(float u) =>
        Assert.Equal(new Vector3(3, 4, 5), Utils.Bezier(u, [new Vector3(3, 4, 5)]));

    [Fact]
    public void Bezier_index_range_selects_the_control_points()
    {
        List<float> values = [100f, 0f, 2f, 4f, -100f];
        // Both indices are inclusive: 1 to 3 picks 0, 2 and 4, which blend to 2. The 100 and −100
        // at the ends would shift the result if they leaked in.
        Assert.Equal(2f, Utils.Bezier(0.5f, values, 1, 3), 5);
        // Without an end index the range runs to the last value: halfway from 4 to −100 is −48.
        Assert.Equal(-48f, Utils.Bezier(0.5f, values, 3), 5);
        Assert.Equal(1f, Utils.Bezier(0.5f, values, 1, 2), 5);
    }

    [Fact]
    public void Bezier_of_two_dimensional_points_matches_the_three_dimensional_form()
    {
        var flat = Utils.Bezier(0.25f, new Vector2(0, 0), new Vector2(1, 2), new Vector2(2, 0));
        var full = Utils.Bezier(0.25f, Arch);
        Assert.Equal(full.X, flat.X, 5);
        Assert.Equal(full.Y, flat.Y, 5);
    }

    [Fact]
    public void Bezier_of_rotations_blends_spherically_without_clamping()
    {
        var start = Quaternion.Identity;
        var end = Rotations.Euler(0, 90, 0);
        AssertYaw(45f, Utils.Bezier(0.5f, start, end));
        AssertYaw(135f, Utils.Bezier(1.5f, new List<Quaternion> { start, end }));
        // Blended pairwise, 0 and 90 give 45, 90 and 180 give 135, and those two give 90.
        AssertYaw(90f, Utils.Bezier(0.5f, start, Rotations.Euler(0, 90, 0), Rotations.Euler(0, 180, 0)));
    }

    /// <summary>
    /// In order: an end past the last index 2, a start after the end, and a negative start.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    [InlineData(-1, 1)]
    public void Bezier_refuses_an_index_range_outside_the_list(int i0, int i1) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.Bezier(0.5f, new List<float> { 1, 2, 3 }, i0, i1));

    [Fact]
    public void Bezier_refuses_an_empty_list() =>
        Assert.Throws<ArgumentException>(() => Utils.Bezier(0.5f, new List<Vector3>()));

    [Fact]
    public void Lerp_extrapolates_outside_zero_to_one()
    {
        // One full step backwards from the start: x = 0 − 1 and y = 1 + 1.
        Assert.Equal(new Vector3(-1, 2, 0), Utils.Lerp(new Vector3(0, 1, 0), new Vector3(1, 0, 0), -1f));
        Assert.Equal(new Vector2(3, -6), Utils.Lerp(Vector2.Zero, new Vector2(2, -4), 1.5f));
        Assert.Equal(25f, Utils.Lerp(10f, 20f, 1.5f));
    }

    static void AssertYaw(float degrees, Quaternion q)
    {
        // Compares where the rotation sends +z rather than the quaternions, because q and −q are
        // the same rotation with different components. A yaw of 90 sends +z to +x.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        AssertNear(new Vector3(MathF.Sin(degrees * Rotations.DegToRad), 0f, MathF.Cos(degrees * Rotations.DegToRad)), forward);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
