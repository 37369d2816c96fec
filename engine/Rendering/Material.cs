using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>How a surface is blended with what is behind it.</summary>
public enum SurfaceMode
{
    /// <summary>Writes depth; drawn first, batched by mesh and material.</summary>
    Opaque,
    /// <summary>Alpha-blended by <see cref="Material.Color"/>.A times the texture's alpha; drawn after all opaque surfaces, far to near, without writing depth.</summary>
    Transparent,
}

/// <summary>
/// The look of a surface: a base colour times an optional texture (scaled and offset in texture
/// space), lit by the sun and the ambient light, with a highlight and an emission that glows in
/// shadow and fog alike. Shared by every renderer that uses it; <see cref="MeshRenderer.Material"/>
/// gives a renderer its own copy. Change it on the main thread.
/// </summary>
public sealed class Material
{
    /// <summary>The texture property name of the main texture, as scripts and scene files write it.</summary>
    public const string MainTextureProperty = "_MainTex";

    static int nextId;

    public Material(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per material object (a copy gets its own); the backend batches draws by it.</summary>
    public int Id { get; }
    public string Name { get; set; }

    /// <summary>Base colour; its alpha is the opacity of a transparent surface.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplied with <see cref="Color"/>; null: plain colour.</summary>
    public Texture? MainTexture { get; set; }
    /// <summary>Texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>Shift in texture space (1 = one whole texture); scrolling surfaces set it every frame.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Light the surface gives off itself, multiplied by the texture (so a crack pattern glows, the crust does not).</summary>
    public Color Emission { get; set; } = Color.Black;
    public SurfaceMode Mode { get; set; } = SurfaceMode.Opaque;
    /// <summary>Ignores the sun, shadows and ambient light: the base colour is shown as it is (fog still applies).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn from both sides (leaves, thin panes, water seen from below).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>0 a broad dull highlight .. 1 a small sharp one.</summary>
    public float Smoothness { get; set; } = 0.3f;
    /// <summary>Strength of the sun's highlight, 0..1 (metals and wet surfaces high).</summary>
    public float Specular { get; set; } = 0.15f;

    public bool IsTransparent => Mode == SurfaceMode.Transparent;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        CheckProperty(property);
        MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        CheckProperty(property);
        return MainTextureOffset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        CheckProperty(property);
        MainTextureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        CheckProperty(property);
        return MainTextureScale;
    }

    /// <summary>A copy with its own identity; the texture is shared.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        MainTexture = MainTexture,
        MainTextureScale = MainTextureScale,
        MainTextureOffset = MainTextureOffset,
        Emission = Emission,
        Mode = Mode,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
        Smoothness = Smoothness,
        Specular = Specular,
    };

    static void CheckProperty(string property)
    {
        if (property != MainTextureProperty)
            throw new ArgumentException($"Materials have one texture, \"{MainTextureProperty}\"; there is no texture property \"{property}\".", nameof(property));
    }

    public override string ToString() => $"Material '{Name}'";
}
