namespace Rollmorph.Engine;

/// <summary>
/// A component that checks its fields, or builds objects from them, when the scene file that places
/// it loads: after every field of the file is set and before anything wakes. Level-scale components
/// (a road from one centre line, scenery scattered over an area) build their child objects here, so
/// a broken value fails the load with the file, object, component and field named, and what they
/// build is part of the scene like the file's own objects. Not called for template files: a copy in
/// a scene is built once its overrides are set.
/// </summary>
public interface ISceneFileBuilt
{
    void OnSceneFileLoad(SceneFileBuild build);
}

/// <summary>What an <see cref="ISceneFileBuilt"/> component is given while its scene file loads. Valid only during the call.</summary>
public sealed class SceneFileBuild
{
    readonly ObjectTreeBuilder builder;
    readonly FileLocation at;
    readonly Component component;

    internal SceneFileBuild(ObjectTreeBuilder builder, FileLocation at, Component component)
    {
        this.builder = builder;
        this.at = at;
        this.component = component;
    }

    public Runtime Runtime => builder.Session.Runtime;
    public ContentLoader Content => builder.Session.Runtime.Content;

    /// <summary>The scene file, as shown in messages ("content/scenes/Level1.json").</summary>
    public string File => at.File;

    /// <summary>The path of the component's object from a root of the file ("Scenery/Trees").</summary>
    public string ObjectPath => at.ObjectPath ?? "";

    /// <summary>The root objects of the file, as built so far (every object of the file exists and every field is set).</summary>
    public IReadOnlyList<GameObject> Roots => builder.Roots;

    /// <summary>True once any problem has been reported in this load (by any object).</summary>
    public bool HasErrors => builder.Session.Errors.Count > 0;

    /// <summary>Records a problem with one of the component's fields; the load fails once all problems are collected.</summary>
    public void Error(string field, string message) => builder.Session.Errors.Add(at.AtField(field), message);

    /// <summary>Records a problem with the component as a whole.</summary>
    public void Error(string message) => builder.Session.Errors.Add(at, message);

    /// <summary>A template by name (cached per runtime); null after reporting at <paramref name="field"/>.</summary>
    public Template? LoadTemplate(string name, string field) => builder.Session.GetTemplate(name, at.AtField(field), forInstance: true);

    /// <summary>A new empty object under <paramref name="parent"/> (the component's own object when null).</summary>
    public GameObject AddChild(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, null, null);
        go.Transform.SetParent((parent ?? component.GameObject).Transform, keepWorld: false);
        return go;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> (the component's own object when null).</summary>
    public GameObject AddCopy(Template template, GameObject? parent = null, string? name = null)
    {
        var go = Cloner.Clone(template.Root, null);
        if (name is not null) go.Name = name;
        go.Transform.SetParent((parent ?? component.GameObject).Transform, keepWorld: false);
        return go;
    }
}
