using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. raylib's window set-up crashes the process when its
/// window system cannot start (no X server on Linux), so the window asks first and fails with a
/// clear message instead.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened, else the reason why not.</summary>
    public static string? Problem()
    {
        var problem = Problem(out var hold);
        hold.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem()"/>, and when a window can be opened, <paramref name="hold"/> keeps the
    /// probe's connection open until it is disposed. An X server started without -noreset (a virtual
    /// display under xvfb-run) resets when its last client leaves and drops any client that connects
    /// in that moment; closing the probe's connection just before the window connected made the
    /// window's connection that dropped client in many starts.
    /// </summary>
    public static string? Problem(out Hold hold)
    {
        hold = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "there is no display (DISPLAY is not set); run with --headless, or under xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            // The window's library uses Xlib from more than one thread and turns on its locking;
            // Xlib wants that before any display is open, and this one stays open past that point.
            var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads");
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var hasExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            initThreads();
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                NativeLibrary.Free(x11);
                return $"cannot connect to the display '{name}'";
            }
            int opcode, firstEvent, firstError, found;
            fixed (byte* glx = "GLX\0"u8) found = hasExtension(display, glx, &opcode, &firstEvent, &firstError);
            if (found == 0)
            {
                close(display);
                NativeLibrary.Free(x11);
                return $"the display '{name}' has no OpenGL (its X server lacks the GLX extension)";
            }
            hold = new Hold(x11, display, close);
            return null;
        }
        catch
        {
            NativeLibrary.Free(x11);
            throw;
        }
    }

    /// <summary>The probe's open connection; disposing closes it (once the window has its own).</summary>
    public readonly struct Hold(IntPtr library, IntPtr display, delegate* unmanaged<IntPtr, int> close) : IDisposable
    {
        public void Dispose()
        {
            if (library == IntPtr.Zero) return;
            close(display);
            NativeLibrary.Free(library);
        }
    }
}
