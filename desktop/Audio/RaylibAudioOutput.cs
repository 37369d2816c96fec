using System.Diagnostics;
using Raylib_cs;
using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// Plays the mix on the sound device through a raylib audio stream (44.1 kHz, 16-bit stereo,
/// 1024-frame buffers), refilled from the frame loop: call <see cref="Pump"/> once per frame after
/// the tick, on the main thread (no audio callback thread, so the mixer needs no locks).
/// Without a sound device the game runs silent: one info line is logged and the mix follows the
/// real-time clock, into the <c>--audio-out</c> file when one was asked for, else only moving voices on.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const int BufferFrames = MixPump.BlockFrames;
    // raylib keeps two sub-buffers, so more than two refills in one frame cannot be taken.
    const int MaxRefillsPerFrame = 2;
    // A null sink drains buffers as fast as they come; staying within the clock (plus a little for
    // device clock drift) keeps it from starving the frame loop and keeps sounds in step with the game.
    const double DeviceRateMargin = 1.02;
    const double MaxCatchUpSeconds = 10;

    readonly MixPump pump;
    readonly Func<double> clock;
    readonly short[] pcm = new short[BufferFrames * AudioMixer.OutputChannels];
    readonly AudioStream stream;
    readonly bool deviceOpened;
    bool disposed;

    /// <param name="clock">Seconds since start; the real clock by default (tests pass their own).</param>
    public RaylibAudioOutput(AudioMixer mixer, EngineLog log, string? wavPath = null, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);
        pump = new MixPump(mixer, log, wavPath);
        if (clock is null)
        {
            long start = Stopwatch.GetTimestamp();
            clock = () => Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        this.clock = clock;

        // The device probe prints to the terminal; its lines go to the log instead (warnings still show).
        NativeChatter.Capture(log, Raylib.InitAudioDevice);
        deviceOpened = Raylib.IsAudioDeviceReady();
        if (!deviceOpened)
        {
            log.Info("No sound device; running silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 16, AudioMixer.OutputChannels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Info("The sound device did not open a stream; running silent.");
            return;
        }
        Raylib.PlayAudioStream(stream);
        DeviceReady = true;
    }

    /// <summary>The device plays the mix; false when running silent.</summary>
    public bool DeviceReady { get; }

    /// <summary>Sample frames mixed (or moved on) so far.</summary>
    public long FramesMixed => pump.FramesMixed;

    /// <summary>Once per frame, after the tick: hands the device the buffers it has finished with, or follows the clock when silent.</summary>
    public void Pump()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        double now = clock();
        if (DeviceReady)
        {
            long allowed = (long)(now * AudioMixer.SampleRate * DeviceRateMargin) + MaxRefillsPerFrame * BufferFrames;
            for (int i = 0; i < MaxRefillsPerFrame && pump.FramesMixed + BufferFrames <= allowed && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                Pcm16.Encode(pump.MixBlock(BufferFrames), pcm);
                fixed (short* p = pcm) Raylib.UpdateAudioStream(stream, p, BufferFrames);
            }
            return;
        }
        long due = (long)(now * AudioMixer.SampleRate) - pump.FramesMixed;
        if (due > 0) pump.Produce(Math.Min(due, (long)(MaxCatchUpSeconds * AudioMixer.SampleRate)));
    }

    /// <summary>Stops the stream, closes the device and the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (DeviceReady)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        if (deviceOpened) Raylib.CloseAudioDevice();
        pump.Dispose();
    }
}
