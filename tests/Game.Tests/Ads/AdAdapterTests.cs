/*
 * Checks the ad adapter inside a running level: how it starts, what it asks of the network, what
 * it logs, and how ad events act on lives and scenes. Most tests build a StoreLevel, call the
 * adapter or inject an event with Network.Report, and then call Pump, since an event takes effect
 * only in a frame that runs after the network has delivered it. Results are read from the log
 * lines, the network's state and the saved profile.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Ads;

public sealed class AdAdapterTests
{
    [Fact]
    public void The_adapter_starts_third_and_logs_the_account_ids_only_by_their_last_four_characters()
    {
        using var level = new StoreLevel();
        var lines = level.Lines.ToList();
        int audio = lines.IndexOf("Audio manager starting...");
        int ads = lines.IndexOf("AdMob manager starting...");
        // IndexOf gives -1 for a missing line, so this proves both that the two lines exist and
        // that audio comes first.
        Assert.True(audio >= 0 && ads > audio);
        Assert.Contains("Managers. count=3", lines);
        Assert.Contains("Progress: 3/3", lines);
        Assert.Equal(ManagerStatus.Started, level.Adapter.status);
        Assert.Same(level.Adapter, Managers.AdmobManager);
        Assert.True(level.Network.IsInitialized);

        var settings = AdSettings.For(level.Runtime);
        string[] ids = [settings.AppId, settings.BannerId, settings.InterstitialId, settings.VideoId, settings.NativeBannerId];
        // The ids must be clearly longer than the four characters that may be shown, or the search
        // for whole ids below would prove little.
        Assert.All(ids, id => Assert.True(id.Length > 8));
        Assert.Equal(settings.VideoId, level.Adapter.VideoUnitId);
        level.OpenStore().ClickStarRevarded();
        level.Adapter.ShowBannerBottom();
        level.Pump();
        Assert.All(ids, id => Assert.DoesNotContain(level.Lines, l => l.Contains(id, StringComparison.Ordinal)));
        Assert.Contains(level.Lines, l => l.Contains("rewarded video " + AdSettings.Tail(settings.VideoId), StringComparison.Ordinal));
    }

    [Fact]
    public void Interstitial_and_top_banner_requests_send_nothing_to_the_network()
    {
        using var level = new StoreLevel();
        // Lets events left from the start arrive first, so that the two counts taken next change
        // only through the calls under test.
        level.Pump();
        long delivered = level.Network.DeliveredEvents;
        int lineCount = level.Lines.Count;
        level.Adapter.ShowBanner();
        level.Game.ClickGetLifeAdsRevarded();
        level.Pump();
        Assert.Equal(["ShowInterstitial..."], level.Lines.Skip(lineCount).ToArray());
        Assert.Equal(delivered, level.Network.DeliveredEvents);
        Assert.Empty(level.Network.Banners);
        Assert.Equal(1, classProcedures.GetSafeLife());
    }

    [Fact]
    public void The_bottom_banner_is_asked_for_by_name_and_removed_and_its_events_only_log()
    {
        using var level = new StoreLevel();
        level.Adapter.ShowBannerBottom();
        // Read before any Pump: the request itself registers the banner, without waiting for a
        // delivered event.
        Assert.Equal(["defaultBanner"], level.Network.Banners);
        level.Pump();
        Assert.Contains("handler onAdmobBannerEvent---onAdLoaded   ad #1", level.Lines);
        level.Adapter.RemoveBanner();
        Assert.Empty(level.Network.Banners);
        level.Network.Report(AdKind.NativeBanner, "onAdClicked", "x");
        level.Pump(1);
        Assert.Contains("handler onAdmobNativeBannerEvent---onAdClicked   x", level.Lines);
    }

    [Fact]
    public void An_interstitial_closing_in_a_level_adds_a_life_and_restarts_it_and_a_click_changes_nothing()
    {
        using var level = new StoreLevel();
        var game = level.Game;
        level.Network.Report(AdKind.Interstitial, "onAdClicked", "m");
        level.Pump(1);
        Assert.Equal(1, classProcedures.GetSafeLife());
        Assert.Same(game, level.Game);
        // Closing, unlike the click, raises the lives from 1 to 2 and reloads the level.
        // level.Game looks up the current controller on each read, so it can be compared with the
        // one kept in game.
        level.Network.Report(AdKind.Interstitial, "onAdClosed", "m");
        level.Pump(2);
        Assert.Contains("handler onAdmobEvent---onAdClosed   m", level.Lines);
        Assert.Equal(2, classProcedures.GetSafeLife());
        Assert.NotSame(game, level.Game);
    }

    [Fact]
    public void An_interstitial_closing_in_the_level_selection_hides_its_loading_panel()
    {
        using var level = new StoreLevel();
        level.Load(GameLevels.SelectLevelsScene);
        var selection = ControllerSelectLevels._ControllerSelectLevels!;
        selection.OnViewLoadingAds(true);
        var panel = selection._goLoadingAds!;
        Assert.True(panel.ActiveSelf);
        level.Network.Report(AdKind.Interstitial, "onAdClosed", "m");
        level.Pump(1);
        Assert.False(panel.ActiveSelf);
        // Outside a level the same event grants no life; it only takes the panel away.
        Assert.Equal(1, classProcedures.GetSafeLife());
    }

    /// <summary>
    /// The number is the one right after '#', so "ad #12 reward 1" gives 12 and not 1. Without a
    /// '#', or without digits after it, the result is -1.
    /// </summary>
    [Theory]
    [InlineData("ad #12 reward 1", 12)]
    [InlineData("ad #3", 3)]
    [InlineData("no number", -1)]
    [InlineData("#", -1)]
    public void Ad_numbers_are_read_from_the_network_messages(string message, int number)
        => Assert.Equal(number, AdmobSet.AdNumberOf(message));
}
