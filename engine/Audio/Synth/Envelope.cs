namespace Rollmorph.Engine.Synth;

/// <summary>
/// Attack-decay-sustain-release loudness curve, in seconds (<see cref="Sustain"/> is a level 0..1).
/// The note is held for a given time; the release starts from wherever the curve is then.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short percussive note: clicks, plucks, bass.</summary>
    public static Envelope Pluck => new(0.002f, 0.18f, 0f, 0.04f);
    /// <summary>Very short tick for menu clicks.</summary>
    public static Envelope Tick => new(0.001f, 0.03f, 0f, 0.01f);
    /// <summary>Holds while the note is held: leads and organs.</summary>
    public static Envelope Organ => new(0.01f, 0.08f, 0.7f, 0.08f);
    /// <summary>Slow swell for pads and chords.</summary>
    public static Envelope Pad => new(0.25f, 0.4f, 0.6f, 0.6f);

    /// <summary>Level at <paramref name="t"/> seconds after the start of a note held for <paramref name="hold"/> seconds.</summary>
    public float Level(float t, float hold)
    {
        if (t < 0) return 0;
        if (t < hold) return Held(t);
        float r = t - hold;
        if (r >= Release) return 0;
        float x = 1f - r / Release;
        return Held(hold) * x * x;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t >= Decay) return Sustain;
        float x = 1f - t / Decay;
        return Sustain + (1f - Sustain) * x * x;
    }
}
