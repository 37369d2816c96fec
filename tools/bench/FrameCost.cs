using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// Where one fixed frame's time goes: <c>frame-cost LEVEL Z [FRAMES] [--no-probe]</c> plays the level
/// under the pilot (ticked without drawing) until the ball has passed z = Z, then draws that frame
/// again and again with the game ticked by nothing, the frame probe on, and prints the probe's line
/// for each of three runs of FRAMES frames (default 120). A still frame costs the same every time, so
/// a change to one pass shows in its figures even on a busy machine, where a moving run's frames
/// differ. The probe waits for the GPU after each pass; with --no-probe each run prints the whole
/// frame's cost as the player's frame pays it instead: <c>still fps=… frame_ms=… cpu_ms=…</c>
/// (cpu_ms: processor time of all threads per frame). With --meshes it also prints, per mesh drawn
/// in that frame, its copies, triangles and radius on screen in pixels (smallest, median, largest),
/// the opaque pass's and the shadow pass's apart: where the triangles go. With --occlusion it prints
/// the opaque items that the rest of the frame wholly hides (what culling them could save at best).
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
        bool probe = !args.Contains("--no-probe");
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
            Environment.SetEnvironmentVariable(PassTimer.EnvironmentVariable, probe ? frames.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
            using var loop = new FrameLoop(runtime);
            BenchGame.PlayTo(runtime, args[1], z);
            runtime.Pointer.Source = null;
            if (args.Contains("--meshes"))
            {
                loop.RunFrame(0);
                MeshBreakdown.Print(loop.Renderer.List, 720);
            }
            if (args.Contains("--occlusion"))
            {
                loop.RunFrame(0);
                Raylib_cs.Raylib.BeginDrawing();
                if (loop.Renderer.Draw(runtime, 1280, 720)) OcclusionBound.Print(loop.Renderer.List, 1280, 720);
                Raylib_cs.Raylib.EndDrawing();
            }
            for (int run = 0; run < 3; run++)
            {
                var cpu = Environment.CpuUsage.TotalTime;
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++) loop.RunFrame(0);
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
                double cpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames;
                if (!probe) Console.WriteLine(FormattableString.Invariant($"still fps={1000 / ms:F1} frame_ms={ms:F2} cpu_ms={cpuMs:F2}"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
