using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Hands the draws queued so far to the GL's rasterisers without waiting for them. Software GL bins a
/// whole pass on the drawing thread before its worker threads shade a pixel; handing over the pass in a
/// few parts lets the workers shade the first part while the rest is still being queued. Too many parts
/// cost more than they overlap (measured on GreenRoad1: every 25 draws was about 1.3 ms a frame faster,
/// every 12 about 3 ms slower).
/// </summary>
internal static partial class RasterHandoff
{
    static bool available = true;

    public static void Now()
    {
        if (!available) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    // The GL library of the running context.
    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
