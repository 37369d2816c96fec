using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Turns a depth texture into a shadow texture that the GPU compares and filters itself: one lookup
/// gives the lit share of the four nearest texels, blended (what the shader otherwise does with four
/// lookups and the blending arithmetic, a large part of a frame on software GL). raylib does not offer
/// the compare mode, so this asks the GL library of the running context. Main thread, window open.
/// </summary>
internal static partial class GlDepthCompare
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    /// <summary>True when the texture now compares; false when the GL library could not be asked (the shader then compares by hand).</summary>
    public static bool TryEnable(uint textureId)
    {
        try
        {
            glBindTexture(Texture2D, textureId);
            glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            glTexParameteri(Texture2D, MinFilter, Linear);
            glTexParameteri(Texture2D, MagFilter, Linear);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    const int DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;

    /// <summary>
    /// Gives the depth texture 16-bit storage in place of raylib's 24-bit (held in 32 bits): half the
    /// memory (8 MB less for a 2048 map), and far finer than the shadow bias needs over the sun's
    /// view. Before the texture is attached to its framebuffer. False when the GL library could not be asked.
    /// </summary>
    public static unsafe bool TryUse16Bit(uint textureId, int size)
    {
        try
        {
            glBindTexture(Texture2D, textureId);
            glTexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);
}
