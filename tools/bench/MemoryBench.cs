using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rollmorph.Bench;

/// <summary>
/// The game's resident memory as a player's process has it: <c>memory [SCENE] [--runs N]</c> starts
/// the real game (its own executable, collector settings and content) in a fresh data folder, in
/// the window (1280 × 720, the default frame-rate limit) and then headless, lets it run the level
/// from its start view for 12 s, asks it to stop (SIGTERM) and reads the memory line the game logs
/// as it stops (resident, peak, managed heap). Each figure is the median of the runs (default 3):
/// <c>memory scene=GreenRoad1 mode=window rss_mb=… peak_mb=… gc_heap_mb=… gc_committed_mb=…</c>.
/// The window needs a display (under xvfb-run on a machine without one).
/// </summary>
internal static partial class MemoryBench
{
    // Long enough after the start for the load's after-effects (music made in the background, the
    // collection after it) to be over; then the game is asked to stop as a desktop session would
    // (SIGTERM), which it does cleanly, logging its memory on the way out.
    static readonly TimeSpan RunFor = TimeSpan.FromSeconds(12);

    [GeneratedRegex(@"Memory: resident (\d+) MB \(peak (\d+) MB\), managed heap (\d+) MB of (\d+) MB committed")]
    private static partial Regex MemoryLine();

    public static int Run(string[] args)
    {
        var rest = args.Skip(1).ToList();
        int runs = 3;
        int at = rest.IndexOf("--runs");
        if (at >= 0)
        {
            if (at + 1 >= rest.Count || !int.TryParse(rest[at + 1], out runs) || runs < 1)
            {
                Console.Error.WriteLine("memory: --runs needs a whole number of at least 1");
                return 2;
            }
            rest.RemoveRange(at, 2);
        }
        string scene = rest.FirstOrDefault() ?? "GreenRoad1";
        int status = 0;
        foreach (var mode in new[] { "window", "headless" })
        {
            if (mode == "window" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine($"memory scene={scene} mode=window skipped (no display)");
                continue;
            }
            var figures = new List<long[]>();
            for (int i = 0; i < runs; i++)
            {
                var (line, error) = RunGame(scene, mode);
                if (line is null)
                {
                    Console.WriteLine($"memory scene={scene} mode={mode} failed: {error}");
                    status = 1;
                    break;
                }
                figures.Add(line);
            }
            if (figures.Count < runs) continue;
            long Median(int k) => figures.Select(f => f[k]).Order().ElementAt(figures.Count / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory scene={scene} mode={mode} rss_mb={Median(0)} peak_mb={Median(1)} gc_heap_mb={Median(2)} gc_committed_mb={Median(3)} runs={runs} (rss of each: {string.Join(' ', figures.Select(f => f[0]))})"));
        }
        return status;
    }

    /// <summary>One run of the game; the four figures of its memory line, or why there are none.</summary>
    static (long[]? Figures, string Error) RunGame(string scene, string mode)
    {
        string game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Rollmorph.Desktop.exe" : "Rollmorph.Desktop");
        if (!File.Exists(game)) return (null, $"the game's executable is not beside the bench ({game})");
        var data = Path.Combine(Path.GetTempPath(), $"rollmorph-bench-memory-{Environment.ProcessId}-{mode}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        try
        {
            var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--scene", scene, "--data-dir", data }) info.ArgumentList.Add(a);
            if (mode == "headless") info.ArgumentList.Add("--headless");
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(RunFor))
            {
                using (var stop = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])) stop.WaitForExit();
                if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill(entireProcessTree: true);
            }
            p.WaitForExit();
            output.Wait();
            var log = Path.Combine(data, "rollmorph.log");
            var match = File.Exists(log) ? MemoryLine().Match(File.ReadAllText(log)) : Match.Empty;
            if (p.ExitCode != 0 || !match.Success)
                return (null, $"exit {p.ExitCode}, no memory line; {err.Result.Trim().Split('\n').LastOrDefault()}");
            return (Enumerable.Range(1, 4).Select(g => long.Parse(match.Groups[g].Value, CultureInfo.InvariantCulture)).ToArray(), "");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
