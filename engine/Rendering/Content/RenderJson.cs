/*
 * Turns parsed JSON values into checked numbers, flags, texts, vectors and colours. A caller such
 * as the texture parser first runs CheckKeys on an object, then hands each property it finds to
 * the matching reader along with a path like "texture.size". The vector and colour readers pass
 * their list elements on to Float, so its range check covers them too. A reader that refuses a
 * value builds its exception with Error and words what it found with Describe. No state changes
 * between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Readers for the drawing content (materials, textures, meshes). Every problem throws a
/// <see cref="FormatException"/> whose message says where (<paramref name="where"/>) and what was
/// expected, for the scene loader or the library to pass on.
/// </summary>
internal static class RenderJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static FormatException Error(string where, string message) => new($"{where}: {message}");

    /// <summary>
    /// Names are compared exactly, so "Size" is refused where "size" is allowed. Missing keys pass;
    /// the caller tests for required ones. The element must already be known to be an object, since
    /// enumerating another kind throws InvalidOperationException rather than the FormatException of
    /// the readers.
    /// </summary>
    public static void CheckKeys(JsonElement obj, string where, ReadOnlySpan<string> allowed)
    {
        foreach (var p in obj.EnumerateObject())
        {
            bool known = false;
            foreach (var k in allowed) if (k == p.Name) { known = true; break; }
            if (!known)
                throw Error(where, $"unknown key \"{p.Name}\"{NameSuggestions.Hint(p.Name, allowed.ToArray())}; allowed: {string.Join(", ", allowed.ToArray())}");
        }
    }

    public static float Float(JsonElement v, string where, float min = float.MinValue, float max = float.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(where, $"expected a number, got {Describe(v)}");
        double d = v.GetDouble();
        // Compared as a double, before narrowing: 1e39 is refused here, where the cast would have
        // turned it into infinity.
        if (d < min || d > max) throw Error(where, $"{d.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    public static int Int(JsonElement v, string where, int min, int max)
    {
        // The kind is tested first because TryGetInt32 throws on a non-number; it returns false
        // for 1.5 or 3000000000.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error(where, $"expected a whole number, got {Describe(v)}");
        if (i < min || i > max) throw Error(where, $"{i} is outside {min}..{max}");
        return i;
    }

    public static bool Bool(JsonElement v, string where)
        => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Error(where, $"expected true or false, got {Describe(v)}");

    public static string Text(JsonElement v, string where)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(where, $"expected a text in quotes, got {Describe(v)}");

    public static Vector2 Vector2(JsonElement v, string where)
    {
        Span<float> f = stackalloc float[2];
        Numbers(v, where, f, "[x, y]");
        return new(f[0], f[1]);
    }

    public static Vector3 Vector3(JsonElement v, string where)
    {
        Span<float> f = stackalloc float[3];
        Numbers(v, where, f, "[x, y, z]");
        return new(f[0], f[1], f[2]);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1; emission colours may go above 1.</summary>
    public static Color Color(JsonElement v, string where, float max = 1f)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Engine.Color.TryParseHex(v.GetString()!, out var c) ? c : throw Error(where, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(v)}");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
            throw Error(where, $"expected a colour \"#RRGGBB\" or [r, g, b(, a)], got {Describe(v)}");
        Span<float> f = stackalloc float[4];
        // Opaque unless a fourth number replaces it.
        f[3] = 1;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The raised limit is for r, g and b only: with max 4, [3, 2, 1, 0.5] passes but [1,
            // 1, 1, 2] fails on its alpha.
            f[i] = Float(e, where, 0, i == 3 ? 1 : max);
            i++;
        }
        return new(f[0], f[1], f[2], f[3]);
    }

    static void Numbers(JsonElement v, string where, Span<float> into, string shape)
    {
        // The span's length sets the count required, which also keeps the index below in range.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != into.Length) throw Error(where, $"expected {shape}, got {Describe(v)}");
        int i = 0;
        foreach (var e in v.EnumerateArray()) into[i++] = Float(e, where);
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
