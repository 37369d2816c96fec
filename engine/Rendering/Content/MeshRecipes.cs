using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Mesh descriptions in content: a primitive name with its defaults ("sphere"), a primitive with
/// sizes (<c>{"primitive": "box", "size": [2, 1, 8], "worldUv": true}</c>), or a named model from
/// content/meshes (<c>{"model": "Tree"}</c>). Primitives: box (size), sphere (radius, rings,
/// slices), cylinder, cone (radius, height, slices), capsule (radius, height), torus (radius, tube),
/// plane (width, length, segments), quad (width, height), ramp (size). Equal descriptions share one
/// mesh, so their renderers batch; copy a mesh before editing it.
/// </summary>
public static class MeshRecipes
{
    public static readonly string[] Primitives = ["box", "sphere", "cylinder", "capsule", "cone", "torus", "plane", "quad", "ramp"];

    static readonly ConcurrentDictionary<string, Lazy<Mesh>> made = new(StringComparer.Ordinal);
    static readonly string[] PrimitiveKeys = ["primitive", "size", "radius", "height", "rings", "slices", "tube", "segments", "sides", "width", "length", "worldUv"];

    /// <summary>Reads a mesh description; throws <see cref="FormatException"/> naming <paramref name="where"/>.</summary>
    public static Mesh Parse(JsonElement v, string where, ContentLoader? content, IReadOnlyCollection<string>? extraKeys = null)
    {
        if (v.ValueKind == JsonValueKind.String) return Primitive(v.GetString()!, default, where, null);
        if (v.ValueKind != JsonValueKind.Object)
            throw RenderJson.Error(where, $"expected a primitive name such as \"box\", {{\"primitive\": ...}} or {{\"model\": ...}}, got {RenderJson.Describe(v)}");
        if (v.TryGetProperty("model", out var model))
        {
            RenderJson.CheckKeys(v, where, ["model", .. extraKeys ?? []]);
            if (content is null) throw RenderJson.Error(where, "models can only be named in content files");
            return MeshLibrary.For(content).Get(RenderJson.Text(model, where + ".model"));
        }
        if (!v.TryGetProperty("primitive", out var p)) throw RenderJson.Error(where, "a mesh needs a \"primitive\" or a \"model\"");
        RenderJson.CheckKeys(v, where, [.. PrimitiveKeys, .. extraKeys ?? []]);
        return Primitive(RenderJson.Text(p, where + ".primitive"), v, where, extraKeys);
    }

    static Mesh Primitive(string name, JsonElement args, string where, IReadOnlyCollection<string>? extraKeys)
    {
        bool has = args.ValueKind == JsonValueKind.Object;
        float F(string key, float fallback) => has && args.TryGetProperty(key, out var e) ? RenderJson.Float(e, $"{where}.{key}", 0.0001f, 10000f) : fallback;
        int I(string key, int fallback, int min, int max) => has && args.TryGetProperty(key, out var e) ? RenderJson.Int(e, $"{where}.{key}", min, max) : fallback;
        Vector3 V(string key, Vector3 fallback)
        {
            if (!has || !args.TryGetProperty(key, out var e)) return fallback;
            var s = RenderJson.Vector3(e, $"{where}.{key}");
            if (!(s.X > 0 && s.Y > 0 && s.Z > 0)) throw RenderJson.Error($"{where}.{key}", "every side must be greater than 0");
            return s;
        }
        bool uv = has && args.TryGetProperty("worldUv", out var w) && RenderJson.Bool(w, where + ".worldUv");
        string Key(params object[] parts) => string.Join(' ', parts.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)));

        switch (name)
        {
            case "box": { var s = V("size", Vector3.One); return Cached(Key(name, s.X, s.Y, s.Z, uv), () => Meshes.Box(s, uv)); }
            case "ramp": { var s = V("size", new(1, 1, 2)); return Cached(Key(name, s.X, s.Y, s.Z, uv), () => Meshes.Ramp(s, uv)); }
            case "sphere":
            {
                float r = F("radius", 0.5f); int rings = I("rings", 16, 2, 256), slices = I("slices", 24, 3, 256);
                return Cached(Key(name, r, rings, slices), () => Meshes.Sphere(r, rings, slices));
            }
            case "cylinder" or "cone":
            {
                float r = F("radius", 0.5f), h = F("height", 1f); int slices = I("slices", 24, 3, 256);
                return Cached(Key(name, r, h, slices), () => name == "cone" ? Meshes.Cone(r, h, slices) : Meshes.Cylinder(r, h, slices));
            }
            case "capsule":
            {
                float r = F("radius", 0.5f), h = F("height", 2f); int slices = I("slices", 24, 3, 256);
                if (h < 2 * r) throw RenderJson.Error(where, "a capsule's height must be at least twice its radius");
                return Cached(Key(name, r, h, slices), () => Meshes.Capsule(r, h, slices));
            }
            case "torus":
            {
                float r = F("radius", 1f), t = F("tube", 0.2f); int seg = I("segments", 32, 3, 512), sides = I("sides", 12, 3, 256);
                return Cached(Key(name, r, t, seg, sides), () => Meshes.Torus(r, t, seg, sides));
            }
            case "plane":
            {
                float wdt = F("width", 10f), len = F("length", 10f); int seg = I("segments", 1, 1, 256);
                return Cached(Key(name, wdt, len, seg, uv), () => Meshes.Plane(wdt, len, seg, seg, uv));
            }
            case "quad": { float wdt = F("width", 1f), h = F("height", 1f); return Cached(Key(name, wdt, h), () => Meshes.Quad(wdt, h)); }
            default:
                throw RenderJson.Error(where, $"no primitive '{name}'{NameSuggestions.Hint(name, Primitives)}; known: {string.Join(", ", Primitives)}");
        }
    }

    static Mesh Cached(string key, Func<Mesh> make) => made.GetOrAdd(key, _ => new Lazy<Mesh>(make)).Value;
}
