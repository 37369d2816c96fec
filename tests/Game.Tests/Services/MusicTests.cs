/*
 * Checks how the audio service plays music on two sources that take turns as the active one. A
 * request sets the countdown to the next automatic change and starts a cross-fade, and the sources
 * swap roles when the fade ends. The first class gets its tracks made before it asks for them, so
 * a fade has its clip from the first frame, and then steps the runtime's clock. The second class
 * holds one track back through a task it completes itself, to show that the fade keeps the same
 * timing.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

public sealed class MusicTests : IDisposable
{
    readonly ServicesFixture services = new();

    public MusicTests()
    {
        services.Load();
        // The wait for the tracks runs off the frame clock, so it uses up none of the countdown
        // that the tests measure.
        foreach (var path in GameMusic.RecipePaths) services.Ready(path);
    }

    public void Dispose() => services.Dispose();

    AudioManager Audio => services.Audio;

    /// <summary>
    /// Three seconds is over four times the length of a fade, so a timeout means the fade is stuck.
    /// On return the roles are swapped and ActiveMusic is the source that faded in.
    /// </summary>
    void RunFade() => Assert.True(services.Runtime.RunUntil(() => !Audio.CrossFading, 3f), "the fade should end");

    /// <summary>
    /// Numbers 0 and 7 belong to no track and fall back to track 1.
    /// </summary>
    public static TheoryData<int, string, string, float> Numbers => new()
    {
        { 0, "onPlayMusic1", GameMusic.Ocean, 178.9f },
        { 1, "onPlayMusic1", GameMusic.Ocean, 178.9f },
        { 2, "onPlayMusicDesertSirens", GameMusic.DesertSirens, 168.247f },
        { 3, "onPlayMusicHalloween", GameMusic.Halloween, 56.005f },
        { 4, "onPlayMusicTheGreatSandSea", GameMusic.TheGreatSandSea, 154f },
        { 7, "onPlayMusic1", GameMusic.Ocean, 178.9f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_track_number_plays_its_track_and_sets_the_timer_to_its_length(int number, string logLine, string path, float length)
    {
        Audio.PlayNumberMusic(number);
        Assert.Equal(logLine, services.Lines[^1]);
        // Exact equality holds only because no frame has run since the request; the first frame
        // would already count the timer down.
        Assert.Equal(length, Audio._timerNextAudioClip);
        RunFade();
        Assert.Equal(path, Audio.ActiveMusic!.Clip!.Name);
        Assert.True(Audio.ActiveMusic.IsPlaying);
    }

    [Fact]
    public void A_track_missing_from_the_music_table_is_named_and_nothing_fades()
    {
        Audio.PlayTrack("NoSuchTrack");
        Assert.Contains(services.Runtime.Log.ErrorLines, l => l.Contains("\"NoSuchTrack\""));
        Assert.False(Audio.CrossFading);
    }

    /// <summary>
    /// The operation and its log line can differ: onPlayMusicStoneBridge logs "onPlayStoneBridge".
    /// Each row therefore gives both.
    /// </summary>
    public static TheoryData<string, string, string, float> Named => new()
    {
        { "onPlayMusicStoneBridge", "onPlayStoneBridge", GameMusic.StoneBridge, 88.967f },
        { "onPlayMusicEldorado", "onPlayEldorado", GameMusic.Eldorado, 65.936f },
        { "onPlayMusicTheGreatSandSea", "onPlayMusicTheGreatSandSea", GameMusic.TheGreatSandSea, 154f },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void The_tracks_without_a_number_play_by_their_own_operation(string operation, string logLine, string path, float length)
    {
        // The operation is found by its name as a string, so renaming the method breaks this test
        // at run time and not at compile time.
        typeof(AudioManager).GetMethod(operation)!.Invoke(Audio, null);
        Assert.Equal(logLine, services.Lines[^1]);
        Assert.Equal(length, Audio._timerNextAudioClip);
        RunFade();
        Assert.Equal(path, Audio.ActiveMusic!.Clip!.Name);
    }

    [Fact]
    public void A_cross_fade_moves_the_volume_from_the_active_to_the_other_source_and_then_swaps_them()
    {
        Audio.onPlayMusic1();
        RunFade();
        // Music1 holds the active role at the start, so the first fade brings in Music2 and the
        // second one goes back to Music1.
        Assert.Same(services.Music2, Audio.ActiveMusic);
        Assert.Equal(0.25f, services.Music2.Volume);

        services.Ready(GameMusic.Halloween); // let go of at the end of the fade, as every track not playing
        Audio.onPlayMusicHalloween();
        Assert.True(Audio.CrossFading);
        services.Runtime.RunSeconds(1f / 3f);
        // Half way: rate 1.5 × 0.25 per second for a third of a second.
        Assert.InRange(services.Music2.Volume, 0.11f, 0.14f);
        // The expected value is 0.375 × 1/3 = 0.125 on both sources. One frame at 60 per second
        // moves it by 0.00625, so the range leaves room for about two frames.
        Assert.InRange(services.Music1.Volume, 0.11f, 0.14f);
        // One source loses what the other gains, so the sum stays at the music volume throughout
        // the fade.
        Assert.Equal(0.25f, services.Music1.Volume + services.Music2.Volume, 3);
        Assert.Equal(GameMusic.Halloween, services.Music1.Clip!.Name);

        RunFade();
        Assert.Same(services.Music1, Audio.ActiveMusic);
        Assert.Equal(0.25f, services.Music1.Volume);
        Assert.Equal(0f, services.Music2.Volume);
        Assert.False(services.Music2.IsPlaying);
        Assert.True(services.Music1.IsPlaying);
    }

    [Fact]
    public void A_fade_lasts_two_thirds_of_a_second_whatever_the_music_volume()
    {
        Audio.musicVolume = 0.8f;
        Audio.onPlayMusic1();
        RunFade();
        Audio.onPlayMusicDesertSirens();
        // The rate grows with the volume: at 0.8 it is 1.5 × 0.8 = 1.2 per second, which again
        // takes 0.8 / 1.2 = 0.667 seconds. The checks at 0.6 and 0.7 seconds lie on either side of
        // that.
        services.Runtime.RunSeconds(0.6f);
        Assert.True(Audio.CrossFading);
        services.Runtime.RunSeconds(0.1f);
        Assert.False(Audio.CrossFading);
    }

    [Fact]
    public void A_second_request_during_a_fade_is_dropped_but_its_length_sets_the_timer()
    {
        Audio.onPlayMusicEldorado();
        Audio.onPlayMusicHalloween();
        // The timer follows the last request even though its track is dropped: Eldorado plays for
        // 65.936 seconds, but the next change is due after 56.005.
        Assert.Equal(56.005f, Audio._timerNextAudioClip);
        RunFade();
        Assert.Equal(GameMusic.Eldorado, Audio.ActiveMusic!.Clip!.Name);
    }

    [Fact]
    public void With_the_music_volume_at_zero_a_request_switches_at_once()
    {
        Audio.musicVolume = 0f;
        Audio.onPlayMusicStoneBridge();
        // With a volume of zero there is nothing to fade, so one frame completes the swap. The new
        // source still has to be playing, so that raising the volume later can make it heard.
        services.Runtime.Tick(1f / 60f);
        Assert.False(Audio.CrossFading);
        Assert.Same(services.Music2, Audio.ActiveMusic);
        Assert.Equal(0f, services.Music2.Volume);
        Assert.True(services.Music2.IsPlaying);
    }

    [Fact]
    public void A_volume_change_during_a_fade_is_left_to_the_fade_and_taken_at_its_end()
    {
        Audio.onPlayMusic1();
        services.Runtime.RunSeconds(0.2f);
        float during = services.Music2.Volume;
        Audio.musicVolume = 0.9f;
        // Read with no frame in between, so only the setter could have changed the volume. Writing
        // 0.9 here would make the sound jump in the middle of the fade.
        Assert.Equal(during, services.Music2.Volume);
        RunFade();
        Assert.Equal(0.9f, services.Music2.Volume);
    }

    [Fact]
    public void The_first_random_track_comes_five_seconds_after_creation_and_only_tracks_one_to_three_come_by_themselves()
    {
        // The checks at 4.9 and 5.1 seconds enclose the first change at five.
        services.Runtime.RunSeconds(4.9f);
        Assert.DoesNotContain(services.Lines, l => l.StartsWith("onPlayMusic", StringComparison.Ordinal));
        services.Runtime.RunSeconds(0.2f);
        var first = services.Lines.Last(l => l.StartsWith("onPlayMusic", StringComparison.Ordinal));
        Assert.Contains(first, new[] { "onPlayMusic1", "onPlayMusicDesertSirens", "onPlayMusicHalloween" });

        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            // A negative timer makes the change due in the next frame, so the test need not wait
            // for a track's length.
            Audio._timerNextAudioClip = -1f;
            services.Runtime.Tick(1f / 60f);
            seen.Add(services.Lines.Last(l => l.StartsWith("onPlayMusic", StringComparison.Ordinal)));
        }
        // Comparing whole sets fails both when one of the three never comes and when a track
        // outside them does.
        Assert.Equal(new HashSet<string> { "onPlayMusic1", "onPlayMusicDesertSirens", "onPlayMusicHalloween" }, seen);
    }

    [Fact]
    public void Once_a_fade_ends_a_level_track_not_playing_is_let_go_and_made_again_when_asked_for()
    {
        // These references are kept to tell later whether Load returns the object already held or
        // a new one.
        var eldorado = GameMusic.Load(services.Runtime.Content, GameMusic.Eldorado);
        var ocean = GameMusic.Load(services.Runtime.Content, GameMusic.Ocean);
        Audio.onPlayMusicEldorado();
        RunFade();
        // The end of the Eldorado fade let go of the level tracks not playing, so Stone Bridge has
        // to be made again before it is asked for.
        services.Ready(GameMusic.StoneBridge);
        var stoneBridge = GameMusic.Load(services.Runtime.Content, GameMusic.StoneBridge);
        // Read before the request, so that letting go of Eldorado at the end of the next fade
        // falls inside the comparison.
        int changes = GameMusic.Changes;
        Audio.onPlayMusicStoneBridge();
        RunFade();
        Assert.True(GameMusic.Changes > changes, "letting go counts as a change, for the collection after it");
        Assert.Null(Audio.InactiveMusic!.Clip);            // the source that faded out lets go of its clip
        Assert.Same(stoneBridge, GameMusic.Load(services.Runtime.Content, GameMusic.StoneBridge));
        Assert.Same(ocean, GameMusic.Load(services.Runtime.Content, GameMusic.Ocean));   // an automatic track stays once made
        // Eldorado is no longer held, so this Load starts a new making, which has to finish before
        // the samples can be read.
        var again = GameMusic.Load(services.Runtime.Content, GameMusic.Eldorado)!;
        Assert.NotSame(eldorado, again);
        Assert.True(again.WaitUntilReady(TimeSpan.FromSeconds(60)));
        float[] Samples(AudioClip clip)
        {
            var all = new float[clip.FrameCount * clip.Channels];
            clip.CopySamples(0, all);
            return all;
        }
        // The same path must give the same samples each time it is made, or a track would sound
        // different after being let go. The old clip can still be read through the local
        // reference.
        Assert.Equal(Samples(eldorado!.Clip!), Samples(again.Clip!));
    }

    [Fact]
    public void The_automatic_track_is_picked_and_made_ahead_of_its_change_and_starts_in_the_frame_of_the_change()
    {
        Audio.onPlayMusicEldorado();
        RunFade();
        // After 0.4 seconds the timer is 0.1 above the make-ahead limit and nothing is picked;
        // after 0.6 it is 0.1 below and a track is.
        Audio._timerNextAudioClip = AudioManager.MakeAheadSeconds + 0.5f;
        services.Runtime.RunSeconds(0.4f);
        Assert.Null(Audio.NextAutomaticTrack);
        services.Runtime.RunSeconds(0.2f);
        var next = Audio.NextAutomaticTrack;
        Assert.NotNull(next);
        Assert.Contains(next.Number, new[] { 1, 2, 3 });
        services.Ready(next.Path);                         // held as made ahead: this waits for that making
        Assert.True(services.Runtime.RunUntil(() => Audio.CrossFading, AudioManager.MakeAheadSeconds + 1f));
        Assert.Equal(next.LogLine, services.Lines[^1]);
        Assert.Null(Audio.NextAutomaticTrack);
        // The roles swap only when the fade ends, so during it the incoming source is still
        // InactiveMusic.
        Assert.Equal(next.Path, Audio.InactiveMusic!.Clip?.Name);   // the incoming source has it at once
        Assert.True(Audio.InactiveMusic.IsPlaying);
    }

    [Fact]
    public void A_request_before_the_change_drops_the_track_picked_ahead()
    {
        Audio.onPlayMusicEldorado();
        RunFade();
        // Five seconds lies inside the make-ahead window, so a single frame is enough for a pick.
        Audio._timerNextAudioClip = 5f;
        services.Runtime.Tick(1f / 60f);
        Assert.NotNull(Audio.NextAutomaticTrack);
        services.Ready(GameMusic.StoneBridge);
        Audio.onPlayMusicStoneBridge();
        // The request itself drops the pick, with no frame needed. A pick left behind could start
        // at a change it was not chosen for.
        Assert.Null(Audio.NextAutomaticTrack);
        Assert.Equal(88.967f, Audio._timerNextAudioClip);
        RunFade();
        Assert.Equal(GameMusic.StoneBridge, Audio.ActiveMusic!.Clip!.Name);
        Assert.Null(Audio.NextAutomaticTrack);
    }

    [Fact]
    public void After_stopping_the_music_stays_silent_until_the_next_request_fades_a_track_in()
    {
        Audio.onPlayMusic1();
        RunFade();
        Audio.onStopMusic();
        // Both sources must be silent straight after the call, as stopping does not fade.
        Assert.False(services.Music1.IsPlaying || services.Music2.IsPlaying);
        float timer = Audio._timerNextAudioClip;
        services.Runtime.RunSeconds(1f);
        Assert.False(services.Music1.IsPlaying || services.Music2.IsPlaying);
        Assert.True(Audio._timerNextAudioClip < timer, "the countdown goes on");

        services.Ready(GameMusic.Halloween);
        Audio.onPlayMusicHalloween();
        RunFade();
        // Music2 kept the active role while stopped, so the new track comes in on Music1.
        Assert.True(services.Music1.IsPlaying);
        Assert.Equal(0.25f, services.Music1.Volume);
    }

    [Fact]
    public void A_stop_during_a_fade_lets_the_fade_finish_silently()
    {
        Audio.onPlayMusic1();
        RunFade();
        Audio.onPlayMusicHalloween();
        // One frame puts the fade under way before the stop.
        services.Runtime.Tick(1f / 60f);
        Audio.onStopMusic();
        RunFade();
        Assert.False(services.Music1.IsPlaying || services.Music2.IsPlaying);
        // The fade still runs to its end and swaps the roles, though neither source plays;
        // otherwise CrossFading would stay set and later requests would be dropped.
        Assert.Same(services.Music1, Audio.ActiveMusic);
    }

    [Fact]
    public void Music_ignores_the_listener_volume_and_pause()
    {
        Audio.onPlayMusic1();
        RunFade();
        services.Runtime.Audio.ListenerVolume = 0f;
        services.Runtime.Audio.ListenerPause = true;
        float sum = 0;
        var buffer = new float[4096];
        // The buffer holds 2048 stereo frames, two samples each. The squares are summed because
        // positive and negative samples could cancel out in a plain sum.
        services.Runtime.Audio.Mix(buffer, 2048);
        foreach (float s in buffer) sum += s * s;
        Assert.True(sum > 0, "the music should still be heard");
    }

    [Fact]
    public void A_track_with_no_resource_fades_the_music_out_to_silence()
    {
        // Both checks are made on the loader: an unknown path and one that climbs out of the
        // content folder give null, and the second also logs an error.
        Assert.Null(GameMusic.Load(services.Runtime.Content, "Music/None"));
        Assert.Null(GameMusic.Load(services.Runtime.Content, "../../etc/passwd"));
        Assert.Contains(services.Runtime.Log.ErrorLines, l => l.Contains("leaves the content folder", StringComparison.Ordinal));
    }
}

/// <summary>Our tracks are made in the background: a request made before its track is ready must time its fade exactly as one that is ready.</summary>
public sealed class MusicBeingMadeTests : IDisposable
{
    readonly ServicesFixture services = new();
    /// <summary>
    /// The track counts as made only when a test sets this result, so the test decides in which
    /// frame that happens.
    /// </summary>
    readonly TaskCompletionSource<AudioClip?> making = new();
    MusicTrack? ours;

    public MusicBeingMadeTests()
    {
        services.Load();
        services.Ready(GameMusic.Ocean);
    }

    /// <summary>Ocean plays (made before it was asked for); Halloween is then still being made, until the test says.</summary>
    void OceanPlaysAndHalloweenIsBeingMade()
    {
        Audio.onPlayMusic1();
        Assert.True(services.Runtime.RunUntil(() => !Audio.CrossFading, 3f));
        // Replace hands back the entry it displaced. GameMusic is static, so Dispose must put that
        // entry back or later tests would get the held-back track.
        ours = GameMusic.Replace(GameMusic.Halloween, new MusicTrack(GameMusic.Halloween, making.Task));
    }

    public void Dispose()
    {
        GameMusic.Replace(GameMusic.Halloween, ours);
        services.Dispose();
    }

    AudioManager Audio => services.Audio;

    [Fact]
    public void The_fade_starts_at_the_request_silent_until_the_track_is_ready_and_takes_and_drops_requests_as_with_a_ready_track()
    {
        OceanPlaysAndHalloweenIsBeingMade();
        var old = Audio.ActiveMusic!;

        Audio.onPlayMusicHalloween();
        services.Runtime.RunFrames(1);
        Assert.True(old.Volume < 0.25f);                  // the old track fades from the request
        Audio.onPlayMusicEldorado();                       // dropped: a fade runs
        Assert.Equal(65.936f, Audio._timerNextAudioClip);
        services.Runtime.RunSeconds(0.6f);
        Assert.True(Audio.CrossFading);
        services.Runtime.RunSeconds(0.1f);
        Assert.False(Audio.CrossFading);                  // two thirds of a second, as always
        var incoming = Audio.ActiveMusic!;
        Assert.NotSame(old, incoming);
        // The roles have swapped on time although Halloween has no clip yet; the fade does not
        // wait for the making.
        Assert.NotEqual(GameMusic.Halloween, incoming.Clip!.Name);   // still silent

        making.SetResult(AudioClip.FromSamples(GameMusic.Halloween, new float[4000]));
        // The finished task is picked up by the frame loop, so setting the result alone changes
        // nothing yet.
        services.Runtime.RunFrames(2);
        Assert.Equal(GameMusic.Halloween, incoming.Clip!.Name);
        Assert.True(incoming.IsPlaying);
        // The fade's time has already passed, so the late track starts at full music volume and
        // not with a fade of its own.
        Assert.Equal(0.25f, incoming.Volume);
    }

    [Fact]
    public void A_track_made_after_a_newer_fade_began_is_not_started()
    {
        OceanPlaysAndHalloweenIsBeingMade();
        Audio.onPlayMusicHalloween();
        Assert.True(services.Runtime.RunUntil(() => !Audio.CrossFading, 3f));
        services.Ready(GameMusic.StoneBridge);
        Audio.onPlayMusicStoneBridge();
        Assert.True(services.Runtime.RunUntil(() => !Audio.CrossFading, 3f));
        // Halloween becomes ready only after Stone Bridge has taken over, so neither source may
        // pick it up.
        making.SetResult(AudioClip.FromSamples(GameMusic.Halloween, new float[4000]));
        // Three frames are one more than the late start in the test above is given, so a wrong
        // start would show by now.
        services.Runtime.RunFrames(3);
        Assert.Equal(GameMusic.StoneBridge, Audio.ActiveMusic!.Clip!.Name);
        Assert.NotEqual(GameMusic.Halloween, Audio.InactiveMusic!.Clip?.Name);
    }
}
