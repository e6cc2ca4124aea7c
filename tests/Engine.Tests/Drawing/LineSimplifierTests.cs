/*
 * Checks which points LineSimplifier.Simplify keeps for a tolerance, and that it refuses
 * tolerances that are negative or not finite. Each case lists the indices expected to survive,
 * which the test turns back into points and compares with the output in order.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class LineSimplifierTests
{
    static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// In the recursion case, (4, 0) lies exactly on the line from (3, 2) to (5, -2), so index 4 is
    /// the one dropped. The closed loop starts and ends at one point, so the line between its ends
    /// has no length to measure against.
    /// </summary>
    public static TheoryData<string, Vector3[], float, int[]> Cases => new()
    {
        // name, points, tolerance, indices of the points expected to survive
        { "empty", [], 0.5f, [] },
        { "single point", [P(1f, 1f)], 0.5f, [0] },
        { "two points", [P(0f, 0f), P(5f, 5f)], 100f, [0, 1] },
        { "collinear run", [P(0f, 0f), P(1f, 0f), P(2f, 0f), P(3f, 0f)], 0f, [0, 3] },
        { "spike above tolerance", [P(0f, 0f), P(1f, 0f), P(2f, 1f), P(3f, 0f), P(4f, 0f)], 0.5f, [0, 2, 4] },
        { "spike at tolerance is dropped", [P(0f, 0f), P(2f, 0.5f), P(4f, 0f)], 0.5f, [0, 2] },
        { "zero tolerance keeps every bend", [P(0f, 0f), P(1f, 0.01f), P(2f, 0f)], 0f, [0, 1, 2] },
        { "recursion on both sides", [P(0f, 0f), P(1f, 2f), P(2f, 2.1f), P(3f, 2f), P(4f, 0f), P(5f, -2f), P(6f, 0f)], 0.3f, [0, 1, 2, 3, 5, 6] },
        { "closed loop", [P(0f, 0f), P(4f, 0f), P(4f, 4f), P(0f, 4f), P(0f, 0f)], 0.1f, [0, 1, 2, 3, 4] },
        { "height counts", [new(0f, 0f, 0f), new(1f, 1f, 0f), new(2f, 0f, 0f)], 0.5f, [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Simplify_KeepsTheExpectedPoints(string name, Vector3[] points, float tolerance, int[] kept)
    {
        // The list starts with a stale point that isn't among the expected ones, so Simplify must
        // empty it before writing.
        var result = new List<Vector3> { P(99f, 99f) };
        LineSimplifier.Simplify(points, tolerance, result);
        Assert.True(kept.Select(i => points[i]).SequenceEqual(result), $"{name}: got {string.Join(" ", result)}");
    }

    /// <summary>
    /// NaN compares false with everything, so a plain check for less than zero would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTolerance_Throws(float tolerance) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LineSimplifier.Simplify([P(0f, 0f), P(1f, 1f), P(2f, 0f)], tolerance, []));
}
