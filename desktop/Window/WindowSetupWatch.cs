using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollmorph.Desktop;

/// <summary>
/// Watches raylib's messages while it opens the window. raylib goes on to set up OpenGL after its
/// window system has failed (GLFW could not reach the display, or the display has no OpenGL), with
/// no GL loaded, and the process dies on a null call. When raylib reports such a failure, the watch
/// hands the reason to the caller and ends the process with <see cref="Program.WindowUnavailable"/> before raylib returns. The
/// other warnings go to the caller as they come. Main thread only; one watch at a time.
/// </summary>
internal static unsafe class WindowSetupWatch
{
    // raylib's own messages for a window system that did not start.
    const string GlfwFailed = "GLFW: Failed to initialize GLFW";
    const string WindowFailed = "GLFW: Failed to initialize Window";
    const string GlfwErrorPrefix = "GLFW: Error: ";
    const string DescriptionMark = " Description: ";

    // GLFW's error codes that leave no window or no GL context: the OpenGL API or the asked-for
    // version or pixel format is not there, or the display cannot be reached. raylib does not stop
    // on them (it goes on with a null window), so they end the set-up here.
    static readonly int[] FatalGlfwErrors = [0x10006, 0x10007, 0x10009, 0x1000E];

    static Action<string>? warn;
    static Action<string>? fail;

    /// <summary>
    /// Runs <paramref name="initWindow"/> (raylib's window set-up) with raylib's warnings sent to
    /// <paramref name="onWarning"/>. If the window system fails, <paramref name="onFailure"/> gets
    /// the reason (the window system's own words when it gave any) and the process exits
    /// with <see cref="Program.WindowUnavailable"/>: flush what must survive in it, and return.
    /// </summary>
    public static void Run(Action initWindow, Action<string> onWarning, Action<string> onFailure)
    {
        if (warn is not null) throw new InvalidOperationException("A window set-up is already being watched.");
        (warn, fail) = (onWarning, onFailure);
        Raylib.SetTraceLogCallback(&OnMessage);
        try { initWindow(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            (warn, fail) = (null, null);
        }
    }

    /// <summary>
    /// For one of raylib's messages during the set-up: the reason the window cannot be made (GLFW's
    /// own words, or raylib's), or null when the set-up can go on.
    /// </summary>
    internal static string? Failure(string pattern, string message)
    {
        if (pattern is GlfwFailed or WindowFailed) return message;
        if (!message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal)) return null;
        var rest = message.AsSpan(GlfwErrorPrefix.Length);
        int mark = rest.IndexOf(DescriptionMark, StringComparison.Ordinal);
        if (mark < 0 || !int.TryParse(rest[..mark], out int code) || Array.IndexOf(FatalGlfwErrors, code) < 0) return null;
        return rest[(mark + DescriptionMark.Length)..].ToString();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        string pattern = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        string message = Format(format, args) ?? pattern;
        if (Failure(pattern, message) is not { } reason)
        {
            try { warn?.Invoke(message); }
            catch (Exception) { } // nothing may be thrown back into raylib; a lost warning is the lesser harm
            return;
        }
        // raylib would now use a window or an OpenGL it does not have: this call must not return.
        try { fail?.Invoke(reason); }
        finally { Environment.Exit(Program.WindowUnavailable); }
    }

    /// <summary>The message with its arguments filled in (printf style), or null where that cannot be done here.</summary>
    static string? Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return null;
        const int size = 512;
        byte* buffer = stackalloc byte[size];
        int written = LibC.vsnprintf(buffer, size, format, args);
        return written < 0 ? null : Marshal.PtrToStringUTF8((IntPtr)buffer);
    }

    static class LibC
    {
        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
    }
}
