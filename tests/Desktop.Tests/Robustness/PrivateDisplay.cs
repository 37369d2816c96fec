using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>
/// A virtual X server of the test's own (Xvfb), on a display number the server picks itself, so a
/// test can start it the way a player's script does (resetting when its last client leaves) or
/// without OpenGL, and fill its client slots. Stopped and gone on dispose.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    readonly Process server;
    readonly List<IntPtr> held = new();

    /// <param name="arguments">Extra server options, such as "-noreset" or "-extension", "GLX".</param>
    public PrivateDisplay(params string[] arguments)
    {
        // -displayfd: the server takes a free number and writes it once it accepts clients.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x360x24", "-nolisten", "tcp" }.Concat(arguments)) info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n)
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not start: {(errors.IsCompleted ? errors.Result : "no answer in 30 s")}");
        }
        Name = ":" + n.Trim();
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; }

    /// <summary>True when the Xvfb program is installed.</summary>
    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb")));

    /// <summary>Connects from this process until the server takes no more clients, then frees <paramref name="free"/> slots.</summary>
    public void FillClientSlots(int free)
    {
        while (held.Count < 4096 && X11.XOpenDisplay(Name) is var d && d != IntPtr.Zero) held.Add(d);
        for (int i = 0; i < free && held.Count > 0; i++)
        {
            X11.XCloseDisplay(held[^1]);
            held.RemoveAt(held.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var d in held) X11.XCloseDisplay(d);
        held.Clear();
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { } // it never started
        server.Dispose();
    }

    static class X11
    {
        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);
    }
}

/// <summary>A test that starts its own X server; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X11 only.";
        else if (!PrivateDisplay.Available) Skip = "Xvfb is not installed.";
    }
}
