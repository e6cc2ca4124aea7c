/*
 * Compares PlacedMesh.DeterminantOf with Matrix4x4.GetDeterminant and demands the same bits, not
 * merely a close value. DeterminantOf also takes the squared length of the longest axis, which the
 * tests get from LongestAxisSquared on the same matrix. One theory runs named matrices that fail
 * with a readable label; the other test runs 200,000 random ones mixed with extreme entries.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class PlacedMeshTests
{
    /// <summary>
    /// Scale applies first, then the turn, then the move. The fixed roll of 0.3 keeps the axes
    /// tilted even when yaw and pitch are 0.
    /// </summary>
    static Matrix4x4 Placed(Vector3 scale, float yaw, float pitch, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0.3f) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The matrix is a struct passed by value, so the caller's copy, Matrix4x4.Identity included,
    /// stays as it was. Rows and columns count from 0.
    /// </summary>
    static Matrix4x4 With(Matrix4x4 m, params (int Row, int Column, float Value)[] entries)
    {
        foreach (var (row, column, value) in entries) m[row, column] = value;
        return m;
    }

    /// <summary>
    /// An ordinary placement has 0, 0, 0, 1 as its last column; several rows break that or vary the
    /// sign of its zeros. Axes of 1e18 overflow by themselves, as 1e54 is beyond a float. Axes of
    /// 1e10 multiply to 1e30, which fits, but together with a position of 1e20 a product reaches
    /// 1e40 and does not. Axes of 1e-20 underflow to zero.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Matrices => new()
    {
        { "identity", Matrix4x4.Identity },
        { "turned, scaled and moved", Placed(new Vector3(0.4f, 1.7f, 0.9f), 1.1f, -0.4f, new Vector3(-31f, 2.5f, 87f)) },
        { "mirrored on one axis", Placed(new Vector3(-1f, 1f, 1f), 0.7f, 0.2f, new Vector3(5f, 0f, -3f)) },
        { "mirrored on all axes", Placed(new Vector3(-2f, -0.5f, -3f), 2.9f, 1.2f, new Vector3(0f, -9f, 4f)) },
        { "flat", Placed(new Vector3(1f, 0f, 2f), 0.5f, 0f, new Vector3(1f, 2f, 3f)) },
        { "flat, mirrored", Placed(new Vector3(-1f, -0f, 2f), 0f, 0f, new Vector3(-1f, -2f, -3f)) },
        { "all zero", With(Matrix4x4.Identity, (0, 0, 0f), (1, 1, -0f), (2, 2, 0f)) },
        { "signed zeros in the last column", With(Placed(Vector3.One, 0.2f, 0.1f, new Vector3(-4f, 0f, -0f)), (0, 3, -0f), (2, 3, -0f)) },
        { "huge axes", Placed(new Vector3(1e18f, 1e18f, 1e18f), 0.4f, 0.2f, new Vector3(1f, 1f, 1f)) },
        { "large axes and far: only the full one overflows", Placed(new Vector3(1e10f, 1e10f, 1e10f), 0.4f, 0.2f, new Vector3(1e20f, -1e20f, 1e20f)) },
        { "tiny axes", Placed(new Vector3(1e-20f, 1e-20f, 1e-20f), 0.4f, 0.2f, new Vector3(100f, 0f, 0f)) },
        { "infinite position", With(Matrix4x4.Identity, (3, 0, float.PositiveInfinity)) },
        { "infinite axis", With(Placed(Vector3.One, 0.3f, 0f, Vector3.Zero), (1, 1, float.NegativeInfinity)) },
        { "not a number", With(Matrix4x4.Identity, (2, 1, float.NaN)) },
        { "projective last column", With(Placed(Vector3.One, 0.3f, 0f, new Vector3(1f, 2f, 3f)), (0, 3, 0.5f), (3, 3, 2f)) },
    };

    [Theory]
    [MemberData(nameof(Matrices))]
    public void The_determinant_is_the_full_ones_to_the_bit(string name, Matrix4x4 m)
    {
        float expected = m.GetDeterminant();
        float actual = PlacedMesh.DeterminantOf(m, PlacedMesh.LongestAxisSquared(m));
        // Bits are compared because == would call 0 and -0 equal and NaN unequal to itself.
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{name}: expected {expected}, got {actual}");
    }

    [Fact]
    public void The_determinant_is_the_full_ones_to_the_bit_over_random_placements_with_awkward_entries()
    {
        float[] awkward = [0f, -0f, 1f, -1f, 1e20f, -1e20f, 1e-30f, -1e-42f, 3e38f, float.PositiveInfinity, float.NaN, -7e12f];
        var random = new Random(13);
        // One entry in four is awkward; the rest lie between -2 and 2.
        float Entry() => random.Next(4) == 0 ? awkward[random.Next(awkward.Length)] : (float)(random.NextDouble() * 4 - 2);
        // Fills the last column: seven times in eight a zero of either sign, otherwise a free
        // entry.
        float Zero() => random.Next(8) == 0 ? Entry() : random.Next(2) == 0 ? 0f : -0f;
        for (int i = 0; i < 200_000; i++)
        {
            // The fourth value of each row belongs to the last column. With its last entry 1 seven
            // times in eight, at least (7/8)^4, or about 59%, of the matrices have an ordinary
            // last column, so both kinds are well covered.
            var m = new Matrix4x4(Entry(), Entry(), Entry(), Zero(), Entry(), Entry(), Entry(), Zero(), Entry(), Entry(), Entry(), Zero(),
                Entry(), Entry(), Entry(), random.Next(8) == 0 ? Entry() : 1f);
            float expected = m.GetDeterminant();
            float actual = PlacedMesh.DeterminantOf(m, PlacedMesh.LongestAxisSquared(m));
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{m}: expected {expected}, got {actual}");
        }
    }
}
