namespace Rollmorph.Engine.Synth;

/// <summary>
/// Makes a sound effect clip from layered tones, e.g. a pickup chime:
/// <code>
/// new SoundBuilder()
///     .Add(new Tone { Wave = Waveform.Triangle, Frequency = Note.Frequency("E6"), Duration = 0.05f })
///     .Add(new Tone { Wave = Waveform.Triangle, Frequency = Note.Frequency("B6"), Duration = 0.15f }, at: 0.06f)
///     .Echo(0.09f, 0.3f, 0.25f)
///     .Build("Bonus");
/// </code>
/// Rendering happens in <see cref="Build"/> (at load time, never per frame).
/// </summary>
public sealed class SoundBuilder
{
    const float EndFadeSeconds = 0.003f;

    readonly List<(Tone Tone, float At)> layers = new();
    float echoDelay, echoFeedback, echoMix;
    float? peak;
    float limit = 0.9f;

    /// <summary>Adds a layer starting <paramref name="at"/> seconds into the sound.</summary>
    public SoundBuilder Add(Tone tone, float at = 0f)
    {
        ArgumentNullException.ThrowIfNull(tone);
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        layers.Add((tone, at));
        return this;
    }

    public SoundBuilder Echo(float delaySeconds, float feedback = 0.35f, float mix = 0.3f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(delaySeconds);
        (echoDelay, echoFeedback, echoMix) = (delaySeconds, feedback, mix);
        return this;
    }

    /// <summary>Scales the result so its loudest sample is exactly <paramref name="level"/>.</summary>
    public SoundBuilder Normalize(float level = 0.8f)
    {
        peak = Math.Clamp(level, 0.01f, 1f);
        return this;
    }

    /// <summary>Renders the layers into a mono clip. Without <see cref="Normalize"/>, only a sum louder than 0.9 is scaled down.</summary>
    public AudioClip Build(string name, uint seed = 1)
    {
        const int rate = AudioMixer.SampleRate;
        float seconds = 0f;
        foreach (var (tone, at) in layers) seconds = MathF.Max(seconds, at + tone.Length);
        if (echoMix > 0) seconds += Synth.Echo.TailSeconds(echoDelay, echoFeedback);
        var samples = new float[(int)MathF.Ceiling(seconds * rate)];
        uint layerSeed = seed;
        foreach (var (tone, at) in layers)
        {
            int start = Math.Min(samples.Length, (int)MathF.Round(at * rate));
            tone.RenderInto(samples.AsSpan(start), layerSeed++);
        }
        if (echoMix > 0) Synth.Echo.Apply(samples, (int)(echoDelay * rate), echoFeedback, echoMix);
        FadeEnd(samples, (int)(EndFadeSeconds * rate));
        Level.Scale(samples, peak, limit);
        return AudioClip.FromSamples(name, samples);
    }

    static void FadeEnd(float[] samples, int frames)
    {
        frames = Math.Min(frames, samples.Length);
        for (int i = 0; i < frames; i++) samples[samples.Length - 1 - i] *= i / (float)frames;
    }
}

/// <summary>Peak scaling shared by the builders.</summary>
internal static class Level
{
    /// <summary>Scales to exactly <paramref name="target"/> when given, else down to <paramref name="limit"/> when louder.</summary>
    public static void Scale(Span<float> samples, float? target, float limit)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float goal = target ?? MathF.Min(max, limit);
        if (goal == max) return;
        float k = goal / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
