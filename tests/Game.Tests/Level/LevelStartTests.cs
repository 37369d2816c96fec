/*
 * Checks how a level scene starts from the saved counters: with lives it creates a ball and runs,
 * without lives it pauses and counts down to a reload that brings a life. The daily bonus is
 * tested on top of both. Tests save the counters, and the bonus date where it matters, before
 * loading, because the start acts on them. They then step the runtime by frames or seconds and
 * compare labels, pause flag, ball and saved counts.
 */
using Rollmorph.Game.Tests.Profile;

namespace Rollmorph.Game.Tests.Level;

public sealed class LevelStartTests : IDisposable
{
    readonly LevelFixture level = new();

    /// <summary>
    /// Writes both counters each time, so leaving out stars saves 0, which a due bonus would then
    /// top up.
    /// </summary>
    void SetLives(int lives, int stars = 0)
    {
        classProcedures.SaveSafeLife(lives);
        classProcedures.SaveSafeStar(stars);
    }

    /// <summary>Stamps the daily bonus as given yesterday, so it is due today.</summary>
    void BonusDue()
    {
        var clock = new TestClock(DateTime.UtcNow, TimeZoneInfo.Utc);
        classProcedures.Clock = clock;
        // The order matters: the stamp takes the clock's current day, so the clock goes back
        // before saving and forward again afterwards.
        clock.UtcNow = clock.UtcNow.AddDays(-1);
        classProcedures.SaveDataTodayBonus();
        clock.UtcNow = clock.UtcNow.AddDays(1);
    }

    [Fact]
    public void With_lives_the_ball_is_created_at_the_start_marker_and_the_level_runs()
    {
        SetLives(3, 5);
        level.StartPosition = new(1, 0.5f, 2);
        level.Load();
        var ball = level.Ball;
        Assert.NotNull(ball);
        Assert.Equal(1f, ball!.Transform.Position.X, 2);
        Assert.False(level.Game.GetPause());
        Assert.False(level.Game._buttonRestartGame!.GameObject.ActiveSelf);
        Assert.False(level.Game._buttonAdsLifeRevarded!.GameObject.ActiveSelf);
        Assert.False(level.Game._goCountdownCaption!.ActiveSelf);
        Assert.Equal("3", level.Game._textCountLife!.Text);
        Assert.Equal("5", level.Game._textCountStar!.Text);
        // The text is set even though the label is already hidden again.
        Assert.Equal("Start!", level.Game._textDelayStartGame!.Text);
        Assert.False(level.Game._textDelayStartGame.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_lives_the_level_waits_twenty_seconds_then_reloads_with_one_free_life()
    {
        SetLives(0);
        level.Load();
        Assert.Null(level.Ball);
        Assert.True(level.Game.GetPause());
        Assert.True(level.Game._buttonAdsLifeRevarded!.GameObject.ActiveSelf);
        Assert.True(level.Game._goCountdownCaption!.ActiveSelf);   // the seconds say what they count to
        Assert.Equal("0", level.Game._textCountLife!.Text);

        // Stops just short of the twenty seconds. At about 61 frames a step the countdown takes
        // some 20.3 seconds, so the 1.5 seconds allowed below, up to 21 in all, cover the end and
        // the reload.
        level.Runtime.RunSeconds(19.5f);
        Assert.Null(level.Ball);
        Assert.Equal(0, classProcedures.GetSafeLife());
        Assert.True(level.Runtime.RunUntil(() => level.Ball is not null, 1.5f), "the level should reload with a ball");
        Assert.Equal(1, classProcedures.GetSafeLife());
    }

    [Fact]
    public void Without_lives_on_a_bonus_day_the_level_still_waits_and_the_reload_adds_a_second_life()
    {
        SetLives(0);
        BonusDue();
        level.Load();
        Assert.Null(level.Ball);
        Assert.True(level.Game.GetPause());
        // The label shows the 0 lives the start found, while the bonus has already raised the
        // saved count to 1. The wait goes on all the same, and its end adds the second life.
        Assert.Equal("0", level.Game._textCountLife!.Text);
        Assert.Equal(1, classProcedures.GetSafeLife());
        Assert.True(level.Runtime.RunUntil(() => level.Ball is not null, 21f));
        Assert.Equal(2, classProcedures.GetSafeLife());
        Assert.True(level.Runtime.Log.Contains("AddTodayBonus."));
    }

    /// <summary>
    /// In the first case neither counter is empty, so nothing changes; in the second the 0 stars
    /// become 2 and the 4 lives stay.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 5)]
    [InlineData(4, 0, 4, 2)]
    public void The_daily_bonus_only_tops_up_empty_counters(int lives, int stars, int livesAfter, int starsAfter)
    {
        SetLives(lives, stars);
        BonusDue();
        level.Load();
        Assert.Equal(livesAfter, classProcedures.GetSafeLife());
        Assert.Equal(starsAfter, classProcedures.GetSafeStar());
        // The bonus counts as taken for today even when it topped up nothing.
        Assert.False(classProcedures.GetTodayBonus());
    }

    [Fact]
    public void No_bonus_due_writes_bonus_none()
    {
        SetLives(2);
        level.Load();
        Assert.True(level.Runtime.Log.Contains("Bonus none."));
    }

    [Fact]
    public void The_countdown_label_shows_twenty_on_the_second_frame_then_counts_down()
    {
        SetLives(0);
        // Loads directly because the fixture's Load would already run a frame, and this test
        // counts frames from the first.
        level.Runtime.LoadSceneNow("Level");
        level.Runtime.Tick(1f / 60f);
        var label = level.Game._TimerDelayStartGame!;
        Assert.Equal("", label.Text);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal("20", label.Text);
        // Refreshed once its 1-second period has passed below zero, about every 61 frames.
        level.Runtime.RunSeconds(3.1f);
        // 3.1 seconds are about 186 frames, enough for three steps of 61, so 20 has become 17.
        Assert.Equal("17", label.Text);
    }

    [Fact]
    public void An_open_store_panel_holds_the_free_life_until_it_closes()
    {
        SetLives(0);
        level.Load();
        level.Game._PanelStore!.SetActive(true);
        level.Runtime.RunSeconds(25f);
        Assert.Null(level.Ball);
        // The 25 seconds outlast the countdown, yet the timer stays within its last second while
        // the panel is open. Closing the store lets that second run out, hence the 1.2 seconds
        // below.
        Assert.InRange(level.Game.TimerStartGame, -0.1f, 1.01f);
        level.Game.CloseStore();
        Assert.True(level.Runtime.RunUntil(() => level.Ball is not null, 1.2f));
    }

    [Fact]
    public void The_life_for_an_advert_button_rests_five_seconds_and_gives_nothing()
    {
        SetLives(0);
        level.Load();
        var button = level.Game._buttonAdsLifeRevarded!;
        level.Game.ClickGetLifeAdsRevarded();
        Assert.False(button.Interactable);
        level.Runtime.RunSeconds(4.9f);
        Assert.False(button.Interactable);
        // 4.9 and 0.2 seconds make 5.1, just past the five-second rest.
        level.Runtime.RunSeconds(0.2f);
        Assert.True(button.Interactable);
        Assert.Equal(0, classProcedures.GetSafeLife());
    }

    [Fact]
    public void Closing_the_settings_in_the_no_lives_state_clears_the_pause_while_the_countdown_runs()
    {
        SetLives(0);
        level.Load();
        // The settings were never opened here; the closing call alone clears the flag, and the
        // countdown does not depend on it.
        level.Game.OpenSettings(false);
        Assert.False(level.Game.GetPause());
        Assert.True(level.Game.DelayStartGameRunning);
    }

    public void Dispose() => level.Dispose();
}
