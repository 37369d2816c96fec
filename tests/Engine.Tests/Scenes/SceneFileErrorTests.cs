/*
 * Feeds broken scene and template content to the scene loader and checks where its messages place
 * the fault. The three larger theories work at different depths: a snippet goes into a component
 * of object A, into the "objects" list, or stands as the whole file. They write it through
 * WithTemplates().Scene("Broken", ...), call LoadFails and compare the start of entries in
 * ex.Errors. The other tests cover several errors at once, bytes that are not UTF-8, a missing
 * file and reloading a template after it is mended. File and AtProbe are tied to the scene name
 * Broken and the object name A, so constants and snippets must change together.
 */
namespace Rollmorph.Engine.Tests.Scenes;

/// <summary>Broken scene snippets: each is rejected at load, and the message names file, object, component and field.</summary>
public class SceneFileErrorTests
{
    /// <summary>
    /// Within this class the constant hides System.IO.File, which is why the disk calls further
    /// down spell out the full type name.
    /// </summary>
    const string File = "content/scenes/Broken.json";
    /// <summary>
    /// Ends just before the quoted field name, so a row can add an element index inside the quotes,
    /// as in '_materials[1]'.
    /// </summary>
    const string AtProbe = File + ": object 'A': component 'SceneProbe': field ";

    /// <summary>
    /// Orb is the valid template; Bad puts text in an int field of its child, Loop holds itself as
    /// a child, and Odd has a high surrogate with no partner. The broken ones may sit in the folder
    /// without harm: the field rows below still get exactly one error, so a template no scene uses
    /// is not reported. The caller owns the returned folder and disposes it.
    /// </summary>
    static ContentFolder WithTemplates() => new ContentFolder()
        .Template("Orb", """{ "template": "Orb", "root": { "components": [ { "type": "SceneProbe" } ], "children": [ { "name": "Glow" } ] } }""")
        .Template("Bad", """{ "template": "Bad", "root": { "children": [ { "name": "Look", "components": [ { "type": "SceneProbe", "_count": "many" } ] } ] } }""")
        .Template("Loop", """{ "template": "Loop", "root": { "children": [ { "template": "Loop" } ] } }""")
        .Template("Odd", """{ "template": "Odd", "root": { "tag": "\udbff" } }""");

    /// <summary>
    /// The first argument is spliced in as raw JSON after the component's "type", so a row can hold
    /// more than one key, as the '_speed' twice row does. That row expects a message without a
    /// field part, since the duplicate is reported on the component. Expected texts are prefixes:
    /// the row giving '_asset' the number 5 stops after the place and leaves the wording of the
    /// reason open.
    /// </summary>
    [Theory]
    [InlineData("\"_speeed\": 1", AtProbe + "'_speeed': SceneProbe has no field or property of this name (did you mean '_speed'?)")]
    [InlineData("\"_material\": \"Stne\"", AtProbe + "'_material': unknown ProbeMaterial 'Stne'; allowed: Rubber, Paper, Wood, Stone, Iron")]
    [InlineData("\"_materials\": [\"Wood\", \"Stne\"]", AtProbe + "'_materials[1]': unknown ProbeMaterial 'Stne'")]
    [InlineData("\"_material\": 3", AtProbe + "'_material': expected one of Rubber, Paper, Wood, Stone, Iron, got the number 3")]
    [InlineData("\"_count\": 1.5", AtProbe + "'_count': expected a whole number, got the number 1.5")]
    [InlineData("\"_flag\": \"yes\"", AtProbe + "'_flag': expected true or false, got the text \"yes\"")]
    [InlineData("\"_speed\": null", AtProbe + "'_speed': null is not allowed for a Single")]
    [InlineData("\"_offset\": [1, 2]", AtProbe + "'_offset': expected [x, y, z], got a list of 2")]
    [InlineData("\"_tint\": \"#GG0000\"", AtProbe + "'_tint': expected a colour")]
    [InlineData("\"_tint\": [2, 0, 0]", AtProbe + "'_tint': colour components must be between 0 and 1")]
    [InlineData("\"_goTarget\": { \"ref\": \"Nope\" }", AtProbe + "'_goTarget': no object 'Nope' at the top of the file (path 'Nope')")]
    [InlineData("\"_target\": { \"ref\": \"A/Bee\" }", AtProbe + "'_target': no object 'Bee' under 'A' (path 'A/Bee')")]
    [InlineData("\"_partner\": { \"ref\": \"A/B\" }", AtProbe + "'_partner': object 'A/B' has no SceneProbe component")]
    [InlineData("\"_goTarget\": { \"ref\": \"Dup\" }", AtProbe + "'_goTarget': path 'Dup' is ambiguous: 2 objects are named 'Dup'")]
    [InlineData("\"_goTarget\": \"A\"", AtProbe + "'_goTarget': expected a reference {\"ref\": \"Path/To/Object\"}, got the text \"A\"")]
    [InlineData("\"_goList\": [{ \"ref\": \"A\" }, { \"ref\": \"Z\" }]", AtProbe + "'_goList[1]': no object 'Z'")]
    [InlineData("\"_spawn\": { \"template\": \"Ghost\" }", AtProbe + "'_spawn': no template 'Ghost': content/templates/Ghost.json does not exist")]
    [InlineData("\"_spawn\": { \"template\": \"../scenes/Broken\" }", AtProbe + "'_spawn': '../scenes/Broken' is not a template name")]
    [InlineData("\"_unsupported\": \"x\"", AtProbe + "'_unsupported': a field of type StringBuilder cannot be set from a file")]
    [InlineData("\"_fixedValue\": 2", AtProbe + "'_fixedValue': the field is read-only")]
    [InlineData("\"_asset\": { \"asset\": \"missing\" }", AtProbe + "'_asset': no asset 'missing'")]
    [InlineData("\"_asset\": { \"asset\": \"a\", \"owner\": { \"ref\": \"Nobody\" } }", AtProbe + "'_asset': no object 'Nobody'")]
    [InlineData("\"_asset\": 5", AtProbe + "'_asset': ")]
    [InlineData("\"_speed\": 1, \"_speed\": 2", File + ": object 'A': component 'SceneProbe': key '_speed' appears twice")]
    public void A_bad_field_value_is_reported_with_its_place(string fields, string expected)
    {
        // With $$ only doubled braces are a hole, so the single ones stay JSON. The objects around
        // A serve particular rows: A/B exists but carries just a SceneMarker, which gives
        // '_partner' an object without the wanted component, and the two Dup entries make the path
        // 'Dup' ambiguous.
        using var c = WithTemplates().Scene("Broken", $$"""
            { "objects": [
                { "name": "A", "components": [ { "type": "SceneProbe", {{fields}} } ],
                  "children": [ { "name": "B", "components": [ { "type": "SceneMarker" } ] } ] },
                { "name": "Dup" }, { "name": "Dup" } ] }
            """);
        var ex = c.LoadFails("Broken");
        Assert.Contains(ex.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // One bad value must cost one message. In the '_goList' row, for instance, element 0
        // resolves to A and only element 1 is reported, with no follow-on error for the list
        // itself.
        Assert.Single(ex.Errors);
    }

    /// <summary>
    /// A row is the inside of the "objects" list, so it may hold several entries: the one ending in
    /// ", 5" puts a number at objects[1]. The expected place shows how an object is named in
    /// messages: by path when it has a usable name ('A/B'), by index when it has none (objects[0]),
    /// and by its template when it gives only that ('Orb'). A fault inside a template is placed in
    /// the template's file, while a bad override is placed in the scene's.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchProbe" } ] }""", File + ": object 'A': component 'NoSuchProbe': unknown component type 'NoSuchProbe'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SceneProbr" } ] }""", File + ": object 'A': component 'SceneProbr': unknown component type 'SceneProbr' (did you mean 'SceneProbe'?)")]
    [InlineData("""{ "name": "A", "components": [ { "_speed": 1 } ] }""", File + ": object 'A': a component must be an object with a \"type\"")]
    [InlineData("""{ "name": "A", "components": { "type": "SceneProbe" } }""", File + ": object 'A': field 'components': expected a list")]
    [InlineData("""{ "name": "A", "positon": [0, 0, 0] }""", File + ": object 'A': unknown key 'positon' (did you mean 'position'?)")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "rotation": [0, 0] } ] }""", File + ": object 'A/B': field 'rotation': expected Euler angles in degrees [x, y, z]")]
    [InlineData("""{ "name": "A", "tag": 5 }""", File + ": object 'A': field 'tag': expected a tag name")]
    [InlineData("""{ "tag": "X" }""", File + ": objects[0]: an object needs a \"name\"")]
    [InlineData("""{ "name": "A/B" }""", File + ": objects[0]: \"name\" must be a non-empty name without '/'")]
    [InlineData("""{ "name": "A" }, 5""", File + ": objects[1]: expected an object")]
    [InlineData("""{ "name": "A", "children": [ 5 ] }""", File + ": object 'A': children[0]: expected an object")]
    [InlineData("""{ "template": "Ghost" }""", File + ": object 'Ghost': no template 'Ghost': content/templates/Ghost.json does not exist")]
    [InlineData("""{ "template": "Orb", "overrides": [ { "type": "SceneMarker" } ] }""", File + ": object 'Orb': component 'SceneMarker': the template's object has no SceneMarker component to override")]
    [InlineData("""{ "template": "Orb", "overrides": [ { "object": "Nope", "type": "SceneProbe" } ] }""", File + ": object 'Orb': field 'overrides': template 'Orb' has no object 'Nope' to override")]
    [InlineData("""{ "template": "Orb", "overrides": [ { "object": "Glow", "type": "SceneMarker" } ] }""", File + ": object 'Orb/Glow': component 'SceneMarker': the template's object has no SceneMarker component")]
    [InlineData("""{ "template": "Orb", "overrides": [ { "type": "SceneProbe", "_cnt": 1 } ] }""", File + ": object 'Orb': component 'SceneProbe': field '_cnt': SceneProbe has no field or property of this name")]
    [InlineData("""{ "name": "A", "overrides": [] }""", File + ": object 'A': unknown key 'overrides'")]
    [InlineData("""{ "template": "Bad" }""", "content/templates/Bad.json: object 'Bad/Look': component 'SceneProbe': field '_count': expected a whole number, got the text \"many\"")]
    [InlineData("""{ "template": "Loop" }""", "content/templates/Loop.json: object 'Loop/Loop': template 'Loop' contains itself (Loop -> Loop)")]
    public void A_bad_object_is_reported_with_its_place(string objects, string expected)
    {
        using var c = WithTemplates().Scene("Broken", $$"""{ "objects": [ {{objects}} ] }""");
        var ex = c.LoadFails("Broken");
        // The number of errors is left open here, unlike in the field test, so a row passes as
        // long as one message starts with the expected text.
        Assert.Contains(ex.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" } """, File + ": not valid JSON: line 1")]
    [InlineData("""[]""", File + ": a scene file must be an object")]
    [InlineData("""{ "scene": "Other", "objects": [] }""", File + ": \"scene\" is the text \"Other\" but the file is the scene 'Broken'")]
    [InlineData("""{ "objcts": [] }""", File + ": unknown key 'objcts' (did you mean 'objects'?)")]
    [InlineData("""{ "objects": {} }""", File + ": \"objects\" must be a list")]
    [InlineData("""{ "settings": [1], "objects": [] }""", File + ": \"settings\" must be an object")]
    [InlineData("{ \"objects\": [\n { \"name\": \"A\", \"tag\": \"\\ud800\" } ] }", File + ": line 2: a text holds a lone surrogate escape")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SceneProbe\", \"\\udc00x\": 1 } ] } ] }", File + ": line 1: a text holds a lone surrogate escape")]
    [InlineData("{ \"objects\": [ { \"template\": \"Odd\" } ] }", "content/templates/Odd.json: line 1: a text holds a lone surrogate escape")]
    public void A_bad_file_is_reported_with_its_name(string json, string expected)
    {
        using var c = WithTemplates().Scene("Broken", json);
        var ex = c.LoadFails("Broken");
        // The expected message has to come first in the list, not merely be in it.
        Assert.StartsWith(expected, ex.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_is_listed_and_nothing_is_placed()
    {
        // Keep is valid on its own, so its absence afterwards shows that one fault anywhere in the
        // scene stops all of it.
        using var c = WithTemplates().Scene("Broken", """
            { "objects": [
                { "name": "Keep", "components": [ { "type": "SceneProbe" } ] },
                { "name": "A", "components": [ { "type": "SceneProbe", "_count": "x", "_material": "Lead", "_goTarget": { "ref": "Q" } } ] },
                { "name": "B", "components": [ { "type": "Nothing" } ] },
                { "template": "Bad" } ] }
            """);
        var ex = c.LoadFails("Broken");
        // Three errors come from A (_count, _material, _goTarget), one from the unknown type on B
        // and one from inside the Bad template: loading goes on past each fault to collect the
        // rest.
        Assert.Equal(5, ex.Errors.Count);
        Assert.All(ex.Errors, e => Assert.Contains(e, ex.Message));
        Assert.Empty(c.Runtime.Objects);
        // SceneProbe logs a line starting with "Awake" when it wakes, so this also rules out
        // objects that woke and were then removed.
        Assert.DoesNotContain(c.Runtime.Log.Lines, l => l.StartsWith("Awake"));
    }

    [Theory]
    [InlineData("scenes/Broken.json", File + ": not valid UTF-8 text: line 2: byte 0xFF")]
    [InlineData("templates/Orb.json", "content/templates/Orb.json: not valid UTF-8 text: line 2: byte 0xFF")]
    public void A_file_that_is_not_UTF_8_text_is_reported_with_its_name(string broken, string expected)
    {
        // The scene has to use Orb, or the row that damages the template would never get that file
        // read.
        using var c = WithTemplates().Scene("Broken", """{ "objects": [ { "template": "Orb" } ] }""");
        var path = Path.Combine(c.Content, broken);
        // Works on bytes because 0xFF cannot occur in UTF-8 and so cannot be produced by writing
        // text.
        var bytes = System.IO.File.ReadAllBytes(path).ToList();
        int quote = bytes.IndexOf((byte)'"');
        bytes.InsertRange(quote, "\n"u8.ToArray());
        bytes.Insert(bytes.IndexOf((byte)'"') + 1, 0xFF);
        System.IO.File.WriteAllBytes(path, bytes.ToArray());
        var ex = c.LoadFails("Broken");
        Assert.StartsWith(expected, ex.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_scene_file_names_the_file()
    {
        using var c = new ContentFolder();
        var ex = c.LoadFails("Nowhere");
        // Equality rather than a prefix: with a single error the exception's message is that line
        // and nothing around it.
        Assert.Equal("content/scenes/Nowhere.json: the file does not exist", ex.Message);
    }

    [Fact]
    public void A_template_that_failed_once_is_not_cached_and_loads_once_fixed()
    {
        using var c = WithTemplates();
        // Both loads must go through the same runtime. A template that loaded well is handed out
        // again as the same instance, so a fresh runtime would not show whether the failure had
        // been remembered.
        var rt = c.Runtime;
        var ex = Assert.Throws<SceneFileException>(() => SceneFiles.LoadTemplate(rt, "Bad"));
        Assert.StartsWith("content/templates/Bad.json: object 'Bad/Look'", ex.Message);

        // Overwrites the template on disk with a whole number in '_count'; the next load must read
        // the file anew to see the 2.
        c.Template("Bad", """{ "template": "Bad", "root": { "children": [ { "name": "Look", "components": [ { "type": "SceneProbe", "_count": 2 } ] } ] } }""");
        var t = SceneFiles.LoadTemplate(rt, "Bad");
        Assert.Equal(2, t.Root.Transform.Find("Look")!.GameObject.GetComponent<SceneProbe>()!._count);
    }
}
