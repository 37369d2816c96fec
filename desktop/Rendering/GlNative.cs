using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// The few GL calls raylib does not offer, asked of the GL library of the running context. Each
/// returns false when that library or the call is missing, so callers keep raylib's way instead;
/// the per-frame calls stop asking after the first miss. Main thread, window open.
/// </summary>
internal static partial class GlNative
{
    const int Texture2D = 0x0DE1;
    static bool canFlush = true, canFinish = true;

    /// <summary>Sets each (name, value) texture parameter of <paramref name="textureId"/>.</summary>
    public static bool TrySetTextureParameters(uint textureId, ReadOnlySpan<(int Name, int Value)> parameters)
    {
        try
        {
            glBindTexture(Texture2D, textureId);
            foreach (var (name, value) in parameters) glTexParameteri(Texture2D, name, value);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (IsMissing(e)) { return false; }
    }

    /// <summary>Gives <paramref name="textureId"/> new, empty square storage of <paramref name="size"/> texels.</summary>
    public static unsafe bool TryReplaceTextureStorage(uint textureId, int internalFormat, int size, int format, int type)
    {
        try
        {
            glBindTexture(Texture2D, textureId);
            glTexImage2D(Texture2D, 0, internalFormat, size, size, 0, format, type, null);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (IsMissing(e)) { return false; }
    }

    /// <summary>Hands the queued draws to the GL's workers without waiting for them.</summary>
    public static void Flush()
    {
        if (!canFlush) return;
        try { glFlush(); }
        catch (Exception e) when (IsMissing(e)) { canFlush = false; }
    }

    /// <summary>Waits until the GL has done all queued work.</summary>
    public static void Finish()
    {
        if (!canFinish) return;
        try { glFinish(); }
        catch (Exception e) when (IsMissing(e)) { canFinish = false; }
    }

    const int ClipDistance0 = 0x3000;
    static bool canClip = true;

    /// <summary>Turns the first user clip distance (gl_ClipDistance[0]) on or off; false when the GL library cannot be asked.</summary>
    public static bool TryClipDistance(bool on)
    {
        if (!canClip) return false;
        try
        {
            if (on) glEnable(ClipDistance0);
            else glDisable(ClipDistance0);
            return true;
        }
        catch (Exception e) when (IsMissing(e)) { canClip = false; return false; }
    }

    static bool canCopy = true;

    /// <summary>Whether the GL has no error to report, reading (and so clearing) up to a few that are waiting.</summary>
    public static bool NoError()
    {
        try
        {
            bool none = true;
            for (int i = 0; i < 8 && glGetError() != 0; i++) none = false;
            return none;
        }
        catch (Exception e) when (IsMissing(e)) { return false; }
    }

    /// <summary>Copies a rectangle of texels between two 2D textures of the same format (level 0, same place in both).</summary>
    public static bool TryCopyDepth(uint source, uint destination, int x, int y, int width, int height)
    {
        if (!canCopy) return false;
        try
        {
            glCopyImageSubData(source, Texture2D, 0, x, y, 0, destination, Texture2D, 0, x, y, 0, width, height, 1);
            return true;
        }
        catch (Exception e) when (IsMissing(e)) { canCopy = false; return false; }
    }
    /// <summary>
    /// Draws <paramref name="count"/> 16-bit indices of the bound element buffer from
    /// <paramref name="firstIndex"/> on, each counted from vertex <paramref name="baseVertex"/>,
    /// <paramref name="instances"/> times (core since GL 3.2, which raylib's shaders need anyway).
    /// </summary>
    public static unsafe void DrawElementsInstancedBaseVertex(int count, int firstIndex, int instances, int baseVertex)
        => glDrawElementsInstancedBaseVertex(Triangles, count, UnsignedShort, (void*)(firstIndex * 2L), instances, baseVertex);

    const int Triangles = 0x0004, UnsignedShort = 0x1403;

    /// <summary>Reads level <paramref name="level"/> of a single-channel texture (its red, a byte a texel, rows a multiple of 4 bytes) into <paramref name="into"/>.</summary>
    public static unsafe bool TryReadRedLevel(uint textureId, int level, Span<byte> into)
    {
        try
        {
            glBindTexture(Texture2D, textureId);
            fixed (byte* p = into) glGetTexImage(Texture2D, level, 0x1903, 0x1401, p);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (IsMissing(e)) { return false; }
    }

    static bool IsMissing(Exception e) => e is DllNotFoundException or EntryPointNotFoundException;

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetTexImage(int target, int level, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glEnable(int capability);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(int capability);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glDrawElementsInstancedBaseVertex(int mode, int count, int type, void* indices, int instances, int baseVertex);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial int glGetError();

    [LibraryImport("libGL.so.1")]
    private static partial void glCopyImageSubData(uint source, int sourceTarget, int sourceLevel, int sourceX, int sourceY, int sourceZ,
                                                   uint destination, int destinationTarget, int destinationLevel, int destinationX, int destinationY, int destinationZ,
                                                   int width, int height, int depth);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
