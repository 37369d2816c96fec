/*
 * Tests AudioManager on a services scene: how volumes are loaded and repaired, which clip and log
 * line an effect gives, and how repeated effects are limited and varied in pitch. A test calls
 * Load, or Restart to begin with prepared store entries, before it touches the manager. Effects
 * play through the static AudioManager._AudioSource, and results are read from its voices, the mix
 * level and the logged lines. Time passes only when a test advances the audio or runs the runtime,
 * so voice counts are exact.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    ServicesFixture services = new();

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Replaces the fixture with one whose store the callback fills. The old fixture is disposed
    /// first, and Load comes last so that the manager starts with the entries in place.
    /// </summary>
    void Restart(Action<KeyValueStore> store)
    {
        services.Dispose();
        services = new ServicesFixture(store);
        services.Load();
    }

    /// <summary>
    /// Columns are the stored effects and music volumes, then the expected ones. Null leaves the
    /// entry unset, which gives the defaults of 1 for effects and 0.25 for music.
    /// </summary>
    public static TheoryData<float?, float?, float, float> StoredVolumes => new()
    {
        { null, null, 1f, 0.25f },
        { 0.4f, 0.7f, 0.4f, 0.7f },
        { 0f, 0f, 0f, 0f },
        { null, 0.6f, 1f, 0.6f },
        // Bad stored values are repaired: clamped into 0..1.
        { -0.5f, 3f, 0f, 1f },
        { 1.5f, -2f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void Volumes_come_from_the_store_with_defaults_and_are_written_back(float? fx, float? music, float expectFx, float expectMusic)
    {
        Restart(store =>
        {
            if (fx is float f) store.SetFloat("SoundFxVolume", f);
            if (music is float m) store.SetFloat("SoundMusicVolume", m);
        });
        var store = services.Runtime.Store;
        // The fallback of -1 lies outside 0..1, so a volume that was used but not written back
        // would show up here.
        Assert.Equal(expectFx, store.GetFloat("SoundFxVolume", -1f));
        Assert.Equal(expectMusic, store.GetFloat("SoundMusicVolume", -1f));
        Assert.Equal(expectFx, services.Runtime.Audio.ListenerVolume);
        Assert.Equal(expectFx, services.Audio.soundVolume);
        Assert.Equal(expectMusic, services.Audio.musicVolume);
        Assert.Equal(expectMusic, services.Music1.Volume);
        Assert.Equal(expectMusic, services.Music2.Volume);
    }

    [Fact]
    public void A_volume_stored_as_text_gives_the_default_with_one_log_line_and_keeps_the_other()
    {
        Restart(store =>
        {
            store.SetString("SoundFxVolume", "loud");
            store.SetFloat("SoundMusicVolume", 0.6f);
        });
        // The unusable text is also replaced in the store: the read gives the default of 1 and not
        // the -1 fallback.
        Assert.Equal(1f, services.Runtime.Store.GetFloat("SoundFxVolume", -1f));
        Assert.Equal(0.6f, services.Audio.musicVolume);
        Assert.Single(services.Runtime.Log.ErrorLines, l => l.Contains("SoundFxVolume"));
    }

    [Fact]
    public void The_volume_properties_set_the_listener_and_the_music_sources_without_storing()
    {
        services.Load();
        services.Audio.soundVolume = 0.3f;
        services.Audio.musicVolume = 0.9f;
        Assert.Equal(0.3f, services.Runtime.Audio.ListenerVolume);
        Assert.Equal(0.9f, services.Music1.Volume);
        Assert.Equal(0.9f, services.Music2.Volume);
        // The store still holds the defaults written at load, so the live change to 0.3 and 0.9
        // would be gone after a restart unless something else saves it.
        Assert.Equal(1f, services.Runtime.Store.GetFloat("SoundFxVolume"));
        Assert.Equal(0.25f, services.Runtime.Store.GetFloat("SoundMusicVolume"));
        services.Audio.musicMute = true;
        Assert.True(services.Music1.Mute && services.Music2.Mute && services.Audio.musicMute);
    }

    /// <summary>
    /// Columns are the method to call, the clip field it should play and the line it should log.
    /// The line cannot be derived from the field: the whale and techno rows log a different text.
    /// </summary>
    public static TheoryData<string, string, string> OneShots => new()
    {
        { "onPlaySoundButtonsClickStart", "soundButtonsClickStart", "soundButtonsClickStart" },
        { "onPlaySoundButtonsClickButtonMenu", "soundButtonsClickButtonMenu", "soundButtonsClickButtonMenu" },
        { "onPlaySoundFanfare", "soundFanfare", "soundFanfare" },
        { "onPlaySoundSpeed", "soundSpeed", "soundSpeed" },
        { "onPlaySoundJump", "soundJump", "soundJump" },
        { "onPlaySoundWhale", "soundWhale", "soundWhake" },
        { "onPlaySoundImmortal", "soundImmortal", "soundImmortal" },
        { "onPlaySoundTerrainHit", "soundTerrainHit", "soundTerrainHit" },
        { "onPlaySoundExplosion", "soundExplosion", "soundExplosion" },
        { "onPlaySoundBalloonBurst", "soundBalloonBurst", "soundBalloonBurst" },
        { "onPlaySoundBonus", "soundBonus", "soundBonus" },
        { "onPlaySoundChangeBall", "soundChangeBall", "soundChangeBall" },
        { "onPlaySoundHitBall", "soundHitBall", "soundHitBall" },
        { "onPlaySoundWater", "soundWater", "soundWater" },
        { "onPlaySoundRotation", "soundRotation", "soundRotation" },
        { "onPlaySoundPlayBall", "soundPlayBall", "soundPlayBall" },
        { "onPlaySoundTechno", "soundTechno", "soundPlayTechno" },
        { "onPlaySoundGameOver", "soundGameOver", "soundGameOver" },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Each_effect_logs_its_line_and_plays_its_own_clip_on_the_effects_source(string operation, string clipField, string logLine)
    {
        services.Load();
        // The method is found by name, so renaming one breaks its row when the test runs and not
        // when it compiles.
        typeof(AudioManager).GetMethod(operation)!.Invoke(services.Audio, null);
        Assert.Equal(logLine, services.Lines[^1]);
        Assert.Equal(1, AudioManager._AudioSource!.VoiceCount);
        // The voice count cannot tell which clip plays, so the measured mix level is matched to
        // the level the fixture gives for that field's clip.
        Assert.Equal(ServicesFixture.LevelOf(clipField), services.MixLevel(), 4);
    }

    [Fact]
    public void Effects_overlap_and_follow_the_effects_volume()
    {
        services.Load();
        services.Audio.soundVolume = 0.5f;
        services.Audio.onPlaySoundBonus();
        services.Audio.onPlaySoundBonus();
        Assert.Equal(2, AudioManager._AudioSource!.VoiceCount);
        // Two voices of the same clip add up, each scaled by the volume: at 0.5 the sum equals one
        // voice at full volume.
        Assert.Equal(2 * 0.5f * ServicesFixture.LevelOf("soundBonus"), services.MixLevel(), 4);
    }

    [Fact]
    public void Ten_of_one_effect_at_once_start_three_voices_and_each_still_logs_its_line()
    {
        services.Load();
        // This clip is long enough to be still sounding after the FreshFrames advance below, so
        // its three voices remain in the later count.
        services.Audio.SetClip("TerrainHit", AudioClip.FromSamples("smash", Enumerable.Repeat(0.1f, AudioMixer.SampleRate).ToArray()));
        int before = services.Lines.Count;
        for (int i = 0; i < 10; i++) services.Audio.onPlaySoundTerrainHit();
        services.Audio.onPlaySoundBonus();
        // Ten smashes start three voices and the bonus adds one, making four. The limit counts per
        // clip, so the bonus is not held back, and suppressed plays still log: 10 + 1 = 11 lines.
        Assert.Equal(AudioManager.MaxFreshVoicesOfOneClip + 1, AudioManager._AudioSource!.VoiceCount);
        Assert.Equal(11, services.Lines.Skip(before).Count(l => l is "soundTerrainHit" or "soundBonus"));
        // A tenth of a second on (the pickup's short clip is over), the three smashes are no longer fresh: the next is heard.
        services.Runtime.Audio.Advance(AudioManager.FreshFrames);
        services.Audio.onPlaySoundTerrainHit();
        // Four again, but made up differently: the three older smashes plus the new one, with the
        // bonus finished.
        Assert.Equal(AudioManager.MaxFreshVoicesOfOneClip + 1, AudioManager._AudioSource!.VoiceCount);

        // The game's own smash, which comes in several pitches: three in all, not three of each.
        services.Runtime.Audio.Advance(2 * AudioMixer.SampleRate);
        services.Audio.SetClip("TerrainHit", GameSounds.Get("TerrainHit"));
        for (int i = 0; i < 10; i++) services.Audio.onPlaySoundTerrainHit();
        Assert.Equal(AudioManager.MaxFreshVoicesOfOneClip, AudioManager._AudioSource!.VoiceCount);
    }

    /// <summary>A pickup heard twenty times a level: never the same pitch twice running, every pitch in turn, each the same sound (as long, as loud).</summary>
    [Fact]
    public void An_effect_heard_often_changes_its_pitch_each_time_and_one_heard_seldom_does_not()
    {
        services.Load();
        services.Audio.SetClip("Bonus", GameSounds.Get("Bonus"));
        services.Audio.SetClip("Jump", GameSounds.Get("Jump"));
        var heard = new List<AudioClip>();
        for (int i = 0; i < 40; i++)
        {
            services.Audio.onPlaySoundBonus();
            // The clip is looked at while it still sounds. The longer advance after that lets it
            // end, so PlayingClip finds exactly one voice on the next round.
            services.Runtime.Audio.Advance(AudioManager.FreshFrames);
            heard.Add(PlayingClip());
            services.Runtime.Audio.Advance(AudioMixer.SampleRate * 2);
        }
        for (int i = 1; i < heard.Count; i++) Assert.NotSame(heard[i - 1], heard[i]);
        // Forty plays must bring out each variant at least once; with the check above, this rules
        // out merely alternating between two when there are more.
        Assert.Equal(GameSounds.VariantCount("Bonus"), heard.Distinct().Count());
        foreach (var clip in heard.Distinct())
        {
            // A pitch change also alters the length, so a variant may be up to 7% shorter or 6%
            // longer than the base clip.
            Assert.InRange(clip.Length, GameSounds.Get("Bonus").Length * 0.93f, GameSounds.Get("Bonus").Length * 1.06f);
            var s = new float[clip.FrameCount];
            clip.CopySamples(0, s);
            Assert.InRange(Loudness.Integrated(s, 1), GameSounds.EffectLoudness - 0.5f, GameSounds.EffectLoudness + 0.5f);
            // Ending on exactly zero avoids a click when the voice stops.
            Assert.Equal(0f, s[^1]);
        }

        services.Audio.onPlaySoundJump();
        services.Runtime.Audio.Advance(10);
        // A first play gives the base clip itself, the same object and not an equal copy.
        Assert.Same(GameSounds.Get("Jump"), PlayingClip());
    }

    /// <summary>The clip of the one voice the effects source plays.</summary>
    AudioClip PlayingClip()
    {
        // NewestClip only identifies the sound in question when nothing else is playing, so a
        // second voice fails the test here.
        Assert.Equal(1, AudioManager._AudioSource!.VoiceCount);
        return AudioManager._AudioSource!.NewestClip!;
    }

    [Fact]
    public void The_whale_call_plays_after_its_delay_only_while_its_owner_lives()
    {
        services.Load();
        var whale = services.Runtime.ActiveScene.CreateObject("Whale");
        var other = services.Runtime.ActiveScene.CreateObject("GoneWhale");
        services.Runtime.Routines.Start(whale, services.Audio.DelaySoundWhale(0.5f));
        services.Runtime.Routines.Start(other, services.Audio.DelaySoundWhale(0.5f));
        // Both routines have the same delay, and this owner goes before it is over. No line at 0.4
        // s and exactly one at 0.6 s show that the destroyed owner's routine never reached its
        // sound.
        other.Destroy();
        services.Runtime.RunSeconds(0.4f);
        Assert.DoesNotContain("soundWhake", services.Lines);
        services.Runtime.RunSeconds(0.2f);
        Assert.Single(services.Lines, l => l == "soundWhake");
    }
}
