/*
 * For each object count, builds the field scene once and times two ways of drawing it: the
 * engine's renderer through OurFrame and the nested bare loop through its Frame method. Both go
 * through Measure, first for an unrecorded warm-up and then in alternating rounds whose frame
 * times collect in one list each. Nothing ticks the runtime, so the scene stays still and the
 * matrices the bare loop took at construction remain right. Statistics go to standard error as
 * they come, the result lines to standard output at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Bench;

/// <summary>
/// Frame rate of the scene renderer against a bare raylib loop in the same window and run. Both draw
/// the same field of lit, shadow-casting objects with the same shaders, shadow map and sky at
/// 1280 × 720, uncapped; the bare loop has no engine (no collection, culling, sorting or batching)
/// and calls DrawMesh once per object per pass with matrices made beforehand. Rounds alternate
/// between the two so machine noise hits both; each figure is the median frame time of all rounds.
/// </summary>
internal static class RenderBench
{
    const int Width = 1280, Height = 720;
    const double WarmupSeconds = 0.5, RoundSeconds = 1.0;
    const int Rounds = 4;
    const int AllocationFrames = 30;

    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : [300, 2000];
        // Declared outside the loop so that it is disposed last: the renderer and bare loop of
        // each round of sizes free their graphics resources while the window's context still
        // exists.
        using var window = GameWindow.Open(Width, Height, antialias: false);
        // Zero removes raylib's frame cap; with a cap EndDrawing would wait, and both loops would
        // show the same rate.
        SetTargetFPS(0);
        var lines = new List<string>();
        foreach (int count in sizes)
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench"), LogToFile = false });
            runtime.Scenes.Add("Field", scene => RenderScenes.Field(scene, count));
            runtime.LoadSceneNow("Field");
            using var renderer = new SceneRenderer();
            using var bare = new BareLoop(runtime, renderer);

            var ours = new List<double>();
            var theirs = new List<double>();
            // A null list means the times are thrown away, so first-use costs such as uploads stay
            // out of the medians.
            Measure(() => OurFrame(runtime, renderer), WarmupSeconds, null);
            Measure(bare.Frame, WarmupSeconds, null);
            for (int round = 0; round < Rounds; round++)
            {
                Measure(() => OurFrame(runtime, renderer), RoundSeconds, ours);
                Measure(bare.Frame, RoundSeconds, theirs);
            }
            // Counted in frames of their own, outside Measure, because the growing list of times
            // allocates too. The counter covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < AllocationFrames; i++) OurFrame(runtime, renderer);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Times are in seconds, so a median of 0.002 gives 500 frames per second. A ratio
            // above 1 means the engine's renderer was the faster.
            double fps = 1 / Median(ours), bareFps = 1 / Median(theirs);
            Console.Error.WriteLine($"  {count} objects: {renderer.Stats}; {allocated} bytes allocated in {AllocationFrames} frames");
            lines.Add(FormattableString.Invariant($"render objects={count} fps={fps:F1} bare_fps={bareFps:F1} ratio={fps / bareFps:F2}"));
        }
        foreach (var line in lines) Console.WriteLine(line);
        return 0;
    }

    static void OurFrame(Runtime runtime, SceneRenderer renderer)
    {
        BeginDrawing();
        renderer.Draw(runtime, Width, Height);
        EndDrawing();
    }

    /// <summary>
    /// The clock is checked between frames, so a frame begun in time is finished and recorded even
    /// if it runs past the limit.
    /// </summary>
    static int Measure(Action frame, double seconds, List<double>? times)
    {
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        int n = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            one.Restart();
            frame();
            times?.Add(one.Elapsed.TotalSeconds);
            n++;
        }
        return n;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // For an even count this takes the upper of the two middle values, index 2 of 4. The list
        // must not be empty.
        return sorted[sorted.Length / 2];
    }

    /// <summary>The same picture drawn the plain raylib way: one DrawMesh per object and pass.</summary>
    sealed unsafe class BareLoop : IDisposable
    {
        readonly ShadowMap shadow = new(SceneRenderer.DefaultShadowMapSize);
        readonly LitProgram lit;
        readonly DepthProgram depth = new(instanced: false);
        readonly SkyDrawer sky = new();
        // raylib's own meshes, one vertex array each, as a plain raylib program has them.
        readonly Dictionary<Rollmorph.Engine.Mesh, Raylib_cs.Mesh> meshes = new(ReferenceEqualityComparer.Instance);
        readonly GpuTextureCache textures = new();
        /// <summary>
        /// Filled once in the constructor and then only read: it supplies the camera, shadow and
        /// light values for each bare frame.
        /// </summary>
        readonly RenderList frame = new();
        readonly (Raylib_cs.Mesh Mesh, Rollmorph.Engine.Material Material, Texture2D Texture, Matrix4x4 Matrix)[] objects;

        public BareLoop(Runtime runtime, SceneRenderer renderer)
        {
            _ = renderer;
            // Made here and not in a field initialiser because it depends on the shadow map's
            // HardwareCompare.
            lit = new LitProgram(instanced: false, shadow.HardwareCompare);
            frame.Collect(runtime, (float)Width / Height, shadow.Size);
            var list = new List<MeshRenderer>();
            runtime.FindAllComponents(list);
            // Wraps raylib's built-in white texture for materials without one, so they pass
            // through the same shader. It belongs to raylib, so Dispose leaves it alone.
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // System.Numerics keeps translation in the last row and raylib in the last column,
            // hence the transpose. Each renderer must have a mesh and a material.
            objects = list.Select(r => (Own(r.Mesh!), r.SharedMaterial!,
                                        r.SharedMaterial!.MainTexture is { } t ? textures.Get(t) : white,
                                        Matrix4x4.Transpose(r.Transform.LocalToWorld))).ToArray();
        }

        Raylib_cs.Mesh Own(Rollmorph.Engine.Mesh mesh)
        {
            if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = GpuMeshCache.UploadRaylib(mesh);
            return gpu;
        }

        public void Frame()
        {
            BeginDrawing();
            BeginTextureMode(shadow.Target);
            ClearBackground(Raylib_cs.Color.White);
            // These must follow BeginTextureMode, which loads its own 2D matrices and would
            // overwrite them.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Shadow.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.Shadow.View));
            Rlgl.EnableDepthTest();
            // Both sides of a surface write depth in the shadow pass; culling is turned on again
            // before the main pass.
            Rlgl.DisableBackfaceCulling();
            foreach (var o in objects) DrawMesh(o.Mesh, depth.Material, o.Matrix);
            Rlgl.EnableBackfaceCulling();
            EndTextureMode();

            ClearBackground(Raylib_cs.Color.SkyBlue);
            sky.Draw(frame, Width, Height);
            // Called for the 3D state it sets, such as the depth test. The matrices it derives
            // from this camera are replaced by the next two calls, which must come after it.
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
            // In rlgl 0 culls front faces and 1 back faces. The value 1, raylib's default, is put
            // back after the objects so later drawing is not turned inside out.
            Rlgl.SetCullFace(0);
            lit.SetFrame(frame, true, shadow.Size);
            // The shadow depth goes in a slot of its own, and slot 0 is made active again for the
            // surface textures. It is unbound after the loop so that it is not still bound for
            // reading when the next frame draws into it.
            Rlgl.ActiveTextureSlot(LitProgram.ShadowMapSlot);
            Rlgl.EnableTexture(shadow.DepthTextureId);
            Rlgl.ActiveTextureSlot(0);
            foreach (var o in objects)
            {
                lit.SetSurface(o.Material, true, o.Texture);
                DrawMesh(o.Mesh, lit.Material, o.Matrix);
            }
            Rlgl.ActiveTextureSlot(LitProgram.ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetCullFace(1);
            EndMode3D();
            EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in meshes.Values) UnloadMesh(m);
            textures.Dispose();
            shadow.Dispose();
            sky.Dispose();
            lit.Dispose();
            depth.Dispose();
        }
    }
}
