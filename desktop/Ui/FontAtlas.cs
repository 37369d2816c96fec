using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// One raylib font at one base size, with its glyph metrics copied into managed tables so measuring
/// and drawing look glyphs up by codepoint without raylib's linear search. Main thread, window open.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // Codepoints below this are found in a flat table; the rest (dashes, quotes, №) in a dictionary.
    const int DirectLimit = 0x500;

    readonly int[] direct = new int[DirectLimit];
    readonly Dictionary<int, int> others = new();
    readonly float[] advance;
    readonly Rectangle[] source;
    readonly float[] offsetX, offsetY;
    readonly int fallback;
    readonly bool owned;

    public FontAtlas(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        int n = font.GlyphCount;
        advance = new float[n];
        source = new Rectangle[n];
        offsetX = new float[n];
        offsetY = new float[n];
        Array.Fill(direct, -1);
        float pad = font.GlyphPadding;
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            advance[i] = g.AdvanceX > 0 ? g.AdvanceX : r.Width + g.OffsetX;
            source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            offsetX[i] = g.OffsetX - pad;
            offsetY[i] = g.OffsetY - pad;
            if (g.Value >= 0 && g.Value < DirectLimit) { if (direct[g.Value] < 0) direct[g.Value] = i; }
            else others.TryAdd(g.Value, i);
        }
        fallback = Index('?');
        if (fallback < 0) fallback = 0;
    }

    public Font Font { get; }
    public int BaseSize { get; }

    /// <summary>The texture of the glyphs.</summary>
    public Texture2D Texture => Font.Texture;

    /// <summary>True when its rings are baked (a TrueType atlas; raylib's built-in font, a stand-in, keeps the stamps).</summary>
    public bool BakesRings => owned;

    /// <summary>The outlines and shadows baked for this atlas's glyphs.</summary>
    public GlyphRings Rings { get; } = new();

    /// <summary>The glyph for a codepoint, or -1 when the font has none.</summary>
    public int Index(int codepoint)
    {
        if ((uint)codepoint < DirectLimit) return direct[codepoint];
        return others.TryGetValue(codepoint, out var i) ? i : -1;
    }

    /// <summary>The glyph drawn for a codepoint: its own, else '?'.</summary>
    public int GlyphOrFallback(int codepoint)
    {
        int i = Index(codepoint);
        return i >= 0 ? i : fallback;
    }

    public bool Has(int codepoint) => Index(codepoint) >= 0;

    public float Advance(int glyph) => advance[glyph];
    public Rectangle Source(int glyph) => source[glyph];
    public float OffsetX(int glyph) => offsetX[glyph];
    public float OffsetY(int glyph) => offsetY[glyph];

    /// <summary>Width of a line at <paramref name="px"/> pixels, as <see cref="FontSet"/> draws it.</summary>
    public float Measure(ReadOnlySpan<char> text, float px)
    {
        float sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            sum += advance[GlyphOrFallback(cp)];
        }
        return sum * px / BaseSize;
    }

    public void Dispose()
    {
        Rings.Dispose();
        if (owned) UnloadFont(Font);
    }
}
