namespace Rollmorph.Engine;

/// <summary>
/// Writes store snapshots to the file on a background thread, so a flush never blocks the frame
/// on the disk. Snapshots queued while a write is running are coalesced: only the newest one is
/// written next. A snapshot is copied into one of two buffers the writer keeps (the one being
/// filled and the one being written), so queuing one allocates nothing once they are large enough.
/// Thread-safe.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    readonly string path;
    readonly EngineLog log;
    readonly object gate = new();
    readonly Thread thread;
    byte[] pending = new byte[4096], writing = new byte[4096];
    int pendingLength = -1;   // -1: nothing waits
    long queuedVersion;   // the newest snapshot handed in
    long doneVersion;     // the newest snapshot whose write has finished (well or not)
    bool lastWriteFailed;
    bool closing;
    bool stopped;

    public StoreWriter(string path, EngineLog log)
    {
        this.path = path;
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "store-writer" };
        thread.Start();
    }

    /// <summary>Queues a full snapshot of the store file's bytes (copied); replaces any snapshot not yet written.</summary>
    public void Enqueue(ReadOnlySpan<byte> snapshot)
    {
        lock (gate)
        {
            queuedVersion++;
            if (stopped)
            {
                // A flush after close: nothing else writes now, so write it here rather than lose it.
                lastWriteFailed = !TryWrite(snapshot);
                doneVersion = queuedVersion;
                return;
            }
            if (pending.Length < snapshot.Length) pending = new byte[Math.Max(snapshot.Length, pending.Length * 2)];
            snapshot.CopyTo(pending);
            pendingLength = snapshot.Length;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every snapshot queued so far is written; false on a timeout or a failed write.</summary>
    public bool WaitForPendingWrites(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            long target = queuedVersion;
            while (doneVersion < target)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return !lastWriteFailed;
        }
    }

    void Run()
    {
        while (true)
        {
            int length;
            long version;
            lock (gate)
            {
                while (pendingLength < 0 && !closing) Monitor.Wait(gate);
                if (pendingLength < 0)
                {
                    stopped = true;
                    return;
                }
                // The waiting snapshot becomes the one written; its old buffer takes the next.
                (writing, pending) = (pending, writing);
                length = pendingLength;
                version = queuedVersion;
                pendingLength = -1;
            }
            bool ok = TryWrite(writing.AsSpan(0, length));
            lock (gate)
            {
                doneVersion = Math.Max(doneVersion, version);
                lastWriteFailed = !ok;
                Monitor.PulseAll(gate);
            }
        }
    }

    bool TryWrite(ReadOnlySpan<byte> snapshot)
    {
        try
        {
            AtomicFile.Replace(path, snapshot);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Saving the store to '{path}' failed: {ex.Message}");
            return false;
        }
    }

    /// <summary>Writes what is still queued, then stops the thread (waiting at most <paramref name="timeout"/>).</summary>
    public bool Close(TimeSpan timeout)
    {
        lock (gate)
        {
            closing = true;
            Monitor.PulseAll(gate);
        }
        return thread.Join(timeout);
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(10));
}
