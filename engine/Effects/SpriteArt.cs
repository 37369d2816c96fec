using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The particle sprites, each painted from distance fields in a cell from -1 to 1 (y up). Looks
/// meant to be tinted (glow, spark, smoke, flame, ring, chunk, bubble, droplet) are white or grey;
/// the picture sprites (star, hearts, skull, bat) carry their own colours and outline and are
/// drawn with a white tint.
/// </summary>
internal static class SpriteArt
{
    /// <summary>Width of one pixel in cell units; set by the atlas before painting.</summary>
    public static float PixelSize = 2f / 128f;

    static float Fill(float d) => Math.Clamp(0.5f - d / PixelSize, 0, 1);
    static float Soft(float d, float width) => Sdf.SmoothStep(width, -width, d);

    static Color Hex(uint rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static void Glow(Vector2 p, ref SpritePixel px)
    {
        float r = p.Length();
        float a = MathF.Pow(MathF.Max(0, 1 - r), 2.2f) * 0.85f + MathF.Exp(-r * r * 30) * 0.35f;
        px.Over(Color.White, Math.Clamp(a, 0, 1));
    }

    /// <summary>A streak along y, thin and tapered; bright white core.</summary>
    public static void Spark(Vector2 p, ref SpritePixel px)
    {
        float along = MathF.Abs(p.Y);
        if (along >= 1) return;
        float taper = 1 - along * along;
        float w = 0.16f * taper + 0.01f;
        float a = MathF.Exp(-(p.X / w) * (p.X / w) * 2f) * MathF.Pow(taper, 0.8f);
        px.Over(Color.White, Math.Clamp(a * 1.2f, 0, 1));
    }

    static readonly Vector3[] puffs =
    [
        new(0, -0.14f, 0.5f), new(-0.44f, -0.22f, 0.36f), new(0.44f, -0.2f, 0.37f),
        new(-0.22f, 0.22f, 0.42f), new(0.26f, 0.24f, 0.38f), new(0.02f, 0.46f, 0.3f),
    ];

    public static void Smoke(Vector2 p, ref SpritePixel px)
    {
        float d = 10;
        float shade = 0;
        foreach (var c in puffs)
        {
            var cp = new Vector2(c.X, c.Y);
            float dc = Sdf.Circle(p, cp, c.Z);
            if (dc < d)
            {
                var n = (p - cp) / c.Z;
                shade = Vector2.Dot(n, Vector2.Normalize(new Vector2(-0.45f, 0.9f)));
            }
            d = Sdf.SmoothUnion(d, dc, 0.16f);
        }
        float noise = Sdf.Noise(p * 2.4f + new Vector2(7, 3));
        d += (noise - 0.5f) * 0.12f;
        float a = Sdf.SmoothStep(0.03f, -0.22f, d) * 0.95f;
        float lum = Math.Clamp(0.74f + 0.26f * shade + (Sdf.Noise(p * 4f, 5) - 0.5f) * 0.12f, 0.4f, 1f);
        px.Over(new Color(lum, lum, lum), a);
    }

    public static void Star(Vector2 p, ref SpritePixel px)
    {
        var q = p - new Vector2(0, -0.06f);
        float d = Sdf.Star5(q, 0.9f, 0.5f) - 0.06f;
        px.Over(Hex(0x7A3300), Fill(d));
        float inner = d + 0.09f;
        if (inner < PixelSize)
        {
            // Each arm has a lit and a shaded half, split along the line to its tip.
            float ang = MathF.Atan2(q.X, q.Y);
            float arm = MathF.Round(ang / (MathF.Tau / 5)) * (MathF.Tau / 5);
            bool lit = ang - arm < 0;
            var face = lit ? Hex(0xFFE766) : Hex(0xFFAE1A);
            float rim = Sdf.SmoothStep(-0.2f, 0, inner);
            face = Color.Lerp(face, lit ? Hex(0xFFC93A) : Hex(0xE88A00), rim * 0.6f);
            face = Color.Lerp(Hex(0xFFF6B8), face, Sdf.SmoothStep(0, 0.32f, q.Length()));
            px.Over(face, Fill(inner));
        }
        px.Over(Color.White.WithAlpha(0.9f), Fill(Sdf.Ellipse(p, new Vector2(-0.3f, 0.17f), new Vector2(0.1f, 0.055f), 35)));
    }

    static float HeartDistance(Vector2 p) => Sdf.Heart(new Vector2(p.X, p.Y + 0.86f) * 0.68f) / 0.68f;

    static float Crack(Vector2 p)
    {
        // A zigzag line down the middle, in distance units (slope divided out).
        float t = (p.Y + 1) / 0.36f;
        float tri = 2 * MathF.Abs(t - MathF.Floor(t) - 0.5f) * 2 - 1;
        return (p.X - 0.07f * tri) / 1.07f;
    }

    public static void Heart(Vector2 p, ref SpritePixel px) => PaintHeart(p, HeartDistance(p), shine: true, ref px);

    public static void HeartHalfLeft(Vector2 p, ref SpritePixel px)
        => PaintHeart(p, MathF.Max(HeartDistance(p), Crack(p) + 0.025f), shine: true, ref px);

    public static void HeartHalfRight(Vector2 p, ref SpritePixel px)
        => PaintHeart(p, MathF.Max(HeartDistance(p), -Crack(p) + 0.025f), shine: false, ref px);

    static void PaintHeart(Vector2 p, float d, bool shine, ref SpritePixel px)
    {
        px.Over(Hex(0x5E0014), Fill(d));
        float inner = d + 0.08f;
        var face = Color.Lerp(Hex(0xD0103A), Hex(0xFF5C7C), Sdf.SmoothStep(-0.7f, 0.6f, p.Y));
        face = Color.Lerp(face, Hex(0xA3002A), Sdf.SmoothStep(-0.22f, 0, inner) * 0.55f);
        px.Over(face, Fill(inner));
        if (!shine) return;
        px.Over(Color.White.WithAlpha(0.92f), Fill(Sdf.Ellipse(p, new Vector2(-0.4f, 0.36f), new Vector2(0.17f, 0.09f), 40)));
        px.Over(Color.White.WithAlpha(0.85f), Fill(Sdf.Circle(p, new Vector2(-0.17f, 0.53f), 0.045f)));
    }

    public static void Skull(Vector2 p, ref SpritePixel px)
    {
        float cranium = Sdf.Circle(p, new Vector2(0, 0.2f), 0.64f);
        float jaw = Sdf.Box(p, new Vector2(0, -0.4f), new Vector2(0.36f, 0.26f), 0.13f);
        float d = Sdf.SmoothUnion(cranium, jaw, 0.14f);
        px.Over(Hex(0x22102A), Fill(d));
        float inner = d + 0.07f;
        var bone = Color.Lerp(Hex(0xD6CBAA), Hex(0xF7F3E6), Sdf.SmoothStep(-0.7f, 0.5f, p.Y));
        bone = Color.Lerp(bone, Hex(0xB3A684), Sdf.SmoothStep(-0.2f, 0, inner) * 0.5f);
        px.Over(bone, Fill(inner));

        var dark = Hex(0x2A1233);
        float eyes = MathF.Min(
            Sdf.Ellipse(p, new Vector2(-0.26f, 0.08f), new Vector2(0.2f, 0.17f), -18),
            Sdf.Ellipse(p, new Vector2(0.26f, 0.08f), new Vector2(0.2f, 0.17f), 18));
        px.Over(dark, Fill(eyes));
        Span<Vector2> nose = [new(-0.075f, -0.13f), new(0.075f, -0.13f), new(0, -0.28f)];
        px.Over(dark, Fill(Sdf.Polygon(p, nose) - 0.015f));
        float teeth = Sdf.Segment(p, new Vector2(-0.27f, -0.47f), new Vector2(0.27f, -0.47f), 0.018f);
        for (int i = -2; i <= 2; i++)
        {
            if (i == 0) continue;
            float x = i * 0.1f + MathF.Sign(i) * -0.03f;
            teeth = MathF.Min(teeth, Sdf.Segment(p, new Vector2(x, -0.36f), new Vector2(x, -0.6f), 0.017f));
        }
        teeth = MathF.Min(teeth, Sdf.Segment(p, new Vector2(0, -0.36f), new Vector2(0, -0.6f), 0.017f));
        px.Over(dark.WithAlpha(0.9f), Fill(MathF.Max(teeth, inner + 0.02f)));
        px.Over(Color.White.WithAlpha(0.75f), Fill(Sdf.Ellipse(p, new Vector2(-0.28f, 0.55f), new Vector2(0.16f, 0.07f), 28)));
    }

    public static void BatWingsUp(Vector2 p, ref SpritePixel px) => Bat(p, up: true, ref px);
    public static void BatWingsDown(Vector2 p, ref SpritePixel px) => Bat(p, up: false, ref px);

    // One wing (the right one), wings raised: shoulder, wrist, then finger tips round to the body.
    static readonly Vector2[] wingUp =
        [new(0.08f, 0.14f), new(0.46f, 0.5f), new(0.98f, 0.56f), new(0.93f, 0.1f), new(0.66f, -0.08f), new(0.36f, -0.12f), new(0.1f, -0.1f)];
    static readonly Vector2[] wingDown =
        [new(0.08f, 0.14f), new(0.5f, 0.16f), new(0.96f, -0.22f), new(0.78f, -0.52f), new(0.5f, -0.56f), new(0.27f, -0.44f), new(0.1f, -0.16f)];

    static void Bat(Vector2 p, bool up, ref SpritePixel px)
    {
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var wing = up ? wingUp : wingDown;
        float dWing = Sdf.Polygon(q, wing);
        // Scallops: bites out of the membrane between neighbouring finger tips.
        for (int i = 2; i < wing.Length - 1; i++)
        {
            var a = wing[i];
            var b = wing[i + 1];
            var mid = (a + b) * 0.5f;
            float half = Vector2.Distance(a, b) * 0.5f;
            var dir = Vector2.Normalize(b - a);
            var outward = new Vector2(dir.Y, -dir.X);
            if (Vector2.Dot(outward, mid - new Vector2(0.5f, 0.2f)) < 0) outward = -outward;
            const float bite = 0.09f;
            float r = (half * half + bite * bite) / (2 * bite);
            dWing = Sdf.Subtract(dWing, Sdf.Circle(q, mid + outward * (r - bite), r));
        }
        float body = Sdf.Ellipse(q, new Vector2(0, -0.08f), new Vector2(0.17f, 0.27f));
        float head = Sdf.Circle(q, new Vector2(0, 0.2f), 0.15f);
        Span<Vector2> ear = [new(0.03f, 0.28f), new(0.14f, 0.27f), new(0.13f, 0.47f)];
        float d = MathF.Min(MathF.Min(dWing, body), MathF.Min(head, Sdf.Polygon(q, ear)));

        px.Over(Hex(0x0C0612), Fill(d));
        float inner = d + 0.05f;
        bool onWing = dWing < MathF.Min(body, head);
        var face = onWing ? Color.Lerp(Hex(0x3A2458), Hex(0x58387F), Sdf.SmoothStep(-0.3f, 0.5f, q.Y)) : Hex(0x2A1A3E);
        px.Over(face, Fill(inner));
        var wrist = wing[1];
        float bones = 10;
        for (int i = 2; i < wing.Length - 1; i++) bones = MathF.Min(bones, Sdf.Segment(q, wrist, wing[i], 0.014f));
        bones = MathF.Min(bones, Sdf.Segment(q, wing[0], wrist, 0.016f));
        px.Over(Hex(0x1C1028), Fill(MathF.Max(bones, inner + 0.02f)));
        px.Over(Hex(0xFFD43B), Fill(Sdf.Circle(q, new Vector2(0.055f, 0.22f), 0.036f)));
        Span<Vector2> fang = [new(0.02f, 0.12f), new(0.06f, 0.12f), new(0.04f, 0.06f)];
        px.Over(Color.White, Fill(Sdf.Polygon(q, fang)));
    }

    public static void Bubble(Vector2 p, ref SpritePixel px)
    {
        float r = p.Length();
        const float radius = 0.86f;
        if (r < radius)
            px.Over(new Color(0.9f, 0.97f, 1f), 0.08f + 0.4f * Sdf.SmoothStep(0.45f, radius, r));
        px.Over(Color.White.WithAlpha(0.9f), Fill(MathF.Abs(r - radius) - 0.035f));
        px.Over(Color.White.WithAlpha(0.95f), Fill(Sdf.Ellipse(p, new Vector2(-0.33f, 0.37f), new Vector2(0.21f, 0.1f), 42)));
        px.Over(Color.White.WithAlpha(0.6f), Fill(Sdf.Circle(p, new Vector2(0.4f, -0.36f), 0.06f)));
    }

    static float DropDistance(Vector2 p)
    {
        float ball = Sdf.Circle(p, new Vector2(0, -0.3f), 0.56f);
        Span<Vector2> tip = [new(0, 0.94f), new(-0.4f, -0.08f), new(0.4f, -0.08f)];
        return Sdf.SmoothUnion(ball, Sdf.Polygon(p, tip), 0.12f);
    }

    public static void Droplet(Vector2 p, ref SpritePixel px)
    {
        float d = DropDistance(p);
        px.Over(Hex(0x2C6FC4), Fill(d));
        float inner = d + 0.05f;
        var face = Color.Lerp(Hex(0x9ED2FF), Hex(0xE6F6FF), Sdf.SmoothStep(-0.8f, 0.6f, p.Y));
        face = Color.Lerp(face, Hex(0x56A2EE), Sdf.SmoothStep(-0.18f, 0, inner) * 0.7f);
        px.Over(face, Fill(inner));
        px.Over(Color.White.WithAlpha(0.95f), Fill(Sdf.Ellipse(p, new Vector2(-0.22f, -0.22f), new Vector2(0.11f, 0.2f), -15)));
        px.Over(Color.White.WithAlpha(0.8f), Fill(Sdf.Circle(p, new Vector2(-0.07f, 0.3f), 0.04f)));
    }

    static float FlameDistance(Vector2 p, float bend)
    {
        // A tongue leaning slightly, wider at the base: a ball with a pointed top.
        float lift = MathF.Max(0, p.Y + 0.3f);
        var q = new Vector2(p.X - bend * lift * lift, p.Y);
        float ball = Sdf.Circle(q, new Vector2(0, -0.4f), 0.5f);
        Span<Vector2> tip = [new(0, 0.95f), new(-0.44f, -0.48f), new(0.44f, -0.48f)];
        return Sdf.SmoothUnion(ball, Sdf.Polygon(q, tip), 0.25f);
    }

    public static void Flame(Vector2 p, ref SpritePixel px)
    {
        float noise = (Sdf.Noise(p * 2.6f + new Vector2(2, 9)) - 0.5f) * 0.12f;
        float outer = FlameDistance(p, 0.12f) + noise;
        px.Over(new Color(0.8f, 0.8f, 0.8f), Sdf.SmoothStep(0.05f, -0.14f, outer) * 0.9f);
        var core = (p - new Vector2(0, -0.42f)) / 0.55f;
        float inner = FlameDistance(core, 0.16f) * 0.55f + noise * 0.5f;
        px.Over(Color.White, Sdf.SmoothStep(0.04f, -0.12f, inner));
    }

    static readonly Vector2[] rock =
        [new(-0.62f, -0.5f), new(0.08f, -0.74f), new(0.72f, -0.36f), new(0.8f, 0.2f), new(0.32f, 0.68f), new(-0.36f, 0.62f), new(-0.82f, 0.06f)];

    public static void Chunk(Vector2 p, ref SpritePixel px)
    {
        float d = Sdf.Polygon(p, rock);
        px.Over(new Color(0.16f, 0.15f, 0.14f), Fill(d));
        float inner = d + 0.06f;
        // Facets: a flat top around an off-centre apex, and one slanted face per edge.
        var apex = new Vector2(-0.08f, 0.12f);
        var light = Vector2.Normalize(new Vector2(-0.5f, 0.85f));
        float lum;
        Span<Vector2> top = stackalloc Vector2[rock.Length];
        for (int i = 0; i < rock.Length; i++) top[i] = apex + (rock[i] - apex) * 0.42f;
        if (Sdf.Polygon(p, top) < 0) lum = 0.92f;
        else
        {
            float ang = MathF.Atan2(p.Y - apex.Y, p.X - apex.X);
            int best = 0;
            float bestDiff = 10;
            for (int i = 0; i < rock.Length; i++)
            {
                var mid = (rock[i] + rock[(i + 1) % rock.Length]) * 0.5f;
                float diff = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(mid.Y - apex.Y, mid.X - apex.X) - ang, MathF.Tau));
                if (diff < bestDiff) { bestDiff = diff; best = i; }
            }
            var m = Vector2.Normalize((rock[best] + rock[(best + 1) % rock.Length]) * 0.5f - apex);
            lum = 0.64f + 0.3f * Vector2.Dot(m, light);
        }
        lum *= 0.88f + 0.24f * Sdf.Noise(p * 7f, 11);
        px.Over(new Color(lum, lum * 0.97f, lum * 0.93f), Fill(inner));
    }

    public static void Ring(Vector2 p, ref SpritePixel px)
    {
        float r = p.Length();
        const float radius = 0.8f;
        float band = (r - radius) / 0.09f;
        float a = MathF.Exp(-band * band);
        if (r < radius) a = MathF.Max(a, 0.22f * Sdf.SmoothStep(0.2f, radius, r));
        px.Over(Color.White, Math.Clamp(a, 0, 1));
    }

    public static void Twinkle(Vector2 p, ref SpritePixel px)
    {
        float x = MathF.Abs(p.X), y = MathF.Abs(p.Y);
        float cross = MathF.Exp(-x * x / 0.0022f) * MathF.Pow(MathF.Max(0, 1 - y), 3)
                    + MathF.Exp(-y * y / 0.0022f) * MathF.Pow(MathF.Max(0, 1 - x), 3);
        var d = Sdf.Rotate(p, 45);
        float u = MathF.Abs(d.X), v = MathF.Abs(d.Y);
        float diag = (MathF.Exp(-u * u / 0.0015f) * MathF.Pow(MathF.Max(0, 1 - v * 1.7f), 3)
                    + MathF.Exp(-v * v / 0.0015f) * MathF.Pow(MathF.Max(0, 1 - u * 1.7f), 3)) * 0.55f;
        float core = MathF.Exp(-p.LengthSquared() * 20);
        px.Over(Color.White, Math.Clamp(cross + diag + core, 0, 1));
    }
}
