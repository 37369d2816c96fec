/*
 * Turns shading functions of u and v into RGBA8 textures and blends soft lines over finished ones.
 * Paint and Stroke both store colours through Write, which rounds and clamps each channel, so a
 * shader may overshoot 0..1. Stroke edits the pixels in place and leaves Version alone, so a
 * texture already uploaded needs MarkChanged afterwards.
 */
using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>Pixel helpers of the procedural textures: colours as Vector3/Vector4 in 0..1, u right and v down in 0..1.</summary>
public static class TexturePainter
{
    /// <summary>Makes a texture by shading every pixel at its centre (rows in parallel; the shader must be pure).</summary>
    public static Texture Paint(string name, int width, int height, Func<float, float, Vector4> shade)
    {
        var t = new Texture(name, width, height);
        // Fetched once, outside the parallel loop; each row then writes only its own bytes, so no
        // lock is needed.
        var px = t.Pixels;
        Parallel.For(0, height, y =>
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
                Write(px, (y * width + x) * 4, shade((x + 0.5f) / width, v));
        });
        return t;
    }

    public static Texture Paint(string name, int width, int height, Func<float, float, Vector3> shade)
        => Paint(name, width, height, (u, v) => new Vector4(shade(u, v), 1));

    /// <summary>A soft-edged line of <paramref name="width"/> pixels blended over the texture, wrapping at the edges.</summary>
    public static void Stroke(Texture t, Vector2 a, Vector2 b, float width, Vector3 color, float opacity = 1)
    {
        float r = width * 0.5f + 1;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r);
        var ab = b - a;
        // The floor keeps a line with a equal to b from dividing by zero; it draws a round dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float s = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            float d = Vector2.Distance(p, a + ab * s);
            // Coverage fades over one pixel centred on the line's edge: for width 4, distance 1.5
            // gives 1, 2 gives 0.5 and 2.5 gives 0.
            float cover = Math.Clamp(width * 0.5f + 0.5f - d, 0, 1) * opacity;
            if (cover <= 0) continue;
            // The remainder keeps the sign of x, hence the second step: -1 in a width of 256
            // becomes 255.
            int wx = ((x % t.Width) + t.Width) % t.Width, wy = ((y % t.Height) + t.Height) % t.Height;
            int i = (wy * t.Width + wx) * 4;
            var old = new Vector3(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]) / 255f;
            Write(t.Pixels, i, new Vector4(Vector3.Lerp(old, color, cover), t.Pixels[i + 3] / 255f));
        }
    }

    public static float Smoothstep(float e0, float e1, float x)
    {
        // Edges given high to low make a falling ramp: 1, 0 and x 0.25 give t 0.75.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0, 1));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static void Write(byte[] px, int i, Vector4 c)
    {
        px[i] = ToByte(c.X); px[i + 1] = ToByte(c.Y); px[i + 2] = ToByte(c.Z); px[i + 3] = ToByte(c.W);
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
