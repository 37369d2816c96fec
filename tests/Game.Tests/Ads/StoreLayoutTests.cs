using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Ads;

/// <summary>
/// The store panel in both languages on a 1280x720 and an 800x600 window: each offer's "watch a
/// video" caption reads on one line near its full size, and each perk's price stays clear of the
/// star beside it.
/// </summary>
public sealed class StoreLayoutTests : IDisposable
{
    readonly GameHost game = new();

    [Theory]
    [InlineData("EN", 1280, 720)]
    [InlineData("RU", 1280, 720)]
    [InlineData("EN", 800, 600)]
    [InlineData("RU", 800, 600)]
    public void The_offers_read_on_one_line_and_the_prices_clear_their_stars(string language, int width, int height)
    {
        var rt = game.Runtime;
        rt.Store.SetString("Language", language);
        rt.Store.SetString("Country", language == "RU" ? "RU" : "US");
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        game.Load("GreenRoad1");
        game.Game!.OpenStore();
        rt.RunFrames(1);
        rt.Ui.ScreenSize = new Vector2(width, height);
        rt.Ui.Layout();
        rt.Ui.BuildDrawList();
        var window = Child(game.Game._PanelStore!, "Window");

        foreach (var offer in new[] { "StarOffer", "LifeOffer" })
        {
            var watch = Child(window, "Body", "Content", "Offers", offer, "Watch");
            var caption = Child(watch, "Caption").GetComponent<Label>()!;
            Assert.NotEqual("", caption.Text);
            var layout = caption.Layout;
            Assert.True(layout.Lines.Count == 1, $"{offer}: '{caption.Text}' is broken over {layout.Lines.Count} lines");
            // The button is 320 units wide: its width on screen gives the size a unit has there.
            float unit = watch.GetComponent<Button>()!.Box.Width / 320f;
            Assert.True(layout.FontPx >= 0.75f * caption.FontSize * unit,
                $"{offer}: '{caption.Text}' shrunk to {layout.FontPx:F1} px of {caption.FontSize * unit:F1} to fit");
        }
        foreach (var perk in new[] { "PerkJump", "PerkSpeed", "PerkShield" })
        {
            var price = Child(window, "Body", "Content", "Perks", perk, "Price").GetComponent<Label>()!;
            var star = Child(window, "Body", "Content", "Perks", perk, "Star").GetComponent<Image>()!;
            Assert.True(price.Layout.Lines.Count == 1, $"{perk}: the price '{price.Text}' is broken");
            Assert.True(price.Box.Right <= star.Box.X + 0.5f, $"{perk}: the price box ends at {price.Box.Right:F0}, over the star from {star.Box.X:F0}");
            Assert.True(price.Layout.Width <= price.Box.Width + 0.5f, $"{perk}: '{price.Text}' is wider than its box");
        }
    }

    static GameObject Child(GameObject parent, params string[] path)
    {
        var go = parent;
        foreach (var name in path) go = go.Transform.Children.Single(c => c.GameObject.Name == name).GameObject;
        return go;
    }

    public void Dispose() => game.Dispose();
}
