using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// What a <see cref="SceneValueConverter"/> is given besides the value: the field being set, error
/// reporting that names file, object, component and field, and the loader's own readers for nested
/// values, references and templates. Valid only during the converter call.
/// </summary>
public sealed class SceneValueContext
{
    readonly ObjectTreeBuilder builder;
    readonly FileLocation at;

    internal SceneValueContext(ObjectTreeBuilder builder, FileLocation at, Type fieldType, Component? component)
    {
        this.builder = builder;
        this.at = at;
        FieldType = fieldType;
        Component = component;
    }

    public Runtime Runtime => builder.Session.Runtime;
    public ContentLoader Content => builder.Session.Runtime.Content;

    /// <summary>The type of the field (or list element) being read.</summary>
    public Type FieldType { get; }

    /// <summary>The component whose field is set; null for values outside components.</summary>
    public Component? Component { get; }

    /// <summary>The content file being loaded, as shown in messages ("content/scenes/Main.json").</summary>
    public string File => at.File;

    /// <summary>Records a problem at this field; the load fails once all problems are collected.</summary>
    public void Error(string message) => builder.Session.Errors.Add(at, message);

    /// <summary>Reads a nested value with the loader's rules (numbers, vectors, enums, references, converters).</summary>
    public object? Read(JsonElement value, Type type) => builder.Values.Read(value, type, this);

    public T? Read<T>(JsonElement value) => Read(value, typeof(T)) is T t ? t : default;

    /// <summary>The object at a path of names from a root of the file ("HUD/RestartButton"); null after reporting when absent.</summary>
    public GameObject? FindObject(string path)
    {
        var go = builder.Paths.Find(path, out var problem);
        if (go is null) Error(problem!);
        return go;
    }

    /// <summary>A template by name, loaded from content/templates (cached per runtime); null after reporting.</summary>
    public Template? LoadTemplate(string name) => builder.Session.GetTemplate(name, at, forInstance: false);

    /// <summary>The same context for a part of the value (a list element, a named member), for messages.</summary>
    public SceneValueContext For(string part, Type type)
        => new(builder, at.AtField((at.Field ?? "") + part), type, Component);
}
