/*
 * Checks the store's rewarded videos from button press to saved stars and lives, along with the
 * buttons' rest, the pause, the labels and the Esc key. A press asks the network for a video, the
 * network reports events on its own thread, and the adapter queues them until a frame applies them
 * on the main thread. Tests about event order use Stall mode and report the events by hand; others
 * let the video load and play for its 5 seconds. Expected totals build on a fresh save with 1 life
 * and 0 stars.
 */
using Rollmorph.Engine;
using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Ads;

public sealed class StoreTests
{
    [Fact]
    public void Both_video_buttons_rest_five_seconds_after_a_press_without_a_reward()
    {
        // With a stalled network no reward can arrive, so only the passing of time can bring the
        // buttons back: still off at 4.9 seconds, on again at 5.1.
        using var level = new StoreLevel(AdNetworkMode.Stall);
        var store = level.OpenStore();
        store.ClickLifeRevarded();
        Assert.False(store._buttonStarRevarded!.Interactable);
        Assert.False(store._buttonLifeRevarded!.Interactable);
        level.Runtime.RunSeconds(4.9f);
        Assert.False(store._buttonStarRevarded.Interactable);
        level.Runtime.RunSeconds(0.2f);
        Assert.True(store._buttonStarRevarded.Interactable);
        Assert.True(store._buttonLifeRevarded.Interactable);
        Assert.Equal(1, classProcedures.GetSafeLife());
    }

    [Fact]
    public void A_press_after_an_early_reward_rests_its_own_five_seconds()
    {
        using var level = new StoreLevel(AdNetworkMode.Stall);
        var store = level.OpenStore();
        store.ClickStarRevarded();
        level.Runtime.RunSeconds(1f);
        // Hands the reward straight to the store, which ends the rest early, at 1 second. The next
        // press starts a new rest that lasts until 6 seconds. The checks fall at 5.5 and 6.1, so
        // an old rest that still ended at 5 would be caught.
        store.AddRevardedVideo();
        Assert.True(store._buttonStarRevarded!.Interactable);
        store.ClickStarRevarded();
        level.Runtime.RunSeconds(4.5f);   // the first press's rest is over; the second's is not
        Assert.False(store._buttonStarRevarded.Interactable);
        level.Runtime.RunSeconds(0.6f);
        Assert.True(store._buttonStarRevarded.Interactable);
    }

    [Fact]
    public void A_watched_video_adds_ten_stars_to_both_screens_and_a_video_closed_early_adds_nothing()
    {
        using var level = new StoreLevel();
        classProcedures.SaveSafeStar(3);
        var store = level.OpenStore();

        store.ClickStarRevarded();
        level.Pump();
        Assert.True(level.Screen.IsPlaying);
        // Closed long before the video's 5 seconds are over, so no reward is due and the stars
        // stay at 3.
        level.Screen.ClickCloseVideo();
        level.Pump();
        Assert.Equal(3, classProcedures.GetSafeStar());
        Assert.Contains("handler onRewardedVideoEvent---onAdClosed  rewarded: ad #1", level.Lines);

        // Waits out the buttons' rest before the second press.
        level.Runtime.RunSeconds(5.1f);
        store.ClickStarRevarded();
        level.Pump();
        level.Runtime.RunSeconds(5.1f);
        level.Pump();
        // The stars arrive when the video has run its length, while its screen is still open: 3 +
        // 10 = 13. Closing it afterwards must not add them again.
        Assert.Equal(13, classProcedures.GetSafeStar());
        Assert.Equal("13", store._textCountStar!.Text);
        Assert.Equal("13", level.Game._textCountStar!.Text);
        Assert.True(store._buttonStarRevarded!.Interactable);
        level.Screen.ClickCloseVideo();
        level.Pump();
        Assert.Equal(13, classProcedures.GetSafeStar());
    }

    [Fact]
    public void A_video_holds_the_level_paused_and_gives_back_the_pause_it_found()
    {
        using var level = new StoreLevel();
        var store = level.OpenStore();
        store.ClickLifeRevarded();
        // The closed store leaves the level unpaused, so the pause seen after loading comes from
        // the video alone, and closing the video must restore the running state.
        level.Game.CloseStore();   // the player leaves the store before the video has loaded
        Assert.False(level.Game.GetPause());
        level.Pump();
        Assert.True(level.Screen.IsPlaying);
        Assert.True(level.Game.GetPause());
        level.Runtime.RunSeconds(6f);
        // The video's 5 seconds are over by now, but the pause lasts until its screen is closed.
        Assert.True(level.Game.GetPause());
        level.Screen.ClickCloseVideo();
        level.Pump();
        Assert.False(level.Game.GetPause());
        Assert.Equal(6, classProcedures.GetSafeLife());

        // A level that loads while a video plays (the free life's reload) is held too.
        level.Game.OpenStore();
        level.Runtime.RunSeconds(5.1f);
        store.ClickStarRevarded();
        level.Game.CloseStore();
        level.Pump();
        Assert.True(level.Screen.IsPlaying);
        classProcedures.SetViewTrainingButtons(1);
        level.Game.RestartLevel();
        level.Runtime.RunFrames(2);
        // level.Game is the new level's controller here, which never saw the video start and must
        // still be paused by it.
        Assert.True(level.Game.GetPause());
        level.Screen.ClickCloseVideo();
        level.Pump();
        Assert.False(level.Game.GetPause());
    }

    /// <summary>
    /// A reward goes to the latest press, so Life followed by Star gives stars. A second onRewarded
    /// for the same ad counts for nothing, one that comes after onAdClosed still counts, and
    /// completion without onRewarded gives nothing. Separate ads are rewarded separately, as the
    /// last row shows.
    /// </summary>
    public static TheoryData<string[], int, int> Events => new()
    {
        // presses then events (name #ad), and the lives and stars added
        { ["Star", "onRewarded #1"], 0, 10 },
        { ["Life", "onRewarded #1"], 5, 0 },
        { ["Life", "Star", "onRewarded #1"], 0, 10 },
        { ["Star", "onRewarded #1", "onRewarded #1"], 0, 10 },
        { ["Star", "onAdClosed #1", "onRewarded #1"], 0, 10 },
        { ["Star", "onRewardedVideoCompleted #1", "onAdClosed #1"], 0, 0 },
        { ["Star", "onRewarded #1", "Life", "onRewarded #2"], 5, 10 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_reward_comes_once_per_watched_video_as_the_latest_press_says(string[] steps, int lives, int stars)
    {
        using var level = new StoreLevel(AdNetworkMode.Stall);
        var store = level.OpenStore();
        foreach (var step in steps)
        {
            if (step == "Star") store.ClickStarRevarded();
            else if (step == "Life") store.ClickLifeRevarded();
            else
            {
                var parts = step.Split(' ');
                // Rebuilds the network's message text: "onRewarded #1" is sent as "ad #1 reward 1"
                // and "onAdClosed #1" as "ad #1". The adapter needs the number to tell a repeat
                // from a new ad.
                level.Network.Report(AdKind.RewardedVideo, parts[0], "ad " + parts[1] + (parts[0] == "onRewarded" ? " reward 1" : ""));
                // One round per event makes it take effect before the next step, so the order in
                // the row is the order applied.
                level.Pump(1);
            }
        }
        Assert.Equal(1 + lives, classProcedures.GetSafeLife());
        Assert.Equal(stars, classProcedures.GetSafeStar());
        // Only repeats for ad #1 are counted. A row without any reward gives -1 here, which is why
        // the check below raises it to 0.
        int duplicates = steps.Count(s => s == "onRewarded #1") - 1;
        Assert.Equal(Math.Max(0, duplicates), level.Lines.Count(l => l == "Duplicate onRewarded for ad #1 dropped."));
    }

    [Fact]
    public void Events_from_the_network_thread_change_the_profile_only_on_the_main_thread()
    {
        using var level = new StoreLevel(AdNetworkMode.Stall);
        var store = level.OpenStore();
        store.ClickStarRevarded();
        long delivered = level.Network.DeliveredEvents;
        Assert.NotEqual(Environment.CurrentManagedThreadId, level.Network.EventThreadId);

        level.Network.Report(AdKind.RewardedVideo, "onRewarded", "ad #1 reward 1");
        // Waits without Pump, because Pump also runs a frame and that would apply the event whose
        // delay is being checked.
        Assert.True(level.Network.WaitUntilIdle(TimeSpan.FromSeconds(20)));
        // The adapter's handler has run and returned on the network's thread: nothing may have changed yet.
        Assert.Equal(delivered + 1, level.Network.DeliveredEvents);
        Assert.Equal(0, classProcedures.GetSafeStar());
        Assert.Equal("0", store._textCountStar!.Text);
        Assert.Equal(1, level.Adapter.QueuedEvents);

        // A single frame on the main thread empties the queue and grants the stars.
        level.Runtime.Tick(StoreLevel.Frame);
        Assert.Equal(10, classProcedures.GetSafeStar());
        Assert.Equal(0, level.Adapter.QueuedEvents);
    }

    [Fact]
    public void A_failed_load_grants_nothing_and_the_buttons_come_back_after_their_rest()
    {
        using var level = new StoreLevel(AdNetworkMode.Fail);
        var store = level.OpenStore();
        store.ClickStarRevarded();
        level.Pump();
        Assert.Contains("handler onRewardedVideoEvent---onAdFailedToLoad  rewarded: ad #1: no fill", level.Lines);
        Assert.False(level.Screen.IsPlaying);
        // A failed load does not cut the rest short, as a reward does.
        Assert.False(store._buttonStarRevarded!.Interactable);
        level.Runtime.RunSeconds(5.1f);
        Assert.True(store._buttonStarRevarded.Interactable);
        Assert.Equal(0, classProcedures.GetSafeStar());
        store.ClickStarRevarded();   // no retry of its own: a new press asks again
        level.Pump();
        Assert.Contains("handler onRewardedVideoEvent---onAdFailedToLoad  rewarded: ad #2: no fill", level.Lines);
    }

    [Fact]
    public void Out_of_order_and_repeated_events_still_give_one_reward_per_watched_video()
    {
        using var level = new StoreLevel(AdNetworkMode.OutOfOrder);
        var store = level.OpenStore();
        store.ClickLifeRevarded();
        level.Pump();
        Assert.True(level.Screen.IsPlaying);
        // In this mode the network repeats events by itself. The adapter drops a repeat by event
        // name and ad number, so one video still gives 1 + 5 = 6 lives.
        Assert.Contains("Duplicate onAdLoaded for ad #1 dropped.", level.Lines);
        level.Runtime.RunSeconds(5.1f);
        level.Screen.ClickCloseVideo();
        level.Pump();
        Assert.Equal(6, classProcedures.GetSafeLife());
        Assert.Single(level.Lines, l => l == "Duplicate onRewarded for ad #1 dropped.");
    }

    [Fact]
    public void A_reward_with_no_store_changes_nothing_then_and_goes_to_the_next_store_as_the_latest_press_said()
    {
        using var level = new StoreLevel(AdNetworkMode.Stall);
        level.OpenStore().ClickLifeRevarded();
        // The restart removes the store that took the press. No store registers itself in the new
        // level until it is opened, so the reward finds no taker.
        level.Game.RestartLevel();
        level.Runtime.Tick(StoreLevel.Frame);
        Assert.Null(ControllerStore._ControllerStore);

        level.Network.Report(AdKind.RewardedVideo, "onRewarded", "ad #1 reward 1");
        level.Pump(1);
        Assert.Equal(1, classProcedures.GetSafeLife());
        Assert.Contains("onRewarded: no store in this scene to take the reward; it is kept and given when the store opens.", level.Lines);
        Assert.Equal(1, level.Adapter.KeptRewards);

        level.Reopen();   // the game quits before any store opened: the reward is kept on disk
        level.Load(GameLevels.TestScene);
        // level.Adapter now reads the adapter of the reopened game, so a count of 1 means the
        // reward was read back from the save.
        Assert.Equal(1, level.Adapter.KeptRewards);
        level.OpenStore();
        // The kept reward still knows that Life was pressed, and gives 1 + 5. It is used up by
        // that, so opening the store again leaves 6.
        Assert.Equal(6, classProcedures.GetSafeLife());
        Assert.Equal("6", level.StorePanel._textCountLife!.Text);
        Assert.Equal(0, level.Adapter.KeptRewards);
        level.Game.CloseStore();
        level.Game.OpenStore();
        Assert.Equal(6, classProcedures.GetSafeLife());
    }

    [Fact]
    public void Opening_the_store_fills_its_labels_in_the_current_language()
    {
        using var level = new StoreLevel();
        var store = level.OpenStore();
        Assert.Equal("Store", store._textStore!.Text);
        level.Game.CloseStore();
        // The language changes while the store is closed, so the labels must be filled on each
        // opening and not just the first time. No frame runs before they are read.
        LocalizationText.SetLanguage("RU");
        level.Game.OpenStore();
        Assert.Equal("Магазин", store._textStore.Text);
        Assert.Equal("Смотреть видео", store._textLifeRevarded!.Text);
    }

    [Fact]
    public void Perk_prices_and_video_rewards()
    {
        // The other tests count on these rewards as plain numbers, for example 3 + 10 = 13 stars
        // and 1 + 5 = 6 lives, so a change here must be carried over to them.
        Assert.Equal((5, 5, 10), (ControllerStore._costJumpFromStar, ControllerStore._costSpeedFromStar, ControllerStore._costImmortalFromStar));
        Assert.Equal((10, 5), (ControllerStore._StarRevarded, ControllerStore._LifeRevarded));
    }

    [Fact]
    public void A_playing_video_animates_without_allocating_and_without_waiting_for_the_network()
    {
        using var level = new StoreLevel();
        ControllerTraining._ControllerTraining?.OpenTrainingButtons(false);
        var store = level.OpenStore();
        store.ClickStarRevarded();
        level.Pump();
        Assert.True(level.Screen.IsPlaying);
        // Lets one-time work of the first frames happen before the measurement, which must find no
        // allocation at all.
        level.Runtime.RunFrames(10);
        float before = level.Screen.Elapsed;
        // Within one second of the countdown, so its number stays the same.
        long bytes = ThreadAllocations.During(() => level.Runtime.RunFrames(30));
        Assert.Equal(0, bytes);
        // Thirty frames of 1/60 second must move the video on by 0.5 seconds, which shows that it
        // really played while being measured.
        Assert.Equal(before + 30 / 60f, level.Screen.Elapsed, 3);
    }

    [Fact]
    public void Esc_closes_the_video_first_then_the_store_and_the_level_runs_on()
    {
        using var level = new StoreLevel();
        var keys = new ScriptedKeyboard();
        level.Runtime.Keyboard.Source = keys;
        ControllerTraining._ControllerTraining!.OpenTrainingButtons(false);
        level.OpenStore().ClickStarRevarded();
        level.Pump();
        Assert.True(level.Screen.IsPlaying);

        keys.Tap(Key.Escape);
        // The close travels through the network like other events, so one round handles the key
        // and a further one lets the adapter log onAdClosed.
        level.Pump(2);
        Assert.False(level.Screen.IsPlaying);
        Assert.Contains("handler onRewardedVideoEvent---onAdClosed  rewarded: ad #1", level.Lines);
        Assert.True(level.Game._PanelStore!.ActiveSelf);
        // The first Esc must stop at the video: the store stays open and keeps its own pause.
        Assert.True(level.Game.GetPause());
        Assert.Equal(0, classProcedures.GetSafeStar());

        keys.Tap(Key.Escape);
        level.Runtime.RunFrames(2);
        Assert.False(level.Game._PanelStore.ActiveSelf);
        Assert.False(level.Game.GetPause());
        // The second Esc is used up by the store and must not also leave the level.
        Assert.Equal(GameLevels.TestScene, level.Runtime.ActiveScene.Name);
    }
}
