/*
 * Turns float samples into a whole WAV file in one forward pass, since the sample count alone
 * fixes each size in the 44-byte header.
 */
namespace Pathfire.Desktop.Audio;

/// <summary>Writes mono samples at <see cref="Mix.SampleRate"/> as a 16-bit PCM WAV file.</summary>
static class WaveFile
{
    public static void Write(string path, ReadOnlySpan<float> samples)
    {
        using var writer = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        // This size counts the bytes after it: 100 samples give 236.
        writer.Write(36 + bytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(Mix.SampleRate);
        writer.Write(Mix.SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        // Clamping first keeps louder samples from overflowing the short.
        foreach (float sample in samples) writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
    }
}
