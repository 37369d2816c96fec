namespace Rollmorph.Engine;

/// <summary>A loaded scene: its name, build index and the objects created in it.</summary>
public sealed class Scene
{
    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>Settings of the scene's look (light, fog, sky), kept by name for the renderer.</summary>
    public Dictionary<string, object> Settings { get; } = new();

    /// <summary>Makes an active object in this scene; with a parent, as its child.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Runtime.CreateObject(this, name, parent);
}

/// <summary>Builds a scene's content: a scene file, or code in tests and tools.</summary>
public interface ISceneSource
{
    void Build(Scene scene);
}

/// <summary>A scene built by a delegate (tests, tools).</summary>
public sealed class CodeSceneSource(Action<Scene> build) : ISceneSource
{
    public void Build(Scene scene) => build(scene);
}

/// <summary>The scenes the game knows, by name and by build index.</summary>
public sealed class SceneRegistry
{
    readonly List<(string Name, ISceneSource Source)> scenes = new();

    public int Count => scenes.Count;

    /// <summary>Adds a scene; its build index is its position in the registry.</summary>
    public int Add(string name, ISceneSource source)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        scenes.Add((name, source));
        return scenes.Count - 1;
    }

    public int Add(string name, Action<Scene> build) => Add(name, new CodeSceneSource(build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;
    public string NameOf(int index) => scenes[index].Name;
    public ISceneSource SourceOf(int index) => scenes[index].Source;
    public IEnumerable<string> Names => scenes.Select(s => s.Name);
}
