using System.Numerics;
using Rollmorph.Engine;
using static Rollmorph.Engine.TexturePainter;

namespace Rollmorph.Game;

/// <summary>
/// The looks of the ball materials, made by code: wrapped around a ball (u once around, v pole to
/// pole), so twice as wide as high. Deterministic for a recipe; thread-safe. They are painted on
/// demand: the ball, each gate and the menus paint ahead the looks they may show, so a level holds
/// only those it can give the ball.
/// </summary>
internal static class BallTextures
{
    /// <summary>Makes the generators known to the engine's texture registry (materials name them in "texture").</summary>
    public static void Register()
    {
        ProceduralTextures.Register("rubber", Rubber, paintOnDemand: true);
        ProceduralTextures.Register("paper", Paper, paintOnDemand: true);
        ProceduralTextures.Register("wood", Wood, paintOnDemand: true);
        ProceduralTextures.Register("stone", Stone, paintOnDemand: true);
        ProceduralTextures.Register("iron", Iron, paintOnDemand: true);
        ProceduralTextures.Register("fire", Fire, paintOnDemand: true);
        ProceduralTextures.Register("water", Water, paintOnDemand: true);
        ProceduralTextures.Register("ice", Ice, paintOnDemand: true);
        ProceduralTextures.Register("lava", Lava, paintOnDemand: true);
        ProceduralTextures.Register("soap", Soap, paintOnDemand: true);
        ProceduralTextures.Register("tumbleweed", Tumbleweed, paintOnDemand: true);
    }

    static Vector3 C(float r, float g, float b) => new(r, g, b);

    /// <summary>Glossy red with a yellow band edged in white around the equator.</summary>
    static Texture Rubber(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        var red = C(0.86f, 0.11f, 0.13f);
        return Paint("rubber", r.Size, r.Size / 2, (u, v) =>
        {
            float d = MathF.Abs(v - 0.5f);
            var c = d < 0.055f ? C(1f, 0.82f, 0.16f) : d < 0.075f ? C(0.98f, 0.97f, 0.94f) : red;
            return c * (0.96f + 0.05f * n.Fbm(u, v, 16, 8, 2));
        });
    }

    /// <summary>White crumpled sheet with faint blue ruled lines.</summary>
    static Texture Paper(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("paper", r.Size, r.Size / 2, (u, v) =>
        {
            float a = n.Fbm(u, v, 6, 3, 4);
            float ridge = 1 - MathF.Abs(2 * n.Fbm(u + 0.31f, v + 0.17f, 4, 2, 4) - 1);
            float shade = 0.9f + 0.1f * a - 0.12f * MathF.Pow(ridge, 6);
            var c = C(0.98f, 0.97f, 0.94f) * shade;
            float line = v * 14 % 1f;
            if (line < 0.07f) c = Mix(c, C(0.62f, 0.75f, 0.95f), 0.55f);
            return c;
        });
    }

    /// <summary>Turned wood: grain rings around the ball, fine streaks along them.</summary>
    static Texture Wood(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("wood", r.Size, r.Size / 2, (u, v) =>
        {
            float t = v * 9 + 0.8f * n.Fbm(u, v, 4, 2, 3);
            float ring = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
            var c = Mix(C(0.80f, 0.58f, 0.34f), C(0.50f, 0.30f, 0.15f), MathF.Pow(ring, 2.5f));
            float streak = n.Value(u * 6, v * 160, 6, 160);
            return c * (0.93f + 0.12f * streak);
        });
    }

    /// <summary>Grey stone, mottled, with dark and light speckles.</summary>
    static Texture Stone(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        int w = r.Size, h = r.Size / 2;
        return Paint("stone", w, h, (u, v) =>
        {
            float m = n.Fbm(u, v, 6, 3, 5);
            var c = C(0.56f, 0.56f, 0.58f) * (0.8f + 0.4f * m);
            float s = n.Random((int)(u * w / 2), (int)(v * h / 2));
            if (s > 0.94f) c *= 0.55f;
            else if (s < 0.04f) c = Mix(c, C(0.9f, 0.9f, 0.88f), 0.7f);
            return c;
        });
    }

    /// <summary>Dark brushed metal in plates, with two rows of rivets.</summary>
    static Texture Iron(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("iron", r.Size, r.Size / 2, (u, v) =>
        {
            float brushed = n.Value(u * 8, v * 220, 8, 220);
            var c = C(0.34f, 0.36f, 0.40f) * (0.9f + 0.2f * brushed);
            if (MathF.Abs(v - 0.5f) < 0.006f) c *= 0.5f; // plate seam
            foreach (float row in (ReadOnlySpan<float>)[0.3f, 0.7f])
            {
                // Rivets: 16 around, in texture units scaled so they stay round on the ball.
                float cu = (u * 16 % 1f - 0.5f) / 16f * 2f, cv = v - row;
                float d = MathF.Sqrt(cu * cu + cv * cv);
                if (d < 0.035f)
                {
                    float lit = 0.75f + 0.25f * (-(cu + cv) / 0.035f);
                    c = C(0.72f, 0.74f, 0.78f) * lit;
                }
                else if (d < 0.045f) c *= 0.45f;
            }
            return c;
        });
    }

    /// <summary>Turbulent flames from deep orange to yellow-white hot spots (shown with an orange emission).</summary>
    static Texture Fire(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("fire", r.Size, r.Size / 2, (u, v) =>
        {
            float t = n.Fbm(u, v + 0.3f * n.Fbm(u, v, 3, 2, 2), 6, 3, 5);
            var c = Mix(C(0.7f, 0.08f, 0.02f), C(1f, 0.42f, 0.05f), Smoothstep(0.35f, 0.6f, t));
            c = Mix(c, C(1f, 0.8f, 0.25f), Smoothstep(0.64f, 0.78f, t));
            return Mix(c, C(1f, 0.96f, 0.78f), Smoothstep(0.8f, 0.9f, t));
        });
    }

    /// <summary>Clear blue with light caustic ripples, wavy as light through moving water (drawn translucent).</summary>
    static Texture Water(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("water", r.Size, r.Size / 2, (u, v) =>
        {
            var cell = n.Cells(u + 0.1f * n.Fbm(u, v, 4, 2, 2), v + 0.08f * n.Fbm(u + 0.37f, v, 4, 2, 2), 10, 5);
            float edge = 1 - Smoothstep(0.015f, 0.1f, cell.F2 - cell.F1);
            var c = C(0.15f, 0.5f, 0.93f) * (0.9f + 0.2f * n.Fbm(u, v, 4, 2, 3));
            return Mix(c, C(0.78f, 0.93f, 1f), edge * 0.8f);
        });
    }

    /// <summary>Pale cyan frost with white cracks.</summary>
    static Texture Ice(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("ice", r.Size, r.Size / 2, (u, v) =>
        {
            var cell = n.Cells(u, v, 7, 4);
            float crack = 1 - Smoothstep(0.0f, 0.05f, cell.F2 - cell.F1);
            float frost = n.Fbm(u, v, 8, 4, 4);
            var c = Mix(C(0.62f, 0.86f, 0.97f), C(0.86f, 0.97f, 1f), frost);
            c = Mix(c, C(0.55f, 0.8f, 0.95f), 0.35f * Smoothstep(0.2f, 0.5f, cell.F1));
            return Mix(c, C(1f, 1f, 1f), crack);
        });
    }

    /// <summary>Dark cooled crust broken by glowing orange cracks (shown with an orange emission, so only the cracks glow).</summary>
    static Texture Lava(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("lava", r.Size, r.Size / 2, (u, v) => LavaShade(n, u, v, 10, 5, 0.10f));
    }

    internal static Vector3 LavaShade(TileNoise n, float u, float v, int cx, int cy, float width)
    {
        float wu = u + 0.05f * (n.Fbm(u, v, 4, 4, 2) - 0.5f), wv = v + 0.05f * (n.Fbm(v, u, 4, 4, 2) - 0.5f);
        var cell = n.Cells(wu, wv, cx, cy);
        float glow = 1 - Smoothstep(0f, width, cell.F2 - cell.F1);
        var crust = C(0.16f, 0.09f, 0.07f) * (0.7f + 0.6f * n.Fbm(u, v, 8, 8, 3));
        var hot = Mix(C(0.95f, 0.32f, 0.03f), C(1f, 0.85f, 0.35f), Smoothstep(0.6f, 0.95f, glow));
        return Mix(crust, hot, Smoothstep(0.05f, 0.5f, glow));
    }

    /// <summary>Pink-white pearl with soft rainbow swirls and tiny bubble rings.</summary>
    static Texture Soap(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("soap", r.Size, r.Size / 2, (u, v) =>
        {
            float s = n.Fbm(u, v, 4, 2, 4) * 3f;
            var c = s < 1 ? Mix(C(1f, 0.7f, 0.86f), C(0.88f, 0.78f, 1f), s)
                  : s < 2 ? Mix(C(0.88f, 0.78f, 1f), C(0.8f, 0.96f, 0.95f), s - 1)
                  : Mix(C(0.8f, 0.96f, 0.95f), C(1f, 0.86f, 0.9f), s - 2);
            var cell = n.Cells(u, v, 24, 12);
            float ring = 1 - Smoothstep(0f, 0.06f, MathF.Abs(cell.F1 - 0.28f));
            if ((cell.Cell & 3) != 0) ring = 0; // a bubble in one cell of four
            return Mix(c, C(1f, 1f, 1f), ring * 0.8f);
        });
    }

    /// <summary>A dry brown tangle of light twigs over dark gaps.</summary>
    static Texture Tumbleweed(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        int w = r.Size, h = r.Size / 2;
        var t = Paint("tumbleweed", w, h, (u, v) => Mix(C(0.2f, 0.13f, 0.07f), C(0.42f, 0.3f, 0.16f), n.Fbm(u, v, 8, 4, 3)));
        var rng = new Random(r.Seed);
        int twigs = w * h / 220;
        float scale = w / 512f;
        for (int i = 0; i < twigs; i++)
        {
            var p = new Vector2(rng.NextSingle() * w, rng.NextSingle() * h);
            float angle = rng.NextSingle() * MathF.Tau;
            float width = (1.2f + rng.NextSingle() * 1.8f) * scale;
            var color = Mix(C(0.62f, 0.46f, 0.26f), C(0.86f, 0.72f, 0.48f), rng.NextSingle());
            for (int s = 0; s < 4; s++)
            {
                angle += (rng.NextSingle() - 0.5f) * 1.2f;
                var q = p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (8 + rng.NextSingle() * 14) * scale;
                Stroke(t, p, q, width, color);
                p = q;
            }
        }
        return t;
    }
}
