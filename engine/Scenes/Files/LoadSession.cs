namespace Rollmorph.Engine;

/// <summary>
/// One load of a scene or template file and of every template it pulls in. Problems are collected
/// across all those files; templates loaded here join the runtime's cache only when the whole load
/// succeeds, so a failed load leaves nothing half-made behind.
/// </summary>
internal sealed class LoadSession
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    readonly TemplateCache cache;
    readonly Dictionary<string, Template> loaded = new(StringComparer.Ordinal);
    readonly List<string> building = new();
    readonly HashSet<string> failed = new(StringComparer.Ordinal);

    public LoadSession(Runtime runtime)
    {
        Runtime = runtime;
        cache = TemplateCache.For(runtime);
    }

    public Runtime Runtime { get; }
    public FileErrors Errors { get; } = new();

    /// <summary>A content path as shown to designers: "content/scenes/Main.json".</summary>
    public string Display(string relative) => Path.GetFileName(Runtime.Content.Root) + "/" + relative;

    /// <summary>
    /// The template named <paramref name="name"/>, from the cache or its file; null after reporting.
    /// A template being built may be referenced by a field (a spawner of its own kind) but not
    /// placed inside itself (<paramref name="forInstance"/>).
    /// </summary>
    public Template? GetTemplate(string name, FileLocation at, bool forInstance)
    {
        if (!SceneJson.IsValidName(name))
        {
            Errors.Add(at, $"'{name}' is not a template name (letters, digits, '_' and '-' only)");
            return null;
        }
        if (cache.TryGet(name, out var cached)) return cached;
        if (loaded.TryGetValue(name, out var known))
        {
            if (forInstance && building.Contains(name))
            {
                Errors.Add(at, $"template '{name}' contains itself ({string.Join(" -> ", building)} -> {name})");
                return null;
            }
            return known;
        }
        if (failed.Contains(name))
        {
            Errors.Add(at, $"template '{name}' could not be loaded");
            return null;
        }

        var relative = $"{TemplatesFolder}/{name}.json";
        if (!Runtime.Content.Exists(relative))
        {
            failed.Add(name);
            Errors.Add(at, $"no template '{name}': {Display(relative)} does not exist" + NameSuggestions.Hint(name, KnownTemplates()));
            return null;
        }
        int before = Errors.Count;
        var file = new FileLocation(Display(relative));
        using var doc = SceneJson.Load(Runtime.Content, relative, file, Errors);
        if (doc is null)
        {
            failed.Add(name);
            return null;
        }
        var template = new Template(name);
        loaded[name] = template;
        building.Add(name);
        try
        {
            var builder = new ObjectTreeBuilder(this, file);
            builder.BuildTemplate(doc.RootElement, template);
            builder.BindFields();
        }
        finally { building.RemoveAt(building.Count - 1); }
        if (Errors.Count > before)
        {
            loaded.Remove(name);
            failed.Add(name);
            return null;
        }
        return template;
    }

    /// <summary>Keeps the templates of a successful load for later loads of the same runtime.</summary>
    public void Commit()
    {
        if (Errors.Count > 0) return;
        foreach (var (name, template) in loaded) cache.Add(name, template);
    }

    IEnumerable<string> KnownTemplates()
    {
        try
        {
            var dir = Path.Combine(Runtime.Content.Root, TemplatesFolder);
            return Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList() : [];
        }
        catch (IOException) { return []; }
    }
}
