namespace Rollmorph.Desktop;

/// <summary>
/// Makes a single-channel texture sample as white with its channel as alpha, as a font atlas needs
/// (raylib reads a single channel as grey with full alpha). raylib does not offer the sampler's
/// swizzle (see <see cref="GlNative"/>). Main thread, window open.
/// </summary>
internal static class GlCoverageSwizzle
{
    const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    /// <summary>True when the texture now samples as (1, 1, 1, red); false when the GL library could not be asked.</summary>
    public static bool TryApply(uint textureId)
        => GlNative.TrySetTextureParameters(textureId, [(SwizzleR, One), (SwizzleG, One), (SwizzleB, One), (SwizzleA, Red)]);
}
