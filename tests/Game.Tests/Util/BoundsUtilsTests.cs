/*
 * Pins down the box arithmetic in Utils: BoundsUnion, which treats a zero-size box as no box, and
 * BoundsInBoundsCheck, which returns how far a small box breaks a containment test against a big
 * one. The containment cases come from one table that covers each test on both sides of the box
 * and at its faces.
 */
using System.Numerics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Game.Tests;

public class BoundsUtilsTests
{
    /// <summary>
    /// Bounds takes a centre and half-sizes, so this box runs from −0.5 to 0.5 on each axis.
    /// </summary>
    static readonly Bounds Unit = new(Vector3.Zero, new Vector3(0.5f));
    static readonly Bounds ZeroAtFive = new(new Vector3(5f), Vector3.Zero);

    static Bounds Box(float minX, float minY, float minZ, float maxX, float maxY, float maxZ) =>
        Bounds.FromMinMax(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));

    [Fact]
    public void Union_ignores_a_zero_size_box_on_either_side()
    {
        Assert.Equal(Unit, Utils.BoundsUnion(ZeroAtFive, Unit));
        Assert.Equal(Unit, Utils.BoundsUnion(Unit, ZeroAtFive));
    }

    [Fact]
    public void Union_of_two_zero_size_boxes_is_the_first()
    {
        // With nothing to unite, the first argument comes back unchanged; the two boxes stand at
        // different places so that the result shows which one it was.
        var zeroAtOrigin = new Bounds(Vector3.Zero, Vector3.Zero);
        Assert.Equal(ZeroAtFive, Utils.BoundsUnion(ZeroAtFive, zeroAtOrigin));
    }

    [Fact]
    public void Union_of_two_boxes_spans_both()
    {
        // Each corner mixes both boxes: min y −3 comes from the second, max y 0.5 from the first.
        var union = Utils.BoundsUnion(Unit, Box(2, -3, 0, 4, 0, 1));
        Assert.Equal(new Vector3(-0.5f, -3f, -0.5f), union.Min);
        Assert.Equal(new Vector3(4f, 0.5f, 1f), union.Max);
    }

    // The big box spans (0, 0, 0) to (10, 10, 10) in every case; a face counts as inside.
    public static TheoryData<BoundsTest, Bounds, Vector3> Containment => new()
    {
        { BoundsTest.onScreen, Box(9, 2, 2, 12, 4, 4), new Vector3(2, 0, 0) },
        { BoundsTest.onScreen, Box(-3, 8, 2, 1, 11, 4), new Vector3(-3, 1, 0) },
        { BoundsTest.onScreen, Box(2, 2, 2, 10, 10, 10), Vector3.Zero },
        { BoundsTest.onScreen, Box(-1, -1, -1, 11, 11, 11), new Vector3(1, 1, 1) },
        { BoundsTest.center, Box(9, 2, 2, 13, 4, 4), new Vector3(1, 0, 0) },
        { BoundsTest.center, Box(-4, -2, 2, -2, 0, 4), new Vector3(-3, -1, 0) },
        { BoundsTest.center, Box(8, 2, 2, 12, 4, 4), Vector3.Zero },
        { BoundsTest.offScreen, Box(9, 2, 2, 12, 4, 4), Vector3.Zero },
        { BoundsTest.offScreen, Box(12, 2, 2, 14, 4, 4), new Vector3(2, 0, 0) },
        { BoundsTest.offScreen, Box(-5, 12, -3, -1, 13, -2), new Vector3(-1, 2, -2) },
        { BoundsTest.offScreen, Box(10, 2, 2, 12, 4, 4), Vector3.Zero },
        { (BoundsTest)7, Box(20, 20, 20, 30, 30, 30), Vector3.Zero },
    };

    /// <summary>
    /// The offset is positive past the max face and negative past the min face. For x 9 to 12
    /// against 0 to 10, onScreen gives 12 − 10 = 2; center gives 1 for x 9 to 13, whose middle is
    /// 11; offScreen gives 0 while the boxes touch and 2 for x 12 to 14. An undefined test value
    /// gives zero even for a box far outside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Containment))]
    public void Containment_check_gives_the_offset_that_breaks_the_test(BoundsTest test, Bounds small, Vector3 expected) =>
        Assert.Equal(expected, Utils.BoundsInBoundsCheck(Box(0, 0, 0, 10, 10, 10), small, test));

    /// <summary>
    /// The small box reaches z = 11, so only onScreen gives 1; its centre at 8.5 and its overlap
    /// would give zero under the other two tests.
    /// </summary>
    [Fact]
    public void Containment_check_defaults_to_both_corners_inside() =>
        Assert.Equal(new Vector3(0, 0, 1), Utils.BoundsInBoundsCheck(Box(0, 0, 0, 10, 10, 10), Box(4, 4, 4, 6, 6, 11)));
}
