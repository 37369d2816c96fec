/*
 * Turns clips into sample arrays, either raw or through a mixer, measures those arrays and writes
 * most of them out as WAV files for listening. Run goes through the effects and the music itself,
 * then calls the separate reports in turn. The reports that mix build a new AudioMixer for each
 * case, so no voice carries over from one to the next. Mixed buffers are interleaved stereo, two
 * floats a frame, which is why lengths and offsets carry a factor of 2, while effect clips are
 * read as mono. The methods share no fields but the constant Rate.
 */
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// Renders every game sound and music track through the real mixer into WAV files and prints, per
/// sound, its peak, RMS and K-weighted loudness, the jump from silence at its start and its end,
/// and for music the jump across the loop's seam beside the largest jump inside the loop; then a
/// busy moment (ten smashes, a gate and a pickup over the music) and the clicks of a pause, a stop
/// and a track change. Usage: bench sound-review [DIR] (default: sound-review/ under the working folder).
/// </summary>
public static partial class SoundReview
{
    /// <summary>
    /// Buffer lengths, WAV headers and conversions between seconds and frames all rest on this
    /// rate. It must stay a compile-time constant, because Moments declares a const of its own from
    /// it.
    /// </summary>
    const int Rate = AudioMixer.SampleRate;

    public static int Run(string[] args)
    {
        string dir = args.Length > 1 ? args[1] : "sound-review";
        // Comes before the first render, since the loops below and the reports given this folder
        // write their files straight into it.
        Directory.CreateDirectory(dir);

        var made = System.Diagnostics.Stopwatch.StartNew();
        foreach (var name in GameSounds.Names) GameSounds.Get(name);
        double makeMs = made.Elapsed.TotalMilliseconds;
        made.Restart();
        // Measures each effect once more on its own to estimate the loudness share of the time
        // above. Fetching the clip and copying its samples count in this figure too, hence the
        // "about" in the printed line.
        foreach (var name in GameSounds.Names) Loudness.Integrated(SamplesOf(GameSounds.Get(name)), 1);
        Console.WriteLine($"making the {GameSounds.Names.Count()} effects took {makeMs:0} ms, of which measuring their loudness about {made.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine("effects (through the mixer at effects volume 1):");
        Console.WriteLine($"{"sound",-18} {"len s",6} {"peak dB",8} {"rms dB",7} {"LUFS",6} {"start",7} {"end",7}");
        foreach (var name in GameSounds.Names)
        {
            var clip = GameSounds.Get(name);
            // The 64 extra frames run the mixer past the clip's last frame, so what it puts out
            // just after the end is in the file and in the peak.
            var mix = Render(clip, 1f, clip.FrameCount + 64);
            WavFile.Write(Path.Combine(dir, $"fx-{name}.wav"), mix, 2, Rate);
            var s = SamplesOf(clip);
            // Peak, RMS and LUFS come from the mix, but the start and end columns from the clip's
            // own samples: silence is 0, so the size of the first and last sample is the jump
            // itself.
            Console.WriteLine($"{name,-18} {clip.Length,6:0.00} {Db(Peak(mix)),8:0.0} {Db(Rms(mix)),7:0.0} {Lufs(mix),6:0.0} {MathF.Abs(s[0]),7:0.0000} {MathF.Abs(s[^1]),7:0.0000}");
        }

        Console.WriteLine();
        Console.WriteLine("music (one loop, raw; LUFS at the default music volume 0.25 in brackets):");
        Console.WriteLine($"{"track",-16} {"loop s",6} {"peak dB",8} {"rms dB",7} {"LUFS",6} {"@0.25",6} {"first",7} {"seam",7} {"max in",7}");
        foreach (var row in MusicTracks.Rows)
        {
            var clip = MusicRecipes.RenderCompact(row.Path);
            var s = SamplesOf(clip);
            WavFile.Write(Path.Combine(dir, $"music-{row.Name}.wav"), s, 2, Rate);
            // When the loop wraps, the last frame is followed by the first. With interleaved
            // samples the left channel steps from s[^2] to s[0] and the right from s[^1] to s[1];
            // the larger counts. A left channel ending at 0.10 and starting at 0.12 gives 0.02.
            float seam = MathF.Max(MathF.Abs(s[0] - s[^2]), MathF.Abs(s[1] - s[^1]));
            float inside = 0f;
            // Stepping back two samples stays in the same channel; stepping back one would compare
            // left with right.
            for (int i = 2; i < s.Length; i++) inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 2]));
            // A fixed gain shifts loudness by its decibels, so the tune need not be rendered
            // again: Db(0.25) is about -12.0, and -14.0 LUFS becomes -26.0.
            Console.WriteLine($"{row.Name,-16} {clip.Length,6:0.00} {Db(Peak(s)),8:0.0} {Db(Rms(s)),7:0.0} {Lufs(s),6:0.0} {Lufs(s) + Db(0.25f),6:0.0} {MathF.Max(MathF.Abs(s[0]), MathF.Abs(s[1])),7:0.0000} {seam,7:0.0000} {inside,7:0.0000}");
        }

        RollLoops(dir);
        LimiterReport();
        Busy(dir);
        Moments(dir);
        Transitions();
        return 0;
    }

    /// <summary>
    /// How much each tune's peaks are held down to reach its loudness: the tune as made against the
    /// same tune only scaled, sample by sample where it is not near silence.
    /// </summary>
    static void LimiterReport()
    {
        Console.WriteLine("peaks held down to reach the loudness (deepest cut; share of the loop more than 1 and 3 dB down):");
        foreach (var row in MusicTracks.Rows)
        {
            // Without a recipe there is no plain render to compare with, so the track is left out
            // of this report.
            if (row.Recipe is null) continue;
            var made = SamplesOf(MusicRecipes.Render(row.Path));
            var plain = SamplesOf(row.Recipe().Render(row.Path, peak: 1f));
            // The plain render scaled so that their quiet passages (no cut there) match.
            double num = 0, den = 0;
            // Least-squares fit of one gain: the sum of made times plain over the sum of plain
            // squared. If plain is 0.05 wherever made is 0.10, the gain is 2. Only plain levels
            // between 0.01 and 0.1 take part, and with none of them the scale stays 1.
            for (int i = 0; i < made.Length; i++) if (MathF.Abs(plain[i]) is > 0.01f and < 0.1f) { num += made[i] * plain[i]; den += plain[i] * (double)plain[i]; }
            float scale = den > 0 ? (float)(num / den) : 1f;
            float deepest = 0f;
            int over1 = 0, over3 = 0, counted = 0;
            for (int i = 0; i < made.Length; i += 2)
            {
                float p = MathF.Max(MathF.Abs(plain[i]), MathF.Abs(plain[i + 1])) * scale;
                // Quiet frames are skipped before counting, so the printed percentages are shares
                // of the counted frames and not of the whole loop.
                if (p < 0.05f) continue;
                float m = MathF.Max(MathF.Abs(made[i]), MathF.Abs(made[i + 1]));
                // Positive when the made tune is lower than the scaled plain one: 0.8 against 0.4
                // is a cut of about 6 dB. The frame's louder channel stands for both.
                float cut = Db(p) - Db(MathF.Max(m, 1e-9f));
                counted++;
                deepest = MathF.Max(deepest, cut);
                if (cut > 1f) over1++;
                if (cut > 3f) over3++;
            }
            // What the levelling (the loudness measures and the limiter) adds to making the tune, medians of 3.
            var leveled = new List<double>();
            var scaled = new List<double>();
            for (int r = 0; r < 3; r++)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                // The two timed calls differ only in the loudness argument, so the gap between
                // their times is the cost of levelling. After sorting, index 1 of the three runs
                // is the median.
                row.Recipe().RenderCompact(row.Path, peak: MusicRecipes.PeakCeiling, loudness: MusicRecipes.TrackLoudness);
                leveled.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                row.Recipe().RenderCompact(row.Path, peak: MusicRecipes.PeakCeiling);
                scaled.Add(watch.Elapsed.TotalMilliseconds);
            }
            leveled.Sort();
            scaled.Sort();
            Console.WriteLine($"  {row.Name,-16} {deepest,5:0.0} dB, {100f * over1 / Math.Max(1, counted),5:0.0} % over 1 dB, {100f * over3 / Math.Max(1, counted),5:0.0} % over 3 dB; "
                + $"made in {leveled[1],4:0} ms, {scaled[1],4:0} ms only scaled to its peak");
        }
    }

    /// <summary>Ten smashes 40 ms apart, a gate and a pickup, over the loudest music at full music volume and at its default.</summary>
    static void Busy(string dir)
    {
        Console.WriteLine();
        foreach (var (musicVolume, capped) in new[] { (0.25f, false), (0.25f, true), (1f, true) })
        {
            // Keeps the step of each smash that really started, so the unlimited sum further down
            // can place the same ones at the same frames.
            var played = new List<int>();
            var mixer = new AudioMixer();
            var music = new AudioVoiceGroup { Volume = musicVolume, IgnoreListenerVolume = true };
            var fx = new AudioVoiceGroup();
            mixer.Play(MusicRecipes.RenderCompact(GameMusic.TheGreatSandSea), music, loop: true, oneShot: false);
            var output = new float[2 * Rate * 3];
            var buffer = new float[2 * 1024];
            int at = 0, step = 0;
            var hit = GameSounds.Get("TerrainHit");
            while (at < output.Length / 2)
            {
                if (step == 43) // one second in
                {
                    mixer.Play(GameSounds.Get("ChangeBall"), fx);
                    mixer.Play(GameSounds.Get("Bonus"), fx);
                }
                // One smash at most starts per 1024-frame block, in steps 43 to 52. With the cap
                // on, a block that already has too many fresh voices of this clip drops its smash
                // and does not put it off, so fewer than ten may sound.
                if (step >= 43 && step < 53 && (!capped || mixer.CountFreshOneShots(hit, AudioManager.FreshFrames) < AudioManager.MaxFreshVoicesOfOneClip))
                {
                    mixer.Play(hit, fx);
                    played.Add(step);
                }
                int n = Math.Min(1024, output.Length / 2 - at);
                mixer.Mix(buffer, n);
                buffer.AsSpan(0, 2 * n).CopyTo(output.AsSpan(2 * at));
                at += n;
                step++;
            }
            WavFile.Write(Path.Combine(dir, $"busy-music{musicVolume:0.00}{(capped ? "" : "-uncapped")}.wav"), output, 2, Rate);
            // The same moment summed without the limiter: how far over full scale it would go, and for how long the limiter holds the mix down.
            var raw = new float[output.Length];
            var tune = SamplesOf(MusicRecipes.RenderCompact(GameMusic.TheGreatSandSea));
            // The tune wraps by the modulo just as the looping voice does. Both arrays are
            // interleaved stereo from index 0 and the tune's length is even, so left stays on
            // left.
            for (int i = 0; i < raw.Length; i++) raw[i] = musicVolume * tune[i % tune.Length];
            void AddAt(AudioClip clip, int frame)
            {
                var m = SamplesOf(clip);
                for (int i = 0; i < m.Length && frame + i < raw.Length / 2; i++) { raw[2 * (frame + i)] += m[i]; raw[2 * (frame + i) + 1] += m[i]; }
            }
            // Each earlier step mixed 1024 frames, so step 43 begins at frame 43 * 1024. The block
            // size, these offsets and the step numbers in the loop above must change together, or
            // the sum no longer lines up with the mix.
            AddAt(GameSounds.Get("ChangeBall"), 43 * 1024);
            AddAt(GameSounds.Get("Bonus"), 43 * 1024);
            foreach (int k in played) AddAt(hit, k * 1024);
            int held = 0;
            float deepest = 0f;
            for (int i = 0; i < raw.Length; i += 2)
            {
                float want = MathF.Max(MathF.Abs(raw[i]), MathF.Abs(raw[i + 1])), got = MathF.Max(MathF.Abs(output[i]), MathF.Abs(output[i + 1]));
                // 0.891 is -1 dB as a factor. With want 1.2 and got 0.9 the limit is 1.069, so the
                // frame counts, at a cut of about 2.5 dB. Frames need not be adjacent, so the
                // printed milliseconds are a total.
                if (want > 1e-3f && got < want * 0.891f) held++; // more than 1 dB down
                if (want > 1e-3f) deepest = MathF.Max(deepest, Db(want) - Db(MathF.Max(got, 1e-9f)));
            }
            Console.WriteLine($"busy moment, music at {musicVolume}, {played.Count} smashes started: unlimited sum peaks at {Peak(raw):0.00} ({Db(Peak(raw)):+0.0;-0.0} dBFS); "
                + $"the limiter takes up to {deepest:0.0} dB off and holds the mix over 1 dB down for {held * 1000f / Rate:0} ms");
            var before = output.AsSpan(0, 2 * Rate);
            // A span length counts floats, so Rate floats of stereo are half a second, starting
            // where the first second ends.
            var during = output.AsSpan(2 * Rate, Rate);
            Console.WriteLine($"busy moment, music at {musicVolume}: peak {Peak(output):0.000} ({Db(Peak(output)):0.0} dB), "
                + $"music alone {Lufs(before):0.0} LUFS, the smashes over it {Lufs(during):0.0} LUFS (0.5 s)");
        }
    }

    /// <summary>
    /// The moments of a run that several sounds make together, as the game times them, over the
    /// Ocean tune at the default music volume (stopped at the finish, as the game stops it).
    /// </summary>
    static void Moments(string dir)
    {
        Console.WriteLine();
        Console.WriteLine("moments (over the music at 0.25):");
        // Times are seconds after the lead of music alone. List first the sound that ends the
        // music, because the stop is tied to index 0.
        var moments = new (string Name, bool MusicStops, (string Sound, float At)[] Sounds)[]
        {
            ("start", false, [("ButtonsClickStart", 0f)]),
            ("lost", false, [("BalloonBurst", 0f), ("GameOver", ControllerGame.FailHornDelaySeconds)]),
            ("burnt", false, [("Sizzle", 0f), ("BalloonBurst", 1f), ("GameOver", 1f + ControllerGame.FailHornDelaySeconds)]),
            ("finish-best", true, [("PlayBall", 0f), ("Fanfare", ControllerGame.FanfareDelaySeconds)]),
        };
        foreach (var (name, musicStops, sounds) in moments)
        {
            var mixer = new AudioMixer();
            var music = new AudioVoiceGroup { Volume = 0.25f, IgnoreListenerVolume = true };
            var fx = new AudioVoiceGroup();
            var tune = mixer.Play(MusicRecipes.RenderCompact("Music/Ocean"), music, loop: true, oneShot: false);
            const int lead = Rate; // a second of music alone first
            float length = 0f;
            foreach (var (sound, at) in sounds) length = MathF.Max(length, at + GameSounds.Get(sound).Length);
            // Lead, then the latest end among the sounds, then a quarter second of tail: sounds
            // ending at 2 s make a file of 3.25 s.
            var output = new float[2 * (lead + (int)(length * Rate) + Rate / 4)];
            var buffer = new float[2 * 256];
            var started = new bool[sounds.Length];
            for (int frame = 0; frame < output.Length / 2; frame += 256)
            {
                // A sound starts at the first block that begins at or after its time, so it can be
                // late by less than 256 frames. The started flag keeps later blocks from playing
                // it again.
                for (int i = 0; i < sounds.Length; i++)
                    if (!started[i] && frame >= lead + (int)(sounds[i].At * Rate))
                    {
                        started[i] = true;
                        mixer.Play(GameSounds.Get(sounds[i].Sound), fx);
                        if (i == 0 && musicStops) mixer.Stop(tune);
                    }
                int n = Math.Min(256, output.Length / 2 - frame);
                mixer.Mix(buffer, n);
                buffer.AsSpan(0, 2 * n).CopyTo(output.AsSpan(2 * frame));
            }
            WavFile.Write(Path.Combine(dir, $"moment-{name}.wav"), output, 2, Rate);
            // Leaves out the lead but keeps the music under the sounds, unless the moment stopped
            // it.
            var after = output.AsSpan(2 * lead);
            Console.WriteLine($"{name,-12} {string.Join(" + ", sounds.Select(s => $"{s.Sound}@{s.At:0.0}s")),-36} peak {Db(Peak(after)),5:0.0} dB, "
                + $"{Lufs(after),5:0.0} LUFS over the music's {Lufs(output.AsSpan(0, 2 * lead)),5:0.0} LUFS");
        }
    }

    /// <summary>The largest sample-to-sample jump of the mix around a pause and its resume, a stop and a track change.</summary>
    static void Transitions()
    {
        Console.WriteLine();
        // The twelve blocks below take 6144 frames, far less than four seconds, so the tone's own
        // end cannot be mistaken for a jump.
        var tone = Sine(440, 0.8f, 4f);
        foreach (var (what, act) in new (string, Action<AudioMixer, AudioVoiceGroup, VoiceHandle>)[]
        {
            ("listener pause", (m, g, h) => m.ListenerPause = true),
            ("group pause", (m, g, h) => g.Paused = true),
            ("stop", (m, g, h) => m.Stop(h)),
            ("mute", (m, g, h) => g.Mute = true),
            ("volume 1 -> 0", (m, g, h) => g.Volume = 0f),
        })
        {
            var mixer = new AudioMixer();
            var group = new AudioVoiceGroup();
            var h = mixer.Play(tone, group);
            var buffer = new float[2 * 512];
            float natural = 0f, worst = 0f, last = 0f;
            for (int b = 0; b < 12; b++)
            {
                if (b == 4) act(mixer, group, h);
                // Blocks 4 to 7 run under the change, and from block 8 the two pauses are lifted
                // so the resume is measured too. Stop, mute and volume are not undone.
                if (b == 8) { mixer.ListenerPause = false; group.Paused = false; }
                mixer.Mix(buffer, 512);
                for (int i = 0; i < buffer.Length; i += 2)
                {
                    float jump = MathF.Abs(buffer[i] - last);
                    // The first four blocks give the tone's own steepest step. The later figure
                    // contains the tone's movement as well, so a transition without a click comes
                    // out near the natural one, not near zero.
                    if (b < 4) natural = MathF.Max(natural, jump); else worst = MathF.Max(worst, jump);
                    last = buffer[i];
                }
            }
            Console.WriteLine($"{what,-16}: largest jump {worst:0.0000} where the tone itself moves at most {natural:0.0000} a sample");
        }
    }

    static float[] SamplesOf(AudioClip clip)
    {
        var s = new float[clip.FrameCount * clip.Channels];
        clip.CopySamples(0, s);
        return s;
    }

    static AudioClip Sine(float hz, float amplitude, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return AudioClip.FromSamples("sine", s);
    }

    /// <summary>
    /// Plays the clip once through a new mixer and returns 2 * frames floats. Each block is mixed
    /// straight into its slice, the last one shortened to fit.
    /// </summary>
    static float[] Render(AudioClip clip, float volume, int frames)
    {
        var mixer = new AudioMixer();
        mixer.Play(clip, new AudioVoiceGroup { Volume = volume });
        var output = new float[2 * frames];
        for (int at = 0; at < frames; at += 1024)
        {
            int n = Math.Min(1024, frames - at);
            mixer.Mix(output.AsSpan(2 * at, 2 * n), n);
        }
        return output;
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>
    /// Averages over samples, not frames, so a mono signal copied to both channels has the same RMS
    /// as before. An empty span gives 0.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// The floor keeps the logarithm finite: silence prints as -180 dB, full scale as 0 and 0.5 as
    /// about -6.
    /// </summary>
    static float Db(float amplitude) => 20f * MathF.Log10(MathF.Max(amplitude, 1e-9f));

    /// <summary>
    /// Only for interleaved stereo; mono samples go to Loudness.Integrated with a channel count of
    /// 1.
    /// </summary>
    static float Lufs(ReadOnlySpan<float> stereo) => Loudness.Integrated(stereo, 2);
}
