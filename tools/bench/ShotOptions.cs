using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// What the screenshot cases share: the window size (WIDTHxHEIGHT), the language (EN or RU), the
/// UI scale (scale=100|125|150) and steps run after the screen settled: click=PATH runs the click
/// handlers of the button at that object path, show=PATH switches the object there on, focus=PATH
/// shows the menu keys' focus ring on the widget there; in a level, do=finish and do=fail end it as
/// reaching the finish or losing the ball would, and do=aura-off puts out a fire ball's aura as a fire
/// barrier's touch does three seconds later; ball=MATERIAL (Fire, Water, ...) changes the ball's material
/// as a gate would; wait=SECONDS runs that much game time undrawn (the
/// title screen's camera further round its circle); real=SECONDS runs frames for that much wall time, drawn,
/// so what waits on a clock of its own (the stand-in ad network's load and video) moves on; frames=N draws N
/// frames of 1/60 s each (the same in every run: the kept shadow map's updates drawn on the way); key=NAME and pad=NAME tap a key (Enter, J) or a pad
/// button (A, LeftBumper) as the player would. lives=N starts with N lives (0: the no-lives screen);
/// best=LEVEL:SECONDS stores a best time for that level (as many as wanted); shadows=whole draws the
/// shadow map whole every frame instead of keeping it.
/// </summary>
internal sealed class ShotOptions
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string Language { get; private set; } = "EN";
    public int ScalePercent { get; private set; } = 100;
    public int? Lives { get; private set; }
    public List<(string Level, float Seconds)> BestTimes { get; } = new();
    public List<string> Steps { get; } = new();
    /// <summary>The shadow map drawn whole every frame rather than kept (what the kept map must look like).</summary>
    public bool WholeShadows { get; private set; }

    ScriptedKeyboard? keys;
    ScriptedGamepad? pad;

    /// <summary>Reads the options; anything else is returned for the caller.</summary>
    public static ShotOptions Parse(IEnumerable<string> args, List<string>? rest = null)
    {
        var o = new ShotOptions();
        foreach (var a in args)
        {
            if (a.Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (o.Width, o.Height) = (pw, ph);
            else if (a is "EN" or "RU") o.Language = a;
            else if (a.StartsWith("scale=", StringComparison.Ordinal) && int.TryParse(a[6..], out int percent)) o.ScalePercent = percent;
            else if (a.StartsWith("click=", StringComparison.Ordinal) || a.StartsWith("focus=", StringComparison.Ordinal)
                     || a.StartsWith("show=", StringComparison.Ordinal) || a.StartsWith("do=", StringComparison.Ordinal)
                     || a.StartsWith("wait=", StringComparison.Ordinal) || a.StartsWith("key=", StringComparison.Ordinal)
                     || a.StartsWith("pad=", StringComparison.Ordinal) || a.StartsWith("real=", StringComparison.Ordinal)
                     || a.StartsWith("ball=", StringComparison.Ordinal) || a.StartsWith("frames=", StringComparison.Ordinal)) o.Steps.Add(a);
            else if (a == "shadows=whole") o.WholeShadows = true;
            else if (a.StartsWith("lives=", StringComparison.Ordinal) && int.TryParse(a[6..], out int n)) o.Lives = n;
            else if (a.StartsWith("best=", StringComparison.Ordinal) && a[5..].Split(':') is [var level, var time]
                     && float.TryParse(time, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float seconds))
                o.BestTimes.Add((level, seconds));
            else rest?.Add(a);
        }
        return o;
    }

    /// <summary>Stores the language and the lives and applies the UI scale; false (with a message) for a scale the game does not offer.</summary>
    public bool Apply(Runtime runtime)
    {
        if (Lives is { } lives) classProcedures.SaveSafeLife(lives);
        foreach (var (level, seconds) in BestTimes) Rollmorph.Game.BestTimes.Record(level, seconds);
        runtime.Store.SetString("Language", Language);
        runtime.Store.SetString("Country", Language == "RU" ? "RU" : "US");
        if (UiScaleSetting.Set(runtime, ScalePercent)) return true;
        Console.Error.WriteLine($"no UI scale {ScalePercent} %");
        return false;
    }

    /// <summary>Runs the steps, each followed by ten frames; false (with a message) when a path finds nothing.</summary>
    public bool RunSteps(Runtime runtime, FrameLoop loop)
    {
        foreach (var step in Steps)
        {
            var path = step[(step.IndexOf('=') + 1)..];
            if (step.StartsWith("do=", StringComparison.Ordinal))
            {
                if (path == "finish") GlobalSourses._GlobalSourses?.NextGame();
                else if (path == "fail") GlobalSourses._GlobalSourses?.GameOver();
                else if (path == "aura-off") ControllerFX._ControllerFX?.Set_CFX3_Fire_Shield(false);
                else { Console.Error.WriteLine($"unknown do={path} (finish, fail or aura-off)"); return false; }
            }
            else if (step.StartsWith("ball=", StringComparison.Ordinal))
            {
                if (!Enum.TryParse<TypeMaterials>(path, out var material) || ControllerBall._ControllerBall is not { } ball)
                { Console.Error.WriteLine($"ball={path}: not a material, or no ball"); return false; }
                ball.ChangeBallMaterial(material);
            }
            else if (step.StartsWith("key=", StringComparison.Ordinal))
            {
                if (!Enum.TryParse<Key>(path, out var key)) { Console.Error.WriteLine($"key={path}: not a key"); return false; }
                if (keys is null) runtime.Keyboard.Source = keys = new ScriptedKeyboard();
                keys.Tap(key);
            }
            else if (step.StartsWith("pad=", StringComparison.Ordinal))
            {
                if (!Enum.TryParse<PadButton>(path, out var button)) { Console.Error.WriteLine($"pad={path}: not a pad button"); return false; }
                if (pad is null) runtime.Gamepad.Source = pad = new ScriptedGamepad();
                pad.Tap(button);
            }
            else if (step.StartsWith("wait=", StringComparison.Ordinal))
            {
                if (!float.TryParse(path, System.Globalization.CultureInfo.InvariantCulture, out float seconds) || seconds < 0)
                { Console.Error.WriteLine($"wait={path}: seconds of game time, 0 or more"); return false; }
                runtime.RunSeconds(seconds);
            }
            else if (step.StartsWith("frames=", StringComparison.Ordinal))
            {
                if (!int.TryParse(path, out int frames) || frames < 0) { Console.Error.WriteLine($"frames={path}: a count of frames, 0 or more"); return false; }
                for (int i = 0; i < frames; i++) loop.RunFrame(1f / 60f);
            }
            else if (step.StartsWith("real=", StringComparison.Ordinal))
            {
                if (!float.TryParse(path, System.Globalization.CultureInfo.InvariantCulture, out float seconds) || seconds < 0)
                { Console.Error.WriteLine($"real={path}: seconds of wall time, 0 or more"); return false; }
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < seconds) loop.RunFrame(1f / 60f);
            }
            else if (step.StartsWith("show=", StringComparison.Ordinal))
            {
                var shown = FindPath(runtime, path);
                if (shown is null) { Console.Error.WriteLine($"no object at '{path}'"); return false; }
                shown.SetActive(true);
            }
            else if (step.StartsWith("focus=", StringComparison.Ordinal))
            {
                var widget = FindPath(runtime, path)?.GetComponent<Selectable>();
                if (widget is null) { Console.Error.WriteLine($"nothing to focus at '{path}'"); return false; }
                runtime.Ui.SetFocus(widget);
            }
            else
            {
                var button = FindPath(runtime, path)?.GetComponent<Button>();
                if (button is null) { Console.Error.WriteLine($"no button at '{path}'"); return false; }
                button.OnClick.Invoke(runtime);
            }
            for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
        }
        return true;
    }

    static GameObject? FindPath(Runtime runtime, string path)
    {
        var parts = path.Split('/');
        var go = runtime.Objects.FirstOrDefault(o => o.Name == parts[0] && o.Transform.Parent is null && !o.IsDestroyed);
        foreach (var p in parts.Skip(1))
        {
            if (go is null) return null;
            go = go.Transform.Children.Select(c => c.GameObject).FirstOrDefault(c => c.Name == p);
        }
        return go;
    }
}
