namespace Rollmorph.Engine;

/// <summary>Rate conversion for clips loaded at another rate than the mixer's (done once, at load).</summary>
internal static class Resampler
{
    /// <summary>
    /// Linear interpolation from <paramref name="fromRate"/> to <paramref name="toRate"/>, per channel.
    /// Good enough for effects recorded at 22.05 or 48 kHz; the game's own sounds are made at the mixer rate.
    /// </summary>
    public static float[] Linear(float[] interleaved, int channels, int fromRate, int toRate)
    {
        int inFrames = interleaved.Length / channels;
        if (inFrames == 0) return Array.Empty<float>();
        int outFrames = (int)Math.Max(1, Math.Round((long)inFrames * (double)toRate / fromRate));
        var result = new float[outFrames * channels];
        double step = (double)fromRate / toRate;
        for (int i = 0; i < outFrames; i++)
        {
            double at = i * step;
            int a = Math.Min((int)at, inFrames - 1);
            int b = Math.Min(a + 1, inFrames - 1);
            float t = (float)(at - a);
            for (int c = 0; c < channels; c++)
            {
                float va = interleaved[a * channels + c], vb = interleaved[b * channels + c];
                result[i * channels + c] = va + (vb - va) * t;
            }
        }
        return result;
    }
}
