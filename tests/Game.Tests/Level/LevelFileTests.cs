/*
 * Checks how scene files become levels, from the error messages for broken files to the geometry
 * of roads, bridges, rivers and scattered trees. WithScene builds a temporary content folder that
 * links to the real assets but holds a single scene written by the test, and starts a GameHost on
 * it. Tests then either run SceneFiles.Check or register the scene, load it and probe the result.
 * The second class breaks one real level in the same way and follows the failure as far as the
 * player's screen. Both delete their folders in Dispose.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// Level files built from level-scale components: a broken one fails its load with one message
/// naming file, object and field; the first level's road, bridge and scattered scenery come out
/// as designed.
/// </summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side do
    /// not share files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "rollmorph-levelfile-" + Guid.NewGuid().ToString("N"));
    GameHost? host;

    /// <summary>A content folder with the game's real templates, materials and meshes and one scene file written by the test.</summary>
    Runtime WithScene(string name, string objects)
    {
        var content = Path.Combine(root, "content");
        var real = ContentLoader.FindDefaultRoot();
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // Links spare copying the assets. The scenes folder is left out because a link there would
        // bring in the real levels and make the test write its file into the real content.
        foreach (var folder in Directory.GetDirectories(real).Where(d => Path.GetFileName(d) != "scenes"))
            Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(folder)), folder);
        // The text has two dollar signs, so single braces are plain JSON and double ones insert a
        // value. The argument may hold several objects, as long as commas separate them.
        File.WriteAllText(Path.Combine(content, "scenes", name + ".json"), $$"""{ "objects": [ {{objects}} ] }""");
        host = new GameHost(buildList: false, seed: null, contentDir: content);
        return host.Runtime;
    }

    /// <summary>
    /// A valid road placed before the Scatter cases, so that the scatter's own field is the one
    /// thing wrong in them.
    /// </summary>
    const string Road = """{ "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0], [0, 0, 40], [2, 0, 80]] } ] }""";
    const string At = "content/scenes/Broken.json: object ";

    /// <summary>
    /// Each row breaks one rule. In the bridge row, for example, the road ends at z 40 while the
    /// bridge [30, 50] runs on to 50, so the message names the entry by index and gives the road's
    /// range.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Crat", "position": [0, 0.5, 10] }""",
                At + "'Crat': no template 'Crat': content/templates/Crat.json does not exist (did you mean 'Crate'?)")]
    [InlineData("""{ "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0]] } ] }""",
                At + "'Road': component 'LevelRoad': field '_points': a road needs at least 2 points; it has 1")]
    [InlineData("""{ "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0], [0, 0, 30], [1, 0, 20]] } ] }""",
                At + "'Road': component 'LevelRoad': field '_points': point 2 [1, 0, 20] is not ahead of point 1 [0, 0, 30]")]
    [InlineData("""{ "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0], [0, 0, 40]], "_bridges": [[30, 50]] } ] }""",
                At + "'Road': component 'LevelRoad': field '_bridges': [0] = [30, 50] is not on the road, which runs from z 0 to 40")]
    [InlineData("""{ "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0], [0, 0, 40]], "_bridges": [[10, 20]], "_gaps": [[15, 25]] } ] }""",
                At + "'Road': component 'LevelRoad': field '_gaps': a gap and a bridge overlap")]
    [InlineData(Road + """, { "name": "Trees", "components": [ { "type": "Scatter", "_templates": ["TreeRound", "TreeOak"] } ] }""",
                At + "'Trees': component 'Scatter': field '_templates[1]': no template 'TreeOak'")]
    [InlineData(Road + """, { "name": "Trees", "components": [ { "type": "Scatter", "_templates": ["TreeRound"], "_near": 10, "_far": 5 } ] }""",
                At + "'Trees': component 'Scatter': field '_far': the band must run from 0 or more outward")]
    [InlineData("""{ "name": "Fence", "components": [ { "type": "PropRow", "_template": "Fence", "_from": [0, 0, 0], "_to": [0, 0, 10], "_step": 0 } ] }""",
                At + "'Fence': component 'PropRow': field '_step': must be above 0, got 0")]
    [InlineData("""{ "template": "Crate", "fields": { "Size": [1, 2] } }""",
                At + "'Crate': component 'BoxCollider': field 'Size': expected [x, y, z]")]
    public void A_broken_level_fails_its_load_with_one_message_naming_file_object_and_field(string objects, string expected)
    {
        var rt = WithScene("Broken", objects);
        var ex = Assert.Throws<SceneFileException>(() => SceneFiles.Check(rt, "Broken"));
        // One mistake must give exactly one error; a follow-on message caused by the same mistake
        // would fail here.
        var line = Assert.Single(ex.Errors);
        // Compares the beginning only, so a message may go on with further help after the expected
        // text.
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_road_runs_on_without_a_step_onto_its_bridge_and_off_it_and_the_scenery_keeps_clear_of_it()
    {
        var rt = WithScene("Level", """
            { "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0], [0, 0, 30], [3, 0, 60], [0, 0, 90]], "_bridges": [[40, 55]], "_rivers": [[43, 52]] } ] },
            { "name": "Trees", "components": [ { "type": "Scatter", "_templates": ["TreeRound", "TreePine"], "_density": 2, "_near": 8, "_far": 20, "_seed": 5 } ] }
            """);
        // The host is built without the build list, so the scene has to be registered by name
        // before it can be loaded.
        rt.Scenes.Add("Level", new SceneFileSource("Level"));
        rt.LoadSceneNow("Level");
        rt.Tick(1f / 60f);
        var line = rt.Find("Road")!.GetComponent<LevelRoad>()!.Line!;
        // The bridge spans z 40 to 55, so the samples lie close together around both joints (38.5,
        // 39.5, 41 and 54, 55.5, 56.5), where a step would show, with a few on the open road and
        // mid-bridge.
        foreach (float z in new[] { 10f, 38.5f, 39.5f, 41f, 47f, 54f, 55.5f, 56.5f, 80f })
        {
            var middle = line.AtZ(z);
            // The ray starts 5 above the road line and is 10 long, so it reaches down to y -5 and
            // also finds a surface that is too low; the height check below then rejects it.
            Assert.True(rt.Physics.Raycast(new Vector3(middle.X, 5, z), -Vector3.UnitY, 10, out var hit), $"no road at z {z}");
            Assert.Equal("Road", hit.GameObject.Tag);
            Assert.Equal(0f, hit.Point.Y, 2);
        }
        Assert.NotNull(rt.Find("Deck"));

        var trees = rt.Find("Trees")!.Transform.Children.Select(t => t.Position).ToList();
        Assert.InRange(trees.Count, 40, 200);
        Assert.All(trees, p =>
        {
            float across = MathF.Abs(p.X - line.AtZ(p.Z).X);
            // The limits are the scene's _near and _far, measured from the middle of the road at
            // the tree's own z, so the band has to follow the curve.
            Assert.InRange(across, 8f, 20f);
            // The river runs from z 43 to 52; the check asks for 2 more on each side, which also
            // keeps trees off the banks.
            Assert.False(p.Z is > 41 and < 54, $"a tree stands in the river at z {p.Z}");
            Assert.Equal(-6f, p.Y, 3);
        });
    }

    /// <summary>
    /// A river is cut out of the ground and laid a step lower, between banks; where the ground is
    /// that same water (the stone bridges' sea) the ground runs on unbroken, since the banks of a
    /// river in the sea showed only as dark lines across it.
    /// </summary>
    [Theory]
    [InlineData("", "Fields1 Fields2 River1 RiverBed1")]
    [InlineData(""" "_matGround": "DarkWater", "_matRiver": "DarkWater", "_matRiverBed": "DarkWater", """, "Fields1")]
    public void A_river_steps_down_from_the_ground_unless_the_ground_is_its_water(string materials, string pieces)
    {
        // The inserted materials are either empty or end with a comma, which keeps the JSON valid
        // in both cases.
        var rt = WithScene("Level", $$"""
            { "name": "Road", "components": [ { "type": "LevelRoad", {{materials}} "_points": [[0, 0, 0], [0, 0, 90]], "_gaps": [[45, 50]], "_rivers": [[43, 52]] } ] }
            """);
        rt.Scenes.Add("Level", new SceneFileSource("Level"));
        rt.LoadSceneNow("Level");
        var ground = rt.Find("Road")!.Transform.Children.Single(c => c.GameObject.Name == "Ground");
        // Sorting makes the result independent of the order in which the pieces were built. The
        // full list is compared, so an extra piece fails too: a river splits the ground into two
        // fields and adds water and a bed, while a ground of the same water stays one field.
        Assert.Equal(pieces, string.Join(' ', ground.Children.Select(c => c.GameObject.Name).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void The_same_seed_scatters_the_same_way_and_another_seed_differently()
    {
        static List<ScatterItem> Place(int seed) => new ScatterLayout
        {
            RoadMiddleAt = z => MathF.Sin(z / 30f) * 3f, FromZ = 0, ToZ = 200, Near = 4, Far = 12, Density = 3, Spacing = 1.5f,
            Weights = [1, 2], Seed = seed, ScaleRange = new Vector2(0.8f, 1.2f),
        }.Place();
        var first = Place(3);
        // Compares the placements item by item and in order, so a change in the sequence of random
        // draws can fail this even when the density stays right.
        Assert.Equal(first, Place(3));
        Assert.NotEqual(first, Place(4));
        Assert.InRange(first.Count, 80, 96); // 2 sides x 200 x 8 m at 3 per 100 m² asks for 96
        // Starting j at i + 1 visits each pair once; with 96 items that is 4560 distances. Height
        // is ignored, as the spacing applies on the ground plane.
        for (int i = 0; i < first.Count; i++)
            for (int j = i + 1; j < first.Count; j++)
                Assert.True(Vector2.Distance(new(first[i].X, first[i].Z), new(first[j].X, first[j].Z)) >= 1.5f);
    }

    public void Dispose()
    {
        // The host closes before its content folder goes. The seed test creates neither, so the
        // host may be null and the delete then throws DirectoryNotFoundException, which is an
        // IOException and is swallowed. A recursive delete removes the links themselves, not the
        // real assets behind them.
        host?.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A level file broken after the build: choosing it leaves the player on the level selection with a short message.</summary>
public sealed class BrokenLevelAtRunTimeTests : IDisposable
{
    /// <summary>
    /// The path ends in a content folder inside a unique parent, so cleaning up has to delete the
    /// parent.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "rollmorph-broken-" + Guid.NewGuid().ToString("N"), "content");
    readonly GameHost host;

    public BrokenLevelAtRunTimeTests()
    {
        var real = ContentLoader.FindDefaultRoot();
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        foreach (var dir in Directory.GetDirectories(real).Where(d => Path.GetFileName(d) != "scenes"))
            Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(dir)), dir);
        // The scene files are linked one by one so that GreenRoad2.json can be skipped; writing to
        // a linked file would overwrite the real level.
        foreach (var file in Directory.GetFiles(Path.Combine(real, "scenes")).Where(f => Path.GetFileName(f) != "GreenRoad2.json"))
            File.CreateSymbolicLink(Path.Combine(content, "scenes", Path.GetFileName(file)), file);
        // A road with a single point breaks the rule of at least two, which is where the '_points'
        // in the expected log line comes from.
        File.WriteAllText(Path.Combine(content, "scenes", "GreenRoad2.json"), """{ "objects": [ { "name": "Road", "components": [ { "type": "LevelRoad", "_points": [[0, 0, 0]] } ] } ] }""");
        host = new GameHost(contentDir: content);
    }

    [Fact]
    public void The_player_stays_on_the_level_selection_which_says_the_level_could_not_be_loaded()
    {
        var rt = host.Runtime;
        rt.LoadSceneNow(GameLevels.SelectLevelsScene);
        rt.RunFrames(2);
        // The failure must not surface as an exception here; the frames after the call give the
        // load time to fail and the message time to appear.
        ControllerSelectLevels._ControllerSelectLevels!.LoadLevel("GreenRoad2");
        rt.RunFrames(3);
        Assert.Equal(GameLevels.SelectLevelsScene, rt.ActiveScene.Name);
        var panel = ControllerSelectLevels._ControllerSelectLevels!._goLoadingAds!;
        Assert.True(panel.ActiveInHierarchy);
        // The player reads a short sentence on the loading panel, while the scene and field names
        // go to the error log checked next.
        Assert.Equal("This level could not be loaded.", panel.GetComponentInChildren<LocalizedLabel>()!.GameObject.GetComponent<Label>()!.Text);
        Assert.Contains(rt.Log.ErrorLines, l => l.Contains("Scene 'GreenRoad2' could not be loaded") && l.Contains("field '_points'"));
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(content)!, recursive: true); } catch (IOException) { }
    }
}
