/*
 * Checks that FontSet tells a TrueType font from other bytes, that rasterising ahead of the load
 * changes nothing in the result, and how a coverage atlas is sized and uploaded. The byte check
 * and the row rounding are plain calls, while the other two tests first open the shared window,
 * because they create textures. Those two work by comparison: the same thing is made in two ways
 * and the metrics or pixels must match, so no expected picture is stored.
 */
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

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
        // The cut case keeps the font's genuine first 4096 bytes, so a check of the opening
        // signature alone would accept it. The last arm gives the empty array.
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
        // StartRasterizing must come before this load, and no such call stands between it and the
        // second load, which serves as the reference.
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
                // Different texture ids show that each set holds its own atlas, so disposing one
                // leaves the other's texture alone.
                Assert.NotEqual(b.Texture.Id, a.Texture.Id);
                // Recs and Glyphs are raw pointers without bounds checks; the equal GlyphCount
                // asserted above keeps the index in range for both fonts.
                for (int i = 0; i < a.GlyphCount; i++)
                {
                    Assert.Equal(b.Recs[i], a.Recs[i]);
                    Assert.Equal((b.Glyphs[i].Value, b.Glyphs[i].AdvanceX, b.Glyphs[i].OffsetX, b.Glyphs[i].OffsetY),
                                 (a.Glyphs[i].Value, a.Glyphs[i].AdvanceX, a.Glyphs[i].OffsetX, a.Glyphs[i].OffsetY));
                }
            }
    }

    /// <summary>
    /// The used height is rounded up to a multiple of 16, and never below 16: 1132 becomes 71 x 16
    /// = 1136, while 1136.2 goes on to 72 x 16 = 1152.
    /// </summary>
    [Theory]
    [InlineData(1132, 1136)]
    [InlineData(1136, 1136)]
    [InlineData(1136.2f, 1152)]
    [InlineData(0, 16)]
    public void The_atlas_keeps_its_glyph_rows_in_steps_that_halve_evenly(float used, int kept) =>
        Assert.Equal(kept, FontSet.RowsKept(used));

    [WindowFact]
    public unsafe void A_single_channel_atlas_draws_text_as_the_grey_and_alpha_atlas_raylib_makes()
    {
        window.EnsureOpen();
        // Coverage in steps across a 64 x 32 atlas; drawn tinted over a colour, shrunk (mipmaps) and enlarged.
        const int W = 64, H = 32;
        // Taken from raylib's allocator because UnloadImage frees it below.
        var bytes = (byte*)MemAlloc(W * H);
        // Each row steps by 4 and starts 37 further on, so any four neighbouring rows together
        // hold all 256 coverage values.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) bytes[y * W + x] = (byte)((x * 4 + y * 37) % 256);
        var coverage = new Raylib_cs.Image { Data = bytes, Width = W, Height = H, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var single = FontSet.UploadCoverage(coverage, forceGrayAlpha: false);
        var reference = FontSet.UploadCoverage(coverage, forceGrayAlpha: true);
        UnloadImage(coverage);
        var target = LoadRenderTexture(200, 100);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, single.Format);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, reference.Format);
            uint[] Draw(Texture2D t)
            {
                // The mipmaps must exist before the trilinear filter is set, or raylib falls back
                // to plain bilinear filtering.
                GenTextureMipmaps(ref t);
                SetTextureFilter(t, TextureFilter.Trilinear);
                BeginTextureMode(target);
                ClearBackground(new Raylib_cs.Color(30, 90, 160, 255));
                DrawTexturePro(t, new Rectangle(0, 0, W, H), new Rectangle(4, 4, 160, 80), System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color(250, 200, 40, 255));
                DrawTexturePro(t, new Rectangle(0, 0, W, H), new Rectangle(170, 70, 21, 11), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
                EndTextureMode();
                var image = LoadImageFromTexture(target.Texture);
                // ToArray copies the pixels, four bytes each, before the finally block frees the
                // image.
                try { return new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray(); }
                finally { UnloadImage(image); }
            }
            var drawn = Draw(single);
            Assert.Equal(Draw(reference), drawn);
            // Two blank draws would also be equal, so this proves that the atlas was really drawn.
            Assert.True(drawn.Distinct().Count() > 100, "the test draw shows too few shades to compare");
        }
        finally
        {
            UnloadRenderTexture(target);
            UnloadTexture(single);
            UnloadTexture(reference);
        }
    }
}
