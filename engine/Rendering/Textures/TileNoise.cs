using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Seeded noise that repeats with a whole period on both axes, so textures made from it tile
/// without seams (and wrap around a ball). Coordinates are in lattice cells; 0..1 outputs.
/// </summary>
public readonly struct TileNoise
{
    readonly uint seed;

    public TileNoise(int seed) => this.seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;

    /// <summary>Smooth value noise at (x, y) repeating every (periodX, periodY) cells.</summary>
    public float Value(float x, float y, int periodX, int periodY)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, periodX, periodY), b = Lattice(x0 + 1, y0, periodX, periodY);
        float c = Lattice(x0, y0 + 1, periodX, periodY), d = Lattice(x0 + 1, y0 + 1, periodX, periodY);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>
    /// Fractal sum of <paramref name="octaves"/> layers at texture position (u, v) in 0..1, the first
    /// layer with (cellsX, cellsY) cells, each next one twice as fine and half as strong.
    /// </summary>
    public float Fbm(float u, float v, int cellsX, int cellsY, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int px = cellsX << o, py = cellsY << o;
            sum += amp * Value(u * px, v * py, px, py);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cellular noise: distances from (u, v) to the nearest and second-nearest of one random point per
    /// cell, in cell units, on a (cellsX, cellsY) grid that wraps; also the nearest cell's id hash.
    /// </summary>
    public (float F1, float F2, uint Cell) Cells(float u, float v, int cellsX, int cellsY)
    {
        float x = u * cellsX, y = v * cellsY;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        uint best = 0;
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            int gx = cx + i, gy = cy + j;
            uint h = Hash(Wrap(gx, cellsX), Wrap(gy, cellsY));
            var p = new Vector2(gx + (h & 0xFFFF) / 65535f, gy + (h >> 16) / 65535f);
            float d = Vector2.Distance(p, new Vector2(x, y));
            if (d < f1) { f2 = f1; f1 = d; best = h; }
            else if (d < f2) f2 = d;
        }
        return (f1, f2, best);
    }

    /// <summary>A random number 0..1 for an integer pair (speckles, per-brick tints).</summary>
    public float Random(int x, int y) => Hash(x, y) / (float)uint.MaxValue;

    float Lattice(int x, int y, int px, int py) => Hash(Wrap(x, px), Wrap(y, py)) / (float)uint.MaxValue;

    static int Wrap(int i, int period) => ((i % period) + period) % period;

    uint Hash(int x, int y)
    {
        uint h = seed ^ ((uint)x * 0x85EBCA6Bu) ^ ((uint)y * 0xC2B2AE35u);
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
