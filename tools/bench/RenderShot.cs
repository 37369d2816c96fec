/*
 * Registers a scene built in code with a runtime that keeps its data in the temp folder, loads it,
 * has a frame loop draw three frames into a window and save the picture, then prints the
 * renderer's figures from that run.
 */
using Rollmorph.Desktop;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>Draws a code-built scene in a window for a few frames and saves the last one: <c>render-shot FILE.png [showcase|closeup|field300|field2000]</c>.</summary>
internal static class RenderShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: bench render-shot FILE.png [showcase|closeup|field300|field2000] [WIDTHxHEIGHT]"); return 2; }
        var which = args.Length > 2 ? args[2] : "showcase";
        int w = 1280, h = 720;
        // The size is read only as the fourth argument, so a scene must be named before it.
        // 1920x1080 splits into two parts and is used; another count of parts leaves 1280 by 720,
        // and two parts that are not integers throw.
        if (args.Length > 3 && args[3].Split('x') is [var ws, var hs]) (w, h) = (int.Parse(ws), int.Parse(hs));
        using var runtime = new Runtime(new RuntimeOptions { DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench"), LogToFile = false });
        runtime.Scenes.Add("Shot", scene =>
        {
            if (which is "showcase" or "closeup") RenderScenes.Showcase(scene, closeUp: which == "closeup");
            else RenderScenes.Field(scene, int.Parse(which["field".Length..]));
        });
        runtime.LoadSceneNow("Shot");
        using var window = GameWindow.Open(w, h, antialias: false);
        using var loop = new FrameLoop(runtime);
        int status = loop.Run(3, args[1], window);
        var list = loop.Renderer.List;
        Console.WriteLine($"{loop.Renderer.Stats}; shadow radius {list.Shadow.Radius}, sun {list.SunDirection}");
        return status;
    }
}
