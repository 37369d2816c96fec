/*
 * Runs real game levels from start to finish with a LevelPilot in place of the player's pointer.
 * Each test prepares a profile, attaches the pilot, loads the scene and advances the runtime until
 * the pilot's OnDone callback delivers a result line, which must contain "finished=yes". The level
 * names come from the build list, so a level added there is tested without a change here.
 */
using System.Text.Json;
using Rollmorph.Engine;
using Xunit.Abstractions;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The pilot plays every level of the build list through the pointer, as the level runner does, and finishes it.</summary>
public sealed class PilotRunTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentLevel host = new();

    /// <summary>
    /// Names whose group GameLevels does not know, such as menu scenes, are filtered out, because
    /// the pilot needs a level to finish. Comments in the JSON are skipped, as the parser would
    /// otherwise throw on them.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var path = Path.Combine(ContentLoader.FindDefaultRoot(), "scenes", "build.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return new(doc.RootElement.EnumerateArray().Select(e => e.GetString()!)
            .Where(n => GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(n)) is not null));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_pilot_finishes_the_level(string level)
    {
        var rt = host.Runtime;
        PilotProfile.Prepare(level);
        string? line = null;
        rt.Pointer.Source = new LevelPilot(rt) { OnDone = l => line = l };
        rt.LoadSceneNow(level);
        // The wait ends 20 seconds after the pilot's own limit. If no line has come by then, it
        // stays null and the assertion below fails.
        rt.RunUntil(() => line is not null, (float)LevelPilot.MaxSeconds + 20f);
        output.WriteLine(line ?? "no result");
        Assert.NotNull(line);
        Assert.Contains(" finished=yes ", line);
    }

    /// <summary>
    /// Crosses the border between two groups: StoneBridge1 goes from status 0 to 2 when the last
    /// needed meadow level is finished, while GreenRoad9 itself reads 1. The selection scene's
    /// button must show the same status and accept a press.
    /// </summary>
    [Fact]
    public void Finishing_the_ninth_meadow_level_in_play_opens_the_stone_bridges()
    {
        var rt = host.Runtime;
        PilotProfile.Prepare("GreenRoad9");
        // Records progress up to the eighth level, so that finishing the ninth is the step that
        // opens the next group.
        classProcedures.SaveSafeLevel("GreenRoad8");
        Assert.Equal(0, classProcedures.CheckCompleteLevel("StoneBridge1"));
        string? line = null;
        rt.Pointer.Source = new LevelPilot(rt) { OnDone = l => line = l };
        rt.LoadSceneNow("GreenRoad9");
        rt.RunUntil(() => line is not null, (float)LevelPilot.MaxSeconds);
        output.WriteLine(line ?? "no result");
        Assert.Contains(" finished=yes ", line);
        Assert.Equal(GameLevels.SelectLevelsScene, rt.ActiveScene.Name);
        Assert.Equal(1, classProcedures.CheckCompleteLevel("GreenRoad9"));
        Assert.Equal(2, classProcedures.CheckCompleteLevel("StoneBridge1"));
        var buttons = new List<ControllerButtonSelectLevel>();
        rt.FindAllComponents(buttons);
        var next = buttons.Single(b => b._nameLevel == "StoneBridge1");
        Assert.Equal(2, next.Status);
        Assert.True(next.GetComponent<Button>()!.Interactable);
    }

    public void Dispose() => host.Dispose();
}
