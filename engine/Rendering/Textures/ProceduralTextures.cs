using System.Numerics;
using static Rollmorph.Engine.TexturePainter;

namespace Rollmorph.Engine;

/// <summary>
/// Textures made by code, by generator name: the plain patterns here (checker, stripes, noise,
/// grain), and whatever generators the game registers at setup (its material looks and surfaces).
/// Deterministic for a recipe. Thread-safe.
/// </summary>
public static class ProceduralTextures
{
    static readonly object gate = new();
    // Replaced whole on each registration, so readers on other threads never see it change.
    static Dictionary<string, Func<TextureRecipe, Texture>> generators = new(StringComparer.Ordinal)
    {
        ["checker"] = Checker, ["stripes"] = Stripes, ["noise"] = Noise, ["grain"] = Grain,
    };

    /// <summary>Every generator name, in a stable order (the patterns, then the registered ones as registered).</summary>
    public static IReadOnlyCollection<string> Names => generators.Keys;

    public static bool Exists(string generator) => generators.ContainsKey(generator);

    // Replaced whole like the generators.
    static HashSet<string> onDemand = new(StringComparer.Ordinal);

    /// <summary>True when the textures of <paramref name="generator"/> are painted when first read, not when their recipe is (see <see cref="Register"/>).</summary>
    public static bool PaintsOnDemand(string generator) => onDemand.Contains(generator);

    /// <summary>
    /// Makes a generator known by name (a texture's "generator" in content files); registering a name
    /// again replaces its generator. Call at setup, before content that names it loads.
    /// <paramref name="paintOnDemand"/>: content gets its textures unpainted (<see cref="Texture.OnDemand"/>),
    /// for looks that are loaded with much else but seldom drawn; whoever may draw one paints it ahead.
    /// </summary>
    public static void Register(string name, Func<TextureRecipe, Texture> generator, bool paintOnDemand = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(generator);
        lock (gate)
        {
            var next = new Dictionary<string, Func<TextureRecipe, Texture>>(generators, StringComparer.Ordinal) { [name] = generator };
            var lazy = new HashSet<string>(onDemand, StringComparer.Ordinal);
            if (paintOnDemand) lazy.Add(name); else lazy.Remove(name);
            onDemand = lazy;
            generators = next;
        }
    }

    /// <summary>Makes the texture of <paramref name="recipe"/>; throws naming the generator when it is unknown or the size is out of range.</summary>
    public static Texture Create(TextureRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var known = generators;
        if (!known.TryGetValue(recipe.Generator, out var make))
            throw new ArgumentException($"No texture generator '{recipe.Generator}'{NameSuggestions.Hint(recipe.Generator, known.Keys)}; known: {string.Join(", ", known.Keys)}.");
        if (recipe.Size is < 8 or > 2048)
            throw new ArgumentOutOfRangeException(nameof(recipe), recipe.Size, "A texture size must be 8 to 2048 pixels.");
        return make(recipe);
    }

    public static Texture Create(string generator, int size = 256, int seed = 1) => Create(new TextureRecipe(generator) { Size = size, Seed = seed });

    static Texture Checker(TextureRecipe r)
    {
        int n = Math.Max(1, r.Count ?? 8);
        var a = Rgb(r.ColorA ?? Color.White);
        var b = Rgb(r.ColorB ?? new Color(0.75f, 0.75f, 0.78f));
        return Paint("checker", r.Size, r.Size, (u, v) => (((int)(u * n) + (int)(v * n)) & 1) == 0 ? a : b);
    }

    static Texture Stripes(TextureRecipe r)
    {
        int n = Math.Max(1, r.Count ?? 8);
        var a = Rgb(r.ColorA ?? Color.White);
        var b = Rgb(r.ColorB ?? new Color(0.2f, 0.5f, 0.9f));
        return Paint("stripes", r.Size, r.Size, (u, v) => ((int)(v * n * 2) & 1) == 0 ? a : b);
    }

    static Texture Noise(TextureRecipe r)
    {
        int n = Math.Max(1, r.Count ?? 4);
        var a = Rgb(r.ColorA ?? Color.Black);
        var b = Rgb(r.ColorB ?? Color.White);
        var noise = new TileNoise(r.Seed);
        return Paint("noise", r.Size, r.Size, (u, v) => Mix(a, b, noise.Fbm(u, v, n, n, 5)));
    }

    static Texture Grain(TextureRecipe r)
    {
        var a = Rgb(r.ColorA ?? new Color(0.8f, 0.8f, 0.8f));
        var noise = new TileNoise(r.Seed);
        int size = r.Size;
        return Paint("grain", size, size, (u, v) => a * (0.92f + 0.16f * noise.Random((int)(u * size), (int)(v * size))));
    }
}
