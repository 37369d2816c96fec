using System.Numerics;

namespace Rollmorph.Game;

/// <summary>Which sides of the road scenery is scattered on.</summary>
public enum ScatterSide { Both, Left, Right }

/// <summary>One scattered thing: which kind, where (x, z), its turn about the vertical and its size.</summary>
public readonly record struct ScatterItem(int Kind, float X, float Z, float YawDegrees, float Scale);

/// <summary>
/// Where scenery goes: a seeded, even scatter over bands beside a road (from <see cref="Near"/> to
/// <see cref="Far"/> units from its middle, between two z), at a density per 100 m², no two things
/// closer than <see cref="Spacing"/>, none in the places kept clear. The same seed always gives the
/// same scatter, on every machine.
/// </summary>
public sealed class ScatterLayout
{
    public required Func<float, float> RoadMiddleAt { get; init; }
    public required float FromZ { get; init; }
    public required float ToZ { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public ScatterSide Side { get; init; }
    /// <summary>Things per 100 square metres of the bands.</summary>
    public float Density { get; init; } = 1f;
    public float Spacing { get; init; } = 2f;
    public Vector2 ScaleRange { get; init; } = new(1, 1);
    /// <summary>Relative weights of the kinds (the count of kinds is their number).</summary>
    public required IReadOnlyList<float> Weights { get; init; }
    /// <summary>[from z, to z] ranges kept clear (rivers).</summary>
    public IReadOnlyList<Vector2> ClearZ { get; init; } = [];
    /// <summary>Circles [x, z, radius] kept clear (buildings, fields).</summary>
    public IReadOnlyList<Vector3> ClearCircles { get; init; } = [];
    public int Seed { get; init; } = 1;

    /// <summary>How many things the bands ask for (fewer are placed where spacing and clear places leave no room).</summary>
    public int Wanted
    {
        get
        {
            float sides = Side == ScatterSide.Both ? 2 : 1;
            float area = (ToZ - FromZ) * (Far - Near) * sides;
            return (int)MathF.Round(area * Density / 100f);
        }
    }

    public List<ScatterItem> Place()
    {
        var items = new List<ScatterItem>();
        int wanted = Wanted;
        if (wanted <= 0 || Weights.Count == 0) return items;
        var random = new SeededRandom(Seed);
        float totalWeight = Weights.Sum();
        float spacing2 = Spacing * Spacing;
        for (int attempt = 0; attempt < wanted * 8 && items.Count < wanted; attempt++)
        {
            float z = random.Range(FromZ, ToZ);
            float across = random.Range(Near, Far);
            bool left = Side switch { ScatterSide.Left => true, ScatterSide.Right => false, _ => random.Next() < 0.5f };
            float x = RoadMiddleAt(z) + (left ? -across : across);
            float yaw = random.Range(0f, 360f), scale = random.Range(ScaleRange.X, ScaleRange.Y), pick = random.Range(0f, totalWeight);
            if (!IsFree(x, z, items, spacing2)) continue;
            int kind = 0;
            while (kind < Weights.Count - 1 && pick >= Weights[kind]) pick -= Weights[kind++];
            items.Add(new ScatterItem(kind, x, z, yaw, scale));
        }
        return items;
    }

    bool IsFree(float x, float z, List<ScatterItem> placed, float spacing2)
    {
        foreach (var r in ClearZ)
            if (z >= r.X && z <= r.Y) return false;
        foreach (var c in ClearCircles)
            if ((x - c.X) * (x - c.X) + (z - c.Y) * (z - c.Y) < c.Z * c.Z) return false;
        foreach (var p in placed)
            if ((x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z) < spacing2) return false;
        return true;
    }
}

/// <summary>A small seeded generator (SplitMix64) whose sequence is fixed, unlike the platform's.</summary>
public struct SeededRandom(int seed)
{
    ulong state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1UL << 24);
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
