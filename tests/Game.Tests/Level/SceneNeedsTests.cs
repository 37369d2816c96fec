/*
 * Each case fills a scene named Broken with chosen templates, loads it at once and reads the error
 * lines the runtime logged. xUnit creates the class anew for each case, so every case gets its own
 * host and log, which Dispose then releases.
 */
namespace Rollmorph.Game.Tests.Level;

/// <summary>A level missing a single instance its components need is reported once, by name, as it loads.</summary>
public sealed class SceneNeedsTests : IDisposable
{
    readonly GameHost host = new(buildList: false);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(new[] { "GameController", "LevelCamera" }, new[] { "Broken: ControllerBall needs ControllerFX (template Effects)" })]
    [InlineData(new[] { "GameController", "Effects" }, new[] { "Broken: ControllerBall needs ControllerCamera (template LevelCamera)" })]
    [InlineData(new[] { "LevelCamera", "Effects" }, new[] { "Broken: ControllerCamera needs ControllerGame (template GameController)" })]
    [InlineData(new[] { "GameController", "LevelCamera", "Effects" }, new string[0])]
    public void A_missing_instance_is_named_with_its_scene_and_template(string[] templates, string[] expected)
    {
        host.AddScene("Broken", _ => { foreach (var t in templates) host.Place(t); });
        host.Runtime.LoadSceneNow("Broken");
        // Each line is cut from "Broken" on, which drops any prefix the log writes. A line without
        // that word gives index -1 and makes the slice throw, so an unrelated error also fails the
        // case.
        Assert.Equal(expected, host.Runtime.Log.ErrorLines.Select(l => l[(l.IndexOf("Broken", StringComparison.Ordinal))..]));
    }

    [Fact]
    public void The_report_comes_once_per_load()
    {
        host.AddScene("Broken", _ => host.Place("LevelCamera"));
        host.Runtime.LoadSceneNow("Broken");
        host.Runtime.LoadSceneNow("Broken");
        // LevelCamera alone lacks one instance, so two loads must log two lines.
        Assert.Equal(2, host.Runtime.Log.ErrorLines.Count);
    }
}
