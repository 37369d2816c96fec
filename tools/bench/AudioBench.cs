/*
 * Run times two separate things on one stopwatch and prints a line for each: mixing with all
 * voices of an AudioMixer requested, then rendering a four-track tune with MusicSequencer. The
 * mixing part warms up first and also counts the bytes this thread allocates.
 */
using System.Diagnostics;
using Rollmorph.Engine;
using Rollmorph.Engine.Synth;

namespace Rollmorph.Bench;

/// <summary>
/// Cost of one 1024-frame mix buffer with every voice busy (a mix of looping music, stereo and mono
/// one-shots, fades), and of rendering the sounds the synth makes at load time.
/// </summary>
public static class AudioBench
{
    public static int Run()
    {
        const int buffers = 20_000;
        var mixer = new AudioMixer();
        var mono = Sine(440, 0.1f, 2f);
        // Two channels of SampleRate samples make one second of silence.
        var stereo = AudioClip.FromSamples("stereo", new float[2 * AudioMixer.SampleRate], channels: 2);
        var groups = Enumerable.Range(0, 4).Select(_ => new AudioVoiceGroup()).ToArray();
        // The three remainders spread clip, group and one-shot flag over the voices: voice 3 is
        // stereo, in group 3 and not a one-shot, while voice 4 is mono, in group 0 and a one-shot.
        // Looping keeps the load steady for all the buffers.
        for (int i = 0; i < mixer.MaxVoices; i++)
            mixer.Play(i % 3 == 0 ? stereo : mono, groups[i % 4], loop: true, oneShot: i % 2 == 0);
        var buffer = new float[2 * 1024];
        // Unmeasured buffers, so that first-call costs such as JIT compilation stay out of the
        // figures.
        for (int i = 0; i < 2000; i++) mixer.Mix(buffer, 1024);

        var watch = new Stopwatch();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < buffers; i++)
        {
            // Moves one group's volume before each buffer, so the mixer meets changing gains:
            // buffer 250 sets group 2 to 0.5.
            groups[i % 4].Volume = (i % 100) / 100f;
            mixer.Mix(buffer, 1024);
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Milliseconds to microseconds per buffer: 40 ms in total would give 40 * 1000 / 20000 = 2
        // us.
        double us = watch.Elapsed.TotalMilliseconds * 1000 / buffers;
        Console.WriteLine($"mix: {mixer.ActiveVoiceCount} voices, 1024 frames: {us:0.0} us per buffer " +
                          $"({us / (1024.0 / AudioMixer.SampleRate * 1e6) * 100:0.00}% of the buffer's play time), {allocated} bytes allocated");

        // Restart clears the mixing time, so the synth figure covers building the tracks and
        // rendering them.
        watch.Restart();
        var tune = new MusicSequencer(132)
            .Track("bass", new Tone { Wave = Waveform.Triangle, Volume = 0.6f }, "C3 . G2 . A2 . F2 . C3 . G2 . A2 . F2 .")
            .Track("lead", new Tone { Wave = Waveform.Square, Duty = 0.25f, Envelope = Envelope.Organ, Filter = FilterMode.LowPass, Cutoff = 3000 }, "E5 - G5 . C6 - - . A5 - G5 . E5 - D5 -")
            .Track("pad", new Tone { Wave = Waveform.Saw, Envelope = Envelope.Pad, DetuneCents = 8, Filter = FilterMode.LowPass, Cutoff = 1200 }, "C4+E4+G4 - - - - - - - F4+A4+C5 - - - - - - -")
            .Track("hat", new Tone { Wave = Waveform.Noise, Envelope = Envelope.Tick, Filter = FilterMode.HighPass, Cutoff = 7000 }, ". x . x")
            .Echo(3);
        var clip = tune.Render("tune");
        watch.Stop();
        Console.WriteLine($"synth: {clip.Length:0.00} s stereo 4-track tune rendered in {watch.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }

    static AudioClip Sine(float hz, float amplitude, float seconds)
        => AudioClip.FromSamples("sine", Enumerable.Range(0, (int)(seconds * AudioMixer.SampleRate))
            .Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / AudioMixer.SampleRate)).ToArray());
}
