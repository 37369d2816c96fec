using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws the lines of a <see cref="TextLayout"/> in a box from the font atlases: a drop shadow,
/// then an outline (the text stamped around itself), then the text, each pass over the whole line
/// so outlines never cover neighbouring letters. An outline or shadow whose rings are baked
/// (<see cref="GlyphRings"/>) is one quad a glyph, else 8 or 12 stamps (4 for the shadow).
/// Glyphs go through raylib's batch; no allocation.
/// </summary>
internal sealed class UiTextDrawer(FontSet fonts)
{
    long frame;

    /// <summary>
    /// Before a frame's text is drawn: counts the styles of <paramref name="c"/> towards baking them and asks
    /// for the rings its glyphs lack; <see cref="BakeWanted"/> then bakes them all at once.
    /// </summary>
    public void Prepare(in UiDrawCommand c)
    {
        var layout = c.Text!;
        var atlas = fonts.Pick(layout.Bold, layout.FontPx);
        if (!atlas.BakesRings || !Outlined(c)) return;
        float texels = c.BorderWidth * atlas.BaseSize / layout.FontPx;
        int outline = atlas.Rings.Use(Ring(c), texels, c.BorderColor.A, frame);
        int shadow = Shadowed(c) ? atlas.Rings.Use(GlyphRings.ShadowRing, texels, c.ShadowColor.A, frame) : -1;
        if (outline < 0 && shadow < 0) return;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var text = layout.Text.AsSpan(line.Start, line.Length);
            atlas.Rings.Want(atlas, outline, text);
            atlas.Rings.Want(atlas, shadow, text);
        }
    }

    /// <summary>Lets the baked rings go, for a new screen.</summary>
    public void Forget() => fonts.ForgetRings();

    /// <summary>Bakes the rings <see cref="Prepare"/> asked for this frame (rarely anything: a new label or style).</summary>
    public void BakeWanted()
    {
        fonts.BakeRings();
        frame++;
    }

    static bool Outlined(in UiDrawCommand c) => c.BorderWidth > 0.25f && c.BorderColor.A > 0;
    static bool Shadowed(in UiDrawCommand c) => c.ShadowOffset != Vector2.Zero && c.ShadowColor.A > 0;
    static Vector2[] Ring(in UiDrawCommand c) => c.BorderWidth > 3.5f ? GlyphRings.Ring12 : GlyphRings.Ring8;

    /// <summary>Draws a text command; <paramref name="screenHeight"/> turns its y-up box into raylib's y-down.</summary>
    public void Draw(in UiDrawCommand c, float screenHeight)
    {
        var layout = c.Text!;
        var atlas = fonts.Pick(layout.Bold, layout.FontPx);
        float top = screenHeight - (c.Box.Y + c.Box.Height);
        float y0 = top + (c.Box.Height - layout.Height) * c.Align.Vertical();
        var color = UiRenderer.ToRay(c.Color);
        bool outline = Outlined(c);
        bool shadow = Shadowed(c);
        var ring = Ring(c);
        float texels = c.BorderWidth * atlas.BaseSize / layout.FontPx;
        int outlineStyle = outline && atlas.BakesRings ? atlas.Rings.Find(ring, texels, c.BorderColor.A) : -1;
        int shadowStyle = outline && shadow && atlas.BakesRings ? atlas.Rings.Find(GlyphRings.ShadowRing, texels, c.ShadowColor.A) : -1;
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
                if (!outline) Line(atlas, text, at + off, layout.FontPx, sc);
                else if (!RingLine(atlas, text, at + off, layout.FontPx, sc, shadowStyle))
                    foreach (var d in GlyphRings.ShadowRing) Line(atlas, text, at + off + d * c.BorderWidth, layout.FontPx, sc);
            }
            if (outline)
            {
                var oc = UiRenderer.ToRay(c.BorderColor);
                if (!RingLine(atlas, text, at, layout.FontPx, oc, outlineStyle))
                    foreach (var d in ring) Line(atlas, text, at + d * c.BorderWidth, layout.FontPx, oc);
            }
            Line(atlas, text, at, layout.FontPx, color);
        }
    }

    /// <summary>A line's baked rings of <paramref name="style"/>, one quad a glyph; false (nothing drawn) when a glyph has none.</summary>
    static bool RingLine(FontAtlas atlas, ReadOnlySpan<char> text, Vector2 at, float px, RayColor color, int style)
    {
        if (style < 0) return false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            if (cp != ' ' && cp != '\t' && !atlas.Rings.TryGet(style, atlas.GlyphOrFallback(cp), out _, out _)) return false;
        }
        float scale = px / atlas.BaseSize;
        float x = at.X;
        var texture = atlas.Rings.Sheet;
        // The baked coverage already holds the colour's alpha.
        var opaque = new RayColor(color.R, color.G, color.B, (byte)255);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            int g = atlas.GlyphOrFallback(cp);
            if (cp != ' ' && cp != '\t' && atlas.Rings.TryGet(style, g, out var src, out int grow))
            {
                var dst = new Rectangle(x + (atlas.OffsetX(g) - grow) * scale, at.Y + (atlas.OffsetY(g) - grow) * scale, src.Width / GlyphRings.Fine * scale, src.Height / GlyphRings.Fine * scale);
                DrawTexturePro(texture, src, dst, Vector2.Zero, 0, opaque);
            }
            x += atlas.Advance(g) * scale;
        }
        return true;
    }

    static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            cp = char.ConvertToUtf32(text[i], text[++i]);
        return cp;
    }

    static void Line(FontAtlas atlas, ReadOnlySpan<char> text, Vector2 at, float px, RayColor color)
    {
        float scale = px / atlas.BaseSize;
        float x = at.X;
        var texture = atlas.Texture;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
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
