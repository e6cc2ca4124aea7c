using Pathfire.Desktop.Audio;
using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Tests.Audio;

public sealed class MusicTests
{
    public static readonly TheoryData<MusicLoop, double> Loops = new()
    {
        { MusicLoop.Play, MusicSynth.PlayLoudness },
        { MusicLoop.EndScreen, MusicSynth.EndScreenLoudness },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_goes_round_without_a_seam_at_its_loudness(MusicLoop loop, double lufs)
    {
        var wave = Sounds.Loops[loop];
        Assert.InRange(wave.Length / (float)Mix.SampleRate, 6f, 30f);
        Assert.Equal(lufs, Loudness.Integrated(wave), 0.1);
        Assert.InRange(Listening.Peak(wave), 0.05f, Mix.Ceiling);
        Assert.InRange(Math.Abs(Listening.Mean(wave)), 0, 5e-4);
        double highs = Listening.EnergyAboveDecibels(wave, 16000f);
        Assert.True(highs < -45, $"energy above 16 kHz: {highs:0.0} dB");
        // Going round, the step from the last sample to the first is no bigger than the steps within the loop.
        float largestStep = 0f;
        for (int i = 1; i < wave.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(wave[i] - wave[i - 1]));
        Assert.InRange(MathF.Abs(wave[0] - wave[^1]), 0f, largestStep);
        // The end of the loop carries on into its start: what rings past the end is heard at the start.
        double start = Listening.RmsDecibels(wave.AsSpan(0, Mix.Samples(0.05f)));
        Assert.True(start > -60, $"the first 50 ms: {start:0.0} dBFS");
    }

    [Fact]
    public void The_loudness_meter_reads_a_reference_tone_and_ignores_silence()
    {
        // A 1 kHz sine at −20 dBFS reads −23 LUFS on a meter of this kind.
        var tone = new float[Mix.SampleRate * 5];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(2f * MathF.PI * 1000f * i / Mix.SampleRate);
        Assert.Equal(-23.0, Loudness.Integrated(tone), 0.1);

        // Silence after it is gated out (all but the few blocks that straddle the edge), and a wave with nothing in it has no loudness.
        Assert.Equal(-23.0, Loudness.Integrated([.. tone, .. new float[tone.Length * 3]]), 0.2);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[tone.Length]));
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(tone.AsSpan(0, 100)));
    }
}
