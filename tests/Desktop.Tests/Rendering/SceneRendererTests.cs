/*
 * Draws small scenes in the shared test window with a SceneRenderer and reads the pixels back, to
 * compare them either with colours worked out by hand or with a second frame drawn after one
 * setting was changed. Every test starts at Stage, which opens the window and sets a flat grey
 * background, so a pixel near (51, 51, 51) means nothing was drawn there. Frames judged alone go
 * to Check, which frees them once the assertions have run. Tests that compare two frames hold both
 * until the end and free them in their own finally. Where two settings are compared, one renderer
 * usually draws both frames, so a setting changed between draws must also take effect on the next
 * one.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Rollmorph.Engine.Material;
using RColor = Raylib_cs.Color;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>Known scenes drawn by the scene renderer in the test window, checked pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public class SceneRendererTests(WindowFixture window)
{
    /// <summary>
    /// Comes out as 51 in each channel (0.2 × 255), the value the tests look for where they expect
    /// a gap or a culled face.
    /// </summary>
    static readonly Color Background = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// Opens the window before making the stage, then fixes the clear colour so that uncovered
    /// pixels have a known value. The caller owns the stage and disposes it.
    /// </summary>
    RenderStage Stage(Vector3 cameraAt, Vector3 lookAt)
    {
        window.EnsureOpen();
        var stage = new RenderStage(cameraAt, lookAt);
        stage.Camera.Clear = CameraClear.SolidColor;
        stage.Camera.BackgroundColor = Background;
        return stage;
    }

    /// <summary>
    /// Takes ownership of the image: it is unloaded whether the check passes or fails, so values
    /// needed later must be copied out inside the check. On failure the frame is saved while the
    /// exception is being built, which happens before the finally frees it.
    /// </summary>
    static void Check(Image image, string name, Action check)
    {
        try { check(); }
        catch (Exception ex) { throw new Xunit.Sdk.XunitException($"{ex.Message}\nframe saved to {RenderStage.Save(image, name)}"); }
        finally { UnloadImage(image); }
    }

    /// <summary>
    /// Compares each channel on its own, with the tolerance inclusive, and leaves alpha out. With a
    /// tolerance of 2, 51 accepts 49 to 53.
    /// </summary>
    static void Near(RColor actual, int r, int g, int b, int tolerance, string what)
        => Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
                       $"{what}: got ({actual.R}, {actual.G}, {actual.B}), expected about ({r}, {g}, {b})");

    [WindowFact]
    public void Things_on_the_right_of_the_world_are_drawn_on_the_right_where_the_camera_says()
    {
        // The camera looks along +z with +x expected on its right, which makes the world
        // left-handed.
        using var stage = Stage(new Vector3(0, 1, -6), new Vector3(0, 1, 0));
        var box = Meshes.Box(Vector3.One);
        stage.Add("Red", box, RenderStage.Plain("Red", Color.Red, unlit: true), new Vector3(2, 1, 0));
        stage.Add("Blue", box, RenderStage.Plain("Blue", Color.Blue, unlit: true), new Vector3(-2, 1, 0));
        using var renderer = new SceneRenderer();
        var image = stage.Draw(renderer);
        Check(image, "handedness", () =>
        {
            var red = stage.PixelOf(new Vector3(2, 1, 0), image);
            var blue = stage.PixelOf(new Vector3(-2, 1, 0), image);
            // Checks the projection itself. The colour checks below read wherever PixelOf points,
            // so they alone would still pass if projection and drawing were mirrored together.
            Assert.True(red.X > image.Width / 2 + 50, $"the +x cube is expected right of the centre, at {red}");
            Near(RenderStage.At(image, red), 255, 0, 0, 2, "the +x cube");
            Near(RenderStage.At(image, blue), 0, 0, 255, 2, "the -x cube");
            // The cubes end at x = 1.5 and x = -1.5, so the middle of the screen shows only
            // background.
            Near(RenderStage.At(image, (image.Width / 2, image.Height / 2)), 51, 51, 51, 2, "between them");
        });
    }

    [WindowFact]
    public void A_blocked_sun_darkens_the_floor_and_no_shadow_is_drawn_when_the_sun_casts_none()
    {
        using var stage = Stage(new Vector3(0, 6, -8), Vector3.Zero);
        // Almost straight down: from the roof's height of 2 the shadow shifts by only about 0.002,
        // so it lies right beneath the roof.
        var sun = stage.AddSun(new Vector3(0.001f, -1, 0.001f));
        stage.Add("Floor", Meshes.Plane(20, 20), RenderStage.Plain("Floor", new Color(0.6f, 0.6f, 0.6f)), Vector3.Zero).CastShadows = false;
        // Covers x and z from -0.75 to 0.75, which leaves the open point at x = 3 in the sun. The
        // camera still sees the floor beneath: its line of sight to the origin passes height 2 at
        // z of about -2.7, well in front of the roof.
        stage.Add("Roof", Meshes.Box(new Vector3(1.5f, 0.2f, 1.5f)), RenderStage.Plain("Roof", Color.Red), new Vector3(0, 2, 0));
        using var renderer = new SceneRenderer();
        var under = Vector3.Zero;
        var open = new Vector3(3, 0, 0);

        var shadowed = stage.Draw(renderer);
        // Held outside the check because the image is gone after it, and lit is the yardstick for
        // the second frame too.
        int dark = 0, lit = 0;
        Check(shadowed, "shadow", () =>
        {
            dark = RenderStage.Brightness(RenderStage.At(shadowed, stage.PixelOf(under, shadowed)));
            lit = RenderStage.Brightness(RenderStage.At(shadowed, stage.PixelOf(open, shadowed)));
            Assert.True(dark < lit * 0.7, $"the floor under the roof ({dark}) is not darker than the open floor ({lit})");
        });

        // Only the light changes; the renderer is kept, so its next frame must drop the shadow.
        // The spot under the roof should then match the open floor of the first frame to within
        // 12.
        sun.Shadows = false;
        var plain = stage.Draw(renderer);
        Check(plain, "no-shadow", () =>
        {
            int now = RenderStage.Brightness(RenderStage.At(plain, stage.PixelOf(under, plain)));
            Assert.True(Math.Abs(now - lit) < 12, $"without shadows the floor under the roof ({now}) differs from the open floor ({lit})");
        });
    }

    [WindowFact]
    public void Handing_the_opaque_pass_to_the_rasterisers_in_parts_draws_the_same_pixels()
    {
        // The scene has sun, a receiving floor and six overlapping boxes, so both the order of the
        // draws and their lighting have to survive the split.
        using var stage = Stage(new Vector3(0, 5, -9), Vector3.Zero);
        stage.AddSun(new Vector3(0.4f, -1, 0.3f));
        stage.Add("Floor", Meshes.Plane(20, 20), RenderStage.Plain("Floor", new Color(0.6f, 0.6f, 0.6f)), Vector3.Zero);
        // Boxes of their own colours overlap on screen, so a part drawn out of order would show.
        for (int i = 0; i < 6; i++)
            stage.Add($"Box{i}", Meshes.Box(new Vector3(1.2f, 1 + i * 0.3f, 1.2f)), RenderStage.Plain($"Box{i}", new Color(0.2f + i * 0.12f, 0.8f - i * 0.1f, 0.3f)),
                      new Vector3(-2.5f + i, 0.6f, -1.5f + i * 0.7f));
        // The value 0 gives the undivided frame used as the reference; 1 is then set for the frame
        // in parts, the finest split.
        using var renderer = new SceneRenderer { OpaqueDrawsPerHandoff = 0 };
        var whole = stage.Draw(renderer);
        renderer.OpaqueDrawsPerHandoff = 1;
        var parts = stage.Draw(renderer);
        try
        {
            // Exact equality: a single pixel off by one step in one channel fails the test.
            Assert.Equal(whole.Width * whole.Height, CountSame(whole, parts));
        }
        catch (Exception ex)
        {
            throw new Xunit.Sdk.XunitException($"{ex.Message}\nframes saved to {RenderStage.Save(whole, "handoff-whole")} and {RenderStage.Save(parts, "handoff-parts")}");
        }
        finally
        {
            UnloadImage(whole);
            UnloadImage(parts);
        }
    }

    [WindowFact]
    public void Opaque_draws_grouped_by_program_from_shared_vertex_arrays_draw_the_same_pixels_with_fewer_bindings()
    {
        using var stage = Stage(new Vector3(0, 4, -9), new Vector3(0, 0, 6));
        stage.AddSun(new Vector3(0.4f, -1, 0.3f));
        // The things below stand at z from -2 to 25.5 with the camera at z = -9, so a reach of 12
        // leaves some inside the shadows and others beyond.
        SceneLook.For(stage.Scene).ShadowDistance = 12;
        stage.Add("Striped", Meshes.Box(new Vector3(2, 0.5f, 2)), new Material("Striped") { MainTexture = Stripes() }, new Vector3(2, 0.3f, -3));
        stage.Add("Floor", Meshes.Plane(40, 60), RenderStage.Plain("Floor", new Color(0.6f, 0.6f, 0.6f)), new Vector3(0, 0, 20));
        // Materials that take different variants (per vertex, a strong highlight per pixel, unlit), each
        // with copies near (shadowed) and far (beyond the shadows), overlapping on screen.
        var materials = new[]
        {
            RenderStage.Plain("Matt", new Color(0.8f, 0.3f, 0.2f)),
            new Material("Shiny") { Color = new Color(0.2f, 0.4f, 0.9f), Specular = 0.8f, Smoothness = 0.7f },
            RenderStage.Plain("Glow", new Color(0.9f, 0.9f, 0.3f), unlit: true),
            RenderStage.Plain("Moss", new Color(0.3f, 0.7f, 0.3f)),
        };
        // Each thing gets a mesh of its own, which is what drives up the count of separate vertex
        // arrays. Even numbers are boxes in Matt or Glow, odd ones spheres in Shiny or Moss.
        // Things six apart share a column 15 units apart in depth, so near ones cover far ones.
        // Neighbours in depth differ in material, which makes nearest-first order switch programs
        // often.
        for (int i = 0; i < 12; i++)
            stage.Add($"Thing{i}", i % 2 == 0 ? Meshes.Box(new Vector3(1.2f, 1.5f, 1.2f)) : Meshes.Sphere(0.8f, 8, 12), materials[i % 4],
                      new Vector3(-3 + (i % 6) * 1.1f, 0.8f, -2 + i * 2.5f));
        // Nearest first, every mesh in a vertex array of its own: raylib's way.
        using var renderer = new SceneRenderer { SortOpaqueByProgram = false, SharedVertexArrays = false };
        stage.Draw(renderer);   // the uploads
        // The counters add up until they are reset, so they are zeroed after the warm-up draw and
        // count one settled frame only.
        renderer.Drawer.ProgramChanges = renderer.Drawer.ArrayChanges = 0;
        var nearestFirst = stage.Draw(renderer);
        // Read before the next draw, which would add to the same counters.
        var (unsortedPrograms, ownArrays) = (renderer.Drawer.ProgramChanges, renderer.Drawer.ArrayChanges);
        renderer.SortOpaqueByProgram = renderer.SharedVertexArrays = true;
        // Another warm-up: the settings have just changed, so work done once for the shared arrays
        // stays out of the counted frame.
        stage.Draw(renderer);
        renderer.Drawer.ProgramChanges = renderer.Drawer.ArrayChanges = 0;
        var grouped = stage.Draw(renderer);
        var (sortedPrograms, sharedArrays) = (renderer.Drawer.ProgramChanges, renderer.Drawer.ArrayChanges);
        try
        {
            // Grouping may change the order of the draws but not one pixel, since the depth test
            // decides which opaque surface shows.
            Assert.Equal(nearestFirst.Width * nearestFirst.Height, CountSame(nearestFirst, grouped));
            Assert.True(sortedPrograms < unsortedPrograms, $"grouped by program: {sortedPrograms} programs bound, nearest first: {unsortedPrograms}");
            // The lower bound on separate arrays matters as much as the upper one on shared ones:
            // it shows that the scene really holds many meshes to merge.
            Assert.True(sharedArrays <= 3 && ownArrays > 10, $"vertex arrays bound: {sharedArrays} shared, {ownArrays} of their own (one a pass expected)");
        }
        catch (Exception ex)
        {
            throw new Xunit.Sdk.XunitException($"{ex.Message}\nframes saved to {RenderStage.Save(nearestFirst, "order-nearest")} and {RenderStage.Save(grouped, "order-grouped")}");
        }
        finally
        {
            UnloadImage(nearestFirst);
            UnloadImage(grouped);
        }
    }

    /// <summary>
    /// Vertical stripes two texels wide: x of 0 and 1 is white, 2 and 3 blue, 4 and 5 white, 6 and
    /// 7 blue.
    /// </summary>
    static Texture Stripes()
    {
        var t = new Texture("Stripes", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, (x / 2) % 2 == 0 ? new Color(1, 1, 1) : new Color(0.2f, 0.2f, 0.8f));
        return t;
    }

    /// <summary>
    /// Subtracts the pixels that differ at all (over 0) from the total, so the result equals width
    /// × height only for identical frames.
    /// </summary>
    static int CountSame(Image a, Image b) => a.Width * a.Height - RenderStage.Difference(a, b, over: 0).Differ;

    [WindowFact]
    public void Transparent_panes_blend_far_to_near_whatever_order_they_were_made_in()
    {
        using var stage = Stage(new Vector3(0, 0, -5), Vector3.Zero);
        var quad = Meshes.Quad(4, 4);
        stage.Add("Wall", quad, RenderStage.Plain("Wall", Color.White, unlit: true), new Vector3(0, 0, 3));
        // Half-opaque and unlit, so the blend can be worked out by hand without any light in it.
        Material Pane(string name, Color c) => new(name) { Color = c.WithAlpha(0.5f), Unlit = true, Mode = SurfaceMode.Transparent };
        // The near pane is made first: drawing in creation order would blend wrongly.
        stage.Add("Near", quad, Pane("Blue", Color.Blue), new Vector3(0, 0, 0));
        // Both orders give distinct colours: blue blended first and red last would give about
        // (191, 64, 128), far outside the tolerance of 4.
        stage.Add("Far", quad, Pane("Red", Color.Red), new Vector3(0, 0, 1));
        using var renderer = new SceneRenderer();
        var image = stage.Draw(renderer);
        // Red over white gives (255, 128, 128); blue over that gives (128, 64, 191).
        Check(image, "transparency", () => Near(RenderStage.At(image, stage.PixelOf(Vector3.Zero, image)), 128, 64, 191, 4, "blue over red over white"));
    }

    [WindowFact]
    public void Faces_are_seen_from_the_front_only_unless_their_material_is_double_sided()
    {
        // The camera stands on the +z side, behind the quad, whose front faces -z.
        using var stage = Stage(new Vector3(0, 0, 5), Vector3.Zero);
        var pane = RenderStage.Plain("Pane", Color.Green, unlit: true);
        var r = stage.Add("Pane", Meshes.Quad(2, 2), pane, Vector3.Zero);
        using var renderer = new SceneRenderer();

        var fromBehind = stage.Draw(renderer);
        Check(fromBehind, "back-face", () => Near(RenderStage.At(fromBehind, stage.PixelOf(Vector3.Zero, fromBehind)), 51, 51, 51, 2, "a quad seen from behind"));
        // Changed on the material already in use, so the renderer must read the culling choice
        // anew for each frame.
        pane.DoubleSided = true;
        var both = stage.Draw(renderer);
        Check(both, "double-sided", () => Near(RenderStage.At(both, stage.PixelOf(Vector3.Zero, both)), 0, 255, 0, 2, "a double-sided quad seen from behind"));
        // Back to single-sided before walking round to the front, so the last frame shows that
        // culling spares the front face.
        pane.DoubleSided = false;
        stage.Camera.Transform.Position = new Vector3(0, 0, -5);
        stage.Camera.Transform.LookAt(Vector3.Zero);
        var front = stage.Draw(renderer);
        Check(front, "front-face", () => Near(RenderStage.At(front, stage.PixelOf(Vector3.Zero, front)), 0, 255, 0, 2, "a quad seen from its front"));
        _ = r;
    }

    [WindowFact]
    public void A_surface_beyond_the_reach_of_shadows_is_lit_as_it_would_be_with_them()
    {
        using var stage = Stage(new Vector3(0, 3, 0), new Vector3(0, 0, 30));
        stage.AddSun(new Vector3(0.3f, -1, 0.4f));
        var look = SceneLook.For(stage.Scene);
        // Fog is switched off so that the shadow lookup is the only difference between the two
        // frames.
        look.FogMode = FogMode.None;
        stage.Add("Far", Meshes.Sphere(2, 16, 24), RenderStage.Plain("Far", new Color(0.3f, 0.7f, 0.4f)), new Vector3(0, 0, 30));
        using var renderer = new SceneRenderer();
        // A point on the side facing the camera: its offset from the centre (0, 0, 30) is (0.5,
        // 0.4, -1.9), about 2 long, the sphere's radius.
        var onSphere = new Vector3(0.5f, 0.4f, 28.1f);

        look.ShadowDistance = 10;   // the sphere lies wholly beyond: drawn without a shadow lookup
        var without = stage.Draw(renderer);
        RColor far = default;
        Check(without, "beyond-shadows", () =>
        {
            far = RenderStage.At(without, stage.PixelOf(onSphere, without));
            // Proves that the sample hits the sphere. Two grey background pixels would also match
            // each other and tell nothing about the light.
            Assert.True(far.G > far.R + 40, $"the sphere is expected green there, got ({far.R}, {far.G}, {far.B})");
        });
        look.ShadowDistance = 60;   // now within reach of shadows, with nothing between it and the sun
        var with = stage.Draw(renderer);
        Check(with, "within-shadows", () => Near(RenderStage.At(with, stage.PixelOf(onSphere, with)), far.R, far.G, far.B, 1, "the sphere within reach of shadows"));
    }

    /// <summary>
    /// Draws one floor the cheaper way and then fully per pixel, and compares samples across it.
    /// The four cases pair a plain or checkered floor with small cells lit per vertex or a single
    /// large quad lit as a plane.
    /// </summary>
    [WindowTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_flat_surface_lit_per_vertex_or_planar_looks_as_it_does_lit_per_pixel(bool textured, bool planar)
    {
        using var stage = Stage(new Vector3(0, 5, -9), new Vector3(0, 0, 6));
        // Planar: the sun ahead of the camera, so the floor's highlight lies in view.
        stage.AddSun(planar ? new Vector3(0.2f, -0.6f, -1f) : new Vector3(0.4f, -1, 0.3f));
        var look = SceneLook.For(stage.Scene);
        look.FogMode = FogMode.Linear;
        look.FogStart = 8;
        look.FogEnd = 30;
        look.ShadowDistance = 20;   // the floor runs through the shadows' fade
        // Planar: one quad whose triangles are too long to be lit per vertex, with a strong highlight.
        var floorMaterial = planar
            ? new Material("Floor") { Color = new Color(0.55f, 0.6f, 0.5f), Specular = 0.5f, Smoothness = 0.45f }
            : new Material("Floor") { Color = new Color(0.55f, 0.6f, 0.5f), Specular = 0.1f, Smoothness = 0.2f };
        if (textured)
            floorMaterial.MainTexture = ProceduralTextures.Create(new TextureRecipe("checker") { Size = 16, Count = 2, ColorA = Color.White, ColorB = new Color(0.7f, 0.8f, 0.9f) });
        // The same 16 by 32 floor either as one quad with edges of at least 16, or as 4 by 8 cells
        // of 4 by 4 units, short enough for light per vertex.
        var floorMesh = planar ? Meshes.Plane(16, 32, 1, 1) : Meshes.Plane(16, 32, 4, 8);
        // Asks for the variant from the mesh's own measurements and asserts it. Without this, a
        // changed threshold could quietly turn the test into a comparison of per-pixel light with
        // itself.
        var chosen = LitProgram.FeaturesFor(floorMaterial, instanced: true, FogMode.Linear, shadowed: true, floorMesh.LongestEdge, floorMesh.Rounded, floorMesh.Faceted);
        Assert.True(chosen.HasFlag(planar ? LitFeatures.PlanarLit : LitFeatures.VertexLit), $"the floor is drawn {chosen}");
        var floor = stage.Add("Floor", floorMesh, floorMaterial, new Vector3(0, 0, 6));
        floor.CastShadows = false;
        // Stands on the floor in the sun, so the cheaper light is also compared where a shadow
        // falls.
        stage.Add("Post", Meshes.Box(new Vector3(1, 3, 1)), RenderStage.Plain("Post", Color.Red), new Vector3(-1, 1.5f, 2));
        using var renderer = new SceneRenderer();

        var perVertex = stage.Draw(renderer);
        floorMaterial.DoubleSided = true;   // seen from both sides: lit per pixel in full
        var perPixel = stage.Draw(renderer);
        try
        {
            int worst = 0;
            string where = "";
            // Samples a grid of 9 by 15 points, all within the floor's edges (x from -8 to 8, z
            // from -10 to 22) and running across the fade of shadows and fog.
            for (float x = -6; x <= 6; x += 1.5f)
            for (float z = -1; z <= 21; z += 1.5f)
            {
                var p = stage.PixelOf(new Vector3(x, 0, z), perVertex);
                // Points outside the picture are skipped, as there is no pixel to read for them.
                if (p.X < 0 || p.Y < 0 || p.X >= perVertex.Width || p.Y >= perVertex.Height) continue;
                RColor a = RenderStage.At(perVertex, p), b = RenderStage.At(perPixel, p);
                // The largest difference in any one channel, so a shift in hue counts even if
                // brightness stays the same.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > worst) (worst, where) = (d, $"({x}, 0, {z}): the cheaper way ({a.R}, {a.G}, {a.B}), per pixel ({b.R}, {b.G}, {b.B})");
            }
            Assert.True(worst <= 3, $"the floor differs by {worst} at {where}\nframes saved to {RenderStage.Save(perVertex, $"cheaper-{textured}-{planar}")} and {RenderStage.Save(perPixel, $"per-pixel-{textured}-{planar}")}");
        }
        finally
        {
            UnloadImage(perVertex);
            UnloadImage(perPixel);
        }
    }

    [WindowFact]
    public void Hills_cut_off_at_the_ground_and_drawn_before_it_look_as_they_do_whole_and_after_it()
    {
        using var stage = Stage(new Vector3(0, 6, -10), new Vector3(0, 2, 30));
        stage.AddSun(new Vector3(0.4f, -1, 0.3f));
        // One unit thick and centred at -0.5, which puts its top at height 0, where the hills are
        // cut.
        var ground = stage.Add("Ground", Meshes.Box(new Vector3(200, 1, 200)), RenderStage.Plain("Ground", new Color(0.4f, 0.6f, 0.3f)), new Vector3(0, -0.5f, 60));
        ground.Backdrop = ground.GroundCover = true;
        // Sunk well into the ground, as the levels' hills are; the near one is cut by the screen's bottom edge.
        foreach (var (x, z, r) in new[] { (-12f, 45f, 12f), (15f, 70f, 20f), (3f, 8f, 5f) })
        {
            // Sinks the centre by 0.4 of the radius: for a radius of 12 it lies at -4.8, and the
            // top rises to 7.2.
            var hill = stage.Add("Hill", Meshes.Sphere(r, 10, 16), RenderStage.Plain("Hill", new Color(0.3f, 0.55f, 0.35f)), new Vector3(x, -r * 0.4f, z));
            hill.Backdrop = true;
            hill.CastShadows = false;
        }
        using var renderer = new SceneRenderer();
        // Cutting has to be on for the first frame; otherwise both frames would be drawn whole and
        // their likeness would mean nothing.
        Assert.True(renderer.List.ClipsAtGround);
        var cut = stage.Draw(renderer);
        // The setting alone is not enough: at least one run in the list must really have been cut.
        Assert.Contains(renderer.List.OpaqueRuns, r => r.ClippedAtGround);
        // Noted after the cut frame, so that the count after the whole one shows whether drawing
        // uncut needed further programs.
        int programs = renderer.LitPrograms;
        renderer.List.ClipsAtGround = false;
        var whole = stage.Draw(renderer);
        // Uncut, the hills and the ground (no longer split at the shadows' reach) share the cut ones' variants.
        Assert.Equal(programs, renderer.LitPrograms);
        try
        {
            var (differ, worst) = RenderStage.Difference(cut, whole, over: 3);
            // Where a hill meets the ground, which of two equally near surfaces wins may flip a pixel or two.
            Assert.True(differ <= 4, $"{differ} pixels differ by more than 3 (worst {worst})\nframes saved to {RenderStage.Save(cut, "hills-cut")} and {RenderStage.Save(whole, "hills-whole")}");
        }
        finally
        {
            UnloadImage(cut);
            UnloadImage(whole);
        }
    }

    [WindowFact]
    public void A_long_floor_cut_where_shadows_fade_out_looks_as_it_does_drawn_whole()
    {
        using var stage = Stage(new Vector3(0, 4, -6), new Vector3(0, 0, 30));
        stage.AddSun(new Vector3(0.4f, -1, 0.3f));
        var look = SceneLook.For(stage.Scene);
        look.FogMode = FogMode.Linear;
        look.FogStart = 20;
        look.FogEnd = 120;
        // Measured from the camera at z = -6, the reach ends at z of roughly 19, partway along a
        // floor that runs from -10 to 190.
        look.ShadowDistance = 25;
        var floorMaterial = new Material("Floor") { Color = new Color(0.55f, 0.6f, 0.5f), Specular = 0.04f };
        floorMaterial.MainTexture = ProceduralTextures.Create(new TextureRecipe("checker") { Size = 16, Count = 8, ColorA = Color.White, ColorB = new Color(0.7f, 0.8f, 0.9f) });
        // A single quad, so the cut has to pass through the inside of its triangles instead of
        // following an edge.
        var floor = stage.Add("Floor", Meshes.Plane(60, 200, 1, 1), floorMaterial, new Vector3(0, 0, 90));
        floor.CastShadows = false;
        foreach (float z in new[] { 2f, 10f, 15f, 17f, 40f })   // 8 to 23 m from the camera, and one well beyond
            stage.Add("Post", Meshes.Box(new Vector3(1, 3, 1)), RenderStage.Plain("Post", Color.Red), new Vector3(-2, 1.5f, z));
        using var renderer = new SceneRenderer();
        var cut = stage.Draw(renderer);
        renderer.List.ClipsAtGround = false;   // no clip distances: the floor in one piece
        var whole = stage.Draw(renderer);
        try
        {
            // Counts pixels off by more than 2 in the whole picture, since a gap or seam could run
            // anywhere along the cut.
            var (differ, worst) = RenderStage.Difference(cut, whole, over: 2);
            // No gap along the cut (the background would show) and no seam in the light.
            Assert.True(differ <= 2, $"{differ} pixels differ by more than 2 (worst {worst})\nframes saved to {RenderStage.Save(cut, "floor-cut")} and {RenderStage.Save(whole, "floor-whole")}");
        }
        finally
        {
            UnloadImage(cut);
            UnloadImage(whole);
        }
    }

    [WindowFact]
    public void Far_things_fade_into_the_fog_colour()
    {
        using var stage = Stage(Vector3.Zero, Vector3.UnitZ);
        var look = SceneLook.For(stage.Scene);
        look.FogMode = FogMode.Linear;
        look.FogStart = 5;
        look.FogEnd = 20;
        // In bytes (204, 102, 51), the colour expected wherever the fog is complete.
        look.FogColor = new Color(0.8f, 0.4f, 0.2f);
        var white = RenderStage.Plain("White", Color.White, unlit: true);
        stage.Add("Near", Meshes.Box(Vector3.One), white, new Vector3(-0.8f, 0, 3));
        stage.Add("Far", Meshes.Box(new Vector3(4, 4, 1)), white, new Vector3(3, 0, 30));
        using var renderer = new SceneRenderer();
        var image = stage.Draw(renderer);
        Check(image, "fog", () =>
        {
            // The front face lies at z = 2.5, short of the fog's start at 5, so white stays white.
            // The far box's face at 29.5 is past the end at 20 and keeps nothing of its own
            // colour, though its material is unlit.
            Near(RenderStage.At(image, stage.PixelOf(new Vector3(-0.8f, 0, 2.5f), image)), 255, 255, 255, 3, "a box inside the fog's start");
            Near(RenderStage.At(image, stage.PixelOf(new Vector3(3, 0, 29.5f), image)), 204, 102, 51, 3, "a box beyond the fog's end");
        });
    }

    [WindowFact]
    public void Texture_offsets_and_edited_meshes_show_in_the_next_frame()
    {
        using var stage = Stage(new Vector3(0, 0, -4), Vector3.Zero);
        var checker = ProceduralTextures.Create(new TextureRecipe("checker") { Size = 16, Count = 2, ColorA = Color.Red, ColorB = Color.Blue });
        // Without smoothing the cells keep hard edges, so a sample inside one is pure red or pure
        // blue.
        checker.Smooth = false;
        var mat = new Material("Checker") { MainTexture = checker, Unlit = true };
        var quad = Meshes.Quad(2, 2);
        var r = stage.Add("Quad", quad, mat, Vector3.Zero);
        using var renderer = new SceneRenderer();
        var at = new Vector3(-0.5f, 0.5f, 0);   // the top-left cell

        var before = stage.Draw(renderer);
        Check(before, "offset-before", () => Near(RenderStage.At(before, stage.PixelOf(at, before)), 255, 0, 0, 2, "the top-left cell"));
        // The texture holds two cells across, so an offset of 0.5 moves it by exactly one cell and
        // red becomes blue.
        r.Material!.SetTextureOffset(Material.MainTextureProperty, new Vector2(0.5f, 0));
        var after = stage.Draw(renderer);
        Check(after, "offset-after", () => Near(RenderStage.At(after, stage.PixelOf(at, after)), 0, 0, 255, 2, "the top-left cell scrolled by half"));

        // The positions are edited in place, so MarkChanged has to follow to tell the renderer.
        // The quad then spans x from 4 to 6, away from the sampled point.
        for (int i = 0; i < quad.VertexCount; i++) quad.Positions[i] += new Vector3(5, 0, 0);
        quad.MarkChanged();
        var moved = stage.Draw(renderer);
        Check(moved, "mesh-edit", () => Near(RenderStage.At(moved, stage.PixelOf(at, moved)), 51, 51, 51, 2, "where the quad was before it was moved away"));
    }

    [WindowFact]
    public void Emission_glows_without_light_and_batched_copies_are_lit_like_single_ones()
    {
        using var stage = Stage(new Vector3(0, 6, -6), new Vector3(0, 0, 0));
        var look = SceneLook.For(stage.Scene);
        // With both ambient colours black and the sun at zero, emission is the only light left in
        // the first frame.
        look.Ambient = look.AmbientGround = Color.Black;
        var sun = stage.AddSun(new Vector3(0.3f, -1, 0.2f), shadows: false);
        sun.Intensity = 0;
        stage.Add("Glow", Meshes.Box(Vector3.One), new Material("Glow") { Color = Color.Black, Emission = Color.Red }, new Vector3(-3, 0, 0));
        using var renderer = new SceneRenderer();
        var dark = stage.Draw(renderer);
        // Lit surfaces pass through the soft highlight shoulder: full emission comes out at 0.875 (223).
        Check(dark, "emission", () => Near(RenderStage.At(dark, stage.PixelOf(new Vector3(-3, 0.5f, 0), dark)), 223, 0, 0, 4, "an emissive box in the dark"));

        // The ambient light stays black, so in the second frame the sun alone lights the tops, and
        // a wrong normal shows at once.
        sun.Intensity = 1;
        var stone = RenderStage.Plain("Stone", new Color(0.5f, 0.5f, 0.5f));
        var box = Meshes.Box(new Vector3(1, 1, 1));
        // The four copies share one mesh and one material, which is what lets them go into a
        // batch.
        var copies = Enumerable.Range(0, 4).Select(i =>
        {
            var c = stage.Add("Copy", box, stone, new Vector3(i * 1.5f - 1, 0, 2));
            c.Transform.LocalScale = new Vector3(1, 0.5f, 1.4f);   // stretched: normals must still point up
            return c;
        }).ToList();
        // The same mesh and colour under a separate material, which keeps this box out of the
        // copies' batch and makes it the reference.
        var single = stage.Add("Single", box, RenderStage.Plain("Stone2", new Color(0.5f, 0.5f, 0.5f)), new Vector3(-3, 0, 2));
        single.Transform.LocalScale = new Vector3(1, 0.5f, 1.4f);
        var lit = stage.Draw(renderer);
        // Checked before the brightness: unbatched copies would match the single box without
        // testing instancing.
        Assert.True(renderer.Stats.InstancedBatches >= 1, $"the copies were not batched: {renderer.Stats}");
        Check(lit, "instanced", () =>
        {
            int alone = RenderStage.Brightness(RenderStage.At(lit, stage.PixelOf(new Vector3(-3, 0.25f, 2), lit)));
            foreach (var c in copies)
            {
                // The box is 1 high and scaled by 0.5, so its top lies 0.25 above its position.
                int top = RenderStage.Brightness(RenderStage.At(lit, stage.PixelOf(c.Transform.Position + new Vector3(0, 0.25f, 0), lit)));
                Assert.True(Math.Abs(top - alone) <= 6, $"a batched copy's top ({top}) is lit unlike a single one's ({alone})");
            }
        });
    }

    [WindowFact]
    public void A_mesh_with_more_vertices_than_16_bit_indices_reach_is_drawn_whole()
    {
        // The small step in z tips the view off the exact vertical and makes +z the far side of
        // the picture.
        using var stage = Stage(new Vector3(0, 8, -0.01f), Vector3.Zero);
        var grid = Meshes.Plane(10, 10, 300, 300);
        // 16-bit indices can name 65,536 vertices; 300 by 300 cells have 301 × 301 = 90,601
        // corners.
        Assert.True(grid.VertexCount > ushort.MaxValue + 1);
        // Colour is carried by the vertices under a white material, so a triangle built from the
        // wrong vertices would show the wrong colour or leave a hole.
        var colours = grid.Positions.Select(p => p.X < 0 ? Color.Red : Color.Blue).ToArray();
        var big = new Mesh("big", grid.Positions, grid.Normals, grid.Uvs, grid.Indices, colours);
        stage.Add("Big", big, RenderStage.Plain("White", Color.White, unlit: true), Vector3.Zero);
        using var renderer = new SceneRenderer();
        var image = stage.Draw(renderer);
        Check(image, "big-mesh", () =>
        {
            // Numbered row by row, 65,536 vertices fill about 217 of 301 rows, which ends some 2.2
            // units past the centre. The samples lie at 3 on opposite sides, so one falls in the
            // part beyond, whichever edge the numbering starts from.
            Near(RenderStage.At(image, stage.PixelOf(new Vector3(-3, 0, 3), image)), 255, 0, 0, 2, "the far left of the grid");
            Near(RenderStage.At(image, stage.PixelOf(new Vector3(3, 0, -3), image)), 0, 0, 255, 2, "the near right of the grid");
        });
    }

    [WindowFact]
    public void The_frame_loop_saves_its_frame_and_draws_a_scene_without_a_camera()
    {
        using var stage = Stage(new Vector3(0, 0, -5), Vector3.Zero);
        stage.Add("Box", Meshes.Box(Vector3.One), RenderStage.Plain("Red", Color.Red, unlit: true), Vector3.Zero);
        // Neither folder exists yet, so saving the frame has to create both; the fresh identifier
        // keeps runs apart.
        var path = Path.Combine(Path.GetTempPath(), $"rollmorph-loop-{Guid.NewGuid():N}", "shots", "frame.png");
        using (var loop = new FrameLoop(stage.Runtime))
        {
            Assert.Null(loop.RunFrame(1 / 60f, path));
            // Leaves the scene without an active camera. The loop must still finish its frame with
            // a null result, while the renderer called directly reports false.
            stage.Camera.GameObject.SetActive(false);
            Assert.Null(loop.RunFrame(1 / 60f));
            Assert.False(loop.Renderer.Draw(stage.Runtime, 64, 64));
        }
        // Read back from disk after the loop is disposed, so the size and colour checks cover the
        // saved file and not a frame in memory.
        var image = LoadImage(path);
        Check(image, "loop", () =>
        {
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (image.Width, image.Height));
            Near(GetImageColor(image, image.Width / 2, image.Height / 2), 255, 0, 0, 2, "the box in the saved frame");
        });
        // Two steps up from frame.png lead past shots to the folder made for this run, which is
        // removed with all it holds.
        Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
    }
}
