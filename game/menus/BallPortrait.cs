using System.Collections.Concurrent;
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A picture of a ball for the menus: the ball's surface (its material's colour and wrapping
/// texture) on a lit sphere, with a highlight and a soft rim, on a clear background. Made once per
/// material by our own code.
/// </summary>
public static class BallPortrait
{
    const int Size = 160;
    static readonly ConcurrentDictionary<string, Texture> made = new(StringComparer.Ordinal);

    public static Texture For(Material material) => made.GetOrAdd(material.Name, _ => Make(material));

    static Texture Make(Material m)
    {
        var tex = new Texture("portrait " + m.Name, Size, Size);
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.7f, 0.6f));
        var src = m.MainTexture;
        float r = Size * 0.5f - 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f - Size * 0.5f) / r, dy = (Size * 0.5f - (y + 0.5f)) / r;
                float d2 = dx * dx + dy * dy;
                if (d2 > 1.04f) continue;
                float coverage = Math.Clamp((1.02f - MathF.Sqrt(d2)) * r * 0.5f, 0f, 1f);
                float nz = MathF.Sqrt(MathF.Max(0, 1 - MathF.Min(1, d2)));
                var n = new Vector3(dx, dy, nz);
                // Turned a little so the texture's seam and poles stay out of sight.
                float u = MathF.Atan2(n.X, n.Z) / (2 * MathF.PI) + 0.5f + 0.1f;
                float v = MathF.Acos(Math.Clamp(n.Y, -1, 1)) / MathF.PI;
                var c = m.Color;
                if (src is not null) c *= Sample(src, u * m.MainTextureScale.X, v * m.MainTextureScale.Y);
                float diffuse = MathF.Max(0, Vector3.Dot(n, light));
                float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(Vector3.Normalize(light + Vector3.UnitZ), n)), 30) * 0.5f;
                float rim = MathF.Pow(1 - nz, 3) * 0.25f;
                float shade = 0.38f + 0.72f * diffuse;
                var lit = new Color(c.R * shade + specular + rim + m.Emission.R, c.G * shade + specular + rim + m.Emission.G,
                                    c.B * shade + specular + rim + m.Emission.B, 1);
                tex.SetPixel(x, y, new Color(MathF.Min(1, lit.R), MathF.Min(1, lit.G), MathF.Min(1, lit.B), coverage));
            }
        return tex;
    }

    static Color Sample(Texture t, float u, float v)
    {
        u -= MathF.Floor(u);
        v = Math.Clamp(v, 0, 0.999f);
        int x = Math.Min(t.Width - 1, (int)(u * t.Width)), y = Math.Min(t.Height - 1, (int)(v * t.Height));
        return t.GetPixel(x, y);
    }
}
