namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>
/// The window against X servers of the test's own: one that resets when its last client leaves (as
/// xvfb-run starts it), one without OpenGL, and one that takes the game's first connection but not
/// the window's. The game opens its window, or says in one line why not and exits 3; it never dies
/// on a signal.
/// </summary>
[Trait("Group", "Robustness")]
public class DisplayRobustnessTests
{
    static GameProcess.Result RunOn(PrivateDisplay display, DataDir data)
        => GameProcess.Run(["--frames", "3", "--size", "320x180", "--data-dir", data.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

    [XvfbFact]
    public void The_window_opens_on_a_display_that_resets_when_its_last_client_leaves()
    {
        // The first client of a fresh server is the game's own display check; the window's
        // connection used to arrive just as that check left and the server reset.
        Parallel.For(0, 3, _ =>
        {
            using var display = new PrivateDisplay();
            using var data = new DataDir();
            var run = RunOn(display, data);
            Assert.True(run.Code == 0, run.ToString());
            Assert.Contains("Window closed after 3 frames (", data.Log);
        });
    }

    [XvfbFact]
    public void A_display_without_OpenGL_is_named_in_one_line_and_the_game_exits_3()
    {
        using var display = new PrivateDisplay("-noreset", "-extension", "GLX");
        using var data = new DataDir();
        var run = RunOn(display, data);
        Assert.True(run.Code == Program.WindowUnavailable, run.ToString());
        Assert.Contains($"The window cannot be opened: the display '{display.Name}' has no OpenGL (its X server lacks the GLX extension).", run.Stderr);
    }

    [XvfbFact]
    public void A_window_system_that_fails_after_the_display_check_is_named_in_one_line_and_the_game_exits_3()
    {
        // One free client slot: the display check gets it, the window's own connection is refused.
        using var display = new PrivateDisplay("-noreset", "-maxclients", "64");
        display.FillClientSlots(free: 1);
        using var data = new DataDir();
        var run = RunOn(display, data);
        Assert.True(run.Code == Program.WindowUnavailable, run.ToString());
        var lines = run.Stderr.Split('\n').Where(l => l.Contains("The window cannot be opened")).ToList();
        Assert.True(lines.Count == 1, run.ToString());
        Assert.EndsWith($"The window cannot be opened: X11: Failed to open display {display.Name}.", lines[0].TrimEnd());
        // The store was saved on the way out, and the log file closed with the reason in it.
        Assert.True(File.Exists(data.File("store.json")), run.ToString());
        Assert.Contains("The window cannot be opened", data.Log);
    }
}
