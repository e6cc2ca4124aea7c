using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Mixes the playing cues and the music loop into one mono stream: each playing of a cue varies a little in pitch and
/// level, at most <see cref="VoiceCount"/> sound at once (and each cue has its own budget), the effects and music have
/// their own volumes under the master volume, and a <see cref="Limiter"/> keeps the sum from clipping. Volume changes
/// glide over a few milliseconds, so they never click. Not thread-safe: one thread renders and changes it.
/// </summary>
sealed class Mixer
{
    public const int VoiceCount = 24;
    const float VolumeGlideSeconds = 0.02f;
    const float StolenFadeSeconds = 0.004f;

    readonly CueBank cues;
    readonly Voice[] voices = new Voice[VoiceCount];
    readonly Limiter limiter = new();
    readonly MusicDeck music = new();
    readonly float glide = 1f - MathF.Exp(-1f / (VolumeGlideSeconds * Mix.SampleRate));
    float[] effectsBus = new float[1024], musicBus = new float[1024];
    Noise variation;
    long startedCount;
    float master = 1f, effects = 1f, musicVolume = 1f;
    float masterTarget = 1f, effectsTarget = 1f, musicTarget = 1f;

    /// <param name="seed">Seeds the variation of pitch and level, so a rendering can be repeated exactly.</param>
    public Mixer(CueBank cues, uint seed = 0x5EED)
    {
        this.cues = cues;
        variation = new Noise(seed);
    }

    /// <summary>Voices sounding now, for tests and the window's benchmark.</summary>
    public int PlayingVoices
    {
        get
        {
            int count = 0;
            foreach (ref readonly var voice in voices.AsSpan()) if (voice.Wave != null) count++;
            return count;
        }
    }

    /// <summary>The volumes to glide to, each 0 to 1 of its full level (after the taper a fader has: half is a quarter of the power).</summary>
    public void SetVolumes(float masterVolume, float effectsVolume, float music)
    {
        masterTarget = Taper(masterVolume);
        effectsTarget = Taper(effectsVolume);
        musicTarget = Taper(music);
    }

    /// <summary>Gives the mixer the samples of a loop; until then choosing that loop plays silence.</summary>
    public void AddLoop(MusicLoop loop, float[] wave) => music.Add(loop, wave);

    /// <summary>Cross-fades to <paramref name="loop"/>; choosing the loop already playing changes nothing.</summary>
    public void SetMusic(MusicLoop loop) => music.Switch(loop);

    public void Start(SoundCue cue)
    {
        var voicing = CueBank.Voicing(cue);
        int slot = -1, sameCue = 0, oldestSame = -1, oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.Wave == null)
            {
                if (slot < 0) slot = i;
                continue;
            }
            if (voice.Started < voices[oldest].Started || voices[oldest].Wave == null) oldest = i;
            if (voice.Cue != cue || voice.Fading) continue;
            sameCue++;
            if (oldestSame < 0 || voice.Started < voices[oldestSame].Started) oldestSame = i;
        }
        if (sameCue >= voicing.MaxVoices) voices[oldestSame].FadeOut();
        if (slot < 0) slot = sameCue >= voicing.MaxVoices ? oldestSame : oldest;

        float pitch = MathF.Pow(2f, variation.Next() * voicing.PitchSpread / 12f);
        float level = Mix.Gain(variation.Next() * voicing.LevelSpread);
        voices[slot] = new Voice(cue, cues.Wave(cue), pitch, level, ++startedCount);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        if (effectsBus.Length < output.Length)
        {
            effectsBus = new float[output.Length];
            musicBus = new float[output.Length];
        }
        var fx = effectsBus.AsSpan(0, output.Length);
        var tune = musicBus.AsSpan(0, output.Length);
        fx.Clear();
        tune.Clear();
        foreach (ref var voice in voices.AsSpan()) voice.AddTo(fx);
        music.AddTo(tune);
        for (int i = 0; i < output.Length; i++)
        {
            master += (masterTarget - master) * glide;
            effects += (effectsTarget - effects) * glide;
            musicVolume += (musicTarget - musicVolume) * glide;
            output[i] = master * (effects * fx[i] + musicVolume * tune[i]);
        }
        limiter.Process(output);
    }

    static float Taper(float volume)
    {
        float v = Math.Clamp(volume, 0f, 1f);
        return v * v;
    }

    /// <summary>One playing of a cue: its wave read at a varied speed, at a varied level.</summary>
    struct Voice(SoundCue cue, float[] wave, float rate, float level, long started)
    {
        public readonly SoundCue Cue = cue;
        public readonly long Started = started;
        public float[]? Wave = wave;
        double position;
        float gain = level, fadeStep;

        public readonly bool Fading => fadeStep > 0f;

        /// <summary>Fades out over a few milliseconds, so a voice that gives way does not click.</summary>
        public void FadeOut() => fadeStep = gain / (StolenFadeSeconds * Mix.SampleRate);

        public void AddTo(Span<float> bus)
        {
            if (Wave == null) return;
            var wave = Wave;
            int last = wave.Length - 1;
            for (int i = 0; i < bus.Length; i++)
            {
                int index = (int)position;
                if (index >= last || gain <= 0f)
                {
                    Wave = null;
                    return;
                }
                float fraction = (float)(position - index);
                bus[i] += gain * (wave[index] + fraction * (wave[index + 1] - wave[index]));
                position += rate;
                gain -= fadeStep;
            }
        }
    }
}
