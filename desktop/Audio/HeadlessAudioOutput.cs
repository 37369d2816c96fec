using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// The sound output of a run without a window: each <see cref="Pump"/> (once per game frame, after
/// the tick) moves the mix on by exactly one frame's share of samples, 735 at 60 frames per second,
/// so a run of N frames writes N × 735 sample frames to the <c>--audio-out</c> file. Without a file
/// the voices are only moved on, so sounds still end on time. Main thread only.
/// </summary>
public sealed class HeadlessAudioOutput : IDisposable
{
    readonly MixPump pump;
    readonly int framesPerSecond;
    long gameFrames;

    /// <summary>Throws <see cref="IOException"/> naming the file when <paramref name="wavPath"/> cannot be created.</summary>
    public HeadlessAudioOutput(AudioMixer mixer, EngineLog log, string? wavPath, int framesPerSecond = 60)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        this.framesPerSecond = framesPerSecond;
        pump = new MixPump(mixer, log, wavPath);
    }

    /// <summary>Sample frames produced so far.</summary>
    public long FramesMixed => pump.FramesMixed;

    public void Pump()
    {
        gameFrames++;
        // Whole-number arithmetic: rates that do not divide evenly still add up to the exact total.
        long due = gameFrames * AudioMixer.SampleRate / framesPerSecond;
        pump.Produce(due - pump.FramesMixed);
    }

    public void Dispose() => pump.Dispose();
}
