/*
 * Checks how JSON descriptions become materials, meshes and scene objects, and how broken ones are
 * refused. Tests of whole files write them into a temporary ContentFolder and then ask
 * MaterialLibrary, MeshLibrary or a scene load for the result; tests of single meshes hand a JSON
 * element straight to MeshRecipes.Parse. Two themes recur: equal descriptions must give the same
 * shared object, and an error must name the place and the reason. Mesh tests compare exact
 * triangle counts, so a change to how primitives are divided or simplified shows up here.
 */
using System.Text.Json;
using Rollmorph.Engine.Tests.Scenes;

namespace Rollmorph.Engine.Tests.Rendering;

/// <summary>Materials, meshes and textures as content files, read by the libraries and by scene files.</summary>
public class DrawingContentTests
{
    /// <summary>
    /// The clone does not depend on the parsed document's lifetime, so it can be handed on by
    /// itself.
    /// </summary>
    static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    [Fact]
    public void Materials_start_from_a_base_and_share_textures_of_equal_recipes()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "materials"));
        // Lawn sets only its colour and texture scale, so its texture and smoothness must come
        // from Grass. Pond has no base and writes the same noise texture in its long form.
        c.Write("materials/a.json", """
            { "Grass": { "texture": "noise", "smoothness": 0.1 },
              // comments and trailing commas are fine
              "Lawn": { "base": "Grass", "color": "#80FF80", "textureScale": [4, 8], },
              "Pond": { "texture": { "generator": "noise" }, "mode": "transparent", "color": [1, 1, 1, 0.5] } }
            """);
        c.Write("materials/b.json", """{ "Lava": { "emission": [2, 1, 0.5], "unlit": true, "doubleSided": true } }""");
        var lib = MaterialLibrary.For(c.Runtime.Content);
        var grass = lib.Get("Grass");
        var lawn = lib.Get("Lawn");
        Assert.Same(grass, lib.Get("Grass"));
        Assert.NotSame(grass, lawn);
        Assert.Same(grass.MainTexture, lawn.MainTexture);
        // The short form "noise" and the object with only a generator count as the same recipe, so
        // materials with no base in common still share one texture.
        Assert.Same(grass.MainTexture, lib.Get("Pond").MainTexture);
        // Inherited from Grass: Lawn itself gives no smoothness.
        Assert.Equal(0.1f, lawn.Smoothness);
        Assert.Equal(new System.Numerics.Vector2(4, 8), lawn.MainTextureScale);
        Assert.Equal(Color.FromBytes(0x80, 0xFF, 0x80), lawn.Color);
        Assert.True(lib.Get("Pond").IsTransparent);
        Assert.Equal(new Color(2, 1, 0.5f), lib.Get("Lava").Emission);
        // The names of both files come back as one sorted list, with Lava from the second file
        // between Grass and Lawn.
        Assert.Equal(["Grass", "Lava", "Lawn", "Pond"], lib.Names);
    }

    [Theory]
    [InlineData("""{ "M": { "colr": "#FFFFFF" } }""", "content/materials/bad.json: material 'M'", "did you mean 'color'")]
    [InlineData("""{ "M": { "base": "Nope" } }""", "no material 'Nope'", null)]
    [InlineData("""{ "M": { "base": "N" }, "N": { "base": "M" } }""", "is its own base", null)]
    [InlineData("""{ "M": { "texture": "stripe" } }""", "material 'M'.texture", "did you mean 'stripes'")]
    [InlineData("""{ "M": { "mode": "glass" } }""", "\"glass\" is not a mode", null)]
    [InlineData("""{ "M": { "smoothness": 3 } }""", "material 'M'.smoothness", null)]
    [InlineData("""{ "M": { "color": "red" } }""", "material 'M'.color", null)]
    [InlineData("""{ "M": """, "content/materials/bad.json: not valid JSON", null)]
    public void A_broken_material_file_is_refused_naming_the_file_material_and_key(string json, string expected, string? hint)
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "materials"));
        c.Write("materials/bad.json", json);
        // Creating the library and looking up the material are both inside the lambda, so the test
        // does not fix which of them reports the error.
        var ex = Assert.Throws<FormatException>(() => MaterialLibrary.For(c.Runtime.Content).Get("M"));
        Assert.Contains(expected, ex.Message);
        // Only misspelt words close to a known one carry a suggestion; cases with a null hint
        // check the main message alone.
        if (hint is not null) Assert.Contains(hint, ex.Message);
    }

    [Fact]
    public void A_material_defined_in_two_files_is_refused()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "materials"));
        // Even two empty, identical definitions clash: the name alone decides, and neither file
        // overrides the other.
        c.Write("materials/a.json", """{ "M": {} }""").Write("materials/b.json", """{ "M": {} }""");
        var ex = Assert.Throws<FormatException>(() => MaterialLibrary.For(c.Runtime.Content).Get("M"));
        // The message blames b.json and points back to a.json, so the files have to be read in
        // name order for it to hold.
        Assert.Contains("content/materials/b.json: material 'M' is already defined in content/materials/a.json", ex.Message);
    }

    [Fact]
    public void Equal_mesh_descriptions_share_one_mesh()
    {
        // The first two differ only in the order of their keys and must share a mesh; the third
        // lacks worldUv, which changes the mesh, so it must not be given the same one.
        var a = MeshRecipes.Parse(Json("""{ "primitive": "box", "size": [2, 1, 8], "worldUv": true }"""), "mesh", null);
        var b = MeshRecipes.Parse(Json("""{ "worldUv": true, "size": [2, 1, 8], "primitive": "box" }"""), "mesh", null);
        var c = MeshRecipes.Parse(Json("""{ "primitive": "box", "size": [2, 1, 8] }"""), "mesh", null);
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        // A bare string stands for the primitive with its default sizes: the sphere is 1 high, so
        // its radius is 0.5.
        Assert.Equal(1, MeshRecipes.Parse(Json("\"sphere\""), "mesh", null).Bounds.Size.Y, 4);
    }

    [Theory]
    [InlineData("\"spher\"", "did you mean 'sphere'")]
    [InlineData("""{ "primitive": "box", "size": [1, 0, 1] }""", "mesh.size: every side must be greater than 0")]
    [InlineData("""{ "primitive": "capsule", "radius": 1, "height": 1 }""", "at least twice its radius")]
    [InlineData("""{ "primitive": "sphere", "radius": 1, "colour": "#fff" }""", "unknown key \"colour\"")]
    [InlineData("""{ "size": [1, 1, 1] }""", "needs a \"primitive\" or a \"model\"")]
    [InlineData("""{ "primitive": "cylinder", "open": "side" }""", "mesh.open: expected \"top\", \"bottom\" or \"both\"")]
    [InlineData("""{ "primitive": "sphere", "open": "top" }""", "mesh.open: only a cylinder")]
    public void A_broken_mesh_description_is_refused_with_the_reason(string json, string expected)
    {
        // The "mesh" passed in is the path that error messages start from, which is why the cases
        // expect texts such as "mesh.size" and "mesh.open".
        var ex = Assert.Throws<FormatException>(() => MeshRecipes.Parse(Json(json), "mesh", null));
        Assert.Contains(expected, ex.Message);
    }

    // Stand-ins are drawn under 5, 2 and 0.7 % of the view's height (their bounds' radius; 36, 14 and
    // 5 pixels at 720 lines). A round part keeps no more segments than hold its outline within 0.3
    // pixels at the largest of those sizes: 19 slices and 10 rings for a fine ball under 36 pixels
    // (342 triangles), 12 and 6 under 14 (120), where 0.6 of the counts kept 14 and 10 (252); a
    // ring 21 segments of 9 sides, then 13 of 6. A plain ball (as a bush's) needs all of its 7
    // slices under 36 pixels: it has no stand-in there, and 0.6 of them under 14 (16 triangles).
    [Theory]
    [InlineData("""{ "primitive": "sphere", "radius": 0.45, "rings": 16, "slices": 24 }""", "1:342 2:120 3:8")]
    [InlineData("""{ "primitive": "sphere", "radius": 3, "rings": 24, "slices": 36 }""", "1:342 2:120 3:8")]
    [InlineData("""{ "primitive": "torus", "radius": 1, "tube": 0.2, "segments": 32, "sides": 12 }""", "1:378 2:156 3:36")]
    [InlineData("""{ "primitive": "sphere", "radius": 0.7, "rings": 5, "slices": 7 }""", "2:16 3:8")]
    public void A_stand_in_keeps_only_the_segments_its_size_on_screen_needs(string json, string chain)
    {
        // Each entry is the step at which the coarser mesh takes over and its triangle count. A
        // sphere has 2 x slices x (rings - 1) triangles, so 19 slices and 10 rings give 2 x 19 x 9
        // = 342, written "1:342". The step is stored on the finer mesh, and a chain may skip one:
        // the plain ball starts at "2:16".
        var steps = new List<string>();
        for (var m = MeshRecipes.Parse(Json(json), "mesh", null); m.Coarser is { } coarser; m = coarser)
            steps.Add($"{m.CoarserStep}:{coarser.TriangleCount}");
        Assert.Equal(chain, string.Join(' ', steps));
    }

    // Box 12 triangles; sphere (rings 4, slices 6) 36; cylinder (slices 6) open at both ends 12.
    [Theory]
    [InlineData("""{ "parts": [ { "primitive": "box", "size": [2, 2, 2] }, { "primitive": "sphere", "radius": 0.3, "rings": 4, "slices": 6 } ] }""", 12, 24)]
    [InlineData("""{ "seeThrough": true, "parts": [ { "primitive": "box", "size": [2, 2, 2] }, { "primitive": "sphere", "radius": 0.3, "rings": 4, "slices": 6 } ] }""", 48, 59)]
    [InlineData("""{ "parts": [ { "primitive": "box", "size": [2, 2, 2] }, { "primitive": "box", "size": [2, 2, 2], "position": [2, 0, 0] } ] }""", 20, 40)]
    [InlineData("""{ "parts": [ { "primitive": "box", "size": [2, 2, 2] }, { "primitive": "box", "size": [1, 1, 1], "position": [0, 0.5, 0] } ] }""", 14, 28)]
    [InlineData("""{ "parts": [ { "primitive": "cylinder", "radius": 1, "height": 2, "slices": 6, "open": "both" }, { "primitive": "box", "size": [0.5, 0.5, 0.5] } ] }""", 24, 38)]
    [InlineData("""{ "parts": [ { "primitive": "sphere", "radius": 0.5, "rings": 24, "slices": 36, "hidden": true }, { "primitive": "box", "size": [0.2, 0.2, 0.2], "position": [0, 0, 0.5] } ] }""", 10, 20)]
    [InlineData("""{ "seeThrough": true, "parts": [ { "primitive": "sphere", "radius": 0.5, "rings": 24, "slices": 36, "hidden": true }, { "primitive": "box", "size": [0.2, 0.2, 0.2], "position": [0, 0, 0.5] } ] }""", 10, 20)]
    public void A_model_leaves_out_the_faces_wholly_inside_a_closed_part_and_draws_no_hidden_part(string model, int triangles, int vertices)
    {
        // A ball inside a box never shows, nor do the faces where two boxes touch, which face into each
        // other; a face on a box's surface that faces out as the box's own does (a small box sunk into a
        // big one up to its top), and what stands inside an open tube, stay.
        // A hidden ball (the one a look is drawn on) is not drawn, yet hides the face of the box inside it,
        // even in a model drawn see-through, whose drawn parts hide nothing.
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "meshes"));
        c.Write("meshes/M.json", model);
        var mesh = MeshLibrary.For(c.Runtime.Content).Get("M");
        // Worked counts: two touching boxes have 24 triangles and lose one face of 2 on each side,
        // leaving 20. The small box sunk into the big one keeps only its top, so 12 + 2 = 14. The
        // box at the hidden ball's edge spans z 0.4 to 0.6; the corners of its inner face lie
        // about 0.42 from the ball's centre, within the radius of 0.5, so that face goes and 10
        // remain.
        Assert.Equal(triangles, mesh.TriangleCount);
        // A box has 4 vertices of its own for each face, 24 in all, so a lost face takes 4 with
        // it: the touching boxes end with 48 - 8 = 40.
        Assert.Equal(vertices, mesh.VertexCount); // the vertices only left-out faces used are gone too
    }

    [Fact]
    public void Only_a_closed_primitive_may_be_a_hidden_part()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "meshes"));
        // A part's surface must enclose a volume that can hide things. The torus is refused for
        // its kind, the cylinder below because its open top leaves it unclosed.
        c.Write("meshes/Ring.json", """{ "parts": [ { "primitive": "torus", "hidden": true }, { "primitive": "box" } ] }""");
        var ex = Assert.Throws<FormatException>(() => MeshLibrary.For(c.Runtime.Content).Get("Ring"));
        Assert.Contains("meshes/Ring.json: parts[0].hidden", ex.Message);
        // This model is written after the library has already been asked for another one, so it
        // must still be found.
        c.Write("meshes/Tube.json", """{ "parts": [ { "primitive": "cylinder", "open": "top", "hidden": true }, { "primitive": "box" } ] }""");
        Assert.Contains("parts[0].hidden", Assert.Throws<FormatException>(() => MeshLibrary.For(c.Runtime.Content).Get("Tube")).Message);
    }

    /// <summary>
    /// With 6 slices the wall has 6 x 2 = 12 triangles and each cap 6, which gives 24 closed, 18
    /// with one cap missing and 12 with both.
    /// </summary>
    [Theory]
    [InlineData(null, 24)]
    [InlineData("top", 18)]
    [InlineData("bottom", 18)]
    [InlineData("both", 12)]
    public void A_cylinder_leaves_out_the_caps_it_is_open_at_and_keeps_its_size(string? open, int triangles)
    {
        // In the raw string with two dollar signs, single braces are plain JSON and only the
        // doubled ones insert a value.
        var json = open is null ? """{ "primitive": "cylinder", "slices": 6, "height": 1 }""" : $$"""{ "primitive": "cylinder", "slices": 6, "height": 1, "open": "{{open}}" }""";
        var mesh = MeshRecipes.Parse(Json(json), "mesh", null);
        Assert.Equal(triangles, mesh.TriangleCount);
        // Leaving out a cap must not shift or shorten the cylinder: a height of 1 still reaches
        // from -0.5 to 0.5.
        Assert.Equal(0.5f, mesh.Bounds.Max.Y, 4);
        Assert.Equal(-0.5f, mesh.Bounds.Min.Y, 4);
        // The side walls still face outwards: every triangle's normal points away from the axis or along it.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var p = mesh.Positions;
            var (a, b, c) = (p[mesh.Indices[t]], p[mesh.Indices[t + 1]], p[mesh.Indices[t + 2]]);
            // The order of the three indices decides which way this normal points, so a triangle
            // wound the wrong way gives a negative product below.
            var n = System.Numerics.Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            // A wall's normal is level and a cap's is upright, so the product with the centre is
            // positive just when the triangle faces away from the middle of the cylinder.
            Assert.True(System.Numerics.Vector3.Dot(n, centre with { Y = centre.Y * 4 }) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Models_and_round_primitives_get_coarser_stand_ins_of_the_same_size_with_fewer_triangles()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "meshes"));
        c.Write("meshes/Tree.json", """
            { "parts": [ { "primitive": "cylinder", "radius": 0.2, "height": 2, "slices": 8, "position": [0, 1, 0], "color": "#804020" },
                         { "primitive": "sphere", "radius": 1, "rings": 8, "slices": 10, "position": [0, 3, 0] } ] }
            """);
        var tree = MeshLibrary.For(c.Runtime.Content).Get("Tree");
        var levels = new List<Mesh>();
        for (var m = tree; m is not null; m = m.Coarser) levels.Add(m);
        Assert.Equal(3, levels.Count);
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].TriangleCount <= levels[i - 1].TriangleCount * 0.8f, $"level {i}: {levels[i]}");
            // The top may not sink as rings are dropped, or the tree would visibly change height
            // when the meshes are swapped.
            Assert.Equal(tree.Bounds.Max.Y, levels[i].Bounds.Max.Y, 2);
            // The trunk is brown and the crown has no colour of its own; simplifying must not lose
            // or blend either of them.
            Assert.Equal(tree.Colors!.Distinct().Count(), levels[i].Colors!.Distinct().Count());
        }
        Assert.Same(tree, MeshLibrary.For(c.Runtime.Content).Get("Tree"));

        var ball = MeshRecipes.Parse(Json("""{ "primitive": "sphere", "radius": 0.5 }"""), "mesh", null);
        Assert.True(ball.Coarser!.TriangleCount < ball.TriangleCount);
        // A box has no round parts to thin out, so its chain is empty.
        Assert.Null(MeshRecipes.Parse(Json("""{ "primitive": "box", "size": [1, 2, 3] }"""), "mesh", null).Coarser);
    }

    [Fact]
    public void Models_join_their_coloured_parts_and_may_not_contain_themselves()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "meshes"));
        c.Write("meshes/Tree.json", """
            { "parts": [ { "primitive": "cylinder", "radius": 0.2, "height": 2, "position": [0, 1, 0], "color": "#804020" },
                         { "primitive": "sphere", "radius": 1, "position": [0, 3, 0], "scale": [1, 0.5, 1] } ] }
            """);
        // The smallest possible cycle. It stands in the same folder as Tree, which must still
        // load.
        c.Write("meshes/Loop.json", """{ "parts": [ { "model": "Loop" } ] }""");
        var lib = MeshLibrary.For(c.Runtime.Content);
        var tree = lib.Get("Tree");
        // The trunk is 2 high and centred at 1, so it starts at 0. The crown's radius of 1 is
        // halved by its y scale and centred at 3, so it ends at 3.5.
        Assert.Equal(0, tree.Bounds.Min.Y, 3);
        Assert.Equal(3.5f, tree.Bounds.Max.Y, 3);
        Assert.Contains(Color.FromBytes(0x80, 0x40, 0x20), tree.Colors!);
        // A part without a colour gets white vertices once it is joined with coloured ones.
        Assert.Contains(Color.White, tree.Colors!);
        Assert.Contains("contains itself", Assert.Throws<FormatException>(() => lib.Get("Loop")).Message);
        Assert.Contains("No model 'Bush'", Assert.Throws<FormatException>(() => lib.Get("Bush")).Message);
    }

    [Fact]
    public void Scene_files_set_meshes_materials_and_textures_by_description()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "materials"));
        c.Write("materials/m.json", """{ "Grass": { "texture": "noise" } }""");
        // Ground describes its material in place as a variation of Grass, while Rock names Grass
        // itself; the mesh, too, is given once as an object and once as a bare name.
        c.Scene("Field", """
            { "objects": [
              { "name": "Ground", "components": [ { "type": "MeshRenderer", "Mesh": { "primitive": "plane", "width": 20, "length": 40 },
                  "Material": { "base": "Grass", "textureScale": [5, 10] }, "CastShadows": false } ] },
              { "name": "Rock", "components": [ { "type": "MeshRenderer", "Mesh": "sphere", "SharedMaterial": "Grass" } ] },
              { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "FieldOfView": 45, "Clear": "SolidColor" } ] },
              { "name": "Sun", "rotation": [50, 30, 0], "components": [ { "type": "Light", "Intensity": 0.8, "Shadows": false } ] } ] }
            """);
        var rt = c.Load("Field");
        var ground = rt.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(40, ground.Mesh!.Bounds.Size.Z, 3);
        // The material set through the "Material" key is read back through SharedMaterial, with
        // the scale from the scene file and the rest from Grass.
        Assert.Equal(new System.Numerics.Vector2(5, 10), ground.SharedMaterial!.MainTextureScale);
        Assert.False(ground.CastShadows);
        var rock = rt.Find("Rock")!.GetComponent<MeshRenderer>()!;
        // Naming a material gives the library's own instance and not a copy, so a change to it
        // would show on everything that names it.
        Assert.Same(MaterialLibrary.For(rt.Content).Get("Grass"), rock.SharedMaterial);
        // The variation keeps its base's texture object even though it is a material of its own.
        Assert.Same(rock.SharedMaterial!.MainTexture, ground.SharedMaterial.MainTexture);
        // The file gives the enum value by its name as a string; the camera is found through its
        // MainCamera tag.
        Assert.Equal(CameraClear.SolidColor, Camera.FindMain(rt)!.Clear);
        Assert.False(Light.FindSun(rt)!.Shadows);
    }

    [Fact]
    public void A_scene_naming_a_missing_material_fails_to_load_naming_the_field()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "materials"));
        c.Write("materials/m.json", """{ "Grass": {} }""");
        c.Scene("Field", """{ "objects": [ { "name": "Ground", "components": [ { "type": "MeshRenderer", "Mesh": "plane", "Material": "Grasz" } ] } ] }""");
        var ex = c.LoadFails("Field");
        // One predicate covers all the texts, so a single error entry must name the object, the
        // field and the suggested material; spread over several entries they would not pass.
        Assert.Contains(ex.Errors, e => e.Contains("'Ground'") && e.Contains("Material") && e.Contains("field 'Material': no material 'Grasz' (did you mean 'Grass'?)"));
    }
}
