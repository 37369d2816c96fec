using System.Numerics;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// The free-form "settings" of a scene file, kept in <see cref="Scene.Settings"/> as plain values:
/// a number is a float, text a string, true/false a bool, a list of numbers a float[], any other
/// list an object?[], an object a Dictionary&lt;string, object&gt;; null entries are left out.
/// The typed readers give a fallback when a setting is absent or of another shape.
/// </summary>
public static class SceneSettings
{
    internal static void Read(JsonElement settings, FileLocation at, FileErrors errors, Dictionary<string, object> into)
    {
        if (settings.ValueKind != JsonValueKind.Object) { errors.Add(at, $"\"settings\" must be an object, got {SceneJson.Describe(settings)}"); return; }
        SceneJson.CheckKeys(settings, at, errors, null);
        foreach (var p in settings.EnumerateObject())
            if (Plain(p.Value) is { } v) into[p.Name] = v;
    }

    /// <summary>The settings key naming a shared look, content/looks/NAME.json, whose settings the scene's own override.</summary>
    public const string LookKey = "look";
    public const string LooksFolder = "looks";

    /// <summary>Puts the settings of the named look under the scene's own (which win).</summary>
    internal static void ApplyLook(ContentLoader content, object look, FileLocation at, FileErrors errors, Dictionary<string, object> into)
    {
        if (look is not string name || !SceneJson.IsValidName(name)) { errors.Add(at, "expected the name of a look in content/looks"); return; }
        var relative = $"{LooksFolder}/{name}.json";
        if (!content.Exists(relative)) { errors.Add(at, $"no look '{name}': content/{relative} does not exist"); return; }
        var lookFile = new FileLocation("content/" + relative);
        using var doc = SceneJson.Load(content, relative, lookFile, errors);
        if (doc is null) return;
        var shared = new Dictionary<string, object>(StringComparer.Ordinal);
        Read(doc.RootElement, lookFile, errors, shared);
        foreach (var (key, value) in shared) into.TryAdd(key, value);
    }

    static object? Plain(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => (float)v.GetDouble(),
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Array when v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number)
            => v.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray(),
        JsonValueKind.Array => v.EnumerateArray().Select(Plain).ToArray(),
        JsonValueKind.Object => v.EnumerateObject().Where(p => p.Value.ValueKind != JsonValueKind.Null)
            .ToDictionary(p => p.Name, p => Plain(p.Value)!, StringComparer.Ordinal),
        _ => null,
    };

    public static float GetFloat(this Scene scene, string key, float fallback)
        => scene.Settings.TryGetValue(key, out var v) && v is float f ? f : fallback;

    public static bool GetBool(this Scene scene, string key, bool fallback)
        => scene.Settings.TryGetValue(key, out var v) && v is bool b ? b : fallback;

    public static string GetString(this Scene scene, string key, string fallback)
        => scene.Settings.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public static Vector3 GetVector3(this Scene scene, string key, Vector3 fallback)
        => scene.Settings.TryGetValue(key, out var v) && v is float[] { Length: 3 } a ? new Vector3(a[0], a[1], a[2]) : fallback;

    /// <summary>A colour written as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1.</summary>
    public static Color GetColor(this Scene scene, string key, Color fallback)
    {
        if (!scene.Settings.TryGetValue(key, out var v)) return fallback;
        if (v is string s) return Color.TryParseHex(s, out var c) ? c : fallback;
        if (v is float[] { Length: 3 or 4 } a) return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        return fallback;
    }
}
