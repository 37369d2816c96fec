using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>Saves what has been drawn so far this frame. Call before EndDrawing (after it the back buffer is undefined).</summary>
internal static class Screenshot
{
    /// <summary>Writes the frame to <paramref name="path"/> as PNG, making its folder if needed; the error message or null.</summary>
    public static string? Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            try
            {
                return ExportImage(image, full) ? null : $"Could not write the screenshot '{full}'.";
            }
            finally { UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Could not write the screenshot '{path}': {ex.Message}";
        }
    }
}
