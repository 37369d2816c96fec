/*
 * Tests running without a window at two levels. The first test calls HeadlessHost.Run in process
 * on a Runtime holding one small scene, and checks frame counts and time. The second starts the
 * built Rollmorph.Desktop.dll through RunGame as a child process, and checks exit codes, output
 * and the log left in its data folder.
 */
using System.Diagnostics;
using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests;

public class HeadlessRunTests
{
    sealed class QuitAtFrame : Component
    {
        /// <summary>
        /// Compared with the runtime's total frame count, which carries on from one
        /// HeadlessHost.Run call to the next.
        /// </summary>
        public int Frame;
        protected override void Update()
        {
            if (Runtime.Time.FrameCount == Frame) Runtime.Quit();
        }
    }

    static Runtime QuietRuntime() => new(new RuntimeOptions { LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });

    [Fact]
    public void The_headless_loop_runs_the_asked_frames_or_stops_when_the_game_quits()
    {
        using var rt = QuietRuntime();
        rt.Scenes.Add("S", s => s.CreateObject("Quitter").AddComponent(new QuitAtFrame { Frame = 30 }));
        rt.LoadSceneNow("S");

        Assert.Equal(12, HeadlessHost.Run(rt, new LaunchOptions { Frames = 12 }, CancellationToken.None));
        Assert.Equal(12, rt.Time.FrameCount);
        // Each headless frame advances the clock by a fixed 1/60 s, so 12 frames make 0.2 s
        // however fast they really ran.
        Assert.Equal(12 / 60.0, rt.Time.TimeSinceStart, 4);

        // With no frame limit the loop runs until the game quits. It returns the frames of this
        // call alone: quitting at frame 30 after 12 earlier frames gives 18.
        Assert.Equal(18, HeadlessHost.Run(rt, new LaunchOptions(), CancellationToken.None));
        Assert.True(rt.QuitRequested);
    }

    static (int Code, string Stderr) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Rollmorph.Desktop.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    [Fact]
    public void The_built_game_runs_headless_and_refuses_bad_arguments()
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, err) = RunGame("--headless", "--frames", "5", "--data-dir", data);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.Contains("Headless run ended after 5 frames.", File.ReadAllText(Path.Combine(data, "rollmorph.log")));

            (code, err) = RunGame("--headless", "--frames", "5", "--data-dir", data, "--bogus");
            Assert.Equal(2, code);
            Assert.Contains("unknown option '--bogus'", err);

            (code, err) = RunGame("--headless", "--frames", "5", "--data-dir", data, "--scene", "NoSuchScene");
            Assert.Equal(2, code);
            Assert.Contains("no scene named 'NoSuchScene'", err);
        }
        finally
        {
            // DirectoryNotFoundException is an IOException too, so a run that failed before
            // creating the folder still reports its own failure.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
