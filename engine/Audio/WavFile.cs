using System.Buffers.Binary;

namespace Rollmorph.Engine;

/// <summary>Reads and writes 16-bit PCM WAV files (RIFF, mono or stereo).</summary>
public static class WavFile
{
    /// <summary>Bytes before the sample data in the files this class writes.</summary>
    public const int HeaderSize = 44;

    public readonly record struct Decoded(int SampleRate, int Channels, float[] Samples);

    /// <summary>
    /// Decodes a 16-bit PCM WAV. Unknown chunks are skipped. Throws <see cref="InvalidDataException"/>
    /// naming <paramref name="source"/> and the reason for anything else.
    /// </summary>
    public static Decoded Decode(ReadOnlySpan<byte> wav, string source)
    {
        InvalidDataException Bad(string why) => new($"The sound '{source}' is not a usable WAV file: {why}.");

        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad("it does not start with a RIFF/WAVE header");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(at + 4, 4));
            int body = at + 8;
            if (size > (uint)(wav.Length - body)) throw Bad($"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk is cut short");
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Bad("the format chunk is too small");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in the first two bytes of its sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                if (format != 1) throw Bad($"only PCM is supported (format code {format})");
                if (bits != 16) throw Bad($"only 16-bit samples are supported (this one has {bits}-bit)");
                if (channels is not (1 or 2)) throw Bad($"only mono or stereo is supported ({channels} channels)");
                if (rate is < 1000 or > 384000) throw Bad($"the sample rate {rate} Hz is out of range");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Bad("the sample data comes before the format chunk");
                int frames = (int)(size / (uint)(2 * channels));
                var samples = new float[frames * channels];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2)) / 32768f;
                return new Decoded(rate, channels, samples);
            }
            at = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        throw Bad(haveFormat ? "it has no sample data" : "it has no format chunk");
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV at the mixer's rate.</summary>
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsCompact)
        {
            var all = new float[clip.FrameCount * clip.Channels];
            clip.CopySamples(0, all);
            Write(path, all, clip.Channels, clip.SampleRate);
        }
        else Write(path, clip.Samples, clip.Channels, clip.SampleRate);
    }

    /// <summary>Writes interleaved float samples (clamped to -1..1) as a 16-bit PCM WAV.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var bytes = new byte[HeaderSize + interleaved.Length * 2];
        WriteHeader(bytes, sampleRate, channels, (uint)(interleaved.Length * 2));
        Pcm16.Encode(interleaved, bytes.AsSpan(HeaderSize));
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Fills the 44-byte header of a PCM16 file whose sample data is <paramref name="dataBytes"/> long.</summary>
    public static void WriteHeader(Span<byte> header, int sampleRate, int channels, uint dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataBytes);
    }
}

/// <summary>Float to 16-bit PCM conversion shared by the file writers and the sound output.</summary>
public static class Pcm16
{
    public static short FromFloat(float v)
    {
        // NaN from a faulty generator becomes silence rather than a full-scale click.
        if (float.IsNaN(v)) return 0;
        return (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
    }

    public static void Encode(ReadOnlySpan<float> from, Span<short> to)
    {
        for (int i = 0; i < from.Length; i++) to[i] = FromFloat(from[i]);
    }

    /// <summary>Little-endian bytes, two per sample.</summary>
    public static void Encode(ReadOnlySpan<float> from, Span<byte> to)
    {
        for (int i = 0; i < from.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(to.Slice(i * 2, 2), FromFloat(from[i]));
    }
}
