namespace Rollmorph.Engine;

/// <summary>
/// Integrated loudness in LUFS, as broadcast meters measure it (ITU-R BS.1770): each channel
/// K-weighted (a high shelf for the head's boost above 1.5 kHz and a high-pass under 40 Hz, where
/// the ear hears little), mean power in 400 ms blocks overlapping by three quarters, blocks under
/// -70 LUFS and then those 10 LU under the mean left out. Two sounds of equal loudness sound equally
/// loud, where two of equal peak may differ by 10 dB. A mono sound counts as played on both sides,
/// as the mixer plays it. Used at load time (making sounds and music), never per frame.
/// </summary>
public static class Loudness
{
    /// <summary>The loudness of interleaved samples of 1 or 2 channels at the mixer's rate; -70 for silence.</summary>
    public static float Integrated(ReadOnlySpan<float> interleaved, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        int frames = interleaved.Length / channels;
        var power = new double[frames];
        for (int c = 0; c < channels; c++) AddPower(interleaved, c, channels, frames, power);
        if (channels == 1) for (int i = 0; i < frames; i++) power[i] *= 2;
        return Gated(power);
    }

    /// <summary>The loudness of a stereo sound held as two channels, over their first <paramref name="frames"/>.</summary>
    public static float Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int frames)
    {
        var power = new double[frames];
        AddPower(left, 0, 1, frames, power);
        AddPower(right, 0, 1, frames, power);
        return Gated(power);
    }

    /// <summary>The gain that brings a sound of loudness <paramref name="lufs"/> to <paramref name="target"/>.</summary>
    public static float GainTo(float lufs, float target) => MathF.Pow(10f, (target - lufs) / 20f);

    // Run once per sound at load: compiled optimised at once rather than first as quick, slow code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void AddPower(ReadOnlySpan<float> samples, int first, int stride, int frames, double[] power)
    {
        var shelf = Biquad.HighShelf(1681.974450955533, 3.999843853973347, 0.7071752369554196);
        var pass = Biquad.HighPass(38.13547087602444, 0.5003270373238773);
        for (int i = 0; i < frames; i++)
        {
            double y = pass.Next(shelf.Next(samples[first + i * stride]));
            power[i] += y * y;
        }
    }

    static float Gated(double[] power)
    {
        const int rate = AudioMixer.SampleRate;
        int block = (int)(0.4 * rate), hop = block / 4;
        var blocks = new List<double>();
        // A sound shorter than one block is one block of its own length.
        if (power.Length < block && power.Length > 0) blocks.Add(power.Average());
        // Each block is four hops: sum the hops once, then each block from its four.
        int hops = power.Length / hop;
        var hopSums = new double[hops];
        for (int h = 0; h < hops; h++)
            for (int i = h * hop; i < (h + 1) * hop; i++) hopSums[h] += power[i];
        for (int h = 0; h + 4 <= hops; h++)
            blocks.Add((hopSums[h] + hopSums[h + 1] + hopSums[h + 2] + hopSums[h + 3]) / block);
        static double L(double z) => -0.691 + 10 * Math.Log10(Math.Max(z, 1e-12));
        double sumAbs = 0;
        int nAbs = 0;
        foreach (double z in blocks) if (L(z) > -70) { sumAbs += z; nAbs++; }
        if (nAbs == 0) return -70f;
        double relative = L(sumAbs / nAbs) - 10, sum2 = 0;
        int n2 = 0;
        foreach (double z in blocks) if (L(z) > -70 && L(z) > relative) { sum2 += z; n2++; }
        return (float)L(n2 > 0 ? sum2 / n2 : sumAbs / nAbs);
    }

    struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        readonly double b0 = b0, b1 = b1, b2 = b2, a1 = a1, a2 = a2;
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            return y;
        }

        public static Biquad HighShelf(double f0, double gainDb, double q)
        {
            double k = Math.Tan(Math.PI * f0 / AudioMixer.SampleRate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public static Biquad HighPass(double f0, double q)
        {
            double k = Math.Tan(Math.PI * f0 / AudioMixer.SampleRate), a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
