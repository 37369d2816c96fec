/*
 * Maps each sound-effect name to a recipe, a function that layers synth tones with start times in
 * seconds on a new SoundBuilder. Get looks for a finished clip first and turns to this table only
 * for a name not yet made; an unknown name throws. The recipe then runs inside a Lazy, its builder
 * is built under the effect's name, and the clip goes through Leveled and ToCompact. Leveled
 * scales the clip again, so the level heard in play comes from there and not from the Normalize
 * figure that ends a recipe. Recipes take no input and share no state.
 */
using Rollmorph.Engine.Synth;

namespace Rollmorph.Game;

public static partial class GameSounds
{
    /// <summary>
    /// The values are method groups, so filling the table renders nothing. Keys match by exact
    /// case, and scene files use them, so renaming one breaks the scenes that name it. The names in
    /// the varied set must stay here too, since MakeVariants fetches the original through Get,
    /// which throws for a missing key. A key written twice would not fail: the later row silently
    /// replaces the earlier.
    /// </summary>
    static readonly Dictionary<string, Func<SoundBuilder>> recipes = new(StringComparer.Ordinal)
    {
        ["ButtonsClickStart"] = ClickStart,
        ["ButtonsClickMenu"] = ClickMenu,
        ["Fanfare"] = Fanfare,
        ["Speed"] = Speed,
        ["Jump"] = Jump,
        ["Whale"] = Whale,
        ["Immortal"] = Immortal,
        ["TerrainHit"] = TerrainHit,
        ["Explosion"] = Explosion,
        ["BalloonBurst"] = BalloonBurst,
        ["Bonus"] = Bonus,
        ["ChangeBall"] = ChangeBall,
        ["HitBall"] = HitBall,
        ["Water"] = Water,
        ["Rotation"] = Rotation,
        ["PlayBall"] = PlayBall,
        ["Techno"] = Techno,
        ["GameOver"] = GameOver,
        ["Sizzle"] = Sizzle,
    };

    // A bright two-note "pop-ding" for the big start button.
    static SoundBuilder ClickStart() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 900, EndFrequency = 1400, Duration = 0.02f, Envelope = Envelope.Tick, Volume = 0.5f })
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = N("G5"), Duration = 0.04f, Envelope = new(0.002f, 0.12f, 0f, 0.05f), Volume = 0.5f }, at: 0.025f)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = N("D6"), Duration = 0.08f, Envelope = new(0.002f, 0.25f, 0f, 0.1f), Volume = 0.45f }, at: 0.07f)
        .Echo(0.08f, 0.25f, 0.2f).Normalize(0.7f);

    // A soft, short wooden tick for menu and panel buttons.
    static SoundBuilder ClickMenu() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 1250, EndFrequency = 700, Duration = 0.012f, Envelope = new(0.001f, 0.035f, 0f, 0.015f), Volume = 0.6f })
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 3500, Resonance = 1.5f, Duration = 0.004f, Envelope = new(0.0005f, 0.012f, 0f, 0.006f), Volume = 0.25f })
        .Normalize(0.55f);

    // Brass arpeggio up to a held, shining major chord.
    static SoundBuilder Fanfare()
    {
        // A template without a pitch: each use sets its own Frequency through a with copy, which
        // leaves the template unchanged.
        var brass = new Tone { Wave = Waveform.Saw, DetuneCents = 7, Filter = FilterMode.LowPass, Cutoff = 900, EndCutoff = 2600, Envelope = new(0.02f, 0.1f, 0.75f, 0.15f), Volume = 0.35f, Duration = 0.13f };
        // The results of the Add calls below are dropped, so they count on Add changing this
        // builder in place.
        var b = new SoundBuilder();
        string[] run = ["C5", "E5", "G5"];
        // Notes start at 0, 0.14 and 0.28 s, and each lasts 0.13 s, just under the spacing.
        for (int i = 0; i < run.Length; i++) b.Add(brass with { Frequency = N(run[i]) }, at: i * 0.14f);
        // The chord enters at 0.42 s, which is 3 × 0.14, the slot right after the run. The time is
        // written by hand, so a longer run or another spacing needs it changed too. The filter
        // sweep still comes from the template, while length and envelope are replaced to hold the
        // notes.
        foreach (var note in new[] { "C5", "E5", "G5", "C6" })
            b.Add(brass with { Frequency = N(note), Duration = 0.7f, VibratoHz = 5.5f, VibratoSemitones = 0.08f, Envelope = new(0.03f, 0.2f, 0.7f, 0.4f) }, at: 0.42f);
        return b.Echo(0.12f, 0.25f, 0.2f).Normalize(0.8f);
    }

    // A rising wind rush with a low engine whine under it.
    static SoundBuilder Speed() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 350, EndCutoff = 5000, Resonance = 2f, Duration = 0.45f, Envelope = new(0.12f, 0.2f, 0.6f, 0.25f), Volume = 0.7f })
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 110, EndFrequency = 440, Filter = FilterMode.LowPass, Cutoff = 900, Duration = 0.4f, Envelope = new(0.05f, 0.2f, 0.5f, 0.2f), Volume = 0.2f })
        .Normalize(0.75f);

    // A springy "boing": a glide up with a fast wobble.
    static SoundBuilder Jump() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 220, EndFrequency = 880, Duration = 0.28f, VibratoHz = 16, VibratoSemitones = 0.7f, Envelope = new(0.005f, 0.1f, 0.6f, 0.12f), Volume = 0.6f })
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = 440, EndFrequency = 1760, Duration = 0.2f, VibratoHz = 16, VibratoSemitones = 0.7f, Envelope = new(0.005f, 0.1f, 0.3f, 0.08f), Volume = 0.15f })
        .Normalize(0.7f);

    // Two long, wavering calls, the second falling, in a big echoing space.
    static SoundBuilder Whale()
    {
        // Holds what both calls share; pitch and length are given where each call is added.
        var call = new Tone { Wave = Waveform.Sine, VibratoHz = 3.5f, VibratoSemitones = 0.35f, Envelope = new(0.25f, 0.3f, 0.8f, 0.45f), Volume = 0.6f };
        // Copied from the call so that it keeps the same vibrato and envelope and the two waver
        // and swell as one voice. Only the wave, filter and volume differ.
        var overtone = call with { Wave = Waveform.Triangle, Filter = FilterMode.LowPass, Cutoff = 900, Volume = 0.18f };
        // Each overtone runs at twice its call's pitch (340 to 600 over 170 to 300, 560 to 280
        // over 280 to 140) with the same start and length; change them in pairs or they drift
        // apart. The second pair starts at 1.2 s, 0.3 s after the first pair's 0.9 s duration is
        // over.
        return new SoundBuilder()
            .Add(call with { Frequency = 170, EndFrequency = 300, Duration = 0.9f })
            .Add(overtone with { Frequency = 340, EndFrequency = 600, Duration = 0.9f })
            .Add(call with { Frequency = 280, EndFrequency = 140, Duration = 1.1f }, at: 1.2f)
            .Add(overtone with { Frequency = 560, EndFrequency = 280, Duration = 1.1f }, at: 1.2f)
            .Echo(0.28f, 0.4f, 0.35f).Normalize(0.75f);
    }

    // Shimmering bells rising over a soft glowing chord.
    static SoundBuilder Immortal()
    {
        var b = new SoundBuilder();
        // Pitch is left out here and set for each note in the loop.
        var bell = new Tone { Wave = Waveform.Sine, Duration = 0.05f, Envelope = new(0.002f, 0.35f, 0f, 0.2f), Volume = 0.35f, VibratoHz = 7, VibratoSemitones = 0.1f };
        // The bells and the chord below use only E, G# and B, so a change of key has to be made in
        // both lists.
        string[] notes = ["E6", "G#6", "B6", "E7", "B6", "E7", "G#7"];
        // Seven bells 0.07 s apart put the last at 0.42 s, inside the chord's 0.6 s, so the chord
        // is still sounding under it.
        for (int i = 0; i < notes.Length; i++) b.Add(bell with { Frequency = N(notes[i]) }, at: i * 0.07f);
        foreach (var note in new[] { "E4", "B4", "G#5" })
            b.Add(new Tone { Wave = Waveform.Triangle, Frequency = N(note), DetuneCents = 9, Duration = 0.6f, Envelope = new(0.15f, 0.2f, 0.6f, 0.4f), Volume = 0.2f, VibratoHz = 5, VibratoSemitones = 0.06f });
        return b.Echo(0.11f, 0.4f, 0.3f).Normalize(0.7f);
    }

    // Stone breaking: a dull thump, then crumbling grit.
    static SoundBuilder TerrainHit() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 130, EndFrequency = 45, Duration = 0.1f, Envelope = new(0.001f, 0.15f, 0f, 0.06f), Volume = 0.8f })
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2500, EndCutoff = 400, Duration = 0.05f, Envelope = new(0.001f, 0.16f, 0f, 0.08f), Volume = 0.7f })
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1600, Resonance = 1.2f, Duration = 0.03f, Envelope = new(0.001f, 0.07f, 0f, 0.04f), Volume = 0.45f }, at: 0.06f)
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1100, Resonance = 1.2f, Duration = 0.03f, Envelope = new(0.001f, 0.08f, 0f, 0.04f), Volume = 0.35f }, at: 0.13f)
        .Normalize(0.8f);

    // A deep boom with a rumbling tail.
    static SoundBuilder Explosion() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 90, EndFrequency = 28, Duration = 0.35f, Envelope = new(0.002f, 0.45f, 0.1f, 0.3f), Volume = 0.9f })
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 4000, EndCutoff = 120, Duration = 0.6f, Envelope = new(0.002f, 0.5f, 0.15f, 0.5f), Volume = 0.8f })
        .Echo(0.09f, 0.3f, 0.2f).Normalize(0.85f);

    // A sharp pop and the rubber's rush of air.
    static SoundBuilder BalloonBurst() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 1200, Duration = 0.006f, Envelope = new(0.0005f, 0.02f, 0f, 0.01f), Volume = 0.9f })
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 700, EndFrequency = 120, Duration = 0.04f, Envelope = new(0.001f, 0.05f, 0f, 0.02f), Volume = 0.6f })
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2500, EndCutoff = 600, Resonance = 1.1f, Duration = 0.25f, Envelope = new(0.01f, 0.2f, 0.2f, 0.12f), Volume = 0.35f }, at: 0.01f)
        .Normalize(0.8f);

    // The pickup chime: two quick bright notes, a fifth apart.
    static SoundBuilder Bonus() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Square, Duty = 0.25f, Filter = FilterMode.LowPass, Cutoff = 5000, Frequency = N("B5"), Duration = 0.06f, Envelope = new(0.001f, 0.06f, 0.5f, 0.03f), Volume = 0.35f })
        .Add(new Tone { Wave = Waveform.Square, Duty = 0.25f, Filter = FilterMode.LowPass, Cutoff = 5000, Frequency = N("E6"), Duration = 0.08f, Envelope = new(0.001f, 0.3f, 0f, 0.15f), Volume = 0.4f }, at: 0.07f)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = N("E7"), Duration = 0.04f, Envelope = new(0.001f, 0.25f, 0f, 0.1f), Volume = 0.15f }, at: 0.07f)
        .Echo(0.09f, 0.3f, 0.25f).Normalize(0.7f);

    // A magical morph: a wobbling sweep up with sparkles on top.
    static SoundBuilder ChangeBall()
    {
        // The triangle glides from 260 to 1040 Hz, two octaves, while the noise band sweeps up
        // over the same 0.35 s.
        var b = new SoundBuilder()
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 260, EndFrequency = 1040, Duration = 0.35f, VibratoHz = 9, VibratoSemitones = 0.4f, Envelope = new(0.03f, 0.2f, 0.6f, 0.15f), Volume = 0.4f })
            .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1500, EndCutoff = 7000, Resonance = 3f, Duration = 0.35f, Envelope = new(0.05f, 0.2f, 0.4f, 0.15f), Volume = 0.15f });
        string[] sparkles = ["C6", "E6", "G6", "B6", "D7"];
        // Sparkles start at 0.12, 0.17, 0.22, 0.27 and 0.32 s. The last one's 0.03 s duration ends
        // at 0.35 s, together with the sweep; more or wider-spaced sparkles would run past it.
        for (int i = 0; i < sparkles.Length; i++)
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = N(sparkles[i]), Duration = 0.03f, Envelope = new(0.001f, 0.15f, 0f, 0.08f), Volume = 0.25f }, at: 0.12f + i * 0.05f);
        return b.Echo(0.1f, 0.35f, 0.25f).Normalize(0.7f);
    }

    // A soft, rounded thud.
    static SoundBuilder HitBall() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 120, EndFrequency = 55, Duration = 0.06f, Envelope = new(0.001f, 0.12f, 0f, 0.05f), Volume = 0.8f })
        .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 500, Duration = 0.02f, Envelope = new(0.001f, 0.05f, 0f, 0.03f), Volume = 0.4f })
        .Normalize(0.6f);

    // A splash, then a few bubbles.
    static SoundBuilder Water()
    {
        var b = new SoundBuilder()
            .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2500, EndCutoff = 500, Resonance = 0.9f, Duration = 0.15f, Envelope = new(0.004f, 0.3f, 0.1f, 0.2f), Volume = 0.7f })
            .Add(new Tone { Wave = Waveform.Sine, Frequency = 160, EndFrequency = 70, Duration = 0.06f, Envelope = new(0.002f, 0.1f, 0f, 0.05f), Volume = 0.4f });
        // Start times paired by index with the pitches below. The uneven gaps (0.07, 0.05, 0.08 s)
        // keep the bubbles from sounding like a steady beat.
        float[] at = [0.14f, 0.21f, 0.26f, 0.34f];
        // Needs at least as many entries as the start times: the loop counts by those, so a
        // shorter list throws and extra pitches go unused.
        float[] pitch = [420, 560, 480, 650];
        // Each bubble glides up to 2.2 times its starting pitch, for example from 420 to 924 Hz.
        for (int i = 0; i < at.Length; i++)
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = pitch[i], EndFrequency = pitch[i] * 2.2f, Duration = 0.035f, Envelope = new(0.002f, 0.04f, 0f, 0.02f), Volume = 0.3f }, at: at[i]);
        return b.Normalize(0.75f);
    }

    // A swoosh that swings up and back down, like a turn through the air.
    static SoundBuilder Rotation()
    {
        // Has no cutoff of its own; the two halves below each set a start and an end.
        var air = new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Resonance = 2.5f, Envelope = new(0.08f, 0.1f, 0.7f, 0.12f), Volume = 0.6f };
        // The second half mirrors the first, from 3000 back to 500 Hz, so the sweep turns round at
        // the same cutoff. It starts at 0.2 s, 0.02 s before the first half's duration ends, which
        // lets the two overlap at the turn.
        return new SoundBuilder()
            .Add(air with { Cutoff = 500, EndCutoff = 3000, Duration = 0.22f })
            .Add(air with { Cutoff = 3000, EndCutoff = 500, Duration = 0.22f }, at: 0.2f)
            .Normalize(0.65f);
    }

    // The finish jingle: a quick run up and a bright held chord.
    static SoundBuilder PlayBall()
    {
        var pluck = new Tone { Wave = Waveform.Triangle, Duration = 0.07f, Envelope = new(0.002f, 0.12f, 0.4f, 0.08f), Volume = 0.45f };
        var b = new SoundBuilder();
        string[] run = ["C5", "E5", "G5", "C6", "E6"];
        // Five notes 0.08 s apart: the last starts at 0.32 s and lasts 0.07 s, to 0.39 s, shortly
        // before the chord at 0.42 s. Move the chord if the run grows.
        for (int i = 0; i < run.Length; i++) b.Add(pluck with { Frequency = N(run[i]) }, at: i * 0.08f);
        foreach (var note in new[] { "G5", "C6", "E6", "G6" })
            b.Add(new Tone { Wave = Waveform.Square, Duty = 0.3f, Filter = FilterMode.LowPass, Cutoff = 3500, Frequency = N(note), Duration = 0.55f, VibratoHz = 6, VibratoSemitones = 0.07f, Envelope = new(0.01f, 0.25f, 0.5f, 0.35f), Volume = 0.2f }, at: 0.42f);
        return b.Echo(0.13f, 0.3f, 0.25f).Normalize(0.75f);
    }

    // Two bars of acid bass over a four-on-the-floor kick at 128 beats a minute.
    static SoundBuilder Techno()
    {
        // Seconds in a sixteenth note: 60 / 128 is 0.46875 s a beat, and a quarter of that is
        // about 0.117 s.
        const float step = 60f / 128f / 4f;
        // Sixteen sixteenths, one bar of four beats. The length of this list is also the length of
        // the bar, so keep it a multiple of four, or the kick's spacing breaks where the second
        // bar begins.
        string[] riff = ["A1", "A2", "A1", "C2", "A1", "G2", "A1", "E2", "A1", "A2", "C3", "A1", "G1", "G2", "A1", "E2"];
        var b = new SoundBuilder();
        for (int bar = 0; bar < 2; bar++)
        {
            for (int i = 0; i < riff.Length; i++)
            {
                // Counted from the start of the sound rather than added up step by step, so
                // rounding does not pile up. Step 4 of the second bar is (16 + 4) × 0.1171875 =
                // 2.34375 s.
                float at = (bar * riff.Length + i) * step;
                // Half a sine wave over the bar: 0.5 at step 0, 1 at step 8, about 0.6 at step 15.
                // The bass cutoff therefore starts at 1500 Hz, peaks at 2700 and falls back to
                // about 1734, the same in both bars.
                float open = 0.5f + 0.5f * MathF.Sin(i / (float)riff.Length * MathF.PI);
                // Lasting 0.7 of a step leaves a gap that keeps repeated notes apart.
                b.Add(new Tone { Wave = Waveform.Saw, Frequency = N(riff[i]), Filter = FilterMode.LowPass, Cutoff = 300 + 2400 * open, EndCutoff = 250, Resonance = 5f, Duration = step * 0.7f, Envelope = new(0.002f, 0.08f, 0.4f, 0.03f), Volume = 0.35f }, at);
                // Steps 0, 4, 8 and 12: a kick on each beat.
                if (i % 4 == 0) b.Add(new Tone { Wave = Waveform.Sine, Frequency = 150, EndFrequency = 45, Duration = 0.08f, Envelope = new(0.001f, 0.14f, 0f, 0.05f), Volume = 0.8f }, at);
                // Steps 2, 6, 10 and 14: a short noise tick halfway between kicks.
                if (i % 4 == 2) b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 8000, Duration = 0.02f, Envelope = new(0.001f, 0.04f, 0f, 0.02f), Volume = 0.25f }, at);
            }
        }
        return b.Normalize(0.75f);
    }

    // A sad "wah wah wah waaah" falling by semitones, the last note drooping.
    static SoundBuilder GameOver()
    {
        var horn = new Tone { Wave = Waveform.Square, Duty = 0.35f, Filter = FilterMode.LowPass, Cutoff = 700, EndCutoff = 1500, Resonance = 1.5f, Duration = 0.28f, Envelope = new(0.02f, 0.1f, 0.7f, 0.1f), Volume = 0.4f };
        string[] fall = ["G4", "F#4", "F4"];
        var b = new SoundBuilder();
        // The notes start at 0, 0.38 and 0.76 s; each lasts 0.28 s, leaving 0.1 s before the next.
        for (int i = 0; i < fall.Length; i++) b.Add(horn with { Frequency = N(fall[i]) }, at: i * 0.38f);
        // The 3 stands for the number of notes in the fall, placing this one at 1.14 s; change it
        // along with that list. EndFrequency makes the droop, from E4 down to D4.
        b.Add(horn with { Frequency = N("E4"), EndFrequency = N("D4"), Duration = 1.0f, VibratoHz = 5, VibratoSemitones = 0.25f, Envelope = new(0.02f, 0.2f, 0.7f, 0.4f) }, at: 3 * 0.38f);
        return b.Normalize(0.7f);
    }

    // A ball catching fire: a soft whoomp of flame, then a hot hiss that fades, crackling as it burns.
    static SoundBuilder Sizzle()
    {
        var b = new SoundBuilder()
            .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 900, EndCutoff = 180, Duration = 0.12f, Envelope = new(0.015f, 0.25f, 0f, 0.15f), Volume = 0.55f })
            .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 3800, EndCutoff = 2400, Duration = 0.75f, Envelope = new(0.03f, 0.35f, 0.45f, 0.3f), Volume = 0.35f }, at: 0.02f)
            .Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 6500, EndCutoff = 4500, Resonance = 1.2f, Duration = 0.6f, Envelope = new(0.05f, 0.3f, 0.4f, 0.3f), Volume = 0.2f }, at: 0.05f);
        // Crackles: short pops scattered over the burn, thinning as it dies down (a fixed scatter, so the sound is the same every run).
        uint seed = 0x5122u;
        // Pops are added by start time, so it does not matter that the random shift can put early
        // ones out of order.
        for (int i = 0; i < 28; i++)
        {
            // A xorshift step. The seed must not start at zero, since zero would stay zero for
            // good; from any other value it never gets there.
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            // Above 0 and up to 1. This one number sets the pop's shift in time, cutoff and length
            // together, so a higher-pitched pop is also a longer one.
            float r = seed / (float)uint.MaxValue;
            // Squaring the progress widens the gaps: about 0.001 s between the first two pops and
            // 0.064 s between the last two, before the shift of up to 0.02 s. Pop 14 lands near
            // 0.28 s, pop 27 near 0.92 s. The f in 28f matters, as whole-number division would
            // give 0 for every pop.
            float at = 0.04f + 0.95f * (i / 28f) * (i / 28f) + 0.02f * r;
            // Volume falls evenly from 0.5 at the first pop to about 0.21 at the last, cutoff lies
            // between 1500 and 5500 Hz, and length between 0.002 and 0.006 s.
            b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1500 + 4000 * r, Resonance = 1.5f, Duration = 0.002f + 0.004f * r, Envelope = new(0.0005f, 0.012f, 0f, 0.008f), Volume = 0.5f * (1f - 0.6f * i / 28f) }, at);
        }
        return b.Normalize(0.75f);
    }
}
