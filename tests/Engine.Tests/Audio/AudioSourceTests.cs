/*
 * Checks how `AudioSource` settings and calls come out in the mixed sound. Each test builds its
 * own `AudioRig`, sets up a source on it, and pulls frames to hear the result, so sound time
 * passes only as frames are pulled. Constant clips turn a gain into a level that can be read
 * directly, and ramp clips turn a playback position into one. Samples are interleaved stereo, so
 * frame n has its left sample at index 2n. After a stop, pause or volume change, tests pull enough
 * frames to get past the fade before they expect a settled level.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Audio;

public class AudioSourceTests
{
    const float Tolerance = 1e-5f;

    /// <summary>
    /// With the listener at 0.3 the 0.5 clip comes out at 0.15, or stays at 0.5 when the source
    /// ignores the listener.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f * 0.3f)]
    [InlineData(true, 0.5f)]
    public void Listener_volume_scales_a_source_unless_it_ignores_it(bool ignore, float expected)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f));
        source.IgnoreListenerVolume = ignore;
        rig.Mixer.ListenerVolume = 0.3f;
        source.Play();
        Assert.Equal(expected, rig.Level(), Tolerance);

        // A voice already playing must follow the listener as well. `Level` reads the last frame
        // of a fresh block, when the ramp to the new gain is done.
        rig.Mixer.ListenerVolume = 1f;
        Assert.Equal(0.5f, rig.Level(), Tolerance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Listener_pause_holds_a_source_unless_it_ignores_it(bool ignore)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f));
        source.IgnoreListenerPause = ignore;
        source.Play();
        // 4410 frames are 0.1 s at 44100 Hz, so an unheld source stands at 0.2 s after the second
        // pull.
        rig.Pull(4410);
        rig.Mixer.ListenerPause = true;

        var during = rig.Pull(4410);
        if (ignore)
        {
            Assert.Equal(0.5f, during[^1], Tolerance);
            Assert.Equal(0.2f, source.Time, 1e-4f);
        }
        else
        {
            // Held: a fade of a few milliseconds (no click), then silence, and the clock stops.
            Assert.Equal(0f, AudioRig.Peak(during.AsSpan(2 * 128)));
            // The clock runs on through the 128 frames of the fade, about 0.003 s, and stops
            // there. The expected time is therefore about 0.1029 s and not 0.1 s.
            Assert.Equal(0.1f + 128f / AudioMixer.SampleRate, source.Time, 1e-4f);
            Assert.True(source.IsPlaying, "A source held by the listener pause still counts as playing.");
        }

        rig.Mixer.ListenerPause = false;
        Assert.Equal(0.5f, rig.Level(), Tolerance);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.1f));
        var pop = AudioRig.Constant(0.2f, 1000, "pop");
        source.Play();
        source.PlayOneShot(pop);
        source.PlayOneShot(pop, volumeScale: 0.5f);
        // The second pop is scaled to 0.2 × 0.5 = 0.1, which gives 0.4 in total. Index `^2` is the
        // left sample of the last frame, number 499, where the pops are still sounding.
        Assert.Equal(0.1f + 0.2f + 0.1f, rig.Pull(500)[^2], Tolerance);
        Assert.Equal(3, source.VoiceCount);

        // The one-shots end after their 1000 frames; the main voice goes on.
        var after = rig.Pull(1000);
        // This pull covers frames 500 to 1499, so the pops end halfway through it and only the
        // main voice is left in its last frame.
        Assert.Equal(0.1f, after[^2], Tolerance);
        Assert.Equal(1, source.VoiceCount);
    }

    /// <summary>
    /// The ways of silencing a source that must all give the same result: the main voice and its
    /// one-shots fade out and give up their voices.
    /// </summary>
    public enum Silencer { Stop, DisableComponent, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Silencer.Stop)]
    [InlineData(Silencer.DisableComponent)]
    [InlineData(Silencer.DeactivateObject)]
    [InlineData(Silencer.DestroyObject)]
    public void A_stopped_source_is_silent_one_shots_included(Silencer how)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.4f));
        source.Loop = true;
        source.Play();
        // Neither sound can run out during the test: the main voice loops and the one-shot lasts a
        // second, while only 2304 frames are pulled. Silence can then come only from the way the
        // source was stopped.
        source.PlayOneShot(AudioRig.Constant(0.3f));
        Assert.Equal(0.7f, rig.Level(), Tolerance);

        switch (how)
        {
            case Silencer.Stop: source.Stop(); break;
            case Silencer.DisableComponent: source.Enabled = false; break;
            case Silencer.DeactivateObject: source.GameObject.SetActive(false); break;
            case Silencer.DestroyObject: source.GameObject.Destroy(); rig.Runtime.RunFrames(1); break;
        }

        // The first buffer after the stop fades out within a few milliseconds instead of clicking.
        var fade = rig.Pull(1024);
        Assert.True(MathF.Abs(fade[0]) <= 0.7f + Tolerance);
        // Frame 200 lies past the fade, so from there on the samples must be exactly 0. A small
        // remainder would mean a voice is still being mixed.
        Assert.Equal(0f, AudioRig.Peak(fade.AsSpan(2 * 200)));
        Assert.Equal(0f, AudioRig.Peak(rig.Pull(1024)));
        Assert.False(source.IsPlaying);
        // Checked only after the fade, since a stopped voice still needs its slot while it fades
        // out.
        Assert.Equal(0, rig.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// The level is the clip's 0.5 times the expected gain, so 1.7 is cut to 1 and gives 0.5, while
    /// -0.2 becomes 0 instead of turning the wave over. Mute wins over a volume of 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1.7f, false, 1f)]     // volumes are kept within 0..1
    [InlineData(-0.2f, false, 0f)]
    [InlineData(0.8f, true, 0f)]
    public void Volume_and_mute_set_the_level(float volume, bool mute, float expectedGain)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f));
        source.Volume = volume;
        source.Mute = mute;
        source.Play();
        Assert.Equal(0.5f * expectedGain, rig.Level(), Tolerance);
        Assert.True(source.IsPlaying, "A muted source still plays (silently).");
    }

    [Fact]
    public void A_volume_change_reaches_the_playing_voice_as_a_ramp_over_one_buffer()
    {
        using var rig = new AudioRig();
        // With a clip of constant 1 the output is the gain itself.
        var source = rig.Source(AudioRig.Constant(1f));
        source.Volume = 0.2f;
        source.Play();
        rig.Pull(512);

        source.Volume = 0.6f; // a fade writes the volume every frame like this
        var ramp = rig.Pull(512);
        // The gain climbs by 0.4 over 512 frames, about 0.0008 a frame, so the tolerance allows
        // the ramp to begin one step in. Halfway, at frame 256, it is 0.2 + 0.4 / 2 = 0.4.
        Assert.Equal(0.2f, ramp[0], 1e-3f);
        Assert.Equal(0.4f, ramp[2 * 256], 2e-3f);
        for (int i = 2; i < ramp.Length; i += 2) Assert.True(ramp[i] >= ramp[i - 2], "The ramp only rises.");
        // The first frame of the next block already has the full 0.6, so the ramp does not spill
        // over.
        Assert.Equal(0.6f, rig.Pull(512)[0], Tolerance);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(100);
        var looping = rig.Source(clip, "looping");
        looping.Loop = true;
        looping.Play();
        var mix = rig.Pull(250);
        // Frame 150 is sample 50 on the second time round, and frame 249 is sample 49 on the
        // third. Neighbouring samples differ by 0.005, far more than the tolerance, so a wrap that
        // is one frame off fails.
        Assert.Equal(clip.Samples[50], mix[2 * 150], Tolerance);
        Assert.Equal(clip.Samples[49], mix[2 * 249], Tolerance);
        Assert.True(looping.IsPlaying);
        Assert.Equal(50f / AudioMixer.SampleRate, looping.Time, 1e-7f);

        looping.Stop();
        // Lets the looping voice fade away first, or its tail would be added to the samples of the
        // next source.
        rig.Pull(256);
        var once = rig.Source(clip, "once");
        once.Play();
        mix = rig.Pull(250);
        Assert.Equal(clip.Samples[99], mix[2 * 99], Tolerance);
        Assert.Equal(0f, AudioRig.Peak(mix.AsSpan(2 * 100)));
        Assert.False(once.IsPlaying);
        // A clip that has run out reports time 0, not its length.
        Assert.Equal(0f, once.Time);
    }

    [Fact]
    public void Play_restarts_the_main_voice_and_time_seeks_it()
    {
        using var rig = new AudioRig();
        // A one-second ramp up to 0.5 makes the level half the position in seconds: 0.5 s reads as
        // 0.25.
        var clip = AudioRig.Ramp(AudioMixer.SampleRate);
        var source = rig.Source(clip);
        source.Play();
        rig.Pull(4410);
        Assert.Equal(0.1f, source.Time, 1e-4f);

        source.Play();
        Assert.Equal(0f, source.Time);
        // The replaced voice may still be fading out, yet it no longer counts as one of the
        // source's voices.
        Assert.Equal(1, source.VoiceCount);
        rig.Pull(256); // the replaced voice fades out

        source.Time = 0.5f;
        Assert.Equal(0.25f, rig.Pull(1)[0], 1e-4f);

        source.Pause();
        Assert.False(source.IsPlaying);
        rig.Pull(200); // fades out over its first 128 frames, so the pause does not click
        Assert.Equal(0f, AudioRig.Peak(rig.Pull(100)));
        source.UnPause();
        Assert.True(source.IsPlaying);
        // The seek put the voice at frame 22050; the single pulled frame moved it on by 1 and the
        // pause fade by 128, hence 129. The silent frames after the fade must not count.
        Assert.Equal(0.5f * (0.5f + 129f / AudioMixer.SampleRate), rig.Pull(1)[0], 1e-4f);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_enabled_and_a_disabled_source_stays_silent()
    {
        using var rig = new AudioRig();
        // Built by hand because `rig.Source` switches `PlayOnAwake` off, and this test relies on
        // it being left on.
        var go = rig.Runtime.ActiveScene.CreateObject("jingle");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.5f);
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.False(source.IsPlaying, "An inactive source does not start.");
        // The refused call leaves a line in the log and does not throw, even though the rig
        // rethrows script errors.
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Contains("is not active and enabled"));

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, rig.Level(), Tolerance);
    }

    [Fact]
    public void Copies_of_a_template_source_have_their_own_voices_and_settings()
    {
        using var rig = new AudioRig();
        var template = new Template("horn");
        var proto = template.Root.AddComponent<AudioSource>();
        // Keeps the copies silent when they are instantiated, so only the explicit `Play` on one
        // of them starts a voice.
        proto.PlayOnAwake = false;
        proto.Clip = AudioRig.Constant(0.5f);
        proto.Volume = 0.5f;

        var a = rig.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        var b = rig.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        a.Play();
        a.Volume = 1f;
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(0.5f, b.Volume);
        Assert.Equal(0.5f, proto.Volume);
        // One copy at full volume gives 0.5. Had its voice kept the template's volume the level
        // would be 0.25, and with the other copy sounding too it would be 0.75.
        Assert.Equal(0.5f, rig.Level(), Tolerance);

        b.Stop();
        Assert.True(a.IsPlaying, "Stopping one copy leaves the other playing.");
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_voice_and_an_empty_clip_plays_nothing()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f));
        source.Play();
        source.Clip = AudioClip.Empty("missing track");
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        // The old clip's voice fades out in this block, so exact silence is asked only of the next
        // one.
        rig.Pull(256);
        Assert.Equal(0f, AudioRig.Peak(rig.Pull(256)));
    }
}
