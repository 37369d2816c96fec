using Rollmorph.Engine.Synth;

namespace Rollmorph.Engine.Tests.Audio;

public sealed class LoopLimiterTests
{
    const int Rate = AudioMixer.SampleRate;

    /// <summary>A second of a quiet tone with short loud bursts, one of them across the loop's seam.</summary>
    static (float[] Left, float[] Right) Loop(params int[] bursts)
    {
        var left = new float[Rate];
        var right = new float[Rate];
        for (int i = 0; i < Rate; i++) left[i] = right[i] = 0.3f * MathF.Sin(2 * MathF.PI * 220 * i / Rate);
        foreach (int at in bursts)
            for (int k = -40; k < 40; k++)
            {
                int i = ((at + k) % Rate + Rate) % Rate;
                left[i] += 0.6f * MathF.Sin(2 * MathF.PI * 3000 * k / Rate);
                right[i] -= 0.5f * MathF.Sin(2 * MathF.PI * 3000 * k / Rate);
            }
        return (left, right);
    }

    [Fact]
    public void Peaks_are_held_under_the_ceiling_across_the_seam_and_the_rest_is_left_as_it_was()
    {
        var (left, right) = Loop(0, Rate / 2);
        var (origL, _) = Loop(0, Rate / 2);
        LoopLimiter.Apply(left, right, Rate, 0.5f, new float[Rate]);

        float steepest = 0f;
        for (int i = 0; i < Rate; i++)
        {
            Assert.InRange(left[i], -0.5001f, 0.5001f);
            Assert.InRange(right[i], -0.5001f, 0.5001f);
            if (i > 0) steepest = MathF.Max(steepest, MathF.Abs(left[i] - left[i - 1]));
        }
        // Across the seam the loop moves no more steeply than inside it: the gain ran on around it.
        Assert.True(MathF.Abs(left[0] - left[^1]) <= steepest, $"seam {MathF.Abs(left[0] - left[^1])}, inside {steepest}");
        // Some five release times after a burst the tone is back as it was, and a moment before the next it is still untouched.
        for (int i = Rate * 2 / 5; i < Rate / 2 - Rate / 100; i++) Assert.Equal(origL[i], left[i], 3e-3f);
        // The burst itself is held down, not cut out.
        Assert.True(MathF.Abs(left[Rate / 2 + 5]) > 0.2f);
    }

    [Fact]
    public void A_loop_under_the_ceiling_is_left_exactly_as_it_was()
    {
        var (left, right) = Loop();
        var (origL, origR) = Loop();
        LoopLimiter.Apply(left, right, Rate, 0.5f, new float[Rate]);
        Assert.Equal(origL, left);
        Assert.Equal(origR, right);
    }
}
