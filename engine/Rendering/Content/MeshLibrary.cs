using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Models composed of primitives, one file each: content/meshes/NAME.json with
/// <c>{"parts": [{"primitive": "cylinder", "radius": 0.2, "height": 2, "position": [0, 1, 0],
/// "rotation": [0, 0, 0], "scale": [1, 1, 1], "color": "#8B5A2B"}, {"model": "Other"}, ...]}</c>.
/// The parts become one mesh; their colours become vertex colours (draw it with a white material).
/// Each model also gets coarser stand-ins for when it is small on screen (<see cref="Mesh.Coarser"/>):
/// the same parts with fewer rings and slices, less the parts whose "farthest" level they pass
/// (a flower's stem, a post's cap: thinner than a pixel by then). Read once per content folder and shared. Thread-safe.
/// </summary>
public sealed class MeshLibrary
{
    public const string Folder = "meshes";

    static readonly ConditionalWeakTable<ContentLoader, MeshLibrary> libraries = new();
    static readonly string[] PartKeys = ["position", "rotation", "scale", "color", "farthest", "hidden"];
    static readonly string[] SolidPrimitives = ["box", "sphere", "cylinder", "cone", "capsule", "ramp"];

    readonly ContentLoader content;
    readonly Dictionary<(string, int), Mesh> models = new();
    readonly HashSet<(string, int)> building = new();


    MeshLibrary(ContentLoader content) => this.content = content;

    /// <summary>Drops what was read from <paramref name="content"/>, so the next use reads the files again (a designer's reload).</summary>
    internal static void Forget(ContentLoader content) => libraries.Remove(content);

    public static MeshLibrary For(ContentLoader content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return libraries.GetValue(content, static c => new MeshLibrary(c));
    }

    /// <summary>Names of every model file in the library folder, sorted.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var dir = Path.Combine(content.Root, Folder);
            if (!Directory.Exists(dir)) return [];
            return Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
                .Where(SceneJson.IsValidName).Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>
    /// The model named <paramref name="name"/> (at a coarser <paramref name="detail"/> level for the
    /// stand-ins); throws <see cref="FormatException"/> naming the file when it is missing or wrong.
    /// </summary>
    public Mesh Get(string name, int detail = 0)
    {
        lock (models)
        {
            if (models.TryGetValue((name, detail), out var mesh)) return mesh;
            if (!SceneJson.IsValidName(name)) throw new FormatException($"'{name}' is not a model name (letters, digits, '_' and '-' only).");
            var path = $"{Folder}/{name}.json";
            if (!content.Exists(path)) throw new FormatException($"No model '{name}': {content.PathOf(path)} does not exist.");
            if (!building.Add((name, detail))) throw new FormatException($"Model '{name}' contains itself.");
            try
            {
                mesh = Build(name, path, detail, detail, out bool leavesPartsOut);
                if (detail == 0)
                    MeshRecipes.AddCoarser(mesh, (level, step) => step > level && !leavesPartsOut ? null : Build(name, path, level, step, out _, MeshRecipes.ViewPerUnit(mesh, step)));
                models[(name, detail)] = mesh;
                return mesh;
            }
            finally { building.Remove((name, detail)); }
        }
    }

    /// <summary>The model at a level of <paramref name="detail"/>, less the parts whose "farthest" step is before <paramref name="step"/>.</summary>
    Mesh Build(string name, string path, int detail, int step, out bool leavesPartsOut, float viewPerUnit = 0)
    {
        leavesPartsOut = false;
        var where = $"content/{path}";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(content.ReadText(path), RenderJson.Options); }
        catch (JsonException ex) { throw new FormatException($"{where}: not valid JSON: {ex.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw RenderJson.Error(where, "a model file must be an object {\"parts\": [...]}");
            RenderJson.CheckKeys(root, where, ["parts", "seeThrough"]);
            if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
                throw RenderJson.Error(where, "a model needs a non-empty list \"parts\"");
            bool seeThrough = root.TryGetProperty("seeThrough", out var st) && RenderJson.Bool(st, where + ".seeThrough");
            var placed = new List<InsideFaces.Part>();
            var tints = new List<Color?>();
            int i = 0;
            foreach (var part in parts.EnumerateArray())
            {
                var at = $"{where}: parts[{i++}]";
                // A part too thin to cover a pixel at a stand-in's size costs its triangles and shows nothing.
                if (part.ValueKind == JsonValueKind.Object && part.TryGetProperty("farthest", out var f))
                {
                    leavesPartsOut = true;
                    // "farthest": 0 leaves the part out of the stand-ins under 14 pixels (steps 2 and 3), 1 out of the last.
                    if (step > RenderJson.Int(f, at + ".farthest", 0, MeshRecipes.CoarseLevels - 1) + 1) continue;
                }
                var pos = part.TryGetProperty("position", out var p) ? RenderJson.Vector3(p, at + ".position") : default;
                var rot = part.TryGetProperty("rotation", out var r) ? RenderJson.Vector3(r, at + ".rotation") : default;
                var scale = part.TryGetProperty("scale", out var s) ? RenderJson.Vector3(s, at + ".scale") : System.Numerics.Vector3.One;
                float largestScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                var mesh = MeshRecipes.Parse(part, at, content, PartKeys, detail, viewPerUnit * largestScale);
                Color? tint = part.TryGetProperty("color", out var c) ? RenderJson.Color(c, at + ".color") : null;
                bool solid = IsClosedSolid(part);
                bool hidden = part.ValueKind == JsonValueKind.Object && part.TryGetProperty("hidden", out var h) && RenderJson.Bool(h, at + ".hidden");
                if (hidden && !solid) throw RenderJson.Error(at + ".hidden", $"only a closed primitive ({string.Join(", ", SolidPrimitives)}, a cylinder not \"open\") can stand hidden for what the model is drawn on");
                var transform = System.Numerics.Matrix4x4.CreateScale(scale) * System.Numerics.Matrix4x4.CreateFromQuaternion(MathUtil.Euler(rot)) * System.Numerics.Matrix4x4.CreateTranslation(pos);
                // Parts of a model drawn see-through show through each other: only a hidden solid (an opaque ball under it) hides.
                placed.Add(new InsideFaces.Part(mesh, transform, solid && (hidden || !seeThrough), !hidden));
                tints.Add(tint);
            }
            var keep = InsideFaces.Keep(placed);
            var b = new MeshBuilder();
            for (int k = 0; k < placed.Count; k++)
                if (placed[k].Drawn) b.Append(placed[k].Mesh, placed[k].Transform, tints[k], keep[k]);
            if (b.TriangleCount == 0) throw RenderJson.Error(where, $"no part is left for the stand-in of step {step}: keep at least one part without \"farthest\"");
            return b.ToMesh(detail == 0 && step == 0 ? name : step == detail ? $"{name} (coarse {detail})" : $"{name} (coarse {detail}, step {step})");
        }
    }

    /// <summary>Whether a part is a closed convex primitive, which hides the faces of other parts wholly inside it (see <see cref="InsideFaces"/>).</summary>
    static bool IsClosedSolid(JsonElement part)
    {
        string? primitive = part.ValueKind == JsonValueKind.String ? part.GetString()
            : part.ValueKind == JsonValueKind.Object && part.TryGetProperty("primitive", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        if (primitive is null || !SolidPrimitives.Contains(primitive)) return false;
        return !(part.ValueKind == JsonValueKind.Object && part.TryGetProperty("open", out _));
    }
}
