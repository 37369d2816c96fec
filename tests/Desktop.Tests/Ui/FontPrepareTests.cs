using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests.Ui;

[Collection(WindowCollection.Name)]
public class FontPrepareTests(WindowFixture window)
{
    [Theory]
    [InlineData("whole", true)]
    [InlineData("text", false)]
    [InlineData("cut after the table directory", false)]
    [InlineData("empty", false)]
    public void Only_a_file_that_is_a_TrueType_font_reaches_raylib(string kind, bool accepted)
    {
        if (!File.Exists(FontSet.SystemRegular)) return; // the font the game looks for first; CI installs it
        var font = File.ReadAllBytes(FontSet.SystemRegular);
        byte[] file = kind switch
        {
            "whole" => font,
            "text" => "this is not a font"u8.ToArray(),
            "cut after the table directory" => font[..4096],
            _ => [],
        };
        Assert.Equal(accepted, FontSet.LooksLikeTrueType(file));
    }

    [WindowFact]
    public unsafe void Fonts_rasterised_before_the_load_are_the_ones_the_load_makes_itself()
    {
        window.EnsureOpen();
        var log = new EngineLog { WriteToStderr = false };
        FontSet.StartRasterizing(null);
        using var early = FontSet.Load(null, log);
        using var direct = FontSet.Load(null, log);
        Assert.True(early.IsTrueType);
        Assert.Empty(log.ErrorLines);
        foreach (bool bold in new[] { false, true })
            foreach (float px in new[] { 20f, 60f })
            {
                var a = early.Pick(bold, px).Font;
                var b = direct.Pick(bold, px).Font;
                Assert.Equal((b.BaseSize, b.GlyphCount, b.GlyphPadding, b.Texture.Width, b.Texture.Height),
                             (a.BaseSize, a.GlyphCount, a.GlyphPadding, a.Texture.Width, a.Texture.Height));
                Assert.NotEqual(b.Texture.Id, a.Texture.Id);
                for (int i = 0; i < a.GlyphCount; i++)
                {
                    Assert.Equal(b.Recs[i], a.Recs[i]);
                    Assert.Equal((b.Glyphs[i].Value, b.Glyphs[i].AdvanceX, b.Glyphs[i].OffsetX, b.Glyphs[i].OffsetY),
                                 (a.Glyphs[i].Value, a.Glyphs[i].AdvanceX, a.Glyphs[i].OffsetX, a.Glyphs[i].OffsetY));
                }
            }
    }
}
