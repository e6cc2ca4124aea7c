namespace Pathfire.Desktop.Audio;

/// <summary>
/// A two-pole state-variable filter (trapezoidal, so it stays stable while its cut-off sweeps every sample). Each
/// call filters one sample and returns one response; one filter should be used for one response only.
/// </summary>
struct Filter
{
    // The two integrators' states.
    float s1, s2;

    /// <param name="q">Resonance: 0.707 is flat, higher rings at the cut-off.</param>
    public float LowPass(float input, float cutoff, float q = 0.707f) => Step(input, cutoff, q).Low;

    public float HighPass(float input, float cutoff, float q = 0.707f) => Step(input, cutoff, q).High;

    public float BandPass(float input, float centre, float q = 1f) => Step(input, centre, q).Band;

    (float Low, float Band, float High) Step(float input, float cutoff, float q)
    {
        float g = MathF.Tan(MathF.PI * MathF.Min(cutoff, 0.45f * Mix.SampleRate) / Mix.SampleRate);
        float k = 1f / q;
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = input - s2;
        float v1 = a1 * s1 + a2 * v3;
        float v2 = s2 + a2 * s1 + a3 * v3;
        s1 = 2f * v1 - s1;
        s2 = 2f * v2 - s2;
        return (v2, v1, input - k * v1 - v2);
    }
}
