using Pathfire.Engine.Services;
using static Pathfire.Desktop.Audio.Curves;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Makes the wave of each sound cue in code, mono at <see cref="Mix.SampleRate"/>, its loudest sample at full scale
/// (the mix sets each cue's level). Every wave is band-limited (band-limited oscillators, filtered noise), starts and
/// ends in silence and has no offset. The same cue always gives the same samples: the noise comes from fixed seeds.
/// </summary>
static class CueSynth
{
    public static float[] Make(SoundCue cue) => cue switch
    {
        SoundCue.Shot => Finish(Shot()),
        SoundCue.EnemyShot => Finish(EnemyShot()),
        SoundCue.Hit => Finish(Hit()),
        SoundCue.Hurt => Finish(Hurt(), 0.08f),
        SoundCue.Explosion => Finish(Explosion(), 0.5f),
        SoundCue.RouteStart => Finish(RouteStart()),
        SoundCue.RouteWiped => Finish(RouteWiped()),
        SoundCue.RouteAccepted => Finish(RouteAccepted(), 0.2f),
        SoundCue.Win => Finish(Win(), 0.5f),
        SoundCue.Lose => Finish(Lose(), 0.5f),
        SoundCue.Click => Finish(Click()),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "not a defined sound cue"),
    };

    // A snap and a crack of noise over a driven, falling thump, then a short darkening room tail: the hero's gun.
    static float[] Shot()
    {
        var wave = new float[Mix.Samples(0.6f)];
        var noise = new Noise(0x5107);
        var tailNoise = new Noise(0x7A11);
        Filter snapBand = default, snapLow1 = default, snapLow2 = default, crackLow1 = default, crackLow2 = default, crackHigh = default, tailLow1 = default, tailLow2 = default;
        var thump = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float n = noise.Next();
            float snap = snapLow2.LowPass(snapLow1.LowPass(snapBand.BandPass(n, 2600f, 0.9f), 6000f), 6000f) * Decay(t, 0.004f);
            float crack = crackHigh.HighPass(crackLow2.LowPass(crackLow1.LowPass(n, 7000f), 7000f), 350f) * Decay(t, 0.022f);
            float body = MathF.Tanh(3f * thump.Sine(Glide(170f, 48f, t / 0.14f))) * Decay(t, 0.09f);
            float tailCut = Glide(2400f, 300f, t / 0.4f);
            float tail = tailLow2.LowPass(tailLow1.LowPass(tailNoise.Next(), tailCut), tailCut) * Attack(t, 0.012f) * Decay(t, 0.13f);
            wave[i] = MathF.Tanh(1.3f * (1.2f * snap + 0.8f * crack + body + 1.1f * tail)) * Attack(t, 0.0005f);
        }
        return wave;
    }

    // A falling "pew" of a filtered square over its own lower octave: the enemies' fire, clearly not the hero's gun.
    static float[] EnemyShot()
    {
        var wave = new float[Mix.Samples(0.35f)];
        var noise = new Noise(0xE5E7);
        Filter low1 = default, low2 = default, burst = default, burstLow1 = default, burstLow2 = default;
        var zap = new Oscillator();
        var sub = new Oscillator(0.25f);
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float pitch = Glide(1500f, 340f, t / 0.14f);
            float tone = low2.LowPass(low1.LowPass(zap.Square(pitch), 4200f), 4200f);
            float pop = burstLow2.LowPass(burstLow1.LowPass(burst.BandPass(noise.Next(), 3000f, 1.2f), 6000f), 6000f) * Decay(t, 0.008f);
            wave[i] = (0.6f * tone + 0.45f * sub.Sine(pitch * 0.5f) + 0.8f * pop) * Attack(t, 0.002f) * Decay(t, 0.06f);
        }
        return wave;
    }

    // A dry thwack: a slap of band-passed noise over a short knock, when a bullet strikes something.
    static float[] Hit()
    {
        var wave = new float[Mix.Samples(0.3f)];
        var noise = new Noise(0x417);
        Filter slapBand = default, slapLow = default;
        var knock = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float slap = slapLow.LowPass(slapBand.BandPass(noise.Next(), 1800f, 1f), 6000f) * Decay(t, 0.012f);
            float tone = knock.Sine(Glide(260f, 90f, t / 0.08f)) * Decay(t, 0.045f);
            wave[i] = MathF.Tanh(1.5f * (tone + 1.6f * slap)) * Attack(t, 0.0008f);
        }
        return wave;
    }

    // A heavy, gritty thud with a muffled grunt of noise: the hero is hit.
    static float[] Hurt()
    {
        var wave = new float[Mix.Samples(0.5f)];
        var noise = new Noise(0x4E27);
        Filter gruntLow = default, gritLow1 = default, gritLow2 = default;
        var thud = new Oscillator();
        var grit = new Oscillator(0.3f);
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float body = thud.Sine(Glide(130f, 62f, t / 0.15f)) * Decay(t, 0.11f);
            float grunt = gruntLow.LowPass(noise.Next(), 900f) * Decay(t, 0.05f);
            float rasp = gritLow2.LowPass(gritLow1.LowPass(grit.Saw(Glide(95f, 70f, t / 0.3f)), 700f), 700f) * Decay(t, 0.14f);
            wave[i] = MathF.Tanh(1.8f * (body + 1.4f * grunt + 0.7f * rasp)) * Attack(t, 0.002f);
        }
        return wave;
    }

    // A deep driven thump, a roar of noise that darkens as it fades, a rumble below it and crackles in the tail.
    static float[] Explosion()
    {
        var wave = new float[Mix.Samples(2.4f)];
        var noise = new Noise(0xB00B);
        var crackles = new Noise(0xC4AC);
        Filter roarLow1 = default, roarLow2 = default, rumbleLow = default, crackleBand = default, crackleLow = default;
        var thump = new Oscillator();
        float crackle = 0f;
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float n = noise.Next();
            float body = MathF.Tanh(3f * thump.Sine(Glide(110f, 28f, t / 0.5f))) * Decay(t, 0.35f);
            float roarCut = Glide(7000f, 160f, t / 1.6f);
            float roar = roarLow2.LowPass(roarLow1.LowPass(n, roarCut), roarCut) * Decay(t, 0.45f);
            float rumble = rumbleLow.LowPass(n, 110f) * Decay(t, 0.8f);
            // Sparse pops, fewer as the blast dies down.
            float chance = crackles.Next();
            if (chance > 0.9985f - 0.001f * Decay(t, 0.6f)) crackle = crackles.Next();
            else crackle *= 0.9f;
            float pops = crackleLow.LowPass(crackleBand.BandPass(crackle, 2200f, 2f), 5000f) * Attack(t, 0.08f) * Decay(t, 0.5f);
            wave[i] = (body + 1.3f * roar + 4f * rumble + 1.5f * pops) * Attack(t, 0.003f);
        }
        return wave;
    }

    // A soft rising pop when a stroke takes hold on the start marker.
    static float[] RouteStart()
    {
        var wave = new float[Mix.Samples(0.2f)];
        var pop = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            wave[i] = pop.Sine(Glide(520f, 880f, t / 0.05f)) * Attack(t, 0.003f) * Decay(t, 0.03f);
        }
        return wave;
    }

    // An erasing swish falling in pitch over a low buzz: the route was wiped.
    static float[] RouteWiped()
    {
        var wave = new float[Mix.Samples(0.6f)];
        var noise = new Noise(0x3135);
        Filter swish = default, swishLow1 = default, swishLow2 = default, buzzLow1 = default, buzzLow2 = default;
        var buzz = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            float erase = swishLow2.LowPass(swishLow1.LowPass(swish.BandPass(noise.Next(), Glide(3200f, 380f, t / 0.3f), 2f), 5000f), 5000f) * Attack(t, 0.015f) * Decay(t, 0.09f);
            float low = buzzLow2.LowPass(buzzLow1.LowPass(buzz.Saw(Glide(220f, 110f, t / 0.3f)), 1200f), 1200f) * Attack(t, 0.005f) * Decay(t, 0.1f);
            wave[i] = 1.6f * erase + 0.7f * low;
        }
        return wave;
    }

    // Two bell notes a fifth apart: the route is taken and the run begins.
    static float[] RouteAccepted()
    {
        var wave = new float[Mix.Samples(0.9f)];
        Bell(wave, 0f, 659.25f, 0.22f, 1f);
        Bell(wave, 0.085f, 987.77f, 0.3f, 0.9f);
        return wave;
    }

    // A quick major arpeggio up to a ringing top note over a soft chord.
    static float[] Win()
    {
        var wave = new float[Mix.Samples(2.2f)];
        float[] arpeggio = [523.25f, 659.25f, 783.99f];
        for (int n = 0; n < arpeggio.Length; n++) Bell(wave, n * 0.1f, arpeggio[n], 0.18f, 0.8f);
        Bell(wave, 0.3f, 1046.5f, 0.55f, 1f);
        Pad(wave, 0.3f, [261.63f, 329.63f, 392f], 0.06f, 0.5f, 2400f, 0.5f);
        return wave;
    }

    // Three sinking notes of a minor chord, the last one sagging, over a low drone.
    static float[] Lose()
    {
        var wave = new float[Mix.Samples(2.2f)];
        float[] notes = [392f, 311.13f, 261.63f];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Mix.Samples(n * 0.26f);
            bool last = n == notes.Length - 1;
            var tone = new Oscillator();
            var detuned = new Oscillator(0.4f);
            Filter low1 = default, low2 = default;
            for (int i = start; i < wave.Length; i++)
            {
                float t = Time(i - start);
                float sag = last ? Glide(1f, 0.944f, (t - 0.2f) / 0.6f) : 1f;
                float pitch = notes[n] * sag * (1f + 0.006f * MathF.Sin(MathF.Tau * 5f * t));
                float saws = tone.Saw(pitch) + detuned.Saw(pitch * 1.004f);
                float cut = Glide(1800f, 500f, t / (last ? 1.2f : 0.3f));
                float envelope = Attack(t, 0.012f) * Decay(t, last ? 0.45f : 0.12f);
                wave[i] += 0.4f * envelope * low2.LowPass(low1.LowPass(saws, cut), cut);
            }
        }
        var drone = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            wave[i] += 0.35f * drone.Sine(130.81f) * Attack(t, 0.3f) * Decay(t, 0.6f);
        }
        return wave;
    }

    // A short, dry tick for buttons.
    static float[] Click()
    {
        var wave = new float[Mix.Samples(0.1f)];
        var noise = new Noise(0xC11C);
        Filter tick = default, tickLow1 = default, tickLow2 = default;
        var tone = new Oscillator();
        for (int i = 0; i < wave.Length; i++)
        {
            float t = Time(i);
            wave[i] = 1.5f * tickLow2.LowPass(tickLow1.LowPass(tick.BandPass(noise.Next(), 3500f, 1.5f), 7000f), 7000f) * Decay(t, 0.003f) + 0.5f * tone.Sine(1400f) * Attack(t, 0.0005f) * Decay(t, 0.012f);
        }
        return wave;
    }

    /// <summary>Adds a struck bell: a tone with a quicker octave and a faint twelfth, dying away over <paramref name="ring"/> seconds.</summary>
    static void Bell(float[] wave, float at, float hertz, float ring, float level)
    {
        int start = Mix.Samples(at);
        Oscillator fundamental = default, octave = new(0.1f), twelfth = new(0.2f);
        for (int i = start; i < wave.Length; i++)
        {
            float t = Time(i - start);
            float tone = fundamental.Sine(hertz) * Decay(t, ring) + 0.4f * octave.Sine(hertz * 2f) * Decay(t, ring * 0.4f) + 0.12f * twelfth.Sine(hertz * 3f) * Decay(t, ring * 0.2f);
            wave[i] += level * tone * Attack(t, 0.002f);
        }
    }

    /// <summary>Adds a soft chord of detuned, low-passed saws that swells in over <paramref name="attack"/> seconds.</summary>
    static void Pad(float[] wave, float at, float[] chord, float attack, float ring, float cutoff, float level)
    {
        int start = Mix.Samples(at);
        foreach (float hertz in chord)
        {
            Oscillator a = new(hertz / 1000f), b = new(hertz / 700f);
            Filter low1 = default, low2 = default;
            for (int i = start; i < wave.Length; i++)
            {
                float t = Time(i - start);
                float saws = 0.5f * (a.Saw(hertz * 0.997f) + b.Saw(hertz * 1.003f));
                wave[i] += level / chord.Length * low2.LowPass(low1.LowPass(saws, cutoff), cutoff) * Attack(t, attack) * Decay(t, ring);
            }
        }
    }

    /// <summary>
    /// Removes any offset, cuts the wave where what is left stays under <see cref="Silence"/> of its peak, fades in over
    /// half a millisecond and out over <paramref name="fadeOutSeconds"/> (longer for cues whose tails would ring on),
    /// and scales the peak to full scale.
    /// </summary>
    static float[] Finish(float[] wave, float fadeOutSeconds = 0.01f)
    {
        Filter offset = default;
        float peak = 0f;
        for (int i = 0; i < wave.Length; i++)
        {
            wave[i] = offset.HighPass(wave[i], 25f);
            peak = MathF.Max(peak, MathF.Abs(wave[i]));
        }
        int end = wave.Length;
        while (end > 1 && MathF.Abs(wave[end - 1]) < peak * Silence) end--;
        end = Math.Min(wave.Length, end + Mix.Samples(0.005f));
        Array.Resize(ref wave, end);
        int fadeIn = Mix.Samples(0.0005f), fadeOut = Math.Min(end, Mix.Samples(fadeOutSeconds));
        for (int i = 0; i < fadeIn; i++) wave[i] *= Smooth(i / (float)fadeIn);
        for (int i = 0; i < fadeOut; i++) wave[end - 1 - i] *= Smooth(i / (float)fadeOut);
        if (peak > 0f)
            for (int i = 0; i < wave.Length; i++) wave[i] /= peak;
        return wave;
    }

    /// <summary>A sample this far under the peak (−66 dB) counts as silence.</summary>
    const float Silence = 0.0005f;

    /// <summary>An S-shaped rise from 0 to 1.</summary>
    static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    static float Time(int sample) => sample / (float)Mix.SampleRate;
}
