using System.Diagnostics;

namespace Rollmorph.Desktop.Tests;

/// <summary>The built game started as a windowed process.</summary>
public class WindowedRunTests
{
    static (int Code, string Output) RunGame(string? display, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollmorph.Desktop.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "cannot connect to the display ':97'")]
    public void Without_a_display_the_game_says_so_and_fails_instead_of_crashing(string? display, string reason)
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = RunGame(display, "--frames", "2", "--data-dir", data);
            Assert.True(code == 1, $"exit {code}: {output}");
            Assert.Contains("The window cannot be opened", output);
            Assert.Contains(reason, output);
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    [WindowFact]
    public void The_game_draws_its_frames_and_saves_the_last_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-windowed-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(data, "shots", "last.png");
        try
        {
            var (code, output) = RunGame(Environment.GetEnvironmentVariable("DISPLAY"), "--frames", "3", "--screenshot", shot,
                                         "--data-dir", data, "--size", "480x270");
            Assert.True(code == 0, $"exit {code}: {output}");
            var png = File.ReadAllBytes(shot);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // PNG header: width and height, big-endian, at bytes 16..23.
            Assert.Equal(480, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
            Assert.Equal(270, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
            Assert.Contains("Window closed after 3 frames (", File.ReadAllText(Path.Combine(data, "rollmorph.log")));
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }
}
