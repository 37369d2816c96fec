/*
 * Checks that killing a process during a save costs no save it had already announced. The rounds
 * share one store file, so each run starts from what the killed one left, and the counter read
 * back must keep growing. RunAndKill returns only after the process has ended, and only then does
 * the test open the file. The stress program must lie beside the test assembly.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Rollmorph.Engine.Tests.Storage;

/// <summary>Kills a process that saves the store in a loop, at random moments, and reads the file after each kill.</summary>
public class StoreKillTests(ITestOutputHelper output)
{
    const int Kills = 12;
    // Generous: a start on a loaded machine can take seconds; a passing run never waits this long.
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_process_killed_while_saving_never_leaves_an_unreadable_store()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Rollmorph.StoreStress.dll");
        Assert.True(File.Exists(program), $"The stress program is missing beside the tests: {program}");

        using var dir = new TempFolder();
        string path = dir.File("store.json");
        // The fixed seed repeats the same delays, 0 to 119 ms, on each test run; where in a save
        // the kill lands still varies.
        var random = new Random(1234);
        int lastSeen = 0;
        int midSave = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            int announced = RunAndKill(program, path, TimeSpan.FromMilliseconds(random.Next(0, 120)));

            // A leftover .tmp file is counted as a kill during a save; the count is only reported,
            // not asserted.
            if (File.Exists(path + ".tmp")) midSave++;
            // A new log for each round, so an error found below belongs to this kill.
            var log = new EngineLog { WriteToStderr = false };
            using (var store = new KeyValueStore(path, log))
            {
                Assert.True(log.ErrorLines.Count == 0, $"kill {kill}: {string.Join(" | ", log.ErrorLines)}");
                int counter = store.GetInt("counter");
                Assert.True(counter >= announced, $"kill {kill}: the file holds {counter}, older than the save {announced} that had reached the disk");
                // Strictly greater: a run that starts over from an empty store, or saves nothing
                // new, fails here.
                Assert.True(counter > lastSeen, $"kill {kill}: the counter went from {lastSeen} to {counter}");
                // Both sides are the same float division, so exact equality holds only if ratio
                // and counter come from the same save.
                Assert.Equal(counter / 7f, store.GetFloat("ratio"));
                lastSeen = counter;
            }
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        output.WriteLine($"{Kills} kills, {midSave} of them during a save; last counter {lastSeen}; every file readable.");
    }

    /// <summary>Starts the stress program, waits for its first save, lets it run a while, then kills it; gives the announced counter.</summary>
    static int RunAndKill(string program, string storePath, TimeSpan runFor)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add(storePath);

        using var process = Process.Start(start)!;
        try
        {
            var firstLine = process.StandardOutput.ReadLineAsync();
            if (!firstLine.Wait(StartTimeout))
                Assert.Fail($"The stress program did not report its first save in {StartTimeout.TotalSeconds} s.");
            // A null line means the program closed its output without reporting; its error text
            // then goes into the failure message.
            string line = firstLine.Result ?? $"(no output; stderr: {process.StandardError.ReadToEnd()})";
            Assert.StartsWith("ready ", line);
            Thread.Sleep(runFor);
            return int.Parse(line["ready ".Length..]);
        }
        finally
        {
            // Runs after a failed assertion or timeout too, so no stress process outlives its
            // round and keeps writing to the file.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }
}
