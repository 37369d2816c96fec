namespace Rollmorph.Engine.Synth;

/// <summary>A feedback delay that gives the dry little sounds some room.</summary>
public static class Echo
{
    /// <summary>Seconds until repeats of <paramref name="feedback"/> fall below -60 dB.</summary>
    public static float TailSeconds(float delaySeconds, float feedback)
        => feedback <= 0f ? delaySeconds : delaySeconds * (1f + MathF.Log(0.001f) / MathF.Log(Math.Clamp(feedback, 0.01f, 0.95f)));

    /// <summary>
    /// In place on one channel: adds repeats every <paramref name="delayFrames"/> at <paramref name="mix"/>,
    /// each repeat <paramref name="feedback"/> times the one before. Leave room at the end for the tail.
    /// </summary>
    public static void Apply(Span<float> samples, int delayFrames, float feedback, float mix)
        => Apply(samples, delayFrames, feedback, mix, new float[samples.Length]);

    /// <summary>As above, with the repeats worked out in <paramref name="scratch"/> (at least as long as the samples; overwritten).</summary>
    public static void Apply(Span<float> samples, int delayFrames, float feedback, float mix, Span<float> scratch)
    {
        if (delayFrames <= 0 || delayFrames >= samples.Length || mix <= 0f) return;
        if (scratch.Length < samples.Length) throw new ArgumentException($"The scratch holds {scratch.Length} samples, fewer than the {samples.Length} to echo.", nameof(scratch));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var wet = scratch[..samples.Length];
        wet[..delayFrames].Clear();
        for (int i = delayFrames; i < samples.Length; i++)
            wet[i] = samples[i - delayFrames] + feedback * wet[i - delayFrames];
        for (int i = 0; i < samples.Length; i++) samples[i] += mix * wet[i];
    }
}
