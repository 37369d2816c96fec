/*
 * Runs a fixed menu through scripted pointer input and times each frame in two halves: the
 * runtime's tick, then either building the draw list or drawing it for real. Run loads an empty
 * scene first, because BuildMenu creates its objects in the active scene. Script then sets the
 * pointer before each tick, from a frame number that keeps counting across the untimed and timed
 * loops. Whether the renderer is null decides the second half of each frame and the wording of the
 * report. BuildMenu and Script share coordinates, so a change to one layout must be carried into
 * the other.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Transform = Rollmorph.Engine.Transform;
using Image = Rollmorph.Engine.Image;

namespace Rollmorph.Bench;

/// <summary>
/// Cost of the widgets per frame on a busy menu (a settings window, a HUD and a scrolling list of
/// 54 level buttons with captions and icons), with the pointer dragging a slider and the wheel
/// scrolling the list. Headless: the frame's layout and pointer work plus building the draw list,
/// with bytes allocated per steady frame. With --draw (needs a display): the same menu drawn by the
/// real renderer in a 1280x720 window, frames per second without a frame cap.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// Run and thrown away, so that first-use costs such as JIT compilation stay out of the medians
    /// and the allocation count.
    /// </summary>
    const int WarmFrames = 300;
    /// <summary>
    /// Ten full 120-frame drags of the script, so each position of the drag weighs equally in the
    /// results.
    /// </summary>
    const int TimedFrames = 1200;

    /// <summary>
    /// Returns 1 only when --draw gets no window. That exit comes before the try, so the clean-up
    /// in finally does not run for it.
    /// </summary>
    public static int Run(string[] args)
    {
        bool draw = args.Contains("--draw");
        Rollmorph.Game.GameArt.Register();
        using var rt = new Runtime(new RuntimeOptions { LogToFile = false, LogToStderr = false, DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-ui") });
        // The scene's builder does nothing, because BuildMenu fills the scene after it is loaded.
        rt.Scenes.Add("Menu", _ => { });
        rt.LoadSceneNow("Menu");
        var pointer = new ScriptedPointer();
        rt.Pointer.Source = pointer;
        BuildMenu(rt);

        // Stays null in the headless mode. Frame and the report test it instead of the draw flag.
        UiRenderer? renderer = null;
        if (draw)
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(1280, 720, "Rollmorph widget bench");
            if (!IsWindowReady()) { Console.Error.WriteLine("bench ui --draw: no window (is there a display?)"); return 1; }
            // Zero lifts raylib's frame cap. With a cap, EndDrawing would wait for the next frame
            // and the wait would be counted as drawing time.
            SetTargetFPS(0);
            renderer = new UiRenderer(rt);
        }
        try
        {
            var tick = new double[TimedFrames];
            var build = new double[TimedFrames];
            int frame = 0;
            // The index i is used only for timed frames. The script follows the captured frame
            // counter instead, so the timed loop goes on from frame 300, halfway through a drag,
            // rather than starting the pointer again.
            void Frame(bool timed, int i)
            {
                Script(pointer, frame++);
                long t0 = Stopwatch.GetTimestamp();
                // A fixed step keeps the simulated time per frame the same however fast the
                // machine runs.
                rt.Tick(1 / 60f);
                long t1 = Stopwatch.GetTimestamp();
                if (renderer is null) rt.Ui.BuildDrawList();
                else
                {
                    BeginDrawing();
                    ClearBackground(new Raylib_cs.Color(58, 124, 196, 255));
                    renderer.Draw(GetScreenWidth(), GetScreenHeight());
                    EndDrawing();
                }
                long t2 = Stopwatch.GetTimestamp();
                if (!timed) return;
                tick[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                build[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            }
            for (int f = 0; f < WarmFrames; f++) Frame(false, f);
            // Read after the result arrays exist and the warm frames are done, so neither is
            // counted. Only this thread's allocations are included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var wall = Stopwatch.StartNew();
            for (int f = 0; f < TimedFrames; f++) Frame(true, f);
            wall.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Sorting turns an index into a percentile: of 1200 values, index 600 is the median
            // and 1140 the 95th percentile. The arrays are sorted apart, so equal indexes no
            // longer mean the same frame.
            Array.Sort(tick);
            Array.Sort(build);
            // This extra draw list is built after the allocation count was read, so it does not
            // add to the bytes per frame.
            Console.WriteLine($"{rt.Ui.WidgetCount} widgets, {rt.Ui.BuildDrawList().Count} draw commands");
            Console.WriteLine($"frame (layout + pointer): median {tick[TimedFrames / 2]:F3} ms, p95 {tick[TimedFrames * 95 / 100]:F3} ms");
            Console.WriteLine(renderer is null
                ? $"draw list: median {build[TimedFrames / 2]:F3} ms, p95 {build[TimedFrames * 95 / 100]:F3} ms"
                : $"draw (layout + GPU): median {build[TimedFrames / 2]:F3} ms, p95 {build[TimedFrames * 95 / 100]:F3} ms, {TimedFrames / wall.Elapsed.TotalSeconds:F0} fps");
            Console.WriteLine($"{allocated / TimedFrames} B allocated per frame");
            return 0;
        }
        finally
        {
            // The renderer goes before the window, while the graphics context that its resources
            // belong to still exists.
            renderer?.Dispose();
            if (draw) CloseWindow();
        }
    }

    // Drag the volume slider back and forth every two seconds; turn the wheel over the list now and then.
    static void Script(ScriptedPointer p, int frame)
    {
        // Position in a 120-frame cycle: x goes from 480 at 0 to 820 at 59, holds there at 60 and
        // is back at 480 at 119. The height 470 is the Sound slider's: the window's lower edge,
        // 375 - 215 = 160, plus 310.
        int t = frame % 120;
        float x = 480 + 340 * (t < 60 ? t / 59f : (119 - t) / 59f);
        if (t == 0) p.Press(x, 470);
        else if (t == 119) p.Release();
        else p.MoveTo(x, 470);
        if (frame % 20 == 10 && !p.IsDown) { p.MoveTo(1080, 380); p.Scroll(frame % 40 == 10 ? -1 : 1); }
    }

    /// <summary>
    /// The zero anchor makes the centre count from the parent's corner, so a child's numbers are
    /// local to its parent. Returns the widget, from which callers reach the new object's
    /// Transform.
    /// </summary>
    static T Add<T>(Runtime rt, Transform parent, string name, Vector2 centre, Vector2 size) where T : Widget, new()
    {
        var go = rt.ActiveScene.CreateObject(name, parent);
        var r = go.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Position = centre;
        r.Size = size;
        return go.AddComponent<T>();
    }

    static void Caption(Runtime rt, Transform parent, string text, float size)
    {
        var go = rt.ActiveScene.CreateObject("Caption", parent);
        go.AddComponent<UiRect>().Size = new Vector2(-20, -8);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.OutlineWidth = 3;
    }

    static void BuildMenu(Runtime rt)
    {
        var canvas = rt.ActiveScene.CreateObject("Canvas").AddComponent<Canvas>().Transform;
        // Covers x 60 to 880 and y 160 to 590 on the canvas. Its children's positions start from
        // the corner at (60, 160).
        var window = Add<Panel>(rt, canvas, "Settings", new Vector2(470, 375), new Vector2(820, 430)).Transform;
        // Cyrillic and Latin captions are mixed, so both alphabets are laid out and drawn. The
        // rows fall at y 310, 235 and 160, the heights of the two sliders and the dropdown below.
        string[] rows = ["Громкость звука", "Music volume", "Язык / Language"];
        for (int i = 0; i < rows.Length; i++)
        {
            var label = Add<Label>(rt, window, "Row", new Vector2(250, 310 - 75 * i), new Vector2(260, 50));
            label.Text = rows[i];
            label.Align = TextAlign.Left;
            label.OutlineWidth = 3;
            Add<Image>(rt, window, "Icon", new Vector2(64, 310 - 75 * i), new Vector2(50, 50)).Icon = Rollmorph.Game.MenuIcons.Sound;
        }
        Add<Slider>(rt, window, "Sound", new Vector2(610, 310), new Vector2(360, 44)).Value = 0.7f;
        Add<Slider>(rt, window, "Music", new Vector2(610, 235), new Vector2(360, 44)).Value = 0.3f;
        var dd = Add<Dropdown>(rt, window, "Language", new Vector2(610, 160), new Vector2(360, 70));
        dd.Options = [new("English", Rollmorph.Game.MenuIcons.FlagUs), new("English", Rollmorph.Game.MenuIcons.FlagUk), new("Русский", Rollmorph.Game.MenuIcons.FlagRu)];
        for (int i = 0; i < 3; i++) Caption(rt, Add<Button>(rt, window, "Button", new Vector2(170 + 240 * i, 66), new Vector2(230, 84)).Transform, "Играть", 34);
        for (int i = 0; i < 4; i++)
        {
            var perk = Add<Button>(rt, canvas, "Perk", new Vector2(110 + 140 * i, 80), new Vector2(120, 112));
            Add<Image>(rt, perk.Transform, "Icon", new Vector2(60, 70), new Vector2(58, 58)).Icon = Rollmorph.Game.MenuIcons.Jump;
        }
        var view = Add<ScrollView>(rt, canvas, "Levels", new Vector2(1080, 380), new Vector2(300, 460));
        // The pivot at the top edge keeps the first row in place while the list extends downwards.
        // The 54 rows need 54 * 78 + 53 * 12 = 4848 units against a view 460 high, so the list
        // overflows it by far.
        var content = rt.ActiveScene.CreateObject("Content", view.Transform).AddComponent<UiRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.GameObject.AddComponent<UiStack>().Spacing = 12;
        view.Content = content;
        view.VerticalScrollBar = Add<ScrollBar>(rt, canvas, "Bar", new Vector2(1250, 380), new Vector2(16, 440));
        for (int i = 1; i <= 54; i++)
        {
            var go = rt.ActiveScene.CreateObject($"Level{i}", content.Transform);
            go.AddComponent<UiRect>().Size = new Vector2(0, 78);
            var b = go.AddComponent<Button>();
            // Levels 1 to 9 are open and get a tick. The other 45 are disabled and get a lock, so
            // both button states are in the measurement.
            b.Interactable = i < 10;
            Caption(rt, go.Transform, $"Уровень {i}", 30);
            Add<Image>(rt, go.Transform, "Mark", new Vector2(250, 39), new Vector2(44, 44)).Icon = i < 10 ? UiIcons.Tick : Rollmorph.Game.MenuIcons.Lock;
        }
    }
}
