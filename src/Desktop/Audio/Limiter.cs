namespace Pathfire.Desktop.Audio;

/// <summary>
/// Holds the mixed output under <see cref="Mix.Ceiling"/>: it hears each peak a moment before letting it through (a
/// short delay), turns the gain down in time, and brings it back up smoothly; whatever slips past is held at the
/// ceiling. Below the ceiling it changes nothing but the delay.
/// </summary>
sealed class Limiter
{
    const float LookAheadSeconds = 0.0015f;
    const float ReleaseSeconds = 0.12f;

    readonly float[] delay = new float[Mix.Samples(LookAheadSeconds)];
    readonly float release = MathF.Exp(-1f / (ReleaseSeconds * Mix.SampleRate));
    readonly float approach;
    int next;
    float envelope, gain = 1f;

    public Limiter() => approach = 1f - MathF.Exp(-4f / delay.Length);

    /// <summary>How far the gain is turned down right now, in dB (0 when nothing is being held back).</summary>
    public float Reduction => Mix.Decibels(gain);

    public void Process(Span<float> samples)
    {
        float ceiling = Mix.Ceiling;
        for (int i = 0; i < samples.Length; i++)
        {
            float input = samples[i];
            float delayed = delay[next];
            delay[next] = input;
            if (++next == delay.Length) next = 0;

            envelope = MathF.Max(MathF.Abs(input), envelope * release);
            float target = envelope > ceiling ? ceiling / envelope : 1f;
            gain += (target - gain) * approach;
            samples[i] = Math.Clamp(delayed * gain, -ceiling, ceiling);
        }
    }
}
