using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// Pulls blocks from the mixer into a preallocated buffer and copies them to the optional WAV file
/// (<c>--audio-out</c>). Shared by the device output and the headless output. Main thread only.
/// </summary>
internal sealed class MixPump : IDisposable
{
    public const int BlockFrames = 1024;

    readonly AudioMixer mixer;
    readonly EngineLog log;
    readonly WavStreamWriter? file;
    readonly float[] block = new float[BlockFrames * AudioMixer.OutputChannels];
    bool errorLogged;

    /// <summary>Opens the file when a path is given; throws <see cref="IOException"/> naming it when it cannot be created.</summary>
    public MixPump(AudioMixer mixer, EngineLog log, string? wavPath)
    {
        this.mixer = mixer;
        this.log = log;
        if (wavPath is not null) file = new WavStreamWriter(wavPath, AudioMixer.SampleRate, AudioMixer.OutputChannels);
    }

    public bool HasFile => file is not null;

    /// <summary>Frames the mixer has been moved on by this pump (mixed or skipped).</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Mixes the next <paramref name="frames"/> (at most <see cref="BlockFrames"/>) and writes them to the file, if any.</summary>
    public ReadOnlySpan<float> MixBlock(int frames)
    {
        var span = block.AsSpan(0, frames * AudioMixer.OutputChannels);
        mixer.Mix(span, frames);
        FramesMixed += frames;
        if (file is not null)
        {
            file.Append(span);
            if (file.Error is { } error && !errorLogged)
            {
                errorLogged = true;
                log.Error(error);
            }
        }
        return span;
    }

    /// <summary>Moves the mix on by <paramref name="frames"/>: into the file when there is one, else without producing sound.</summary>
    public void Produce(long frames)
    {
        if (file is null)
        {
            while (frames > 0)
            {
                int n = (int)Math.Min(frames, int.MaxValue);
                mixer.Advance(n);
                FramesMixed += n;
                frames -= n;
            }
            return;
        }
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BlockFrames);
            MixBlock(n);
            frames -= n;
        }
    }

    /// <summary>Closes the file (sizes patched) and logs what was written or what failed.</summary>
    public void Dispose()
    {
        if (file is null) return;
        file.Dispose();
        if (file.Error is { } error)
        {
            if (!errorLogged) log.Error(error);
        }
        else
        {
            log.Info($"Sound mix written to '{file.Path}': {file.FramesAppended / (double)AudioMixer.SampleRate:0.###} s.");
        }
    }
}
