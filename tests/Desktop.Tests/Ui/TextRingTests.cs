using System.Numerics;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Outlined text looks the same whether its outline and shadow are stamped (the first frames a label
/// shows) or drawn from the rings baked for it, at small, middling and large sizes and in both scripts;
/// a label whose size changes every frame keeps the stamps.
/// </summary>
[Collection(WindowCollection.Name)]
public class TextRingTests(WindowFixture window)
{
    [WindowFact]
    public void Baked_outlines_and_shadows_look_like_the_stamped_ones()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig();
        var canvas = rig.EmptyCanvas();
        var scene = rig.Runtime.ActiveScene;
        // (text, size, outline, shadow): a small label, a bold Cyrillic one with a shadow, a title drawn from the large atlas.
        Label(scene, canvas, "Settings 0123", new Vector2(40, 620), 26, 2, shadow: false);
        Label(scene, canvas, "Настройки ёЖ", new Vector2(40, 520), 40, 3, shadow: true);
        Label(scene, canvas, "Rollmorph", new Vector2(40, 300), 150, 10, shadow: true);
        Label(scene, canvas, "Помощь", new Vector2(700, 600), 60, 4, shadow: true);

        rig.Frame();
        Assert.Equal(0, rig.Renderer.BakedRingStyles);
        var stamped = rig.Capture();
        rig.Frame(3);
        Assert.True(rig.Renderer.BakedRingStyles >= 5, $"{rig.Renderer.BakedRingStyles} styles baked");
        // Baked on workers; the frame that finds them done draws with them.
        for (int i = 0; i < 600 && rig.Renderer.BakingRings; i++)
        {
            Thread.Sleep(5);
            rig.Frame();
        }
        Assert.False(rig.Renderer.BakingRings);
        var baked = rig.Capture();
        try
        {
            int inked = 0, off = 0, worst = 0;
            for (int y = 0; y < UiWindowRig.Height; y++)
                for (int x = 0; x < UiWindowRig.Width; x++)
                {
                    var a = GetImageColor(stamped, x, y);
                    var b = GetImageColor(baked, x, y);
                    if (a.R != rig.Background.R || a.G != rig.Background.G || a.B != rig.Background.B) inked++;
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > 8) off++;
                    worst = Math.Max(worst, d);
                }
            // Edge pixels differ by a few shades (the stamps are rounded to 8 bits one by one); no edge moves.
            Assert.True(inked > 20000, $"{inked} pixels inked");
            Assert.True(worst <= 32 && off < inked / 100, $"worst difference {worst}; {off} of {inked} inked pixels more than 8 shades off");
        }
        finally
        {
            UnloadImage(stamped);
            UnloadImage(baked);
        }
    }

    [WindowFact]
    public void A_label_growing_every_frame_keeps_its_stamps()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig();
        var canvas = rig.EmptyCanvas();
        var label = Label(rig.Runtime.ActiveScene, canvas, "Play", new Vector2(200, 300), 40, 3, shadow: true);
        for (int i = 0; i < 12; i++)
        {
            label.FontSize = 40 + i * 0.7f;
            rig.Frame();
        }
        Assert.Equal(0, rig.Renderer.BakedRingStyles);
        rig.Frame(3);
        Assert.Equal(2, rig.Renderer.BakedRingStyles);
    }

    static Label Label(Scene scene, Canvas canvas, string text, Vector2 at, float size, float outline, bool shadow)
    {
        var go = scene.CreateObject(text, canvas.Transform);
        var r = go.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Position = at;
        r.Size = new Vector2(1200, size * 1.3f);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.OutlineWidth = outline;
        label.OutlineColor = Color.FromBytes(20, 26, 56, 230);
        label.ShadowOffset = shadow ? new Vector2(0, -5) : Vector2.Zero;
        label.ShadowColor = Color.FromBytes(0, 0, 0, 102);
        return label;
    }
}
