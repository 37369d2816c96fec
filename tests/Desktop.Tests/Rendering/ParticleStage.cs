using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;
using EngineCamera = Rollmorph.Engine.Camera;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>
/// A tiny scene for drawing effects: a main camera, effect objects from the game's library, and a
/// frame drawn into the test window and read back as an image.
/// </summary>
internal sealed class ParticleStage : IDisposable
{
    public static string GameContent { get; } = FindContent();

    static string FindContent([CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public ParticleStage(Vector3 cameraAt, Vector3 lookAt)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = GameContent,
            DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-fxdraw-" + Guid.NewGuid().ToString("N")),
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
            RandomSeed = 3,
        });
        Runtime.Scenes.Add("Stage", _ => { });
        Runtime.LoadSceneNow("Stage");
        var go = Runtime.ActiveScene.CreateObject("Camera");
        go.Tag = EngineCamera.MainCameraTag;
        go.Transform.Position = cameraAt;
        go.Transform.LookAt(lookAt);
        Camera = go.AddComponent<EngineCamera>();
        Camera.FieldOfView = 50;
    }

    public Runtime Runtime { get; }
    public EngineCamera Camera { get; }
    public ParticleDrawer Drawer { get; } = new();

    public ParticleEffect Place(string preset, Vector3 at)
    {
        var fx = ParticleEffect.CreateSwitchedOff(Runtime.ActiveScene, preset, EffectLibrary.For(Runtime.Content).Get(preset));
        fx.Transform.Position = at;
        return fx;
    }

    public static void Show(ParticleEffect fx)
    {
        fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
    }

    /// <summary>
    /// Draws one frame: the background, then <paramref name="opaque"/> (world-space drawing with
    /// depth, under the stage camera), then the particles; returns the frame's pixels (unload it).
    /// </summary>
    public Image Render(Raylib_cs.Color background, Action? opaque = null, Action? overlay = null)
    {
        float aspect = (float)GetScreenWidth() / GetScreenHeight();
        BeginDrawing();
        ClearBackground(background);
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 50, CameraProjection.Perspective));
        if (opaque is not null)
        {
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Camera.ViewMatrix));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Camera.ProjectionMatrix(aspect)));
            Rlgl.DisableBackfaceCulling();
            opaque();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        Drawer.Draw(Runtime, Camera, aspect);
        EndMode3D();
        overlay?.Invoke();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    /// <summary>Pixel of the image where a world point shows (image rows from the top).</summary>
    public (int X, int Y) PixelOf(Vector3 world, Image image)
    {
        var s = Camera.WorldToScreenPoint(world, new Vector2(image.Width, image.Height));
        return ((int)s.X, image.Height - 1 - (int)s.Y);
    }

    public void Dispose()
    {
        Drawer.Dispose();
        Runtime.Dispose();
    }
}
