using System.Collections.Concurrent;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Reads one field value of a registered type from a content file. Report problems through
/// <see cref="SceneValueContext.Error"/> and return null; an exception thrown here is reported the
/// same way. Runs on the loading thread during the binding pass, when every object and component
/// of the file exists (references resolve). The element is only valid during the call.
/// </summary>
public delegate object? SceneValueConverter(JsonElement value, SceneValueContext context);

/// <summary>
/// Readers for field types the scene loader does not know by itself (render materials, meshes,
/// audio clips, widget handler lists). A converter is found for the field's exact type, then for
/// its base classes, then for its open generic type. Register before the first scene loads.
/// Thread-safe.
/// </summary>
public static class SceneValueConverters
{
    static readonly ConcurrentDictionary<Type, SceneValueConverter> converters = new();

    /// <summary>Adds or replaces the reader for values of <paramref name="fieldType"/> (or an open generic type definition).</summary>
    public static void Register(Type fieldType, SceneValueConverter converter)
    {
        ArgumentNullException.ThrowIfNull(fieldType);
        ArgumentNullException.ThrowIfNull(converter);
        converters[fieldType] = converter;
    }

    /// <summary>Typed shorthand of <see cref="Register(Type, SceneValueConverter)"/>.</summary>
    public static void Register<T>(Func<JsonElement, SceneValueContext, T?> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        Register(typeof(T), (v, ctx) => converter(v, ctx));
    }

    public static bool IsRegistered(Type fieldType) => Find(fieldType) is not null;

    internal static SceneValueConverter? Find(Type t)
    {
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            if (converters.TryGetValue(cur, out var c)) return c;
            if (cur.IsGenericType && converters.TryGetValue(cur.GetGenericTypeDefinition(), out c)) return c;
        }
        return null;
    }
}
