using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Named materials: every file content/materials/*.json holds an object of
/// definitions by name, read together on first use (a name defined twice is an error):
/// <code>
/// { "Glossy": { "texture": "noise", "smoothness": 0.85, "specular": 0.6 },
///   "Glass":  { "base": "Glossy", "texture": "grain", "color": [1, 1, 1, 0.7], "mode": "transparent" } }
/// </code>
/// Keys: "base" (start from another material), "color", "texture" (see <see cref="TextureRecipes"/>),
/// "textureScale", "textureOffset", "emission", "mode" ("opaque" or "transparent"), "unlit",
/// "doubleSided", "smoothness", "specular". Materials are shared by everything that names them.
/// Thread-safe (scenes may load off the main thread).
/// </summary>
public sealed class MaterialLibrary
{
    public const string Folder = "materials";

    static readonly ConditionalWeakTable<ContentLoader, MaterialLibrary> libraries = new();
    static readonly string[] Keys = ["base", "color", "texture", "textureScale", "textureOffset", "emission", "mode", "unlit", "doubleSided", "smoothness", "specular"];

    readonly ContentLoader content;
    readonly object gate = new();
    Dictionary<string, (JsonElement Definition, string File)>? definitions;
    readonly Dictionary<string, Material> built = new(StringComparer.Ordinal);
    readonly Dictionary<string, Material> inline = new(StringComparer.Ordinal);
    readonly HashSet<string> building = new(StringComparer.Ordinal);

    MaterialLibrary(ContentLoader content) => this.content = content;

    /// <summary>Drops what was read from <paramref name="content"/>, so the next use reads the files again (a designer's reload).</summary>
    internal static void Forget(ContentLoader content) => libraries.Remove(content);

    public static MaterialLibrary For(ContentLoader content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return libraries.GetValue(content, static c => new MaterialLibrary(c));
    }

    /// <summary>Every defined name, sorted.</summary>
    public IReadOnlyList<string> Names
    {
        get { lock (gate) return Definitions().Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>The shared material <paramref name="name"/>; throws <see cref="FormatException"/> naming the file and key of any problem.</summary>
    public Material Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate) return GetLocked(name, null);
    }

    /// <summary>A material described in place (a scene field's own definition); equal definitions share one material.</summary>
    public Material FromDefinition(JsonElement definition, string where)
    {
        lock (gate)
        {
            var key = definition.GetRawText();
            if (inline.TryGetValue(key, out var m)) return m;
            m = Build("Material", definition, where);
            inline[key] = m;
            return m;
        }
    }

    /// <summary><paramref name="where"/> names the place that asks (a base key), or null for a direct request.</summary>
    Material GetLocked(string name, string? where)
    {
        if (built.TryGetValue(name, out var m)) return m;
        var defs = Definitions();
        if (!defs.TryGetValue(name, out var def))
            throw new FormatException($"{(where is null ? "" : where + ": ")}no material '{name}'{NameSuggestions.Hint(name, defs.Keys)} in content/{Folder}");
        if (!building.Add(name)) throw new FormatException($"{def.File}: material '{name}' is its own base");
        try
        {
            m = Build(name, def.Definition, $"{def.File}: material '{name}'");
            built[name] = m;
            return m;
        }
        finally { building.Remove(name); }
    }

    Material Build(string name, JsonElement d, string where)
    {
        if (d.ValueKind != JsonValueKind.Object) throw RenderJson.Error(where, $"a material must be an object {{\"color\": ...}}, got {RenderJson.Describe(d)}");
        RenderJson.CheckKeys(d, where, Keys);
        var m = d.TryGetProperty("base", out var b) ? GetLocked(RenderJson.Text(b, where + ".base"), where + ".base").Clone(name) : new Material(name);
        foreach (var p in d.EnumerateObject())
        {
            var at = $"{where}.{p.Name}";
            var v = p.Value;
            switch (p.Name)
            {
                case "color": m.Color = RenderJson.Color(v, at); break;
                case "texture": m.MainTexture = v.ValueKind == JsonValueKind.Null ? null : TextureRecipes.Get(TextureRecipes.Parse(v, at)); break;
                case "textureScale": m.MainTextureScale = RenderJson.Vector2(v, at); break;
                case "textureOffset": m.MainTextureOffset = RenderJson.Vector2(v, at); break;
                case "emission": m.Emission = RenderJson.Color(v, at, max: 8f); break;
                case "mode":
                    m.Mode = RenderJson.Text(v, at) switch
                    {
                        "opaque" => SurfaceMode.Opaque,
                        "transparent" => SurfaceMode.Transparent,
                        var other => throw RenderJson.Error(at, $"\"{other}\" is not a mode; use \"opaque\" or \"transparent\""),
                    };
                    break;
                case "unlit": m.Unlit = RenderJson.Bool(v, at); break;
                case "doubleSided": m.DoubleSided = RenderJson.Bool(v, at); break;
                case "smoothness": m.Smoothness = RenderJson.Float(v, at, 0, 1); break;
                case "specular": m.Specular = RenderJson.Float(v, at, 0, 1); break;
            }
        }
        return m;
    }

    Dictionary<string, (JsonElement Definition, string File)> Definitions()
    {
        if (definitions is not null) return definitions;
        var defs = new Dictionary<string, (JsonElement Definition, string File)>(StringComparer.Ordinal);
        var dir = Path.Combine(content.Root, Folder);
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal).ToArray() : [];
        foreach (var file in files)
        {
            var shown = $"content/{Folder}/{Path.GetFileName(file)}";
            JsonElement root;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), RenderJson.Options);
                root = doc.RootElement.Clone();
            }
            catch (JsonException ex) { throw new FormatException($"{shown}: not valid JSON: {ex.Message}"); }
            catch (IOException ex) { throw new FormatException($"{shown}: cannot be read: {ex.Message}"); }
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{shown}: expected an object of materials by name");
            foreach (var p in root.EnumerateObject())
            {
                if (defs.TryGetValue(p.Name, out var first))
                    throw new FormatException($"{shown}: material '{p.Name}' is already defined in {first.File}");
                defs[p.Name] = (p.Value, shown);
            }
        }
        return definitions = defs;
    }
}
