using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

/// <summary>
/// The kept shadow map, played out on two grids of texels standing in for the still casters' map and
/// the lit one: each caster fills the texels its box covers with its own number (the nearest wins),
/// as the GL would its depth. After every frame the lit grid must read, over the whole view's box,
/// what a map drawn whole from this frame's casters would.
/// </summary>
public class ShadowCacheTests
{
    const int BoxTexels = 64, Spare = 16, MapTexels = BoxTexels + Spare;

    sealed class Grids
    {
        public readonly int[] Still = new int[MapTexels * MapTexels], Lit = new int[MapTexels * MapTexels];
        public readonly Dictionary<MeshRenderer, int> Numbers = new(ReferenceEqualityComparer.Instance);
        public int Number(MeshRenderer r) => Numbers.TryGetValue(r, out int n) ? n : Numbers[r] = Numbers.Count + 1;

        /// <summary>Draws this frame's regions and copies as the backend does: still regions, copies, then the moving casters.</summary>
        public void Draw(RenderList list, ShadowCache cache)
        {
            foreach (var region in list.ShadowRegions.Where(r => r.Still))
            {
                var scissor = new TexelRect(region.X, region.Y, region.X + region.Width, region.Y + region.Height);
                Fill(Still, scissor, int.MaxValue, replace: true);
                foreach (var item in list.Casters.Skip(region.CasterStart).Take(region.CasterCount))
                    Fill(Still, Raster(cache, item, region).Intersect(scissor), Number(item.Renderer), replace: false);
            }
            foreach (var c in cache.Copies)
                for (int y = c.Y0; y < c.Y1; y++)
                    Array.Copy(Still, y * MapTexels + c.X0, Lit, y * MapTexels + c.X0, c.X1 - c.X0);
            foreach (var region in list.ShadowRegions.Where(r => !r.Still))
                foreach (var item in list.Casters.Skip(region.CasterStart).Take(region.CasterCount))
                    Fill(Lit, Raster(cache, item, region).Intersect(new TexelRect(0, 0, MapTexels, MapTexels)), Number(item.Renderer), replace: false);
        }

        /// <summary>The map's texels a caster covers when drawn from a region's tile of the sun's axes.</summary>
        static TexelRect Raster(ShadowCache cache, in RenderItem item, in ShadowRegion region)
        {
            var world = cache.FootprintOf(item.Mesh.Bounds.Transformed(item.World)).Rect.Grown(-1);
            int x0 = region.View.CentreTexel.X - MapTexels / 2, y0 = region.View.CentreTexel.Y - MapTexels / 2;
            return new TexelRect(world.X0 - x0, world.Y0 - y0, world.X1 - x0, world.Y1 - y0);
        }

        static void Fill(int[] grid, TexelRect r, int value, bool replace)
        {
            for (int y = Math.Max(r.Y0, 0); y < Math.Min(r.Y1, MapTexels); y++)
                for (int x = Math.Max(r.X0, 0); x < Math.Min(r.X1, MapTexels); x++)
                    grid[y * MapTexels + x] = replace ? value : Math.Min(grid[y * MapTexels + x], value);
        }
    }

    /// <summary>Texels of the view's box that read otherwise than a map drawn whole from <paramref name="casters"/> would.</summary>
    static int WrongTexels(Grids grids, RenderList list, ShadowCache cache, IEnumerable<MeshRenderer> casters)
    {
        var need = list.Shadow;
        int ox = need.CentreTexel.X - BoxTexels / 2, oy = need.CentreTexel.Y - BoxTexels / 2;
        int mapX = (int)MathF.Round(cache.Lookup.Y * MapTexels), mapY = (int)MathF.Round(cache.Lookup.Z * MapTexels);
        var expected = new int[BoxTexels * BoxTexels];
        Array.Fill(expected, int.MaxValue);
        foreach (var r in casters)
        {
            var t = cache.FootprintOf(r.WorldBounds).Rect.Grown(-1);
            for (int y = Math.Max(t.Y0, oy); y < Math.Min(t.Y1, oy + BoxTexels); y++)
                for (int x = Math.Max(t.X0, ox); x < Math.Min(t.X1, ox + BoxTexels); x++)
                    expected[(y - oy) * BoxTexels + x - ox] = Math.Min(expected[(y - oy) * BoxTexels + x - ox], grids.Number(r));
        }
        int wrong = 0;
        for (int y = 0; y < BoxTexels; y++)
            for (int x = 0; x < BoxTexels; x++)
                if (grids.Lit[(mapY + y) % MapTexels * MapTexels + (mapX + x) % MapTexels] != expected[y * BoxTexels + x]) wrong++;
        return wrong;
    }

    [Fact]
    public void The_kept_map_reads_as_one_drawn_whole_while_the_view_moves_and_casters_move_settle_go_and_come()
    {
        using var rig = new DrawingRig();
        var camera = rig.AddCamera(new Vector3(0, 8, -10), new Vector3(0, 0, 0));
        var box = Meshes.Box(new Vector3(1.5f, 2, 1.5f));
        var stone = new Material("Stone");
        rig.Add("Floor", Meshes.Plane(400, 400), stone, Vector3.Zero).CastShadows = false;
        var casters = new List<MeshRenderer>();
        for (int z = -20; z <= 140; z += 5)
            foreach (int x in new[] { -4, 5 })
                casters.Add(rig.Add($"Post{x},{z}", box, stone, new Vector3(x, 1, z)));
        var ball = rig.Add("Ball", box, stone, new Vector3(0, 1, 0));
        casters.Add(ball);
        var trap = casters[10];
        var gone = casters[14];
        rig.Runtime.RunFrames(1);

        var list = new RenderList();
        var cache = new ShadowCache(MapTexels);
        list.ShadowCache = cache;
        var grids = new Grids();
        for (int frame = 0; frame < 240; frame++)
        {
            float z = frame * 0.35f;
            camera.Transform.Position = new Vector3(0, 8, -10 + z);
            ball.Transform.Position = new Vector3(MathF.Sin(frame * 0.1f) * 2, 1, z + 8);
            if (frame is >= 40 and < 70) trap.Transform.Position += new Vector3(0.2f, 0, 0);
            if (frame == 50) { gone.GameObject.Destroy(); casters.Remove(gone); }
            if (frame == 60) casters.Add(rig.Add("Late", box, stone, new Vector3(1, 1, 40)));
            if (frame == 150) camera.Transform.Position += new Vector3(0, 0, 400);   // a jump farther than the map
            if (frame == 200) camera.Transform.Position -= new Vector3(0, 0, 400);
            rig.Runtime.RunFrames(1);
            Assert.True(list.Collect(rig.Runtime, 16 / 9f, BoxTexels));
            grids.Draw(list, cache);
            int wrong = WrongTexels(grids, list, cache, casters.Where(c => !c.GameObject.IsDestroyed));
            Assert.True(wrong == 0, $"frame {frame}: {wrong} texels differ from a map drawn whole");
        }
        // Drawn whole at the start, after the jump and back, and where the box changed size; the rest in parts.
        Assert.InRange(cache.WholeDraws, 3, 12);
    }

    [Fact]
    public void Still_scenery_is_drawn_once_and_only_what_moves_is_drawn_each_frame()
    {
        using var rig = new DrawingRig();
        rig.AddCamera(new Vector3(0, 8, -10), Vector3.Zero);
        var box = Meshes.Box(Vector3.One);
        var stone = new Material("Stone");
        for (int i = 0; i < 10; i++) rig.Add($"Post{i}", box, stone, new Vector3(i - 5, 0.5f, i));
        var ball = rig.Add("Ball", box, stone, new Vector3(0, 0.5f, 0));
        var list = new RenderList { ShadowCache = new ShadowCache(MapTexels) };

        rig.Runtime.RunFrames(1);
        list.Collect(rig.Runtime, 16 / 9f, BoxTexels);
        Assert.Equal(11, list.Casters.Count);
        Assert.Single(list.ShadowRegions);
        Assert.True(list.ShadowRegions[0].Whole);

        for (int frame = 1; frame < 5; frame++)
        {
            ball.Transform.Position += new Vector3(0.3f, 0, 0);
            rig.Runtime.RunFrames(1);
            list.Collect(rig.Runtime, 16 / 9f, BoxTexels);
            var moving = list.ShadowRegions.Where(r => !r.Still).SelectMany(r => list.Casters.Skip(r.CasterStart).Take(r.CasterCount)).Select(i => i.Renderer).Distinct();
            Assert.Equal([ball], moving);
            Assert.DoesNotContain(list.ShadowRegions, r => r.Whole);
        }
        // Nothing moves: after the ball has settled, nothing is drawn at all.
        for (int frame = 0; frame < ShadowCache.StillFrames + 2; frame++)
        {
            rig.Runtime.RunFrames(1);
            list.Collect(rig.Runtime, 16 / 9f, BoxTexels);
        }
        Assert.Empty(list.Casters);
        Assert.Empty(list.ShadowRegions);

        // A still caster whose mesh is edited in place is drawn again.
        var edited = Meshes.Box(Vector3.One);
        var post = rig.Add("Edited", edited, stone, new Vector3(3, 0.5f, 2));
        for (int frame = 0; frame < ShadowCache.StillFrames + 2; frame++)
        {
            rig.Runtime.RunFrames(1);
            list.Collect(rig.Runtime, 16 / 9f, BoxTexels);
        }
        Assert.Empty(list.Casters);
        edited.MarkChanged();
        rig.Runtime.RunFrames(1);
        list.Collect(rig.Runtime, 16 / 9f, BoxTexels);
        Assert.Contains(post, list.Casters.Select(i => i.Renderer));
    }

    [Theory]
    [InlineData(0, 0, 64, 80, 0)]      // inside: stays
    [InlineData(10, 0, 64, 80, 0)]     // still inside at the far end
    [InlineData(17, 0, 64, 80, 17)]    // out ahead: the box at the square's start, the spare texels ahead
    [InlineData(-3, 0, 64, 80, -19)]   // out behind: the box at the square's end
    public void The_square_moves_only_when_the_box_leaves_it_and_then_keeps_the_spare_texels_ahead(int box, int square, int n, int m, int expected)
        => Assert.Equal(expected, ShadowCache.Follow(square, box, n, m));
}
