using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Plays one music loop at a time, round and round, and cross-fades when the loop changes: the old one fades out
/// while the new one waits a moment (long enough, after a level ends, for the sting to be heard) and fades in.
/// </summary>
sealed class MusicDeck
{
    const float FadeOutSeconds = 0.8f;
    const float FadeInSeconds = 1.5f;

    readonly float[]?[] loops = new float[Enum.GetValues<MusicLoop>().Length][];
    Track playing, leaving;
    MusicLoop chosen;

    public void Add(MusicLoop loop, float[] wave)
    {
        loops[(int)loop] = wave;
        // A loop that arrives after it was chosen comes in as though it had just been chosen.
        if (loop == chosen && playing.Wave == null) playing = Track.Enter(wave, 0f);
    }

    public void Switch(MusicLoop loop)
    {
        if (loop == chosen) return;
        chosen = loop;
        leaving = playing;
        leaving.Leave();
        var wave = loops[(int)loop];
        playing = wave == null ? default : Track.Enter(wave, loop == MusicLoop.EndScreen ? 1.2f : 0.4f);
    }

    public void AddTo(Span<float> bus)
    {
        leaving.AddTo(bus);
        playing.AddTo(bus);
    }

    struct Track
    {
        public float[]? Wave;
        int position, wait;
        float gain, step;

        public static Track Enter(float[] wave, float waitSeconds) =>
            new() { Wave = wave, wait = Mix.Samples(waitSeconds), step = 1f / (FadeInSeconds * Mix.SampleRate) };

        public void Leave() => step = -1f / (FadeOutSeconds * Mix.SampleRate);

        public void AddTo(Span<float> bus)
        {
            if (Wave == null) return;
            var wave = Wave;
            for (int i = 0; i < bus.Length; i++)
            {
                if (wait > 0)
                {
                    wait--;
                    continue;
                }
                gain = Math.Clamp(gain + step, 0f, 1f);
                if (gain <= 0f && step < 0f)
                {
                    Wave = null;
                    return;
                }
                bus[i] += gain * wave[position];
                if (++position == wave.Length) position = 0;
            }
        }
    }
}
