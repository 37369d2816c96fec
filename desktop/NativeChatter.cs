using System.Runtime.InteropServices;
using Raylib_cs;
using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// Runs a native call whose libraries print straight to the terminal (the sound device probe: raylib's
/// lines and, without a sound card, some 35 lines of ALSA's) with the process's stdout and stderr
/// sent to a temp file, then hands each line to the log: raylib's warnings and errors as warnings
/// (terminal and log file), the rest as information (log file only).
/// </summary>
internal static class NativeChatter
{
    public static void Capture(EngineLog log, Action nativeCall)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            nativeCall();
            return;
        }
        string temp = Path.Combine(Path.GetTempPath(), $"rollmorph-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        string text;
        using (var sink = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose))
        {
            int fd = (int)sink.SafeFileHandle.DangerousGetHandle();
            Console.Out.Flush();
            Console.Error.Flush();
            Posix.fflush(IntPtr.Zero);
            int savedOut = Posix.dup(1), savedErr = Posix.dup(2);
            if (savedOut < 0 || savedErr < 0 || Posix.dup2(fd, 1) < 0 || Posix.dup2(fd, 2) < 0)
            {
                Restore(savedOut, savedErr);
                nativeCall();
                return;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Info); // everything into the file; the terminal gets the warnings below
            try { nativeCall(); }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Posix.fflush(IntPtr.Zero);
                Restore(savedOut, savedErr);
            }
            sink.Position = 0;
            text = new StreamReader(sink).ReadToEnd();
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (WithoutPrefix(line, "WARNING: ") is { } warning) log.Warning(warning);
            else if ((WithoutPrefix(line, "ERROR: ") ?? WithoutPrefix(line, "FATAL: ")) is { } error) log.Warning(error);
            else log.Info(WithoutPrefix(line, "INFO: ") ?? line);
        }
    }

    static string? WithoutPrefix(string line, string prefix)
        => line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : null;

    static void Restore(int savedOut, int savedErr)
    {
        if (savedOut >= 0) { Posix.dup2(savedOut, 1); Posix.close(savedOut); }
        if (savedErr >= 0) { Posix.dup2(savedErr, 2); Posix.close(savedErr); }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int dup(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int dup2(int from, int to);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc")]
        public static extern int fflush(IntPtr stream);
    }
}
