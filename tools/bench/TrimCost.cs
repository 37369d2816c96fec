using System.Diagnostics;
using System.Runtime.InteropServices;
using Rollmorph.Desktop;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// What handing the code pages back costs the frames around it: <c>trim-cost LEVEL Z [ROUNDS]</c>
/// plays the level under the pilot to z = Z, lets the game's own hand-back after the load pass, then
/// draws that still frame in rounds (default 8 of each kind, in turn): 40 frames, then a worker
/// thread starts the hand-back (or, in the other kind, does nothing) and 40 more frames are drawn.
/// Per kind it prints the medians over its rounds of the frame after the start's excess over the
/// 40 frames before it (the longest of the first 5 frames, and the mean of all 40, wall and main
/// thread), and how long the hand-back took and what it handed back (what the frames had faulted in again since the last):
/// <c>trim-cost kind=… first5_max_ms=… after_mean_ms=… main_first5_max_ms=… main_after_mean_ms=… trim_ms=… handed_back_mb=…</c>.
/// Then, in turn with and without a hand-back just before, it switches to the level selection and
/// back to the level, timing each from the request to the end of the new scene's second frame.
/// </summary>
internal static partial class TrimCost
{
    const int Frames = 40;

    public static int Run(string[] args)
    {
        if (args.Length < 3 || !float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out float z))
        {
            Console.Error.WriteLine("usage: bench trim-cost LEVEL Z [ROUNDS]");
            return 2;
        }
        int rounds = args.Length > 3 && int.TryParse(args[3], out int n) && n > 0 ? n : 8;
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-trim-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var runtime = BenchGame.Open(dataDir);
            PilotProfile.Prepare(args[1]);
            using var window = GameWindow.Open(1280, 720, antialias: false);
            Raylib_cs.Raylib.SetTargetFPS(0);
            Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
            using var loop = new FrameLoop(runtime);
            BenchGame.PlayTo(runtime, args[1], z);
            runtime.Pointer.Source = null;
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed < SettledTrim.DefaultDelay + TimeSpan.FromSeconds(1.5)) loop.RunFrame(0);

            var results = new Dictionary<bool, List<double[]>> { [false] = [], [true] = [] };
            for (int r = 0; r < 2 * rounds; r++)
            {
                bool trim = r % 2 == 1;
                var (wallBefore, mainBefore) = DrawFrames(loop, Frames);
                var worker = Task.Run(() =>
                {
                    long start = Stopwatch.GetTimestamp();
                    double mb = trim ? CodePages.HandBack().HandedBackMb : 0;
                    return (Ms: Stopwatch.GetElapsedTime(start).TotalMilliseconds, Mb: mb);
                });
                var (wallAfter, mainAfter) = DrawFrames(loop, Frames);
                var (trimMs, trimMb) = worker.Result;
                double wallBase = Median(wallBefore), mainBase = Median(mainBefore);
                results[trim].Add([
                    wallAfter.Take(5).Max() - wallBase, wallAfter.Average() - wallBase,
                    mainAfter.Take(5).Max() - mainBase, mainAfter.Average() - mainBase, trimMs, wallBase, trimMb]);
            }
            foreach (var (trim, list) in results)
            {
                double M(int k) => Median(list.Select(x => x[k]).ToArray());
                Console.WriteLine(FormattableString.Invariant(
                    $"trim-cost kind={(trim ? "hand-back" : "none")} frame_ms={M(5):F2} first5_max_ms={M(0):+0.00;-0.00} after_mean_ms={M(1):+0.00;-0.00} main_first5_max_ms={M(2):+0.00;-0.00} main_after_mean_ms={M(3):+0.00;-0.00} trim_ms={M(4):F1} handed_back_mb={M(6):F1} rounds={list.Count}"));
            }
            // A level switch after a hand-back, as a player's from the level to the selection and back
            // (each stays under the game's own delay, so only these hand-backs happen).
            var switches = new Dictionary<bool, List<double>> { [false] = [], [true] = [] };
            for (int r = 0; r < 2 * Math.Max(3, rounds / 2); r++)
            {
                bool trim = r % 2 == 1;
                foreach (var to in new[] { GameLevels.SelectLevelsScene, args[1] })
                {
                    if (trim) CodePages.HandBack();
                    switches[trim].Add(TimeSwitch(runtime, loop, to));
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed < TimeSpan.FromSeconds(1)) loop.RunFrame(1f / 60f);
                }
            }
            foreach (var (trim, list) in switches)
            {
                var to = list.Where((_, i) => i % 2 == 1).ToArray();
                var back = list.Where((_, i) => i % 2 == 0).ToArray();
                Console.WriteLine(FormattableString.Invariant(
                    $"trim-cost switch kind={(trim ? "hand-back" : "none")} to_{GameLevels.SelectLevelsScene}_ms={Median(back):F1} to_{args[1]}_ms={Median(to):F1} rounds={to.Length}"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>From the load request to the end of the new scene's second drawn frame, in ms.</summary>
    static double TimeSwitch(Rollmorph.Engine.Runtime runtime, FrameLoop loop, string to)
    {
        long start = Stopwatch.GetTimestamp();
        runtime.LoadScene(to);
        while (runtime.ActiveScene.Name != to) loop.RunFrame(1f / 60f);
        loop.RunFrame(1f / 60f);
        loop.RunFrame(1f / 60f);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static (double[] Wall, double[] Main) DrawFrames(FrameLoop loop, int count)
    {
        var wall = new double[count];
        var main = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long cpu = MainThreadNs();
            loop.RunFrame(0);
            wall[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            main[i] = (MainThreadNs() - cpu) / 1e6;
        }
        return (wall, main);
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static long MainThreadNs() => clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
