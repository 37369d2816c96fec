namespace Rollmorph.Engine;

/// <summary>Reads the game's content files by relative path under the content folder.</summary>
public sealed class ContentLoader
{
    public ContentLoader(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The full path of a content file; rejects paths that leave the content folder.</summary>
    public string PathOf(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
            throw new ArgumentException($"Content path '{relative}' must be relative to the content folder.", nameof(relative));
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Content path '{relative}' leaves the content folder.", nameof(relative));
        return full;
    }

    public bool Exists(string relative) => File.Exists(PathOf(relative));
    public string ReadText(string relative) => File.ReadAllText(PathOf(relative));
    public byte[] ReadBytes(string relative) => File.ReadAllBytes(PathOf(relative));

    /// <summary>The content folder beside the program, or found by walking up from the working folder.</summary>
    public static string FindDefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return c;
        }
        return beside;
    }
}
