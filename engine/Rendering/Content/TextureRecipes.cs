using System.Collections.Concurrent;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Texture descriptions in content: a generator name ("noise") or an object
/// <c>{"generator": "checker", "size": 256, "seed": 1, "colorA": "#fff", "colorB": "#888", "count": 8}</c>.
/// Textures are made once per recipe and shared; those of an on-demand generator
/// (<see cref="ProceduralTextures.PaintsOnDemand"/>) are painted when first read.
/// </summary>
public static class TextureRecipes
{
    static readonly ConcurrentDictionary<TextureRecipe, Lazy<Texture>> made = new();
    static readonly string[] Keys = ["generator", "size", "seed", "colorA", "colorB", "count"];

    /// <summary>The shared texture of a recipe, made on first request (thread-safe, made once).</summary>
    public static Texture Get(TextureRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return made.GetOrAdd(recipe, static r => new Lazy<Texture>(() => ProceduralTextures.PaintsOnDemand(r.Generator)
            ? Texture.OnDemand(r.Generator, () => ProceduralTextures.Create(r))
            : ProceduralTextures.Create(r))).Value;
    }

    /// <summary>Reads a texture description; throws <see cref="FormatException"/> naming <paramref name="where"/>.</summary>
    public static TextureRecipe Parse(JsonElement v, string where)
    {
        TextureRecipe recipe;
        if (v.ValueKind == JsonValueKind.String) recipe = new TextureRecipe(v.GetString()!);
        else if (v.ValueKind == JsonValueKind.Object)
        {
            RenderJson.CheckKeys(v, where, Keys);
            if (!v.TryGetProperty("generator", out var g)) throw RenderJson.Error(where, "a texture needs a \"generator\"");
            recipe = new TextureRecipe(RenderJson.Text(g, where + ".generator"));
            if (v.TryGetProperty("size", out var s)) recipe = recipe with { Size = RenderJson.Int(s, where + ".size", 8, 2048) };
            if (v.TryGetProperty("seed", out var seed)) recipe = recipe with { Seed = RenderJson.Int(seed, where + ".seed", int.MinValue, int.MaxValue) };
            if (v.TryGetProperty("colorA", out var a)) recipe = recipe with { ColorA = RenderJson.Color(a, where + ".colorA") };
            if (v.TryGetProperty("colorB", out var b)) recipe = recipe with { ColorB = RenderJson.Color(b, where + ".colorB") };
            if (v.TryGetProperty("count", out var c)) recipe = recipe with { Count = RenderJson.Int(c, where + ".count", 1, 512) };
        }
        else throw RenderJson.Error(where, $"expected a texture generator name or {{\"generator\": ...}}, got {RenderJson.Describe(v)}");
        if (!ProceduralTextures.Exists(recipe.Generator))
            throw RenderJson.Error(where, $"no texture generator '{recipe.Generator}'{NameSuggestions.Hint(recipe.Generator, ProceduralTextures.Names)}; known: {string.Join(", ", ProceduralTextures.Names)}");
        return recipe;
    }
}
