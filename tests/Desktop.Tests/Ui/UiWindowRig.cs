using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;
using Image = Raylib_cs.Image;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Widgets drawn by the real renderer in real window frames: a runtime over a throw-away content
/// folder, a scripted pointer (pixels, y up), and a 1280x720 render target that each frame draws
/// into between BeginDrawing and EndDrawing. Needs the shared test window open.
/// </summary>
internal sealed class UiWindowRig : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    readonly string root = Path.Combine(Path.GetTempPath(), "rollmorph-uiwin-" + Guid.NewGuid().ToString("N"));
    readonly RenderTexture2D target;

    /// <summary>Colour the target is cleared to before the widgets draw.</summary>
    public Raylib_cs.Color Background { get; set; } = new(58, 124, 196, 255);

    /// <param name="makeRenderer">Makes the renderer (tests of font loading); default: the game's own.</param>
    public UiWindowRig(Func<Runtime, UiRenderer>? makeRenderer = null)
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = Path.Combine(root, "content"),
            DataDir = Path.Combine(root, "data"),
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
        });
        Runtime.Pointer.Source = Pointer;
        Renderer = makeRenderer?.Invoke(Runtime) ?? new UiRenderer(Runtime);
        target = LoadRenderTexture(Width, Height);
    }

    public Runtime Runtime { get; }
    public UiRenderer Renderer { get; }
    public ScriptedPointer Pointer { get; } = new();

    /// <summary>Writes a scene file and loads it now.</summary>
    public Runtime LoadScene(string name, string json)
    {
        File.WriteAllText(Path.Combine(root, "content", "scenes", name + ".json"), json);
        Runtime.Scenes.Add(name, new SceneFileSource(name));
        Runtime.LoadSceneNow(name);
        return Runtime;
    }

    /// <summary>An empty scene with a canvas, for widgets made by code.</summary>
    public Canvas EmptyCanvas()
    {
        Runtime.Scenes.Add("Empty", _ => { });
        Runtime.LoadSceneNow("Empty");
        return Runtime.ActiveScene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>One frame: the engine's tick (the pointer reaches the widgets here), then drawing.</summary>
    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Tick(1 / 60f);
            BeginDrawing();
            BeginTextureMode(target);
            ClearBackground(Background);
            Renderer.Draw(Width, Height);
            EndTextureMode();
            EndDrawing();
        }
    }

    public void Click(float x, float y)
    {
        Pointer.Press(x, y);
        Frame();
        Pointer.Release();
        Frame();
    }

    /// <summary>The last frame as an image, rows from the top (unload it).</summary>
    public Image Capture()
    {
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        return image;
    }

    public void Dispose()
    {
        UnloadRenderTexture(target);
        Renderer.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
