using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The game's audio service, on the long-lived services object: one-shot effects on the object's
/// own audio source (which follows the listener volume, so effects are heard at the effects
/// volume), and music cross-faded between two music sources that ignore the listener volume and
/// pause (so the music volume is their own). Both volumes are kept in the store as
/// "SoundFxVolume" and "SoundMusicVolume". Callers reach it through <see cref="_AudioManager"/>
/// and skip the call when it is empty. Main thread only.
/// </summary>
public sealed partial class AudioManager : Component, IGameManager
{
    internal const string FxVolumeKey = "SoundFxVolume";
    internal const string MusicVolumeKey = "SoundMusicVolume";
    const float DefaultFxVolume = 1f;
    const float DefaultMusicVolume = 0.25f;

    static AudioSource? audioSource;
    static AudioManager? instance;

    ManagerStatus _status = ManagerStatus.Shutdown;

    public ManagerStatus status => _status;

    // The effect clips of the one-shot operations (inputs of the sound table, OneShotSounds): a scene
    // may set any of them to a clip of its own; one left empty plays the game sound of its row.
    public AudioClip? soundButtonsClickStart;
    public AudioClip? soundButtonsClickButtonMenu;
    public AudioClip? soundFanfare;
    public AudioClip? soundSpeed;
    public AudioClip? soundJump;
    public AudioClip? soundWhale;
    public AudioClip? soundImmortal;
    public AudioClip? soundTerrainHit;
    public AudioClip? soundExplosion;
    public AudioClip? soundBalloonBurst;
    public AudioClip? soundBonus;
    public AudioClip? soundChangeBall;
    public AudioClip? soundHitBall;
    public AudioClip? soundWater;
    public AudioClip? soundRotation;
    public AudioClip? soundPlayBall;
    public AudioClip? soundTechno;
    public AudioClip? soundGameOver;
    public AudioClip? soundSizzle;

    /// <summary>The source that plays every one-shot effect: the one on the service's own object. Set by <see cref="Startup"/>.</summary>
    public static AudioSource? _AudioSource { get => audioSource.Alive(); private set => audioSource = value; }

    /// <summary>
    /// The single instance, published by <see cref="Startup"/> (not at creation), so game code that plays
    /// sounds through it skips them until the service has started; <see cref="Managers.Audio"/> is set earlier.
    /// </summary>
    public static AudioManager? _AudioManager { get => instance.Alive(); private set => instance = value; }

    /// <summary>A volume slider's change, from the main menu or the settings panel: stored, and heard at once when the service runs.</summary>
    internal static void StoreSoundVolume(KeyValueStore store, float volume)
    {
        store.SetFloat(FxVolumeKey, volume);
        if (_AudioManager is { } audio) audio.soundVolume = volume;
    }

    /// <inheritdoc cref="StoreSoundVolume"/>
    internal static void StoreMusicVolume(KeyValueStore store, float volume)
    {
        store.SetFloat(MusicVolumeKey, volume);
        if (_AudioManager is { } audio) audio.musicVolume = volume;
    }

    AudioSource? music1Source = null;
    AudioSource? music2Source = null;

    float _FxVolume = DefaultFxVolume;
    float _musicVolumeMax = 0.5f;
    float _musicVolume = 0.3f;

    /// <summary>The largest music volume the menus offer; kept for scene data, read by nothing.</summary>
    public float MusicVolumeMax => _musicVolumeMax;

    public void Startup()
    {
        Log.Info("Audio manager starting...");
        _AudioManager = this;
        _AudioSource = GetComponent<AudioSource>();

        var store = Runtime.Store;
        _FxVolume = store.HasKey(FxVolumeKey) ? StoredVolume(FxVolumeKey, DefaultFxVolume) : DefaultFxVolume;
        Runtime.Audio.ListenerVolume = _FxVolume;
        SetSoundVolume(_FxVolume);

        if (music1Source is not null) music1Source.IgnoreListenerVolume = true;
        if (music2Source is not null) music2Source.IgnoreListenerVolume = true;
        if (music1Source is not null) music1Source.IgnoreListenerPause = true;
        if (music2Source is not null) music2Source.IgnoreListenerPause = true;

        if (store.HasKey(MusicVolumeKey))
        {
            _musicVolume = StoredVolume(MusicVolumeKey, DefaultMusicVolume);
            SetMusicVolume(_musicVolume);
        }
        else
        {
            _musicVolume = DefaultMusicVolume;
            SetMusicVolume(DefaultMusicVolume);
        }

        _status = ManagerStatus.Started;
        _activeMusic = music1Source;
        _inactiveMusic = music2Source;
        // The effects (and the pitches of those heard often) are made now, a few milliseconds each, so none is made in the middle of play.
        // The music is made as it is asked for, and the next automatic track ahead of its change; the
        // ball's roll loops on a background task, long before a level needs them.
        foreach (var name in GameSounds.Names)
            for (int i = 0; i < GameSounds.VariantCount(name); i++) GameSounds.Variant(name, i);
        GameSounds.MakeRollLoopsAhead();
    }

    /// <summary>
    /// A stored volume as a number from 0 to 1: one outside is clamped, one that is not a number
    /// (hand-edited, or of another type) gives the default; either way with one log line, and the
    /// repaired value is written back by the caller.
    /// </summary>
    float StoredVolume(string key, float fallback)
    {
        float v = Runtime.Store.GetFloat(key, float.NaN);
        if (!float.IsFinite(v))
        {
            Log.Error($"\"{key}\" in the store is not a number; the default {fallback} is used.");
            return fallback;
        }
        if (v is >= 0f and <= 1f) return v;
        float clamped = Math.Clamp(v, 0f, 1f);
        Log.Error($"\"{key}\" in the store is {v}, outside 0 to 1; {clamped} is used.");
        return clamped;
    }

    /// <summary>The effects volume: the global listener volume. Nothing is stored.</summary>
    public float soundVolume
    {
        get => Runtime.Audio.ListenerVolume;
        set => Runtime.Audio.ListenerVolume = value;
    }

    /// <summary>The music volume. Setting it outside a cross-fade sets both music sources. Nothing is stored.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = value;
            if (music1Source is null || _crossFading) return;
            music1Source.Volume = value;
            if (music2Source is not null) music2Source.Volume = value;
        }
    }

    public bool musicMute
    {
        get => music1Source is not null && music1Source.Mute;
        set
        {
            if (music1Source is null) return;
            music1Source.Mute = value;
            if (music2Source is not null) music2Source.Mute = value;
        }
    }

    public void SetSoundVolume(float volume)
    {
        Runtime.Store.SetFloat(FxVolumeKey, volume);
        Runtime.Audio.ListenerVolume = volume;
    }

    public void SetMusicVolume(float volume)
    {
        Runtime.Store.SetFloat(MusicVolumeKey, volume);
        musicVolume = volume;
    }
}
