using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// Draws one of the game's screens in a window and saves it, for looking at the menus:
/// <c>menu-shot FILE.png SCENE [WIDTHxHEIGHT] [EN|RU] [click=|show=|focus=OBJECT/PATH ...]</c>.
/// Each click runs the click handlers of the button at that object path after the screen has settled;
/// a show switches the object there on (a panel no button opens); a focus shows the menu keys'
/// focus ring on the widget there; do=finish and do=fail end the level as reaching the finish or
/// losing the ball would; lives=N starts with N lives (0: the no-lives screen).
/// </summary>
internal static class MenuShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: bench menu-shot FILE.png SCENE [WxH] [EN|RU] [click=PATH ...]"); return 2; }
        int w = 1280, h = 720;
        string lang = "EN";
        int scale = 100;
        var clicks = new List<string>();
        int? lives = null;
        foreach (var a in args.Skip(3))
        {
            if (a.Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (w, h) = (pw, ph);
            else if (a is "EN" or "RU") lang = a;
            else if (a.StartsWith("scale=", StringComparison.Ordinal) && int.TryParse(a[6..], out int percent)) scale = percent;
            else if (a.StartsWith("click=", StringComparison.Ordinal) || a.StartsWith("focus=", StringComparison.Ordinal)
                     || a.StartsWith("show=", StringComparison.Ordinal) || a.StartsWith("do=", StringComparison.Ordinal)) clicks.Add(a);
            else if (a.StartsWith("lives=", StringComparison.Ordinal) && int.TryParse(a[6..], out int n)) lives = n;
        }
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-menu-shot-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        runtime.Store.DeleteAll();
        runtime.Store.SetString("Language", lang);
        runtime.Store.SetString("Country", lang == "RU" ? "RU" : "US");
        runtime.Store.SetInt("GreenRoad", 9);
        runtime.Store.SetInt("StoneBridge", 3);
        if (!UiScaleSetting.Set(runtime, scale)) { Console.Error.WriteLine($"no UI scale {scale} %"); return 2; }
        if (lives is { } l) classProcedures.SaveSafeLife(l);
        runtime.LoadSceneNow(args[2]);
        using var window = GameWindow.Open(w, h, antialias: false);
        using var loop = new FrameLoop(runtime);
        for (int i = 0; i < 20; i++) loop.RunFrame(1f / 60f);
        foreach (var step in clicks)
        {
            var path = step[(step.IndexOf('=') + 1)..];
            if (step.StartsWith("show=", StringComparison.Ordinal))
            {
                var shown = FindPath(runtime, path);
                if (shown is null) { Console.Error.WriteLine($"no object at '{path}'"); return 1; }
                shown.SetActive(true);
                for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
                continue;
            }
            if (step.StartsWith("do=", StringComparison.Ordinal))
            {
                if (path == "finish") GlobalSourses._GlobalSourses?.NextGame();
                else if (path == "fail") GlobalSourses._GlobalSourses?.GameOver();
                else { Console.Error.WriteLine($"unknown do={path} (finish or fail)"); return 2; }
                for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
                continue;
            }
            if (step.StartsWith("focus=", StringComparison.Ordinal))
            {
                var widget = FindPath(runtime, path)?.GetComponent<Selectable>();
                if (widget is null) { Console.Error.WriteLine($"nothing to focus at '{path}'"); return 1; }
                runtime.Ui.SetFocus(widget);
                for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
                continue;
            }
            var button = FindPath(runtime, path)?.GetComponent<Button>();
            if (button is null) { Console.Error.WriteLine($"no button at '{path}'"); return 1; }
            button.OnClick.Invoke(runtime);
            for (int i = 0; i < 10; i++) loop.RunFrame(1f / 60f);
        }
        var error = loop.RunFrame(1f / 60f, args[1]);
        if (error is not null) Console.Error.WriteLine(error);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return error is null ? 0 : 1;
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
