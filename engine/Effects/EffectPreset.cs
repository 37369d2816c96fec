namespace Rollmorph.Engine;

/// <summary>
/// A whole effect as data: its timeline and its emitters. Made in code or read from the effect
/// library (content/effects/NAME.json); shared read-only by every effect object that uses it.
/// </summary>
public sealed class EffectPreset
{
    public EffectPreset(string name, float duration, bool looping, IReadOnlyList<EmitterSettings> emitters)
    {
        ArgumentNullException.ThrowIfNull(emitters);
        if (!(duration > 0) || !float.IsFinite(duration))
            throw new ArgumentException($"Effect '{name}': Duration must be above 0 seconds.");
        if (emitters.Count == 0) throw new ArgumentException($"Effect '{name}' has no emitters.");
        foreach (var e in emitters)
        {
            ArgumentNullException.ThrowIfNull(e);
            e.Validate();
            if (!looping && e.EmissionEnd(duration) > duration + 1e-4f)
                throw new ArgumentException($"Effect '{name}': emitter '{e.Name}' still emits after the effect's duration of {duration} s.");
        }
        Name = name;
        Duration = duration;
        Looping = looping;
        Emitters = emitters.ToArray();
    }

    public string Name { get; }
    /// <summary>Seconds of one play (one loop of a looping effect).</summary>
    public float Duration { get; }
    /// <summary>Starts over at the end of its duration and runs until switched off.</summary>
    public bool Looping { get; }
    public IReadOnlyList<EmitterSettings> Emitters { get; }

    /// <summary>Longest a particle can live.</summary>
    public float MaxLifetime
    {
        get
        {
            float m = 0;
            foreach (var e in Emitters) m = MathF.Max(m, e.Lifetime.Max);
            return m;
        }
    }
}
