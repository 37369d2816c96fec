/*
 * Builds a throwaway content folder under the temp directory and loads it through a GameHost, so
 * scene JSON is read and checked as the game reads it. The theory loads one bad object per case
 * and compares the reported line, while the fact copies the game's own content and loads its
 * templates together in one scene. Both end in Load, which creates the host last, so extra content
 * has to be in place before it is called. Dispose releases the host and then the folder.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>Level objects with bad data fail the scene's load with one line naming the file and the object, never later in play.</summary>
public sealed class LevelObjectDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so the Guid gives each case its own folder and
    /// none sees another's Broken.json.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "rollmorph-objects-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Load creates it; it is set before the load that throws, so Dispose can release it
    /// after a failing load too.
    /// </summary>
    GameHost? host;

    /// <summary>
    /// An index in the expected text counts from zero: "Stonne" is the second entry, hence [1]. The
    /// last case covers a length of 5000 at a step of 0.001, and 5000 / 0.001 gives the 5000000
    /// cross-sections.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Crate", "tag": "Barrier", "components": [ { "type": "ControllerBarrier", "_TypeMaterial": "Wood" } ] }""",
                "content/scenes/Broken.json: object 'Crate': component 'ControllerBarrier': a barrier needs a collider")]
    [InlineData("""{ "name": "Crate", "tag": "Barrier", "components": [ { "type": "BoxCollider" }, { "type": "ControllerBarrier", "_DeathTypeMaterials": ["Stone", "Stonne"] } ] }""",
                "content/scenes/Broken.json: object 'Crate': component 'ControllerBarrier': field '_DeathTypeMaterials[1]': unknown TypeMaterials 'Stonne'")]
    [InlineData("""{ "name": "Bridge", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "ControllerBridge", "_DeathTypeMaterials": ["Stone"] } ] }""",
                "content/scenes/Broken.json: object 'Bridge': component 'ControllerBridge': a bridge needs an Animator")]
    [InlineData("""{ "name": "Pad", "components": [ { "type": "BoxCollider" }, { "type": "ControllerBarrierJump" } ] }""",
                "content/scenes/Broken.json: object 'Pad': component 'ControllerBarrierJump': a jump pad needs a trigger collider")]
    [InlineData("""{ "name": "Verge", "components": [ { "type": "RoadStrip", "_points": [[0, 0, 0]] } ] }""",
                "content/scenes/Broken.json: object 'Verge': component 'RoadStrip': field '_points': a road strip needs at least 2 points; it has 1")]
    [InlineData("""{ "name": "Verge", "components": [ { "type": "RoadStrip", "_points": [[0, 0, 0], [0, 0, 10]], "_width": 1e30 } ] }""",
                "content/scenes/Broken.json: object 'Verge': component 'RoadStrip': field '_width': must be above 0 to 1000")]
    [InlineData("""{ "name": "Verge", "components": [ { "type": "RoadStrip", "_points": [[0, 0, 0], [0, 0, 10]], "_width": -2 } ] }""",
                "content/scenes/Broken.json: object 'Verge': component 'RoadStrip': field '_width': must be above 0 to 1000")]
    [InlineData("""{ "name": "Verge", "components": [ { "type": "RoadStrip", "_points": [[0, 0, 0], [0, 1e38, 10]] } ] }""",
                "content/scenes/Broken.json: object 'Verge': component 'RoadStrip': field '_points[1]': must be finite")]
    [InlineData("""{ "name": "Verge", "components": [ { "type": "RoadStrip", "_points": [[0, 0, 0], [0, 0, 5000]], "_step": 0.001 } ] }""",
                "content/scenes/Broken.json: object 'Verge': component 'RoadStrip': field '_step': the strip would have about 5000000 cross-sections")]
    public void Bad_level_object_data_fails_the_load_naming_file_and_object(string obj, string expected)
    {
        var error = Assert.Throws<SceneFileException>(() => Load("{ \"objects\": [ " + obj + " ] }"));
        // One fault must give exactly one line; a follow-up error caused by the first would fail
        // here.
        var line = Assert.Single(error.Errors);
        Assert.StartsWith(expected, line);
    }

    [Fact]
    public void Every_template_of_the_game_passes_its_own_checks()
    {
        // The names come from the files on disk, so a new template is covered without a change
        // here.
        var templates = Directory.GetFiles(Path.Combine(ContentLoader.FindDefaultRoot(), "templates"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).ToList();
        Directory.CreateDirectory(Path.Combine(root, "content"));
        foreach (var dir in new[] { "templates", "materials", "meshes", "effects", "animations", "animators", "texts", "config" })
        {
            var from = Path.Combine(ContentLoader.FindDefaultRoot(), dir);
            // A content folder the game does not have is skipped, because CopyDir would throw on
            // it.
            if (Directory.Exists(from)) CopyDir(from, Path.Combine(root, "content", dir));
        }
        // There is no assertion: a template that fails its checks makes the load throw, and that
        // fails the test.
        Load("{ \"objects\": [ " + string.Join(", ", templates.Select(t => $"{{ \"template\": \"{t}\" }}")) + " ] }");
    }

    /// <summary>
    /// Copies the files directly in the folder, not those in subfolders.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    void Load(string scene)
    {
        // Creates the missing parent folders too, so the theory needs no setup of its own.
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        // The file name has to match the scene name added below and the path in the expected
        // messages.
        File.WriteAllText(Path.Combine(root, "content", "scenes", "Broken.json"), scene);
        host = new GameHost(buildList: false, seed: null, contentDir: Path.Combine(root, "content"));
        host.Runtime.Scenes.Add("Broken", new SceneFileSource("Broken"));
        host.Runtime.LoadSceneNow("Broken");
    }

    public void Dispose()
    {
        host?.Dispose();
        // A folder that cannot be deleted, or was never made, must not turn a passed test into a
        // failure.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
