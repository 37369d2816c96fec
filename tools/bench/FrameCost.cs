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
/// With --batches it prints each batch's main-thread time (the GL waited for around each draw), with
/// --changes how often a frame binds a program, a texture and a vertex array anew, and with
/// --ab=NAME it alternates blocks of frames with that choice off and on and prints the medians of both:
/// handoff (the opaque pass's hand-offs to the rasterisers), sort (its draws grouped by program),
/// pages (shared vertex arrays), surface (surfaces already set skipped), bands (grouping within
/// distance bands, against across the view), bands-vs-nearest (grouping within bands, against nearest first).
/// </summary>
internal static class FrameCost
{
    /// <summary>Each batch's median main-thread time over <paramref name="frames"/> frames, dearest first.</summary>
    static void BatchCost(FrameLoop loop, int frames)
    {
        var probe = new BatchProbe();
        var times = new Dictionary<int, List<double>>();
        var first = new List<BatchProbe.Sample>();
        loop.Renderer.Probe = probe;
        for (int f = 0; f < frames; f++)
        {
            probe.Clear();
            loop.RunFrame(0);
            if (f == 0) first.AddRange(probe.Samples);
            for (int i = 0; i < probe.Samples.Count && i < first.Count; i++)
            {
                if (!times.TryGetValue(i, out var list)) times[i] = list = new List<double>();
                list.Add(probe.Samples[i].Microseconds);
            }
        }
        loop.Renderer.Probe = null;
        double Median(int i) { var s = times[i].Order().ToArray(); return s[s.Length / 2]; }
        var rows = first.Select((s, i) => (s, us: Median(i))).ToArray();
        foreach (bool shadow in new[] { false, true })
        {
            var pass = rows.Where(r => r.s.Shadow == shadow).ToArray();
            Console.WriteLine(FormattableString.Invariant($"{(shadow ? "shadow" : "opaque")} batches: {pass.Length}, {pass.Sum(r => r.us) / 1000:F2} ms, {pass.Sum(r => r.s.Triangles)} triangles"));
            foreach (var (s, us) in pass.OrderByDescending(r => r.us))
                Console.WriteLine(FormattableString.Invariant($"  {us,7:F1} us  {s.Mesh,-34} x{s.Copies,3} {s.Triangles,6} tri  {s.Variant}"));
        }
    }

    /// <summary>Alternates blocks of frames with experiment <paramref name="name"/> off and on; prints medians per pass.</summary>
    static void AorB(Runtime runtime, FrameLoop loop, string name)
    {
        var lines = new List<string>();
        void Capture(LogLevel _, string line) { if (line.StartsWith("frame ", StringComparison.Ordinal)) lines.Add(line); }
        runtime.Log.LineWritten += Capture;
        Action<bool> set = name switch
        {
            "handoff" => on => loop.Renderer.OpaqueDrawsPerHandoff = on ? 0 : 25,
            "sort" => on => loop.Renderer.SortOpaqueByProgram = on,
            "pages" => on => loop.Renderer.SharedVertexArrays = on,
            "surface" => on => LitProgram.KeepSetSurface = on,
            "bands" => on => loop.Renderer.DistanceBandNear = on ? 16 : 0,
            "bands-vs-nearest" => on => { loop.Renderer.DistanceBandNear = 16; loop.Renderer.SortOpaqueByProgram = on; },
            _ => throw new ArgumentException($"frame-cost: no experiment '{name}' (handoff, sort, pages, surface, bands, bands-vs-nearest)"),
        };
        var results = new List<double>[2, 4];
        for (int m = 0; m < 2; m++) for (int k = 0; k < 4; k++) results[m, k] = new List<double>();
        for (int block = -2; block < 40; block++)
        {
            bool on = (block & 1) == 1;
            set(on);
            for (int i = 0; i < 3; i++) loop.RunFrame(0);
            loop.RestartFrameProbe();
            lines.Clear();
            for (int i = 0; i < 15; i++) loop.RunFrame(0);
            loop.ReportFrameProbe();
            if (block < 0 || lines.Count == 0) continue;
            var l = lines[^1];
            double Get(string section, string pass)
            {
                int at = section.Length == 0 ? l.IndexOf(": tick", StringComparison.Ordinal) : l.IndexOf(section, StringComparison.Ordinal);
                int p = l.IndexOf(pass + " ", at, StringComparison.Ordinal) + pass.Length + 1;
                int end = p; while (end < l.Length && (char.IsDigit(l[end]) || l[end] == '.')) end++;
                return double.Parse(l[p..end], System.Globalization.CultureInfo.InvariantCulture);
            }
            int mode = on ? 1 : 0;
            results[mode, 0].Add(double.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
            results[mode, 1].Add(Get("", "opaque"));
            results[mode, 2].Add(Get("cpu ms", "opaque"));
            results[mode, 3].Add(Get("main thread", "opaque"));
        }
        set(false);
        runtime.Log.LineWritten -= Capture;
        double Med(List<double> v) { var s = v.Order().ToArray(); return s[s.Length / 2]; }
        var pairs = Enumerable.Range(0, results[0, 3].Count).Select(i => results[1, 3][i] - results[0, 3][i]).ToList();
        Console.WriteLine(FormattableString.Invariant($"ab {name}: frame {Med(results[0, 0]):F2} -> {Med(results[1, 0]):F2} ms, opaque wall {Med(results[0, 1]):F2} -> {Med(results[1, 1]):F2}, opaque cpu {Med(results[0, 2]):F1} -> {Med(results[1, 2]):F1}, opaque main {Med(results[0, 3]):F2} -> {Med(results[1, 3]):F2} (median pair diff {Med(pairs):F2})"));
    }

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
            Environment.SetEnvironmentVariable(PassTimer.EnvironmentVariable, args.Any(a => a.StartsWith("--ab=", StringComparison.Ordinal)) ? "100000" : probe ? frames.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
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
            if (args.Contains("--batches")) BatchCost(loop, frames);
            if (args.Contains("--changes"))
            {
                var drawer = loop.Renderer.Drawer;
                loop.RunFrame(0);   // uploads done
                drawer.ProgramChanges = drawer.TextureChanges = drawer.ArrayChanges = LitProgram.SurfacesSet = 0;
                loop.RunFrame(0);
                Console.WriteLine($"changes in a frame (all passes): programs {drawer.ProgramChanges}, textures {drawer.TextureChanges}, vertex arrays {drawer.ArrayChanges}, surfaces {LitProgram.SurfacesSet}; {loop.Renderer.Stats}; mesh pages hold {loop.Renderer.MeshPageUse}");
            }
            if (args.FirstOrDefault(a => a.StartsWith("--ab=", StringComparison.Ordinal)) is { } ab) { AorB(runtime, loop, ab[5..]); return 0; }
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
