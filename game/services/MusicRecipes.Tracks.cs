/*
 * Builds the game's six synthesized tunes, one method per tune. Each method lays out its harmony
 * bar by bar, defines its own instruments, and chains tracks and an echo onto a new
 * MusicSequencer, so calls share no sequencer. The rows of MusicTracks hold these methods as
 * recipes, and Render and RenderCompact invoke them and turn the result into a clip at a common
 * loudness. Bars stamps a one-bar rhythm over a tune's per-bar notes, while Melody joins bars
 * written out in full. Drums and basses often start from the shared tones, and a "with" expression
 * changes only a copy.
 */
using Rollmorph.Engine.Synth;

namespace Rollmorph.Game;

public static partial class MusicRecipes
{
    // Country road: a cheerful boom-chick in G with banjo rolls and a fiddle tune.
    internal static MusicSequencer TheGreatSandSea()
    {
        // Two notes a bar, the chord's root and its fifth, for tokens 1 and 2. With the template
        // "1 . . . 2 . . ." the first bar becomes "G2 . . . D2 . . .".
        string[] bass = ["G2 D2", "C2 G2", "G2 D2", "D2 A2", "G2 D2", "C2 G2", "D2 A2", "G2 D2"];
        // Chord notes are joined by "+" without spaces because Bars splits on spaces: a chord is
        // then one token, and "1" puts in all of it. Entries match the bass and rolls arrays by
        // index, so a changed chord needs all three edited; the fourth bar, for example, is D
        // major in each.
        string[] chords = ["G3+B3+D4", "C4+E4+G4", "G3+B3+D4", "D4+F#4+A4", "G3+B3+D4", "C4+E4+G4", "D4+F#4+A4", "G3+B3+D4"];
        // Three notes rolled over eight steps by "1 2 3 1 2 3 1 2", so the second bar reads G4 C5
        // E5 G4 C5 E5 G4 C5 and the figure starts afresh at the next bar line. Bars wraps the
        // index, so a "4" here would give the first note again.
        string[] rolls = ["G4 B4 D5", "G4 C5 E5", "G4 B4 D5", "F#4 A4 D5", "G4 B4 D5", "G4 C5 E5", "F#4 A4 D5", "G4 B4 D5"];
        var fiddle = new Tone { Wave = Waveform.Saw, DetuneCents = 5, Filter = FilterMode.LowPass, Cutoff = 2600, VibratoHz = 5.5f, VibratoSemitones = 0.15f, Envelope = new(0.04f, 0.1f, 0.8f, 0.1f), Volume = 0.2f };
        var banjo = new Tone { Wave = Waveform.Square, Duty = 0.22f, Filter = FilterMode.LowPass, Cutoff = 3800, Envelope = new(0.001f, 0.12f, 0f, 0.05f), Volume = 0.13f };
        var strum = new Tone { Wave = Waveform.Saw, DetuneCents = 6, Filter = FilterMode.LowPass, Cutoff = 1800, Envelope = new(0.006f, 0.14f, 0.15f, 0.08f), Volume = 0.12f };
        // Eight bars of eight steps at two steps a beat make 32 beats, about 15.5 seconds at 124
        // beats a minute. Kick and bass fall on steps 1 and 5, and the strum answers with the
        // snare on 3 and 7, which gives the boom-chick.
        return new MusicSequencer(124, stepsPerBeat: 2)
            .Track("kick", Kick, "x . . . x . . .")
            .Track("snare", Snare with { Volume = 0.45f }, ". . x . . . x .")
            .Track("hat", Hat, "x x x x x x x x")
            .Track("bass", BassPluck, Bars("1 . . . 2 . . .", bass))
            .Track("strum", strum, Bars(". . 1 . . . 1 1", chords), pan: 0.35f, gate: 0.5f)
            .Track("banjo", banjo, Bars("1 2 3 1 2 3 1 2", rolls), pan: -0.4f)
            .Track("fiddle", fiddle, Melody(
                "D5 - B4 D5 G5 - E5 D5", "E5 - G5 E5 D5 - C5 -", "B4 - D5 B4 A4 G4 A4 B4", "A4 - - . F#4 - A4 -",
                "D5 - B4 D5 G5 - A5 G5", "E5 - G5 - E5 D5 C5 E5", "D5 - F#5 - A5 - F#5 E5", "G5 - - - . . . ."), pan: 0.1f)
            .Echo(3, 0.2f, 0.15f);
    }

    // By the sea: a calm, breezy D major with soft bells over a warm pad.
    internal static MusicSequencer Ocean()
    {
        // Four bars of harmony under eight bars of melody: the tune's second half is written over
        // the same D, B minor, G and A, so changing one chord affects two melody bars.
        string[] chords = ["D3+F#3+A3+D4", "B2+D3+F#3+B3", "G2+B2+D3+G3", "A2+C#3+E3+A3"];
        // Four notes a bar, so the harp's "1 2 3 4 3 2 1 2" climbs and falls: D4 F#4 A4 D5 A4 F#4
        // D4 F#4 in the first bar.
        string[] arps = ["D4 F#4 A4 D5", "B3 D4 F#4 B4", "G3 B3 D4 G4", "A3 C#4 E4 A4"];
        string[] bass = ["D2 A2", "B1 F#2", "G1 D2", "A1 E2"];
        var bell = new Tone { Wave = Waveform.Sine, Envelope = new(0.005f, 0.6f, 0.2f, 0.4f), Volume = 0.28f, VibratoHz = 4.5f, VibratoSemitones = 0.05f };
        var harp = new Tone { Wave = Waveform.Triangle, Envelope = new(0.002f, 0.3f, 0f, 0.2f), Volume = 0.14f };
        // Eight melody bars are 32 beats, exactly 20 seconds at this tempo, the top of the range
        // given for a loop; a slower tempo or an extra bar would pass it.
        return new MusicSequencer(96, stepsPerBeat: 2)
            .Track("kick", Kick with { Volume = 0.55f }, "x . . . . . x .")
            .Track("shaker", Shaker, "x x x x x x x x")
            .Track("pad", Pad, Bars("1 - - - - - - -", chords))
            .Track("bass", BassPluck with { Wave = Waveform.Sine, Volume = 0.6f }, Bars("1 - - . 1 . 2 .", bass))
            .Track("harp", harp, Bars("1 2 3 4 3 2 1 2", arps), pan: -0.45f)
            .Track("bell", bell, Melody(
                "F#5 - - A5 - - E5 -", "D5 - - - B4 - - .", "D5 - - G5 - - F#5 -", "E5 - - - - - . .",
                "A5 - - F#5 - - D5 -", "F#5 - - E5 - D5 - .", "B4 - D5 - G5 - F#5 E5", "E5 - - - C#5 - . ."), pan: 0.3f)
            .Echo(3, 0.35f, 0.25f);
    }

    // Desert road: a bright Phrygian-dominant tune on a reedy pipe, hand drums and a tambourine.
    internal static MusicSequencer DesertSirens()
    {
        string[] chords = ["E3+G#3+B3", "F3+A3+C4", "D3+F3+A3", "E3+G#3+B3"];
        // One note a bar, the chord's root. Only token 1 is useful in its template, since any
        // other digit wraps round to the same note.
        string[] drone = ["E2", "F2", "D2", "E2"];
        var pipe = new Tone { Wave = Waveform.Square, Duty = 0.3f, Filter = FilterMode.LowPass, Cutoff = 2200, VibratoHz = 6, VibratoSemitones = 0.2f, Envelope = new(0.02f, 0.1f, 0.75f, 0.08f), Volume = 0.2f };
        // The pitch falls from 110 to 70 during the stroke, the same device as the shared Kick,
        // which falls from 150 to 42.
        var dum = new Tone { Wave = Waveform.Sine, Frequency = 110, EndFrequency = 70, Envelope = new(0.001f, 0.2f, 0f, 0.06f), Volume = 0.7f };
        var tek = new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 3200, Resonance = 1.5f, Envelope = new(0.001f, 0.05f, 0f, 0.03f), Volume = 0.35f };
        // The dum plays steps 1, 4 and 7 and the tek 3, 5 and 8, so the two hand strokes never
        // land together; keep them apart when editing either pattern.
        return new MusicSequencer(108, stepsPerBeat: 2)
            .Track("dum", dum, "x . . x . . x .")
            .Track("tek", tek, ". . x . x . . x", pan: 0.2f)
            .Track("tambourine", Shaker with { Cutoff = 8000, Volume = 0.12f }, "x x x x x x x x", pan: -0.3f)
            .Track("drone", BassPluck with { Wave = Waveform.Saw, Filter = FilterMode.LowPass, Cutoff = 500, Volume = 0.45f }, Bars("1 . 1 1 . 1 . 1", drone))
            .Track("pad", Pad with { Volume = 0.08f }, Bars("1 - - - - - - -", chords))
            .Track("pipe", pipe, Melody(
                "E5 F5 G#5 - F5 E5 - .", "F5 G#5 A5 - G#5 F5 E5 -", "D5 - F5 E5 D5 C5 B4 -", "C5 B4 G#4 - E4 - - .",
                "B4 - C5 B4 G#4 A4 B4 -", "C5 D5 E5 - F5 E5 D5 C5", "D5 - A4 - D5 E5 F5 -", "E5 - - - . . . ."), pan: 0.15f)
            .Echo(2, 0.3f, 0.2f);
    }

    // Halloween: spooky but playful, in A minor, with a harpsichord bounce and ghostly bells.
    internal static MusicSequencer Halloween()
    {
        string[] chords = ["A3+C4+E4", "F3+A3+C4", "D3+F3+A3", "E3+G#3+B3"];
        string[] bass = ["A2 E2", "F2 C2", "D2 A2", "E2 B1"];
        // Three notes under "1 2 3 2 1 2 3 2" rock up and back twice a bar: A4 C5 E5 C5 A4 C5 E5
        // C5.
        string[] arps = ["A4 C5 E5", "A4 C5 F5", "A4 D5 F5", "G#4 B4 E5"];
        var organ = new Tone { Wave = Waveform.Square, Duty = 0.5f, Filter = FilterMode.LowPass, Cutoff = 1400, Envelope = Envelope.Organ, Volume = 0.08f, VibratoHz = 5, VibratoSemitones = 0.05f };
        var harpsichord = new Tone { Wave = Waveform.Saw, Filter = FilterMode.HighPass, Cutoff = 400, Envelope = new(0.001f, 0.15f, 0f, 0.05f), Volume = 0.1f };
        var ghost = new Tone { Wave = Waveform.Sine, VibratoHz = 6, VibratoSemitones = 0.3f, Envelope = new(0.03f, 0.2f, 0.6f, 0.2f), Volume = 0.26f };
        // The bass copy replaces BassPluck's wave, filter and volume but keeps its envelope. A
        // change to the shared envelope therefore reaches this tune, while a change to the shared
        // volume does not.
        return new MusicSequencer(132, stepsPerBeat: 2)
            .Track("kick", Kick, "x . . x x . . .")
            .Track("snare", Snare with { Volume = 0.4f }, ". . x . . . x .")
            .Track("hat", Hat, ". x . x . x . x")
            .Track("bass", BassPluck with { Wave = Waveform.Square, Duty = 0.4f, Filter = FilterMode.LowPass, Cutoff = 700, Volume = 0.4f }, Bars("1 . 1 . 2 . 1 .", bass), gate: 0.5f)
            .Track("organ", organ, Bars("1 - - - 1 - - -", chords))
            .Track("harpsichord", harpsichord, Bars("1 2 3 2 1 2 3 2", arps), pan: -0.4f)
            .Track("ghost", ghost, Melody(
                "A4 C5 E5 - D5 C5 B4 -", "C5 - A4 - F4 - A4 -", "D5 F5 A5 - G5 F5 E5 -", "G#4 - B4 - E5 - - .",
                "E5 - C5 E5 A5 - G5 -", "F5 E5 D5 C5 A4 - C5 -", "D5 - F5 - E5 D5 B4 G#4", "B4 - G#4 - E4 - . ."), pan: 0.3f)
            .Echo(3, 0.35f, 0.22f);
    }

    // Stone bridge: a heroic march in C with brass and a driving bass.
    internal static MusicSequencer StoneBridge()
    {
        // All eight bars are spelled out because the halves differ: the first ends on A and F, the
        // second on F and G, and that G leads back to the opening C.
        string[] roots = ["C2", "G1", "A1", "F1", "C2", "G1", "F1", "G1"];
        // Root, fifth and octave with no third, so these chords are neither major nor minor; the
        // trumpet supplies the third, such as its E5 over the opening C.
        string[] power = ["C3+G3+C4", "G2+D3+G3", "A2+E3+A3", "F2+C3+F3", "C3+G3+C4", "G2+D3+G3", "F2+C3+F3", "G2+D3+G3"];
        var trumpet = new Tone { Wave = Waveform.Square, Duty = 0.4f, Filter = FilterMode.LowPass, Cutoff = 2800, VibratoHz = 5.5f, VibratoSemitones = 0.1f, Envelope = new(0.02f, 0.1f, 0.75f, 0.08f), Volume = 0.2f };
        var brass = new Tone { Wave = Waveform.Saw, DetuneCents = 8, Filter = FilterMode.LowPass, Cutoff = 1600, Envelope = new(0.015f, 0.15f, 0.5f, 0.1f), Volume = 0.1f };
        var tom = new Tone { Wave = Waveform.Sine, Frequency = 180, EndFrequency = 110, Envelope = new(0.001f, 0.18f, 0f, 0.06f), Volume = 0.45f };
        // The tom pattern is written as four full bars because Bars can only repeat one rhythm;
        // its sole hits are the last three steps of the fourth bar, a fill into the next phrase.
        return new MusicSequencer(140, stepsPerBeat: 2)
            .Track("kick", Kick, "x . x . x . x .")
            .Track("snare", Snare with { Volume = 0.45f }, ". . x . . . x x")
            .Track("tom", tom, ". . . . . . . . | . . . . . . . . | . . . . . . . . | . . . . . x x x", pan: -0.3f)
            .Track("bass", BassPluck with { Wave = Waveform.Saw, Filter = FilterMode.LowPass, Cutoff = 600, Volume = 0.4f }, Bars("1 1 1 1 1 1 1 1", roots), gate: 0.6f)
            .Track("brass", brass, Bars("1 - . 1 . 1 - .", power), pan: 0.3f)
            .Track("trumpet", trumpet, Melody(
                "G4 - C5 - E5 - G5 -", "F5 - E5 D5 B4 - G4 -", "A4 - C5 - E5 - A5 -", "G5 - F5 E5 C5 - - .",
                "E5 - G5 - C6 - B5 A5", "G5 - D5 - B4 - D5 -", "C5 - F5 - A5 - G5 F5", "D5 - - - G4 . . ."), pan: -0.1f)
            .Echo(2, 0.2f, 0.15f);
    }

    // Eldorado: a sunny jungle adventure, marimba and bongos under a pan flute.
    internal static MusicSequencer Eldorado()
    {
        // The second half repeats the first except in the seventh bar, where C replaces E minor;
        // the bass array makes the same change at the same index.
        string[] arps = ["F3 A3 C4 F4", "G3 B3 D4 G4", "E3 G3 B3 E4", "A3 C4 E4 A4", "F3 A3 C4 F4", "G3 B3 D4 G4", "C4 E4 G4 C5", "A3 C4 E4 A4"];
        string[] bass = ["F2", "G2", "E2", "A2", "F2", "G2", "C2", "A2"];
        var marimba = new Tone { Wave = Waveform.Sine, Envelope = new(0.001f, 0.2f, 0f, 0.08f), Volume = 0.3f };
        var flute = new Tone { Wave = Waveform.Triangle, VibratoHz = 5, VibratoSemitones = 0.12f, Envelope = new(0.05f, 0.1f, 0.8f, 0.12f), Volume = 0.3f };
        var breath = new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2500, Resonance = 2f, Envelope = new(0.05f, 0.1f, 0.3f, 0.1f), Volume = 0.03f };
        var bongoHigh = new Tone { Wave = Waveform.Sine, Frequency = 420, EndFrequency = 330, Envelope = new(0.001f, 0.08f, 0f, 0.03f), Volume = 0.35f };
        // Only the pitches differ; envelope and volume come from the high bongo, so adjusting
        // those there changes both drums.
        var bongoLow = bongoHigh with { Frequency = 260, EndFrequency = 200 };
        // Held in a variable because flute and breath both play it: the noise layer, at a tenth of
        // the flute's volume and the same pan, must start with each flute note to blend into one
        // instrument.
        string melody = Melody(
            "C5 - A4 C5 F5 - E5 -", "D5 - B4 - G4 - A4 B4", "G5 - - E5 B4 - D5 -", "C5 - - - A4 - . .",
            "A5 - G5 F5 E5 - F5 -", "G5 - D5 - B4 - D5 E5", "E5 - G5 - C6 - B5 G5", "A5 - - - E5 - . .");
        return new MusicSequencer(104, stepsPerBeat: 2)
            .Track("bongo high", bongoHigh, "x . . x . x . .", pan: 0.4f)
            .Track("bongo low", bongoLow, ". . x . . . x x", pan: -0.4f)
            .Track("shaker", Shaker, ". x . x . x . x")
            .Track("bass", BassPluck, Bars("1 - . 1 . . 1 .", bass))
            .Track("marimba", marimba, Bars("1 2 3 4 2 3 4 3", arps), pan: -0.25f)
            .Track("flute", flute, melody, pan: 0.2f)
            .Track("breath", breath, melody, pan: 0.2f)
            .Echo(3, 0.3f, 0.2f);
    }
}
