using System.Collections.Concurrent;

namespace Rollmorph.Engine;

/// <summary>Appends lines to a file from a background thread, so logging never blocks the frame.</summary>
internal sealed class LogFileWriter : IDisposable
{
    readonly BlockingCollection<string> queue = new();
    readonly Thread thread;

    public LogFileWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream) { AutoFlush = false };
        thread = new Thread(() =>
        {
            using (writer)
            {
                foreach (var line in queue.GetConsumingEnumerable())
                {
                    writer.WriteLine(line);
                    if (queue.Count == 0) writer.Flush();
                }
            }
        }) { IsBackground = true, Name = "log-file" };
        thread.Start();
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
