namespace Rollmorph.Engine;

/// <summary>A registered scene read from content/scenes/NAME.json each time it loads.</summary>
public sealed class SceneFileSource : ISceneSource
{
    public SceneFileSource(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Throws <see cref="SceneFileException"/> when the file or a template it uses is broken; then nothing is placed.</summary>
    public void Build(Scene scene) => SceneFileLoader.Build(scene.Runtime, Name, scene);

    public override string ToString() => $"scene file '{Name}'";
}
