using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Paints the game's own pictures (training illustrations, the advert's ball) into a texture:
/// smooth-edged circles, lit balls, rounded boxes, thick lines, arrows and triangles, blended over
/// what is there. Coordinates are pixels with y down (row 0 at the top). Painted once, not per frame.
/// </summary>
public sealed class PictureCanvas
{
    public PictureCanvas(string name, int width, int height) => Texture = new Texture(name, width, height);

    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Blends <paramref name="c"/> with coverage <paramref name="cover"/> (0..1) over pixel (x, y).</summary>
    public void Blend(int x, int y, Color c, float cover)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * cover, 0, 1);
        if (a <= 0) return;
        var p = Texture.Pixels;
        int i = (y * Width + x) * 4;
        float da = p[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = p[i + k] / 255f;
            float o = (src * a + dst * da * (1 - a)) / oa;
            p[i + k] = (byte)Math.Clamp((int)MathF.Round(o * 255), 0, 255);
        }
        p[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255), 0, 255);
    }

    /// <summary>Runs <paramref name="shade"/> for each pixel of a box, blending the colour it gives with the coverage of <paramref name="distance"/> (negative inside).</summary>
    void Shape(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Func<Vector2, Color> shade)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0, 1);
                if (cover > 0) Blend(x, y, shade(p), cover);
            }
    }

    public void Clear(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var p = Texture.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a; }
    }

    /// <summary>A box shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRoundRect(float x, float y, float w, float h, float radius, Color top, Color? bottom = null)
    {
        var half = new Vector2(w, h) * 0.5f;
        var centre = new Vector2(x, y) + half;
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var b = bottom ?? top;
        Shape(x, y, x + w, y + h, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }, p => Color.Lerp(top, b, (p.Y - y) / MathF.Max(1, h)));
    }

    public void FillCircle(float cx, float cy, float r, Color c)
        => Shape(cx - r, cy - r, cx + r, cy + r, p => Vector2.Distance(p, new Vector2(cx, cy)) - r, _ => c);

    public void Ring(float cx, float cy, float r, float width, Color c)
        => Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
                 p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f, _ => c);

    /// <summary>A ball lit from the upper left: shaded body, a dark rim, a soft highlight, and an optional band of a second colour turned by <paramref name="bandAngle"/> radians.</summary>
    public void Ball(float cx, float cy, float r, Color body, Color? band = null, float bandAngle = -0.34f)
    {
        float bandSin = MathF.Sin(bandAngle), bandCos = MathF.Cos(bandAngle);
        var centre = new Vector2(cx, cy);
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.75f));
        Shape(cx - r, cy - r, cx + r, cy + r, p => Vector2.Distance(p, centre) - r, p =>
        {
            var d = (p - centre) / r;
            float z = MathF.Sqrt(MathF.Max(0, 1 - d.LengthSquared()));
            var n = new Vector3(d.X, d.Y, z);
            float lit = 0.35f + 0.75f * MathF.Max(0, Vector3.Dot(n, light));
            var c = body;
            if (band is { } bandColor && MathF.Abs(d.Y * bandCos - d.X * bandSin) < 0.22f) c = bandColor;
            var shaded = new Color(c.R * lit, c.G * lit, c.B * lit, c.A);
            float shine = MathF.Pow(MathF.Max(0, Vector3.Dot(n, Vector3.Normalize(light + Vector3.UnitZ))), 40);
            return Color.Lerp(shaded, Color.White, shine * 0.8f);
        });
        Ring(cx, cy, r - 1, 2.5f, new Color(0, 0, 0, 0.35f));
    }

    /// <summary>A line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float h = width * 0.5f;
        Shape(MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, p =>
        {
            var pa = p - a;
            var ba = b - a;
            float t = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-4f, ba.LengthSquared()), 0, 1);
            return Vector2.Distance(pa, ba * t) - h;
        }, _ => c);
    }

    /// <summary>A filled triangle (either winding).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float sign = Cross(b - a, c - a) < 0 ? -1 : 1;
        Shape(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
              MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)),
              p => MathF.Max(Edge(a, b, p, sign), MathF.Max(Edge(b, c, p, sign), Edge(c, a, p, sign))), _ => color);
    }

    /// <summary>A line ending in a head at (x1, y1).</summary>
    public void Arrow(float x0, float y0, float x1, float y1, float width, Color c)
    {
        var dir = Vector2.Normalize(new Vector2(x1 - x0, y1 - y0));
        var side = new Vector2(-dir.Y, dir.X);
        float head = width * 2.6f;
        var tip = new Vector2(x1, y1);
        var basePoint = tip - dir * head;
        Line(x0, y0, basePoint.X, basePoint.Y, width, c);
        Triangle(tip + dir * 2, basePoint + side * head * 0.75f, basePoint - side * head * 0.75f, c);
    }

    /// <summary>A dotted arc through three points (a jump's path).</summary>
    public void DottedCurve(Vector2 from, Vector2 control, Vector2 to, int dots, float radius, Color c)
    {
        for (int i = 0; i <= dots; i++)
        {
            float t = i / (float)dots;
            var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * control + t * t * to;
            FillCircle(p.X, p.Y, radius, c);
        }
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Signed distance to the edge's line, positive outside.</summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p, float sign)
    {
        var e = b - a;
        float len = MathF.Max(1e-4f, e.Length());
        return -sign * Cross(e, p - a) / len;
    }

    /// <summary>Marks the texture changed so the window uploads it.</summary>
    public Texture Done()
    {
        Texture.MarkChanged();
        return Texture;
    }
}
