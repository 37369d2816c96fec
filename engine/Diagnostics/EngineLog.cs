namespace Rollmorph.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: information, warning and error lines. The log file, when one is open, keeps every
/// line; the terminal (stderr) shows warnings and errors only, or every line when there is no file,
/// so a start stays quiet without losing anything. Lines are also kept in memory (the last
/// <see cref="KeepLines"/>) for tests and tools. Safe to call from any thread.
/// <para>
/// A line costs no allocation: the kept lines are characters in a ring of the log's own, the file
/// writer copies the stamped line into its buffer, and an interpolated line
/// (<see cref="LogLineBuilder"/>) is formatted into a buffer of the calling thread. Strings are made
/// only for the terminal, for <see cref="LineWritten"/> handlers and when <see cref="Lines"/> is read.
/// </para>
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>Characters the kept lines share; older lines go when they run out, however few are kept.</summary>
    const int KeptChars = 1 << 17;

    readonly object gate = new();
    readonly char[] ring = new char[KeptChars];
    long ringEnd;   // characters written into the ring so far; a line's start is an index into that run
    (LogLevel Level, long Start, int Length)[] kept = new (LogLevel, long, int)[2000];
    int keptFirst, keptCount;
    LogFileWriter? file;

    public int KeepLines
    {
        get => kept.Length;
        set
        {
            lock (gate)
            {
                var lines = Snapshot(_ => true);
                kept = new (LogLevel, long, int)[Math.Max(1, value)];
                keptFirst = keptCount = 0;
                ringEnd = 0;
                foreach (var (level, text) in lines) Keep(level, text);
            }
        }
    }

    public bool WriteToStderr { get; set; } = true;

    /// <summary>Raised for every line, on the caller's thread (a string is made for it only while someone listens).</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Info(ref LogLineBuilder line) => Write(LogLevel.Info, line.Text, null);
    public void Warning(ref LogLineBuilder line) => Write(LogLevel.Warning, line.Text, null);
    public void Error(ref LogLineBuilder line) => Write(LogLevel.Error, line.Text, null);

    /// <summary>Also appends every line to <paramref name="path"/> (written off the main thread).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = new LogFileWriter(path);
        }
    }

    public void Write(LogLevel level, string text) => Write(level, text.AsSpan(), text);

    void Write(LogLevel level, ReadOnlySpan<char> text, string? asString)
    {
        bool toTerminal;
        lock (gate)
        {
            Keep(level, text);
            toTerminal = WriteToStderr && (level >= LogLevel.Warning || file is null);
            file?.Append(level, text);
        }
        if (toTerminal) Console.Error.WriteLine(LogFileWriter.Stamp(level, text));
        if (LineWritten is { } handlers) handlers(level, asString ?? text.ToString());
    }

    void Keep(LogLevel level, ReadOnlySpan<char> text)
    {
        if (text.Length > KeptChars) text = text[..KeptChars];
        int at = (int)(ringEnd % KeptChars);
        int first = Math.Min(text.Length, KeptChars - at);
        text[..first].CopyTo(ring.AsSpan(at));
        text[first..].CopyTo(ring);
        long start = ringEnd;
        ringEnd += text.Length;
        // Lines whose characters were written over, and the oldest beyond the count, are gone.
        while (keptCount > 0 && (keptCount == kept.Length || kept[keptFirst].Start < ringEnd - KeptChars))
        {
            keptFirst = (keptFirst + 1) % kept.Length;
            keptCount--;
        }
        kept[(keptFirst + keptCount) % kept.Length] = (level, start, text.Length);
        keptCount++;
    }

    string TextOf(in (LogLevel Level, long Start, int Length) line)
    {
        int at = (int)(line.Start % KeptChars);
        int first = Math.Min(line.Length, KeptChars - at);
        return string.Create(line.Length, (ring, at, first), static (span, s) =>
        {
            s.ring.AsSpan(s.at, s.first).CopyTo(span);
            s.ring.AsSpan(0, span.Length - s.first).CopyTo(span[s.first..]);
        });
    }

    List<(LogLevel Level, string Text)> Snapshot(Func<LogLevel, bool> which)
    {
        var lines = new List<(LogLevel, string)>(keptCount);
        for (int i = 0; i < keptCount; i++)
        {
            ref readonly var line = ref kept[(keptFirst + i) % kept.Length];
            if (which(line.Level)) lines.Add((line.Level, TextOf(line)));
        }
        return lines;
    }

    /// <summary>The kept lines' texts, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return Snapshot(_ => true).Select(l => l.Text).ToList(); }
    }

    public IReadOnlyList<string> ErrorLines
    {
        get { lock (gate) return Snapshot(l => l == LogLevel.Error).Select(l => l.Text).ToList(); }
    }

    public bool Contains(string text)
    {
        lock (gate) return Snapshot(_ => true).Any(l => l.Text == text);
    }

    public void Clear()
    {
        lock (gate) keptFirst = keptCount = 0;
    }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
