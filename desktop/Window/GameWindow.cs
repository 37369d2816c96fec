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

    /// <param name="onWarning">Gets raylib's warnings while the window opens; null: they go to stderr.</param>
    /// <param name="onFailure">
    /// Gets one line ("The window cannot be opened: …") when the window system fails inside raylib's
    /// set-up, after which the process exits with status 3 (see <see cref="WindowSetupWatch"/>): save
    /// what must survive there. Null: the line goes to stderr.
    /// </param>
    public static GameWindow Open(int width, int height, bool antialias, Action<string>? onWarning = null, Action<string>? onFailure = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (IsWindowReady()) throw new InvalidOperationException("The window is already open.");
        if (DisplayProbe.Problem(out var hold) is { } problem) throw new WindowUnavailableException(Unavailable(problem));
        using (hold) // until the window has its own connection to the display
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (antialias) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            WindowSetupWatch.Run(
                () => InitWindow(width, height, Title),
                onWarning ?? (text => Console.Error.WriteLine($"WARNING: {text}")),
                reason => (onFailure ?? Console.Error.WriteLine)(Unavailable(reason)));
        }
        if (!IsWindowReady()) throw new WindowUnavailableException(Unavailable("the window system did not start"));
        SetTargetFPS(FrameRateLimit.Default);
        SetExitKey(KeyboardKey.Null);
        return new GameWindow();
    }

    static string Unavailable(string reason) => $"The window cannot be opened: {reason.TrimEnd('.')}.";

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
