namespace Rollmorph.Engine.Synth;

/// <summary>
/// Makes a seamless mono loop from layered tones, e.g. a rumble with a few knocks over it:
/// <code>
/// new LoopBuilder(1.5f)
///     .Bed(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 150, Volume = 0.8f })
///     .Hit(new Tone { Wave = Waveform.Triangle, Frequency = 180, Duration = 0.01f, Envelope = Envelope.Tick }, at: 0.4f)
///     .Swell(cycles: 4, depth: 0.3f)
///     .Build("Roll");
/// </code>
/// A bed is held through the whole loop, and its continuation past the end is cross-faded into its
/// start at equal power (noise beds stay equally loud across the seam). A hit sounds once at its time,
/// and what rings on past the end wraps round onto the start. A swell moves the loudness of all of it a
/// whole number of times per loop, so it too meets itself at the seam. Rendering happens in
/// <see cref="Build"/> (at load time, never per frame).
/// </summary>
public sealed class LoopBuilder
{
    /// <summary>Seconds over which a bed's continuation is cross-faded into its start.</summary>
    public const float SeamSeconds = 0.1f;

    readonly float seconds;
    readonly List<Tone> beds = new();
    readonly List<(Tone Tone, float At)> hits = new();
    readonly List<(int Cycles, float Depth)> swells = new();

    public LoopBuilder(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seconds, 2 * SeamSeconds);
        this.seconds = seconds;
    }

    /// <summary>Adds a layer held through the whole loop: the tone's duration and envelope are replaced.</summary>
    public LoopBuilder Bed(Tone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        beds.Add(tone);
        return this;
    }

    /// <summary>Adds a tone that starts <paramref name="at"/> seconds into the loop (taken modulo its length).</summary>
    public LoopBuilder Hit(Tone tone, float at)
    {
        ArgumentNullException.ThrowIfNull(tone);
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        hits.Add((tone, at % seconds));
        return this;
    }

    /// <summary>
    /// Moves the loudness of the whole loop down by up to <paramref name="depth"/> (0..1) and back,
    /// <paramref name="cycles"/> times per loop; several swells multiply.
    /// </summary>
    public LoopBuilder Swell(int cycles, float depth)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cycles);
        swells.Add((cycles, Math.Clamp(depth, 0f, 1f)));
        return this;
    }

    /// <summary>Renders the loop, scaled down only if it passes 0.9.</summary>
    public AudioClip Build(string name, uint seed = 1)
    {
        const int rate = AudioMixer.SampleRate;
        int frames = (int)MathF.Round(seconds * rate), seam = (int)(SeamSeconds * rate);
        var loop = new float[frames];
        uint layerSeed = seed;

        if (beds.Count > 0)
        {
            // Past the loop by one seam's length; the first few milliseconds (the filters settling) are
            // inside the seam's fade, where the start weighs nothing.
            var raw = new float[frames + seam];
            foreach (var tone in beds)
                (tone with { Duration = raw.Length / (float)rate + 0.01f, Envelope = new(0.002f, 0.001f, 1f, 0.001f) })
                    .RenderInto(raw, layerSeed++);
            for (int i = 0; i < frames; i++) loop[i] = raw[i];
            for (int i = 0; i < seam; i++)
            {
                float w = (i + 0.5f) / seam * MathF.PI / 2;
                loop[i] = raw[i] * MathF.Sin(w) + raw[frames + i] * MathF.Cos(w);
            }
        }

        foreach (var (tone, at) in hits)
        {
            int start = (int)MathF.Round(at * rate) % frames, length = (int)MathF.Ceiling(tone.Length * rate);
            var ring = new float[Math.Min(length, frames)];
            tone.RenderInto(ring, layerSeed++);
            for (int i = 0; i < ring.Length; i++) loop[(start + i) % frames] += ring[i];
        }

        if (swells.Count > 0)
            for (int i = 0; i < frames; i++)
            {
                float gain = 1f;
                foreach (var (cycles, depth) in swells)
                    gain *= 1f - depth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * cycles * i / frames));
                loop[i] *= gain;
            }

        Level.Scale(loop, null, 0.9f);
        return AudioClip.FromSamples(name, loop);
    }
}
