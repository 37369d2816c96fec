using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

/// <summary>
/// A quiet runtime with one scene holding a canvas, a scripted pointer, and helpers that build
/// widgets and drive the pointer through real frames. Pointer positions are pixels, y up.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(float width = 1280, float height = 720, bool rethrow = true)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDir = Path.GetTempPath(),
            DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-ui-" + Guid.NewGuid().ToString("N")),
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = rethrow,
        });
        Runtime.Scenes.Add("Ui", _ => { });
        Runtime.LoadSceneNow("Ui");
        Runtime.Pointer.Source = Pointer;
        Runtime.Ui.ScreenSize = new Vector2(width, height);
        Canvas = Runtime.ActiveScene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public Runtime Runtime { get; }
    public ScriptedPointer Pointer { get; } = new();
    public Canvas Canvas { get; }
    public UiSystem Ui => Runtime.Ui;

    /// <summary>An object with a rect: anchored at one point, pivot at its centre unless given.</summary>
    public GameObject Box(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null, Vector2? pivot = null)
    {
        var go = Runtime.ActiveScene.CreateObject(name, parent ?? Canvas.Transform);
        var r = go.AddComponent<UiRect>();
        r.Anchor = anchor;
        r.Position = position;
        r.Size = size;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return go;
    }

    /// <summary>A widget of type T on a new object centred at (x, y) pixels of the 1280x720 reference screen.</summary>
    public T Widget<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Widget, new()
        => Box(name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), parent).AddComponent<T>();

    public void Frame(int n = 1) => Runtime.RunFrames(n);

    /// <summary>Press at one point and release at another (the same by default), a frame each.</summary>
    public void Click(float x, float y, float? releaseX = null, float? releaseY = null)
    {
        Pointer.Press(x, y);
        Frame();
        Pointer.MoveTo(releaseX ?? x, releaseY ?? y);
        Pointer.Release();
        Frame();
    }

    /// <summary>Press, move in steps to the end point (a frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Pointer.Press(from.X, from.Y);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Pointer.MoveTo(p.X, p.Y);
            Frame();
        }
        Pointer.Release();
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A game-side component whose public methods widgets call; each call is written to <see cref="Calls"/>.</summary>
public sealed class UiProbe : Component
{
    public List<string> Calls = new();

    public void Restart() => Calls.Add("Restart");
    public void Open(bool show) => Calls.Add($"Open({show})");
    public void SetVolume(float volume) => Calls.Add($"SetVolume({volume:0.###})");
    public void Pick(int index) => Calls.Add($"Pick({index})");
    public void LoadLevel(string name) => Calls.Add($"LoadLevel({name})");
    public void Move(Vector3 where) => Calls.Add($"Move({where})");
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>A second component with a method of the same name as <see cref="UiProbe"/>'s, for ambiguity.</summary>
public sealed class UiOtherProbe : Component
{
    public void Restart() { }
}
