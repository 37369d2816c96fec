/*
 * Computes each particle look one point at a time: a painter turns the point into a brightness
 * formula or a signed distance from Sdf, then lays the resulting coverage over the pixel it was
 * handed by reference. The painters share the SpritePainter signature and keep nothing between
 * pixels, so the order of Over calls inside one method is the layer order, bottom first. Star,
 * droplet and chunk paint a darker silhouette, then a face inset by a fixed distance, which leaves
 * the rim showing. These three and the bubble get their edges from Fill and so depend on PixelSize
 * matching the cell being painted; the other looks fade softly and do not read it.
 */
using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The engine's particle sprites, each painted from distance fields in a cell from -1 to 1 (y up),
/// and the helpers a sprite registered by the game paints with. Looks meant to be tinted (glow,
/// spark, smoke, flame, ring, chunk, bubble, droplet) are white or grey; picture sprites (the star,
/// and those the game registers) carry their own colours and outline and are drawn with a white tint.
/// </summary>
public static class SpriteArt
{
    /// <summary>Width of one pixel in cell units; set by the atlas before painting.</summary>
    public static float PixelSize { get; internal set; } = 2f / 128f;

    /// <summary>Coverage of a shape at distance <paramref name="d"/>: a one-pixel antialiased edge.</summary>
    public static float Fill(float d) => Math.Clamp(0.5f - d / PixelSize, 0, 1);
    static float Soft(float d, float width) => Sdf.SmoothStep(width, -width, d);

    /// <summary>A colour written 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float a = 1) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static void Glow(Vector2 p, ref SpritePixel px)
    {
        // The corners of the cell have r up to 1.41, so the inner Max keeps Pow from a negative
        // base, which would give NaN. At the centre the halo and the core add up to 0.85 + 0.35 =
        // 1.2, which the clamp cuts to 1.
        float r = p.Length();
        float a = MathF.Pow(MathF.Max(0, 1 - r), 2.2f) * 0.85f + MathF.Exp(-r * r * 30) * 0.35f;
        px.Over(Color.White, Math.Clamp(a, 0, 1));
    }

    /// <summary>A streak along y, thin and tapered; bright white core.</summary>
    public static void Spark(Vector2 p, ref SpritePixel px)
    {
        float along = MathF.Abs(p.Y);
        // Past the tips taper would be negative, and Pow with a fractional exponent would return
        // NaN.
        if (along >= 1) return;
        float taper = 1 - along * along;
        // Half-width runs from 0.17 in the middle to 0.01 at the tips; the added 0.01 keeps the
        // division by w below finite.
        float w = 0.16f * taper + 0.01f;
        float a = MathF.Exp(-(p.X / w) * (p.X / w) * 2f) * MathF.Pow(taper, 0.8f);
        px.Over(Color.White, Math.Clamp(a * 1.2f, 0, 1));
    }

    /// <summary>
    /// X and Y hold a puff's centre and Z its radius. The order matters, because Smoke takes its
    /// shading from the last puff that beats the running union.
    /// </summary>
    static readonly Vector3[] puffs =
    [
        new(0, -0.14f, 0.5f), new(-0.44f, -0.22f, 0.36f), new(0.44f, -0.2f, 0.37f),
        new(-0.22f, 0.22f, 0.42f), new(0.26f, 0.24f, 0.38f), new(0.02f, 0.46f, 0.3f),
    ];

    public static void Smoke(Vector2 p, ref SpritePixel px)
    {
        // Starts farther than any puff can be, so the first circle replaces it unblended and also
        // sets the shade.
        float d = 10;
        float shade = 0;
        foreach (var c in puffs)
        {
            var cp = new Vector2(c.X, c.Y);
            float dc = Sdf.Circle(p, cp, c.Z);
            if (dc < d)
            {
                // The offset is divided by the radius but not normalised, so shade is 0 at a
                // puff's centre and grows towards 1 at the rim facing the light, up and to the
                // left.
                var n = (p - cp) / c.Z;
                shade = Vector2.Dot(n, Vector2.Normalize(new Vector2(-0.45f, 0.9f)));
            }
            d = Sdf.SmoothUnion(d, dc, 0.16f);
        }
        float noise = Sdf.Noise(p * 2.4f + new Vector2(7, 3));
        // Shifts the outline by at most 0.06 either way, before the fade, so the edge turns ragged
        // rather than the opacity.
        d += (noise - 0.5f) * 0.12f;
        float a = Sdf.SmoothStep(0.03f, -0.22f, d) * 0.95f;
        float lum = Math.Clamp(0.74f + 0.26f * shade + (Sdf.Noise(p * 4f, 5) - 0.5f) * 0.12f, 0.4f, 1f);
        px.Over(new Color(lum, lum, lum), a);
    }

    public static void Star(Vector2 p, ref SpritePixel px)
    {
        // Moves the star's centre to y = -0.06. The 0.06 taken off the distance below grows the
        // outline and rounds its tips.
        var q = p - new Vector2(0, -0.06f);
        float d = Sdf.Star5(q, 0.9f, 0.5f) - 0.06f;
        px.Over(Hex(0x7A3300), Fill(d));
        float inner = d + 0.09f;
        // Fill is already 0 from half a pixel outside, so skipping the face here changes no pixel.
        if (inner < PixelSize)
        {
            // Each arm has a lit and a shaded half, split along the line to its tip.
            float ang = MathF.Atan2(q.X, q.Y);
            // Rounds to the nearest multiple of 72 degrees, with angles measured clockwise from
            // straight up. At 60 degrees the nearest arm is 72, the difference is -12 and the
            // point is lit; at 80 degrees it is +8 and shaded.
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

    public static void Bubble(Vector2 p, ref SpritePixel px)
    {
        float r = p.Length();
        const float radius = 0.86f;
        if (r < radius)
            px.Over(new Color(0.9f, 0.97f, 1f), 0.08f + 0.4f * Sdf.SmoothStep(0.45f, radius, r));
        // The absolute value turns the disc into a band 0.07 wide centred on the radius, reaching
        // out to 0.895.
        px.Over(Color.White.WithAlpha(0.9f), Fill(MathF.Abs(r - radius) - 0.035f));
        px.Over(Color.White.WithAlpha(0.95f), Fill(Sdf.Ellipse(p, new Vector2(-0.33f, 0.37f), new Vector2(0.21f, 0.1f), 42)));
        px.Over(Color.White.WithAlpha(0.6f), Fill(Sdf.Circle(p, new Vector2(0.4f, -0.36f), 0.06f)));
    }

    /// <summary>
    /// The triangle's lower corners lie 0.46 from the ball's centre, inside its 0.56 radius, so
    /// only the pointed top sticks out.
    /// </summary>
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
        // Shifts the sample left to move the shape right, by the square of the height above -0.3.
        // The base stays put, while with a bend of 0.12 the tip at y = 0.95 moves by 0.12 * 1.25 *
        // 1.25 = 0.19.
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
        // The core is the same tongue at 55 percent size. Dividing the point enlarged the
        // distances too, so they are multiplied by 0.55 to be in cell units again before the noise
        // and the fade.
        float inner = FlameDistance(core, 0.16f) * 0.55f + noise * 0.5f;
        px.Over(Color.White, Sdf.SmoothStep(0.04f, -0.12f, inner));
    }

    /// <summary>
    /// Corners in order around the outline; Chunk treats each neighbouring pair, last to first
    /// included, as one facet.
    /// </summary>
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
        // Shrinks the outline to 42 percent towards the apex, giving the flat top the same seven
        // sides.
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
                // The remainder wraps the difference into half a turn either way: 170 and -170
                // degrees are 20 apart, not 340. It therefore stays below the starting bestDiff of
                // 10, and an edge is always chosen.
                float diff = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(mid.Y - apex.Y, mid.X - apex.X) - ang, MathF.Tau));
                if (diff < bestDiff) { bestDiff = diff; best = i; }
            }
            var m = Vector2.Normalize((rock[best] + rock[(best + 1) % rock.Length]) * 0.5f - apex);
            // Brightness is constant over a facet, between 0.34 facing away from the light and
            // 0.94 facing it.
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
        // Adds a faint wash inside the ring, gone within 0.2 of the centre. Max instead of a sum
        // keeps it from brightening the band.
        if (r < radius) a = MathF.Max(a, 0.22f * Sdf.SmoothStep(0.2f, radius, r));
        px.Over(Color.White, Math.Clamp(a, 0, 1));
    }

    public static void Twinkle(Vector2 p, ref SpritePixel px)
    {
        float x = MathF.Abs(p.X), y = MathF.Abs(p.Y);
        // Each product is one ray: the exponential makes it thin across, the cube fades it out
        // along its length. Without Max, an odd power would go negative beyond the end and darken
        // the other terms.
        float cross = MathF.Exp(-x * x / 0.0022f) * MathF.Pow(MathF.Max(0, 1 - y), 3)
                    + MathF.Exp(-y * y / 0.0022f) * MathF.Pow(MathF.Max(0, 1 - x), 3);
        var d = Sdf.Rotate(p, 45);
        float u = MathF.Abs(d.X), v = MathF.Abs(d.Y);
        // The diagonal rays end at 1 / 1.7 = 0.59 from the centre and have 55 percent of the
        // strength.
        float diag = (MathF.Exp(-u * u / 0.0015f) * MathF.Pow(MathF.Max(0, 1 - v * 1.7f), 3)
                    + MathF.Exp(-v * v / 0.0015f) * MathF.Pow(MathF.Max(0, 1 - u * 1.7f), 3)) * 0.55f;
        float core = MathF.Exp(-p.LengthSquared() * 20);
        px.Over(Color.White, Math.Clamp(cross + diag + core, 0, 1));
    }
}
