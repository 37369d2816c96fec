using System.Runtime.InteropServices;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;
using static Raylib_cs.Raylib;

namespace Rollmorph.Bench;

/// <summary>
/// The kept shadow map against one drawn whole every frame, in one process: <c>shadow-cache [SCENE ...]
/// [--rounds N]</c> plays each level (default GreenRoad1) under the pilot in the window uncapped and
/// alternates half-second stretches with the map kept and without it (the map then drawn whole every
/// frame with only the casters whose shadow can reach the view, as before the cache), so the machine's
/// drift weighs on both alike. Prints per level the medians of frame_ms, cpu_ms (all threads) and
/// main_ms (the drawing thread's processor time) per frame, each way, the median of the pairs' differences,
/// and how many of the kept stretches' frames drew the whole map again.
/// </summary>
internal static partial class ShadowCacheBench
{
    const double StretchSeconds = 0.5;

    public static int Run(string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-shadowcache-" + Environment.ProcessId);
        int i = Array.IndexOf(args, "--rounds");
        int rounds = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int r) ? r : 3;
        var scenes = args.Skip(1).Where((a, k) => !a.StartsWith("--", StringComparison.Ordinal) && args[k] != "--rounds").ToList();
        if (scenes.Count == 0) scenes.Add("GreenRoad1");
        using var window = GameWindow.Open(1280, 720, antialias: false);
        SetTargetFPS(0);
        ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        foreach (var scene in scenes)
        {
            var kept = new List<(double Frame, double Cpu, double Main)>();
            var whole = new List<(double Frame, double Cpu, double Main)>();
            int wholeDraws = 0, keptFrames = 0;
            for (int round = 0; round < rounds; round++)
            {
                Directory.CreateDirectory(dataDir);
                using var runtime = BenchGame.Open(dataDir);
                PilotProfile.Prepare(scene);
                using var loop = new FrameLoop(runtime);
                var cache = loop.Renderer.List.ShadowCache;
                if (cache is null) { Console.Error.WriteLine("the shadow map cannot be kept here"); return 1; }
                runtime.Pointer.Source = new LevelPilot(runtime);
                runtime.LoadSceneNow(scene);
                BenchGame.RunWindowFrames(loop, 1.5);
                for (int s = 0; s < 8; s++)
                {
                    bool on = (s + round) % 2 == 0;
                    loop.Renderer.List.ShadowCache = on ? cache : null;
                    if (on) cache.Invalidate();
                    BenchGame.RunWindowFrames(loop, 0.05);   // the change of way settles (a kept map is drawn whole first)
                    var cpu = Environment.CpuUsage.TotalTime;
                    long main = ThreadCpu();
                    int drawsBefore = cache.WholeDraws;
                    var (frames, seconds) = BenchGame.RunWindowFrames(loop, StretchSeconds);
                    if (on) { wholeDraws += cache.WholeDraws - drawsBefore; keptFrames += frames; }
                    var figure = (seconds * 1000 / frames, (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames, (ThreadCpu() - main) / 1e6 / frames);
                    (on ? kept : whole).Add(figure);
                }
            }
            static double Median(IEnumerable<double> v) { var a = v.Order().ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
            int n = Math.Min(kept.Count, whole.Count);
            Console.WriteLine(FormattableString.Invariant(
                $"shadow-cache name={scene} kept_frame_ms={Median(kept.Select(k => k.Frame)):F2} whole_frame_ms={Median(whole.Select(k => k.Frame)):F2} kept_cpu_ms={Median(kept.Select(k => k.Cpu)):F2} whole_cpu_ms={Median(whole.Select(k => k.Cpu)):F2} kept_main_ms={Median(kept.Select(k => k.Main)):F2} whole_main_ms={Median(whole.Select(k => k.Main)):F2} ")
                + FormattableString.Invariant($"pair_frame_ms={Median(Enumerable.Range(0, n).Select(k => kept[k].Frame - whole[k].Frame)):F2} pair_cpu_ms={Median(Enumerable.Range(0, n).Select(k => kept[k].Cpu - whole[k].Cpu)):F2} pair_main_ms={Median(Enumerable.Range(0, n).Select(k => kept[k].Main - whole[k].Main)):F2} stretches={n} whole_draws={wholeDraws} of_frames={keptFrames}"));
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    // The drawing thread's processor time (CLOCK_THREAD_CPUTIME_ID), in nanoseconds.
    static long ThreadCpu() => clock_gettime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}
