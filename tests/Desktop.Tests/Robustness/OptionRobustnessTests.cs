/*
 * Each row is a command line with placeholders, run through GameProcess.Run in a temporary DataDir
 * without a display. The line is split into arguments first and the placeholders are filled
 * afterwards, and the same fill turns the expected text into the message for this run's folder.
 * Exit status, stderr, stdout and the files left behind are then checked.
 */
namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>
/// Bad options through the real command line: exit 2 with one line that names the option, before
/// the run starts (there is no display, so a run that got as far as its window would fail otherwise).
/// </summary>
[Trait("Group", "Robustness")]
public class OptionRobustnessTests
{
    [Theory]
    [InlineData("an audio file in a missing folder", "--audio-out {dir}/no/such/mix.wav", "--audio-out: there is no folder '{dir}/no/such' to write 'mix.wav' in")]
    [InlineData("an audio file onto a folder", "--audio-out {dir}/folder.wav", "--audio-out: '{dir}/folder.wav' is a folder, not a file")]
    [InlineData("a screenshot of a headless run", "--headless --frames 5 --screenshot {dir}/shot.png", "--screenshot: a run with --headless has no window to shoot")]
    [InlineData("a screenshot onto a folder", "--frames 100000 --screenshot {dir}/folder.png", "--screenshot: '{dir}/folder.png' is a folder, not a file")]
    [InlineData("too many frames", "--headless --frames 99999999999", "--frames: 99999999999 is too large (at most 2147483647)")]
    [InlineData("a long value", "--seed {long}", "--seed: expected a whole number, got '111111111111111111111111111111111111111...11111111111111111111111111111111111111'")]
    [InlineData("control characters in a value", "--scene {escape}", "--scene: no scene named '\\u001b[2J\\u0007Main\\n'")]
    public void A_bad_option_exits_with_status_2_and_one_line(string situation, string line, string expected)
    {
        using var data = new DataDir();
        // Folders that bear the names of output files, for the two rows that write onto a folder.
        Directory.CreateDirectory(data.File("folder.wav"));
        Directory.CreateDirectory(data.File("folder.png"));
        string Fill(string text) => text.Replace("{dir}", data.Path);
        // Splitting comes before filling, so a filled value stays one argument whatever it
        // contains. {long} and {escape} are replaced only when they are the whole argument, while
        // {dir} may stand inside one.
        var args = line.Split(' ').Select(a => a switch
        {
            "{long}" => new string('1', 5000),
            "{escape}" => "\u001b[2J\u0007Main\n",
            _ => Fill(a),
        }).Concat(["--data-dir", data.File("saves")]);

        var run = GameProcess.Run(args, env: new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.Code == 2, $"{situation}: {run}");
        string only = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("rollmorph: " + Fill(expected), only);
        Assert.True(only.Length < 300, only);
        Assert.Equal("", run.Stdout);
        // GetFiles returns files and not folders, so folder.wav and folder.png do not count here.
        Assert.DoesNotContain(Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories), f => f.EndsWith(".png") || f.EndsWith(".wav"));
    }
}
