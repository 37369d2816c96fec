namespace Rollmorph.Engine.Synth;

/// <summary>
/// Renders a short looping tune from note patterns into a stereo clip that loops without a seam
/// (notes ringing past the end carry over into the start). One pattern token per step, separated
/// by spaces; '|' between bars is ignored:
/// <list type="bullet">
/// <item>a note ("C4", "F#3", "Bb5") or a chord ("C4+E4+G4");</item>
/// <item>"x": the instrument's own pitch (drums);</item>
/// <item>"-": holds the note before for one more step;</item>
/// <item>".": rest.</item>
/// </list>
/// The loop is as long as the longest pattern; every shorter pattern must fit it a whole number of times.
/// <code>
/// var tune = new MusicSequencer(120)
///     .Track("bass", bass, "C2 . C2 . | G1 . G1 .")
///     .Track("lead", lead, "E4 - G4 . | C5 - - .", pan: 0.3f)
///     .Render("Ocean");
/// </code>
/// Rendering happens in <see cref="Render"/> (at load time, never per frame).
/// </summary>
public sealed class MusicSequencer
{
    readonly record struct NoteEvent(int Step, int Steps, float[] Frequencies);
    readonly record struct TrackData(string Name, Tone Instrument, NoteEvent[] Events, int Steps, float Pan, float Gate);

    readonly List<TrackData> tracks = new();
    float echoDelay, echoFeedback, echoMix;

    public MusicSequencer(float beatsPerMinute, int stepsPerBeat = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBeat);
        StepSeconds = 60f / beatsPerMinute / stepsPerBeat;
    }

    public float StepSeconds { get; }

    /// <summary>Steps in one loop: the longest pattern's.</summary>
    public int LoopSteps { get; private set; }

    public float LoopSeconds => LoopSteps * StepSeconds;

    /// <summary>
    /// Adds a part. <paramref name="pan"/> runs from -1 (left) to 1 (right); <paramref name="gate"/>
    /// is the share of its steps a note is held before its release. A bad token fails here, naming it.
    /// </summary>
    public MusicSequencer Track(string name, Tone instrument, string pattern, float pan = 0f, float gate = 0.85f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(pattern);
        var (events, steps) = Parse(name, instrument, pattern);
        tracks.Add(new TrackData(name, instrument, events, steps, Math.Clamp(pan, -1f, 1f), Math.Clamp(gate, 0.05f, 1f)));
        LoopSteps = Math.Max(LoopSteps, steps);
        return this;
    }

    /// <summary>Repeats every <paramref name="delaySteps"/> steps over the whole mix.</summary>
    public MusicSequencer Echo(int delaySteps, float feedback = 0.3f, float mix = 0.25f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(delaySteps);
        (echoDelay, echoFeedback, echoMix) = (delaySteps * StepSeconds, feedback, mix);
        return this;
    }

    /// <summary>
    /// Renders one loop as a stereo clip whose loudest sample is <paramref name="peak"/>; given a
    /// <paramref name="loudness"/> (LUFS), scaled to that loudness instead, with <paramref name="peak"/>
    /// as the ceiling no sample passes (so tunes of one game play equally loud).
    /// </summary>
    public AudioClip Render(string name, float peak = 0.8f, uint seed = 1, float? loudness = null)
    {
        var (left, right, loopFrames, scratch) = Mix(name, seed);
        float k = Gain(left, right, loopFrames, peak, loudness, scratch);
        var stereo = new float[loopFrames * 2];
        for (int i = 0; i < loopFrames; i++)
        {
            stereo[2 * i] = k == 1f ? left[i] : left[i] * k;
            stereo[2 * i + 1] = k == 1f ? right[i] : right[i] * k;
        }
        return AudioClip.FromSamples(name, stereo, channels: 2);
    }

    /// <summary>
    /// The same loop as <see cref="Render"/> held as 16-bit samples, sample for sample what
    /// <c>Render(...).ToCompact()</c> gives, made without the float copy of the whole loop (music
    /// is made while a level loads, and every large temporary array is memory the game keeps).
    /// </summary>
    public AudioClip RenderCompact(string name, float peak = 0.8f, uint seed = 1, float? loudness = null)
    {
        var (left, right, loopFrames, scratch) = Mix(name, seed);
        float k = Gain(left, right, loopFrames, peak, loudness, scratch);
        var packed = new short[loopFrames * 2];
        for (int i = 0; i < loopFrames; i++)
        {
            packed[2 * i] = AudioClip.ToSample16(k == 1f ? left[i] : left[i] * k);
            packed[2 * i + 1] = AudioClip.ToSample16(k == 1f ? right[i] : right[i] * k);
        }
        return AudioClip.FromSamples16(name, packed, channels: 2);
    }

    /// <summary>
    /// The most a loop's peaks are held down (as a gain) so that it reaches its loudness: a tune
    /// needing more than this (6 dB) is left quieter rather than squashed.
    /// </summary>
    public const float LeastLimiterGain = 0.5f;

    /// <summary>
    /// The scale of the loop: to the peak, or to the loudness within the peak; 1 for silence or a
    /// loop already at its peak. A loop whose peaks would pass the ceiling before it is loud enough
    /// has them held down first (by <see cref="LoopLimiter"/>, at most to <see cref="LeastLimiterGain"/>).
    /// </summary>
    static float Gain(float[] left, float[] right, int loopFrames, float peak, float? loudness, float[] scratch)
    {
        float max = Peak(left, right, loopFrames);
        if (max <= 0f) return 1f;
        float k = peak / max;
        if (loudness is { } target)
        {
            float toLoudness = Loudness.GainTo(Loudness.Integrated(left, right, loopFrames), target);
            // Peaks held down to where the loud enough loop meets the ceiling; holding them down costs
            // some loudness too, so that is measured again and, for a tune short by more than 0.3 dB, held down once more.
            float least = max * LeastLimiterGain;
            for (int pass = 0; pass < 3 && toLoudness > k * 1.035f && peak / toLoudness > least * 1.0001f; pass++)
            {
                LoopLimiter.Apply(left, right, loopFrames, MathF.Max(peak / toLoudness, least), scratch);
                max = Peak(left, right, loopFrames);
                k = peak / max;
                toLoudness = Loudness.GainTo(Loudness.Integrated(left, right, loopFrames), target);
            }
            k = MathF.Min(k, toLoudness);
        }
        return k == peak / max && peak == max ? 1f : k;
    }

    static float Peak(float[] left, float[] right, int frames)
    {
        float max = 0f;
        for (int i = 0; i < frames; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        return max;
    }

    /// <summary>
    /// The loop's left and right channels, unscaled, with the notes ringing past the end folded
    /// into the start: the first <c>LoopFrames</c> of each array hold the loop.
    /// </summary>
    (float[] Left, float[] Right, int LoopFrames, float[] Scratch) Mix(string name, uint seed)
    {
        if (tracks.Count == 0) throw new InvalidOperationException($"The tune '{name}' has no tracks.");
        foreach (var t in tracks)
            if (LoopSteps % t.Steps != 0)
                throw new InvalidOperationException($"In the tune '{name}', track '{t.Name}' has {t.Steps} steps, which does not fit the loop of {LoopSteps} steps a whole number of times.");

        const int rate = AudioMixer.SampleRate;
        double stepFrames = StepSeconds * (double)rate;
        int loopFrames = (int)Math.Round(LoopSteps * stepFrames);
        float longest = 0f;
        foreach (var t in tracks) longest = MathF.Max(longest, t.Instrument.Envelope.Release);
        float tail = LoopSeconds + longest + (echoMix > 0 ? Synth.Echo.TailSeconds(echoDelay, echoFeedback) : 0f);
        int total = loopFrames + (int)MathF.Ceiling(tail * rate);
        var left = new float[total];
        var right = new float[total];
        var part = new float[total];
        uint noteSeed = seed;

        foreach (var t in tracks)
        {
            Array.Clear(part);
            for (int repeat = 0; repeat < LoopSteps / t.Steps; repeat++)
            {
                foreach (var e in t.Events)
                {
                    int start = (int)Math.Round((repeat * t.Steps + e.Step) * stepFrames);
                    var note = t.Instrument.At(t.Instrument.Frequency, e.Steps * StepSeconds * t.Gate);
                    foreach (float f in e.Frequencies)
                        note.At(f, note.Duration).RenderInto(part.AsSpan(start), noteSeed++);
                }
            }
            // Equal-power pan keeps a part equally loud wherever it sits.
            float angle = (t.Pan + 1f) * MathF.PI / 4f;
            float gl = MathF.Cos(angle) * MathF.Sqrt(2f), gr = MathF.Sin(angle) * MathF.Sqrt(2f);
            for (int i = 0; i < total; i++)
            {
                left[i] += part[i] * gl;
                right[i] += part[i] * gr;
            }
        }
        if (echoMix > 0)
        {
            // The parts are mixed, so their buffer holds the echo's repeats.
            int delay = (int)Math.Round(echoDelay * rate);
            Synth.Echo.Apply(left, delay, echoFeedback, echoMix, part);
            Synth.Echo.Apply(right, delay, echoFeedback, echoMix, part);
        }

        // The tail wraps around onto the start, in the order the frames come.
        for (int i = loopFrames; i < total; i++)
        {
            int at = i % loopFrames;
            left[at] += left[i];
            right[at] += right[i];
        }
        // The parts' buffer is free again: the limiter keeps its gain there.
        return (left, right, loopFrames, part);
    }

    static (NoteEvent[] Events, int Steps) Parse(string track, Tone instrument, string pattern)
    {
        var events = new List<NoteEvent>();
        int step = 0;
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == ".") { step++; continue; }
            if (token == "-")
            {
                if (events.Count == 0 || events[^1].Step + events[^1].Steps != step)
                    throw new FormatException($"Track '{track}', step {step + 1}: '-' holds nothing (no note right before it).");
                events[^1] = events[^1] with { Steps = events[^1].Steps + 1 };
                step++;
                continue;
            }
            var names = token.Split('+');
            var freqs = new float[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                if (names[i] == "x") freqs[i] = instrument.Frequency;
                else if (Note.TryParse(names[i], out int midi)) freqs[i] = Note.FromMidi(midi);
                else throw new FormatException($"Track '{track}', step {step + 1}: '{token}' is not a note, a chord, 'x', '-' or '.'.");
            }
            events.Add(new NoteEvent(step, 1, freqs));
            step++;
        }
        if (step == 0) throw new FormatException($"Track '{track}' has an empty pattern.");
        return (events.ToArray(), step);
    }
}
