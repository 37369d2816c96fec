/*
 * Checks how handlers written in scene and template files are bound to component methods when the
 * content loads. Hud supplies a scene whose button handlers vary per test, while its slider and
 * dropdown handlers stay fixed. The tests write it to a ContentFolder and either load it and look
 * at the calls UiProbe recorded, or expect the load to fail and read the error. Mistakes must
 * therefore surface at load time, before anyone clicks. The last test uses a template instead, to
 * show that each copy's handlers point into that copy.
 */
using System.Numerics;
using Rollmorph.Engine.Tests.Scenes;

namespace Rollmorph.Engine.Tests.UI;

public class HandlerBindingTests
{
    /// <summary>A scene with the game object, a canvas and a restart button whose click handlers are <paramref name="onClick"/>.</summary>
    static string Hud(string onClick, string extra = "") => $$"""
        {
          "scene": "Hud",
          "objects": [
            { "name": "Game", "components": [ { "type": "UiProbe" } {{extra}} ] },
            { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Restart", "components": [
                { "type": "UiRect", "Anchor": [0.5, 0.5], "Size": [200, 80] },
                { "type": "Button", "Style": "Danger", "OnClick": {{onClick}} } ] },
              { "name": "Volume", "components": [
                { "type": "UiRect", "Anchor": [0.5, 0.2], "Size": [400, 40] },
                { "type": "Slider", "OnValueChanged": [ { "target": "Game", "method": "SetVolume" } ] } ] },
              { "name": "Language", "components": [
                { "type": "UiRect", "Anchor": [0.5, 0.8], "Size": [300, 60] },
                { "type": "Dropdown", "Options": [ { "Text": "English", "Icon": "TestRed" }, "Русский" ],
                  "OnValueChanged": [ { "target": "Game", "method": "Pick" }, { "target": "Game", "method": "Open", "arg": false } ] } ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void Handlers_bound_in_a_scene_file_call_the_named_methods_with_their_arguments()
    {
        using var folder = new ContentFolder();
        folder.Scene("Hud", Hud("""
            [ { "target": "Game", "method": "Restart" },
              { "target": "Game", "method": "Open", "arg": true },
              { "target": "Game", "method": "LoadLevel", "arg": "GreenRoad2" } ]
            """));
        var rt = folder.Load("Hud");
        var pointer = new ScriptedPointer();
        // Replaces the pointer's input source, so that only scripted presses reach the widgets.
        rt.Pointer.Source = pointer;
        var probe = rt.Find("Game")!.GetComponent<UiProbe>()!;
        // One frame before the press, so the button has its place on screen when the pointer comes
        // down.
        rt.RunFrames(1);

        pointer.Press(640, 360);
        rt.RunFrames(1);
        pointer.Release();
        rt.RunFrames(1);
        // The calls come in the order of the list in the file, with each argument converted to the
        // parameter's type.
        Assert.Equal(["Restart", "Open(True)", "LoadLevel(GreenRoad2)"], probe.Calls);

        // Empties the record so the next check sees only the value handlers, which run as soon as
        // Value is set, without a frame.
        probe.Calls.Clear();
        rt.FindComponent<Slider>()!.Value = 0.3f;        // a value handler without "arg" gets the slider's value
        rt.FindComponent<Dropdown>()!.Value = 1;         // and one taking nothing is simply called
        // Setting the dropdown runs both of its handlers: Pick has no "arg" and gets the index 1,
        // while Open gets the false bound in the file.
        Assert.Equal(["SetVolume(0.3)", "Pick(1)", "Open(False)"], probe.Calls);
        // Options may be written in two forms: entry 0 is an object with a text and an icon, entry
        // 1 a bare string.
        Assert.Equal(TestIcons.Red, rt.FindComponent<Dropdown>()!.Options[0].Icon);
        Assert.Equal("Русский", rt.FindComponent<Dropdown>()!.Options[1].Text);
    }

    /// <summary>
    /// Each case holds one mistake: a wrong name for method or target, a missing, surplus or
    /// mistyped argument, a parameter type that can't be bound, a misspelt or missing key, and an
    /// object where a list belongs. The last two strings must both occur in the error.
    /// </summary>
    [Theory]
    [InlineData("""[ { "target": "Game", "method": "Restat" } ]""", "no public method 'Restat' on object 'Game'", "did you mean 'Restart'")]
    [InlineData("""[ { "target": "Gam", "method": "Restart" } ]""", "no object 'Gam'", "did you mean 'Game'")]
    [InlineData("""[ { "target": "Game", "method": "Open" } ]""", "'UiProbe.Open' on object 'Game' takes (bool)", "no argument")]
    [InlineData("""[ { "target": "Game", "method": "Restart", "arg": 3 } ]""", "'UiProbe.Restart' on object 'Game' takes ()", "one argument (3)")]
    [InlineData("""[ { "target": "Game", "method": "Move", "arg": 1 } ]""", "takes (Vector3)", "one bool, int, float, string or enum")]
    [InlineData("""[ { "target": "Game", "method": "Open", "arg": "yes" } ]""", "field 'OnClick[0].arg'", "expected true or false")]
    [InlineData("""[ { "target": "Game", "metod": "Restart" } ]""", "unknown handler key 'metod'", "did you mean 'method'")]
    [InlineData("""[ { "target": "Game" } ]""", "a handler needs a \"method\"", "field 'OnClick[0]'")]
    [InlineData("""{ "target": "Game", "method": "Restart" }""", "expected a list of handlers", "field 'OnClick'")]
    public void Binding_mistakes_fail_the_load_naming_file_object_field_and_method(string onClick, string expected, string alsoExpected)
    {
        using var folder = new ContentFolder();
        folder.Scene("Hud", Hud(onClick));
        var error = folder.LoadFails("Hud");
        // One mistake must give exactly one error, with no follow-on messages.
        var line = Assert.Single(error.Errors);
        // The text stops right after OnClick, without a closing quote, so it matches 'OnClick',
        // 'OnClick[0]' and 'OnClick[0].arg' alike.
        Assert.Contains("content/scenes/Hud.json: object 'HUD/Restart': component 'Button': field 'OnClick", line);
        Assert.Contains(expected, line);
        Assert.Contains(alsoExpected, line);
    }

    [Fact]
    public void A_method_on_two_components_asks_which_one_and_component_picks_it()
    {
        using var folder = new ContentFolder();
        // The extra text starts with a comma because Hud inserts it straight after the UiProbe
        // entry in the component list.
        folder.Scene("Hud", Hud("""[ { "target": "Game", "method": "Restart" } ]""", extra: """, { "type": "UiOtherProbe" }"""));
        var error = folder.LoadFails("Hud");
        Assert.Contains("several components of object 'Game' have a method 'Restart' (UiProbe, UiOtherProbe)", error.Message);

        using var fixedFolder = new ContentFolder();
        // Same scene with both components, but the handler now names one, so the load succeeds.
        fixedFolder.Scene("Hud", Hud("""[ { "target": "Game", "method": "Restart", "component": "UiProbe" } ]""", extra: """, { "type": "UiOtherProbe" }"""));
        var rt = fixedFolder.Load("Hud");
        var call = Assert.Single(rt.FindComponent<Button>()!.OnClick.Calls);
        // The binding holds the component instance itself, so its type shows which of the two was
        // picked.
        Assert.IsType<UiProbe>(call.Target);
    }

    [Fact]
    public void Copies_of_a_template_call_their_own_components()
    {
        using var folder = new ContentFolder();
        // The handler sits on the child and names the template's root as its target. Every copy
        // has a root with that origin, so the name must lead to the copy's own root.
        folder.Template("LevelButton", """
            {
              "template": "LevelButton",
              "root": { "name": "LevelButton", "components": [ { "type": "UiRect", "Anchor": [0, 0], "Size": [100, 100] }, { "type": "UiProbe" } ],
                "children": [
                  { "name": "Button", "components": [
                    { "type": "Button", "OnClick": [ { "target": "LevelButton", "method": "Restart" } ] } ] } ] }
            }
            """);
        folder.Scene("Menu", """{ "scene": "Menu", "objects": [ { "name": "HUD", "components": [ { "type": "Canvas" } ] } ] }""");
        var rt = folder.Load("Menu");
        var template = SceneFiles.LoadTemplate(rt, "LevelButton");
        var canvas = rt.Find("HUD")!.Transform;
        var first = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity, canvas);
        var second = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity, canvas);
        // The copies stand 200 units apart and are 100 wide, so they don't overlap and the press
        // at (300, 100) can reach only the second.
        first.GetComponent<UiRect>()!.Position = new Vector2(100, 100);
        second.GetComponent<UiRect>()!.Position = new Vector2(300, 100);
        var pointer = new ScriptedPointer();
        rt.Pointer.Source = pointer;

        pointer.Press(300, 100);
        rt.RunFrames(1);
        pointer.Release();
        rt.RunFrames(1);

        Assert.Equal(["Restart"], second.GetComponent<UiProbe>()!.Calls);
        Assert.Empty(first.GetComponent<UiProbe>()!.Calls);
        // The template's own probe must stay empty as well: a copy that kept the template's
        // binding would record its call there.
        Assert.Empty(template.Root.GetComponent<UiProbe>()!.Calls);
    }
}
