/*
 * Drives an `AudioMixer` by hand and checks the voices it keeps and the samples it writes. A test
 * starts voices with `Play`, pulls blocks with `Mix` or skips time with `Advance`, then looks at
 * handles, counters or the buffer. Positions move only through those two calls, so the frame
 * counts decide exactly when a clip ends or wraps. Buffers are interleaved stereo, which makes
 * their length twice the frame count. Most tests need just a mixer; the allocation test goes
 * through an `AudioRig` and its sources.
 */
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class AudioMixerTests
{
    [Fact]
    public void When_full_the_oldest_one_shot_gives_way_and_main_voices_are_never_stolen()
    {
        // The looping main voice takes one of the 32 slots, so 31 one-shots fit. The other 9 of
        // the 40 each take the slot of the oldest one-shot, which ends `shots[0]` to `shots[8]`.
        // Nothing is mixed in between, so no voice can end by itself and blur the count.
        var mixer = new AudioMixer(maxVoices: 32);
        var pop = AudioRig.Constant(0.01f, 10_000);
        var music = new AudioVoiceGroup();
        var loop = mixer.Play(pop, music, loop: true, oneShot: false);

        var shots = Enumerable.Range(0, 40).Select(_ => mixer.Play(pop)).ToArray();
        Assert.Equal(32, mixer.ActiveVoiceCount);
        Assert.Equal(9, mixer.StolenVoices);
        Assert.True(mixer.IsActive(loop), "The main voice survives a flood of one-shots.");
        Assert.All(shots[..9], h => Assert.False(mixer.IsActive(h)));
        Assert.All(shots[9..], h => Assert.True(mixer.IsActive(h)));

        // With only main voices left there is nothing to steal: the request is dropped.
        mixer.StopAll();
        // Stopped voices fade before they end, so a block is mixed here to free their slots.
        // Without it the 32 main voices below might not find room.
        mixer.Mix(new float[2048], 1024);
        var mains = Enumerable.Range(0, 32).Select(_ => mixer.Play(pop, music, loop: true, oneShot: false)).ToArray();
        // The dropped request is reported twice, by an empty handle and by the counter. A count of
        // exactly 1 also shows that the earlier flood stole slots and dropped nothing.
        Assert.True(mixer.Play(pop).IsNone);
        Assert.Equal(1, mixer.DroppedVoices);
        Assert.All(mains, h => Assert.True(mixer.IsActive(h)));
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_voice_that_reuses_its_slot()
    {
        // With a single slot the second voice has to reuse the first one's. The 10-frame clip is
        // over within the 20 frames mixed, so the slot is free by then.
        var mixer = new AudioMixer(maxVoices: 1);
        var first = mixer.Play(AudioRig.Constant(0.5f, 10));
        mixer.Mix(new float[40], 20); // ends the first voice
        var second = mixer.Play(AudioRig.Constant(0.5f, 1000));
        Assert.Equal(first.Slot, second.Slot);

        // Both calls use the old handle, whose slot number now belongs to the second voice. Frame
        // 500 lies inside the new 1000-frame clip, so a seek that got through would show up as
        // position 500 rather than 0. A handle that is no longer current reads as -1.
        mixer.Stop(first);
        mixer.SetPosition(first, 500);
        Assert.True(mixer.IsActive(second));
        Assert.Equal(0, mixer.GetPosition(second));
        Assert.Equal(-1, mixer.GetPosition(first));
    }

    [Fact]
    public void Many_loud_one_shots_stay_within_full_scale()
    {
        var mixer = new AudioMixer();
        // The sines start in phase, so 32 of them sounding together would reach 32 × 0.9 = 28.8
        // without limiting. Half a second outlasts the 8 × 1024 frames mixed, so the level never
        // drops because the clip ran out.
        var boom = AudioRig.Sine(110, 0.9f, 0.5f, "boom");
        for (int i = 0; i < 32; i++) mixer.Play(boom);
        var buffer = new float[2 * 1024];
        float peak = 0, rms = 0;
        for (int b = 0; b < 8; b++)
        {
            mixer.Mix(buffer, 1024);
            peak = MathF.Max(peak, AudioRig.Peak(buffer));
            rms = MathF.Max(rms, AudioRig.Rms(buffer));
        }
        // The peak is taken over the whole run, first block included, so the limiter may not let
        // the onset through. The extra 1e-6 only absorbs float rounding.
        Assert.True(peak <= 0.95f + 1e-6f, $"peak {peak}");
        Assert.True(rms > 0.4f, $"The limiter keeps the mix loud (rms {rms}), it does not mute it.");
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_a_mono_one_plays_on_both()
    {
        var mixer = new AudioMixer();
        // Two stereo frames of (0.1, 0.3) plus a mono 0.2 on both sides give (0.3, 0.5). Swapped
        // or averaged sides would change the pair, and full level is expected from the very first
        // frame. Rounding to 5 places hides float error in the sums.
        mixer.Play(AudioClip.FromSamples("lr", [0.1f, 0.3f, 0.1f, 0.3f], channels: 2));
        mixer.Play(AudioClip.FromSamples("m", [0.2f, 0.2f]));
        var buffer = new float[4];
        mixer.Mix(buffer, 2);
        Assert.Equal([0.3f, 0.5f, 0.3f, 0.5f], buffer.Select(v => MathF.Round(v, 5)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_compact_16_bit_clip_mixes_as_its_float_original_in_half_the_memory(int channels)
    {
        var original = AudioClip.FromSamples("tune", Enumerable.Range(0, 4000).Select(i => 0.7f * MathF.Sin(i * 0.05f)).ToArray(), channels);
        var compact = original.ToCompact();
        Assert.True(compact.IsCompact);
        Assert.Equal(original.FrameCount, compact.FrameCount);
        // Compacting a compact clip returns the same instance, so callers may repeat the call at
        // no cost.
        Assert.Same(compact, compact.ToCompact());
        float[] Mix(AudioClip clip)
        {
            var mixer = new AudioMixer();
            mixer.Play(clip, volumeScale: 0.5f, loop: true, oneShot: false);
            var buffer = new float[2 * 3000];
            mixer.Mix(buffer, 3000);
            // This overwrites the first block, so only frames 3000 to 5999 are compared. The 4000
            // samples are 4000 mono or 2000 stereo frames, so either way the loop wraps at frame
            // 4000, inside the compared part.
            mixer.Mix(buffer, 3000);   // past the gain ramp, and round the loop
            return buffer;
        }
        var a = Mix(original);
        var b = Mix(compact);
        // One step of a 16-bit sample is about 1/32768 = 0.00003, so 1e-4 leaves room for rounding
        // but not for a wrong scale.
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i], 1e-4f);
        var copied = new float[10];
        // The offset 20 counts single interleaved samples and not frames, so it matches the same
        // slice of `Samples` for one channel and for two.
        compact.CopySamples(20, copied);
        Assert.Equal(original.Samples.Slice(20, 10).ToArray(), copied, (x, y) => MathF.Abs(x - y) < 1e-4f);
    }

    [Fact]
    public void Advance_moves_voices_on_so_sounds_end_without_an_output()
    {
        var mixer = new AudioMixer();
        var shot = mixer.Play(AudioRig.Constant(0.5f, 1000));
        var loop = mixer.Play(AudioRig.Constant(0.5f, 1000), loop: true, oneShot: false);
        // The one-shot runs out after 1000 of the 2500 frames. The loop goes round twice and lands
        // on 2500 - 2 × 1000 = 500.
        mixer.Advance(2500);
        Assert.False(mixer.IsActive(shot));
        Assert.Equal(500, mixer.GetPosition(loop));
    }

    /// <summary>
    /// A pause (the listener's, as the game's pause; or a group's) and its resume, a stop, a mute and a
    /// volume cut, each in the middle of a loud tone: no step between neighbouring output samples is
    /// larger than the tone's own steepest step, so none is heard as a click.
    /// </summary>
    [Theory]
    [InlineData("listener pause")]
    [InlineData("group pause")]
    [InlineData("stop")]
    [InlineData("mute")]
    [InlineData("volume to 0")]
    public void Holding_stopping_or_silencing_a_sounding_voice_never_clicks(string change)
    {
        var mixer = new AudioMixer();
        var group = new AudioVoiceGroup();
        var tone = mixer.Play(AudioRig.Sine(440, 0.8f, 2f), group);
        var buffer = new float[2 * 512];
        // The slope of A sin(2πft) is at most 2πfA per second, here 0.8 × 2π × 440 / 44100 ≈ 0.050
        // per sample. `last` lives outside the block loop so that steps across block borders are
        // measured too.
        float steepest = 0.8f * 2 * MathF.PI * 440 / AudioMixer.SampleRate, last = 0f, worst = 0f;
        for (int b = 0; b < 12; b++)
        {
            if (b == 3)
            {
                if (change == "listener pause") mixer.ListenerPause = true;
                if (change == "group pause") group.Paused = true;
                if (change == "stop") mixer.Stop(tone);
                if (change == "mute") group.Mute = true;
                if (change == "volume to 0") group.Volume = 0f;
            }
            // Four blocks after the change the settings go back to normal, so the return of the
            // tone is tested as well. A stop has nothing to undo, and that case stays silent.
            if (b == 7) (mixer.ListenerPause, group.Paused, group.Mute, group.Volume) = (false, false, false, 1f);
            mixer.Mix(buffer, 512);
            for (int i = 0; i < buffer.Length; i += 2)
            {
                worst = MathF.Max(worst, MathF.Abs(buffer[i] - last));
                last = buffer[i];
            }
        }
        Assert.True(worst <= steepest * 1.05f, $"{change}: a step of {worst:0.0000} where the tone's steepest is {steepest:0.0000}");
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        using var rig = new AudioRig();
        var mono = AudioRig.Sine(440, 0.2f, 0.3f);
        var stereo = AudioClip.FromSamples("st", new float[2 * 5000], channels: 2);
        var sources = Enumerable.Range(0, 4).Select(i => rig.Source(AudioRig.Sine(220 + i, 0.1f, 1f), $"s{i}")).ToArray();
        foreach (var s in sources) { s.Loop = true; s.Play(); }
        // Both sample formats (full floats and 16-bit), mono and stereo, each mixed once before the count.
        AudioClip[] shots = [mono, stereo, mono.ToCompact(), stereo.ToCompact()];
        var buffer = new float[2 * 1024];
        foreach (var shot in shots) sources[0].PlayOneShot(shot);
        rig.Mixer.Mix(buffer, 1024);

        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                // Source `i % 4` steps through five levels as `i` grows; source 0, for example,
                // gets 0, 0.4, 0.8, 0.2, 0.6 and then starts over.
                sources[i % 4].Volume = (i % 10) / 10f;           // fades
                sources[1].Mute = i % 7 == 0;
                // Pausing on each pass and resuming on every third leaves this source held for two
                // mixes out of three, so both transitions keep occurring.
                sources[2].Pause();
                if (i % 3 == 0) sources[2].UnPause();
                rig.Mixer.ListenerPause = i % 50 == 0;
                sources[0].PlayOneShot(shots[i % shots.Length]); // floods the voices, so stealing runs too
                if (i % 100 == 0) sources[3].Stop();
                if (i % 100 == 1) sources[3].Play();
                rig.Mixer.Mix(buffer, 1024);
                if (i % 5 == 0) rig.Mixer.Advance(735);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_buffer_too_small_for_the_frames_is_refused()
    {
        var mixer = new AudioMixer();
        // 100 floats hold 50 stereo frames, so 51 is the smallest count that must fail.
        // `Assert.Throws` wants the exact exception type, so the two mistakes have to stay
        // distinguishable.
        Assert.Throws<ArgumentException>(() => mixer.Mix(new float[100], 51));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Mix(new float[100], -1));
    }
}
