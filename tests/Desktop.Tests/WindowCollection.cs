using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop.Tests;

/// <summary>
/// raylib has one window per process: every test that draws joins this collection, which runs its
/// tests one at a time and shares one window, opened on first use and closed at the end.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>The shared test window (640 × 360 unless a test resizes it); opened only when there is a display.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    bool opened;

    /// <summary>
    /// Opens the window if it is not open yet; call at the start of each test that draws. As the
    /// game's own window does, it checks the display first and holds that connection until the
    /// window has its own; a window system that fails inside raylib's set-up ends the test run with
    /// one line saying why (raylib would crash the process a moment later).
    /// </summary>
    public void EnsureOpen()
    {
        if (opened) return;
        if (DisplayProbe.Problem(out var hold) is { } problem) throw new InvalidOperationException($"The test window cannot be opened: {problem}.");
        using (hold)
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.HiddenWindow);
            WindowSetupWatch.Run(() => InitWindow(Width, Height, "Rollmorph tests"), _ => { },
                reason => Console.Error.WriteLine($"The test window cannot be opened: {reason}"));
        }
        if (!IsWindowReady()) throw new InvalidOperationException("The test window could not be opened.");
        opened = true;
    }

    public void Dispose()
    {
        if (opened) CloseWindow();
        opened = false;
    }
}

/// <summary>A test that needs a display; skipped when DISPLAY is not set (run the suite under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display (DISPLAY is not set).";
    }
}

/// <summary>A theory that needs a display; skipped when DISPLAY is not set (run the suite under xvfb-run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display (DISPLAY is not set).";
    }
}
