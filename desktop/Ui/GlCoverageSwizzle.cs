using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Makes a single-channel texture sample as white with its channel as alpha, as a font atlas needs
/// (raylib reads a single channel as grey with full alpha). raylib does not offer the sampler's
/// swizzle, so this asks the GL library of the running context. Main thread, window open.
/// </summary>
internal static partial class GlCoverageSwizzle
{
    const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    /// <summary>True when the texture now samples as (1, 1, 1, red); false when the GL library could not be asked.</summary>
    public static bool TryApply(uint textureId)
    {
        try
        {
            glBindTexture(Texture2D, textureId);
            glTexParameteri(Texture2D, SwizzleR, One);
            glTexParameteri(Texture2D, SwizzleG, One);
            glTexParameteri(Texture2D, SwizzleB, One);
            glTexParameteri(Texture2D, SwizzleA, Red);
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
