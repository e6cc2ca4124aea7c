namespace Pathfire.Desktop.Audio;

/// <summary>The format everything is made and mixed in, and the level conversions the mix is written in.</summary>
static class Mix
{
    /// <summary>Samples per second of every cue, loop and the mixed output (mono).</summary>
    public const int SampleRate = 48000;

    /// <summary>The mixed output never goes above this (−1.2 dBFS), leaving room for the sound card's own conversion.</summary>
    public static readonly float Ceiling = Gain(-1.2f);

    public static float Gain(float decibels) => MathF.Pow(10f, decibels / 20f);

    public static float Decibels(float gain) => 20f * MathF.Log10(MathF.Max(gain, 1e-10f));

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);
}
