using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Makes the wave of each sound cue in code: 16-bit mono PCM at <see cref="SampleRate"/>, a fraction of a second
/// to about a second long, its loudest sample at most <see cref="PeakLevel"/> of full scale: held tones and harsh
/// buzzes peak lower than short bangs, so that the cues sound about as loud as each other. The same cue always gives the
/// same samples (the noise comes from a fixed seed).
/// </summary>
internal static class CueSynth
{
    public const int SampleRate = 44100;
    public const float PeakLevel = 0.8f;
    const float Tau = MathF.PI * 2f;
    const float EdgeFadeSeconds = 0.003f;

    public static short[] Make(SoundCue cue) => cue switch
    {
        SoundCue.Shot => ToPcm(Shot(), 1f),
        SoundCue.EnemyShot => ToPcm(EnemyShot(), 0.6f),
        SoundCue.Hit => ToPcm(Hit(), 0.85f),
        SoundCue.Explosion => ToPcm(Explosion(), 1f),
        SoundCue.Win => ToPcm(Win(), 0.75f),
        SoundCue.Lose => ToPcm(Lose(), 0.55f),
        SoundCue.Click => ToPcm(Click(), 0.6f),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "not a defined sound cue"),
    };

    // A crack of noise over a short falling thump: the hero's gun.
    static float[] Shot()
    {
        var wave = Samples(0.2f);
        var noise = new Noise(0x5107);
        var thump = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float crack = noise.Next() * MathF.Exp(-t * 45f);
            float body = thump.Sine(Glide(180f, 80f, t / 0.2f)) * MathF.Exp(-t * 22f);
            wave[i] = 0.75f * crack + 0.6f * body;
        }
        return wave;
    }

    // A thin buzzing zap falling in pitch, so the enemies' fire reads apart from the hero's.
    static float[] EnemyShot()
    {
        var wave = Samples(0.16f);
        var noise = new Noise(0xE5E7);
        var zap = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float buzz = MathF.Sign(zap.Sine(Glide(1300f, 280f, t / 0.16f))) * 0.5f;
            wave[i] = (buzz + 0.2f * noise.Next()) * MathF.Exp(-t * 18f);
        }
        return wave;
    }

    // A dull knock: a quick tick of noise, then a low tone dropping fast.
    static float[] Hit()
    {
        var wave = Samples(0.12f);
        var noise = new Noise(0x417);
        var knock = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float tick = noise.Next() * MathF.Exp(-t * 300f);
            float tone = knock.Sine(Glide(330f, 130f, t / 0.12f)) * MathF.Exp(-t * 35f);
            wave[i] = 0.5f * tick + tone;
        }
        return wave;
    }

    // Rumbling noise that darkens as it fades, over a deep thump.
    static float[] Explosion()
    {
        const float length = 1.2f;
        var wave = Samples(length);
        var noise = new Noise(0xB00B);
        var sub = new Oscillator();
        float rumble = 0f;
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            // A one-pole low-pass whose cut-off falls with time.
            float smoothing = 0.02f + 0.3f * MathF.Exp(-t * 4f);
            rumble += smoothing * (noise.Next() - rumble);
            float attack = MathF.Min(1f, t / 0.004f);
            float body = sub.Sine(Glide(75f, 32f, t / length)) * MathF.Exp(-t * 5f);
            // Soft clipping packs the rumble's sparse peaks into a denser roar.
            wave[i] = MathF.Tanh(3f * attack * (2.2f * rumble * MathF.Exp(-t * 3f) + 0.8f * body));
        }
        return wave;
    }

    // Four rising notes of a major chord; the last one rings.
    static float[] Win()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.11f, ring = 0.5f;
        var wave = Samples(step * (notes.Length - 1) + ring);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * step * SampleRate);
            float decay = n == notes.Length - 1 ? 5f : 14f;
            var tone = new Oscillator();
            var overtone = new Oscillator();
            for (int i = start; i < wave.Length; i++)
            {
                float t = Time(i - start);
                float envelope = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * decay);
                wave[i] += envelope * (tone.Sine(notes[n]) + 0.3f * overtone.Sine(notes[n] * 2f));
            }
        }
        return wave;
    }

    // A slow falling tone with a little wobble, fading out.
    static float[] Lose()
    {
        const float length = 0.95f;
        var wave = Samples(length);
        var tone = new Oscillator();
        var third = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float pitch = Glide(440f, 140f, t / length) * (1f + 0.015f * MathF.Sin(Tau * 5.5f * t));
            float envelope = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (length - t) / 0.35f);
            wave[i] = envelope * (tone.Sine(pitch) + 0.2f * third.Sine(pitch * 3f));
        }
        return wave;
    }

    // A short bright blip for buttons.
    static float[] Click()
    {
        var wave = Samples(0.04f);
        var blip = new Oscillator();
        for (int i = 0; i < wave.Length; i++) wave[i] = blip.Sine(1900f) * MathF.Exp(-Time(i) * 140f);
        return wave;
    }

    static float[] Samples(float seconds) => new float[(int)(seconds * SampleRate)];

    static float Time(int sample) => sample / (float)SampleRate;

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="progress"/> 0 to 1, as the ear hears a steady fall.</summary>
    static float Glide(float from, float to, float progress) => from * MathF.Pow(to / from, MathF.Min(progress, 1f));

    /// <summary>The wave scaled so that its peak is <paramref name="level"/> (0 to 1) of <see cref="PeakLevel"/>.</summary>
    static short[] ToPcm(float[] wave, float level)
    {
        float peak = 0f;
        foreach (float s in wave) peak = MathF.Max(peak, MathF.Abs(s));
        float gain = peak > 0f ? PeakLevel * level / peak : 0f;
        int fade = (int)(EdgeFadeSeconds * SampleRate);
        var pcm = new short[wave.Length];
        for (int i = 0; i < wave.Length; i++)
        {
            // The last few milliseconds fade to silence so that no cue ends in a click.
            float edge = MathF.Min(1f, (wave.Length - 1 - i) / (float)fade);
            pcm[i] = (short)MathF.Round(wave[i] * gain * edge * short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A sine whose frequency may change per sample without jumps in phase.</summary>
    struct Oscillator
    {
        float phase;

        public float Sine(float hertz)
        {
            float value = MathF.Sin(phase);
            phase += Tau * hertz / SampleRate;
            if (phase > Tau) phase -= Tau;
            return value;
        }
    }

    /// <summary>White noise in [-1, 1] from a xorshift generator.</summary>
    struct Noise(uint seed)
    {
        uint state = seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
