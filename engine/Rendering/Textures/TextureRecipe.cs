namespace Rollmorph.Engine;

/// <summary>
/// How to make a procedural texture: a generator name (see <see cref="ProceduralTextures.Names"/>)
/// and its parameters. Equal recipes make equal textures, so a cache keyed by the recipe shares them.
/// </summary>
public sealed record TextureRecipe(string Generator)
{
    /// <summary>Width in pixels; a generator decides the height (a look wrapped round a sphere is best twice as wide as high).</summary>
    public int Size { get; init; } = 256;
    public int Seed { get; init; } = 1;
    /// <summary>First and second colour of the plain patterns (checker, stripes, noise, grain); null: the pattern's own.</summary>
    public Color? ColorA { get; init; }
    public Color? ColorB { get; init; }
    /// <summary>Cells, stripes or noise cells across the texture; null: the pattern's own.</summary>
    public int? Count { get; init; }
}
