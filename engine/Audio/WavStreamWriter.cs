namespace Rollmorph.Engine;

/// <summary>
/// Streams interleaved float audio into a 16-bit PCM WAV file. <see cref="Append"/> only converts
/// into a pooled chunk; the disk writes run on a background thread, so the frame loop never waits
/// on the disk. The header's sizes are patched about once per second of audio and at
/// <see cref="Dispose"/>, so a crash still leaves a playable file holding all but the last second.
/// Append and Dispose are for one thread (the main thread); <see cref="Error"/> may be read from any.
/// </summary>
public sealed class WavStreamWriter : IDisposable
{
    const int ChunkBytes = 32 * 1024;
    const uint MaxDataBytes = uint.MaxValue - 64; // the RIFF size field is 32 bits

    readonly FileStream file;
    readonly Thread thread;
    readonly object gate = new();
    readonly Queue<(byte[] Bytes, int Length)> full = new();
    readonly Stack<byte[]> free = new();
    readonly int bytesPerSecond;
    byte[] current;
    int currentLength;
    long appendedBytes;
    bool closing;
    volatile string? error;

    /// <summary>Creates (or replaces) the file; throws <see cref="IOException"/> naming it when that fails.</summary>
    public WavStreamWriter(string path, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono (1) or stereo (2).");
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        bytesPerSecond = sampleRate * channels * 2;
        try { file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot create the sound file '{path}': {ex.Message}", ex);
        }
        Span<byte> header = stackalloc byte[WavFile.HeaderSize];
        WavFile.WriteHeader(header, sampleRate, channels, 0);
        file.Write(header);
        current = new byte[ChunkBytes];
        for (int i = 0; i < 3; i++) free.Push(new byte[ChunkBytes]);
        thread = new Thread(WriteLoop) { IsBackground = true, Name = "WAV writer" };
        thread.Start();
    }

    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames handed to <see cref="Append"/> and kept (at most about 6 hours of stereo fit a WAV).</summary>
    public long FramesAppended => appendedBytes / (2 * Channels);

    /// <summary>The first failure (disk full, file too long), or null. Writing stops after one.</summary>
    public string? Error => error;

    /// <summary>Queues interleaved samples (clamped to -1..1). Allocates only while the disk lags behind.</summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        ObjectDisposedException.ThrowIf(closing, this);
        if (error is not null) return;
        if (appendedBytes + interleaved.Length * 2L > MaxDataBytes)
        {
            error = $"The sound file '{Path}' reached the largest size a WAV file can hold; the rest of the mix is not written.";
            return;
        }
        appendedBytes += interleaved.Length * 2L;
        while (!interleaved.IsEmpty)
        {
            int n = Math.Min(interleaved.Length, (ChunkBytes - currentLength) / 2);
            Pcm16.Encode(interleaved[..n], current.AsSpan(currentLength, n * 2));
            currentLength += n * 2;
            interleaved = interleaved[n..];
            if (currentLength == ChunkBytes) HandOver();
        }
    }

    void HandOver()
    {
        lock (gate)
        {
            full.Enqueue((current, currentLength));
            current = free.Count > 0 ? free.Pop() : new byte[ChunkBytes];
            Monitor.Pulse(gate);
        }
        currentLength = 0;
    }

    void WriteLoop()
    {
        long written = 0, patchedAt = 0;
        while (true)
        {
            (byte[] Bytes, int Length) chunk;
            lock (gate)
            {
                while (full.Count == 0 && !closing) Monitor.Wait(gate);
                if (full.Count == 0) return;
                chunk = full.Dequeue();
            }
            try
            {
                if (error is null)
                {
                    file.Write(chunk.Bytes, 0, chunk.Length);
                    written += chunk.Length;
                    if (written - patchedAt >= bytesPerSecond)
                    {
                        PatchSizes(written);
                        patchedAt = written;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = $"Writing the sound file '{Path}' failed: {ex.Message}";
            }
            lock (gate) free.Push(chunk.Bytes);
        }
    }

    void PatchSizes(long dataBytes)
    {
        Span<byte> header = stackalloc byte[WavFile.HeaderSize];
        WavFile.WriteHeader(header, SampleRate, Channels, (uint)dataBytes);
        long end = file.Position;
        file.Position = 0;
        file.Write(header);
        file.Position = end;
        file.Flush();
    }

    /// <summary>Writes what is queued, patches the header and closes the file; waits for the disk.</summary>
    public void Dispose()
    {
        if (closing) return;
        if (currentLength > 0) HandOver();
        lock (gate)
        {
            closing = true;
            Monitor.Pulse(gate);
        }
        thread.Join();
        try
        {
            if (error is null) PatchSizes(file.Position - WavFile.HeaderSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Closing the sound file '{Path}' failed: {ex.Message}";
        }
        finally
        {
            try { file.Dispose(); }
            catch (IOException ex) { error ??= $"Closing the sound file '{Path}' failed: {ex.Message}"; }
        }
    }
}
