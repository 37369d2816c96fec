/*
 * Checks that sound output keeps step with game time, both in the mixer's frame counts and in the
 * WAV files it leaves. The first class drives a runtime inside the test process, pumping an output
 * by hand and then decoding its file. The second starts the built game as a separate process and
 * checks its file and log. The expected sizes rest on 735 stereo frames for each game frame, which
 * is 44100 / 60. Files are read only after the output is disposed or the process has ended.
 */
using Rollmorph.Engine;
using Rollmorph.Engine.Synth;

namespace Rollmorph.Desktop.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test its own
    /// folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "rollmorph-audio-" + Guid.NewGuid().ToString("N"));
    readonly Runtime runtime;

    public AudioOutputTests()
    {
        Directory.CreateDirectory(dir);
        // With file and stderr logging off, the tests read messages from runtime.Log.Lines.
        runtime = new Runtime(new RuntimeOptions { DataDir = dir, ContentDir = dir, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
    }

    public void Dispose()
    {
        runtime.Dispose();
        // A folder that is still in use is left behind rather than failing a test that has passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A code-built scene: one object whose source plays a steady 440 Hz tone from its first frame.</summary>
    AudioSource ToneSpeaker(float amplitude, float volume)
    {
        var tone = new SoundBuilder()
            .Add(new Tone { Frequency = 440, Duration = 5f, Envelope = new Envelope(0.001f, 0.001f, 1f, 0.001f), Volume = 1f })
            .Normalize(amplitude)
            .Build("A4");
        runtime.Scenes.Add("Tone", scene =>
        {
            var go = scene.CreateObject("speaker");
            // The object stays inactive until its source has clip, volume and loop set, so that
            // activation finds them ready and the tone starts without a Play call.
            go.SetActive(false);
            var source = go.AddComponent<AudioSource>();
            source.Clip = tone;
            source.Volume = volume;
            source.Loop = true;
            go.SetActive(true);
        });
        runtime.LoadSceneNow("Tone");
        return runtime.FindComponent<AudioSource>()!;
    }

    /// <summary>
    /// Samples are interleaved left and right, so a frame is two array entries: skipping 1000
    /// frames drops 2000 samples, about 23 ms, and leaves the onset out of the level checks.
    /// </summary>
    static float[] Skip(float[] samples, int frames) => samples[(frames * 2)..];

    [Fact]
    public void A_headless_run_writes_exactly_one_frames_share_per_frame_at_the_tone_level()
    {
        var speaker = ToneSpeaker(amplitude: 0.8f, volume: 0.5f);
        string path = Path.Combine(dir, "mix.wav");
        // The inner block disposes the output before the log line and the file are checked.
        using (var audio = new HeadlessAudioOutput(runtime.Audio, runtime.Log, path))
        {
            for (int i = 0; i < 90; i++)
            {
                runtime.Tick(1f / 60f);
                audio.Pump();
            }
        }
        Assert.True(speaker.IsPlaying);
        Assert.Contains("Sound mix written to '" + path + "': 1.5 s.", runtime.Log.Lines);

        var wav = WavFile.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(AudioMixer.SampleRate, wav.SampleRate);
        Assert.Equal(2, wav.Channels);
        // 90 frames of 735 stereo pairs make 132300 samples, or 66150 pairs, which is the 1.5 s
        // named in the log.
        Assert.Equal(90 * 735 * 2, wav.Samples.Length);
        var steady = Skip(wav.Samples, 1000);
        float peak = steady.Max(MathF.Abs);
        double rms = Math.Sqrt(steady.Average(v => (double)v * v));
        Assert.Equal(0.4f, peak, 2e-3f);                    // 0.8 tone at half volume
        Assert.Equal(0.4 / Math.Sqrt(2), rms, 3e-3);         // a sine's rms
    }

    [Fact]
    public void A_headless_run_without_a_file_still_ends_sounds_on_time()
    {
        var go = runtime.ActiveScene.CreateObject("fx");
        var source = go.AddComponent<AudioSource>();
        source.PlayOneShot(AudioClip.FromSamples("half second", new float[AudioMixer.SampleRate / 2]));
        using var audio = new HeadlessAudioOutput(runtime.Audio, runtime.Log, wavPath: null);
        // The clip lasts 22050 frames. After 29 pumps 21315 are mixed and the voice still plays;
        // the 30th reaches 22050 exactly and ends it.
        for (int i = 0; i < 29; i++) audio.Pump();
        Assert.Equal(1, source.VoiceCount);
        audio.Pump();
        Assert.Equal(0, source.VoiceCount);
        Assert.Equal(30 * 735, audio.FramesMixed);
    }

    [Fact]
    public void The_device_output_runs_silent_without_a_sound_card_and_follows_the_clock_into_the_file()
    {
        ToneSpeaker(amplitude: 0.5f, volume: 1f);
        string path = Path.Combine(dir, "live.wav");
        double now = 0;
        // The lambda reads the captured variable at each call, so assigning now moves the output's
        // clock without real waiting.
        using (var audio = new RaylibAudioOutput(runtime.Audio, runtime.Log, path, clock: () => now))
        {
            // The repeated 0.5 checks that a clock standing still adds no frames: without a device
            // the totals run 11025, 22050, 22050, 44100.
            foreach (double t in new[] { 0.25, 0.5, 0.5, 1.0 })
            {
                now = t;
                audio.Pump();
                // A real device pulls at its own pace, so it gets only an upper bound: 2% plus
                // 2048 frames, or 47030 at one second.
                if (!audio.DeviceReady) Assert.Equal((long)(t * AudioMixer.SampleRate), audio.FramesMixed);
                else Assert.True(audio.FramesMixed <= t * AudioMixer.SampleRate * 1.02 + 2048, "A fast device never pulls ahead of the clock.");
            }
            if (!audio.DeviceReady)
                Assert.Single(runtime.Log.Lines, l => l == "No sound device; running silent." || l.StartsWith("The sound device did not open"));
        }
        var wav = WavFile.Decode(File.ReadAllBytes(path), path);
        Assert.True(wav.Samples.Length > 0);
        Assert.Equal(0.5f, Skip(wav.Samples, 1000).Max(MathF.Abs), 2e-3f);
    }
}

public class AudioOutCommandTests
{
    /// <summary>
    /// Runs the game that lies beside the test assembly and returns its exit code, with stderr
    /// placed ahead of stdout in the text.
    /// </summary>
    static (int Code, string Output) RunGame(params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollmorph.Desktop.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Both reads start before the wait, since a child that fills an undrained pipe would block
        // and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Takes down child processes too, so a hung run does not outlive the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    [Fact]
    public void The_built_game_writes_a_wav_of_exactly_its_headless_frames()
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-audio-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string wavPath = Path.Combine(data, "run.wav");
            var (code, output) = RunGame("--headless", "--frames", "30", "--data-dir", data, "--audio-out", wavPath);
            Assert.True(code == 0, $"exit {code}: {output}");

            var wav = WavFile.Decode(File.ReadAllBytes(wavPath), wavPath);
            Assert.Equal(2, wav.Channels);
            // 30 frames of 735 pairs are 44100 samples, or 0.5 s of stereo.
            Assert.Equal(30 * 735 * 2, wav.Samples.Length);
            Assert.Contains($"Sound mix written to '{wavPath}': 0.5 s.", File.ReadAllText(Path.Combine(data, "rollmorph.log")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
