/*
 * Checks the rendered wave of each sound cue by measurement instead of by ear. The Lengths table
 * feeds the theory one cue at a time, and a separate fact keeps that table in step with the enum.
 * The theory takes its waves from the shared bank in Sounds and measures them with Listening,
 * while the repeatability test calls the synthesiser directly.
 */
using Pathfire.Desktop.Audio;
using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Tests.Audio;

public sealed class CueTests
{
    /// <summary>Each cue's length in seconds, from and to inclusive.</summary>
    public static readonly TheoryData<SoundCue, float, float> Lengths = new()
    {
        { SoundCue.Shot, 0.3f, 0.6f },
        { SoundCue.EnemyShot, 0.15f, 0.4f },
        { SoundCue.Hit, 0.1f, 0.3f },
        { SoundCue.Hurt, 0.2f, 0.5f },
        { SoundCue.Explosion, 1.5f, 2.5f },
        { SoundCue.RouteStart, 0.05f, 0.2f },
        { SoundCue.RouteWiped, 0.3f, 0.6f },
        { SoundCue.RouteAccepted, 0.4f, 1f },
        { SoundCue.Win, 1.2f, 2.5f },
        { SoundCue.Lose, 1.2f, 2.5f },
        { SoundCue.Click, 0.03f, 0.1f },
    };

    [Fact]
    public void Every_cue_has_a_length_to_check()
    {
        // Both sides are sorted, so row order is free, but a cue with no row or with two rows
        // fails here.
        Assert.Equal(Enum.GetValues<SoundCue>().Order(), Lengths.Select(row => (SoundCue)row[0]).Order());
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_cue_sounds_clean_for_as_long_as_it_should(SoundCue cue, float shortest, float longest)
    {
        var wave = Sounds.Cues.Wave(cue);
        float seconds = wave.Length / (float)Mix.SampleRate;
        float peak = Mix.Decibels(Listening.Peak(wave));
        double offset = Listening.Mean(wave);
        double highs = Listening.EnergyAboveDecibels(wave, 16000f);
        double end = Listening.RmsDecibels(wave.AsSpan(wave.Length - Mix.Samples(0.02f)));
        // Built before the first assertion so that whichever check fails reports all the
        // measurements together.
        string figures = $"{seconds:0.000} s, peak {peak:0.0} dBFS, offset {offset:0.00000}, highs {highs:0.0} dB, end {end:0.0} dBFS, first sample {wave[0]:0.0000}";

        Assert.True(seconds >= shortest && seconds <= longest, "length: " + figures);
        // Loud enough to hear, and under the ceiling even before the limiter.
        Assert.True(peak >= -20f && peak <= Mix.Decibels(Mix.Ceiling), "peak: " + figures);
        Assert.True(Math.Abs(offset) < 5e-4, "offset: " + figures);
        Assert.True(highs < -45, "energy above 16 kHz: " + figures);
        // Begins and ends in silence: no click at either edge, nothing cut off.
        Assert.True(MathF.Abs(wave[0]) < 0.01f, "start: " + figures);
        Assert.True(end < -60, "the last 20 ms: " + figures);
    }

    [Fact]
    public void Every_cue_is_made_the_same_each_time()
    {
        // Makes each wave twice instead of reading Sounds.Cues, whose bank is made once and would
        // only be compared with itself.
        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.Equal(CueSynth.Make(cue), CueSynth.Make(cue));
    }
}
