using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

public static partial class SoundReview
{
    /// <summary>
    /// Each roll loop as made (on this thread, timed): its length, peak, RMS and loudness, the step
    /// across its seam beside the steepest inside it, and where its energy lies (below 250 Hz, up to
    /// 2 kHz, above); then the cross-fade of a gate change from one loop to the next as the ball
    /// plays it (frame by frame at 60 frames a second), with its steepest step.
    /// </summary>
    static void RollLoops(string dir)
    {
        Console.WriteLine();
        Console.WriteLine("roll loops (mono, at full speed):");
        Console.WriteLine($"{"family",-10} {"len s",6} {"made ms",7} {"peak dB",8} {"rms dB",7} {"LUFS",6} {"seam",7} {"max in",7} {"low %",6} {"mid %",6} {"high %",6}");
        var families = Enum.GetValues<RollFamily>();
        foreach (var family in families)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var clip = GameSounds.RollLoop(family);
            double ms = watch.Elapsed.TotalMilliseconds;
            var s = SamplesOf(clip);
            WavFile.Write(Path.Combine(dir, $"roll-{family}.wav"), s, 1, Rate);
            float inside = 0f;
            for (int i = 1; i < s.Length; i++) inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 1]));
            var (low, mid, high) = Bands(s);
            Console.WriteLine($"{family,-10} {clip.Length,6:0.00} {ms,7:0} {Db(Peak(s)),8:0.0} {Db(Rms(s)),7:0.0} {Loudness.Integrated(s, 1),6:0.0} {MathF.Abs(s[0] - s[^1]),7:0.0000} {inside,7:0.0000} {low,6:0} {mid,6:0} {high,6:0}");
        }
        for (int i = 0; i + 1 < families.Length; i++) RollCrossFade(dir, families[i], families[i + 1]);
    }

    /// <summary>Shares (per cent) of the loop's power below 250 Hz, from 250 Hz to 2 kHz and above 2 kHz (one-pole splits, over two passes so the filters have settled).</summary>
    static (float Low, float Mid, float High) Bands(float[] s)
    {
        float a250 = 1f - MathF.Exp(-2f * MathF.PI * 250f / Rate), a2k = 1f - MathF.Exp(-2f * MathF.PI * 2000f / Rate);
        float l250 = 0f, l2k = 0f;
        double low = 0, mid = 0, high = 0;
        for (int pass = 0; pass < 2; pass++)
            foreach (float v in s)
            {
                l250 += a250 * (v - l250);
                l2k += a2k * (v - l2k);
                if (pass == 0) continue;
                low += l250 * l250;
                mid += (l2k - l250) * (l2k - l250);
                high += (v - l2k) * (v - l2k);
            }
        double sum = Math.Max(1e-12, low + mid + high);
        return ((float)(100 * low / sum), (float)(100 * mid / sum), (float)(100 * high / sum));
    }

    /// <summary>One loop at full speed for a second, then the next cross-faded in as the ball does at a gate.</summary>
    static void RollCrossFade(string dir, RollFamily from, RollFamily to)
    {
        const int perFrame = Rate / 60, lead = 60, fadeFrames = (int)(BallRollSound.CrossFadeSeconds * 60) + 1, total = lead + fadeFrames + 30;
        var mixer = new AudioMixer();
        AudioVoiceGroup a = new(), b = new() { Volume = 0f };
        mixer.Play(GameSounds.RollLoop(from), a, loop: true, oneShot: false);
        var output = new float[2 * perFrame * total];
        float share = 0f, before = 0f, during = 0f, last = 0f;
        for (int frame = 0; frame < total; frame++)
        {
            if (frame == lead) mixer.Play(GameSounds.RollLoop(to), b, loop: true, oneShot: false);
            if (frame >= lead)
            {
                share = MathF.Min(1f, share + 1f / 60 / BallRollSound.CrossFadeSeconds);
                b.Volume = MathF.Sqrt(share);
                a.Volume = MathF.Sqrt(1f - share);
            }
            var span = output.AsSpan(2 * perFrame * frame, 2 * perFrame);
            mixer.Mix(span, perFrame);
            for (int i = 0; i < span.Length; i += 2)
            {
                float step = frame == 0 && i == 0 ? 0f : MathF.Abs(span[i] - last);
                if (frame < lead) before = MathF.Max(before, step); else during = MathF.Max(during, step);
                last = span[i];
            }
        }
        WavFile.Write(Path.Combine(dir, $"roll-{from}-to-{to}.wav"), output, 2, Rate);
        var fade = output.AsSpan(2 * perFrame * lead, 2 * perFrame * fadeFrames);
        Console.WriteLine($"gate {from} -> {to}: steepest step {during:0.0000} (the old loop alone {before:0.0000}); RMS over the fade {Db(Rms(fade)):0.0} dB, before {Db(Rms(output.AsSpan(0, 2 * perFrame * lead))):0.0} dB");
    }
}
