/*
 * Runs the game as a separate process and judges it from outside, by its exit code, error output,
 * log and saved screenshot.
 */
using Rollmorph.Desktop.Tests.Robustness;

namespace Rollmorph.Desktop.Tests;

/// <summary>The built game started as a windowed process.</summary>
public class WindowedRunTests
{
    /// <summary>
    /// A null value stands for an unset DISPLAY. The second case relies on no display server
    /// answering at :97.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "cannot connect to the display ':97'")]
    public void Without_a_display_the_game_says_so_and_fails_instead_of_crashing(string? display, string reason)
    {
        using var data = new DataDir();
        var run = GameProcess.Run(["--frames", "2", "--data-dir", data.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(GameProcess.IsWindowUnavailable(run), run.ToString());
        Assert.Contains(reason, run.Stderr);
    }

    [WindowFact]
    public void The_game_draws_its_frames_and_saves_the_last_one()
    {
        using var data = new DataDir();
        // The test does not create the shots folder itself.
        var shot = Path.Combine(data.Path, "shots", "last.png");
        var run = GameProcess.RunWindowed(["--frames", "3", "--screenshot", shot, "--data-dir", data.Path, "--size", "480x270"]);
        Assert.True(run.Code == 0, run.ToString());
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // PNG header: width and height, big-endian, at bytes 16..23.
        Assert.Equal(480, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        // For 270 the four bytes are 0, 0, 1 and 14, since 256 + 14 = 270; reading them in the
        // other order would give a huge number.
        Assert.Equal(270, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Assert.Contains("Window closed after 3 frames (", data.Log);
    }
}
