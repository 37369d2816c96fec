using System.Buffers;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Persistent integers, floats and texts by key, kept in one JSON file (see <see cref="StoreFileFormat"/>).
/// Each key holds one value of one type: a read of another type gives the fallback (a text read of
/// an integer key gives ""), and an absent key gives the fallback (0, 0.0 and "" by default).
/// Writing a key with a new type replaces its old value.
/// <para>
/// Durability: changes live in memory until <see cref="Flush"/>, which takes a snapshot on the
/// caller's thread and hands it to a background writer that replaces the file atomically, so the
/// frame never waits on the disk and a crash at any moment leaves the last complete file.
/// <see cref="Dispose"/> (called by the runtime at exit) waits for the last snapshot to reach the disk.
/// </para>
/// <para>
/// Bad content never keeps the game from starting, and costs only what is bad: a bad entry is
/// dropped and the others kept; a file with nothing sound in it leaves an empty store. Either way
/// the original is kept beside it (store.corrupt-yyyyMMdd-HHmmss.json) and one error line names
/// what was lost. A file that cannot be read for another reason (permissions, a folder in its
/// place) is never moved or saved over: the constructor throws <see cref="DataFolderException"/>.
/// </para>
/// <para>
/// Keys up to <see cref="MaxKeyLength"/> and texts up to <see cref="MaxTextLength"/> characters:
/// the store writes nothing it would not read back. Get and set calls are thread-safe.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    static readonly TimeSpan ExitWriteTimeout = TimeSpan.FromSeconds(10);

    public const int MaxKeyLength = StoreFileFormat.MaxKeyLength;
    public const int MaxTextLength = StoreFileFormat.MaxTextLength;

    readonly Dictionary<string, StoreValue> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly EngineLog log;
    readonly StoreWriter? writer;
    bool dirty;
    bool disposed;
    // The flush's own buffers: the keys in file order (sorted again only when a key comes or goes),
    // the file's bytes and the JSON writer, kept so a flush allocates nothing once warm.
    readonly List<string> fileOrder = new();
    bool keysChanged = true;
    readonly ArrayBufferWriter<byte> snapshot = new(4096);
    Utf8JsonWriter? json;

    /// <summary>
    /// Loads the store from <paramref name="filePath"/> (a missing file is an empty store); null keeps it in memory only.
    /// Throws <see cref="DataFolderException"/> when the file exists but cannot be read.
    /// </summary>
    public KeyValueStore(string? filePath, EngineLog log)
    {
        this.log = log;
        if (filePath is null) return;
        FilePath = Path.GetFullPath(filePath);
        StoreFileLoader.Load(FilePath, values, log);
        writer = new StoreWriter(FilePath, log);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The store file's full path, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public int GetInt(string key, int fallback = 0)
        => TryGet(key, StoreValueKind.Int, out var v) ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f)
        => TryGet(key, StoreValueKind.Float, out var v) ? v.Float : fallback;

    /// <summary>The text under the key; <paramref name="fallback"/> when absent or when the key holds a number.</summary>
    public string GetString(string key, string fallback = "")
        => TryGet(key, StoreValueKind.Text, out var v) ? v.Text! : fallback;

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxTextLength) throw new ArgumentException($"A stored text holds at most {MaxTextLength} characters; this one has {value.Length}.", nameof(value));
        Set(key, StoreValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool removed = values.Remove(key);
            dirty |= removed;
            keysChanged |= removed;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            keysChanged = true;
            values.Clear();
        }
    }

    /// <summary>
    /// Saves the whole store: serialises it now and writes it in the background (see the class
    /// comment). Does nothing when nothing changed since the last flush. Never throws on a disk
    /// error: a failed write is logged, and the next flush writes everything again.
    /// </summary>
    public void Flush()
    {
        if (writer is null) return;
        lock (gate)
        {
            if (!dirty) return;
            if (keysChanged) StoreFileFormat.SortKeys(values, fileOrder);
            keysChanged = false;
            StoreFileFormat.Serialize(values, fileOrder, snapshot, ref json);
            dirty = false;
            // The writer copies the bytes, so the buffer is free again when this returns.
            writer.Enqueue(snapshot.WrittenSpan);
        }
    }

    /// <summary>Blocks until every flush so far is on the disk; false on a timeout or when the last write failed.</summary>
    public bool WaitForPendingWrites(TimeSpan? timeout = null)
        => writer is null || writer.WaitForPendingWrites(timeout ?? ExitWriteTimeout);

    /// <summary>Flushes, waits for the write to reach the disk, and stops the writer. Later flushes write on the caller's thread.</summary>
    public void Dispose()
    {
        if (disposed || writer is null) return;
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Flush();
        bool written = writer.WaitForPendingWrites(ExitWriteTimeout);
        if (!writer.Close(ExitWriteTimeout))
            log.Error($"Saving the store to '{FilePath}' did not finish in {ExitWriteTimeout.TotalSeconds:0} s.");
        else if (!written)
        {
            // The last background write failed: one more try now that the writer has stopped.
            lock (gate) dirty = true;
            Flush();
        }
    }

    // A process that exits without disposing the store still gets what it flushed onto the disk.
    void OnProcessExit(object? sender, EventArgs e) => writer?.WaitForPendingWrites(ExitWriteTimeout);

    bool TryGet(string key, StoreValueKind kind, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out value) && value.Kind == kind) return true;
        }
        value = default;
        return false;
    }

    void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > MaxKeyLength) throw new ArgumentException($"A store key holds at most {MaxKeyLength} characters; this one has {key.Length}.", nameof(key));
        lock (gate)
        {
            bool known = values.TryGetValue(key, out var old);
            if (known && old.Equals(value)) return;
            values[key] = value;
            dirty = true;
            keysChanged |= !known;
        }
    }
}
