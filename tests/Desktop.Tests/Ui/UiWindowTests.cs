/*
 * Draws UI through a real raylib window and checks it by reading back pixels and component values.
 * Each test calls EnsureOpen on the shared fixture before anything is drawn, then builds its own
 * UiWindowRig, fills it with objects made in code or from a JSON scene, runs frames and captures
 * the picture. UI positions count y up from the bottom, whereas captured images count rows down
 * from the top, so the expected places are converted on a 1280x720 screen.
 */
using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;
using Image = Raylib_cs.Image;

namespace Rollmorph.Desktop.Tests.Ui;

[Collection(WindowCollection.Name)]
public class UiWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Russian_letters_are_drawn_from_their_own_glyphs()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig();
        Assert.True(rig.Renderer.HasTrueTypeFont, "a TTF font with Cyrillic letters was found");
        foreach (var c in "ЖжЁёЩщЫыЭэЮюЯя№«»—")
        {
            Assert.True(rig.Renderer.HasGlyph(c, bold: true, px: 64), $"bold large font has '{c}'");
            Assert.True(rig.Renderer.HasGlyph(c, bold: false, px: 20), $"regular small font has '{c}'");
        }
        // A letter the font lacks can fall back to '?', so sharing that glyph would mean Ж is
        // missing.
        Assert.NotEqual(rig.Renderer.GlyphFor('?', true, 64), rig.Renderer.GlyphFor('Ж', true, 64));

        var canvas = rig.EmptyCanvas();
        // Puts a label in a 160x160 cell centred on (x, 360). For x = 300 the cell covers columns
        // 220 to 380 and image rows 280 to 440, which is where Ink looks later, so moving a label
        // means moving its Ink corner too.
        Label Letter(string name, string text, float x)
        {
            var go = rig.Runtime.ActiveScene.CreateObject(name, canvas.Transform);
            var r = go.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Position = new Vector2(x, 360);
            r.Size = new Vector2(160, 160);
            var label = go.AddComponent<Label>();
            label.Text = text;
            label.FontSize = 120;
            label.Shadow = false;
            label.Color = Color.White;
            return label;
        }
        Letter("Zhe", "Ж", 300);
        Letter("Question", "?", 700);
        Letter("Word", "Привет", 1050).FontSize = 40;
        rig.Frame(2);

        var image = rig.Capture();
        try
        {
            var zhe = Ink(image, 220, 280);
            var question = Ink(image, 620, 280);
            // Both cells sit at the same offset from their labels, so identical glyphs would match
            // pixel by pixel and leave a count near zero.
            int differ = zhe.Zip(question).Count(p => p.First != p.Second);
            Assert.True(zhe.Count(x => x) > 800, $"Ж left {zhe.Count(x => x)} white pixels");
            Assert.True(question.Count(x => x) > 400, $"? left {question.Count(x => x)} white pixels");
            Assert.True(differ > 800, $"Ж and ? differ in only {differ} pixels: the letter fell back to '?'");
            Assert.True(Ink(image, 970, 280).Count(x => x) > 300, "the Russian word is drawn");
        }
        finally { UnloadImage(image); }
    }

    /// <summary>Which pixels of a 160x160 cell (top-left corner given, rows from the top) are near white.</summary>
    static bool[] Ink(Image image, int left, int top)
    {
        var ink = new bool[160 * 160];
        for (int y = 0; y < 160; y++)
            for (int x = 0; x < 160; x++)
            {
                var c = GetImageColor(image, left + x, top + y);
                // Rows are stored one after another: x = 5, y = 2 goes to index 325.
                ink[y * 160 + x] = c.R > 200 && c.G > 200 && c.B > 200;
            }
        return ink;
    }

    [WindowFact]
    public void A_click_through_the_real_window_frame_reaches_interactable_buttons_only()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig();
        // The slider Counter records which button fired: Play sets it to 1, Locked to 0.5, and 0
        // means neither did.
        var rt = rig.LoadScene("Buttons", """
            {
              "scene": "Buttons",
              "objects": [
                { "name": "Counter", "components": [ { "type": "Slider" } ] },
                { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
                  { "name": "Play", "components": [
                    { "type": "UiRect", "Anchor": [0.25, 0.5], "Size": [260, 90] },
                    { "type": "Button", "OnClick": [ { "target": "Counter", "method": "SetValueWithoutNotify", "arg": 1.0 } ] } ] },
                  { "name": "Locked", "components": [
                    { "type": "UiRect", "Anchor": [0.75, 0.5], "Size": [260, 90] },
                    { "type": "Button", "Interactable": false,
                      "OnClick": [ { "target": "Counter", "method": "SetValueWithoutNotify", "arg": 0.5 } ] } ] }
                ] }
              ]
            }
            """);
        var counter = rt.Find("Counter")!.GetComponent<Slider>()!;
        rig.Frame();

        // This click comes first, while the counter is still 0, so any effect of the locked button
        // would show.
        rig.Click(960, 360);   // the switched-off button
        Assert.Equal(0f, counter.Value);

        rig.Click(320, 360);
        Assert.Equal(1f, counter.Value);

        // The frame drew the pressed and normal looks: the enabled button's face is green, the other grey.
        var image = rig.Capture();
        try
        {
            // Row 340 is 20 pixels above the buttons' centre line, still inside their 90-pixel
            // height.
            var play = GetImageColor(image, 320, 340);
            var locked = GetImageColor(image, 960, 340);
            Assert.True(play.G > play.R + 40 && play.G > play.B + 40, $"green face, got {play.R},{play.G},{play.B}");
            Assert.True(Math.Abs(locked.R - locked.G) < 20 && Math.Abs(locked.G - locked.B) < 25, $"grey face, got {locked.R},{locked.G},{locked.B}");
        }
        finally { UnloadImage(image); }
    }
}
