using System.Globalization;

namespace Rollmorph.Engine;

/// <summary>
/// Appends lines to a file from a background thread, so logging never blocks the frame. A line is
/// stamped and copied into the buffer being filled; the thread writes the other one, and the two
/// change places when it has written, so a line costs no allocation once the buffers have grown.
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    /// <summary>A log file larger than this at start-up is kept as the previous log and a new one begun.</summary>
    public const long MaxBytesAtOpen = 4 * 1024 * 1024;
    /// <summary>Characters waiting for a disk that has stalled before further lines are dropped (and counted).</summary>
    const int MaxWaitingChars = 4 << 20;

    readonly object gate = new();
    readonly Thread thread;
    // Room for a burst of a few hundred lines before the disk thread has written any.
    char[] filling = new char[16384], writing = new char[16384];
    int filled, dropped;
    bool closing;

    public LogFileWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        KeepPreviousIfLarge(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream) { AutoFlush = false };
        thread = new Thread(() => Run(writer, path)) { IsBackground = true, Name = "log-file" };
        thread.Start();
    }

    /// <summary>"HH:mm:ss.fff LEVEL text", as the file and the terminal show a line.</summary>
    public static string Stamp(LogLevel level, ReadOnlySpan<char> text)
    {
        Span<char> stamp = stackalloc char[StampLength];
        WriteStamp(level, stamp);
        return string.Concat(stamp, text);
    }

    const int StampLength = 19;   // "HH:mm:ss.fff " and a label of six

    static void WriteStamp(LogLevel level, Span<char> into)
    {
        DateTime.Now.TryFormat(into, out _, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        into[12] = ' ';
        (level switch { LogLevel.Error => "ERROR ", LogLevel.Warning => "WARN  ", _ => "INFO  " }).CopyTo(into[13..]);
    }

    /// <summary>Queues the stamped line (copied).</summary>
    public void Append(LogLevel level, ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            if (closing) return;
            int need = StampLength + text.Length + Environment.NewLine.Length;
            if (filling.Length - filled < need)
            {
                if (filled + need > MaxWaitingChars)
                {
                    dropped++;
                    return;
                }
                Array.Resize(ref filling, Math.Max(filling.Length * 2, filled + need));
            }
            var into = filling.AsSpan(filled);
            WriteStamp(level, into);
            text.CopyTo(into[StampLength..]);
            Environment.NewLine.CopyTo(into[(StampLength + text.Length)..]);
            filled += need;
            Monitor.Pulse(gate);
        }
    }

    void Run(StreamWriter writer, string path)
    {
        bool failed = false;
        while (true)
        {
            int count, lost;
            lock (gate)
            {
                while (filled == 0 && !closing) Monitor.Wait(gate);
                if (filled == 0) break;
                (writing, filling) = (filling, writing);
                count = filled;
                lost = dropped;
                filled = dropped = 0;
            }
            if (failed) continue;   // keep draining so the buffer does not grow
            try
            {
                writer.Write(writing, 0, count);
                if (lost > 0) writer.WriteLine($"{lost} log lines were dropped while the disk was slow.");
                writer.Flush();
            }
            catch (IOException ex)
            {
                // A full disk must not end the game, and an exception escaping this thread would.
                failed = true;
                Console.Error.WriteLine($"ERROR Writing the log file '{path}' failed; file logging stops: {ex.Message}");
            }
        }
        try { writer.Dispose(); } catch (IOException) { }
    }

    static void KeepPreviousIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= MaxBytesAtOpen) return;
        string previous = Path.ChangeExtension(path, ".previous" + Path.GetExtension(path));
        File.Move(path, previous, overwrite: true);
    }

    public void Dispose()
    {
        lock (gate)
        {
            closing = true;
            Monitor.Pulse(gate);
        }
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
