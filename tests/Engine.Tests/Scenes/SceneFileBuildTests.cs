/*
 * Checks scene files from the text on disk to the running objects, using a throw-away
 * ContentFolder for each test. The first class loads scenes whose components build children from
 * their fields, and reads the exact problem a broken file reports. The second edits files under a
 * running scene and reloads it: a good edit replaces the objects, a broken one returns its problem
 * and changes nothing.
 */
namespace Rollmorph.Engine.Tests.Scenes;

/// <summary>Components that build from their fields when a scene file loads, and the "fields" shortcut of template copies.</summary>
public class SceneFileBuildTests
{
    /// <summary>
    /// The root carries two components on purpose: _label and _speed belong to the first, _copyOf
    /// to the second, and Enabled to both, which makes that name ambiguous in the "fields"
    /// shortcut.
    /// </summary>
    const string Orb = """{ "template": "Orb", "root": { "components": [ { "type": "SceneProbe" }, { "type": "SceneBuilderProbe" } ], "children": [ { "name": "Glow" } ] } }""";

    [Fact]
    public void Objects_built_at_load_join_the_scene_and_wake_with_it()
    {
        using var c = new ContentFolder().Template("Orb", Orb).Scene("Built", """
            { "objects": [ { "name": "Maker", "components": [ { "type": "SceneBuilderProbe", "_count": 3, "_copyOf": "Orb" } ] } ] }
            """);
        var rt = c.Load("Built");
        var maker = rt.Find("Maker")!;
        // The count of 3 gives Built0 to Built2, and the copy of the template comes after them.
        Assert.Equal(["Built0", "Built1", "Built2", "Copy"], maker.Transform.Children.Select(t => t.GameObject.Name));
        Assert.All(maker.Transform.Children, t => Assert.True(t.GameObject.ActiveInHierarchy));
        Assert.Contains(rt.Log.Lines, l => l.Contains("Awake Copy"));
    }

    /// <summary>
    /// The cases are a value out of range, an unknown template, a field no component has, a field
    /// two components have, and a value of the wrong type. A message names the component only once
    /// one is settled: _speed leads to SceneProbe, while _labl and Enabled lead to no single one.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Maker\", \"components\": [ { \"type\": \"SceneBuilderProbe\", \"_count\": -2 } ] }",
                "content/scenes/Broken.json: object 'Maker': component 'SceneBuilderProbe': field '_count': must be 0 or more, got -2")]
    [InlineData("{ \"name\": \"Maker\", \"components\": [ { \"type\": \"SceneBuilderProbe\", \"_copyOf\": \"Orbb\" } ] }",
                "content/scenes/Broken.json: object 'Maker': component 'SceneBuilderProbe': field '_copyOf': no template 'Orbb': content/templates/Orbb.json does not exist (did you mean 'Orb'?)")]
    [InlineData("{ \"template\": \"Orb\", \"fields\": { \"_labl\": \"x\" } }",
                "content/scenes/Broken.json: object 'Orb': field '_labl': no component of the template 'Orb' root has a field of this name (did you mean '_label'?)")]
    [InlineData("{ \"template\": \"Orb\", \"fields\": { \"Enabled\": false } }",
                "content/scenes/Broken.json: object 'Orb': field 'Enabled': the template 'Orb' root has it on SceneProbe and SceneBuilderProbe")]
    [InlineData("{ \"template\": \"Orb\", \"fields\": { \"_speed\": \"fast\" } }",
                "content/scenes/Broken.json: object 'Orb': component 'SceneProbe': field '_speed': expected a number")]
    public void A_problem_is_reported_once_with_its_file_object_and_field(string obj, string expected)
    {
        // With two dollar signs only the doubled braces are filled in, so the single ones stay as
        // JSON.
        using var c = new ContentFolder().Template("Orb", Orb).Scene("Broken", $$"""{ "objects": [ {{obj}} ] }""");
        var ex = c.LoadFails("Broken");
        // One mistake must give one error, not a second from a later step that trips over it.
        var line = Assert.Single(ex.Errors);
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Fields_of_a_copy_go_to_the_root_component_that_has_them()
    {
        // The three fields go to two different components without naming either. The template
        // itself sets no _copyOf, so the copy built here does not build another.
        using var c = new ContentFolder().Template("Orb", Orb).Scene("Fields", """
            { "objects": [ { "template": "Orb", "fields": { "_label": "first", "_speed": 2.5, "_copyOf": "Orb" } } ] }
            """);
        var orb = c.Load("Fields").Find("Orb")!;
        var probe = orb.GetComponent<SceneProbe>()!;
        Assert.Equal(("first", 2.5f), (probe._label, probe._speed));
        Assert.Equal(["Glow", "Copy"], orb.Transform.Children.Select(t => t.GameObject.Name)); // the copy built at load
    }
}

/// <summary>The designer's reload: the active scene again from its files, or a refusal that leaves it running.</summary>
public class SceneReloadTests
{
    /// <summary>
    /// The scene holds only a reference to the template, so a changed label can come only from
    /// reading the template file again.
    /// </summary>
    const string Scene = """{ "objects": [ { "template": "Orb" } ] }""";
    static string Orb(string label) => $$"""{ "template": "Orb", "root": { "components": [ { "type": "SceneProbe", "_label": "{{label}}" } ] } }""";

    [Fact]
    public void A_reload_reads_an_edited_template_again_and_a_broken_file_is_refused_with_its_problem()
    {
        using var c = new ContentFolder().Template("Orb", Orb("old")).Scene("Level", Scene);
        var rt = c.Load("Level");
        Assert.Equal("old", rt.Find("Orb")!.GetComponent<SceneProbe>()!._label);

        c.Template("Orb", Orb("new"));
        // Null means that the reload was accepted; a refusal returns the problem as text, where a
        // first load throws.
        Assert.Null(SceneFiles.ReloadActiveScene(rt));
        // The look-up follows a tick, so the test does not ask for the new objects as soon as the
        // reload returns.
        rt.Tick(1f / 60f);
        Assert.Equal("new", rt.Find("Orb")!.GetComponent<SceneProbe>()!._label);

        c.Scene("Level", """{ "objects": [ { "template": "Orbb" } ] }""");
        var problem = SceneFiles.ReloadActiveScene(rt);
        Assert.StartsWith("content/scenes/Level.json: object 'Orbb': no template 'Orbb'", problem);
        // Ticking here too gives a wrongly accepted reload the same chance to take effect before
        // the old label is checked.
        rt.Tick(1f / 60f);
        Assert.Equal("new", rt.Find("Orb")!.GetComponent<SceneProbe>()!._label);
    }
}
