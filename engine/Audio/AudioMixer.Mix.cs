namespace Rollmorph.Engine;

public sealed partial class AudioMixer
{
    /// <summary>Frames over which a stopped voice fades to silence (about 3 ms).</summary>
    const int FadeOutFrames = 128;

    /// <summary>
    /// Writes the next <paramref name="frames"/> frames of the mix into <paramref name="interleaved"/>
    /// (left, right, left, ...; at least 2 × frames long) and advances every voice that is not held.
    /// Gain changes since the last buffer are ramped across this one, so fades are smooth. The sum
    /// goes through a peak limiter, so many loud voices stay within -1..1 without hard clipping.
    /// Allocates nothing.
    /// </summary>
    public void Mix(Span<float> interleaved, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (interleaved.Length < frames * OutputChannels)
            throw new ArgumentException($"The buffer holds {interleaved.Length} samples; {frames} stereo frames need {frames * OutputChannels}.", nameof(interleaved));
        var output = interleaved[..(frames * OutputChannels)];
        output.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            if (v.FadingOut)
            {
                int n = Math.Min(frames, FadeOutFrames);
                Render(ref v, output, n, v.LastGain, 0f, n);
                Free(ref v);
                continue;
            }
            if (IsHeld(in v)) continue;
            float gain = GainOf(in v);
            bool ended = Render(ref v, output, frames, v.LastGain, gain, frames);
            v.LastGain = gain;
            if (ended) Free(ref v);
        }
        limiter.Process(output);
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> without producing sound: keeps voices
    /// ending on time when there is no sound device and no file to mix into.
    /// </summary>
    public void Advance(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            if (v.FadingOut) { Free(ref v); continue; }
            if (IsHeld(in v)) continue;
            v.LastGain = GainOf(in v);
            long next = (long)v.Position + frames;
            int length = v.Clip.FrameCount;
            if (next < length) v.Position = (int)next;
            else if (v.Loop) v.Position = (int)(next % length);
            else Free(ref v);
        }
    }

    /// <summary>
    /// Adds up to <paramref name="frames"/> frames of the voice into the output, the gain going
    /// linearly from <paramref name="from"/> (before the first frame) to <paramref name="to"/>
    /// (reached at frame <paramref name="rampFrames"/> - 1). True when a non-looping voice reached its end.
    /// </summary>
    static bool Render(ref Voice v, Span<float> output, int frames, float from, float to, int rampFrames)
    {
        var data = v.Clip.Data;
        var compact = v.Clip.CompactData;
        int length = v.Clip.FrameCount;
        bool stereo = v.Clip.Channels == 2;
        bool audible = from != 0f || to != 0f;
        float step = rampFrames > 0 ? (to - from) / rampFrames : 0f;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(frames - done, length - v.Position);
            if (audible)
            {
                // The ramping head and the steady rest are separate loops, so the hot loop has no branches.
                int ramped = Math.Clamp(rampFrames - done, 0, n);
                float gain = from + step * (done + 1);
                var head = output.Slice(2 * done, 2 * ramped);
                var rest = output.Slice(2 * (done + ramped), 2 * (n - ramped));
                if (compact is not null)
                {
                    int channels = stereo ? 2 : 1;
                    var src = compact.AsSpan(channels * v.Position, channels * n);
                    AddCompact(src[..(channels * ramped)], head, gain * AudioClip.CompactScale, step * AudioClip.CompactScale, stereo);
                    AddCompact(src[(channels * ramped)..], rest, to * AudioClip.CompactScale, 0f, stereo);
                }
                else if (stereo)
                {
                    var src = data.AsSpan(2 * v.Position, 2 * n);
                    AddStereo(src[..(2 * ramped)], head, gain, step);
                    AddStereo(src[(2 * ramped)..], rest, to, 0f);
                }
                else
                {
                    var src = data.AsSpan(v.Position, n);
                    AddMono(src[..ramped], head, gain, step);
                    AddMono(src[ramped..], rest, to, 0f);
                }
            }
            done += n;
            v.Position += n;
            if (v.Position >= length)
            {
                if (!v.Loop) return true;
                v.Position = 0;
            }
        }
        return false;
    }

    /// <summary>16-bit samples, the 16-bit scale folded into the gain.</summary>
    static void AddCompact(ReadOnlySpan<short> src, Span<float> dst, float gain, float step, bool stereo)
    {
        if (stereo)
        {
            dst = dst[..src.Length];
            for (int k = 0; k + 1 < src.Length; k += 2)
            {
                dst[k] += src[k] * gain;
                dst[k + 1] += src[k + 1] * gain;
                gain += step;
            }
            return;
        }
        dst = dst[..(2 * src.Length)];
        for (int k = 0; k < src.Length; k++)
        {
            float s = src[k] * gain;
            dst[2 * k] += s;
            dst[2 * k + 1] += s;
            gain += step;
        }
    }

    static void AddMono(ReadOnlySpan<float> src, Span<float> dst, float gain, float step)
    {
        dst = dst[..(2 * src.Length)];
        for (int k = 0; k < src.Length; k++)
        {
            float s = src[k] * gain;
            dst[2 * k] += s;
            dst[2 * k + 1] += s;
            gain += step;
        }
    }

    static void AddStereo(ReadOnlySpan<float> src, Span<float> dst, float gain, float step)
    {
        dst = dst[..src.Length];
        for (int k = 0; k + 1 < src.Length; k += 2)
        {
            dst[k] += src[k] * gain;
            dst[k + 1] += src[k + 1] * gain;
            gain += step;
        }
    }
}
