using System.Text;

namespace Rollmorph.Engine;

/// <summary>Where in a content file a problem is: file, object path, component and field, each optional but the file.</summary>
internal readonly record struct FileLocation(string File, string? ObjectPath = null, string? Component = null, string? Field = null)
{
    public FileLocation AtObject(string path) => this with { ObjectPath = path, Component = null, Field = null };
    public FileLocation AtComponent(string type) => this with { Component = type, Field = null };
    public FileLocation AtField(string field) => this with { Field = field };

    /// <summary>"file: object 'A/B': component 'C': field 'f': message".</summary>
    public string Describe(string message)
    {
        var sb = new StringBuilder(File);
        if (ObjectPath is not null) sb.Append(": object '").Append(ObjectPath).Append('\'');
        if (Component is not null) sb.Append(": component '").Append(Component).Append('\'');
        if (Field is not null) sb.Append(": field '").Append(Field).Append('\'');
        return sb.Append(": ").Append(message).ToString();
    }
}

/// <summary>The problems found during one load, shared by the scene and every template it pulls in.</summary>
internal sealed class FileErrors
{
    readonly List<string> lines = new();
    readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public int Count => lines.Count;
    public IReadOnlyList<string> Lines => lines;

    public void Add(FileLocation at, string message)
    {
        var line = at.Describe(message);
        if (seen.Add(line)) lines.Add(line);
    }

    public void ThrowIfAny()
    {
        if (lines.Count > 0) throw new SceneFileException(lines.ToArray());
    }
}
