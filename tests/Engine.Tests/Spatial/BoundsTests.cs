/*
 * Checks an axis-aligned box kept as a centre and extents, where extents are half the size along
 * each axis. The tests cover its corners, growing it to take in points, the point test, the
 * zero-size test and moving it through a matrix. Encapsulate changes the box in place, so tests
 * that grow one keep it in a local variable.
 */
using System.Numerics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Spatial;

public class BoundsTests
{
    [Fact]
    public void Corners_and_size_follow_from_centre_and_extents()
    {
        var box = new Bounds(new Vector3(1, 2, 3), new Vector3(0.5f, 1, 2));
        // Min is centre minus extents and Max centre plus extents: 1 - 0.5 = 0.5 and 1 + 0.5 = 1.5
        // along X.
        Assert.Equal(new Vector3(0.5f, 1, 1), box.Min);
        Assert.Equal(new Vector3(1.5f, 3, 5), box.Max);
        Assert.Equal(new Vector3(1, 2, 4), box.Size);
        Assert.Equal(box, Bounds.FromMinMax(box.Min, box.Max));
    }

    [Fact]
    public void Encapsulate_moves_only_the_corners_that_must_move()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);
        // X passes the upper face and Z the lower one, so one coordinate of each corner moves and
        // Y stays. The centre shifts to (1, 0, -0.5).
        box.Encapsulate(new Vector3(3, 0, -2));
        Assert.Equal(new Vector3(-1, -1, -2), box.Min);
        Assert.Equal(new Vector3(3, 1, 1), box.Max);

        // A point already inside must leave both corners as they are.
        box.Encapsulate(new Vector3(0.5f, 0.5f, 0.5f));
        Assert.Equal(new Vector3(-1, -1, -2), box.Min);
        Assert.Equal(new Vector3(3, 1, 1), box.Max);
    }

    /// <summary>
    /// A zero-size box still counts as a point. Code that gathers bounds must therefore start from
    /// one of its own points, since a box started elsewhere keeps that place inside it.
    /// </summary>
    [Fact]
    public void Encapsulating_from_a_zero_box_grows_it_from_its_centre()
    {
        var box = new Bounds(new Vector3(5, 5, 5), Vector3.Zero);
        box.Encapsulate(Vector3.Zero);
        Assert.Equal(Vector3.Zero, box.Min);
        Assert.Equal(new Vector3(5, 5, 5), box.Max);
    }

    // The box spans (-1, -1, -1) to (1, 1, 1); its faces count as inside.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(-1f, -1f, -1f, true)]
    [InlineData(1.0001f, 0f, 0f, false)]
    [InlineData(0f, -1.0001f, 0f, false)]
    [InlineData(0f, 0f, float.NaN, false)]
    public void Contains_counts_points_on_the_faces(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, new Bounds(Vector3.Zero, Vector3.One).Contains(new Vector3(x, y, z)));

    // Zero size: the squared length of the size below 1e-10, that is a size shorter than 1e-5.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4e-6f, true)]
    [InlineData(6e-6f, false)]
    [InlineData(1f, false)]
    public void Zero_size_allows_the_vector_tolerance(float halfSizeX, bool zero) =>
        Assert.Equal(zero, new Bounds(new Vector3(7, 7, 7), new Vector3(halfSizeX, 0, 0)).IsZeroSize);

    /// <summary>
    /// A default value never passes through the constructor and its check of the extents, yet it
    /// must be usable.
    /// </summary>
    [Fact]
    public void Default_box_is_the_zero_box_at_the_origin()
    {
        Bounds box = default;
        Assert.True(box.IsZeroSize);
        Assert.Equal(Vector3.Zero, box.Center);
    }

    /// <summary>
    /// NaN is a separate case because a plain "less than zero" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void Negative_or_NaN_extents_are_refused(float extent) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Bounds(Vector3.Zero, new Vector3(1, extent, 1)));

    [Fact]
    public void A_transformed_box_holds_exactly_its_eight_transformed_corners()
    {
        var box = new Bounds(new Vector3(1, -2, 0.5f), new Vector3(0.5f, 1, 2));
        // System.Numerics applies the product from left to right: scale, then rotation, then
        // translation.
        var matrix = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(4, 5, -6);

        // Starting from the transformed centre adds nothing to the result, because the centre lies
        // between the transformed corners.
        var expected = new Bounds(Vector3.Transform(box.Center, matrix), Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side along X, Y and Z; i = 5 gives +X, -Y, +Z.
            var corner = box.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * box.Extents;
            expected.Encapsulate(Vector3.Transform(corner, matrix));
        }
        var actual = box.Transformed(matrix);

        // The two ways round differently in float, so the corners are compared by distance.
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-4f, $"min {actual.Min}, expected {expected.Min}");
        Assert.True(Vector3.Distance(expected.Max, actual.Max) < 1e-4f, $"max {actual.Max}, expected {expected.Max}");
    }
}
