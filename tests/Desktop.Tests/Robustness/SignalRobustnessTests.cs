using System.Runtime.InteropServices;
using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>The windowed game asked to stop by a signal ends as the headless one does: loop stopped, store saved, one line, exit 0.</summary>
[Trait("Group", "Robustness")]
public class SignalRobustnessTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [WindowTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_stop_signal_ends_the_window_cleanly_and_saves_the_store(string name, int signal)
    {
        using var data = new DataDir();
        // A test run started in the background inherits Ctrl+C as ignored, and a game started so keeps
        // ignoring it (as under nohup); the game here starts with the default, as from a terminal.
        using var game = GameProcess.Start(["--data-dir", data.Path, "--size", "320x180"], ["env", "--default-signal=INT,TERM"]);
        var output = Task.Run(() => GameProcess.Wait(game));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!data.Log.Contains("All managers started up"))
        {
            if (output.IsCompleted) Assert.Fail($"the game ended before it was up: {output.Result}");
            Assert.True(DateTime.UtcNow < deadline, "the game did not start within 60 s");
            Thread.Sleep(50);
        }
        Assert.Equal(0, kill(game.Id, signal));

        if (!output.Wait(TimeSpan.FromSeconds(20))) Assert.Fail("no exit 20 s after the signal; log:\n" + data.Log);
        var run = output.Result;
        Assert.True(run.Code == 0, run.ToString());
        var closing = data.Log.Split('\n').Where(l => l.Contains("Window closed after")).ToList();
        Assert.Single(closing);
        Assert.EndsWith($"on {name}.", closing[0].TrimEnd());

        var log = new EngineLog { WriteToStderr = false };
        using var store = new KeyValueStore(data.File("store.json"), log);
        Assert.Empty(log.ErrorLines);
        Assert.Equal("EN", store.GetString("Language")); // what the start wrote reached the disk
    }
}
