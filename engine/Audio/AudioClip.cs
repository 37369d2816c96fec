namespace Rollmorph.Engine;

/// <summary>
/// A sound held in memory as float PCM at the mixer's rate (<see cref="AudioMixer.SampleRate"/>),
/// mono or interleaved stereo, or (<see cref="ToCompact"/>) as 16-bit PCM in half the memory, which
/// suits long music loops. Clips are immutable after creation and may be shared by any number of
/// sources and voices.
/// </summary>
public sealed class AudioClip
{
    /// <summary>A 16-bit sample times this is the float sample.</summary>
    internal const float CompactScale = 1f / 32767f;

    readonly float[] samples;
    readonly short[]? compact;

    AudioClip(string name, float[] samples, int channels)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    AudioClip(string name, short[] compact, int channels)
    {
        Name = name;
        samples = Array.Empty<float>();
        this.compact = compact;
        Channels = channels;
        FrameCount = compact.Length / channels;
    }

    /// <summary>Held as 16-bit samples (see <see cref="ToCompact"/>).</summary>
    public bool IsCompact => compact is not null;

    /// <summary>
    /// The same sound held as 16-bit samples (half the memory; the lost detail is below hearing for
    /// music at game volumes). Samples beyond -1..1 are clipped. A compact clip gives itself.
    /// </summary>
    public AudioClip ToCompact()
    {
        if (compact is not null) return this;
        var packed = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) packed[i] = ToSample16(samples[i]);
        return new AudioClip(Name, packed, Channels);
    }

    /// <summary>A float sample as a 16-bit one, clipped to -1..1.</summary>
    internal static short ToSample16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);

    /// <summary>A compact clip over 16-bit samples made by code; the clip takes the array.</summary>
    internal static AudioClip FromSamples16(string name, short[] samples, int channels)
    {
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not make whole {channels}-channel frames.", nameof(samples));
        return new AudioClip(name, samples, channels);
    }

    /// <summary>Copies samples from <paramref name="start"/> (interleaved index) as floats, whichever way the clip holds them.</summary>
    public void CopySamples(int start, Span<float> into)
    {
        if (compact is null) { samples.AsSpan(start, into.Length).CopyTo(into); return; }
        var src = compact.AsSpan(start, into.Length);
        for (int i = 0; i < src.Length; i++) into[i] = src[i] * CompactScale;
    }

    public string Name { get; }

    /// <summary>Always the mixer's rate: clips of other rates are resampled when loaded.</summary>
    public int SampleRate => AudioMixer.SampleRate;

    /// <summary>1 (mono) or 2 (interleaved left, right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)AudioMixer.SampleRate;

    /// <summary>The samples, interleaved when stereo, nominally within -1..1 (a compact clip: see <see cref="CopySamples"/>).</summary>
    public ReadOnlySpan<float> Samples => compact is null ? samples
        : throw new InvalidOperationException($"Clip '{Name}' holds 16-bit samples; read them with CopySamples.");

    /// <summary>The backing array for the mixer's inner loop; never written after creation (empty for a compact clip).</summary>
    internal float[] Data => samples;

    /// <summary>The 16-bit backing array of a compact clip, else null.</summary>
    internal short[]? CompactData => compact;

    /// <summary>
    /// A clip over samples made by code (already at <see cref="AudioMixer.SampleRate"/>). The clip
    /// takes the array; the caller must not change it afterwards.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not make whole {channels}-channel frames.", nameof(samples));
        return new AudioClip(name, samples, channels);
    }

    /// <summary>A silent clip of no length (what a missing track plays as).</summary>
    public static AudioClip Empty(string name) => new(name, Array.Empty<float>(), 1);

    /// <summary>
    /// Loads a 16-bit PCM WAV file (mono or stereo, any rate) from the content folder. A file that
    /// is missing, damaged or in another format fails with an error that names it.
    /// </summary>
    public static AudioClip Load(ContentLoader content, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(content);
        string full = content.PathOf(relativePath);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the sound '{relativePath}': {ex.Message}", ex);
        }
        return FromWav(Path.GetFileNameWithoutExtension(relativePath), bytes, relativePath);
    }

    /// <summary>Decodes WAV bytes; <paramref name="source"/> names the file in error messages.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav, string source)
    {
        var decoded = WavFile.Decode(wav, source);
        float[] samples = decoded.SampleRate == AudioMixer.SampleRate
            ? decoded.Samples
            : Resampler.Linear(decoded.Samples, decoded.Channels, decoded.SampleRate, AudioMixer.SampleRate);
        return new AudioClip(name, samples, decoded.Channels);
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")}{(IsCompact ? ", 16-bit" : "")})";
}
