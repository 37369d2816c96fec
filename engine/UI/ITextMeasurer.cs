namespace Rollmorph.Engine;

/// <summary>
/// Measures text the way the drawing backend will draw it, so wrapping and fitting agree with the
/// screen. The desktop provides one from the loaded font; headless runs use
/// <see cref="ApproximateTextMeasurer"/>. Called on the main thread during layout.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text drawn at <paramref name="fontPx"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontPx, bool bold);

    /// <summary>Height in pixels of one line at <paramref name="fontPx"/> (before a label's line spacing).</summary>
    float LineHeight(float fontPx, bool bold);
}

/// <summary>Every character is 0.55 of the font size wide (0.6 in bold); enough for layout without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontPx, bool bold) => text.Length * fontPx * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontPx, bool bold) => fontPx;
}
