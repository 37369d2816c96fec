/*
 * Loads levels through LevelFixture and reads the runtime log to see which sounds and music the
 * level, its panels and the ball ask for. The first class adds the services to the scene and
 * expects the log lines. The second leaves them out and expects the same actions to work with no
 * sound, music or error lines. Lives are saved before each load, because a level without lives
 * makes no music request.
 */
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;

namespace Rollmorph.Game.Tests.Services;

/// <summary>The level, the ball and their sounds and music, with and without a services object.</summary>
public sealed class LevelAudioTests : IDisposable
{
    /// <summary>
    /// The services are added only while no Managers instance exists, so a scene built while one is
    /// there gets no second one.
    /// </summary>
    readonly LevelFixture level = new(s => { if (Managers._Managers is null) ServicesFixture.BuildServices(s); });

    public LevelAudioTests() => classProcedures.SaveSafeLife(3);

    public void Dispose() => level.Dispose();

    IReadOnlyList<string> Lines => level.Runtime.Log.Lines;

    static readonly string[] MusicLines =
        ["onPlayMusic1", "onPlayMusicDesertSirens", "onPlayMusicHalloween", "onPlayMusicTheGreatSandSea", "onPlayStoneBridge", "onPlayEldorado"];

    /// <summary>
    /// Whole lines are compared and the log order is kept, so a second request in the same load
    /// would fail the tests.
    /// </summary>
    List<string> MusicRequests() => Lines.Where(l => MusicLines.Contains(l)).ToList();

    [Fact]
    public void A_level_of_a_group_requests_its_groups_track_at_the_start()
    {
        level.Load("Eldorado9");
        Assert.Equal(["onPlayEldorado"], MusicRequests());
        // The timer starts at the track's length, 65.936; the range allows 0.036 seconds of
        // countdown, about two frames at 60 per second.
        Assert.InRange(AudioManager._AudioManager!._timerNextAudioClip, 65.9f, 65.936f);
    }

    [Fact]
    public void A_level_outside_the_groups_gets_one_of_tracks_one_to_three()
    {
        level.Load("Level");
        var request = Assert.Single(MusicRequests());
        Assert.Contains(request, new[] { "onPlayMusic1", "onPlayMusicDesertSirens", "onPlayMusicHalloween" });
    }

    [Fact]
    public void Without_lives_the_level_does_not_change_the_music()
    {
        classProcedures.SaveSafeLife(0);
        level.Load("Eldorado9");
        Assert.Empty(MusicRequests());
    }

    [Fact]
    public void The_panels_and_the_back_button_click()
    {
        level.Load();
        level.Game.OpenStore();
        level.Game.CloseStore();
        level.Game.OpenSettings(true);
        level.Game.OpenSettings(false);
        level.Game.CloseGame();
        Assert.Equal(5, Lines.Count(l => l == "soundButtonsClickButtonMenu"));
    }

    [Fact]
    public void The_ball_morphs_and_bursts_with_sound_but_sinks_without()
    {
        level.Load();
        Assert.Contains("soundChangeBall", Lines);
        // The silent case must come first: the log keeps its lines, so after a burst
        // DoesNotContain could no longer pass. The second load supplies a new ball.
        level.Ball!.DestroyBall(false);
        Assert.DoesNotContain("soundBalloonBurst", Lines);
        level.Load();
        level.Ball!.DestroyBall(true);
        Assert.Contains("soundBalloonBurst", Lines);
    }
}

/// <summary>A level opened without the services object: sounds and music are skipped, the rest works.</summary>
public sealed class LevelWithoutAudioTests : IDisposable
{
    readonly LevelFixture level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void Every_call_to_the_missing_audio_service_is_skipped_without_error()
    {
        classProcedures.SaveSafeLife(3);
        level.Load("Eldorado9");
        // Without this check, an audio service left in the static field would let the test pass or
        // fail for the wrong reason.
        Assert.Null(AudioManager._AudioManager);
        level.Game.OpenStore();
        Assert.True(level.Game._PanelStore!.ActiveSelf);
        level.Game.CloseStore();
        level.Game.OpenSettings(true);
        Assert.True(level.Game.GetPause());
        level.Ball!.DestroyBall(true);
        level.Game.CloseGame();
        level.Runtime.Tick(1f / 60f);
        Assert.Equal("SelectLevels", level.Runtime.ActiveScene.Name);
        Assert.DoesNotContain(level.Runtime.Log.Lines, l => l.StartsWith("sound", StringComparison.Ordinal) || l.StartsWith("onPlay", StringComparison.Ordinal));
        Assert.Empty(level.Runtime.Log.ErrorLines);
    }
}
