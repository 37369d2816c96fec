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
            if (IsHeld(in v))
            {
                // Held while sounding (a pause): fade out over a few milliseconds rather than stop dead
                // mid-wave; LastGain 0 makes the resume ramp in from silence across its first buffer.
                if (v.LastGain == 0f) continue;
                int n = Math.Min(frames, FadeOutFrames);
                bool over = Render(ref v, output, n, v.LastGain, 0f, n);
                v.LastGain = 0f;
                if (over) Free(ref v);
                continue;
            }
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
                int channels = stereo ? 2 : 1, split = channels * ramped;
                if (compact is not null)
                    Add<short, Compact>(compact.AsSpan(channels * v.Position, channels * n), split, head, rest,
                        gain * AudioClip.CompactScale, step * AudioClip.CompactScale, to * AudioClip.CompactScale, stereo);
                else
                    Add<float, Full>(data.AsSpan(channels * v.Position, channels * n), split, head, rest, gain, step, to, stereo);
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

    /// <summary>How a clip's samples read as floats: as they are, or 16-bit ones with their scale folded into the gain.</summary>
    interface ISampleFormat<T> where T : unmanaged
    {
        static abstract float Read(T sample);
    }

    readonly struct Full : ISampleFormat<float> { public static float Read(float sample) => sample; }
    readonly struct Compact : ISampleFormat<short> { public static float Read(short sample) => sample; }

    /// <summary>The ramping head (the first <paramref name="split"/> samples, into <paramref name="head"/>) and the steady rest.</summary>
    static void Add<T, F>(ReadOnlySpan<T> src, int split, Span<float> head, Span<float> rest, float gain, float step, float to, bool stereo)
        where T : unmanaged where F : struct, ISampleFormat<T>
    {
        if (stereo)
        {
            AddStereo<T, F>(src[..split], head, gain, step);
            AddStereo<T, F>(src[split..], rest, to, 0f);
        }
        else
        {
            AddMono<T, F>(src[..split], head, gain, step);
            AddMono<T, F>(src[split..], rest, to, 0f);
        }
    }

    // One loop per channel layout for both sample formats: the format is a type argument, so each
    // pair is compiled on its own with the read inlined, as fast as a loop written for it.
    static void AddMono<T, F>(ReadOnlySpan<T> src, Span<float> dst, float gain, float step)
        where T : unmanaged where F : struct, ISampleFormat<T>
    {
        dst = dst[..(2 * src.Length)];
        for (int k = 0; k < src.Length; k++)
        {
            float s = F.Read(src[k]) * gain;
            dst[2 * k] += s;
            dst[2 * k + 1] += s;
            gain += step;
        }
    }

    static void AddStereo<T, F>(ReadOnlySpan<T> src, Span<float> dst, float gain, float step)
        where T : unmanaged where F : struct, ISampleFormat<T>
    {
        dst = dst[..src.Length];
        for (int k = 0; k + 1 < src.Length; k += 2)
        {
            dst[k] += F.Read(src[k]) * gain;
            dst[k + 1] += F.Read(src[k + 1]) * gain;
            gain += step;
        }
    }
}
