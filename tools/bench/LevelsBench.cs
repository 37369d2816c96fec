using System.Diagnostics;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;
using static Raylib_cs.Raylib;

namespace Rollmorph.Bench;

/// <summary>
/// Every level of the build list in the game window at 1280 × 720, uncapped, played by the pilot for
/// a few seconds after a warm-up: <c>level name=… fps=… frame_ms=…</c> per level (frame_ms is the
/// frame's own work: the frame is not capped, so nothing waits), then the slowest five beside the
/// first level. <c>levels [SCENE ...]</c> picks levels.
/// </summary>
internal static class LevelsBench
{
    const int Width = 1280, Height = 720;
    const double WarmupSeconds = 1.5, MeasureSeconds = 3;

    public static int Run(string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-levels-" + Environment.ProcessId);
        var picked = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        var results = new List<(string Name, double Fps, double FrameMs)>();
        using var window = GameWindow.Open(Width, Height, antialias: false);
        SetTargetFPS(0);
        ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        foreach (var scene in LevelNames(dataDir).Where(n => picked.Count == 0 || picked.Contains(n)))
        {
            Directory.CreateDirectory(dataDir);
            using var runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, LogToFile = false, LogToStderr = false });
            SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
            GameSetup.Configure(runtime);
            PilotProfile.Prepare(scene);
            using var loop = new FrameLoop(runtime);
            runtime.Pointer.Source = new LevelPilot(runtime);
            runtime.LoadSceneNow(scene);
            Frames(loop, WarmupSeconds);
            var (frames, seconds) = Frames(loop, MeasureSeconds);
            double fps = frames / seconds, ms = seconds * 1000 / frames;
            results.Add((scene, fps, ms));
            Console.WriteLine(FormattableString.Invariant($"level name={scene} fps={fps:F1} frame_ms={ms:F2}"));
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        if (results.Count == 0) return 1;
        var first = results[0];
        foreach (var (name, fps, ms) in results.OrderByDescending(r => r.FrameMs).Take(5))
            Console.WriteLine(FormattableString.Invariant($"slowest name={name} frame_ms={ms:F2} of_{first.Name}={first.FrameMs / ms:F2}"));
        return 0;
    }

    static List<string> LevelNames(string dataDir)
    {
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, LogToFile = false, LogToStderr = false });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        return runtime.Scenes.Names.Where(n => GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(n)) is not null).ToList();
    }

    static (int Frames, double Seconds) Frames(FrameLoop loop, double seconds)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            loop.RunFrame((float)Math.Min(now - last, 0.1));
            last = now;
            n++;
        }
        return (n, clock.Elapsed.TotalSeconds);
    }
}
