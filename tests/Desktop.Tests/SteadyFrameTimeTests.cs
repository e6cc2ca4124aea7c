namespace Pathfire.Desktop.Tests;

public class SteadyFrameTimeTests
{
    const double Sixtieth = 1.0 / 60.0;

    /// <summary>Measured frame times at a cap of 60, and what the game is given; 5 % of a sixtieth is 0.833 ms, both ends inclusive.</summary>
    public static TheoryData<double[], double[]> Frames => new()
    {
        { [0.0166, 0.0168, 0.01665], [Sixtieth, Sixtieth, Sixtieth] },
        // 0.2 ms over, then 0.2 ms under: the carry keeps the sum.
        { [0.016867, 0.016467], [Sixtieth, Sixtieth] },
        // A long frame is what it was with what was carried, in whole microseconds.
        { [0.0168, 0.0333333], [Sixtieth, 0.033467] },
        { [0.05, 0.0166667], [0.05, Sixtieth] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frames_near_the_cap_last_exactly_its_interval_and_the_difference_is_carried(double[] measured, double[] expected)
    {
        var steady = new SteadyFrameTime();
        var given = measured.Select(m => steady.Next(m, 60)).ToArray();
        Assert.Equal(expected, given, (a, b) => System.Math.Abs(a - b) < 1e-9);
        Assert.Equal(measured.Sum(), given.Sum(), 1e-3);
    }

    [Fact]
    public void Without_a_cap_every_frame_lasts_what_was_measured_in_whole_microseconds()
    {
        var steady = new SteadyFrameTime();
        Assert.Equal(0.016667, steady.Next(0.0166666, 0));
        Assert.Equal(0.02, steady.Next(0.0200001, -1));
    }
}
