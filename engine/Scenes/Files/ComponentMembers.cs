using System.Collections.Concurrent;
using System.Reflection;

namespace Rollmorph.Engine;

/// <summary>A field or property a content file may set on a component.</summary>
internal sealed class DesignerMember
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public DesignerMember(FieldInfo f) { field = f; Name = f.Name; Type = f.FieldType; IsReadOnly = f.IsInitOnly; }
    public DesignerMember(PropertyInfo p) { property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public bool IsReadOnly { get; }

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>
/// The members of a component type that data can set, by exact name: instance fields (public or
/// private, declared anywhere between the type and <see cref="Component"/>; the most derived wins)
/// and public properties with a public setter (including <see cref="Component.Enabled"/>).
/// </summary>
internal static class ComponentMembers
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, DesignerMember>> cache = new();

    public static Dictionary<string, DesignerMember> Of(Type t) => cache.GetOrAdd(t, static t =>
    {
        var map = new Dictionary<string, DesignerMember>(StringComparer.Ordinal);
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Compiler-made backing fields are reached through their property, if at all.
                if (f.Name.Contains('<')) continue;
                map.TryAdd(f.Name, new DesignerMember(f));
            }
        }
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            map.TryAdd(p.Name, new DesignerMember(p));
        }
        return map;
    });
}
