using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// Where one fixed frame's time goes: <c>frame-cost LEVEL Z [FRAMES]</c> plays the level under the
/// pilot (ticked without drawing) until the ball has passed z = Z, then draws that frame again and
/// again with the game ticked by nothing, the frame probe on, and prints the probe's line for each
/// three runs of FRAMES frames (default 120). A still frame costs the same every time, so a change to
/// one pass shows in its figures even on a busy machine, where a moving run's frames differ.
/// </summary>
internal static class FrameCost
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out float z))
        {
            Console.Error.WriteLine("usage: bench frame-cost LEVEL Z [FRAMES]");
            return 2;
        }
        int frames = args.Length > 3 && int.TryParse(args[3], out int n) && n > 0 ? n : 120;
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-cost-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var runtime = BenchGame.Open(dataDir);
            runtime.Log.LineWritten += (_, line) => { if (line.StartsWith("frame ", StringComparison.Ordinal)) Console.WriteLine(line); };
            PilotProfile.Prepare(args[1]);
            using var window = GameWindow.Open(1280, 720, antialias: false);
            Raylib_cs.Raylib.SetTargetFPS(0);
            Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
            Environment.SetEnvironmentVariable(PassTimer.EnvironmentVariable, frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var loop = new FrameLoop(runtime);
            runtime.Pointer.Source = new LevelPilot(runtime);
            runtime.LoadSceneNow(args[1]);
            for (int i = 0; i < 60 * 200 && !(ControllerBall._ControllerBall?.Body?.Position.Z > z); i++) runtime.Tick(1f / 60f);
            runtime.Pointer.Source = null;
            for (int i = 0; i < 3 * frames; i++) loop.RunFrame(0);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
