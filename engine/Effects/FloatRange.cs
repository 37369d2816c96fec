namespace Rollmorph.Engine;

/// <summary>A random pick between two values, both included; a single number in data means Min = Max.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Pick(ref ParticleRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}
