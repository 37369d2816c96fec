/*
 * Runs the built game as a child process and compares two outputs, the log file in the data folder
 * and the text on the terminal. The first test runs the headless game twice on one folder to show
 * that the log is appended to; the second opens a window and checks that the terminal stays quiet
 * while the log has the details.
 */
using Rollmorph.Desktop.Tests.Robustness;

namespace Rollmorph.Desktop.Tests;

/// <summary>What a start writes: one start line per run in the log file, and a terminal kept to warnings and errors.</summary>
public class StartLogTests
{
    [Fact]
    public void Every_run_appends_one_start_line_with_the_version_the_date_and_the_options()
    {
        using var data = new DataDir();
        for (int run = 1; run <= 2; run++)
        {
            // The frame count equals the run number, so the options in each start line tell which
            // run wrote it.
            var result = GameProcess.Run(["--headless", "--frames", $"{run}", "--data-dir", data.Path]);
            Assert.True(result.Code == 0, result.ToString());
        }
        var starts = data.Log.Split('\n').Where(l => l.Contains("INFO  Rollmorph ")).ToList();
        Assert.Equal(2, starts.Count);
        string today = DateTimeOffset.Now.ToString("yyyy-MM-dd");
        Assert.Matches(@"INFO  Rollmorph \d+\.\d+\.\d+ started \d{4}-\d\d-\d\d \d\d:\d\d:\d\d [+-]\d\d:\d\d; options: --headless --frames 1 --data-dir ", starts[0]);
        Assert.Contains($"started {today}", starts[1]);
        Assert.Contains("options: --headless --frames 2", starts[1]);
        // The log's very first line must be the first run's start line, so nothing is logged
        // before it and the second run did not overwrite it.
        Assert.StartsWith(starts[0], data.Log.Split('\n')[0]); // the first line of the run
    }

    [WindowFact]
    public void A_windowed_start_shows_only_warnings_and_errors_and_the_log_file_keeps_everything()
    {
        using var data = new DataDir();
        // RunWindowed repeats a run whose window could not be opened, so a busy display server
        // does not fail the test.
        var result = GameProcess.RunWindowed(["--frames", "3", "--data-dir", data.Path, "--size", "320x180"]);
        Assert.True(result.Code == 0, result.ToString());

        var terminal = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(terminal, l => l.Contains("ALSA lib") || l.Contains(" INFO "));
        Assert.True(terminal.Length <= 3, $"{terminal.Length} lines on the terminal:\n{result.Output}");
        Assert.All(terminal, l => Assert.Matches(@" (WARN |ERROR) ", l));

        string log = data.Log;
        Assert.Contains("All managers started up", log);
        Assert.Contains("Window closed after 3 frames", log);
        if (log.Contains("No sound device")) Assert.Contains("AUDIO: ", log); // the device probe's own lines are in the file
    }
}
