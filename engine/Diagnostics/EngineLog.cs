namespace Rollmorph.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: information, warning and error lines. The log file, when one is open, keeps every
/// line; the terminal (stderr) shows warnings and errors only, or every line when there is no file,
/// so a start stays quiet without losing anything. Lines are also kept in memory (the last
/// <see cref="KeepLines"/>) for tests and tools. Safe to call from any thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    readonly object gate = new();
    readonly Queue<(LogLevel Level, string Text)> recent = new();
    LogFileWriter? file;

    public int KeepLines { get; set; } = 2000;
    public bool WriteToStderr { get; set; } = true;

    /// <summary>Raised for every line, on the caller's thread.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Also appends every line to <paramref name="path"/> (written off the main thread).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = new LogFileWriter(path);
        }
    }

    public void Write(LogLevel level, string text)
    {
        // The time stamp is made only for a file or the terminal that will show the line: a line kept
        // in memory alone (a headless run, a test) costs no string of its own.
        string? stamped = null;
        bool toTerminal;
        lock (gate)
        {
            recent.Enqueue((level, text));
            while (recent.Count > KeepLines) recent.Dequeue();
            toTerminal = WriteToStderr && (level >= LogLevel.Warning || file is null);
            if (file is not null)
            {
                stamped = Stamp(level, text);
                file.Enqueue(stamped);
            }
        }
        if (toTerminal) Console.Error.WriteLine(stamped ?? Stamp(level, text));
        LineWritten?.Invoke(level, text);
    }

    static string Stamp(LogLevel level, string text)
    {
        string label = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " };
        return $"{DateTime.Now:HH:mm:ss.fff} {label} {text}";
    }

    /// <summary>The kept lines' texts, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return recent.Select(l => l.Text).ToList(); }
    }

    public IReadOnlyList<string> ErrorLines
    {
        get { lock (gate) return recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); }
    }

    public bool Contains(string text)
    {
        lock (gate) return recent.Any(l => l.Text == text);
    }

    public void Clear()
    {
        lock (gate) recent.Clear();
    }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
