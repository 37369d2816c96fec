using System.Diagnostics;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// How soon the game is ready. <c>startup</c>: from the launch of a fresh process to an interactive
/// main menu headless (the menu's buttons laid out and taking the pointer), and to the first drawn
/// menu frame in the window; each in its own child process, so nothing is warm. <c>switch</c>:
/// headless, in-process, the time from a scene load request to the new scene's first update, for
/// main menu → selection → level and back, cold (first time in the process) then warm, with the
/// page faults each took. With <c>switch --trimmed</c> the process hands its code pages back and
/// runs 120 frames of the scene before each switch, as the game does once a scene has settled, so
/// the switch pays for faulting in again the loading code that play does not run.
/// </summary>
internal static class StartupBench
{
    const string ChildArg = "startup-child";

    public static int Run(string[] args)
    {
        int status = 0;
        status |= Child("headless", 1000);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Console.WriteLine("startup mode=window skipped (no display)");
        else status |= Child("window", 2000);
        return status;
    }

    static int Child(string mode, int budget)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Bench.dll ..." when started that way, else the apphost.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        info.ArgumentList.Add(ChildArg);
        info.ArgumentList.Add(mode);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        var ms = output.Split('\n').LastOrDefault(l => l.StartsWith("ms=", StringComparison.Ordinal));
        if (p.ExitCode != 0 || ms is null)
        {
            Console.WriteLine($"startup mode={mode} failed (exit {p.ExitCode}): {err.Result.Trim().Split('\n').LastOrDefault()}");
            return 1;
        }
        Console.WriteLine($"startup mode={mode} {ms} budget={budget}");
        return 0;
    }

    /// <summary>In the child: launch to ready, measured from the process's start.</summary>
    public static int RunChild(string[] args)
    {
        var started = Process.GetCurrentProcess().StartTime;
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-bench-startup-" + Environment.ProcessId);
        try
        {
            using var runtime = MakeRuntime(data);
            runtime.LoadSceneNow(GameLevels.MainScene);
            if (args.Length > 1 && args[1] == "window")
            {
                FrameLoop.PrepareInBackground(runtime);   // as the game's window start does
                using var window = GameWindow.Open(1280, 720, antialias: false);
                using var loop = new FrameLoop(runtime);
                loop.RunFrame(1f / 60f);
            }
            else
            {
                runtime.Tick(1f / 60f);
                var play = Main._Main?._TextSelectLevels?.GameObject.Transform.Parent?.GameObject.GetComponent<Button>();
                if (play is null || runtime.Ui.WidgetAt(play.Box.Center) is null) throw new InvalidOperationException("the main menu is not interactive after its first frame");
            }
            Console.WriteLine(FormattableString.Invariant($"ms={(DateTime.Now - started).TotalMilliseconds:F0}"));
            return 0;
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    public static int RunSwitch(bool trimmed = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-bench-switch-" + Environment.ProcessId);
        try
        {
            using var runtime = MakeRuntime(data);
            runtime.LoadSceneNow(GameLevels.MainScene);
            runtime.RunFrames(3);
            // A player spends a moment on the title screen, which makes the levels' content meanwhile.
            var warm = Stopwatch.StartNew();
            ContentWarmup.WarmAll(runtime.Content).Wait();
            Console.WriteLine(FormattableString.Invariant($"warmup content ms={warm.Elapsed.TotalMilliseconds:F0} (background, on the title screen)"));
            string[] path = [GameLevels.SelectLevelsScene, "GreenRoad1", GameLevels.SelectLevelsScene, GameLevels.MainScene];
            foreach (var pass in new[] { "cold", "warm" })
                foreach (var to in path)
                {
                    string from = runtime.ActiveScene.Name;
                    if (trimmed)
                    {
                        CodePages.HandBack();
                        runtime.RunFrames(120); // the scene plays on after its hand-back, as in the game
                    }
                    long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                    long faults = PageFaults();
                    var clock = Stopwatch.StartNew();
                    runtime.LoadScene(to);
                    runtime.Tick(1f / 60f);   // the switch happens at the end of this frame
                    runtime.Tick(1f / 60f);   // the new scene's first update
                    clock.Stop();
                    faults = PageFaults() - faults;
                    jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
                    if (runtime.ActiveScene.Name != to) throw new InvalidOperationException($"{to} did not load");
                    Console.WriteLine(FormattableString.Invariant($"switch from={from} to={to} ms={clock.Elapsed.TotalMilliseconds:F1} pass={pass}{(trimmed ? " trimmed" : "")} objects={runtime.Objects.Count} jit_methods={jitted} page_faults={faults}"));
                    runtime.RunFrames(5);
                }
            return 0;
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    /// <summary>The process's page faults so far (minor and major; Linux, else 0): what a switch touched anew.</summary>
    static long PageFaults()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[9], System.Globalization.CultureInfo.InvariantCulture);
    }

    static Runtime MakeRuntime(string data)
    {
        var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
        GameSetup.Configure(runtime);
        runtime.Store.SetInt("Life", 3);
        return runtime;
    }
}
