using Pathfire.Engine.Services;
using static Pathfire.Desktop.Audio.Curves;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Makes the music loops in code, mono at <see cref="Mix.SampleRate"/>, each at its loudness in the mix (well under
/// the effects). A loop is played twice over and the second time kept, so the notes and echoes that ring past its
/// end are heard again at its start and it goes round without a seam.
/// </summary>
static class MusicSynth
{
    /// <summary>Integrated loudness of each loop at full volumes: the play loop sits about 6 LU under the fight.</summary>
    public const double PlayLoudness = -22.5, EndScreenLoudness = -24;

    public static readonly MusicLoop[] Loops = [MusicLoop.Play, MusicLoop.EndScreen];

    public static float[] Make(MusicLoop loop) => loop switch
    {
        MusicLoop.Play => AtLoudness(Twice(PlayLoop, PlayBar * 8), PlayLoudness),
        MusicLoop.EndScreen => AtLoudness(Twice(EndScreenLoop, EndBar * 4), EndScreenLoudness),
        _ => throw new ArgumentOutOfRangeException(nameof(loop), loop, "not a music loop"),
    };

    const float PlayBeat = 0.5f, PlayBar = PlayBeat * 4;
    const float EndBeat = 60f / 84f, EndBar = EndBeat * 4;

    // Eight bars in A minor at 120 beats a minute: drums, a pulsing bass, a pad, and an echoing arpeggio in the second half.
    static void PlayLoop(float[] wave, float at)
    {
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]];
        int[] roots = [45, 41, 48, 43, 45, 41, 38, 40];
        var echo = new float[wave.Length];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float start = at + bar * PlayBar;
            for (int beat = 0; beat < 4; beat++)
            {
                float t = start + beat * PlayBeat;
                if (beat % 2 == 0) Kick(wave, t, 1f);
                else Snare(wave, t, 0.55f, (uint)(bar * 4 + beat + 1));
                for (int half = 0; half < 2; half++) Hat(wave, t + half * PlayBeat / 2, half == 1 ? 0.22f : 0.12f, (uint)(bar * 8 + beat * 2 + half + 1));
                for (int half = 0; half < 2; half++)
                {
                    int note = roots[bar] + (beat == 3 && half == 1 ? 12 : 0);
                    Bass(wave, t + half * PlayBeat / 2, PlayBeat * 0.42f, Hertz(note), 0.5f);
                }
            }
            if (bar % 2 == 1) Kick(wave, start + 3.5f * PlayBeat, 0.7f);
            foreach (int note in chords[bar]) PadNote(wave, start, PlayBar, Hertz(note), 1100f, 0.11f);
            if (bar >= 4)
            {
                for (int step = 0; step < 16; step++)
                {
                    int note = chords[bar][step % 3] + 12 * (1 + step / 3 % 2);
                    Pluck(echo, start + step * PlayBeat / 4, Hertz(note), 0.08f, 2600f, 0.16f);
                }
            }
        }
        Echo(echo, PlayBeat * 0.75f, 0.35f);
        for (int i = 0; i < wave.Length; i++) wave[i] += echo[i];
    }

    // Four slow bars in C major: a soft pad, a bell arpeggio and a deep note on each bar.
    static void EndScreenLoop(float[] wave, float at)
    {
        int[][] chords = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [48, 52, 55, 59]];
        var bells = new float[wave.Length];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float start = at + bar * EndBar;
            foreach (int note in chords[bar]) PadNote(wave, start, EndBar, Hertz(note), 800f, 0.1f);
            BassTone(wave, start, EndBar, Hertz(chords[bar][0] - 12), 0.35f);
            int[] order = [0, 1, 2, 3, 2, 1, 3, 2];
            for (int step = 0; step < order.Length; step++)
                BellNote(bells, start + step * EndBeat / 2, Hertz(chords[bar][order[step]] + 12), 0.6f, step == 0 ? 0.2f : 0.13f);
        }
        Echo(bells, EndBeat * 1.5f, 0.3f);
        for (int i = 0; i < wave.Length; i++) wave[i] += bells[i];
    }

    static void Kick(float[] wave, float at, float level)
    {
        var tone = new Oscillator();
        Over(wave, at, 0.35f, (i, t) => wave[i] += level * MathF.Tanh(2f * tone.Sine(Glide(120f, 45f, t / 0.08f))) * Attack(t, 0.001f) * Decay(t, 0.12f));
    }

    static void Snare(float[] wave, float at, float level, uint seed)
    {
        var noise = new Noise(0x5A4E + seed);
        Filter band = default, low = default;
        var body = new Oscillator();
        Over(wave, at, 0.3f, (i, t) => wave[i] += level * (1.5f * low.LowPass(band.BandPass(noise.Next(), 1800f, 0.8f), 7000f) * Decay(t, 0.07f) + 0.5f * body.Sine(190f) * Decay(t, 0.04f)) * Attack(t, 0.001f));
    }

    static void Hat(float[] wave, float at, float level, uint seed)
    {
        var noise = new Noise(0x4A7 + seed * 7919);
        Filter high = default, low1 = default, low2 = default;
        Over(wave, at, 0.08f, (i, t) => wave[i] += level * low2.LowPass(low1.LowPass(high.HighPass(noise.Next(), 6000f), 8500f), 8500f) * Attack(t, 0.0005f) * Decay(t, 0.018f));
    }

    static void Bass(float[] wave, float at, float length, float hertz, float level)
    {
        var saw = new Oscillator();
        var sub = new Oscillator();
        Filter low1 = default, low2 = default;
        Over(wave, at, length + 0.05f, (i, t) =>
        {
            float cut = Glide(1500f, 380f, t / 0.15f);
            float tone = low2.LowPass(low1.LowPass(saw.Saw(hertz), cut), cut) + 0.6f * sub.Sine(hertz);
            wave[i] += level * tone * Attack(t, 0.004f) * Release(t, length, 0.04f);
        });
    }

    static void BassTone(float[] wave, float at, float length, float hertz, float level)
    {
        var tone = new Oscillator();
        Over(wave, at, length + 0.5f, (i, t) => wave[i] += level * tone.Sine(hertz) * Attack(t, 0.05f) * Decay(t, 1.5f) * Release(t, length, 0.4f));
    }

    static void PadNote(float[] wave, float at, float length, float hertz, float cutoff, float level)
    {
        Oscillator a = new(hertz / 997f), b = new(hertz / 613f);
        Filter low1 = default, low2 = default;
        Over(wave, at, length + 0.4f, (i, t) =>
        {
            float saws = 0.5f * (a.Saw(hertz * 0.996f) + b.Saw(hertz * 1.004f));
            wave[i] += level * low2.LowPass(low1.LowPass(saws, cutoff), cutoff) * Attack(t, 0.25f) * Release(t, length, 0.35f);
        });
    }

    static void Pluck(float[] wave, float at, float hertz, float ring, float cutoff, float level)
    {
        var square = new Oscillator();
        Filter low1 = default, low2 = default;
        Over(wave, at, ring * 6f, (i, t) => wave[i] += level * low2.LowPass(low1.LowPass(square.Square(hertz), cutoff), cutoff) * Attack(t, 0.002f) * Decay(t, ring));
    }

    static void BellNote(float[] wave, float at, float hertz, float ring, float level)
    {
        Oscillator fundamental = default, octave = new(0.3f), twelfth = new(0.6f);
        Over(wave, at, ring * 6f, (i, t) =>
            wave[i] += level * (fundamental.Sine(hertz) * Decay(t, ring) + 0.35f * octave.Sine(2f * hertz) * Decay(t, ring * 0.35f) + 0.1f * twelfth.Sine(3f * hertz) * Decay(t, ring * 0.2f)) * Attack(t, 0.003f));
    }

    /// <summary>Feeds each sample back <paramref name="seconds"/> later at <paramref name="feedback"/> of its level, over and over.</summary>
    static void Echo(float[] wave, float seconds, float feedback)
    {
        int delay = Mix.Samples(seconds);
        Filter darken = default;
        for (int i = delay; i < wave.Length; i++) wave[i] += feedback * darken.LowPass(wave[i - delay], 3000f);
    }

    delegate void SampleWriter(int index, float secondsIntoNote);

    /// <summary>Calls <paramref name="write"/> for each sample from <paramref name="at"/> seconds for <paramref name="seconds"/>, inside the wave.</summary>
    static void Over(float[] wave, float at, float seconds, SampleWriter write)
    {
        int start = Mix.Samples(at), end = Math.Min(wave.Length, start + Mix.Samples(seconds));
        for (int i = start; i < end; i++) write(i, (i - start) / (float)Mix.SampleRate);
    }

    /// <summary>The loop written twice, one after the other, without offset, and the second time kept: it already holds what rang on from the first.</summary>
    static float[] Twice(Action<float[], float> write, float seconds)
    {
        int length = Mix.Samples(seconds);
        var both = new float[length * 2];
        write(both, 0f);
        write(both, seconds);
        Filter offset = default;
        for (int i = 0; i < both.Length; i++) both[i] = offset.HighPass(both[i], 25f);
        return both[length..];
    }

    static float[] AtLoudness(float[] wave, double lufs)
    {
        float gain = (float)Math.Pow(10, (lufs - Loudness.Integrated(wave)) / 20);
        for (int i = 0; i < wave.Length; i++) wave[i] *= gain;
        return wave;
    }

    static float Hertz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
