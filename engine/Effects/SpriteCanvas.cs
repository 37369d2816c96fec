/*
 * Supplies the two halves of painting a sprite pixel: Sdf measures how far a point is from a
 * shape, and SpritePixel accumulates the coloured layers derived from those distances. A
 * SpritePainter joins them, receiving a point and a pixel by reference. Distances can be combined,
 * offset or disturbed with noise before they become coverage, and subtracting a constant grows a
 * shape. The functions hold no state, so a point gives the same result whenever it is painted.
 */
using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Painting helpers for procedural sprites: signed distances (negative inside) in a cell whose
/// coordinates run from -1 to 1 with y up, and "over" layering in premultiplied colour.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0)
    {
        // Shrinks the box by the rounding first and takes it off the distance at the end, so half
        // stays the full extent. Round should not exceed the smaller half.
        var q = Vector2.Abs(p - c) - (half - new Vector2(round));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    /// <summary>Close to the distance for gently squashed ellipses.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float angleDeg = 0)
    {
        var d = Rotate(p - c, -angleDeg);
        // Scaling by the smaller radius underestimates along the long axis: with radii 0.2 and
        // 0.1, a point 0.1 past the long end gives 0.05.
        return ((d / radii).Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, held to its ends; a and b must differ,
        // or this divides by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>
    /// Takes corners in either winding, at least one, with no two neighbours equal, since each
    /// edge's squared length is a divisor. Distances stay squared until the end, so one root is
    /// enough.
    /// </summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a ray towards +x; an odd count means inside.
            // Pairing >= with < counts a corner shared by two edges once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Span<Vector2> v = [a, b, c];
        return Polygon(p, v);
    }

    /// <summary>A five-pointed star, one point up, outer radius <paramref name="r"/>, inner ratio <paramref name="rf"/>.</summary>
    public static float Star5(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        // These mirrorings fold all five arms onto half of the top one, so a single edge from tip
        // to inner corner is left to measure.
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>
    /// Equals the plain minimum once a and b differ by k or more. Where they are equal it lies k /
    /// 4 lower, which fills the seam; k must not be 0.
    /// </summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        return b + (a - b) * h - k * h * (1 - h);
    }

    public static float Subtract(float from, float cut) => MathF.Max(from, -cut);

    /// <summary>
    /// Turns anticlockwise for positive angles, as y points up.
    /// </summary>
    public static Vector2 Rotate(Vector2 p, float deg)
    {
        float a = deg * MathUtil.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>
    /// The edges may be given in falling order, which painters use for fades: from 0.03 to -0.22 it
    /// yields 0 outside and 1 deep inside. They must not be equal.
    /// </summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Smooth value noise in 0..1, a few octaves.</summary>
    public static float Noise(Vector2 p, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 3; o++)
        {
            sum += ValueNoise(p, seed + o * 17) * amp;
            norm += amp;
            p *= 2.03f;
            amp *= 0.5f;
        }
        // The weights 0.5, 0.25 and 0.125 sum to 0.875; dividing by that brings the result back to
        // 0..1.
        return sum / norm;
    }

    static float ValueNoise(Vector2 p, int seed)
    {
        // Floor, not a bare cast, which would round -0.3 to 0 and break the pattern at the axes.
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y);
        float fx = p.X - ix, fy = p.Y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int seed)
    {
        // Relies on integer multiplication wrapping around on overflow.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }
}

/// <summary>Paints one pixel of a sprite cell at <paramref name="p"/> (-1..1, y up).</summary>
public delegate void SpritePainter(Vector2 p, ref SpritePixel px);

/// <summary>One pixel being painted, premultiplied; layers go on top with <see cref="Over"/>.</summary>
public struct SpritePixel
{
    /// <summary>
    /// Colour is already multiplied by A; a default pixel is fully transparent.
    /// </summary>
    public float R, G, B, A;

    /// <summary>
    /// Takes c unmultiplied. White at 0.5 over an empty pixel gives 0.5 in all four fields, and a
    /// second such layer gives 0.75.
    /// </summary>
    public void Over(Color c, float coverage)
    {
        float a = Math.Clamp(c.A * coverage, 0, 1);
        if (a <= 0) return;
        R = c.R * a + R * (1 - a);
        G = c.G * a + G * (1 - a);
        B = c.B * a + B * (1 - a);
        A = a + A * (1 - a);
    }
}
