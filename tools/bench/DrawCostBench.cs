/*
 * Run opens a window, builds the programs, textures and tiny test meshes, and collects a list of
 * named cases, each a closure that draws through one shared MeshDrawer. It then plays all cases
 * once per round, timing each between two GL finishes, and prints the median per unit of work. The
 * mesh builders give positions directly in clip space, which works because Run sets both matrices
 * to identity before each case. GL objects are released before the window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollmorph.Desktop;
using static Raylib_cs.Raylib;
using EngineMesh = Rollmorph.Engine.Mesh;

namespace Rollmorph.Bench;

/// <summary>
/// What the drawing thread pays on this GL, apart from any scene: <c>draw-cost [ROUNDS]</c> times, on
/// the main thread's own processor clock, (1) many draws of a one-triangle mesh that covers no pixel
/// centre, with nothing changed between them, then with the mesh, the program, the texture or the
/// surface's values changed before each, and with more copies per instanced draw; (2) a grid of small
/// triangles drawn with each lit shader variant and the depth shader, its vertices shared or not, its
/// faces towards the camera or away. Cases alternate within each round, so the machine's drift hits all
/// alike; each figure is the median over rounds, per draw, per copy or per triangle. With --flush it
/// also times draws that each hand their work to the rasterisers (--bind-map: the shadow map bound).
/// </summary>
internal static unsafe partial class DrawCostBench
{
    const int Width = 1280, Height = 720;
    /// <summary>
    /// Also the divisor of the per-draw cases, so a case's loop count and its Per value have to
    /// change together.
    /// </summary>
    const int Draws = 2000;
    const int GridCells = 64;          // 64 x 64 cells, two triangles each
    const float CellPixels = 4;

    public static int Run(string[] args)
    {
        // The round count is read from the second argument alone. A missing, non-numeric or
        // non-positive value gives 7, so "draw-cost --flush" runs 7 rounds with the flush cases
        // on.
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 7;
        using var window = GameWindow.Open(Width, Height, antialias: false);
        // No frame cap, so EndDrawing does not wait between cases.
        SetTargetFPS(0);
        var meshes = new GpuMeshCache();
        var drawer = new MeshDrawer();
        var disposables = new List<IDisposable> { drawer, meshes };
        // Adds the instancing and fixed-fog features to whatever is asked for, since the cases all
        // draw through DrawInstanced, and registers the program for disposal at the end of Run.
        LitProgram Lit(LitFeatures f)
        {
            var p = new LitProgram(f | LitFeatures.Instanced | LitFeatures.FixedFog, hardwareShadow: false);
            disposables.Add(p);
            return p;
        }
        // These two programs differ in the NoShadow feature alone. The cases that switch programs
        // alternate between them, and both serve again as grid variants below.
        var plain = Lit(LitFeatures.VertexLit);
        var plain2 = Lit(LitFeatures.VertexLit | LitFeatures.NoShadow);
        // The depth entry must stay first: the "grid, depth, turned away" case picks it by index
        // 0.
        var variants = new (string Name, Raylib_cs.Material Material)[]
        {
            ("depth", new DepthProgram(instanced: true).Material),
            ("vertex-lit untextured no-shadow", plain2.Material),
            ("vertex-lit untextured", plain.Material),
            ("vertex-lit textured", Lit(LitFeatures.VertexLit | LitFeatures.Textured).Material),
            ("vertex-lit textured specular", Lit(LitFeatures.VertexLit | LitFeatures.Textured | LitFeatures.Specular).Material),
            ("planar textured", Lit(LitFeatures.PlanarLit | LitFeatures.Textured).Material),
            ("per-pixel textured specular", Lit(LitFeatures.Textured | LitFeatures.Specular).Material),
            ("unlit", Lit(LitFeatures.VertexLit | LitFeatures.Unlit).Material),
        };
        // Two textures of equal size but different checks, so alternating them is a real texture
        // change at equal cost.
        var texA = LoadTextureFromImage(GenImageChecked(64, 64, 8, 8, Raylib_cs.Color.White, Raylib_cs.Color.Gray));
        var texB = LoadTextureFromImage(GenImageChecked(64, 64, 4, 4, Raylib_cs.Color.White, Raylib_cs.Color.Gray));

        var shadowMap = new ShadowMap(args.Contains("--small-map") ? 64 : 1536);
        disposables.Add(shadowMap);
        // The two dots have the same shape and sit ten pixels apart, so switching between them
        // changes the mesh and not the amount of work.
        var dot = meshes.Get(Dot("dot A", 0));
        var dot2 = meshes.Get(Dot("dot B", 1));
        var gridShared = meshes.Get(Grid("grid shared", shared: true, flip: true, CellPixels));
        var gridFlipped = meshes.Get(Grid("grid away", shared: true, flip: false, CellPixels));
        var gridUnshared = meshes.Get(Grid("grid unshared", shared: false, flip: true, CellPixels));
        var gridFine = meshes.Get(Grid("grid 1 px", shared: true, flip: true, 1));
        var gridCoarse = meshes.Get(Grid("grid 16 px", shared: true, flip: true, 16));
        var dots = meshes.Get(Dots("two dots"));
        // Instance lists for one copy and for eight. The eight-copy case divides by Draws * 8, so
        // its figure is per copy and not per draw.
        var one = new[] { Matrix4x4.Identity };
        var eight = Enumerable.Repeat(Matrix4x4.Identity, 8).ToArray();
        // Two surfaces with different colours, so that setting them in turn really changes the
        // values before each draw.
        var surface = new Rollmorph.Engine.Material("bench") { Color = new Rollmorph.Engine.Color(0.8f, 0.7f, 0.6f, 1) };
        var surface2 = new Rollmorph.Engine.Material("bench 2") { Color = new Rollmorph.Engine.Color(0.6f, 0.7f, 0.8f, 1) };

        // Each case: what it draws, and what it divides the time by.
        var cases = new List<(string Name, string Unit, int Per, Action Draw)>
        {
            ("same mesh, program, texture", "draw", Draws, () => { drawer.Use(plain.Material); for (int i = 0; i < Draws; i++) drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); }),
            ("mesh changed each draw (one page)", "draw", Draws, () => { drawer.Use(plain.Material); for (int i = 0; i < Draws; i++) drawer.DrawInstanced((i & 1) == 0 ? dot : dot2, one, ShaderSources.InstanceLocation); }),
            ("program changed each draw", "draw", Draws, () => { for (int i = 0; i < Draws; i++) { drawer.Use((i & 1) == 0 ? plain.Material : plain2.Material); drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); } }),
            ("texture changed each draw", "draw", Draws, () => { for (int i = 0; i < Draws; i++) { plain.Material.Maps[0].Texture = (i & 1) == 0 ? texA : texB; drawer.Use(plain.Material); drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); } }),
            ("surface values set each draw", "draw", Draws, () => { for (int i = 0; i < Draws; i++) { plain.SetSurface((i & 1) == 0 ? surface : surface2, true, texA); drawer.Use(plain.Material); drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); } }),
            ("mesh, program and texture changed each draw", "draw", Draws, () => { for (int i = 0; i < Draws; i++) { var m = (i & 1) == 0 ? plain : plain2; m.Material.Maps[0].Texture = (i & 1) == 0 ? texA : texB; drawer.Use(m.Material); drawer.DrawInstanced((i & 1) == 0 ? dot : dot2, one, ShaderSources.InstanceLocation); } }),
            ("other indices of one vertex array each draw", "draw", Draws, () => { drawer.Use(plain.Material); for (int i = 0; i < Draws; i++) drawer.DrawInstanced(dots with { FirstIndex = (i & 1) * 3, Count = 3 }, one, ShaderSources.InstanceLocation); }),
            ("flush after each draw, white at the shadow slot", "draw", Draws / 10, () => { BindShadow(1); drawer.Use(plain.Material); for (int i = 0; i < Draws / 10; i++) { drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); GlNative.Flush(); } }),
            ("flush after each draw, depth map at the shadow slot", "draw", Draws / 10, () => { BindShadow(shadowMap.DepthTextureId); drawer.Use(plain.Material); for (int i = 0; i < Draws / 10; i++) { drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); GlNative.Flush(); } BindShadow(0); }),
            ("flush after each draw, depth map, no-shadow program", "draw", Draws / 10, () => { BindShadow(shadowMap.DepthTextureId); drawer.Use(plain2.Material); for (int i = 0; i < Draws / 10; i++) { drawer.DrawInstanced(dot, one, ShaderSources.InstanceLocation); GlNative.Flush(); } BindShadow(0); }),
            ("8 copies a draw", "copy", Draws * 8, () => { drawer.Use(plain.Material); for (int i = 0; i < Draws; i++) drawer.DrawInstanced(dot, eight, ShaderSources.InstanceLocation); }),
        };
        // 64 * 64 * 2 = 8192 triangles. The grid cases draw the grid ten times, hence the divisor
        // of 81920.
        int gridTriangles = GridCells * GridCells * 2;
        foreach (var (name, material) in variants)
            cases.Add(($"grid, {name}", "triangle", gridTriangles * 10, () => { drawer.Use(material); for (int i = 0; i < 10; i++) drawer.DrawInstanced(gridShared, one, ShaderSources.InstanceLocation); }));
        cases.Add(("grid, vertex-lit untextured, unshared vertices", "triangle", gridTriangles * 10, () => { drawer.Use(plain.Material); for (int i = 0; i < 10; i++) drawer.DrawInstanced(gridUnshared, one, ShaderSources.InstanceLocation); }));
        cases.Add(("grid, vertex-lit untextured, turned away", "triangle", gridTriangles * 10, () => { drawer.Use(plain.Material); for (int i = 0; i < 10; i++) drawer.DrawInstanced(gridFlipped, one, ShaderSources.InstanceLocation); }));
        cases.Add(("grid of 1 px cells, vertex-lit untextured", "triangle", gridTriangles * 10, () => { drawer.Use(plain.Material); for (int i = 0; i < 10; i++) drawer.DrawInstanced(gridFine, one, ShaderSources.InstanceLocation); }));
        cases.Add(("grid of 16 px cells, vertex-lit untextured", "triangle", gridTriangles * 10, () => { drawer.Use(plain.Material); for (int i = 0; i < 10; i++) drawer.DrawInstanced(gridCoarse, one, ShaderSources.InstanceLocation); }));
        cases.Add(("grid, depth, turned away", "triangle", gridTriangles * 10, () => { drawer.Use(variants[0].Material); for (int i = 0; i < 10; i++) drawer.DrawInstanced(gridFlipped, one, ShaderSources.InstanceLocation); }));

        // Binds the shadow map for all cases, before the clock starts. The flush cases choose
        // their own binding inside the timed part and so override it.
        bool bindMap = args.Contains("--bind-map");
        // After draws that each start a scene of their own, this GL's later state changes cost several times
        // as much for the rest of the run (about 20 µs where they cost 4): those cases only run on request.
        if (!args.Contains("--flush")) cases.RemoveAll(c => c.Name.StartsWith("flush", StringComparison.Ordinal));
        // One list per case, matched by index, so it has to be made after the flush cases have
        // been removed.
        var samples = cases.Select(_ => new List<double>()).ToArray();
        // Round -1 is a warm-up: its cases draw as usual but their times are dropped, which keeps
        // first-use costs out of the samples.
        for (int round = -1; round < rounds; round++)
        {
            for (int c = 0; c < cases.Count; c++)
            {
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                // Sends out anything raylib has batched before the matrices change, so it is not
                // drawn with the wrong ones or charged to the case.
                Rlgl.DrawRenderBatchActive();
                // With identity matrices a vertex position is already a clip-space position, which
                // is what Dot and Grid produce.
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                // Completes the clear and the state changes before the clock is read, so their
                // cost does not land in the case.
                GlNative.Finish();
                if (bindMap) BindShadow(shadowMap.DepthTextureId);
                long start = ThreadNanos();
                drawer.BeginPass();
                cases[c].Draw();
                drawer.EndPass();
                // Inside the timed span, so work the driver has put off until now is still counted
                // for this case.
                GlNative.Finish();
                long spent = ThreadNanos() - start;
                // Clears the shadow slot whatever the case left bound there, so the next case does
                // not inherit it.
                BindShadow(0);
                EndDrawing();
                if (round >= 0) samples[c].Add(spent / (double)cases[c].Per);
            }
        }
        for (int c = 0; c < cases.Count; c++)
        {
            // Sorting gives the minimum, median and maximum by position: with 7 rounds the median
            // is s[3]. An even count takes the upper of the two middle values.
            var s = samples[c].Order().ToArray();
            Console.WriteLine(FormattableString.Invariant($"draw-cost {cases[c].Name}: {s[s.Length / 2]:F0} ns a {cases[c].Unit} (min {s[0]:F0}, max {s[^1]:F0})"));
        }
        // Textures and disposables go while the window, and with it the GL context, still exists;
        // the using declaration closes it on return.
        UnloadTexture(texA);
        UnloadTexture(texB);
        foreach (var d in disposables) d.Dispose();
        return 0;
    }

    /// <summary>
    /// Binds a texture at the shadow map's slot, or unbinds that slot when id is 0. Slot 0 is made
    /// active again afterwards, because later texture calls act on whichever slot is active.
    /// </summary>
    static void BindShadow(uint id)
    {
        Rlgl.ActiveTextureSlot(LitProgram.ShadowMapSlot);
        if (id == 0) Rlgl.DisableTexture(); else Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>A triangle a tenth of a pixel across, between pixel centres: set up and binned, no pixel shaded.</summary>
    static EngineMesh Dot(string name, int shift)
    {
        // Clip space runs from -1 to 1, so one pixel is 2 / Width by 2 / Height.
        float px = 2f / Width, py = 2f / Height;
        // Both window sizes are even, so the screen's middle is a pixel corner and centres lie at
        // .5. The triangle spans 0.3 to 0.4 pixels from there and misses them; a shift of 1 moves
        // it to 10.3 to 10.4 across, which misses them too.
        var a = new Vector3(0.3f * px + shift * 10 * px, 0.3f * py, 0.5f);
        return new EngineMesh(name, [a, a + new Vector3(0.1f * px, 0, 0), a + new Vector3(0, 0.1f * py, 0)],
                              [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 2, 1]);
    }

    /// <summary>
    /// Joins two dots in one mesh. The second one's indices are raised by 3 to reach its own
    /// vertices, so the case that switches indices can draw either with FirstIndex 0 or 3 and a
    /// Count of 3.
    /// </summary>
    static EngineMesh Dots(string name)
    {
        var a = Dot(name, 0);
        var b = Dot(name, 1);
        return new EngineMesh(name, [.. a.Positions, .. b.Positions], [.. a.Normals, .. b.Normals], [.. a.Uvs, .. b.Uvs], [0, 2, 1, 3, 5, 4]);
    }

    /// <summary><see cref="GridCells"/>² cells of <see cref="CellPixels"/> pixels in the screen's middle, in clip space.</summary>
    static EngineMesh Grid(string name, bool shared, bool flip, float cellPixels)
    {
        float sx = cellPixels * 2f / Width, sy = cellPixels * 2f / Height;
        // Corner coordinates run from 0 to 64, and taking off 32 centres the grid on the origin.
        Vector3 At(int x, int y) => new((x - GridCells / 2) * sx, (y - GridCells / 2) * sy, 0.5f);
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int y = 0; y < GridCells; y++)
        for (int x = 0; x < GridCells; x++)
        {
            int[] corner = [0, 0, 0, 0];
            Vector3[] c = [At(x, y), At(x + 1, y), At(x + 1, y + 1), At(x, y + 1)];
            // Index of corner k in the shared vertex list, which has 65 vertices a row. Corners 2
            // and 3 are on the upper row, 1 and 2 in the right column: for x = 3, y = 2, corner 2
            // is 3 * 65 + 4 = 199.
            if (shared)
                for (int k = 0; k < 4; k++) corner[k] = (y + (k >= 2 ? 1 : 0)) * (GridCells + 1) + x + (k == 1 || k == 2 ? 1 : 0);
            // Both orders split the cell along the same diagonal but wind opposite ways. With
            // back-face culling on, this decides which way the grid faces; the "turned away" cases
            // pass flip: false.
            int[] tri = flip ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
            foreach (int k in tri)
            {
                // Unshared, each index gets a vertex of its own: 24576 for the grid, against 4225
                // when shared.
                if (shared) idx.Add(corner[k]);
                else { idx.Add(pos.Count); pos.Add(c[k]); }
            }
        }
        // Must go row by row with x innermost, since the corner indices above assume that order.
        if (shared)
            for (int y = 0; y <= GridCells; y++)
            for (int x = 0; x <= GridCells; x++) pos.Add(At(x, y));
        var n = Enumerable.Repeat(-Vector3.UnitZ, pos.Count).ToArray();
        var uv = pos.Select(p => new Vector2(p.X, p.Y)).ToArray();
        return new EngineMesh(name, pos.ToArray(), n, uv, idx.ToArray());
    }

    /// <summary>
    /// Processor time of the calling thread in nanoseconds, so time spent by other threads is not
    /// included. If the call reports failure the result is 0.
    /// </summary>
    static long ThreadNanos() => clock_gettime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    /// <summary>
    /// The C call fills this in place, so the two fields must keep their order and size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
