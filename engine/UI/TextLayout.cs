namespace Rollmorph.Engine;

/// <summary>One line of a laid-out text: a range of the label's string and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A label's text broken into lines for its box, at the font size that fits. Recomputed only when
/// the text, the box, the size or the measurer change, so steady frames do no text work. Owned by
/// one widget; a copy of the widget gets its own (see <see cref="CloneRemapped"/>).
/// </summary>
public sealed class TextLayout : ICloneRemappable
{
    const float ShrinkStep = 0.92f;

    readonly List<TextLine> lines = new();

    // What the current lines were made from.
    string? keyText;
    float keyPx, keyMinPx, keyWidth, keyHeight, keySpacing;
    bool keyWrap, keyShrink, keyBold;
    ITextMeasurer? keyMeasurer;
    bool brokeWord;

    public string Text { get; private set; } = "";
    public IReadOnlyList<TextLine> Lines => lines;
    /// <summary>The font size the lines were made at, pixels (smaller than asked when shrunk to fit).</summary>
    public float FontPx { get; private set; }
    /// <summary>Distance between the tops of two lines, pixels.</summary>
    public float LineHeight { get; private set; }
    /// <summary>Height of all lines, pixels.</summary>
    public float Height => lines.Count * LineHeight;
    /// <summary>Width of the widest line, pixels.</summary>
    public float Width { get; private set; }
    public bool Bold { get; private set; }

    /// <summary>
    /// Makes the lines for a box of <paramref name="maxWidth"/> x <paramref name="maxHeight"/> pixels.
    /// With <paramref name="shrink"/>, the size steps down (to <paramref name="minPx"/> at least)
    /// until the text fits without breaking a word. True when the lines changed.
    /// </summary>
    public bool Update(string text, float fontPx, float minPx, float maxWidth, float maxHeight,
                       bool wrap, bool shrink, bool bold, float lineSpacing, ITextMeasurer measurer)
    {
        text ??= "";
        if (ReferenceEquals(keyMeasurer, measurer) && keyPx == fontPx && keyMinPx == minPx && keyWidth == maxWidth
            && keyHeight == maxHeight && keyWrap == wrap && keyShrink == shrink && keyBold == bold
            && keySpacing == lineSpacing && string.Equals(keyText, text, StringComparison.Ordinal))
            return false;
        keyText = text; keyPx = fontPx; keyMinPx = minPx; keyWidth = maxWidth; keyHeight = maxHeight;
        keyWrap = wrap; keyShrink = shrink; keyBold = bold; keySpacing = lineSpacing; keyMeasurer = measurer;
        Text = text;
        Bold = bold;

        float size = MathF.Max(1f, fontPx);
        float floor = MathF.Max(1f, MathF.Min(minPx, size));
        while (true)
        {
            Break(text, size, maxWidth, wrap, bold, lineSpacing, measurer);
            bool fits = Height <= maxHeight + 0.5f && Width <= maxWidth + 0.5f && !brokeWord;
            if (fits || !shrink || size <= floor) break;
            size = MathF.Max(floor, size * ShrinkStep);
        }
        return true;
    }

    void Break(string text, float px, float maxWidth, bool wrap, bool bold, float lineSpacing, ITextMeasurer m)
    {
        lines.Clear();
        brokeWord = false;
        FontPx = px;
        LineHeight = m.LineHeight(px, bold) * lineSpacing;
        Width = 0;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int stop = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap) BreakParagraph(text, start, stop, px, maxWidth, bold, m);
            else AddLine(text, start, stop, px, bold, m);
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    void BreakParagraph(string text, int start, int end, float px, float maxWidth, bool bold, ITextMeasurer m)
    {
        if (start >= end) { AddLine(text, start, start, px, bold, m); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            // Greedy: take words while the line still fits.
            int fitEnd = -1;
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                float w = m.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), px, bold);
                if (w > maxWidth && fitEnd >= 0) break;
                if (w > maxWidth)
                {
                    // A single word wider than the box: cut it where it stops fitting.
                    fitEnd = CutWord(text, lineStart, wordEnd, px, maxWidth, bold, m);
                    brokeWord = true;
                    break;
                }
                fitEnd = wordEnd;
                i = wordEnd;
                while (i < end && text[i] == ' ') i++;
                if (i >= end) { fitEnd = end; break; }
            }
            int trimmed = fitEnd;
            while (trimmed > lineStart && text[trimmed - 1] == ' ') trimmed--;
            AddLine(text, lineStart, trimmed, px, bold, m);
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    static int CutWord(string text, int start, int end, float px, float maxWidth, bool bold, ITextMeasurer m)
    {
        int cut = start + 1;
        while (cut < end && m.MeasureWidth(text.AsSpan(start, cut + 1 - start), px, bold) <= maxWidth) cut++;
        return cut;
    }

    void AddLine(string text, int start, int end, float px, bool bold, ITextMeasurer m)
    {
        float w = end > start ? m.MeasureWidth(text.AsSpan(start, end - start), px, bold) : 0f;
        lines.Add(new TextLine(start, end - start, w));
        if (w > Width) Width = w;
    }

    /// <summary>A copied widget starts with an empty layout of its own.</summary>
    public object CloneRemapped(Func<object?, object?> remap) => new TextLayout();
}
