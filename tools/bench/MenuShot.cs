using Rollmorph.Desktop;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>
/// Draws one of the game's screens in a window and saves it, for looking at the menus:
/// <c>menu-shot FILE.png SCENE [WIDTHxHEIGHT] [EN|RU] [scale=100|125|150] [lives=N] [click=|show=|focus=OBJECT/PATH|do=finish|do=fail|wait=SECONDS ...]</c>
/// (see <see cref="ShotOptions"/>).
/// </summary>
internal static class MenuShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: bench menu-shot FILE.png SCENE [WxH] [EN|RU] [scale=PERCENT] [lives=N] [click=PATH ...]"); return 2; }
        var options = ShotOptions.Parse(args.Skip(3));
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-menu-shot-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var runtime = BenchGame.Open(data, quiet: false);
        runtime.Store.DeleteAll();
        runtime.Store.SetInt("GreenRoad", 9);
        runtime.Store.SetInt("StoneBridge", 3);
        if (!options.Apply(runtime)) return 2;
        runtime.LoadSceneNow(args[2]);
        using var window = GameWindow.Open(options.Width, options.Height, antialias: false);
        using var loop = new FrameLoop(runtime);
        for (int i = 0; i < 20; i++) loop.RunFrame(1f / 60f);
        if (!options.RunSteps(runtime, loop)) return 1;
        var error = loop.RunFrame(1f / 60f, args[1]);
        if (error is not null) Console.Error.WriteLine(error);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return error is null ? 0 : 1;
    }
}
