/*
 * Checks 16-bit PCM WAV writing, loading and streaming through real files in a temporary folder,
 * plus one clip built straight from bytes. Round trips write samples with WavFile or
 * WavStreamWriter and compare what AudioClip or WavFile.Decode returns within a tolerance, since
 * 16-bit storage rounds the floats. The bad-file cases run from the BadFiles table into MakeBad,
 * which damages one valid header per kind, and then match the loader's exception message.
 */
using System.Buffers.Binary;
using Rollmorph.Engine.Tests.Storage;

namespace Rollmorph.Engine.Tests.Audio;

public class WavTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_written_clip_loads_back_from_content(int channels)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("Sounds"));
        // Even and odd indices get different gains, 0.9 and -0.4, so in the stereo run swapped or
        // merged channels would fail the comparison.
        var samples = Enumerable.Range(0, 3000 * channels).Select(i => MathF.Sin(i * 0.01f) * (i % 2 == 0 ? 0.9f : -0.4f)).ToArray();
        // The two full-scale values test the ends of the 16-bit range: a positive peak that
        // wrapped round would come back near -1.
        samples[0] = 1f;
        samples[1] = -1f;
        WavFile.Write(dir.File("Sounds/hit.wav"), AudioClip.FromSamples("hit", samples, channels));

        var clip = AudioClip.Load(new ContentLoader(dir.Path), "Sounds/hit.wav");
        Assert.Equal("hit", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(3000, clip.FrameCount);
        Assert.Equal(3000f / 44100f, clip.Length, 1e-6f);
        // One 16-bit step is about 0.00003, so the 0.0001 tolerance allows for rounding but not
        // for an error of several steps.
        for (int i = 0; i < samples.Length; i++)
            Assert.True(MathF.Abs(samples[i] - clip.Samples[i]) < 1e-4f, $"sample {i}: {samples[i]} came back as {clip.Samples[i]}");
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_keeping_its_length_and_pitch()
    {
        using var dir = new TempFolder();
        const int rate = 22050;
        // Half a second at 22050 Hz is 11025 samples; a loader that ignored the rate would return
        // that count instead of half of AudioMixer.SampleRate.
        var tone = Enumerable.Range(0, rate / 2).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 1000 * i / rate)).ToArray();
        WavFile.Write(dir.File("tone.wav"), tone, 1, rate);

        var clip = AudioClip.Load(new ContentLoader(dir.Path), "tone.wav");
        Assert.Equal(AudioMixer.SampleRate / 2, clip.FrameCount);
        int crossings = 0;
        // Counts sign changes between neighbouring samples. A sine changes sign twice per cycle,
        // so 500 cycles give about 1000, and the range leaves room for the clip's ends.
        for (int i = 1; i < clip.FrameCount; i++)
            if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0) crossings++;
        Assert.InRange(crossings, 995, 1005); // 1000 Hz for half a second
    }

    /// <summary>
    /// The first string selects the damage in MakeBad and also names the file; the second must
    /// occur in the exception message. A new row needs a matching case there, or MakeBad returns a
    /// valid file.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not-riff", "does not start with a RIFF/WAVE header" },
        { "empty", "does not start with a RIFF/WAVE header" },
        { "24-bit", "only 16-bit samples" },
        { "float", "only PCM" },
        { "six-channels", "only mono or stereo" },
        { "cut-short", "cut short" },
        { "no-data", "no sample data" },
        { "data-first", "before the format chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_its_name_and_the_reason(string kind, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(kind + ".wav"), MakeBad(kind));
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Load(new ContentLoader(dir.Path), kind + ".wav"));
        Assert.Contains($"'{kind}.wav'", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_missing_file_fails_with_its_name()
    {
        using var dir = new TempFolder();
        // ThrowsAny also accepts subclasses of IOException, such as those for a missing file or a
        // missing directory; the Sounds folder does not exist here either.
        var ex = Assert.ThrowsAny<IOException>(() => AudioClip.Load(new ContentLoader(dir.Path), "Sounds/none.wav"));
        Assert.Contains("'Sounds/none.wav'", ex.Message);
    }

    /// <summary>
    /// Starts from a valid mono header followed by 400 zero bytes of sample data. Cases that break
    /// edit that array through the span, while the others return a cut or rearranged array.
    /// </summary>
    static byte[] MakeBad(string kind)
    {
        var good = new byte[WavFile.HeaderSize + 400];
        WavFile.WriteHeader(good, 44100, 1, 400);
        var s = good.AsSpan();
        switch (kind)
        {
            case "not-riff": "RIFX"u8.CopyTo(s); break;
            case "empty": return [];
            // Offsets follow the standard WAV header: format tag at 20, channel count at 22, bits
            // per sample at 34.
            case "24-bit": BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 24); break;
            case "float": BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 3); break;
            case "six-channels": BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 6); break;
            // The header still promises 400 data bytes, but 100 remain.
            case "cut-short": return good[..(WavFile.HeaderSize + 100)];
            // Byte 36 is where the data chunk starts, so the RIFF header and the format chunk
            // survive and nothing follows them.
            case "no-data": return good[..36];
            case "data-first":
                var swapped = new byte[good.Length];
                // The data chunk, 8 header bytes plus 400 of samples, moves to offset 12, and the
                // 24-byte format chunk lands behind it at 420. Both stay intact, so their order is
                // the one thing wrong.
                good.AsSpan(36).CopyTo(swapped.AsSpan(12));
                good.AsSpan(12, 24).CopyTo(swapped.AsSpan(12 + 408));
                good.AsSpan(0, 12).CopyTo(swapped);
                return swapped;
        }
        return good;
    }

    [Fact]
    public void Unknown_chunks_are_skipped()
    {
        var header = new byte[WavFile.HeaderSize];
        WavFile.WriteHeader(header, 44100, 1, 4);
        // RIFF header + fmt, then a 3-byte "LIST" chunk (padded to 4), then the data.
        var wav = header[..36].Concat("LIST"u8.ToArray()).Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 })
            .Concat(header[36..]).Concat(new byte[] { 0xFF, 0x3F, 0x01, 0xC0 }).ToArray();
        var clip = AudioClip.FromWav("x", wav, "x.wav");
        Assert.Equal(2, clip.FrameCount);
        // The bytes FF 3F are 0x3FFF, or 16383 in little-endian order, just under half of 32768;
        // 01 C0 is -16383. Skipping 3 bytes instead of the padded 4 would misalign the reader
        // before it reached them.
        Assert.Equal(0.5f, clip.Samples[0], 1e-3f);
        Assert.Equal(-0.5f, clip.Samples[1], 1e-3f);
    }

    [Fact]
    public void The_stream_writer_keeps_every_frame_and_patches_the_sizes()
    {
        using var dir = new TempFolder();
        string path = dir.File("mix.wav");
        var chunk = new float[2 * 777];
        int total = 0;
        using (var writer = new WavStreamWriter(path, AudioMixer.SampleRate, 2))
        {
            for (int n = 0; n < 200; n++)
            {
                // The ramp runs on across chunks: each has 1554 samples, so the next starts 554
                // further into the 1000-sample pattern, and a lost or repeated chunk shows. The
                // array is refilled each round, so a writer that kept a reference to it would also
                // fail.
                for (int i = 0; i < chunk.Length; i++) chunk[i] = ((total * 2 + i) % 1000) / 1000f - 0.5f;
                writer.Append(chunk);
                total += 777;
            }
            Assert.Equal(total, writer.FramesAppended);
        }

        // Read after the using block, because disposing the writer has to finish the data and
        // header first.
        var back = WavFile.Decode(File.ReadAllBytes(path), path);
        Assert.Equal(2, back.Channels);
        Assert.Equal(total * 2, back.Samples.Length);
        // The odd stride of 997 alternates between left and right samples while covering the whole
        // file.
        for (int i = 0; i < back.Samples.Length; i += 997)
            Assert.Equal((i % 1000) / 1000f - 0.5f, back.Samples[i], 1e-3f);
    }

    [Fact]
    public void A_file_still_being_written_is_already_playable()
    {
        using var dir = new TempFolder();
        string path = dir.File("crash.wav");
        // Stays open during the reads below. Locals are disposed in reverse order, so the writer
        // closes its file before dir is disposed.
        using var writer = new WavStreamWriter(path, AudioMixer.SampleRate, 1);
        writer.Append(new float[3 * AudioMixer.SampleRate]);

        // What a crash would leave: the header patched up to the last whole second written.
        WavFile.Decoded back = default;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // FileShare.ReadWrite is needed because the writer still holds the file open for
            // writing.
            using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                var bytes = new byte[f.Length];
                f.ReadExactly(bytes);
                // A read can land between the writer's data and its header update; look again.
                try { back = WavFile.Decode(bytes, path); }
                catch (InvalidDataException) { Thread.Sleep(20); continue; }
            }
            // Two of the three seconds are enough, as the header may trail the data by up to a
            // second.
            if (back.Samples.Length >= 2 * AudioMixer.SampleRate) break;
            Thread.Sleep(20);
        }
        Assert.True(back.Samples.Length >= 2 * AudioMixer.SampleRate, $"only {back.Samples.Length} samples readable");
    }
}
