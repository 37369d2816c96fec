/*
 * Gives a rendering test a live runtime whose loaded scene starts without objects, so cameras and
 * meshes added through the helpers are the whole stage, and disposing it removes the data folder
 * too.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

/// <summary>A quiet runtime with one empty scene for drawing-model tests; objects are added by the test.</summary>
internal sealed class DrawingRig : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-draw-" + Guid.NewGuid().ToString("N"));

    public DrawingRig()
    {
        Runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
        Runtime.Scenes.Add("Stage", _ => { });
        Runtime.LoadSceneNow("Stage");
    }

    public Runtime Runtime { get; }
    public Scene Scene => Runtime.ActiveScene;

    public Camera AddCamera(Vector3 at, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var go = Scene.CreateObject("Camera");
        go.Tag = tag;
        go.Transform.Position = at;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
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

    public void Dispose()
    {
        Runtime.Dispose();
        // Deleted after the runtime is disposed, so files it held open there cannot block the
        // delete. A folder that was never created throws DirectoryNotFoundException, an
        // IOException, and so does not fail the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
