using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// The last shape inside a clipped box (a scroll view's content) is drawn with its own parameters:
/// closing the clip draws the waiting shapes only after their parameters went to the shader, so a
/// gold star there is not drawn as the red heart drawn before it (the store's last price star was).
/// </summary>
[Collection(WindowCollection.Name)]
public class ClippedIconTests(WindowFixture window)
{
    [WindowFact]
    public void An_icon_last_in_a_clip_keeps_its_own_look()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig { Background = new Raylib_cs.Color(34, 44, 80, 255) };
        var canvas = rig.EmptyCanvas();
        var scene = rig.Runtime.ActiveScene;
        Icon(scene.CreateObject("Heart", canvas.Transform), Game.MenuIcons.Heart, new Color(1f, 0.1f, 0.2f), new Vector2(200, 360));
        // Text between them ends the heart's batch, so the star starts a batch of its own inside the clip.
        var text = scene.CreateObject("Text", canvas.Transform);
        Place(text, new Vector2(400, 360), new Vector2(200, 60));
        text.AddComponent<Label>().Text = "10";

        var view = scene.CreateObject("View", canvas.Transform);
        Place(view, new Vector2(800, 360), new Vector2(300, 300));
        var content = scene.CreateObject("Content", view.Transform);
        var contentRect = content.AddComponent<UiRect>();
        view.AddComponent<ScrollView>().Content = contentRect;
        Icon(scene.CreateObject("Star", content.Transform), Game.MenuIcons.Star, new Color(1f, 0.8f, 0.1f), Vector2.Zero, centred: true);
        rig.Frame(2);

        var image = rig.Capture();
        try
        {
            int gold = 0, red = 0;
            for (int y = 360 - 60; y < 360 + 60; y++)
                for (int x = 800 - 60; x < 800 + 60; x++)
                {
                    var c = GetImageColor(image, x, y);
                    if (c.R > 180 && c.G > 140 && c.B < 110) gold++;
                    else if (c.R > 180 && c.G < 90) red++;
                }
            Assert.True(gold > 2000 && red < 100, $"the star drew {gold} gold and {red} red pixels");
        }
        finally { UnloadImage(image); }
    }

    static void Place(GameObject go, Vector2 at, Vector2 size)
    {
        var r = go.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Position = at;
        r.Size = size;
    }

    static void Icon(GameObject go, IconId kind, Color color, Vector2 at, bool centred = false)
    {
        var r = go.AddComponent<UiRect>();
        if (centred) r.Anchor = new Vector2(0.5f, 0.5f);
        else r.Anchor = Vector2.Zero;
        r.Position = at;
        r.Size = new Vector2(140, 140);
        var image = go.AddComponent<Rollmorph.Engine.Image>();
        image.Icon = kind;
        image.Color = color;
    }
}
