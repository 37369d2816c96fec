using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// What one emitter of an effect does: when and how many particles it emits, where and which way
/// they start, how they move, grow and fade, and how they are drawn. Distances are metres, times
/// seconds, angles degrees, all in the effect object's own axes (its up is the effect's up).
/// Shared, read-only data: many effect objects may use one instance.
/// </summary>
public sealed class EmitterSettings
{
    public const int MaxParticlesLimit = 4096;

    /// <summary>A label for messages and tools.</summary>
    public string Name { get; init; } = "";

    public ParticleShape Look { get; init; } = ParticleShape.Glow;
    public ParticleBlend Blend { get; init; } = ParticleBlend.Additive;
    public ParticleAlign Align { get; init; } = ParticleAlign.Camera;
    public SimulationSpace Space { get; init; } = SimulationSpace.World;

    /// <summary>Room for live particles, set aside when the effect wakes; emission beyond it is dropped.</summary>
    public int MaxParticles { get; init; } = 64;

    /// <summary>Seconds after the effect starts before this emitter starts.</summary>
    public float Delay { get; init; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; init; }
    /// <summary>Seconds of continuous emission after the delay; 0: until the effect's duration.</summary>
    public float EmitTime { get; init; }
    public Burst[] Bursts { get; init; } = [];

    Burst[]? burstsByTime;

    /// <summary>The bursts in time order (equal times keep their order), made once and shared by the emitters.</summary>
    internal Burst[] BurstsByTime => burstsByTime ??= SortedByTime(Bursts);

    static Burst[] SortedByTime(Burst[] bursts)
    {
        var sorted = (Burst[])bursts.Clone();
        // Insertion sort: stable, and an emitter has a handful of bursts.
        for (int i = 1; i < sorted.Length; i++)
        {
            var b = sorted[i];
            int j = i - 1;
            for (; j >= 0 && sorted[j].Time > b.Time; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = b;
        }
        return sorted;
    }

    public FloatRange Lifetime { get; init; } = new(1f);
    public FloatRange Speed { get; init; } = new(1f);
    /// <summary>Width of the particle's quad, metres, before the size curve.</summary>
    public FloatRange Size { get; init; } = new(0.5f);
    public FloatRange Rotation { get; init; } = new(0f);
    /// <summary>Turning speed, degrees per second.</summary>
    public FloatRange Spin { get; init; } = new(0f);
    /// <summary>Start colours; each particle takes one at random.</summary>
    public Color[] Colors { get; init; } = [Color.White];
    public Curve SizeOverLife { get; init; } = Curve.One;
    public ColorGradient ColorOverLife { get; init; } = ColorGradient.White;

    /// <summary>Share of the world's gravity (9.81 m/s² down); negative rises.</summary>
    public float Gravity { get; init; }
    /// <summary>Velocity lost per second, as a rate (v *= e^(-drag·dt)).</summary>
    public float Drag { get; init; }
    /// <summary>Swirl around the effect's up axis, degrees per second.</summary>
    public float Orbit { get; init; }
    /// <summary>For <see cref="ParticleAlign.Velocity"/>: extra length per metre per second of speed.</summary>
    public float Stretch { get; init; }
    /// <summary>Sprite frames per second for looks with several frames (flapping wings).</summary>
    public float AnimRate { get; init; }

    public EmitShape Shape { get; init; } = EmitShape.Point;
    public float Radius { get; init; }
    public Vector3 BoxSize { get; init; } = Vector3.One;
    /// <summary>The emitter's centre, relative to the effect object.</summary>
    public Vector3 Offset { get; init; }
    public Vector3 Direction { get; init; } = Vector3.UnitY;
    public EmitSpread Spread { get; init; } = EmitSpread.Cone;
    public float ConeAngle { get; init; }

    /// <summary>Time after the effect starts when this emitter has emitted everything it will (looping aside).</summary>
    public float EmissionEnd(float effectDuration)
    {
        float end = Delay;
        foreach (var b in Bursts) end = MathF.Max(end, Delay + b.Time);
        if (Rate > 0) end = MathF.Max(end, EmitTime > 0 ? Delay + EmitTime : effectDuration);
        return end;
    }

    /// <summary>Throws with the field's name when a value cannot work.</summary>
    public void Validate()
    {
        string who = Name.Length > 0 ? $"Emitter '{Name}'" : "An emitter";
        if (MaxParticles is < 1 or > MaxParticlesLimit)
            throw new ArgumentException($"{who}: MaxParticles must be 1..{MaxParticlesLimit}, not {MaxParticles}.");
        if (!(Lifetime.Min > 0) || Lifetime.Max < Lifetime.Min || !float.IsFinite(Lifetime.Max))
            throw new ArgumentException($"{who}: Lifetime must be above 0 with Max >= Min.");
        CheckRange(who, nameof(Speed), Speed);
        CheckRange(who, nameof(Size), Size);
        CheckRange(who, nameof(Rotation), Rotation);
        CheckRange(who, nameof(Spin), Spin);
        if (Size.Min < 0) throw new ArgumentException($"{who}: Size cannot be negative.");
        if (!(Rate >= 0) || !float.IsFinite(Rate)) throw new ArgumentException($"{who}: Rate must be 0 or more.");
        if (!(Delay >= 0) || !(EmitTime >= 0)) throw new ArgumentException($"{who}: Delay and EmitTime must be 0 or more.");
        foreach (var b in Bursts)
            if (b.Count < 0 || !(b.Time >= 0)) throw new ArgumentException($"{who}: a burst needs a time and a count of 0 or more.");
        if (Colors.Length == 0) throw new ArgumentException($"{who}: Colors needs at least one colour.");
        if (!(Radius >= 0) || !(Drag >= 0)) throw new ArgumentException($"{who}: Radius and Drag must be 0 or more.");
        if (Direction.LengthSquared() < 1e-8f && Spread is EmitSpread.Cone or EmitSpread.Hemisphere)
            throw new ArgumentException($"{who}: Direction cannot be zero.");
    }

    static void CheckRange(string who, string field, FloatRange r)
    {
        if (!float.IsFinite(r.Min) || !float.IsFinite(r.Max) || r.Max < r.Min)
            throw new ArgumentException($"{who}: {field} needs finite values with Max >= Min.");
    }
}
