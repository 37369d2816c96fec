using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;
using static Raylib_cs.Raylib;

namespace Rollmorph.Bench;

/// <summary>
/// Every level of the build list in the game window at 1280 × 720, uncapped, played by the pilot for
/// a few seconds after a warm-up: <c>level name=… fps=… frame_ms=… cpu_ms=…</c> per level (frame_ms is
/// the frame's own work: the frame is not capped, so nothing waits; cpu_ms is the processor time of
/// all the process's threads per frame, software GL's included, which a loaded machine disturbs
/// less), then the slowest five beside the first level. <c>levels [SCENE ...] [--rounds N]</c> picks
/// levels; with N rounds each picked level is measured N times in turn with the first level of the
/// build list (that level, then the picked one, and again), and the medians are printed with the
/// ratio of each pair. With ROLLMORPH_FRAME_STATS set the frame probe's lines (measured frames only) go to stderr.
/// </summary>
internal static class LevelsBench
{
    const int Width = 1280, Height = 720;
    const double WarmupSeconds = 1.5, MeasureSeconds = 3;

    readonly record struct Figure(double Fps, double FrameMs, double CpuMs);

    public static int Run(string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-levels-" + Environment.ProcessId);
        int rounds = OptionValue(args, "--rounds") ?? 1;
        var picked = args.Skip(1).Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && args[i] != "--rounds")
                         .ToHashSet(StringComparer.Ordinal);
        bool stats = PassTimer.FromEnvironment() is not null;
        var results = new List<(string Name, Figure Figure)>();
        using var window = GameWindow.Open(Width, Height, antialias: false);
        SetTargetFPS(0);
        ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        var names = LevelNames(dataDir);
        string reference = names[0];
        foreach (var scene in names.Where(n => picked.Count == 0 || picked.Contains(n)))
        {
            if (rounds <= 1)
            {
                var f = Measure(scene, dataDir, stats);
                results.Add((scene, f));
                Console.WriteLine(FormattableString.Invariant($"level name={scene} fps={f.Fps:F1} frame_ms={f.FrameMs:F2} cpu_ms={f.CpuMs:F2}"));
                continue;
            }
            var ours = new List<Figure>();
            var refs = new List<Figure>();
            for (int r = 0; r < rounds; r++)
            {
                refs.Add(Measure(reference, dataDir, stats));
                ours.Add(Measure(scene, dataDir, stats));
            }
            var m = new Figure(Median(ours, x => x.Fps), Median(ours, x => x.FrameMs), Median(ours, x => x.CpuMs));
            var mr = new Figure(Median(refs, x => x.Fps), Median(refs, x => x.FrameMs), Median(refs, x => x.CpuMs));
            double ratio = Median(Enumerable.Range(0, rounds).Select(i => refs[i].FrameMs / ours[i].FrameMs).ToList(), x => x);
            results.Add((scene, m));
            Console.WriteLine(FormattableString.Invariant(
                $"level name={scene} fps={m.Fps:F1} frame_ms={m.FrameMs:F2} cpu_ms={m.CpuMs:F2} {reference}_fps={mr.Fps:F1} {reference}_frame_ms={mr.FrameMs:F2} {reference}_cpu_ms={mr.CpuMs:F2} of_{reference}={ratio:F2} rounds={rounds}"));
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        if (results.Count == 0) return 1;
        var first = results[0];
        foreach (var (name, f) in results.OrderByDescending(r => r.Figure.FrameMs).Take(5))
            Console.WriteLine(FormattableString.Invariant($"slowest name={name} frame_ms={f.FrameMs:F2} of_{first.Name}={first.Figure.FrameMs / f.FrameMs:F2}"));
        return 0;
    }

    static Figure Measure(string scene, string dataDir, bool stats)
    {
        Directory.CreateDirectory(dataDir);
        using var runtime = BenchGame.Open(dataDir);
        if (stats) runtime.Log.LineWritten += (_, line) => { if (line.StartsWith("frame ", StringComparison.Ordinal)) Console.Error.WriteLine($"{scene}: {line}"); };
        PilotProfile.Prepare(scene);
        using var loop = new FrameLoop(runtime);
        runtime.Pointer.Source = new LevelPilot(runtime);
        runtime.LoadSceneNow(scene);
        BenchGame.RunWindowFrames(loop, WarmupSeconds);
        // The probe's lines then leave out the warm-up: the first frames' compiling and uploading, and the
        // physics settling, would otherwise weigh on the first report's passes (the tick most of all).
        loop.RestartFrameProbe();
        var cpu = Environment.CpuUsage.TotalTime;
        var (frames, seconds) = BenchGame.RunWindowFrames(loop, MeasureSeconds);
        loop.ReportFrameProbe();
        double cpuMs = (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames;
        return new Figure(frames / seconds, seconds * 1000 / frames, cpuMs);
    }

    static int? OptionValue(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : null;
    }

    static double Median<T>(List<T> values, Func<T, double> of)
    {
        var sorted = values.Select(of).OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    static List<string> LevelNames(string dataDir)
    {
        using var runtime = BenchGame.Open(dataDir);
        return runtime.Scenes.Names.Where(n => GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(n)) is not null).ToList();
    }
}
