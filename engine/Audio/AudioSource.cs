namespace Rollmorph.Engine;

/// <summary>
/// Plays clips on the runtime's mixer. A source has one main voice (<see cref="Play"/>, which
/// restarts it) and any number of overlapping one-shots (<see cref="PlayOneShot"/>). Volume, mute,
/// pause and the listener flags apply to all of the source's voices at once, including those
/// already playing. <see cref="Stop"/> silences the main voice and the one-shots alike, and so does
/// disabling or destroying the source. <see cref="IsPlaying"/> and <see cref="Time"/> describe the
/// main voice only. A source that is not active and enabled does not start voices.
/// Voices advance as the sound output pulls the mix, not with the game clock. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    bool loop;
    AudioVoiceGroup voices = new();
    VoiceHandle mainVoice;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMainVoice();
            clip = value;
        }
    }

    /// <summary>0..1, clamped. Applies to the voices already playing.</summary>
    public float Volume { get => voices.Volume; set => voices.Volume = value; }

    public bool Mute { get => voices.Mute; set => voices.Mute = value; }

    /// <summary>Whether the main voice starts over at its end. Applies to a playing main voice too.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (IsLive) Mixer.SetLoop(mainVoice, value);
        }
    }

    /// <summary>Play the clip each time the source becomes active and enabled (on by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Not scaled by the global listener volume (music keeps its own volume this way).</summary>
    public bool IgnoreListenerVolume { get => voices.IgnoreListenerVolume; set => voices.IgnoreListenerVolume = value; }

    /// <summary>Keeps playing while the listener is paused.</summary>
    public bool IgnoreListenerPause { get => voices.IgnoreListenerPause; set => voices.IgnoreListenerPause = value; }

    /// <summary>The main voice plays (also while held by the listener pause); false when paused through <see cref="Pause"/>.</summary>
    public bool IsPlaying => IsLive && Mixer.IsActive(mainVoice) && !voices.Paused;

    /// <summary>Seconds into the clip of the main voice; 0 when it does not play. Setting it seeks a playing voice.</summary>
    public float Time
    {
        get
        {
            int frame = IsLive ? Mixer.GetPosition(mainVoice) : -1;
            return frame < 0 ? 0f : frame / (float)AudioMixer.SampleRate;
        }
        set
        {
            if (!IsLive || float.IsNaN(value)) return;
            Mixer.SetPosition(mainVoice, (int)Math.Clamp(value * (double)AudioMixer.SampleRate, 0, int.MaxValue));
        }
    }

    /// <summary>The clip of the voice this source started last (its main sound or a one-shot) while it plays; null otherwise.</summary>
    public AudioClip? NewestClip => IsLive ? Mixer.NewestClip(voices) : null;

    /// <summary>Voices of this source now playing or paused (the main voice and the one-shots).</summary>
    public int VoiceCount => IsLive ? Mixer.CountVoices(voices) : 0;

    /// <summary>Starts the clip from its beginning on the main voice; also ends a <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (!CanStart("Play")) return;
        StopMainVoice();
        voices.Paused = false;
        if (clip is not null) mainVoice = Mixer.Play(clip, voices, 1f, loop, oneShot: false);
    }

    /// <summary>
    /// Plays a clip once beside whatever the source already plays, at the source's volume times
    /// <paramref name="volumeScale"/>. With the mixer full, the oldest one-shot gives way.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanStart("PlayOneShot")) return;
        Mixer.Play(clip, voices, volumeScale, loop: false, oneShot: true);
    }

    /// <summary>Stops the main voice and the one-shots, and ends a pause.</summary>
    public void Stop()
    {
        voices.Paused = false;
        if (IsLive) Mixer.StopAll(voices);
        mainVoice = VoiceHandle.None;
    }

    /// <summary>Holds all of the source's voices where they are.</summary>
    public void Pause() => voices.Paused = true;

    public void UnPause() => voices.Paused = false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component source)
    {
        // The copy gets its own voices with the same settings; it must not steer the original's.
        voices = voices.CopySettings();
        mainVoice = VoiceHandle.None;
    }

    AudioMixer Mixer => GameObject.Runtime.Audio;

    // A template's source has no runtime and so no mixer.
    bool IsLive => GameObject?.RuntimeOrNull is not null;

    void StopMainVoice()
    {
        if (IsLive) Mixer.Stop(mainVoice);
        mainVoice = VoiceHandle.None;
    }

    bool CanStart(string what)
    {
        if (IsActiveAndEnabled && IsLive) return true;
        GameObject?.RuntimeOrNull?.Log.Info($"{what} ignored: the audio source on '{GameObject.Name}' is not active and enabled.");
        return false;
    }
}
