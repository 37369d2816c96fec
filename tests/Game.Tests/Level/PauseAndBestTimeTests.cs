/*
 * Covers the pause overlay and the best-time record, which meet in the run clock: time spent
 * paused must not count towards a finish. Start loads a level and attaches the panel and label the
 * fixture does not build, and Finish uses it to play one timed run. Each run reloads the scene,
 * while the records stay in the store, so later runs are measured against earlier ones.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

public sealed class PauseAndBestTimeTests : IDisposable
{
    readonly LevelFixture level = new();

    /// <summary>
    /// Attaches the panel and label on each call, since a load brings a new scene and controller.
    /// Zero lives gives the waiting state, in which the pause flag is already set.
    /// </summary>
    ControllerGame Start(int lives = 3)
    {
        classProcedures.SaveSafeLife(lives);
        level.Load();
        var game = level.Game;
        game._PanelPause = level.Runtime.ActiveScene.CreateObject("PausePanel");
        game._PanelPause.SetActive(false);
        game._textFinishTime = level.Runtime.ActiveScene.CreateObject("FinishTime").AddComponent<Label>();
        game._textFinishTime.GameObject.SetActive(false);
        level.Runtime.RunFrames(30);
        return game;
    }

    [Fact]
    public void Losing_the_focus_pauses_through_the_levels_flag_and_resume_restores_it()
    {
        var game = Start();
        var ball = level.Ball!;
        level.Runtime.HasFocus = false;
        // No frame runs in between: the overlay opens as soon as the focus is lost.
        Assert.True(game.PauseOpen);
        Assert.True(game.GetPause());
        Assert.True(game._PanelPause!.ActiveSelf);
        var pinned = ball.Transform.Position;
        level.Runtime.RunFrames(20);
        Assert.Equal(pinned, ball.Transform.Position);

        level.Runtime.HasFocus = true;   // coming back does not resume by itself
        Assert.True(game.PauseOpen);
        game.ClosePause();
        Assert.False(game.GetPause());
        Assert.False(game._PanelPause.ActiveSelf);
    }

    [Fact]
    public void Resume_keeps_the_flag_set_when_it_was_set_before_the_overlay()
    {
        var game = Start(lives: 0);   // the no-lives state holds the pause flag
        Assert.True(game.GetPause());
        // Opening remembers the flag as it found it and closing puts that value back, so here it
        // stays set.
        game.OpenPause();
        game.ClosePause();
        Assert.True(game.GetPause());
        Assert.True(game.DelayStartGameRunning);
    }

    [Fact]
    public void The_overlay_opens_once_and_its_settings_button_hands_over_to_the_settings_panel()
    {
        var game = Start();
        game.OpenPause();
        level.Runtime.HasFocus = false;   // a second opening changes nothing
        game.PauseSettings();
        Assert.False(game.PauseOpen);
        Assert.True(game._PanelSettings!.ActiveSelf);
        // The level stays paused through the hand-over, until the settings close.
        Assert.True(game.GetPause());
        game.OpenSettings(false);
        Assert.False(game.GetPause());
    }

    [Fact]
    public void A_finish_records_the_best_time_and_shows_new_best_only_when_it_beats_the_record()
    {
        Assert.Null(BestTimes.Get("Level"));   // no record yet
        Finish(seconds: 2f);
        Assert.Equal(2f, BestTimes.Get("Level")!.Value, 1);
        // A run of about two seconds may end a frame short, such as 1.98, so either digit is
        // accepted.
        Assert.Matches(@"^Time 0:0[12]\.\d\d\nNew best!$", level.Game._textFinishTime!.Text);

        Finish(seconds: 3f);   // slower
        Assert.Equal(2f, BestTimes.Get("Level")!.Value, 1);
        Assert.Matches(@"^Time 0:0[23]\.\d\d\nBest 0:0[12]\.\d\d$", level.Game._textFinishTime!.Text);   // the record it did not beat

        string checksum = "CHECKSUM" + ProfileSettings.ChecksumKey, stamped = level.Store.GetString(checksum);
        // 1.5 beats the record of about 2, so the last run has to come in below 1.5 to count as a
        // new best.
        Assert.True(BestTimes.Record("Level", 1.5f));
        Assert.Equal(stamped, level.Store.GetString(checksum));   // best times stay out of the checksum group

        Finish(seconds: 1f);   // faster
        Assert.Equal(1f, BestTimes.Get("Level")!.Value, 1);
        Assert.Contains("New best!", level.Game._textFinishTime!.Text);
    }

    /// <summary>Starts the level, rolls for about <paramref name="seconds"/> (a pause on the way does not count) and finishes.</summary>
    void Finish(float seconds)
    {
        var game = Start();
        // The press and one frame start the run. That frame counts as 1/60 second, so it is taken
        // off the rolling time below.
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        level.Pointer.Release();
        game.OpenPause();
        level.Runtime.RunSeconds(1f);
        game.ClosePause();
        level.Runtime.RunSeconds(seconds - 1f / 60f);
        level.Flow!.NextGame();
        // The paused second would push the result far outside this range, which allows about three
        // frames either way.
        Assert.InRange(game.RunSeconds, seconds - 0.05f, seconds + 0.05f);
    }

    /// <summary>
    /// 42.374 drops its third decimal to give 42.37, and 65.5 splits into 1 minute and 5.50
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(42.374f, "0:42.37")]
    [InlineData(65.5f, "1:05.50")]
    public void Times_show_as_minutes_seconds_and_hundredths(float seconds, string text)
        => Assert.Equal(text, BestTimes.Format(seconds));

    /// <summary>
    /// Text that is no number and a negative time both read as null, so the next time recorded,
    /// here 30 seconds, is accepted as a first record.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("-4")]
    public void A_broken_stored_time_counts_as_no_record(string value)
    {
        Start();
        level.Store.SetString(BestTimes.StorePrefix + "GreenRoad3", value);
        Assert.Null(BestTimes.Get("GreenRoad3"));
        Assert.True(BestTimes.Record("GreenRoad3", 30f));
    }

    public void Dispose() => level.Dispose();
}
