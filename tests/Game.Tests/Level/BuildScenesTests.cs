using System.Text.Json;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>Every scene of the build list loads from the real content and runs a second of frames without an error.</summary>
public sealed class BuildScenesTests : IDisposable
{
    readonly ContentLevel level = new();

    static string[] BuildNames()
    {
        var path = Path.Combine(ContentLoader.FindDefaultRoot(), "scenes", "build.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.EnumerateArray().Select(e => e.GetString()!).ToArray();
    }

    public static TheoryData<string> BuildList() => new(BuildNames());

    [Theory]
    [MemberData(nameof(BuildList))]
    public void The_scene_loads_and_runs_without_errors(string scene)
    {
        var errors = new List<string>();
        level.Runtime.Log.LineWritten += (kind, text) => { if (kind == LogLevel.Error) errors.Add(text); };
        classProcedures.SaveSafeLife(3);
        level.Runtime.LoadSceneNow(scene);
        level.Runtime.RunSeconds(1f);
        Assert.Equal(scene, level.Runtime.ActiveScene.Name);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_first_scene_of_the_list_is_the_main_menu()
        => Assert.Equal("Main", BuildNames()[0]);

    public void Dispose() => level.Dispose();
}
