using System.Numerics;
using Pathfire.Engine.Animation;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Tests.Animation;

public class FixedSlerpTests
{
    // Euler angles of the two keys: a walk's swing, the shortest way round (dot below 0), the same key twice (the
    // linear branch), a half turn, and keys a hair apart.
    public static TheoryData<Vector3, Vector3> Keys => new()
    {
        { new(-28, 0, 0), new(28, 0, 0) },
        { new(8, -7, 0), new(8, 7, 0) },
        { new(0, 10, 0), new(0, 350, 0) },
        { new(0, -170, 0), new(0, 170, 0) },
        { new(26, 0, -6), new(26, 0, -6) },
        { new(0, 0, 0), new(0, 180, 0) },
        { new(10, 20, 30), new(10, 20, 30.001f) },
    };

    [Theory, MemberData(nameof(Keys))]
    public void Gives_the_same_bits_as_the_library_slerp_at_every_fraction(Vector3 fromDegrees, Vector3 toDegrees)
    {
        var (from, to) = (Rotations.Euler(fromDegrees), Rotations.Euler(toDegrees));
        var slerp = new FixedSlerp(from, to);
        for (int i = 0; i <= 1000; i++)
        {
            float amount = i / 1000f;
            foreach (float u in new[] { amount, amount * amount * (3f - 2f * amount), 1f - (1f - amount) * (1f - amount) })
                Assert.Equal(Bits(Quaternion.Slerp(from, to, u)), Bits(slerp.At(u)));
        }
    }

    static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
