/*
 * Loads valid scenes, templates and build lists from a temporary ContentFolder and checks the live
 * objects that result. SceneProbe supplies the fields to bind, and its log lines show when objects
 * wake. The tests follow content from file to runtime: field binding and scene settings, wake-up
 * order, template copies made by a scene or by Instantiate, and loading scenes by their index in
 * build.json. Much of the checking is by identity (Assert.Same), because the point is which object
 * a reference ends up at: the copy, the scene's object or the shared template.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Scenes;

public class SceneFileLoadTests
{
    /// <summary>
    /// Paths inside a template start at its own name, hence "Orb/Glow". The '_spawn' field may
    /// point back at Orb because it only refers to the template; holding itself as a child is what
    /// the loader rejects.
    /// </summary>
    const string Orb = """
        { "template": "Orb",
          "root": { "tag": "Pickup", "position": [0, 1, 0],
            "components": [ { "type": "SceneProbe", "_label": "orb", "_goTarget": { "ref": "Orb/Glow" },
                              "_partner": { "ref": "Orb/Glow" }, "_spawn": { "template": "Orb" } } ],
            "children": [ { "name": "Glow", "components": [ { "type": "SceneProbe", "_label": "glow" } ] } ] } }
        """;

    [Fact]
    public void Fields_of_every_kind_are_bound_by_name_with_forward_references()
    {
        // Probe comes before Later on purpose: its references to Later and Later/Inner can only be
        // resolved once the objects further down the file are known. It also refers to itself in
        // '_goList'.
        using var c = new ContentFolder()
            .Template("Orb", Orb)
            .Scene("Level", """
                // Comments and trailing commas are allowed.
                { "scene": "Level",
                  "settings": { "fogDensity": 0.25, "sky": "#336699", "sun": [1, 2, 3], "fog": true },
                  "objects": [
                    { "name": "Probe", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                      "components": [ { "type": "SceneProbe",
                        "_speed": 12.5, "_count": 7, "_flag": true, "_label": "hello",
                        "_material": "Stone", "_materials": ["Wood", "Iron", "Paper"], "_numbers": [4, 5],
                        "_offset": [0.5, -1, 2], "_turn": [0, 90, 0], "_tint": "#FF800080", "_shade": [0, 0.5, 1],
                        "_maybe": null, "_bHidden": true, "Radius": 0.75, "Enabled": false,
                        "_goTarget": { "ref": "Later" }, "_target": { "ref": "Later/Inner" },
                        "_partner": { "ref": "Later/Inner" }, "_goList": [ { "ref": "Later" }, { "ref": "Probe" } ],
                        "_spawn": { "template": "Orb" },
                        "_asset": { "asset": "stone.png", "owner": { "ref": "Later" } },
                      } ] },
                    { "name": "Later", "active": false,
                      "children": [ { "name": "Inner", "components": [ { "type": "SceneProbe" } ] } ] },
                  ] }
                """);
        var rt = c.Load("Level");

        var probeObject = rt.Objects.Single(o => o.Name == "Probe");
        var p = probeObject.GetComponent<SceneProbe>()!;
        var later = rt.Objects.Single(o => o.Name == "Later");
        var inner = rt.Objects.Single(o => o.Name == "Inner");
        Assert.Equal("Player", probeObject.Tag);
        Assert.Equal(new Vector3(1, 2, 3), probeObject.Transform.Position);
        Assert.Equal(new Vector3(2), probeObject.Transform.LocalScale);
        // Rotations are compared by the angle between them, since rounding, or a quaternion and
        // its negative standing for the same rotation, would defeat an exact comparison.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), probeObject.Transform.Rotation) < 0.01f);
        Assert.Equal((12.5f, 7, true, "hello"), (p._speed, p._count, p._flag, p._label));
        Assert.Equal(ProbeMaterial.Stone, p._material);
        Assert.Equal([ProbeMaterial.Wood, ProbeMaterial.Iron, ProbeMaterial.Paper], p._materials);
        Assert.Equal([4, 5], p._numbers);
        Assert.Equal(new Vector3(0.5f, -1, 2), p._offset);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), p._turn) < 0.01f);
        // Hex digits are read as red, green, blue, alpha: FF is 255, 80 is 128, 00 is 0 and the
        // last 80 is 128.
        Assert.Equal(Color.FromBytes(255, 128, 0, 128), p._tint);
        // A list of three components leaves alpha at 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), p._shade);
        // The field starts at 3 in SceneProbe, so null here shows that the file's null was applied
        // and not skipped. A plain float such as '_speed' rejects null.
        Assert.Null(p._maybe);
        // The bound field '_bHidden' is private; the file reaches it by name and the test reads it
        // through the Hidden property.
        Assert.True(p.Hidden);
        Assert.Equal(0.75f, p.Radius);
        Assert.False(p.Enabled);
        Assert.Same(later, p._goTarget);
        Assert.Same(inner.Transform, p._target);
        Assert.Same(inner.GetComponent<SceneProbe>(), p._partner);
        // The list keeps the order of the file, not the order in which the objects were built.
        Assert.Equal([later, probeObject], p._goList);
        Assert.Same(SceneFiles.LoadTemplate(rt, "Orb"), p._spawn);
        // The value comes from ProbeAsset.Read, which resolves the nested "owner" reference
        // through the same context, again to an object later in the file.
        Assert.Equal(("stone.png", later), (p._asset!.Name, p._asset.Owner));
        // Being inactive did not keep Later or its child from being found by the references above.
        Assert.False(later.ActiveSelf);

        Assert.Equal("Level", rt.ActiveScene.Name);
        Assert.Equal(0.25f, rt.ActiveScene.GetFloat("fogDensity", 0));
        Assert.Equal(Color.TryParseHex("#336699", out var sky) ? sky : default, rt.ActiveScene.GetColor("sky", Color.Black));
        Assert.Equal(new Vector3(1, 2, 3), rt.ActiveScene.GetVector3("sun", Vector3.Zero));
        Assert.True(rt.ActiveScene.GetBool("fog", false));
        // A setting the file lacks gives the caller's fallback.
        Assert.Equal(7f, rt.ActiveScene.GetFloat("absent", 7f));
    }

    [Fact]
    public void Objects_wake_in_file_order_only_after_the_whole_scene_is_built()
    {
        // A refers to C, the last object in the file. Its first log line already carries
        // "partner=C", which is possible only if C was built and bound before A woke. The expected
        // lines also show a parent waking before its child, and each object's OnEnable following
        // its own Awake before the next object wakes.
        using var c = new ContentFolder().Scene("Order", """
            { "objects": [
                { "name": "A", "components": [ { "type": "SceneProbe", "_partner": { "ref": "C" } } ],
                  "children": [ { "name": "A1", "components": [ { "type": "SceneProbe" } ] } ] },
                { "name": "B", "active": false, "components": [ { "type": "SceneProbe" } ] },
                { "name": "C", "components": [ { "type": "SceneProbe", "Enabled": false } ] } ] }
            """);
        var rt = c.Load("Order");

        // B is inactive: it has not woken. C is disabled: it woke but is not enabled.
        Assert.Equal(["Awake A partner=C", "OnEnable A", "Awake A1", "OnEnable A1", "Awake C"],
            rt.Log.Lines.Where(l => l.StartsWith("Awake") || l.StartsWith("OnEnable")));
    }

    [Fact]
    public void Template_copies_in_a_scene_get_their_own_internals_and_overrides()
    {
        // The first copy changes just its position; the second replaces name and tag, overrides
        // fields and adds a component and a child. An override without "object" applies to the
        // copy's root, one with "object" to the child of that name. The order matters for
        // '_target': its path "Orb" is meant to find the first copy in the scene.
        using var c = new ContentFolder()
            .Template("Orb", Orb)
            .Scene("Copies", """
                { "objects": [
                    { "template": "Orb", "position": [5, 0, 0] },
                    { "template": "Orb", "name": "Orb2", "tag": "Bonus",
                      "overrides": [ { "type": "SceneProbe", "_label": "second", "_target": { "ref": "Orb" } },
                                     { "object": "Glow", "type": "SceneProbe", "_count": 9 } ],
                      "components": [ { "type": "SceneMarker" } ],
                      "children": [ { "name": "Extra" } ] } ] }
                """);
        var rt = c.Load("Copies");
        var template = SceneFiles.LoadTemplate(rt, "Orb");
        var first = rt.Objects.Single(o => o.Name == "Orb");
        var second = rt.Objects.Single(o => o.Name == "Orb2");
        var p1 = first.GetComponent<SceneProbe>()!;
        var p2 = second.GetComponent<SceneProbe>()!;

        Assert.Equal(new Vector3(5, 0, 0), first.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.Position); // the template's own position
        Assert.Equal(("Pickup", "Bonus"), (first.Tag, second.Tag));
        Assert.Same(first.Transform.Find("Glow")!.GameObject, p1._goTarget);
        // References inside the template are redirected per copy, so each probe points at the Glow
        // below its own root.
        Assert.Same(second.Transform.Find("Glow")!.GameObject, p2._goTarget);
        Assert.Same(second.Transform.Find("Glow")!.GameObject.GetComponent<SceneProbe>(), p2._partner);
        // A reference to the template as a whole is not redirected to the copy; it stays the
        // shared cached instance.
        Assert.Same(template, p1._spawn);
        Assert.Equal(("orb", "second"), (p1._label, p2._label));
        // A path in an override is looked up in the scene, so "Orb" is the first copy and not the
        // template's root.
        Assert.Same(first.Transform, p2._target);
        Assert.Equal(9, second.Transform.Find("Glow")!.GameObject.GetComponent<SceneProbe>()!._count);
        // The override of '_count' on Orb2's Glow must not leak into its sibling copy.
        Assert.Equal(0, first.Transform.Find("Glow")!.GameObject.GetComponent<SceneProbe>()!._count);
        Assert.NotNull(second.GetComponent<SceneMarker>());
        Assert.NotNull(second.Transform.Find("Extra"));
        // The cached template itself is untouched by the overrides and never woke.
        Assert.Equal("orb", template.Root.GetComponent<SceneProbe>()!._label);
        Assert.Equal("Pickup", template.Root.Tag);
        Assert.DoesNotContain(rt.Objects, o => o == template.Root);
    }

    [Fact]
    public void A_file_template_copied_at_run_time_remaps_its_internal_references()
    {
        using var c = new ContentFolder()
            .Template("Orb", Orb)
            .Scene("Empty", """{ "objects": [ { "name": "Anchor" } ] }""");
        var rt = c.Load("Empty");
        var template = SceneFiles.LoadTemplate(rt, "Orb");
        // Loading a name twice in one runtime gives one instance, which the identity checks below
        // rely on.
        Assert.Same(template, SceneFiles.LoadTemplate(rt, "Orb"));

        var copy = rt.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity);
        var probe = copy.GetComponent<SceneProbe>()!;
        var glow = copy.Transform.Find("Glow")!.GameObject;
        Assert.Same(glow, probe._goTarget);
        Assert.Same(glow.GetComponent<SceneProbe>(), probe._partner);
        // The template has a Glow of its own, and a plain field copy would have left the reference
        // pointing there.
        Assert.NotSame(template.Root.Transform.Find("Glow")!.GameObject, probe._goTarget);
        Assert.Same(template, probe._spawn);
        // No Tick comes between Instantiate and this line, so the copy has woken, with its partner
        // set, by the time the call returns.
        Assert.Contains("Awake Orb partner=Glow", rt.Log.Lines);
    }

    [Fact]
    public void The_build_list_registers_scenes_in_order_and_they_load_by_index()
    {
        using var c = new ContentFolder()
            .Write("scenes/build.json", """["Main", "Second"]""")
            .Scene("Main", """{ "objects": [ { "name": "M" } ] }""")
            .Scene("Second", """{ "scene": "Second", "objects": [ { "name": "S" } ] }""");
        var rt = c.Runtime;
        // The position in the list is the scene's build index, counted from 0, so Second gets 1.
        Assert.Equal(["Main", "Second"], SceneFiles.RegisterAll(rt));
        Assert.Equal(1, rt.Scenes.IndexOf("Second"));

        rt.LoadScene(1);
        rt.Tick(1f / 60);
        Assert.Equal(("Second", 1), (rt.ActiveScene.Name, rt.ActiveScene.BuildIndex));
        Assert.NotNull(rt.Find("S"));
        // Has no assertion: the step passes if Check raises no exception for Main.
        SceneFiles.Check(rt, "Main");
    }

    /// <summary>
    /// Main exists and Gone does not. In the list rows Main stands first and is valid by itself, so
    /// registering while reading would leave one scene behind.
    /// </summary>
    [Theory]
    [InlineData("""{ "x": ["Main", "Gone"] }""", "content/scenes/build.json: expected a list of scene names")]
    [InlineData("""["Main", "Gone"]""", "content/scenes/build.json: scene 'Gone' is listed but content/scenes/Gone.json does not exist")]
    [InlineData("""["Main", "Main"]""", "content/scenes/build.json: scene 'Main' is listed twice")]
    [InlineData("""["Main", "../templates/Orb"]""", "is not a scene name")]
    [InlineData("""["Main", 3]""", "the number 3 is not a scene name")]
    public void A_broken_build_list_registers_nothing(string list, string expected)
    {
        using var c = new ContentFolder()
            .Write("scenes/build.json", list)
            .Scene("Main", """{ "objects": [] }""");
        var ex = Assert.Throws<SceneFileException>(() => SceneFiles.RegisterAll(c.Runtime));
        // Looks anywhere in the message because two rows give only its tail, without the file
        // name.
        Assert.Contains(expected, ex.Message);
        // Zero scenes means the list is checked to its end before the first one is registered.
        Assert.Equal(0, c.Runtime.Scenes.Count);
    }
}
