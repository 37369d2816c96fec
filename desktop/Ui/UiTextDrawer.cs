using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws the lines of a <see cref="TextLayout"/> in a box from the font atlases: a drop shadow,
/// then an outline (the text stamped around itself), then the text, each pass over the whole line
/// so outlines never cover neighbouring letters. Glyphs go through raylib's batch; no allocation.
/// </summary>
internal sealed class UiTextDrawer(FontSet fonts)
{
    // Outline stamps: 8 around for thin outlines, 12 for thick ones; the shadow needs only a few
    // (it is mostly hidden under the outline), which keeps text to about 13 passes per glyph.
    static readonly Vector2[] Ring8 = Directions(8, 0);
    static readonly Vector2[] Ring12 = Directions(12, 0);
    static readonly Vector2[] ShadowRing = Directions(4, MathF.PI / 4);

    static Vector2[] Directions(int n, float start)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(start + i * MathF.Tau / n), MathF.Sin(start + i * MathF.Tau / n));
        return d;
    }

    /// <summary>Draws a text command; <paramref name="screenHeight"/> turns its y-up box into raylib's y-down.</summary>
    public void Draw(in UiDrawCommand c, float screenHeight)
    {
        var layout = c.Text!;
        var atlas = fonts.Pick(layout.Bold, layout.FontPx);
        float top = screenHeight - (c.Box.Y + c.Box.Height);
        float y0 = top + (c.Box.Height - layout.Height) * c.Align.Vertical();
        var color = UiRenderer.ToRay(c.Color);
        bool outline = c.BorderWidth > 0.25f && c.BorderColor.A > 0;
        bool shadow = c.ShadowOffset != Vector2.Zero && c.ShadowColor.A > 0;
        var ring = c.BorderWidth > 3.5f ? Ring12 : Ring8;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            var text = layout.Text.AsSpan(line.Start, line.Length);
            var at = new Vector2(MathF.Round(c.Box.X + (c.Box.Width - line.Width) * c.Align.Horizontal()),
                                 MathF.Round(y0 + i * layout.LineHeight));
            if (shadow)
            {
                // The shadow falls below the outline too.
                var off = new Vector2(c.ShadowOffset.X, -c.ShadowOffset.Y);
                var sc = UiRenderer.ToRay(c.ShadowColor);
                if (outline)
                    foreach (var d in ShadowRing) Line(atlas, text, at + off + d * c.BorderWidth, layout.FontPx, sc);
                else Line(atlas, text, at + off, layout.FontPx, sc);
            }
            if (outline)
            {
                var oc = UiRenderer.ToRay(c.BorderColor);
                foreach (var d in ring) Line(atlas, text, at + d * c.BorderWidth, layout.FontPx, oc);
            }
            Line(atlas, text, at, layout.FontPx, color);
        }
    }

    static void Line(FontAtlas atlas, ReadOnlySpan<char> text, Vector2 at, float px, RayColor color)
    {
        float scale = px / atlas.BaseSize;
        float x = at.X;
        var texture = atlas.Font.Texture;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            int g = atlas.GlyphOrFallback(cp);
            if (cp != ' ' && cp != '\t')
            {
                var src = atlas.Source(g);
                var dst = new Rectangle(x + atlas.OffsetX(g) * scale, at.Y + atlas.OffsetY(g) * scale, src.Width * scale, src.Height * scale);
                DrawTexturePro(texture, src, dst, Vector2.Zero, 0, color);
            }
            x += atlas.Advance(g) * scale;
        }
    }
}
