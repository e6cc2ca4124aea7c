/*
 * Measures rendered waves so that the audio tests can assert on numbers. Peak, mean and RMS each
 * come from one pass over the samples, while the high-frequency measure cuts the wave into
 * windowed frames and sums the power that Fft finds in each. Nothing is kept between calls.
 */
using System.Numerics;
using Pathfire.Desktop.Audio;

namespace Pathfire.Desktop.Tests.Audio;

/// <summary>What a listener would hear wrong in a rendered wave, measured.</summary>
static class Listening
{
    public static float Peak(ReadOnlySpan<float> wave)
    {
        float peak = 0f;
        foreach (float s in wave) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static double Mean(ReadOnlySpan<float> wave)
    {
        double sum = 0;
        foreach (float s in wave) sum += s;
        return sum / wave.Length;
    }

    /// <summary>The RMS level in dBFS (negative infinity for silence).</summary>
    public static double RmsDecibels(ReadOnlySpan<float> wave)
    {
        double squares = 0;
        foreach (float s in wave) squares += s * s;
        return 10 * Math.Log10(squares / wave.Length);
    }

    /// <summary>How far, in dB, the energy above <paramref name="hertz"/> lies under the whole wave's energy (Hann-windowed 2048-sample frames, half overlapped).</summary>
    public static double EnergyAboveDecibels(ReadOnlySpan<float> wave, float hertz)
    {
        const int size = 2048;
        var frame = new Complex[size];
        double above = 0, total = 0;
        // Rounds up so that the first bin counted is not below the limit: at a rate of 48000,
        // 16000 Hz falls at 682.67 and counting starts at bin 683.
        int firstBin = (int)MathF.Ceiling(hertz / Mix.SampleRate * size);
        // Starts half a frame early, with zeros outside the wave, so the opening samples also fall
        // under two overlapping windows and are not faded out of the measurement.
        for (int start = -size / 2; start < wave.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                int at = start + i;
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
                frame[i] = at >= 0 && at < wave.Length ? wave[at] * window : 0;
            }
            Fft(frame);
            // Skips bin 0, the constant offset, and stops at half the size because the upper bins
            // mirror the lower ones for real input.
            for (int bin = 1; bin <= size / 2; bin++)
            {
                double power = frame[bin].Magnitude * frame[bin].Magnitude;
                total += power;
                if (bin >= firstBin) above += power;
            }
        }
        return 10 * Math.Log10(above / total);
    }

    // In place, radix 2; the length must be a power of two.
    static void Fft(Complex[] data)
    {
        int n = data.Length;
        // Puts the samples in bit-reversed order, with j counting from the top bit down: for n =
        // 8, i = 1 pairs with j = 4. Swapping only when i < j keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                Complex w = 1;
                for (int k = 0; k < length / 2; k++)
                {
                    var even = data[i + k];
                    var odd = data[i + k + length / 2] * w;
                    data[i + k] = even + odd;
                    data[i + k + length / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
