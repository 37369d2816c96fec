using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the machine allows.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Ticks until <see cref="LaunchOptions.Frames"/> frames have run, the game asks to quit, or
    /// <paramref name="stop"/> is cancelled (Ctrl+C). Returns the number of frames run.
    /// </summary>
    public static long Run(Runtime runtime, LaunchOptions options, CancellationToken stop)
    {
        long frames = 0;
        // Each frame adds exactly 1/60 s of the mix to the --audio-out file; the file is closed on the way out.
        using var audio = new HeadlessAudioOutput(runtime.Audio, runtime.Log, options.AudioOut, (int)MathF.Round(1f / FrameSeconds));
        using var loadGarbage = new LoadGarbage(runtime);
        using var settledTrim = new SettledTrim(runtime);
        while (!runtime.QuitRequested && !stop.IsCancellationRequested && (options.Frames is not int limit || frames < limit))
        {
            runtime.Tick(FrameSeconds);
            audio.Pump();
            loadGarbage.EndFrame();
            settledTrim.EndFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Runs with Ctrl+C and SIGTERM ending the loop cleanly, so the caller still saves the store;
    /// a second signal ends the process at once.
    /// </summary>
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        using var signals = new StopSignals();
        long frames = Run(runtime, options, signals.Token);
        runtime.Log.Info($"Headless run ended after {frames} frames.");
        runtime.Log.Info(LoadGarbage.Describe());
        return 0;
    }
}
