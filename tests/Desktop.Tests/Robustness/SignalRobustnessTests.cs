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
        for (int attempt = 1; ; attempt++)
        {
            using var data = new DataDir();
            var run = StopWithSignal(data, signal);
            // Only a window that could not be opened is tried again (see GameProcess.RunWindowed).
            if (GameProcess.IsWindowUnavailable(run) && attempt < GameProcess.WindowAttempts) continue;
            Assert.True(run.Code == 0, run.ToString());
            var closing = data.Log.Split('\n').Where(l => l.Contains("Window closed after")).ToList();
            Assert.Single(closing);
            Assert.EndsWith($"on {name}.", closing[0].TrimEnd());

            var log = new EngineLog { WriteToStderr = false };
            using var store = new KeyValueStore(data.File("store.json"), log);
            Assert.Empty(log.ErrorLines);
            Assert.Equal("EN", store.GetString("Language")); // what the start wrote reached the disk
            return;
        }
    }

    /// <summary>Starts the windowed game, sends it the signal once it is up, and waits for its end.</summary>
    static GameProcess.Result StopWithSignal(DataDir data, int signal)
    {
        // A test run started in the background inherits Ctrl+C as ignored, and a game started so keeps
        // ignoring it (as under nohup); the game here starts with the default, as from a terminal.
        using var game = GameProcess.Start(["--data-dir", data.Path, "--size", "320x180"], ["env", "--default-signal=INT,TERM"]);
        var output = Task.Run(() => GameProcess.Wait(game));
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!data.Log.Contains("All managers started up"))
        {
            if (output.IsCompleted)
            {
                if (GameProcess.IsWindowUnavailable(output.Result)) return output.Result;
                Assert.Fail($"the game ended before it was up: {output.Result}");
            }
            Assert.True(DateTime.UtcNow < deadline, "the game did not start within 60 s");
            Thread.Sleep(50);
        }
        int sent = kill(game.Id, signal);
        if (!output.Wait(TimeSpan.FromSeconds(20))) Assert.Fail("no exit 20 s after the signal; log:\n" + data.Log);
        // The signal finds no process only when the game had just ended (a window that could not be opened).
        if (sent != 0 && !GameProcess.IsWindowUnavailable(output.Result)) Assert.Fail($"the signal was not delivered: {output.Result}");
        return output.Result;
    }
}
