namespace Rollmorph.Desktop;

/// <summary>
/// Turns a depth texture into a shadow texture that the GPU compares and filters itself: one lookup
/// gives the lit share of the four nearest texels, blended (what the shader otherwise does with four
/// lookups and the blending arithmetic, a large part of a frame on software GL). raylib does not offer
/// the compare mode (see <see cref="GlNative"/>). Main thread, window open.
/// </summary>
internal static class GlDepthCompare
{
    const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    /// <summary>True when the texture now compares; false when the GL library could not be asked (the shader then compares by hand).</summary>
    public static bool TryEnable(uint textureId)
        => GlNative.TrySetTextureParameters(textureId, [(CompareMode, CompareRefToTexture), (CompareFunc, LessOrEqual), (MinFilter, Linear), (MagFilter, Linear)]);

    const int DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;

    /// <summary>
    /// Gives the depth texture 16-bit storage in place of raylib's 24-bit (held in 32 bits): half the
    /// memory (8 MB less for a 2048 map), and far finer than the shadow bias needs over the sun's
    /// view. Before the texture is attached to its framebuffer. False when the GL library could not be asked.
    /// </summary>
    public static bool TryUse16Bit(uint textureId, int size)
        => GlNative.TryReplaceTextureStorage(textureId, DepthComponent16, size, DepthComponent, UnsignedShort);
}
