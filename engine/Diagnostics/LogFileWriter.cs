using System.Collections.Concurrent;

namespace Rollmorph.Engine;

/// <summary>Appends lines to a file from a background thread, so logging never blocks the frame.</summary>
internal sealed class LogFileWriter : IDisposable
{
    /// <summary>A log file larger than this at start-up is kept as the previous log and a new one begun.</summary>
    public const long MaxBytesAtOpen = 4 * 1024 * 1024;

    readonly BlockingCollection<string> queue = new();
    readonly Thread thread;

    public LogFileWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        KeepPreviousIfLarge(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream) { AutoFlush = false };
        thread = new Thread(() => Run(writer, path)) { IsBackground = true, Name = "log-file" };
        thread.Start();
    }

    void Run(StreamWriter writer, string path)
    {
        bool failed = false;
        foreach (var line in queue.GetConsumingEnumerable())
        {
            if (failed) continue; // keep draining so the queue does not grow
            try
            {
                writer.WriteLine(line);
                if (queue.Count == 0) writer.Flush();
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

    public void Enqueue(string line)
    {
        if (!queue.IsAddingCompleted) queue.Add(line);
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
