namespace Rollmorph.Engine.Synth;

/// <summary>
/// Holds the peaks of a seamless stereo loop under a ceiling while leaving the rest as it is: where
/// a sample would pass the ceiling the gain dips just enough, starting a moment before the peak
/// (the whole loop is known, so it looks ahead for free) and coming back up over a release. The gain
/// runs on across the loop's end into its start, so the seam stays seamless. Used when a tune is
/// made, never per frame.
/// </summary>
public static class LoopLimiter
{
    /// <summary>How far before a peak the gain starts to dip, seconds: short enough to keep a drum's punch, long enough not to crackle.</summary>
    public const float LookAheadSeconds = 0.0015f;

    /// <summary>How fast the gain comes back after a peak (time constant, seconds).</summary>
    public const float ReleaseSeconds = 0.08f;

    /// <summary>
    /// Scales the first <paramref name="frames"/> of <paramref name="left"/> and <paramref name="right"/>
    /// so no sample passes <paramref name="ceiling"/>; <paramref name="scratch"/> (at least
    /// <paramref name="frames"/> long) holds the gain meanwhile.
    /// </summary>
    public static void Apply(float[] left, float[] right, int frames, float ceiling, float[] scratch, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        if (scratch.Length < frames) throw new ArgumentException($"The scratch holds {scratch.Length} frames, fewer than the loop's {frames}.", nameof(scratch));
        if (frames == 0) return;
        int ahead = Math.Max(1, (int)(LookAheadSeconds * sampleRate)), smooth = Math.Max(1, ahead / 2);
        ahead = Math.Min(ahead, frames / 4);
        smooth = Math.Min(smooth, ahead);
        var gain = scratch;
        LeastNeeded(left, right, frames, ceiling, ahead, gain);
        Release(gain, frames, 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate)), sampleRate);
        Smooth(gain, frames, Math.Max(0, smooth));
        for (int i = 0; i < frames; i++)
        {
            left[i] *= gain[i];
            right[i] *= gain[i];
        }
    }

    /// <summary>The gain a frame may have: the smallest that any frame within <paramref name="ahead"/> of it needs (a running minimum, around the loop).</summary>
    static void LeastNeeded(float[] left, float[] right, int frames, float ceiling, int ahead, float[] gain)
    {
        int cap = 2 * ahead + 3;
        var at = new int[cap];
        var need = new float[cap];
        int head = 0, count = 0;
        for (int j = -ahead; j < frames + ahead; j++)
        {
            int w = ((j % frames) + frames) % frames;
            float level = MathF.Max(MathF.Abs(left[w]), MathF.Abs(right[w]));
            float v = level > ceiling ? ceiling / level : 1f;
            while (count > 0 && need[(head + count - 1) % cap] >= v) count--;
            at[(head + count) % cap] = j;
            need[(head + count) % cap] = v;
            count++;
            int i = j - ahead;
            while (at[head] < i - ahead) { head = (head + 1) % cap; count--; }
            if (i >= 0) gain[i] = need[head];
        }
    }

    /// <summary>After a dip the gain climbs back by <paramref name="rise"/> of the way to 1 each frame, never above what a frame may have; it starts from the loop's end, run in beforehand.</summary>
    static void Release(float[] gain, int frames, float rise, int sampleRate)
    {
        float h = 1f;
        for (int i = Math.Max(0, frames - sampleRate); i < frames; i++) h = MathF.Min(gain[i], h + (1f - h) * rise);
        for (int i = 0; i < frames; i++)
        {
            h = MathF.Min(gain[i], h + (1f - h) * rise);
            gain[i] = h;
        }
    }

    /// <summary>
    /// A moving average over 2 × <paramref name="half"/> + 1 frames, around the loop: a dip becomes a
    /// ramp rather than a step. It stays under every frame's need, since each frame it averages lies
    /// within the look-ahead of the frame it is for.
    /// </summary>
    static void Smooth(float[] gain, int frames, int half)
    {
        if (half == 0) return;
        int len = 2 * half + 1;
        var window = new float[len];
        var start = new float[half + 1];
        Array.Copy(gain, start, half + 1);
        double sum = 0;
        for (int k = -half; k <= half; k++)
        {
            float v = gain[((k % frames) + frames) % frames];
            window[k + half] = v;
            sum += v;
        }
        int oldest = 0;
        for (int i = 0; i < frames; i++)
        {
            float average = (float)(sum / len);
            int next = i + half + 1;
            float add = next < frames ? gain[next] : start[(next - frames) % (half + 1)];
            sum += add - window[oldest];
            window[oldest] = add;
            oldest = (oldest + 1) % len;
            gain[i] = average;
        }
    }
}
