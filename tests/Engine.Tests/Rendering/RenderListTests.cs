using System.Numerics;
using Rollmorph.Engine.Tests.Scenes;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class RenderListTests
{
    [Fact]
    public void Collects_what_the_camera_sees_batched_opaque_first_and_transparent_far_to_near()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var box = Meshes.Box(Vector3.One);
        var stone = new Material("Stone");
        var glass = new Material("Glass") { Mode = SurfaceMode.Transparent };
        var nearGlass = rig.Add("NearGlass", box, glass, new Vector3(0, 0, 4));
        var farGlass = rig.Add("FarGlass", box, glass, new Vector3(0, 0, 12));
        var a = rig.Add("A", box, stone, new Vector3(-1, 0, 8));
        var b = rig.Add("B", box, stone, new Vector3(1, 0, 6));
        var other = rig.Add("Other", Meshes.Sphere(0.5f), stone, new Vector3(0, 0, 20));
        rig.Add("Behind", box, stone, new Vector3(0, 0, -10));
        rig.Add("Off", box, stone, new Vector3(0, 0, 5)).Enabled = false;
        rig.Add("Hidden", box, stone, new Vector3(0, 0, 5)).GameObject.SetActive(false);
        rig.Add("NoMesh", box, stone, new Vector3(0, 0, 5)).Mesh = null;
        var noMaterial = rig.Add("NoMaterial", box, stone, new Vector3(0, 3, 30));
        noMaterial.SharedMaterial = null;
        var gone = rig.Add("Gone", box, stone, new Vector3(0, 0, 5));
        gone.GameObject.Destroy();
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));

        Assert.Equal([farGlass, nearGlass], list.Transparent.Select(i => i.Renderer));
        Assert.Equal(4, list.Opaque.Count);
        Assert.Equal(1, list.CulledCount);
        // Drawing order: batches nearest first; the two stone boxes share one batch, nearest first.
        var runs = list.OpaqueRuns.Select(r => list.Opaque.Skip(r.Start).Take(r.Count).Select(i => i.Renderer).ToArray()).ToArray();
        Assert.Equal([b, a], runs[0]);
        Assert.Contains(runs, r => r.SequenceEqual([other]));
        Assert.Same(RenderList.MissingMaterial, list.Opaque.Single(i => i.Renderer == noMaterial).Material);
    }

    [Fact]
    public void Backdrops_are_drawn_after_every_other_opaque_surface_nearest_first_and_batched_apart()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var box = Meshes.Box(Vector3.One);
        var grass = new Material("Grass");
        var ground = rig.Add("Ground", Meshes.Box(new Vector3(400, 1, 400)), grass, new Vector3(0, -2, 0));
        ground.Backdrop = true;
        var hill = rig.Add("Hill", box, grass, new Vector3(0, 0, 30));
        hill.Backdrop = true;
        var farProp = rig.Add("FarProp", box, grass, new Vector3(0, 0, 60));
        var nearProp = rig.Add("NearProp", box, new Material("Wood"), new Vector3(0, 0, 3));
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));

        // The ground's centre is nearer than anything, yet it comes last with the hill, and the hill
        // (same mesh and material as the far prop) is not batched with it.
        var order = list.OpaqueRuns.Select(r => list.Opaque.Skip(r.Start).Take(r.Count).Select(i => i.Renderer).ToArray()).ToArray();
        Assert.Equal([[nearProp], [farProp], [ground], [hill]], order);
        Assert.Equal([false, false, true, true], list.OpaqueRuns.Select(r => r.Backdrop));
    }

    [Theory]
    [InlineData(10f, true)]     // the camera over the ground: hills inside it go before it, cut at its top
    [InlineData(-3f, false)]    // the camera below the ground's top: every backdrop after the ground, whole
    public void Hills_standing_on_the_ground_are_drawn_before_it_cut_off_at_its_top(float cameraHeight, bool cut)
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, cameraHeight, -10), new Vector3(0, cameraHeight - 2, 30));
        var grass = new Material("Grass");
        // A field and the lower bed of a river after it: one stretch of ground, its lowest top at -0.8.
        var field = rig.Add("Field", Meshes.Box(new Vector3(300, 1, 100)), grass, new Vector3(0, -0.5f, 20));
        var bed = rig.Add("Bed", Meshes.Box(new Vector3(300, 1, 20)), new Material("Sand"), new Vector3(0, -1.3f, 80));
        foreach (var cover in new[] { field, bed }) cover.Backdrop = cover.GroundCover = true;
        var hill = rig.Add("Hill", Meshes.Sphere(10), new Material("HillGreen"), new Vector3(20, -4, 60));
        var water = rig.Add("Water", Meshes.Plane(300, 20), new Material("Water"), new Vector3(0, -0.35f, 80));
        var edgeHill = rig.Add("EdgeHill", Meshes.Sphere(10), new Material("HillGreen"), new Vector3(20, -4, 85));
        foreach (var b in new[] { hill, water, edgeHill }) b.Backdrop = true;
        rig.Runtime.RunFrames(1);

        var list = new RenderList { ClipsAtGround = true };
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        var order = list.OpaqueRuns.Select(r => list.Opaque[r.Start].Renderer).ToList();
        bool Clipped(MeshRenderer r) => list.OpaqueRuns.Single(run => list.Opaque[run.Start].Renderer == r).ClippedAtGround;
        // Wholly above the lowest top, the water loses nothing and goes before the ground either way.
        Assert.True(Clipped(water));
        Assert.True(order.IndexOf(water) < order.IndexOf(field) && order.IndexOf(water) < order.IndexOf(bed));
        Assert.Equal(cut, Clipped(hill));
        Assert.Equal(cut, order.IndexOf(hill) < order.IndexOf(field));
        // Reaching past the end of the ground, a hill's buried part could show: it keeps its place after the ground.
        Assert.False(Clipped(edgeHill));
        Assert.True(order.IndexOf(edgeHill) > order.IndexOf(field) && order.IndexOf(edgeHill) > order.IndexOf(bed));
        Assert.Equal(-0.8f, list.GroundTop, 4);

        list.ClipsAtGround = false;   // a backend that cannot cut: every backdrop after the others, whole
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        Assert.DoesNotContain(list.OpaqueRuns, r => r.ClippedAtGround);
    }

    [Fact]
    public void A_mesh_small_on_screen_is_drawn_with_its_coarser_stand_in()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var full = Meshes.Sphere(1, 12, 16);
        var coarse = Meshes.Sphere(1, 6, 8);
        var tiny = Meshes.Sphere(1, 2, 4);
        full.Coarser = coarse;
        coarse.Coarser = tiny;
        // A plain ball's stand-ins, as the content makes them: under 2 % and 0.7 % of the view (a fine one also has one under 5 %).
        full.CoarserStep = 2;
        coarse.CoarserStep = 3;
        var m = new Material("M");
        // Radius 1.7 (the bounds' half diagonal) in a 60 degree view: 2 % of its height at about 74 m, 0.7 % at about 210 m.
        var near = rig.Add("Near", full, m, new Vector3(0, 0, 10));
        var middle = rig.Add("Middle", full, m, new Vector3(0, 0, 120));
        var far = rig.Add("Far", full, m, new Vector3(0, 0, 400));
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        Mesh Drawn(MeshRenderer r) => list.Opaque.Single(i => i.Renderer == r).Mesh;
        Assert.Same(full, Drawn(near));
        Assert.Same(coarse, Drawn(middle));
        Assert.Same(tiny, Drawn(far));
    }

    [Theory]
    [InlineData(0, false)] // caps left out of both stand-ins: the middle copy is already plain
    [InlineData(1, true)]  // caps left out of the second only: the middle copy keeps them
    public void A_far_model_is_drawn_without_its_parts_marked_farthest_and_a_near_one_in_full(int farthest, bool middleKeepsCaps)
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "meshes"));
        var caps = string.Join(", ", Enumerable.Range(-2, 5).Select(x =>
            $$"""{ "primitive": "box", "size": [0.15, 0.16, 0.15], "position": [{{x}}, 0.62, 0], "farthest": {{farthest}}, "color": "#D8312E" }"""));
        c.Write("meshes/Rail.json", $$"""{ "parts": [ { "primitive": "box", "size": [4, 0.8, 0.1], "position": [0, 0.4, 0] }, {{caps}} ] }""");
        var rail = MeshLibrary.For(c.Runtime.Content).Get("Rail");
        Assert.Equal(72, rail.TriangleCount);

        using var rig = new DrawingRig();
        rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var m = new Material("M");
        // Radius about 2 in a 60 degree view: 2 % of its height at about 87 m, 0.7 % at about 250 m.
        var near = rig.Add("Near", rail, m, new Vector3(0, 0, 10));
        var middle = rig.Add("Middle", rail, m, new Vector3(0, 0, 150));
        var far = rig.Add("Far", rail, m, new Vector3(0, 0, 400));
        rig.Runtime.RunFrames(1);
        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        int Drawn(MeshRenderer r) => list.Opaque.Single(i => i.Renderer == r).Mesh.TriangleCount;
        Assert.Equal(72, Drawn(near));
        Assert.Equal(middleKeepsCaps ? 72 : 12, Drawn(middle));
        Assert.Equal(12, Drawn(far));
    }

    [Fact]
    public void A_model_whose_every_part_is_marked_farthest_is_refused_naming_its_file()
    {
        using var c = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(c.Content, "meshes"));
        c.Write("meshes/Stems.json", """{ "parts": [ { "primitive": "cylinder", "radius": 0.02, "height": 0.3, "farthest": 0 } ] }""");
        var ex = Assert.Throws<FormatException>(() => MeshLibrary.For(c.Runtime.Content).Get("Stems"));
        Assert.Contains("meshes/Stems.json", ex.Message);
        c.Write("meshes/Bad.json", """{ "parts": [ { "primitive": "box", "farthest": 5 } ] }""");
        Assert.Contains("parts[0].farthest", Assert.Throws<FormatException>(() => MeshLibrary.For(c.Runtime.Content).Get("Bad")).Message);
    }

    [Fact]
    public void Shadow_casters_include_objects_outside_the_view_that_can_throw_shadows_into_it()
    {
        using var rig = new DrawingRig();
        var cam = rig.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var box = Meshes.Box(Vector3.One);
        var m = new Material("M");
        // Above the top of the view, but between the sun and the ground the camera sees.
        var overhead = rig.Add("Overhead", box, m, new Vector3(0, 30, 0));
        var visible = rig.Add("Visible", box, m, Vector3.Zero);
        var noShadow = rig.Add("NoShadow", box, m, new Vector3(2, 0, 0));
        noShadow.CastShadows = false;
        rig.Add("FarAway", box, m, new Vector3(0, 0, 900));
        var list = new RenderList();
        list.Collect(rig.Runtime, 16 / 9f);
        var casters = list.Casters.Select(i => i.Renderer).ToList();
        Assert.Contains(visible, casters);
        Assert.Contains(overhead, casters);
        Assert.DoesNotContain(noShadow, casters);
        Assert.Equal(2, casters.Count);
        Assert.DoesNotContain(overhead, list.Opaque.Select(i => i.Renderer));
        _ = cam;
    }

    [Fact]
    public void Casters_outside_the_view_whose_shadow_falls_away_from_it_are_left_out()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var m = new Material("M");
        var ground = rig.Add("Ground", Meshes.Box(new Vector3(300, 1, 300)), m, new Vector3(0, -0.5f, 0));
        ground.Backdrop = true;
        // Just left of the view: the sun throws shadows to the right (+x), into the view, from the
        // left one; the right one's shadow falls farther right, where nothing is seen.
        var box = Meshes.Box(new Vector3(1, 4, 1));
        var left = rig.Add("Left", box, m, new Vector3(-19, 2, 2));
        var right = rig.Add("Right", box, m, new Vector3(19, 2, 2));
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        Assert.DoesNotContain(left, list.Opaque.Select(i => i.Renderer));
        Assert.DoesNotContain(right, list.Opaque.Select(i => i.Renderer));
        var casters = list.Casters.Select(i => i.Renderer).ToList();
        Assert.Contains(left, casters);
        Assert.DoesNotContain(right, casters);
    }

    [Fact]
    public void Casters_whose_shadow_cannot_reach_the_shadowed_range_near_the_camera_are_left_out()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 10, 0), new Vector3(0, 0, 40));
        var look = SceneLook.For(rig.Runtime.ActiveScene);
        look.ShadowDistance = 30;
        look.FogMode = FogMode.None;
        var m = new Material("M");
        var box = Meshes.Box(Vector3.One);
        var ground = rig.Add("Ground", Meshes.Box(new Vector3(200, 1, 200)), m, new Vector3(0, -0.5f, 0));
        var near = rig.Add("Near", box, m, new Vector3(0, 0.5f, 20));
        var beyond = rig.Add("Beyond", box, m, new Vector3(0, 0.5f, 45));
        var list = new RenderList();

        list.Collect(rig.Runtime, 16 / 9f);
        var casters = list.Casters.Select(i => i.Renderer).ToList();
        Assert.Contains(near, casters);
        Assert.Contains(ground, casters);
        Assert.DoesNotContain(beyond, casters);
        Assert.Contains(beyond, list.Opaque.Select(i => i.Renderer));
    }

    [Fact]
    public void Without_a_main_camera_there_is_nothing_to_draw()
    {
        using var rig = new DrawingRig();
        rig.Add("A", Meshes.Box(Vector3.One), new Material("M"), Vector3.Zero);
        var list = new RenderList();
        Assert.False(list.Collect(rig.Runtime, 1));
        Assert.Empty(list.Opaque);
    }

    [Fact]
    public void Collecting_allocates_nothing_once_the_lists_have_grown()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var box = Meshes.Box(Vector3.One);
        var mats = new[] { new Material("A"), new Material("B"), new Material("C") { Mode = SurfaceMode.Transparent } };
        for (int i = 0; i < 300; i++) rig.Add("Thing", box, mats[i % 3], new Vector3(i % 20 - 10, 0, i / 20));
        var list = new RenderList();
        for (int i = 0; i < 3; i++) list.Collect(rig.Runtime, 16 / 9f);
        Assert.Equal(0, ThreadAllocations.During(() => { for (int i = 0; i < 20; i++) list.Collect(rig.Runtime, 16 / 9f); }));
    }

    [Fact]
    public void Shadow_casters_are_drawn_with_the_coarsest_stand_in_whose_outline_the_shadow_keeps()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var m = new Material("M");
        // A fine ball, as the player's: its coarser stand-in still has several triangles per texel of
        // its outline on a map of 1536 texels over about 80 m; the coarsest is four-sided.
        var fine = Meshes.Sphere(0.5f, 24, 36);
        var coarse = Meshes.Sphere(0.5f, 14, 22);
        fine.Coarser = coarse;
        coarse.Coarser = Meshes.Sphere(0.5f, 2, 4);
        // A low ball (as a bush's clumps): already as coarse as its shadow allows.
        var low = Meshes.Sphere(0.5f, 5, 7);
        low.Coarser = Meshes.Sphere(0.5f, 3, 4);
        // Stand-ins under 2 % and 0.7 % of the view's height, as the content makes them (the view keeps the full meshes at about 15 m).
        fine.CoarserStep = low.CoarserStep = 2;
        coarse.CoarserStep = 3;
        var ball = rig.Add("Ball", fine, m, new Vector3(0, 0.5f, 2));
        var turned = rig.Add("Turned", fine, m, new Vector3(2, 0.5f, 2));
        turned.Transform.Rotation = MathUtil.Euler(40, 25, 10);
        var bush = rig.Add("Bush", low, m, new Vector3(-2, 0.5f, 2));
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f, 1536));
        Mesh Cast(MeshRenderer r) => list.Casters.Single(i => i.Renderer == r).Mesh;
        Assert.Same(coarse, Cast(ball));
        Assert.Same(coarse, Cast(turned));
        Assert.Same(low, Cast(bush));
        Assert.Same(fine, list.Opaque.Single(i => i.Renderer == ball).Mesh);
        Assert.Equal(2, list.CasterRuns.Count);
    }

    [Fact]
    public void A_renderer_with_a_shadow_mesh_casts_that_and_is_seen_with_its_own()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var rail = Meshes.Box(new Vector3(4, 0.8f, 0.2f));
        var plain = Meshes.Box(new Vector3(4, 0.8f, 0.1f));
        var r = rig.Add("Rail", rail, new Material("M"), Vector3.Zero);
        r.ShadowMesh = plain;
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        Assert.Same(plain, list.Casters.Single(i => i.Renderer == r).Mesh);
        Assert.Same(rail, list.Opaque.Single(i => i.Renderer == r).Mesh);
    }

    [Theory]
    // Lowest and highest receiver, the last range, the range the shadow map is fitted to.
    [InlineData(-0.5f, 3.2f, float.NegativeInfinity, float.PositiveInfinity, -2f, 4f)]     // first frame: whole steps around
    [InlineData(-0.5f, 3.2f, -2f, 4f, -2f, 4f)]                                              // unchanged
    [InlineData(-0.5f, 4.1f, -2f, 4f, -2f, 6f)]                                              // a taller receiver: grows at once
    [InlineData(-0.5f, 1.9f, -2f, 4f, -2f, 4f)]                                              // a step lower: kept, no flicker at a step
    [InlineData(-0.5f, 1.5f, -2f, 6f, -2f, 2f)]                                              // two steps lower: shrinks
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, -2f, 4f, float.NegativeInfinity, float.PositiveInfinity)] // nothing shaded: uncut
    public void The_shadowed_height_range_moves_in_whole_steps_and_holds_while_a_step_too_wide(
        float lowest, float highest, float lastLow, float lastHigh, float low, float high)
    {
        Assert.Equal((low, high), RenderList.HeightSteps(lowest, highest, lastLow, lastHigh));
    }

    [Fact]
    public void The_shadowed_heights_are_those_of_the_visible_receivers_with_backdrops_seen_from_their_top()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 10, -10), new Vector3(0, 0, 10));
        var m = new Material("M");
        var ground = rig.Add("Ground", Meshes.Box(new Vector3(300, 2, 300)), m, new Vector3(0, -2, 0));
        ground.Backdrop = true;
        // A hill: a ball sunk half into the ground, its lower half never seen.
        var hill = rig.Add("Hill", Meshes.Sphere(8), m, new Vector3(20, -1, 40));
        hill.Backdrop = true;
        rig.Add("Crate", Meshes.Box(Vector3.One), m, new Vector3(0, -0.5f, 5));
        var tower = rig.Add("Tower", Meshes.Box(new Vector3(1, 40, 1)), m, new Vector3(3, 20, 10));
        tower.ReceiveShadows = false;
        rig.Add("FarTower", Meshes.Box(new Vector3(1, 40, 1)), m, new Vector3(0, 20, 150));
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        Assert.True(list.Collect(rig.Runtime, 16 / 9f));
        // The crate's foot at -1 and the hill's top at 7, in whole steps of 2 m.
        Assert.Equal((-2f, 8f), list.ShadowedHeights);
        Assert.Contains(tower, list.Casters.Select(i => i.Renderer));
    }
}
