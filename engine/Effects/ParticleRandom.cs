using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A small, allocation-free random source for particles (xorshift32). Each effect keeps its own,
/// seeded from the game's random numbers when it starts, so a seeded run plays the same effects.
/// </summary>
public struct ParticleRandom
{
    uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + Next() * (max - min);

    /// <summary>A unit vector, uniform over the sphere.</summary>
    public Vector3 OnSphere()
    {
        float z = Range(-1f, 1f);
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A point inside the unit sphere, uniform by volume.</summary>
    public Vector3 InSphere() => OnSphere() * MathF.Cbrt(Next());

    /// <summary>A point inside the unit disc (x, y), uniform by area.</summary>
    public Vector2 InDisc()
    {
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(Next());
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
