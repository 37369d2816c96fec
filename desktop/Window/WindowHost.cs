using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// Runs the game in a native window until it is closed, the game quits, or Ctrl+C or SIGTERM asks it
/// to stop; the caller disposes the runtime (which saves the store).
/// </summary>
public static class WindowHost
{
    /// <param name="pointer">Drives the pointer instead of the mouse (the pilot); null: the mouse.</param>
    public static int Run(Runtime runtime, LaunchOptions options, IPointerSource? pointer = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        // Registered before the window opens, so a signal during the start still ends the run cleanly.
        using var signals = new StopSignals();
        FrameLoop.PrepareInBackground(runtime);
        using var window = GameWindow.Open(options.Width, options.Height, options.Antialias, runtime.Log.Warning, line =>
        {
            runtime.Log.Error(line);
            runtime.Dispose(); // saves the store: the process ends inside the window's set-up
        });
        using var audio = new RaylibAudioOutput(runtime.Audio, runtime.Log, options.AudioOut);
        using var loop = new FrameLoop(runtime, audio);
        if (pointer is not null) runtime.Pointer.Source = pointer;
        var limit = new FrameRateLimit(runtime.Store, runtime.Log, options.FpsLimit);
        return loop.Run(options.Frames, options.Screenshot, window, limit, signals);
    }
}
