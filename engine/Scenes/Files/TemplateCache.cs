using System.Runtime.CompilerServices;

namespace Rollmorph.Engine;

/// <summary>Templates loaded from content/templates, kept for the life of their runtime. Main thread only.</summary>
internal sealed class TemplateCache
{
    static readonly ConditionalWeakTable<Runtime, TemplateCache> perRuntime = new();
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public static TemplateCache For(Runtime runtime) => perRuntime.GetValue(runtime, static _ => new TemplateCache());

    /// <summary>Drops the templates of <paramref name="runtime"/>, so the next load reads their files again.</summary>
    public static void Forget(Runtime runtime) => perRuntime.Remove(runtime);

    public bool TryGet(string name, out Template template) => templates.TryGetValue(name, out template!);

    public void Add(string name, Template template) => templates[name] = template;
}
