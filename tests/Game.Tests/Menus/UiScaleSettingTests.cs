/*
 * Drives the UI scale setting through a running game host. One test picks a scale in the settings
 * dropdown and restarts, one plants unusable values in the store before a restart, and one lays
 * the window out at each listed percent on two screen sizes. The store's content outlives
 * game.Reopen(), so whatever is written before that call is what the next start reads. Objects
 * found before a reopen belong to the earlier run, so the scene is loaded and the panel looked up
 * again after it.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>The UI scale row of the settings panel and the "UiScale" store key it keeps.</summary>
public sealed class UiScaleSettingTests : IDisposable
{
    readonly GameHost game = new();

    /// <summary>
    /// Asked of the host at each use, so no test holds on to a runtime from before a Reopen.
    /// </summary>
    Runtime Rt => game.Runtime;

    [Fact]
    public void The_row_applies_the_scale_at_once_stores_it_and_the_next_start_uses_it()
    {
        Rt.LoadSceneNow(GameLevels.MainScene);
        Rt.RunFrames(2);
        var settings = Rt.Objects.First(o => o.Name == "SettingsPanel").GetComponent<Settings>()!;
        settings.OpenSettings(true);
        Rt.RunFrames(1);
        var list = settings._DropdownUiScale!;
        Assert.Equal(0, list.Value);
        var play = Rt.Objects.First(o => o.Name == "Play" && o.GetComponent<Button>() is not null).GetComponent<Button>()!;
        var quit = Rt.Objects.First(o => o.Name == "Quit" && o.GetComponent<Button>() is not null).GetComponent<Button>()!;
        // Measured while the scale is still 1, as the base for the ratio below.
        float quitWidth = quit.Box.Width;

        // Index 2 stands for 150 percent: 1.5 in the UI, the whole number 150 in the store. The
        // frame after it lets the layout catch up before boxes are compared.
        list.Value = 2;
        Rt.RunFrames(1);
        Assert.Equal(1.5f, Rt.Ui.UiScale);
        Assert.Equal(150, Rt.Store.GetInt(UiScaleSetting.StoreKey));
        Assert.Equal(quitWidth * 1.5f, quit.Box.Width, 1);
        // The centre keeps clear of the quit button below it.
        Assert.True(play.Box.Y > quit.Box.Top, $"play {play.Box} over quit {quit.Box}");

        game.Reopen();
        Assert.Equal(1.5f, Rt.Ui.UiScale);
        Rt.LoadSceneNow(GameLevels.MainScene);
        Rt.RunFrames(2);
        settings = Rt.Objects.First(o => o.Name == "SettingsPanel").GetComponent<Settings>()!;
        settings.OpenSettings(true);
        // No frame runs after OpenSettings here, so the row must show the stored scale by the time
        // that call returns.
        Assert.Equal(2, settings._DropdownUiScale!.Value);
    }

    /// <summary>
    /// 130 and 0 have the right type but are not accepted percents; the text "150" and the float
    /// 1.5 would name a real scale but have the wrong type.
    /// </summary>
    [Theory]
    [InlineData("int", "130")]
    [InlineData("int", "0")]
    [InlineData("text", "150")]
    [InlineData("float", "1.5")]
    public void A_bad_stored_scale_gives_100_percent_with_one_log_line(string kind, string value)
    {
        switch (kind)
        {
            case "int": Rt.Store.SetInt(UiScaleSetting.StoreKey, int.Parse(value)); break;
            case "text": Rt.Store.SetString(UiScaleSetting.StoreKey, value); break;
            default: Rt.Store.SetFloat(UiScaleSetting.StoreKey, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        game.Reopen();
        Assert.Equal(1f, Rt.Ui.UiScale);
        // Counted before the direct Stored call below, so that call cannot add to the count.
        Assert.Single(game.Lines, l => l.Contains("UI scale in the store is broken"));
        Assert.Equal(100, UiScaleSetting.Stored(Rt.Store));
    }

    [Fact]
    public void At_every_scale_the_settings_window_stays_on_screen_and_its_body_scrolls_when_it_must()
    {
        Rt.LoadSceneNow(GameLevels.MainScene);
        Rt.RunFrames(2);
        var settings = Rt.Objects.First(o => o.Name == "SettingsPanel").GetComponent<Settings>()!;
        settings.OpenSettings(true);
        var window = settings.Transform.Find("Window")!.GameObject.GetComponent<UiRect>()!;
        var body = settings.Transform.Find("Window/Body")!.GameObject.GetComponent<ScrollView>()!;
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(800, 600) })
            foreach (int percent in UiScaleSetting.Percents)
            {
                Rt.Ui.ScreenSize = size;
                UiScaleSetting.Set(Rt, percent);
                Rt.RunFrames(1);
                // Brings the boxes up to date with both the new size and the new scale before they
                // are read.
                Rt.Ui.Layout();
                var box = window.Box;
                Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= size.X && box.Top <= size.Y, $"{size} {percent} %: {box}");
                // At 100 percent the body must fit without scrolling even on 800x600; at any other
                // listed percent it must have a scroll range on both sizes.
                Assert.Equal(percent == 100 ? 0 : 1, body.RangePx > 0 ? 1 : 0);
            }
    }

    public void Dispose() => game.Dispose();
}
