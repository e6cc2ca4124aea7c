namespace Pathfire.Desktop.Audio;

/// <summary>The shapes sounds are made of over time: envelopes and pitch glides, in seconds since a note began.</summary>
static class Curves
{
    /// <summary>Rises from 0 to 1 over <paramref name="seconds"/>, then holds.</summary>
    public static float Attack(float t, float seconds) => MathF.Min(1f, t / seconds);

    /// <summary>Falls from 1 by a factor e every <paramref name="seconds"/>.</summary>
    public static float Decay(float t, float seconds) => MathF.Exp(-MathF.Max(t, 0f) / seconds);

    /// <summary>Holds 1 until <paramref name="length"/>, then falls linearly to 0 over <paramref name="seconds"/>.</summary>
    public static float Release(float t, float length, float seconds) => Math.Clamp(1f - (t - length) / seconds, 0f, 1f);

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="progress"/> 0 to 1, as the ear hears a steady fall.</summary>
    public static float Glide(float from, float to, float progress) => from * MathF.Pow(to / from, Math.Clamp(progress, 0f, 1f));
}
