namespace Rollmorph.Engine.Tests.Scenes;

/// <summary>
/// A throw-away content folder ("…/content") with scene and template files written by the test,
/// and a quiet runtime reading it. Script errors are rethrown.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    static ContentFolder()
    {
        SceneFiles.RegisterAssembly(typeof(ContentFolder).Assembly);
        SceneValueConverters.Register(typeof(ProbeAsset), ProbeAsset.Read);
    }

    readonly string root = Path.Combine(Path.GetTempPath(), "rollmorph-scenes-" + Guid.NewGuid().ToString("N"));
    Runtime? runtime;

    public ContentFolder()
    {
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Directory.CreateDirectory(Path.Combine(Content, "templates"));
    }

    public string Content => Path.Combine(root, "content");

    public ContentFolder Scene(string name, string json) => Write($"scenes/{name}.json", json);
    public ContentFolder Template(string name, string json) => Write($"templates/{name}.json", json);

    public ContentFolder Write(string relative, string json)
    {
        File.WriteAllText(Path.Combine(Content, relative), json);
        return this;
    }

    public Runtime Runtime => runtime ??= new Runtime(new RuntimeOptions
    {
        ContentDir = Content,
        DataDir = Path.Combine(root, "data"),
        LogToFile = false,
        LogToStderr = false,
        RethrowScriptErrors = true,
    });

    /// <summary>Registers the scene file and loads it now.</summary>
    public Runtime Load(string sceneName)
    {
        Runtime.Scenes.Add(sceneName, new SceneFileSource(sceneName));
        Runtime.LoadSceneNow(sceneName);
        return Runtime;
    }

    /// <summary>The problems a broken scene file reports when loaded.</summary>
    public SceneFileException LoadFails(string sceneName)
        => Assert.Throws<SceneFileException>(() => Load(sceneName));

    public void Dispose()
    {
        runtime?.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
