using Rollmorph.Engine.Tests.Storage;

namespace Rollmorph.Engine.Tests.Audio;

/// <summary>A quiet runtime in a temp folder plus helpers to pull the mix the way the sound output does.</summary>
public sealed class AudioRig : IDisposable
{
    readonly TempFolder dir = new();

    public AudioRig()
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = dir.Path,
            ContentDir = dir.Path,
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
        });
    }

    public Runtime Runtime { get; }
    public AudioMixer Mixer => Runtime.Audio;

    /// <summary>A new object carrying a source with the clip (not started: PlayOnAwake off).</summary>
    public AudioSource Source(AudioClip? clip = null, string name = "speaker")
    {
        var go = Runtime.ActiveScene.CreateObject(name);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        go.SetActive(true);
        return source;
    }

    /// <summary>Mixes the next frames and returns them interleaved.</summary>
    public float[] Pull(int frames)
    {
        var buffer = new float[frames * AudioMixer.OutputChannels];
        Mixer.Mix(buffer, frames);
        return buffer;
    }

    /// <summary>The left sample of the last frame of a fresh pull (the level once any gain ramp is done).</summary>
    public float Level(int frames = 256) => Pull(frames)[^2];

    /// <summary>A clip holding one value throughout: its mix level is easy to predict.</summary>
    public static AudioClip Constant(float value, int frames = AudioMixer.SampleRate, string name = "constant")
        => AudioClip.FromSamples(name, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>A clip whose sample i is 0.5 i / frames (under the limiter's threshold), so a position shows in the output.</summary>
    public static AudioClip Ramp(int frames, string name = "ramp")
        => AudioClip.FromSamples(name, Enumerable.Range(0, frames).Select(i => 0.5f * i / frames).ToArray());

    public static AudioClip Sine(float hz, float amplitude, float seconds, string name = "sine")
        => AudioClip.FromSamples(name, Enumerable.Range(0, (int)(seconds * AudioMixer.SampleRate))
            .Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / AudioMixer.SampleRate)).ToArray());

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public void Dispose()
    {
        Runtime.Dispose();
        dir.Dispose();
    }
}
