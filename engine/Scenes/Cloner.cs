using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rollmorph.Engine;

/// <summary>A field value that holds references to objects or components and knows how to copy itself for a clone.</summary>
public interface ICloneRemappable
{
    /// <summary>A copy of this value with each reference passed through <paramref name="remap"/>.</summary>
    object CloneRemapped(Func<object?, object?> remap);
}

/// <summary>
/// Deep copy of an object tree with its components. References that point inside the copied tree
/// (objects, transforms, components, also inside arrays and lists) are remapped to the copies;
/// references outside it (materials, clips, templates, other scene objects) are shared.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Copies <paramref name="source"/>; with a null runtime the copy is a detached tree (a template's part).</summary>
    public static GameObject Clone(GameObject source, Runtime? runtime)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, null, runtime, map);
        object? Remap(object? o) => o is not null && map.TryGetValue(o, out var copy) ? copy : o;
        foreach (var (from, to) in map)
            if (from is Component src) FixFields(src, (Component)to, Remap);
        foreach (var (from, to) in map)
            if (from is Component src) ((Component)to).OnCloned(src);
        return root;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Runtime? runtime, Dictionary<object, object> map)
    {
        var copy = new GameObject(src.Name, runtime, null) { Tag = src.Tag };
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) copy.SetActive(false);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.Components)
        {
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            cc.GameObject = null!;
            cc.Awoken = cc.Started = cc.IsEnabledActive = cc.StartQueued = false;
            cc.IsDestroyed = cc.IsDestroyRequested = false;
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.GameObject, copy.Transform, runtime, map);
        return copy;
    }

    static void FixFields(Component src, Component dst, Func<object?, object?> remap)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            if (v is null) continue;
            var nv = CopyValue(v, remap);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    static object? CopyValue(object v, Func<object?, object?> remap)
    {
        switch (v)
        {
            case EngineObject or Transform:
                return remap(v);
            case ICloneRemappable r:
                return r.CloneRemapped(remap);
            case Array a when !a.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null) copy.SetValue(CopyValue(e, remap), i);
                }
                return copy;
            }
            case Array a:
                return a.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : CopyValue(e, remap));
                return copy;
            }
            default:
                return v;
        }
    }

    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType || f.FieldType.IsArray));
        return list.ToArray();
    });
}
