namespace Pathfire.Desktop.Audio;

/// <summary>
/// Integrated loudness of a mono signal at <see cref="Mix.SampleRate"/>, in LUFS, as broadcast meters measure it:
/// K-weighted (a high shelf and a low cut, for how the ear weighs frequencies), mean square over 400 ms blocks
/// that overlap by three quarters, gated at −70 LUFS and then at 10 LU under the mean of what passed.
/// </summary>
static class Loudness
{
    const int BlockSamples = Mix.SampleRate * 4 / 10;
    const int BlockStep = BlockSamples / 4;

    /// <summary>The integrated loudness, or negative infinity when the signal is shorter than a block or silent.</summary>
    public static double Integrated(ReadOnlySpan<float> samples)
    {
        if (samples.Length < BlockSamples) return double.NegativeInfinity;
        // The squares of the K-weighted signal, summed in quarter blocks.
        int quarters = samples.Length / BlockStep;
        var quarterSums = new double[quarters];
        var shelf = new Biquad(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        var lowCut = new Biquad(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        for (int i = 0; i < quarters * BlockStep; i++)
        {
            double k = lowCut.Next(shelf.Next(samples[i]));
            quarterSums[i / BlockStep] += k * k;
        }
        var blocks = new double[quarters - 3];
        for (int b = 0; b < blocks.Length; b++)
            blocks[b] = (quarterSums[b] + quarterSums[b + 1] + quarterSums[b + 2] + quarterSums[b + 3]) / BlockSamples;

        double absoluteGate = Power(-70.0);
        double relativeGate = Power(ToLufs(MeanAbove(blocks, absoluteGate)) - 10.0);
        return ToLufs(MeanAbove(blocks, Math.Max(absoluteGate, relativeGate)));
    }

    static double MeanAbove(double[] blocks, double gate)
    {
        double sum = 0;
        int count = 0;
        foreach (double block in blocks)
        {
            if (block <= gate) continue;
            sum += block;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    static double Power(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>A second-order filter section (direct form I), with the weighting's published coefficients for 48 kHz.</summary>
    struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
