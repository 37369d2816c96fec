/*
 * Checks the two steps of font fallback in a real window: a bad font setting falls back to a
 * system font, and with no font file at all raylib's built-in font is used. Both tests build a
 * UiRenderer inside a UiWindowRig and count the error lines in the runtime's log.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop.Tests.Ui;

[Collection(WindowCollection.Name)]
public class FontFallbackTests(WindowFixture window)
{
    [WindowFact]
    public void A_font_setting_that_is_not_a_font_gives_one_error_and_the_system_font()
    {
        window.EnsureOpen();
        var bogus = Path.Combine(Path.GetTempPath(), "rollmorph-not-a-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllText(bogus, "this is not a font");
        try
        {
            using var rig = new UiWindowRig(rt => new UiRenderer(rt, bogus));
            Assert.True(rig.Renderer.HasTrueTypeFont);
            var error = Assert.Single(rig.Runtime.Log.ErrorLines);
            Assert.Contains(bogus, error);
            // A Cyrillic letter in bold shows that the replacement font can draw more than Latin
            // text.
            Assert.True(rig.Renderer.HasGlyph('Ж', bold: true, px: 40));
        }
        finally { File.Delete(bogus); }
    }

    [WindowFact]
    public void Without_any_TTF_font_text_uses_the_built_in_font_after_one_error()
    {
        window.EnsureOpen();
        // No setting, two paths that do not exist and no fontconfig query: each source of a TTF
        // font is closed, whatever the machine has installed.
        using (var rig = new UiWindowRig(rt => new UiRenderer(rt, FontSet.Load(null, rt.Log, "/nonexistent/Regular.ttf", "/nonexistent/Bold.ttf", askFontconfig: false))))
        {
            Assert.False(rig.Renderer.HasTrueTypeFont);
            Assert.Contains("built-in font", Assert.Single(rig.Runtime.Log.ErrorLines));
            var canvas = rig.EmptyCanvas();
            var go = rig.Runtime.ActiveScene.CreateObject("Title", canvas.Transform);
            go.AddComponent<UiRect>().Size = new Vector2(-100, -500);
            go.AddComponent<Label>().Text = "Play / Играть";
            rig.Frame(2);
            // Still one error after two frames of drawing, so the fallback is not reported again
            // per frame or per missing letter.
            Assert.Single(rig.Runtime.Log.ErrorLines);
        }
        // The stand-in belongs to raylib: it must still be usable after the renderer is gone.
        Assert.True(IsFontValid(GetFontDefault()));
        Assert.NotEqual(0u, GetFontDefault().Texture.Id);
    }
}
