namespace Rollmorph.Engine.Synth;

/// <summary>
/// One synthesized note or noise burst: an oscillator with an optional pitch glide and vibrato,
/// a loudness envelope and an optional sweeping filter. Build sounds by layering tones
/// (<see cref="SoundBuilder"/>) or use one as an instrument of the <see cref="MusicSequencer"/>.
/// Frequencies are in Hz, times in seconds.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>0 keeps the pitch; otherwise it glides (evenly in pitch) to this over the whole tone.</summary>
    public float EndFrequency { get; init; }
    /// <summary>How long the note is held; the envelope's release follows.</summary>
    public float Duration { get; init; } = 0.1f;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    /// <summary>Peak level, 0..1.</summary>
    public float Volume { get; init; } = 0.5f;
    /// <summary>Share of the cycle a square wave is high (0.5: hollow; 0.125: thin and reedy).</summary>
    public float Duty { get; init; } = 0.5f;
    public float VibratoHz { get; init; }
    public float VibratoSemitones { get; init; }
    /// <summary>Above 0, a second oscillator this many cents sharp thickens the tone.</summary>
    public float DetuneCents { get; init; }
    public FilterMode Filter { get; init; }
    public float Cutoff { get; init; } = 2000f;
    /// <summary>0 keeps the cutoff; otherwise it sweeps (evenly in pitch) to this over the tone.</summary>
    public float EndCutoff { get; init; }
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Seconds from the start to the end of the release.</summary>
    public float Length => Duration + Envelope.Release;

    /// <summary>The same instrument at another pitch and hold time; a glide keeps its ratio.</summary>
    public Tone At(float frequency, float duration) => this with
    {
        Frequency = frequency,
        EndFrequency = EndFrequency > 0 && Frequency > 0 ? EndFrequency * frequency / Frequency : 0f,
        Duration = duration,
    };

    /// <summary>Adds the tone into <paramref name="into"/> (mono, from its first sample) at <paramref name="sampleRate"/>.</summary>
    public void RenderInto(Span<float> into, uint seed = 1, int sampleRate = AudioMixer.SampleRate)
    {
        float length = Length;
        int frames = Math.Min(into.Length, (int)MathF.Ceiling(length * sampleRate));
        var main = new Oscillator(seed);
        var second = new Oscillator(seed * 747796405u + 2891336453u, 0.25);
        var filter = new StateVariableFilter();
        bool glide = EndFrequency > 0 && Frequency > 0;
        bool sweep = EndCutoff > 0 && Cutoff > 0;
        float pitchSpan = glide ? MathF.Log2(EndFrequency / Frequency) : 0f;
        float cutoffSpan = sweep ? MathF.Log2(EndCutoff / Cutoff) : 0f;
        float detune = MathF.Pow(2f, DetuneCents / 1200f);
        float layers = DetuneCents > 0 ? 0.5f : 1f;
        bool bends = glide || (VibratoSemitones != 0 && VibratoHz > 0);
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)sampleRate;
            float share = length > 0 ? t / length : 0f;
            double f = Frequency;
            if (bends)
            {
                float semis = VibratoSemitones * MathF.Sin(2f * MathF.PI * VibratoHz * t);
                f *= MathF.Pow(2f, pitchSpan * share + semis / 12f);
            }
            float v = main.Next(Wave, f, Duty, sampleRate);
            if (DetuneCents > 0) v += second.Next(Wave, f * detune, Duty, sampleRate);
            v *= layers;
            // A sweeping cutoff is retuned every few samples: tan() per sample would dominate the cost.
            if (Filter != FilterMode.None && (i == 0 || (sweep && (i & 15) == 0)))
                filter.Tune(sweep ? Cutoff * MathF.Pow(2f, cutoffSpan * share) : Cutoff, Resonance, sampleRate);
            v = filter.Process(v, Filter);
            into[i] += v * Volume * Envelope.Level(t, Duration);
        }
    }
}
