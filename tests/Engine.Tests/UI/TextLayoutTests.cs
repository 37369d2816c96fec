namespace Rollmorph.Engine.Tests.UI;

public class TextLayoutTests
{
    // The approximate measurer: a regular character is 0.55 of the size wide, so at 20 px each is 11 px.
    static readonly ITextMeasurer Measure = ApproximateTextMeasurer.Instance;

    static string[] Lines(TextLayout t) => t.Lines.Select(l => t.Text.Substring(l.Start, l.Length)).ToArray();

    [Theory]
    [InlineData("Select levels", 200, new[] { "Select levels" })]
    [InlineData("Select levels", 100, new[] { "Select", "levels" })]
    [InlineData("Выбор уровня игры", 110, new[] { "Выбор", "уровня", "игры" })]
    [InlineData("One  two   three", 100, new[] { "One  two", "three" })]
    [InlineData("Line one\nLine two", 500, new[] { "Line one", "Line two" })]
    [InlineData("Ends with a break\n", 500, new[] { "Ends with a break", "" })]
    [InlineData("Unbreakable", 60, new[] { "Unbre", "akabl", "e" })]
    public void Wraps_at_spaces_and_line_breaks(string text, float width, string[] expected)
    {
        var t = new TextLayout();
        t.Update(text, 20, 20, width, 1000, wrap: true, shrink: false, bold: false, lineSpacing: 1, Measure);
        Assert.Equal(expected, Lines(t));
        Assert.All(t.Lines, l => Assert.True(l.Width <= width, $"line of {l.Width} px in {width}"));
    }

    [Fact]
    public void Shrinks_until_the_text_fits_without_breaking_words()
    {
        var t = new TextLayout();
        // At 40 px "Бесплатная жизнь" needs two lines, 80 px, in a box 50 px tall; one line needs 22 px or less.
        t.Update("Бесплатная жизнь", 40, 10, 200, 50, wrap: true, shrink: true, bold: false, lineSpacing: 1, Measure);
        Assert.True(t.FontPx < 40);
        Assert.True(t.Height <= 50);
        Assert.Equal(["Бесплатная", "жизнь"], Lines(t));

        // Never below the floor, even when it still does not fit.
        t.Update("A very long caption that cannot fit", 40, 30, 100, 20, wrap: true, shrink: true, bold: false, lineSpacing: 1, Measure);
        Assert.Equal(30, t.FontPx);
    }

    [Fact]
    public void Recomputes_only_when_something_changes()
    {
        var t = new TextLayout();
        Assert.True(t.Update("12", 20, 10, 100, 40, true, true, false, 1, Measure));
        Assert.False(t.Update(new string("12"), 20, 10, 100, 40, true, true, false, 1, Measure));
        Assert.True(t.Update("13", 20, 10, 100, 40, true, true, false, 1, Measure));
        Assert.True(t.Update("13", 20, 10, 120, 40, true, true, false, 1, Measure));
    }
}
