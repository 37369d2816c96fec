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

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);
}
