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
    // Every run of renderers with the same mesh and material is one instanced draw, a lone mesh too:
    // on software GL a plain draw costs the main thread more, because its three matrices make the
    // GL upload the vertex shader's values again (GreenRoad1's opaque pass: 0.7-0.9 ms a frame).

    const int CullGlFront = 0, CullGlBack = 1;

    readonly LitProgramSet lit;
    readonly DepthProgram depth;
    readonly SkyDrawer sky;
    readonly ShadowMap shadowMap;
    readonly GpuMeshCache meshes = new();
    readonly GpuTextureCache textures = new();
    readonly MeshDrawer drawer = new();
    readonly Texture2D white;
    Matrix4x4[] instances = new Matrix4x4[256];
    int drawCalls, batches, triangles, shadowTriangles;
    long frameNumber;
    bool shadowsDrawn;
    bool worldOpen;

    public SceneRenderer(int shadowMapSize = DefaultShadowMapSize)
    {
        if (!IsWindowReady()) throw new InvalidOperationException("Open the window before making the scene renderer.");
        shadowMap = new ShadowMap(shadowMapSize);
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
    /// <summary>The frame probe to charge each pass to; null (the default) times nothing.</summary>
    internal PassTimer? Timer { get; set; }

    /// <summary>
    /// Draw calls of the opaque pass after which its queued work goes to the rasterisers; 0 hands it over
    /// only at the end. Software GL bins a whole pass on the drawing thread before its worker threads shade
    /// a pixel; handing it over in a few parts lets them shade the first part while the rest is queued. Too
    /// many parts cost more than they overlap (GreenRoad1: every 25 draws was about 1.3 ms a frame faster,
    /// every 12 about 3 ms slower).
    /// </summary>
    internal int OpaqueDrawsPerHandoff { get; set; } = 25;
    int drawsAtHandoff;
    // The plane the current run is cut at (a hill at the ground's top), or null.
    Vector4? clipAt;
    public int ShadowMapSize => shadowMap.Size;
    public int CachedMeshes => meshes.Count;
    public int CachedTextures => textures.Count;

    /// <summary>Draws the frame into the current target of <paramref name="width"/> × <paramref name="height"/> pixels; false when the scene has no main camera (the screen is then cleared).</summary>
    public bool Draw(Runtime runtime, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        drawCalls = batches = triangles = shadowTriangles = 0;
        drawsAtHandoff = 0;
        if (width <= 0 || height <= 0 || !List.Collect(runtime, (float)width / height, shadowMap.Size))
        {
            ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
            Stats = default;
            EndFrame();
            return false;
        }
        bool shadows = List.ShadowsOn && shadowMap.IsValid && List.Casters.Count > 0;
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
        DrawRuns(List.Opaque, List.OpaqueRuns, shadowPass: false);
        drawer.EndPass();
        Timer?.Lap(FramePass.Opaque);
        if (cam.Clear == CameraClear.Sky) sky.Draw(List, width, height);
        Timer?.Lap(FramePass.Sky);
        Rlgl.DisableDepthMask();
        var transparent = RenderList.AsSpan(List.Transparent);
        drawer.BeginPass();
        for (int i = 0; i < transparent.Length; i++) DrawLitRun(transparent.Slice(i, 1));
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

    void DrawShadowPass()
    {
        BeginTextureMode(shadowMap.Target);
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(List.Shadow.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(List.Shadow.View));
        Rlgl.EnableDepthTest();
        // Only faces turned to the sun are drawn: half the triangles to set up, which is most of the
        // cost on software GL; double-sided materials draw both sides (see DrawRun).
        Rlgl.SetCullFace(CullGlFront);
        drawer.BeginPass();
        DrawRuns(List.Casters, List.CasterRuns, shadowPass: true);
        drawer.EndPass();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        EndTextureMode();
    }

    /// <summary>Draws the batches of a list, one material setup each.</summary>
    void DrawRuns(List<RenderItem> list, List<RenderRun> runs, bool shadowPass)
    {
        var items = RenderList.AsSpan(list);
        foreach (var run in RenderList.AsSpan(runs))
        {
            if (shadowPass)
            {
                DrawRun(items.Slice(run.Start, run.Count), shadowPass: true);
                continue;
            }
            if (run.ClippedAtGround)
            {
                clipAt = new Vector4(0, 1, 0, -List.GroundTop);
                GlNative.TryClipDistance(true);
            }
            DrawLitRun(items.Slice(run.Start, run.Count));
            if (run.ClippedAtGround)
            {
                GlNative.TryClipDistance(false);
                clipAt = null;
            }
            if (OpaqueDrawsPerHandoff > 0 && drawCalls - drawsAtHandoff >= OpaqueDrawsPerHandoff)
            {
                GlNative.Flush();
                drawsAtHandoff = drawCalls;
            }
        }
    }

    /// <summary>
    /// Draws a batch in the light, its members that lie wholly beyond the reach of shadows with the
    /// shader that looks none up (the picture is the same: shadows have faded out there).
    /// </summary>
    void DrawLitRun(Span<RenderItem> run)
    {
        if (!shadowsDrawn || !run[0].ReceiveShadows)
        {
            DrawRun(run, shadowPass: false, shadowed: false);
            return;
        }
        int start = 0;
        while (start < run.Length)
        {
            bool beyond = List.BeyondShadows(run[start]);
            int end = start + 1;
            while (end < run.Length && List.BeyondShadows(run[end]) == beyond) end++;
            if (!beyond && end - start == 1 && ReachesFarBeyondShadows(run[start])) DrawSplitAtShadowReach(run[start..end]);
            else DrawRun(run[start..end], shadowPass: false, shadowed: !beyond);
            start = end;
        }
    }

    /// <summary>
    /// A large surface (the ground, a road) that reaches well past where shadows fade out: drawn in two
    /// parts cut at that distance from the camera, the far part without the shadow lookup, which most
    /// of its pixels would otherwise pay for nothing (GreenRoad1: a third of the ground's pixels).
    /// </summary>
    bool ReachesFarBeyondShadows(in RenderItem item)
        => List.ClipsAtGround && clipAt is null && item.Radius >= 0.5f * List.ShadowDistance
           && MathF.Sqrt(item.DistanceSq) + item.Radius > 1.2f * List.ShadowDistance;

    /// <summary>
    /// Draws <paramref name="run"/> nearer than the shadows' reach along the view with shadows, and
    /// beyond it without: there every point lies at least that far away, where shadows have faded to
    /// nothing, so the picture is the same. The two cuts are one plane, its sides exact negatives.
    /// </summary>
    void DrawSplitAtShadowReach(Span<RenderItem> run)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, List.CameraRotation);
        float reach = List.ShadowDistance + Vector3.Dot(forward, List.CameraPosition);
        GlNative.TryClipDistance(true);
        clipAt = new Vector4(-forward, reach);
        DrawRun(run, shadowPass: false, shadowed: true);
        clipAt = new Vector4(forward, -reach);
        DrawRun(run, shadowPass: false, shadowed: false);
        clipAt = null;
        GlNative.TryClipDistance(false);
    }

    void DrawRun(Span<RenderItem> run, bool shadowPass, bool shadowed = true)
    {
        ref var first = ref run[0];
        var gpuMesh = meshes.Get(first.Mesh);
        Raylib_cs.Material material;
        if (shadowPass) material = depth.Material;
        else
        {
            var features = LitProgram.FeaturesFor(first.Material, instanced: true, List.Look.FogMode, shadowed, LitProgram.TriangleSpan(run), first.Mesh.Rounded, first.Mesh.Faceted);
            if (clipAt is not null) features |= LitFeatures.Clipped;
            var program = lit.Get(features, frameNumber, List, shadowsDrawn, shadowMap.Size);
            var tex = first.Material.MainTexture is { } t ? textures.Get(t) : white;
            program.SetSurface(first.Material, first.ReceiveShadows, tex);
            if (clipAt is { } plane) program.SetClipPlane(plane);
            material = program.Material;
        }
        if (first.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (shadowPass) shadowTriangles += first.Mesh.TriangleCount * run.Length;
        else triangles += first.Mesh.TriangleCount * run.Length;

        drawer.Use(material);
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
        textures.EndFrame();
    }

    public void Dispose()
    {
        drawer.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        sky.Dispose();
        lit.Dispose();
        depth.Dispose();
    }
}
