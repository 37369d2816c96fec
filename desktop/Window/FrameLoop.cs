using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// One frame of the windowed game, in this order: the runtime's tick (which samples the pointer),
/// then drawing: the 3D scene, world-space effects, the widgets; then the sound output. Needs the
/// window open; main thread.
/// </summary>
internal sealed class FrameLoop : IDisposable
{
    readonly Runtime runtime;
    readonly RaylibPointer pointer = new();
    readonly ParticleDrawer particles = new();
    readonly UiRenderer widgets;
    readonly RaylibAudioOutput? audio;
    readonly PassTimer? timer = PassTimer.FromEnvironment();
    readonly LoadGarbage loadGarbage;
    readonly SettledTrim settledTrim;

    /// <param name="audio">The sound output to refill each frame (owned by the caller); null: no sound.</param>
    public FrameLoop(Runtime runtime, RaylibAudioOutput? audio = null)
    {
        this.runtime = runtime;
        this.audio = audio;
        Renderer = new SceneRenderer { Timer = timer };
        widgets = new UiRenderer(runtime);
        loadGarbage = new LoadGarbage(runtime);
        settledTrim = new SettledTrim(runtime);
        runtime.Pointer.Source = pointer;
        runtime.Keyboard.Source ??= new RaylibKeyboard();
        runtime.Gamepad.Source ??= new RaylibGamepad();
    }

    public SceneRenderer Renderer { get; }

    /// <summary>With the frame probe on, its next report covers only the frames from here (see <see cref="PassTimer.Restart"/>).</summary>
    internal void RestartFrameProbe() => timer?.Restart();

    /// <summary>With the frame probe on, logs the frames counted since its last report now.</summary>
    internal void ReportFrameProbe() => timer?.Report(runtime.Log);

    /// <summary>
    /// For a caller about to open the window: starts painting the particle sheet and rasterising the
    /// fonts on threads of their own, so the loop made once the window is open finds them ready
    /// (the window's set-up takes longer) and only uploads them. Call after the game's setup.
    /// </summary>
    public static void PrepareInBackground(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ParticleDrawer.PaintSheetInBackground();
        FontSet.StartRasterizing(runtime.Options.Settings.GetValueOrDefault(SettingKeys.Font));
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, a stop signal arrives, or <paramref name="maxFrames"/> frames
    /// ran; with <paramref name="screenshot"/> the last frame is saved there. Returns the exit status.
    /// </summary>
    public int Run(int? maxFrames, string? screenshot, GameWindow window, FrameRateLimit? limit = null, StopSignals? signals = null)
    {
        var stop = signals?.Token ?? CancellationToken.None;
        long frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            limit?.Update();
            if (window.CloseRequested || runtime.QuitRequested || stop.IsCancellationRequested) break;
            KeyTaps.Window.Drain();
            if (IsKeyPressed(KeyboardKey.F11) || KeyTaps.Window.Tapped(KeyboardKey.F11)) window.ToggleFullscreen();
            if (IsKeyPressed(KeyboardKey.F5) || KeyTaps.Window.Tapped(KeyboardKey.F5)) ReloadScene();
            bool last = maxFrames is int most && frames + 1 >= most;
            string? error = RunFrame(GetFrameTime(), last ? screenshot : null, screenshotIfStopping: screenshot);
            frames++;
            if (error is not null)
            {
                runtime.Log.Error(error);
                return 1;
            }
            if (last) break;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        string by = signals?.Received is { } signal ? $" on {signal}" : "";
        runtime.Log.Info(FormattableString.Invariant($"Window closed after {frames} frames ({(seconds > 0 ? frames / seconds : 0):F1} fps on average){by}."));
        runtime.Log.Info(LoadGarbage.Describe());
        return 0;
    }

    /// <summary>
    /// Ticks the runtime by <paramref name="deltaTime"/> and draws the frame. The frame is saved to
    /// <paramref name="screenshot"/> when given, or to <paramref name="screenshotIfStopping"/> when the
    /// game stops after this frame. Returns a screenshot error, or null.
    /// </summary>
    public string? RunFrame(float deltaTime, string? screenshot = null, string? screenshotIfStopping = null)
    {
        timer?.BeginFrame();
        TrackFocus();
        runtime.Tick(deltaTime);
        timer?.Lap(FramePass.Tick);
        BeginDrawing();
        int width = GetRenderWidth(), height = GetRenderHeight();
        if (Renderer.Draw(runtime, width, height))
        {
            DrawWorldEffects((float)width / height);
            timer?.Lap(FramePass.Particles);
        }
        DrawWidgets();
        timer?.Lap(FramePass.Widgets);
        string? error = null;
        var path = screenshot ?? (runtime.QuitRequested || WindowShouldClose() ? screenshotIfStopping : null);
        if (path is not null) error = Screenshot.Save(path);
        EndDrawing();
        PumpAudio();
        loadGarbage.EndFrame();
        settledTrim.EndFrame();
        if (timer is not null)
        {
            timer.Lap(FramePass.Swap);
            timer.Count(Renderer.Stats);
            timer.EndFrame(runtime.Log);
        }
        return error;
    }

    /// <summary>F5: the current scene again from its files on disk, for a designer editing a level; a broken file leaves the scene as it is.</summary>
    void ReloadScene()
    {
        if (SceneFiles.ReloadActiveScene(runtime) is { } problem) runtime.Log.Error($"Reload of '{runtime.ActiveScene.Name}' refused: {problem}");
        else runtime.Log.Info($"Reloading '{runtime.ActiveScene.Name}' from {runtime.Content.Root}");
    }

    bool? windowFocused;

    /// <summary>
    /// Passes changes of the window's focus to the runtime. Only a change counts: a window that never
    /// had the focus (a virtual display without a window manager) does not pause the game.
    /// </summary>
    void TrackFocus()
    {
        bool now = IsWindowFocused();
        if (windowFocused is bool before && before != now) runtime.HasFocus = now;
        windowFocused = now;
    }

    // ---- Hooks for the other drawing and sound parts (one call each) ----

    /// <summary>World-space effects over the drawn scene, depth-tested against it.</summary>
    void DrawWorldEffects(float aspect) => particles.Draw(runtime, Renderer.List.Camera!, Renderer.List, aspect);

    /// <summary>The screen-space widgets over the scene; also tells the engine the screen size.</summary>
    void DrawWidgets() => widgets.Draw(GetScreenWidth(), GetScreenHeight());

    /// <summary>Hands the sound device the mix of the frame just run.</summary>
    void PumpAudio() => audio?.Pump();

    public void Dispose()
    {
        loadGarbage.Dispose();
        settledTrim.Dispose();
        widgets.Dispose();
        particles.Dispose();
        Renderer.Dispose();
    }
}
