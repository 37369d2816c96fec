using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws the runtime's scene from its main camera: the sun's shadow map, opaque surfaces (identical
/// mesh and material batched into one instanced draw), the sky gradient behind them, then transparent
/// surfaces far to near without depth writes. Create it after the window is open; call <see cref="Draw"/> once
/// per frame between BeginDrawing and EndDrawing, after the runtime's tick. Main thread.
/// <para>
/// The world is left-handed as the player sees it: the camera matrices come from
/// <see cref="Camera"/> (x right, y up, z forward) and map +x to the right of the screen, so front
/// faces are clockwise in window space; the 3D pass therefore culls GL's "front" faces.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Texels along each side of the shadow map. The sun's box is cut to the heights of what it
    /// shades, which leaves 1536 texels about as fine over the view as 2048 were over the whole
    /// view slice, at about half the clearing and filling.
    /// </summary>
    public const int DefaultShadowMapSize = 1536;
    /// <summary>
    /// Texels the kept shadow map holds beyond the view's box on each axis (see <see cref="ShadowCache"/>):
    /// the box moves this far before a strip of the map is drawn again (about 7 m on GreenRoad1).
    /// </summary>
    public const int ShadowCacheSpare = 128;
    // Every run of renderers with the same mesh and material is one instanced draw, a lone mesh too:
    // on software GL a plain draw costs the main thread more, because its three matrices make the
    // GL upload the vertex shader's values again (GreenRoad1's opaque pass: 0.7-0.9 ms a frame).

    const int CullGlFront = 0, CullGlBack = 1;

    readonly LitProgramSet lit;
    readonly DepthProgram depth;
    readonly SkyDrawer sky;
    readonly ShadowMap shadowMap;
    readonly GpuMeshCache meshes = new(), ownArrays = new(shareArrays: false);
    readonly GpuTextureCache textures = new();
    readonly MeshDrawer drawer = new();
    readonly Texture2D white;
    Matrix4x4[] instances = new Matrix4x4[256];
    readonly int boxTexels;
    int drawCalls, batches, triangles, shadowTriangles;
    long frameNumber;
    bool shadowsDrawn;
    bool worldOpen;

    /// <param name="shadowMapSize">Texels across the sun's box over the view.</param>
    /// <param name="cacheShadows">Keep the shadow map from frame to frame, drawing only what changed (where the GL can read it wrapped).</param>
    public SceneRenderer(int shadowMapSize = DefaultShadowMapSize, bool cacheShadows = true)
    {
        if (!IsWindowReady()) throw new InvalidOperationException("Open the window before making the scene renderer.");
        shadowMap = new ShadowMap(shadowMapSize + (cacheShadows ? ShadowCacheSpare : 0));
        if (cacheShadows && shadowMap.TryKeepStill()) List.ShadowCache = new ShadowCache(shadowMap.Size);
        // Without the cache the box fills the whole map.
        boxTexels = List.ShadowCache is null ? shadowMap.Size : shadowMapSize;
        List.ShadowMapTexels = shadowMap.Size;
        lit = new LitProgramSet(shadowMap.HardwareCompare);
        depth = new DepthProgram(instanced: true);
        sky = new SkyDrawer();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Hills go before the ground, cut off at its top, where the GL can cut them.
        List.ClipsAtGround = GlNative.TryClipDistance(false);
    }

    /// <summary>What the last <see cref="Draw"/> collected.</summary>
    public RenderList List { get; } = new();
    public RenderStats Stats { get; private set; }

    /// <summary>The lit shader variants linked so far (for tests: each costs software GL 1-1.5 MB).</summary>
    internal int LitPrograms => lit.Count;
    /// <summary>The frame probe to charge each pass to; null (the default) times nothing.</summary>
    internal PassTimer? Timer { get; set; }
    /// <summary>The per-batch probe (bench only); null times nothing.</summary>
    internal BatchProbe? Probe { get; set; }
    /// <summary>The pass drawer, whose counts of state changes the bench reads.</summary>
    internal MeshDrawer Drawer => drawer;
    /// <summary>How full the shared vertex arrays are (bench).</summary>
    internal (int Vertices, int Indices, int VertexRoom, int IndexRoom) MeshPageUse => meshes.PageUse;

    /// <summary>
    /// Draw calls of the opaque pass after which its queued work goes to the rasterisers; 0 hands it over
    /// only at the end. Software GL bins a whole pass on the drawing thread before its worker threads shade
    /// a pixel; handing it over in a few parts lets them shade the first part while the rest is queued. Too
    /// many parts cost more than they overlap (GreenRoad1: every 25 draws was about 1.3 ms a frame faster,
    /// every 12 about 3 ms slower).
    /// </summary>
    internal int OpaqueDrawsPerHandoff { get; set; } = 25;
    int drawsAtHandoff;
    /// <summary>Opaque draws grouped by shader variant and texture (see <see cref="DrawOpaqueRuns"/>); off, nearest batch first.</summary>
    internal bool SortOpaqueByProgram { get; set; } = true;
    /// <summary>EXPERIMENT: meshes share vertex arrays.</summary>
    internal bool SharedVertexArrays { get; set; } = true;
    readonly List<LitDraw> commands = new();
    ulong[] order = new ulong[256];
    public int ShadowMapSize => shadowMap.Size;
    public int CachedMeshes => meshes.Count;
    public int CachedTextures => textures.Count;

    /// <summary>Draws the frame into the current target of <paramref name="width"/> × <paramref name="height"/> pixels; false when the scene has no main camera (the screen is then cleared).</summary>
    public bool Draw(Runtime runtime, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        drawCalls = batches = triangles = shadowTriangles = 0;
        drawsAtHandoff = 0;
        if (width <= 0 || height <= 0 || !List.Collect(runtime, (float)width / height, boxTexels))
        {
            ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
            Stats = default;
            EndFrame();
            return false;
        }
        // A kept map is read even when nothing was drawn into it this frame.
        bool shadows = List.ShadowsOn && shadowMap.IsValid && (List.ShadowCache is not null || List.Casters.Count > 0);
        if (shadows) DrawShadowPass();
        Timer?.Lap(FramePass.Shadow);

        var cam = List.Camera!;
        ClearBackground(GpuMeshCache.ToRaylib(cam.Clear == CameraClear.Sky ? List.Look.SkyHorizon : cam.BackgroundColor));

        BeginWorld();
        frameNumber++;
        shadowsDrawn = shadows;
        Rlgl.ActiveTextureSlot(LitProgram.ShadowMapSlot);
        Rlgl.EnableTexture(shadows ? shadowMap.DepthTextureId : white.Id);
        Rlgl.ActiveTextureSlot(0);

        drawer.BeginPass();
        DrawOpaqueRuns();
        drawer.EndPass();
        Timer?.Lap(FramePass.Opaque);
        if (cam.Clear == CameraClear.Sky) sky.Draw(List, width, height);
        Timer?.Lap(FramePass.Sky);
        Rlgl.DisableDepthMask();
        drawer.BeginPass();
        DrawTransparent();
        drawer.EndPass();
        Rlgl.EnableDepthMask();
        Timer?.Lap(FramePass.Transparent);

        Rlgl.ActiveTextureSlot(LitProgram.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        EndWorld();

        Stats = new RenderStats(List.Opaque.Count, List.Transparent.Count, shadows ? List.Casters.Count : 0, List.CulledCount, drawCalls, batches,
                                triangles, shadowTriangles);
        EndFrame();
        return true;
    }

    /// <summary>
    /// Sets up the last drawn camera for further 3D drawing (particles, debug shapes): depth test on,
    /// culling off. Pair with <see cref="EndWorld"/>. Do not use BeginMode3D with a camera of your own:
    /// raylib's look-at is right-handed and would mirror the world.
    /// </summary>
    public void BeginWorld()
    {
        if (worldOpen) return;
        worldOpen = true;
        BeginMode3D(RaylibCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(List.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(List.View));
        Rlgl.SetCullFace(CullGlFront);
    }

    public void EndWorld()
    {
        if (!worldOpen) return;
        worldOpen = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        EndMode3D();
    }

    /// <summary>The last drawn camera as raylib describes it (for billboards); its matrices are not the ones drawn with.</summary>
    public Camera3D RaylibCamera
    {
        get
        {
            var cam = List.Camera;
            if (cam is null) return new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);
            var p = List.CameraPosition;
            var turn = List.CameraRotation;
            return new Camera3D(p, p + Vector3.Transform(Vector3.UnitZ, turn), Vector3.Transform(Vector3.UnitY, turn), cam.FieldOfView, CameraProjection.Perspective);
        }
    }

    /// <summary>Draws the parts of the shadow map the list asks for (the whole map, or what changed in a kept one).</summary>
    void DrawShadowPass()
    {
        var regions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(List.ShadowRegions);
        // A kept map: the still casters' map first, then what it gives the lit map, then the moving casters over that.
        if (List.ShadowCache is { } cache && shadowMap.Still is { } still)
        {
            DrawShadowRegions(still, regions, stillOnes: true);
            foreach (var c in cache.Copies) shadowMap.CopyFromStill(c.X0, c.Y0, c.X1 - c.X0, c.Y1 - c.Y0);
            DrawShadowRegions(shadowMap.Target, regions, stillOnes: false);
        }
        else DrawShadowRegions(shadowMap.Target, regions, stillOnes: true);
    }

    void DrawShadowRegions(RenderTexture2D target, ReadOnlySpan<ShadowRegion> regions, bool stillOnes)
    {
        bool any = false;
        foreach (var r in regions) any |= r.Still == stillOnes;
        if (!any) return;
        BeginTextureMode(target);
        Rlgl.EnableDepthTest();
        // Only faces turned to the sun are drawn: half the triangles to set up, which is most of the
        // cost on software GL; double-sided materials draw both sides (see DrawRun).
        Rlgl.SetCullFace(CullGlFront);
        foreach (var region in regions)
        {
            if (region.Still != stillOnes) continue;
            bool cut = region.Still && !region.Whole;
            if (cut)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
            }
            // A map drawn whole without the cache may be larger than the box (the cache switched off): the box fills its corner.
            if (region.Whole) Rlgl.Viewport(0, 0, region.Width, region.Height);
            if (region.Still) ClearBackground(Raylib_cs.Color.White);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(region.View.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(region.View.View));
            drawer.BeginPass();
            DrawCasterRuns(region.RunStart, region.RunCount);
            drawer.EndPass();
            if (cut) Rlgl.DisableScissorTest();
        }
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        EndTextureMode();
    }

    /// <summary>Draws shadow casters' batches (<paramref name="count"/> from <paramref name="first"/>) with the depth program.</summary>
    void DrawCasterRuns(int first, int count)
    {
        var items = RenderList.AsSpan(List.Casters);
        foreach (var run in RenderList.AsSpan(List.CasterRuns).Slice(first, count)) DrawCasters(items.Slice(run.Start, run.Count));
    }

    /// <summary>
    /// Draws the opaque batches grouped by shader variant, texture and material within each layer, nearest
    /// first among those alike (a program given the material it was last given sets nothing: see
    /// <see cref="LitProgram.SetSurface"/>). On software GL a draw that changes the program, the texture or the mesh makes
    /// the GL check its whole state again (about 5 µs on the drawing thread, against 1 µs for a draw that
    /// changes only values); in nearest-first order the program changed at nearly every batch, as a run's
    /// members near and far take the variants with and without shadows. Opaque surfaces test depth, so
    /// the order within a layer changes what is drawn only where two surfaces lie at exactly one depth.
    /// </summary>
    void DrawOpaqueRuns()
    {
        commands.Clear();
        var items = RenderList.AsSpan(List.Opaque);
        foreach (var run in RenderList.AsSpan(List.OpaqueRuns))
        {
            var clip = run.ClippedAtGround ? new Vector4(0, 1, 0, -List.GroundTop) : (Vector4?)null;
            PlanLitRun(items, run.Start, run.Count, run.Layer, clip);
        }
        var plan = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        if (SortOpaqueByProgram)
        {
            if (order.Length < plan.Length) order = new ulong[Math.Max(plan.Length, order.Length * 2)];
            for (int i = 0; i < plan.Length; i++) order[i] = plan[i].SortKey(i, items[plan[i].Start].Material.Id, DistanceBand(items[plan[i].Start].DistanceSq));
            order.AsSpan(0, plan.Length).Sort();
        }
        for (int i = 0; i < plan.Length; i++)
        {
            int k = SortOpaqueByProgram ? (int)(order[i] & 0xFFFFF) : i;
            DrawCommand(items, plan[k]);
            if (OpaqueDrawsPerHandoff > 0 && drawCalls - drawsAtHandoff >= OpaqueDrawsPerHandoff)
            {
                GlNative.Flush();
                drawsAtHandoff = drawCalls;
            }
        }
    }

    /// <summary>Draws transparent items one by one in the list's order (far to near).</summary>
    void DrawTransparent()
    {
        commands.Clear();
        var items = RenderList.AsSpan(List.Transparent);
        for (int i = 0; i < items.Length; i++) PlanLitRun(items, i, 1, 0, null);
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands)) DrawCommand(items, c);
    }

    /// <summary>
    /// Plans a batch in the light, its members that lie wholly beyond the reach of shadows with the
    /// shader that looks none up (the picture is the same: shadows have faded out there).
    /// </summary>
    void PlanLitRun(Span<RenderItem> items, int runStart, int runCount, int layer, Vector4? clip)
    {
        var run = items.Slice(runStart, runCount);
        if (!shadowsDrawn || !run[0].ReceiveShadows)
        {
            Plan(items, runStart, runCount, layer, shadowed: false, clip);
            return;
        }
        int start = 0;
        while (start < run.Length)
        {
            bool beyond = List.BeyondShadows(run[start]);
            int end = start + 1;
            while (end < run.Length && List.BeyondShadows(run[end]) == beyond) end++;
            if (clip is null && !beyond && end - start == 1 && ReachesFarBeyondShadows(run[start])) PlanSplitAtShadowReach(items, runStart + start, layer);
            else Plan(items, runStart + start, end - start, layer, shadowed: !beyond, clip);
            start = end;
        }
    }

    /// <summary>
    /// A large surface (the ground, a road) that reaches well past where shadows fade out: drawn in two
    /// parts cut at that distance from the camera, the far part without the shadow lookup, which most
    /// of its pixels would otherwise pay for nothing (GreenRoad1: a third of the ground's pixels).
    /// </summary>
    bool ReachesFarBeyondShadows(in RenderItem item)
        => List.ClipsAtGround && item.Radius >= 0.5f * List.ShadowDistance
           && MathF.Sqrt(item.DistanceSq) + item.Radius > 1.2f * List.ShadowDistance;

    /// <summary>
    /// Plans the item at <paramref name="at"/> nearer than the shadows' reach along the view with shadows,
    /// and beyond it without: there every point lies at least that far away, where shadows have faded to
    /// nothing, so the picture is the same. The two cuts are one plane, its sides exact negatives.
    /// </summary>
    void PlanSplitAtShadowReach(Span<RenderItem> items, int at, int layer)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, List.CameraRotation);
        float reach = List.ShadowDistance + Vector3.Dot(forward, List.CameraPosition);
        Plan(items, at, 1, layer, shadowed: true, new Vector4(-forward, reach));
        Plan(items, at, 1, layer, shadowed: false, new Vector4(forward, -reach));
    }

    void Plan(Span<RenderItem> items, int start, int count, int layer, bool shadowed, Vector4? clip)
    {
        var run = items.Slice(start, count);
        ref var first = ref run[0];
        var features = LitProgram.FeaturesFor(first.Material, instanced: true, List.Look.FogMode, shadowed, LitProgram.TriangleSpan(run), first.Mesh.Rounded, first.Mesh.Faceted);
        // Every draw's variant writes the clip distance, at a plane that cuts nothing where nothing is
        // cut: a cut surface then shares the variant of an uncut one. Software GL keeps 1-1.5 MB for
        // each linked program (GreenRoad1 links 15 where it linked 20), and the uncut draws come out
        // pixel for pixel the same at no measurable cost (one more dot product per vertex).
        features |= LitFeatures.Clipped;
        var texture = first.Material.MainTexture is { } t ? textures.Get(t) : white;
        // A variant that reads no texture (unlit or lit, untextured) groups with any texture bound.
        if ((features & LitFeatures.Textured) == 0) texture = white;
        commands.Add(new LitDraw(start, count, layer, features, texture, clip ?? LitProgram.NoCut, clip is not null));
    }

    /// <summary>One planned lit draw: a slice of a list's items, its variant, texture and cut.</summary>
    readonly record struct LitDraw(int Start, int Count, int Layer, LitFeatures Features, Texture2D Texture, Vector4 Clip, bool Clipped)
    {
        /// <summary>
        /// Layer, variant, texture and material, then the plan's own order (<paramref name="index"/>, in the
        /// low 20 bits). Ids past their bits only group less well.
        /// </summary>
        public ulong SortKey(int index, int material, int band)
            => (ulong)Layer << 62 | (ulong)band << 59 | ((ulong)Features & 0x1FFF) << 46 | (ulong)(Texture.Id & 0x3FF) << 36 | (ulong)(material & 0xFFFF) << 20 | (uint)index & 0xFFFFF;
    }

    /// <summary>0-7 by the nearest member's distance, doubling from DistanceBandNear on (0 with bands off).</summary>
    internal float DistanceBandNear { get; set; } = 16;

    int DistanceBand(float distanceSq)
    {
        if (DistanceBandNear <= 0) return 0;
        float d = MathF.Sqrt(distanceSq) / DistanceBandNear;
        return d < 1 ? 0 : Math.Min(7, 1 + (int)MathF.Log2(d));
    }

    void DrawCommand(Span<RenderItem> items, in LitDraw draw)
    {
        var run = items.Slice(draw.Start, draw.Count);
        ref var first = ref run[0];
        if (draw.Clipped) GlNative.TryClipDistance(true);
        Probe?.Begin();
        var program = lit.Get(draw.Features, frameNumber, List, shadowsDrawn, boxTexels);
        program.SetSurface(first.Material, first.ReceiveShadows, draw.Texture);
        program.SetClipPlane(draw.Clip);
        DrawInstances(run, program.Material, sampled: (draw.Features & LitFeatures.Textured) != 0);
        Probe?.End(first.Mesh, run.Length, false, draw.Features.ToString());
        if (draw.Clipped) GlNative.TryClipDistance(false);
        triangles += first.Mesh.TriangleCount * run.Length;
    }

    void DrawCasters(Span<RenderItem> run)
    {
        Probe?.Begin();
        DrawInstances(run, depth.Material);
        Probe?.End(run[0].Mesh, run.Length, true, "depth");
        shadowTriangles += run[0].Mesh.TriangleCount * run.Length;
    }

    void DrawInstances(Span<RenderItem> run, in Raylib_cs.Material material, bool sampled = false)
    {
        ref var first = ref run[0];
        var cache = SharedVertexArrays ? meshes : ownArrays;
        int uploads = cache.Uploads;
        var gpuMesh = cache.Get(first.Mesh);
        if (cache.Uploads != uploads) drawer.ForgetVertexArray();
        if (first.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        drawer.Use(material, sampled);
        if (instances.Length < run.Length) instances = new Matrix4x4[Math.Max(run.Length, instances.Length * 2)];
        for (int k = 0; k < run.Length; k++) instances[k] = run[k].World;
        drawer.DrawInstanced(gpuMesh, instances.AsSpan(0, run.Length), ShaderSources.InstanceLocation);
        drawCalls++;
        batches++;
        if (first.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    void EndFrame()
    {
        meshes.EndFrame();
        ownArrays.EndFrame();
        textures.EndFrame();
    }

    public void Dispose()
    {
        drawer.Dispose();
        meshes.Dispose();
        ownArrays.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        sky.Dispose();
        lit.Dispose();
        depth.Dispose();
    }
}
