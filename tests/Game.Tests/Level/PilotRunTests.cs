using System.Text.Json;
using Rollmorph.Engine;
using Xunit.Abstractions;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The pilot plays every level of the build list through the pointer, as the level runner does, and finishes it.</summary>
public sealed class PilotRunTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentLevel host = new();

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
        rt.RunUntil(() => line is not null, (float)LevelPilot.MaxSeconds + 20f);
        output.WriteLine(line ?? "no result");
        Assert.NotNull(line);
        Assert.Contains(" finished=yes ", line);
    }

    public void Dispose() => host.Dispose();
}
