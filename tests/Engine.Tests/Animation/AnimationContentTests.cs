/*
 * Checks how scenes load animation clips and state machines from content files, and what the load
 * reports when one of them is wrong. Each test writes JSON into its own ContentFolder, then either
 * loads the scene and runs it, or expects the load to fail and inspects the message. Messages are
 * matched by fragments that name the file, the field and often a suggested spelling, so rewording
 * them in the engine breaks these tests.
 */
using Rollmorph.Engine.Tests.Scenes;

namespace Rollmorph.Engine.Tests.Animation;

public class AnimationContentTests
{
    /// <summary>
    /// Because the track is relative, the deck sinks 2 units from wherever it rests: from y = 5 it
    /// ends at 3.
    /// </summary>
    const string Drop = """{ "tracks": [ { "object": "Deck", "relative": true, "position": [[0, [0, 0, 0]], [1, [0, -2, 0]]] } ] }""";

    /// <summary>
    /// Creates the folders before writing, as a test may add an animator file afterwards. The
    /// caller owns the returned folder and disposes it.
    /// </summary>
    static ContentFolder WithClips(params (string Name, string Json)[] clips)
    {
        var folder = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(folder.Content, "animations"));
        Directory.CreateDirectory(Path.Combine(folder.Content, "animators"));
        foreach (var (name, json) in clips) folder.Write($"animations/{name}.json", json);
        return folder;
    }

    [Fact]
    public void A_scene_plays_a_clip_file_through_a_state_machine_file()
    {
        using var folder = WithClips(("Drop", Drop));
        // The file name is the link: the scene's Controller "Bridge" finds this file, and the
        // state's clip "Drop" finds animations/Drop.json.
        folder.Write("animators/Bridge.json", """
            { "parameters": { "Destroy": false },
              "states": { "Standing": {}, "Falling": { "clip": "Drop" } },
              "transitions": [ { "from": "Standing", "to": "Falling", "when": { "Destroy": true } } ] }
            """);
        folder.Scene("S", """
            { "objects": [ { "name": "Bridge", "components": [ { "type": "Animator", "Controller": "Bridge" } ],
                             "children": [ { "name": "Deck", "position": [0, 5, 0] } ] } ] }
            """);
        var rt = folder.Load("S");
        var bridge = rt.Find("Bridge")!;
        var deck = rt.Find("Deck")!;
        // Standing has no clip, so the deck must not move yet.
        rt.RunFrames(3);
        Assert.Equal(5f, deck.Transform.Position.Y, 3);
        bridge.GetComponent<Engine.Animator>()!.SetBool("Destroy", true);
        // Half a second longer than the clip, so the deck has reached the last key and must hold
        // it.
        rt.RunSeconds(1.5f);
        Assert.Equal("Falling", bridge.GetComponent<Engine.Animator>()!.CurrentState);
        Assert.Equal(3f, deck.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Each row holds a single mistake and the text that must point to it. The last clip is well
    /// formed by itself and fails only when its object name is looked up among the children of
    /// Bridge.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "position": [[0, [0, 0, 0]], [0, [1, 0, 0]]] } ] }""", "content/animations/Bad.json.tracks[0].position[1]: key time 0 s must come after")]
    [InlineData("""{ "tracks": [ { "positon": [[0, [0, 0, 0]]] } ] }""", "content/animations/Bad.json.tracks[0]: unknown key \"positon\" (did you mean 'position'?)")]
    [InlineData("""{ "wrap": "pingpong", "tracks": [ { "scale": [[0, [1, 1, 1]]] } ] }""", "content/animations/Bad.json.wrap: \"pingpong\" is not a wrap")]
    [InlineData("""{ "wrap": "loop", "tracks": [ { "active": [[0, true]] } ] }""", "content/animations/Bad.json.length: a looping clip must last longer than 0 s")]
    [InlineData("""{ "tracks": [ { "object": "Deck" } ] }""", "content/animations/Bad.json.tracks[0]: a track needs at least one of")]
    [InlineData("""{ "tracks": [ { "object": "Dekc", "active": [[0, false]] } ] }""", "field 'Clip': clip 'Bad' animates \"Dekc\", which is not a child of 'Bridge'")]
    public void A_broken_clip_fails_the_scene_load_naming_the_file_and_the_field(string clip, string expected)
    {
        using var folder = WithClips(("Bad", clip));
        folder.Scene("S", """
            { "objects": [ { "name": "Bridge", "components": [ { "type": "Animation", "Clip": "Bad" } ],
                             "children": [ { "name": "Deck" } ] } ] }
            """);
        var error = folder.LoadFails("S");
        // This part is the same for all rows: it leads from the scene file down to the component's
        // field, and the row's own text adds the cause.
        Assert.Contains("content/scenes/S.json: object 'Bridge': component 'Animation': field 'Clip'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_state_machine_naming_an_unknown_state_or_parameter_or_clip_fails_the_load()
    {
        using var folder = WithClips(("Drop", Drop));
        // Holds two mistakes, the clip "Drp" and the parameter "Destoy"; the unknown clip is the
        // one expected in the message.
        folder.Scene("S", """
            { "objects": [ { "name": "Bridge", "components": [ { "type": "Animator", "Controller": {
                "parameters": { "Destroy": false },
                "states": { "Up": {}, "Down": { "clip": "Drp" } },
                "transitions": [ { "from": "Up", "to": "Down", "when": { "Destoy": true } } ] } } ],
              "children": [ { "name": "Deck" } ] } ] }
            """);
        var error = folder.LoadFails("S");
        Assert.Contains("field 'Controller': no animation clip 'Drp' (did you mean 'Drop'?)", error.Message);

        // With the clip name right, the misspelled parameter of the first transition is reported
        // ahead of the unknown state in the second.
        folder.Scene("T", """
            { "objects": [ { "name": "Bridge", "components": [ { "type": "Animator", "Controller": {
                "parameters": { "Destroy": false },
                "states": { "Up": {}, "Down": { "clip": "Drop" } },
                "transitions": [ { "from": "Up", "to": "Down", "when": { "Destoy": true } }, { "from": "Down", "to": "Upp" } ] } } ],
              "children": [ { "name": "Deck" } ] } ] }
            """);
        error = folder.LoadFails("T");
        Assert.Contains("animator.transitions[0].when.Destoy: no parameter \"Destoy\" (did you mean 'Destroy'?)", error.Message);
        // Scene U is T with only the parameter corrected, so the load gets as far as the remaining
        // mistake, "Upp".
        folder.Scene("U", File.ReadAllText(Path.Combine(folder.Content, "scenes/T.json")).Replace("Destoy", "Destroy"));
        error = folder.LoadFails("U");
        Assert.Contains("animator.transitions[1].to: no state \"Upp\" (did you mean 'Up'?)", error.Message);
    }
}
