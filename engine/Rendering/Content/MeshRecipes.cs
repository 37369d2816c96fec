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
    static readonly string[] PrimitiveKeys = ["primitive", "size", "radius", "height", "rings", "slices", "tube", "segments", "sides", "width", "length", "worldUv", "open"];

    /// <summary>Levels of detail below the full one that models are also built at (see <see cref="Mesh.Coarser"/>).</summary>
    public const int CoarseLevels = 3;

    /// <summary>
    /// Reads a mesh description; throws <see cref="FormatException"/> naming <paramref name="where"/>.
    /// <paramref name="detail"/> above 0 builds round primitives with fewer rings and slices (1: only as
    /// many as its size needs, 2: about 0.6 of them, 3: the fewest that still read as round), for a
    /// model's coarser stand-ins.
    /// <paramref name="viewPerUnit"/> above 0 (for a stand-in: the view's heights per unit of the
    /// mesh at the largest size the stand-in is drawn at) also gives a round primitive no more
    /// segments than keep its outline within <see cref="OutlineSag"/> of the view's height.
    /// </summary>
    public static Mesh Parse(JsonElement v, string where, ContentLoader? content, IReadOnlyCollection<string>? extraKeys = null, int detail = 0, float viewPerUnit = 0)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var named = Primitive(v.GetString()!, default, where, null, detail, viewPerUnit);
            if (detail == 0) AddCoarser(named, (level, step) => Primitive(v.GetString()!, default, where, null, level, ViewPerUnit(named, step)));
            return named;
        }
        if (v.ValueKind != JsonValueKind.Object)
            throw RenderJson.Error(where, $"expected a primitive name such as \"box\", {{\"primitive\": ...}} or {{\"model\": ...}}, got {RenderJson.Describe(v)}");
        if (v.TryGetProperty("model", out var model))
        {
            RenderJson.CheckKeys(v, where, ["model", .. extraKeys ?? []]);
            if (content is null) throw RenderJson.Error(where, "models can only be named in content files");
            return MeshLibrary.For(content).Get(RenderJson.Text(model, where + ".model"), detail);
        }
        if (!v.TryGetProperty("primitive", out var p)) throw RenderJson.Error(where, "a mesh needs a \"primitive\" or a \"model\"");
        RenderJson.CheckKeys(v, where, [.. PrimitiveKeys, .. extraKeys ?? []]);
        var name = RenderJson.Text(p, where + ".primitive");
        var mesh = Primitive(name, v, where, extraKeys, detail, viewPerUnit);
        if (detail == 0) AddCoarser(mesh, (level, step) => Primitive(name, v, where, extraKeys, level, ViewPerUnit(mesh, step)));
        return mesh;
    }

    /// <summary>
    /// How far (a share of the view's height) a stand-in's round outline may stray from the true
    /// circle at the largest size it is drawn at: 0.3 pixels at 720 lines. A gate's sample ball
    /// drawn under 14 pixels needs about 12 slices for that, where 0.6 of its 24 gave it 14.
    /// </summary>
    public const float OutlineSag = 0.3f / 720;

    /// <summary>The view's heights per unit of <paramref name="full"/> while its stand-in for size <paramref name="step"/> is drawn at its largest.</summary>
    internal static float ViewPerUnit(Mesh full, int step)
    {
        float radius = full.Bounds.Extents.Length();
        return step >= 1 && step <= RenderList.CoarserBelow.Length && radius > 0 ? RenderList.CoarserBelow[step - 1] / radius : 0;
    }

    /// <summary>Segments around a circle of <paramref name="radius"/> (mesh units) that keep its outline within <see cref="OutlineSag"/> at <paramref name="viewPerUnit"/>; no limit without one.</summary>
    static int Enough(float radius, float viewPerUnit)
    {
        if (!(viewPerUnit > 0)) return 1 << 20;
        float share = radius * viewPerUnit;
        return share <= OutlineSag ? 3 : (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - OutlineSag / share));
    }

    /// <summary>A coarser stand-in is kept only when it has at most this share of the finer mesh's triangles.</summary>
    const float CoarserAtMost = 0.8f;

    /// <summary>
    /// Hangs the coarser levels that <paramref name="atLevel"/> builds under <paramref name="full"/>
    /// (once per mesh), each only where it saves triangles over the one before. <paramref name="atLevel"/>
    /// gets the level of detail (fewer rings and slices) and the size step the stand-in is for (a
    /// model leaves out the parts too thin to show by then; null: nothing more to leave out). The
    /// first step takes only level 1 (what its size allows), so a mesh already as plain as that has
    /// no stand-in until the second; from there, when the levels of detail run out before the steps,
    /// the last one is tried again for each step left.
    /// </summary>
    internal static void AddCoarser(Mesh full, Func<int, int, Mesh?> atLevel)
    {
        lock (full)
        {
            if (full.Coarser is not null || full.TriangleCount < 8) return;
            var finer = full;
            int detail = Link(ref finer, atLevel(1, 1), 1) ? 1 : 0;
            int step = 2;
            for (int level = 2; level <= CoarseLevels; level++)
            {
                if (!Link(ref finer, atLevel(level, step), step)) continue;
                step++;
                detail = level;
            }
            for (; step <= CoarseLevels; step++) Link(ref finer, atLevel(detail, step), step);
        }
    }

    static bool Link(ref Mesh finer, Mesh? coarse, int step)
    {
        if (coarse is null || coarse == finer || coarse.TriangleCount > finer.TriangleCount * CoarserAtMost) return false;
        finer.Coarser = coarse;
        finer.CoarserStep = step;
        finer = coarse;
        return true;
    }

    /// <summary>
    /// Fewer segments for a coarser level: at level 1 only those its size needs (see <see cref="Enough"/>),
    /// about 0.6 of them at level 2, the least at level 3, never under <paramref name="least"/>.
    /// </summary>
    static int Fewer(int count, int detail, int least) => detail switch
    {
        <= 1 => count,
        2 => Math.Min(count, Math.Max(least, (int)MathF.Round(count * 0.6f))),
        _ => Math.Min(count, least),
    };

    static Mesh Primitive(string name, JsonElement args, string where, IReadOnlyCollection<string>? extraKeys, int detail = 0, float viewPerUnit = 0)
    {
        // The segments a stand-in keeps: its level's share, no more than its size on screen needs, at least the least that reads as round.
        // (A sphere's rings go half way round: half the segments of its circle.)
        int Keep(int count, int least, float radius, int perCircle = 1) =>
            Math.Max(Math.Min(count, least), Math.Min(Fewer(count, detail, least), (Enough(radius, viewPerUnit) + perCircle - 1) / perCircle));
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

        if (has && name != "cylinder" && args.TryGetProperty("open", out _)) throw RenderJson.Error(where + ".open", "only a cylinder has ends to leave open");
        switch (name)
        {
            case "box": { var s = V("size", Vector3.One); return Cached(Key(name, s.X, s.Y, s.Z, uv), () => Meshes.Box(s, uv)); }
            case "ramp": { var s = V("size", new(1, 1, 2)); return Cached(Key(name, s.X, s.Y, s.Z, uv), () => Meshes.Ramp(s, uv)); }
            case "sphere":
            {
                float r = F("radius", 0.5f); int rings = Keep(I("rings", 16, 2, 256), detail > 2 ? 2 : 3, r, perCircle: 2), slices = Keep(I("slices", 24, 3, 256), 4, r);
                return Cached(Key(name, r, rings, slices), () => Meshes.Sphere(r, rings, slices));
            }
            case "cylinder" or "cone":
            {
                float r = F("radius", 0.5f), h = F("height", 1f); int slices = Keep(I("slices", 24, 3, 256), detail > 2 ? 3 : 4, r);
                var open = name == "cylinder" ? OpenEnds(args, where) : "";
                return Cached(Key(name, r, h, slices, open), () => name == "cone" ? Meshes.Cone(r, h, slices)
                    : Meshes.Cylinder(r, h, slices, topCap: open is not ("top" or "both"), bottomCap: open is not ("bottom" or "both")));
            }
            case "capsule":
            {
                float r = F("radius", 0.5f), h = F("height", 2f); int slices = Keep(I("slices", 24, 3, 256), 4, r);
                if (h < 2 * r) throw RenderJson.Error(where, "a capsule's height must be at least twice its radius");
                return Cached(Key(name, r, h, slices), () => Meshes.Capsule(r, h, slices));
            }
            case "torus":
            {
                float r = F("radius", 1f), t = F("tube", 0.2f); int seg = Keep(I("segments", 32, 3, 512), 6, r + t), sides = Keep(I("sides", 12, 3, 256), 3, t);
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

    /// <summary>The cylinder's "open" ends ("top", "bottom" or "both"; "" for none): caps left out because something always hides them.</summary>
    static string OpenEnds(JsonElement args, string where)
    {
        if (args.ValueKind != JsonValueKind.Object || !args.TryGetProperty("open", out var e)) return "";
        var open = RenderJson.Text(e, where + ".open");
        return open is "top" or "bottom" or "both" ? open
            : throw RenderJson.Error(where + ".open", $"expected \"top\", \"bottom\" or \"both\", got \"{open}\"");
    }

    static Mesh Cached(string key, Func<Mesh> make) => made.GetOrAdd(key, _ => new Lazy<Mesh>(make)).Value;
}
