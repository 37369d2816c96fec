using System.Numerics;
using System.Text.Json;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// Every scene of the build list loads from the real content and runs a second of frames without an
/// error; no barrier on a level's road lies hidden under its surface, and a linear fog hides
/// everything by the camera's far plane (else what crosses it comes into view with an edge).
/// </summary>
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
        Assert.Empty(HiddenUnderTheRoad(level.Runtime));
        var look = SceneLook.For(level.Runtime.ActiveScene);
        if (look.FogMode == FogMode.Linear && level.Runtime.FindComponent<Camera>() is { } camera)
            Assert.True(look.FogEnd <= camera.Far, $"the fog ends at {look.FogEnd} m, beyond the camera's far plane at {camera.Far} m");
        level.Runtime.RunSeconds(1f);
        Assert.Equal(scene, level.Runtime.ActiveScene.Name);
        Assert.Empty(errors);
    }

    /// <summary>Height over the road's line of the asphalt as drawn (a barrier's look must rise above it).</summary>
    const float AsphaltTop = 0.02f;

    /// <summary>
    /// Barriers whose looks all lie at or under the road's asphalt where they overlap it:
    /// a quicksand or lava patch laid at the road's own height is drawn over by the asphalt, an unseen hazard.
    /// Gaps and bridge decks have no asphalt, so what fills them is left out.
    /// </summary>
    static List<string> HiddenUnderTheRoad(Runtime rt)
    {
        var hidden = new List<string>();
        if (rt.FindComponent<LevelRoad>() is not { Line: { } line } road) return hidden;
        var renderers = new List<MeshRenderer>();
        foreach (var go in rt.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<ControllerBarrier>() is null) continue;
            renderers.Clear();
            go.GetComponentsInChildren(renderers);
            if (renderers.Count == 0) continue;
            var box = renderers[0].WorldBounds;
            foreach (var r in renderers) box = new Bounds(Vector3.Min(box.Min, r.WorldBounds.Min), Vector3.Max(box.Max, r.WorldBounds.Max));
            float z = (box.Min.Z + box.Max.Z) * 0.5f;
            if (road._gaps.Concat(road._bridges).Any(g => g.X <= z && z <= g.Y)) continue;
            var middle = line.AtZ(z);
            float half = road._width * 0.5f;
            if (box.Max.X < middle.X - half || box.Min.X > middle.X + half) continue;
            if (box.Max.Y < middle.Y + AsphaltTop + 0.005f)
                hidden.Add($"'{go.Name}' at z {z:0.#}: its top is {box.Max.Y - middle.Y:0.###} over the road, whose asphalt is drawn {AsphaltTop} up");
        }
        return hidden;
    }

    [Fact]
    public void The_first_scene_of_the_list_is_the_main_menu()
        => Assert.Equal("Main", BuildNames()[0]);

    public void Dispose() => level.Dispose();
}
