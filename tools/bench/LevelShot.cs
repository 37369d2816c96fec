using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// A look at a level where it matters: <c>level-shot FILE.png LEVEL Z [WxH]</c> plays the level under the
/// pilot (ticked without drawing) until the ball has passed z = Z, then draws that frame in the
/// window and saves it.
/// </summary>
internal static class LevelShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 4 || !float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out float z))
        {
            Console.Error.WriteLine("usage: bench level-shot FILE.png LEVEL Z [WxH]");
            return 2;
        }
        int w = 1280, h = 720;
        if (args.Length > 4 && args[4].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (w, h) = (pw, ph);
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-shot-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, LogToFile = false, LogToStderr = false });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        PilotProfile.Prepare(args[2]);
        using var window = GameWindow.Open(w, h, antialias: false);
        using var loop = new FrameLoop(runtime);
        runtime.Pointer.Source = new LevelPilot(runtime);
        runtime.LoadSceneNow(args[2]);
        for (int i = 0; i < 60 * 200 && !(ControllerBall._ControllerBall?.Body?.Position.Z > z); i++) runtime.Tick(1f / 60f);
        loop.RunFrame(1f / 60f);
        var error = loop.RunFrame(1f / 60f, args[1]);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        if (error is not null) { Console.Error.WriteLine(error); return 1; }
        return 0;
    }
}
