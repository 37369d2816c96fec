namespace Rollmorph.Engine;

/// <summary>
/// Settings shared by every voice that one source plays. The mixer reads them at every buffer,
/// so a change (a fade writing <see cref="Volume"/> each frame, a mute, a pause) applies to the
/// voices already playing.
/// </summary>
public sealed class AudioVoiceGroup
{
    float volume = 1f;

    /// <summary>0..1; values outside are clamped, NaN becomes 0.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silent but still advancing.</summary>
    public bool Mute { get; set; }

    /// <summary>Holds every voice of the group in place.</summary>
    public bool Paused { get; set; }

    /// <summary>Not scaled by <see cref="AudioMixer.ListenerVolume"/>.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Keeps playing while <see cref="AudioMixer.ListenerPause"/> is set.</summary>
    public bool IgnoreListenerPause { get; set; }

    public AudioVoiceGroup CopySettings() => new()
    {
        volume = volume,
        Mute = Mute,
        Paused = Paused,
        IgnoreListenerVolume = IgnoreListenerVolume,
        IgnoreListenerPause = IgnoreListenerPause,
    };
}
