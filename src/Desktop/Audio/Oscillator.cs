namespace Pathfire.Desktop.Audio;

/// <summary>
/// One oscillator whose frequency may change every sample without a jump in phase. The saw and square waves are
/// band-limited with polynomial steps at their edges, so high notes do not fold back as inharmonic whistles.
/// </summary>
struct Oscillator
{
    const float Tau = MathF.PI * 2f;
    float phase;

    /// <summary>Starts at <paramref name="phase"/> (0 to 1 of a cycle), so that notes stacked on one pitch need not line up.</summary>
    public Oscillator(float phase) => this.phase = phase - MathF.Floor(phase);

    public float Sine(float hertz)
    {
        float value = MathF.Sin(Tau * phase);
        Advance(hertz);
        return value;
    }

    public float Saw(float hertz)
    {
        float step = hertz / Mix.SampleRate;
        float value = 2f * phase - 1f - PolyStep(phase, step);
        Advance(hertz);
        return value;
    }

    public float Square(float hertz)
    {
        float step = hertz / Mix.SampleRate;
        float half = phase + 0.5f;
        if (half >= 1f) half -= 1f;
        float value = (phase < 0.5f ? 1f : -1f) + PolyStep(phase, step) - PolyStep(half, step);
        Advance(hertz);
        return value;
    }

    void Advance(float hertz)
    {
        phase += hertz / Mix.SampleRate;
        phase -= MathF.Floor(phase);
    }

    // The residual of a band-limited step, spread over the sample on each side of the wrap at phase 0.
    static float PolyStep(float phase, float step)
    {
        if (phase < step)
        {
            float t = phase / step;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - step)
        {
            float t = (phase - 1f) / step;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
