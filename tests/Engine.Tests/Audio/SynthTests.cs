/*
 * Renders effects, single tones and a looping tune, then judges the samples by measurements rather
 * than against stored audio. Peak and RMS show loudness, the number of zero crossings stands in
 * for pitch and brightness, and sample-to-sample jumps reveal clicks. `SoundBuilder` collects
 * tones and gives a clip from `Build`; `MusicSequencer` collects tracks and gives a stereo loop
 * from `Render`. Other tests cover the text input, note names and patterns, whose errors must
 * quote the offending piece.
 */
using Rollmorph.Engine.Synth;

namespace Rollmorph.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>The kind of short effect the menus use: a bright filtered tick.</summary>
    static AudioClip MenuClick() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Square, Frequency = 1800, EndFrequency = 900, Duration = 0.015f, Envelope = Envelope.Tick, Volume = 0.4f, Filter = FilterMode.LowPass, Cutoff = 5000 })
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.005f, Envelope = Envelope.Tick, Volume = 0.15f, Filter = FilterMode.HighPass, Cutoff = 3000 })
        .Build("Click");

    /// <summary>A two-note rising chime for pickups.</summary>
    static AudioClip PickupChime() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = Note.Frequency("E6"), Duration = 0.05f, Volume = 0.5f })
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = Note.Frequency("B6"), Duration = 0.15f, Volume = 0.5f, VibratoHz = 6, VibratoSemitones = 0.1f }, at: 0.06f)
        .Echo(0.09f, 0.3f, 0.25f)
        .Build("Bonus");

    /// <summary>
    /// Shortest and longest allowed length in seconds. Both minimums exceed the point where the
    /// last tone's `Duration` is over, 0.015 s for the click and 0.06 + 0.15 = 0.21 s for the
    /// chime, so a clip has to run on past its notes and not be cut there.
    /// </summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        { "click", 0.02f, 0.08f },
        { "chime", 0.3f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Example_effects_are_audible_bounded_and_click_free_at_their_ends(string which, float minSeconds, float maxSeconds)
    {
        var clip = which == "click" ? MenuClick() : PickupChime();
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        float peak = AudioRig.Peak(clip.Samples);
        Assert.InRange(peak, 0.1f, 0.9f);
        // A clip that starts or ends away from zero makes the output jump, which is heard as a
        // click. The start may be slightly off zero because a sharp attack rises within a few
        // samples; the end must be silent.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, $"starts at {clip.Samples[0]}");
        Assert.Equal(0f, clip.Samples[^1], 1e-6f);
    }

    [Fact]
    public void A_tone_sounds_at_its_pitch_and_a_glide_ends_at_the_end_pitch()
    {
        var steady = new SoundBuilder().Add(new Tone { Frequency = 1000, Duration = 1f, Envelope = Envelope.Organ }).Build("steady");
        // A wave crosses zero twice per cycle, so over half a second the count equals the
        // frequency in hertz. The slice begins 0.1 s in, away from the onset.
        Assert.InRange(Crossings(steady.Samples[4410..(4410 + 44100 / 2)]), 995, 1005);

        var glide = new SoundBuilder().Add(new Tone { Frequency = 200, EndFrequency = 1600, Duration = 1f, Envelope = new Envelope(0.001f, 0.01f, 1f, 0.001f) }).Build("glide");
        // Over 0.1 s the frequency is five times the count, so 40 to 50 crossings mean 200 to 250
        // Hz and 290 to 330 mean 1450 to 1650 Hz.
        int early = Crossings(glide.Samples[..4410]), late = Crossings(glide.Samples[^4410..]);
        Assert.InRange(early, 40, 50);      // about 220 Hz over the first 0.1 s
        Assert.InRange(late, 290, 330);     // about 1500 Hz over the last 0.1 s
    }

    [Fact]
    public void A_low_pass_takes_the_hiss_out_of_noise()
    {
        var raw = new SoundBuilder().Add(new Tone { Wave = Waveform.Noise, Duration = 0.5f, Envelope = Envelope.Organ }).Normalize(0.8f).Build("raw");
        var dull = new SoundBuilder().Add(new Tone { Wave = Waveform.Noise, Duration = 0.5f, Envelope = Envelope.Organ, Filter = FilterMode.LowPass, Cutoff = 300 }).Normalize(0.8f).Build("dull");
        // Scaling a signal does not move its zero crossings, so the count compares the frequency
        // content and not the loudness. The filtered noise must cross less than a fifth as often.
        Assert.True(Crossings(dull.Samples) * 5 < Crossings(raw.Samples));
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12), so C4, nine below A4, is 440 × 2^(-9/12) ≈ 261.626.
    /// The rows also cover a sharp and a flat naming the same pitch, a negative octave and a
    /// lower-case letter. The tolerance is relative, 0.01 percent, so low notes are checked as
    /// strictly as high ones.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#4", 466.164f)]
    [InlineData("Bb4", 466.164f)]
    [InlineData("C-1", 8.176f)]
    [InlineData("a5", 880f)]
    public void Note_names_give_their_frequencies(string name, float hz)
        => Assert.Equal(hz, Note.Frequency(name), hz * 1e-4f);

    /// <summary>
    /// An unknown letter, a missing octave, an octave of 10 and one that is not a number. The
    /// message must quote the whole name, so that a typo can be found in a long pattern.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("C#x")]
    public void A_bad_note_name_is_refused_by_name(string name)
        => Assert.Contains($"'{name}'", Assert.Throws<FormatException>(() => Note.Frequency(name)).Message);

    static MusicSequencer CheerfulLoop()
    {
        var bass = new Tone { Wave = Waveform.Triangle, Envelope = Envelope.Pluck, Volume = 0.6f };
        var lead = new Tone { Wave = Waveform.Square, Duty = 0.25f, Envelope = Envelope.Organ, Volume = 0.3f, Filter = FilterMode.LowPass, Cutoff = 3000 };
        var pad = new Tone { Wave = Waveform.Saw, Envelope = Envelope.Pad, Volume = 0.15f, DetuneCents = 8, Filter = FilterMode.LowPass, Cutoff = 1200 };
        var hat = new Tone { Wave = Waveform.Noise, Frequency = 1, Envelope = Envelope.Tick, Volume = 0.2f, Filter = FilterMode.HighPass, Cutoff = 7000 };
        // A token is one step: a note or a `+` chord starts a sound, `-` holds it and `.` is a
        // rest, while `|` only helps the eye and takes no step. Lead and pad have 16 steps, bass 8
        // and hat 4, so the shorter ones repeat two and four times within the loop.
        return new MusicSequencer(132)
            .Track("bass", bass, "C3 . G2 . | A2 . F2 .")
            .Track("lead", lead, "E5 - G5 . C6 - - . | A5 - G5 . E5 - D5 -", pan: 0.3f)
            .Track("pad", pad, "C4+E4+G4 - - - - - - - | F4+A4+C5 - - - - - - -", pan: -0.3f)
            .Track("hat", hat, ". x . x", pan: 0.5f)
            .Echo(3, 0.3f, 0.2f);
    }

    [Fact]
    public void A_tune_loops_for_its_steps_without_a_seam()
    {
        var tune = CheerfulLoop();
        Assert.Equal(16, tune.LoopSteps);
        var clip = tune.Render("Cheerful");
        Assert.Equal(2, clip.Channels);
        // A step is a quarter of a beat, 60 / 132 / 4 ≈ 0.1136 s, and 16 of them make 80182
        // frames. The clip may not grow for releases or echoes, or the loop would fall out of
        // time.
        Assert.Equal((int)Math.Round(16 * 60.0 / 132 / 4 * AudioMixer.SampleRate), clip.FrameCount);
        Assert.Equal(0.8f, AudioRig.Peak(clip.Samples), 1e-4f);

        // The jump from the last frame back to the first is no bigger than the jumps inside the loop.
        var s = clip.Samples;
        float inside = 0;
        // Samples two apart belong to the same channel; comparing direct neighbours would measure
        // the difference between left and right.
        for (int i = 2; i < s.Length; i++) inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 2]));
        float seam = MathF.Max(MathF.Abs(s[0] - s[^2]), MathF.Abs(s[1] - s[^1]));
        Assert.True(seam <= inside, $"seam jump {seam}, largest inside {inside}");
        Assert.True(AudioRig.Rms(s[..2000]) > 0.01f, "Notes ringing past the end carry into the start.");
    }

    [Theory]
    [InlineData("C4 Q4", "'Q4'")]
    [InlineData("- C4", "'-' holds nothing")]
    [InlineData("C4 . - .", "'-' holds nothing")]
    [InlineData("", "empty pattern")]
    public void A_bad_pattern_is_refused_with_its_token(string pattern, string message)
    {
        // Only `Track` is called, so a bad pattern has to fail as it is added, not later at
        // `Render`. The message names the track as well as the token.
        var ex = Assert.Throws<FormatException>(() => new MusicSequencer(120).Track("lead", new Tone(), pattern));
        Assert.Contains(message, ex.Message);
        Assert.Contains("'lead'", ex.Message);
    }

    [Fact]
    public void Patterns_must_fit_the_loop_a_whole_number_of_times()
    {
        // Each pattern is valid alone, so both `Track` calls succeed and the mismatch appears only
        // in `Render`. Three steps do not divide the loop of eight.
        var tune = new MusicSequencer(120).Track("a", new Tone(), "C4 . . . . . . .").Track("b", new Tone(), "C4 . .");
        var ex = Assert.Throws<InvalidOperationException>(() => tune.Render("odd"));
        Assert.Contains("'b' has 3 steps", ex.Message);
    }

    /// <summary>
    /// Counts the sign changes between neighbouring samples. Zero counts as positive, so 0, 1, -1,
    /// 0 has two: from 1 to -1 and from -1 to 0. Silence gives none, and neither does a span of
    /// fewer than two samples.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }
}
