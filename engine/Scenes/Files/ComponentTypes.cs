using System.Reflection;

namespace Rollmorph.Engine;

/// <summary>
/// The component types a content file may name: every concrete <see cref="Component"/> subclass with
/// a parameterless constructor in the registered assemblies, found by its short name (or its full
/// name when two assemblies share a short name). The engine's own assembly is always registered.
/// Thread-safe; registration is expected at start-up.
/// </summary>
internal static class ComponentTypes
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    static Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            var next = byName.ToDictionary(kv => kv.Key, kv => new List<Type>(kv.Value), StringComparer.Ordinal);
            foreach (var t in LoadableTypes(assembly))
            {
                if (!IsUsable(t)) continue;
                Add(next, t.Name, t);
                if (t.FullName is { } full && full != t.Name) Add(next, full, t);
            }
            byName = next;
        }
    }

    /// <summary>The type named <paramref name="name"/>; null with a reason when none or several match.</summary>
    public static Type? Find(string name, out string? problem)
    {
        var map = byName;
        problem = null;
        if (map.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component type name '{name}' is ambiguous: " + string.Join(", ", list.Select(t => t.FullName))
                      + "; use the full name";
            return null;
        }
        problem = $"unknown component type '{name}'" + NameSuggestions.Hint(name, map.Keys.Where(k => !k.Contains('.')));
        return null;
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    static bool IsUsable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null)!; }
    }
}
