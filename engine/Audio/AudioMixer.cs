namespace Rollmorph.Engine;

/// <summary>
/// Sums the playing voices into the interleaved stereo buffer the sound output asks for.
/// The mixer does not follow the game clock: voices advance only when the output pulls samples
/// (<see cref="Mix"/>) or skips them (<see cref="Advance"/>). Main thread only, like the rest of
/// the engine: the desktop output calls Mix from the frame loop, so nothing here is locked.
///
/// Voice limit: at most <see cref="MaxVoices"/> voices sound at once. A new voice takes a free
/// slot; when none is free it takes the slot of the oldest one-shot; when every voice is a
/// source's main sound (music, loops) the request is dropped and counted in <see cref="DroppedVoices"/>.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Frames per second of every clip and of the mix.</summary>
    public const int SampleRate = 44100;
    /// <summary>The mix is interleaved stereo.</summary>
    public const int OutputChannels = 2;
    public const int DefaultMaxVoices = 32;

    struct Voice
    {
        public AudioClip Clip;
        public AudioVoiceGroup Group;
        public int Position;          // next frame to play
        public float VolumeScale;
        public float LastGain;        // gain at the end of the previous buffer (ramped towards the new one)
        public long StartOrder;
        public int Generation;        // bumped when the voice ends, so old handles go stale
        public bool Active;
        public bool Loop;
        public bool OneShot;
        public bool FadingOut;        // stopped: ramps to silence in the next buffer, then frees the slot
    }

    readonly Voice[] voices;
    readonly AudioVoiceGroup looseGroup = new();
    readonly PeakLimiter limiter = new(SampleRate);
    long startCounter;
    float listenerVolume = 1f;

    public AudioMixer(int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxVoices);
        voices = new Voice[maxVoices];
        for (int i = 0; i < voices.Length; i++) voices[i].Generation = 1;
    }

    public int MaxVoices => voices.Length;

    /// <summary>Scales every voice except those of groups that ignore it. 0..1 (clamped; NaN is 0).</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice in place except those of groups that ignore it.</summary>
    public bool ListenerPause { get; set; }

    /// <summary>Voice requests refused because every slot held a main sound.</summary>
    public long DroppedVoices { get; private set; }

    /// <summary>One-shots cut short to make room for a newer voice.</summary>
    public long StolenVoices { get; private set; }

    /// <summary>Voices playing or paused (not counting ones fading out after a stop).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan()) if (v.Active && !v.FadingOut) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts a voice of <paramref name="clip"/> from its first frame. <paramref name="group"/>
    /// supplies volume, mute, pause and the listener flags (null: a shared default group);
    /// <paramref name="oneShot"/> voices may be stolen when the mixer is full, main voices never.
    /// Returns <see cref="VoiceHandle.None"/> for an empty clip or a dropped request.
    /// </summary>
    public VoiceHandle Play(AudioClip clip, AudioVoiceGroup? group = null, float volumeScale = 1f, bool loop = false, bool oneShot = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount == 0) return VoiceHandle.None;
        int slot = FindSlot();
        if (slot < 0)
        {
            DroppedVoices++;
            return VoiceHandle.None;
        }
        ref var v = ref voices[slot];
        if (v.Active && !v.FadingOut) StolenVoices++;
        int generation = v.Generation + 1;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        v = new Voice
        {
            Clip = clip,
            Group = group ?? looseGroup,
            VolumeScale = scale,
            StartOrder = ++startCounter,
            Generation = generation,
            Active = true,
            Loop = loop,
            OneShot = oneShot,
        };
        v.LastGain = GainOf(in v);
        return new VoiceHandle(slot, generation);
    }

    int FindSlot()
    {
        int fading = -1, oldestOneShot = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (!v.Active) return i;
            if (v.FadingOut) fading = i;
            else if (v.OneShot && (oldestOneShot < 0 || v.StartOrder < voices[oldestOneShot].StartOrder)) oldestOneShot = i;
        }
        return fading >= 0 ? fading : oldestOneShot;
    }

    /// <summary>True while the voice plays or is paused.</summary>
    public bool IsActive(VoiceHandle handle) => Live(handle) >= 0;

    /// <summary>Stops the voice (it fades out within a few milliseconds to avoid a click).</summary>
    public void Stop(VoiceHandle handle)
    {
        int slot = Live(handle);
        if (slot >= 0) BeginFadeOut(ref voices[slot]);
    }

    /// <summary>Stops every voice of the group.</summary>
    public void StopAll(AudioVoiceGroup group)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && !voices[i].FadingOut && ReferenceEquals(voices[i].Group, group)) BeginFadeOut(ref voices[i]);
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active && !voices[i].FadingOut) BeginFadeOut(ref voices[i]);
    }

    /// <summary>Voices of the group that play or are paused.</summary>
    public int CountVoices(AudioVoiceGroup group)
    {
        int n = 0;
        foreach (ref readonly var v in voices.AsSpan())
            if (v.Active && !v.FadingOut && ReferenceEquals(v.Group, group)) n++;
        return n;
    }

    /// <summary>One-shot voices of <paramref name="clip"/> (playing or paused) that started under <paramref name="withinFrames"/> frames ago.</summary>
    public int CountFreshOneShots(AudioClip clip, int withinFrames)
    {
        int n = 0;
        foreach (ref readonly var v in voices.AsSpan())
            if (v.Active && !v.FadingOut && v.OneShot && ReferenceEquals(v.Clip, clip) && v.Position < withinFrames) n++;
        return n;
    }

    /// <summary>The clip of the group's voice started last (playing or paused); null when it has none.</summary>
    public AudioClip? NewestClip(AudioVoiceGroup group)
    {
        int newest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.Active && !v.FadingOut && ReferenceEquals(v.Group, group) && (newest < 0 || v.StartOrder > voices[newest].StartOrder)) newest = i;
        }
        return newest < 0 ? null : voices[newest].Clip;
    }

    /// <summary>The frame the voice plays next, or -1 for a stale handle.</summary>
    public int GetPosition(VoiceHandle handle)
    {
        int slot = Live(handle);
        return slot >= 0 ? voices[slot].Position : -1;
    }

    /// <summary>Moves the voice to a frame of its clip (clamped into the clip).</summary>
    public void SetPosition(VoiceHandle handle, int frame)
    {
        int slot = Live(handle);
        if (slot < 0) return;
        ref var v = ref voices[slot];
        v.Position = Math.Clamp(frame, 0, v.Clip.FrameCount - 1);
    }

    public void SetLoop(VoiceHandle handle, bool loop)
    {
        int slot = Live(handle);
        if (slot >= 0) voices[slot].Loop = loop;
    }

    int Live(VoiceHandle h)
    {
        if ((uint)h.Slot >= (uint)voices.Length) return -1;
        ref readonly var v = ref voices[h.Slot];
        return v.Active && !v.FadingOut && v.Generation == h.Generation ? h.Slot : -1;
    }

    void BeginFadeOut(ref Voice v)
    {
        // A held or silent voice has nothing to fade: free it now rather than let it blip.
        if (IsHeld(in v) || v.LastGain == 0f)
        {
            Free(ref v);
            return;
        }
        v.FadingOut = true;
        v.Generation++;
    }

    static void Free(ref Voice v)
    {
        if (!v.FadingOut) v.Generation++;
        int generation = v.Generation;
        v = default;
        v.Generation = generation;
    }

    float GainOf(in Voice v)
    {
        var g = v.Group;
        if (g.Mute) return 0f;
        float gain = g.Volume * v.VolumeScale;
        return g.IgnoreListenerVolume ? gain : gain * listenerVolume;
    }

    bool IsHeld(in Voice v) => v.Group.Paused || (ListenerPause && !v.Group.IgnoreListenerPause);
}
