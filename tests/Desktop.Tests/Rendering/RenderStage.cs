using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineCamera = Rollmorph.Engine.Camera;
using EngineColor = Rollmorph.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Rollmorph.Engine.Material;
using Mesh = Rollmorph.Engine.Mesh;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>
/// A tiny scene for the scene renderer: a main camera, optionally a sun, objects added by the test,
/// and frames drawn into the shared test window and read back as images (y down, from the top-left).
/// </summary>
internal sealed class RenderStage : IDisposable
{
    public static string GameContent { get; } = FindContent();

    static string FindContent([CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-render-" + Guid.NewGuid().ToString("N"));

    public RenderStage(Vector3 cameraAt, Vector3 lookAt)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = GameContent,
            DataDir = dataDir,
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
        });
        Runtime.Scenes.Add("Stage", _ => { });
        Runtime.LoadSceneNow("Stage");
        var go = Scene.CreateObject("Camera");
        go.Tag = EngineCamera.MainCameraTag;
        go.Transform.Position = cameraAt;
        go.Transform.LookAt(lookAt);
        Camera = go.AddComponent<EngineCamera>();
        Camera.FieldOfView = 50;
    }

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.ActiveScene;
    public EngineCamera Camera { get; }

    /// <summary>A sun shining along <paramref name="direction"/>.</summary>
    public Light AddSun(Vector3 direction, bool shadows = true)
    {
        var go = Scene.CreateObject("Sun");
        go.Transform.Rotation = MathUtil.LookRotation(direction, MathF.Abs(Vector3.Normalize(direction).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var light = go.AddComponent<Light>();
        light.Shadows = shadows;
        return light;
    }

    public MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    public static Material Plain(string name, EngineColor color, bool unlit = false) => new(name) { Color = color, Unlit = unlit };

    /// <summary>Ticks one frame and draws it with <paramref name="renderer"/>; the caller unloads the image.</summary>
    public Image Draw(SceneRenderer renderer)
    {
        Runtime.Tick(1 / 60f);
        BeginDrawing();
        renderer.Draw(Runtime, GetRenderWidth(), GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    /// <summary>The image pixel (from the top-left) where a world point is drawn.</summary>
    public (int X, int Y) PixelOf(Vector3 world, Image image)
    {
        var p = Camera.WorldToScreenPoint(world, new Vector2(image.Width, image.Height));
        return ((int)MathF.Round(p.X), (int)MathF.Round(image.Height - p.Y));
    }

    public static Raylib_cs.Color At(Image image, (int X, int Y) p) => GetImageColor(image, p.X, p.Y);

    public static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;

    /// <summary>
    /// How two frames of one size differ: the pixels whose largest colour-channel difference is more than
    /// <paramref name="over"/>, and that largest difference anywhere.
    /// </summary>
    public static (int Differ, int Worst) Difference(Image a, Image b, int over)
    {
        int differ = 0, worst = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                Raylib_cs.Color p = GetImageColor(a, x, y), q = GetImageColor(b, x, y);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                if (d > over) differ++;
            }
        return (differ, worst);
    }

    /// <summary>Keeps a copy of a frame for a person to look at when a test fails.</summary>
    public static string Save(Image image, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"rollmorph-render-{name}.png");
        ExportImage(image, path);
        return path;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
