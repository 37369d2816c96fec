using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// The one native window: "Rollmorph", resizable, vsync with a 60 fps cap (see <see cref="FrameRateLimit"/>), multisampling only when
/// asked for, Esc left to the game (F11 toggles borderless fullscreen in the frame loop). raylib has
/// one window per process; dispose to close it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Rollmorph";

    bool closed;

    GameWindow() { }

    public static GameWindow Open(int width, int height, bool antialias)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (IsWindowReady()) throw new InvalidOperationException("The window is already open.");
        if (DisplayProbe.Problem(out var hold) is { } problem) throw new WindowUnavailableException($"The window cannot be opened: {problem}.");
        using var keepDisplay = hold;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(width, height, Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        SetTargetFPS(FrameRateLimit.Default);
        SetExitKey(KeyboardKey.Null);
        return new GameWindow();
    }

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();
    /// <summary>Framebuffer size in pixels (larger than the screen size on high-density displays).</summary>
    public int RenderWidth => GetRenderWidth();
    public int RenderHeight => GetRenderHeight();

    /// <summary>The close button was pressed (Esc does not close the window).</summary>
    public bool CloseRequested => WindowShouldClose();

    public void ToggleFullscreen() => ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        CloseWindow();
    }
}
