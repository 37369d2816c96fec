/*
 * Turns JSON elements from content files into values of a requested field type. Read is the entry
 * point and picks one rule per type; nullable values and the elements of arrays and lists go back
 * through it, so nested shapes follow the same rules. Problems are recorded on the context and the
 * value becomes null, which lets the load go on and gather further problems. A null result
 * therefore means either a permitted JSON null or a problem already reported, and callers must not
 * report it again. References resolve through the builder's object paths, so the objects they name
 * must exist by then.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// The loader's built-in rules for field values: bool, int, long, float, double, string, enums by
/// name, Vector2/3/4 as [x, y, ...], Quaternion as Euler degrees [x, y, z], Color as "#RRGGBB",
/// "#RRGGBBAA" or [r, g, b(, a)] in 0..1, arrays and List&lt;T&gt; of these, nullable values,
/// references {"ref": "Path/To/Object"} for GameObject, Transform and component-typed fields, and
/// {"template": "Name"} for Template fields. A registered converter wins over these rules.
/// </summary>
internal sealed class ValueReader(ObjectTreeBuilder builder)
{
    /// <summary>The value for <paramref name="type"/>, or null after reporting a problem to the context.</summary>
    public object? Read(JsonElement v, Type type, SceneValueContext ctx)
    {
        // Converters are looked up before the null check, so a converter may be handed a JSON null
        // and has to cope with it.
        if (SceneValueConverters.Find(type) is { } converter) return Convert(converter, v, type, ctx);
        // A converter registered for the inner type is found on the second pass through Read, but
        // it does not see a JSON null here, because that returns first.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return v.ValueKind == JsonValueKind.Null ? null : Read(v, inner, ctx);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType) return null;
            return Fail(ctx, $"null is not allowed for a {TypeName(type)}");
        }

        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : Expected(ctx, "true or false", v);
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : Expected(ctx, "a text in quotes", v);
        // Both 1.5 and 3000000000 fail TryGetInt32, so fractions and overflow are reported instead
        // of being rounded or wrapped.
        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : Expected(ctx, "a whole number", v);
        if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : Expected(ctx, "a whole number", v);
        if (type == typeof(float)) return ReadFloat(v, ctx, out var f) ? f : null;
        if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : Expected(ctx, "a number", v);
        if (type.IsEnum) return ReadEnum(v, type, ctx);
        if (type == typeof(Vector2)) return ReadFloats(v, 2, ctx, "[x, y]") is { } a2 ? new Vector2(a2[0], a2[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(v, 3, ctx, "[x, y, z]") is { } a3 ? new Vector3(a3[0], a3[1], a3[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(v, 4, ctx, "[x, y, z, w]") is { } a4 ? new Vector4(a4[0], a4[1], a4[2], a4[3]) : null;
        if (type == typeof(Quaternion))
            return ReadFloats(v, 3, ctx, "Euler angles in degrees [x, y, z]") is { } e ? MathUtil.Euler(e[0], e[1], e[2]) : null;
        if (type == typeof(Color)) return ReadColor(v, ctx);
        // Jagged arrays work through recursion; an array with more than one dimension falls
        // through to the final error.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(v, type.GetElementType()!, ctx);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, ctx);
        if (type == typeof(Template)) return ReadTemplate(v, ctx);
        // An interface field takes a reference to an object with a component of that type.
        // Collection interfaces land here too, so only List<T> itself is read as a list.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return ReadReference(v, type, ctx);
        return Fail(ctx, $"a field of type {TypeName(type)} cannot be set from a file (no reader is registered for it)");
    }

    static object? Convert(SceneValueConverter converter, JsonElement v, Type type, SceneValueContext ctx)
    {
        object? result;
        // An exception becomes an ordinary reported problem, so one failing converter does not end
        // the pass.
        try { result = converter(v, ctx); }
        catch (Exception ex) { return Fail(ctx, ex.Message); }
        // The converter may have been found through a base class or an open generic type, so its
        // result can be too general for this field. Setting such a value would fail later, without
        // this message.
        if (result is not null && !type.IsInstanceOfType(result))
            return Fail(ctx, $"the reader for {TypeName(type)} gave a {TypeName(result.GetType())}");
        return result;
    }

    static bool ReadFloat(JsonElement v, SceneValueContext ctx, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number) { Expected(ctx, "a number", v); return false; }
        double d = v.GetDouble();
        // The range is checked while the number is still a double, since casting 1e39 to float
        // would quietly give infinity.
        if (d is > float.MaxValue or < float.MinValue) { Fail(ctx, $"{d} is out of range"); return false; }
        f = (float)d;
        return true;
    }

    static float[]? ReadFloats(JsonElement v, int count, SceneValueContext ctx, string shape)
    {
        // The exact length is required up front, which keeps k inside the result below. The cast
        // cannot fail because Expected returns null.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return (float[]?)Expected(ctx, shape, v);
        var result = new float[count];
        int k = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return (float[]?)Expected(ctx, shape, v);
            if (!ReadFloat(e, ctx, out result[k++])) return null;
        }
        return result;
    }

    static object? ReadEnum(JsonElement v, Type type, SceneValueContext ctx)
    {
        var names = Enum.GetNames(type);
        string allowed = string.Join(", ", names);
        if (v.ValueKind != JsonValueKind.String) return Expected(ctx, $"one of {allowed}", v);
        var text = v.GetString()!;
        // A flags enum takes several names joined by commas: "Read, Write".
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
        long bits = 0;
        foreach (var part in parts)
        {
            // Names must match exactly, including case. This check also refuses numeric text such
            // as "3", which Enum.Parse would accept, and the empty part left by a trailing comma.
            if (!names.Contains(part, StringComparer.Ordinal))
                return Fail(ctx, $"unknown {type.Name} '{part}'; allowed: {allowed}");
            // Flags combine by OR: names worth 1 and 2 give 3. System.Convert is spelled out
            // because this class has its own Convert method.
            bits |= System.Convert.ToInt64(Enum.Parse(type, part), System.Globalization.CultureInfo.InvariantCulture);
        }
        return Enum.ToObject(type, bits);
    }

    static object? ReadColor(JsonElement v, SceneValueContext ctx)
    {
        const string shape = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1";
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) ? c : Expected(ctx, shape, v);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) return Expected(ctx, shape, v);
        var parts = ReadFloats(v, v.GetArrayLength(), ctx, shape);
        if (parts is null) return null;
        if (parts.Any(p => p is < 0f or > 1f)) return Fail(ctx, "colour components must be between 0 and 1");
        // Without a fourth number the colour is opaque: [1, 0.5, 0] gets alpha 1.
        return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
    }

    object? ReadArray(JsonElement v, Type element, SceneValueContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) return Expected(ctx, "a list [ ... ]", v);
        var array = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // SetValue stores the element type's default when given null, so a failed element
            // keeps its slot and later ones keep their index. The context for the element adds its
            // index, such as "[2]", to the field name in messages.
            array.SetValue(Read(e, element, ctx.For($"[{i}]", element)), i);
            i++;
        }
        return array;
    }

    object? ReadList(JsonElement v, Type listType, SceneValueContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) return Expected(ctx, "a list [ ... ]", v);
        var element = listType.GetGenericArguments()[0];
        // The length is passed as the capacity only; the list starts empty and grows through Add.
        var list = (IList)Activator.CreateInstance(listType, v.GetArrayLength())!;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // For a List<int>, [1, "x", 3] reports element [1] and yields 1, 0, 3. Adding null to
            // a list of a non-nullable value type would throw.
            var item = Read(e, element, ctx.For($"[{i}]", element));
            // A failed element is already reported; keep the list's shape for value types.
            list.Add(item ?? (element.IsValueType ? Activator.CreateInstance(element) : null));
            i++;
        }
        return list;
    }

    object? ReadTemplate(JsonElement v, SceneValueContext ctx)
    {
        if (!SingleKey(v, "template", out var name)) return Expected(ctx, "{\"template\": \"Name\"}", v);
        // A null from LoadTemplate has already been reported.
        return ctx.LoadTemplate(name);
    }

    object? ReadReference(JsonElement v, Type type, SceneValueContext ctx)
    {
        if (!SingleKey(v, "ref", out var path)) return Expected(ctx, "a reference {\"ref\": \"Path/To/Object\"}", v);
        var go = builder.Paths.Find(path, out var problem);
        if (go is null) return Fail(ctx, problem!);
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        var c = go.GetComponent(type);
        return c ?? Fail(ctx, $"object '{path}' has no {type.Name} component");
    }

    /// <summary>
    /// True only for an object with exactly one property, named key and holding a string. An empty
    /// object fails the final count, and so does a repeated key, as both copies are enumerated. The
    /// out value means something only when the result is true.
    /// </summary>
    static bool SingleKey(JsonElement v, string key, out string value)
    {
        value = "";
        if (v.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in v.EnumerateObject())
        {
            n++;
            if (p.Name != key || p.Value.ValueKind != JsonValueKind.String) return false;
            value = p.Value.GetString()!;
        }
        return n == 1;
    }

    static object? Expected(SceneValueContext ctx, string what, JsonElement got)
        => Fail(ctx, $"expected {what}, got {SceneJson.Describe(got)}");

    /// <summary>
    /// Returns null typed as object so that callers can report and return in a single expression.
    /// </summary>
    static object? Fail(SceneValueContext ctx, string message)
    {
        ctx.Error(message);
        return null;
    }

    /// <summary>
    /// Cuts the arity suffix and recurses into the arguments, so List`1 of int reads as
    /// List&lt;Int32&gt;.
    /// </summary>
    internal static string TypeName(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name;
}
