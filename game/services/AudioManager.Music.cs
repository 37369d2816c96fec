using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class AudioManager
{
    AudioSource? _activeMusic;
    AudioSource? _inactiveMusic;

    /// <summary>Fade speed factor: a fade from the music volume to silence lasts 1 / crossFadeRate seconds.</summary>
    public float crossFadeRate = 1.5f;

    /// <summary>
    /// The next automatic track is picked this long before its change and made in the background
    /// meanwhile (making one takes well under a second), so it starts on time.
    /// </summary>
    internal const float MakeAheadSeconds = 10f;

    bool _crossFading;
    MusicTrack? _playing;          // the track of the latest fade: held while it plays
    MusicTrackRow? _nextRandom;    // the automatic track picked ahead of its change, being made
    MusicTrack? _nextTrack;
    int _stops;   // onStopMusic calls so far: a stop while a fade waits for its track keeps the track silent
    int _fades;   // fades started so far: a track made after a newer fade began is not started

    /// <summary>Seconds left until the next automatic track change; counts down from creation.</summary>
    public float _timerNextAudioClip = 5f;

    /// <summary>The automatic track picked ahead of the next change (being made or ready); null before it is picked.</summary>
    internal MusicTrackRow? NextAutomaticTrack => _nextRandom;

    /// <summary>True while a cross-fade runs (including the wait for a track still being made).</summary>
    public bool CrossFading => _crossFading;
    public AudioSource? ActiveMusic => _activeMusic;
    public AudioSource? InactiveMusic => _inactiveMusic;

    public void onPlayMusic1() => PlayTrack("Ocean");
    public void onPlayMusicDesertSirens() => PlayTrack("DesertSirens");
    public void onPlayMusicHalloween() => PlayTrack("Halloween");
    public void onPlayMusicTheGreatSandSea() => PlayTrack("TheGreatSandSea");
    public void onPlayMusicStoneBridge() => PlayTrack("StoneBridge");
    public void onPlayMusicEldorado() => PlayTrack("Eldorado");

    /// <summary>Asks for the track of that number in the music table (2 Desert Sirens, 3 Halloween, 4 The Great Sand Sea); any other number plays Ocean.</summary>
    public void PlayNumberMusic(int nextClip) => RequestTrack(MusicTracks.OfNumber(nextClip));

    /// <summary>One of tracks 1 to 3 at random (track 4 plays only on request).</summary>
    public void PlayRandomMusic() => RequestTrack(PickRandomTrack());

    MusicTrackRow PickRandomTrack() => MusicTracks.OfNumber(Runtime.Random.Range(1, MusicTracks.RandomPickCount + 1));

    /// <summary>Asks for a track of the music table by name: it fades in, and plays until the next automatic change.</summary>
    public void PlayTrack(string name)
    {
        if (MusicTracks.Of(name) is { } track) RequestTrack(track);
        else Log.Error($"Audio manager on '{Name}': no music track \"{name}\" in the music table.");
    }

    /// <summary>Stops both music sources; a running fade still completes (silently) and the countdown goes on.</summary>
    public void onStopMusic()
    {
        _stops++;
        _activeMusic?.Stop();
        _inactiveMusic?.Stop();
    }

    /// <summary>
    /// Counts down to the next automatic change, one of tracks 1 to 3 at random; that track is
    /// picked <see cref="MakeAheadSeconds"/> before the change (or at it, when the countdown was
    /// set shorter) and made meanwhile.
    /// </summary>
    protected override void Update()
    {
        if (_timerNextAudioClip < 0)
        {
            RequestTrack(_nextRandom ?? PickRandomTrack());
            return;
        }
        _timerNextAudioClip -= Runtime.Time.DeltaTime;
        if (_timerNextAudioClip < MakeAheadSeconds && _nextRandom is null)
        {
            _nextRandom = PickRandomTrack();
            _nextTrack = GameMusic.Load(Runtime.Content, _nextRandom.Path);
        }
    }

    void RequestTrack(MusicTrackRow track)
    {
        Log.Info(track.LogLine);
        // Any request starts the countdown anew: a track picked ahead for the change is dropped.
        _nextRandom = null;
        _nextTrack = null;
        PlayMusic(GameMusic.Load(Runtime.Content, track.Path));
        _timerNextAudioClip = track.Length;
    }

    /// <summary>Starts a cross-fade to the track; a request during a fade is dropped.</summary>
    void PlayMusic(MusicTrack? track)
    {
        if (_crossFading) return;
        _playing = track;
        StartRoutine(CrossFade(track));
    }

    /// <summary>
    /// Lets go of every track but the one playing, the one picked ahead and those of the automatic
    /// changes (tracks 1 to 3), once each is made: a loop is a few megabytes, and one asked for
    /// again is made again (the same samples). The automatic tracks come back by themselves in play,
    /// where making one anew would leave its temporary arrays to the collector each time; the
    /// others are asked for as a level starts, whose load collection takes those arrays.
    /// </summary>
    void ForgetIdleMusic() => GameMusic.KeepOnly(_playing, _nextTrack, AutomaticTrackPaths);

    static readonly string[] AutomaticTrackPaths = MusicTracks.Rows
        .Where(r => r.Number is >= 1 and <= MusicTracks.RandomPickCount).Select(r => r.Path).ToArray();

    /// <summary>
    /// The fade starts at the request, exactly as with a track that is ready: the old track fades
    /// down from this frame and the incoming source rises, silent while our track is still being
    /// made in the background; the track starts on it the frame it is ready (during the fade or
    /// after it). So which requests are taken, and when each fade starts and ends, never depends on
    /// how long a track takes to make. A track that arrives after a newer fade has begun is dropped.
    /// </summary>
    IEnumerator<Wait> CrossFade(MusicTrack? track)
    {
        _crossFading = true;
        int stops = _stops;
        int fade = ++_fades;
        var incoming = _inactiveMusic;
        var outgoing = _activeMusic;
        if (incoming is null || outgoing is null)
        {
            Log.Error($"Audio manager on '{Name}': no music sources (not started, or not set in the scene); the track is not played.");
            _crossFading = false;
            yield break;
        }
        incoming.Volume = 0f;
        bool placed = TryStart(track, incoming, stops);
        if (!placed)
        {
            incoming.Clip = AudioClip.Empty("music being made");
            if (stops == _stops) incoming.Play();
        }

        // Fixed for the whole fade, even when the music volume changes meanwhile.
        float rate = crossFadeRate * _musicVolume;
        while (outgoing.Volume > 0f)
        {
            float step = rate * Runtime.Time.DeltaTime;
            outgoing.Volume -= step;
            incoming.Volume += step;
            yield return Wait.Frame;
            if (!placed) placed = TryStart(track, incoming, stops);
        }

        _activeMusic = incoming;
        incoming.Volume = _musicVolume;
        _inactiveMusic = outgoing;
        outgoing.Stop();
        outgoing.Clip = null;
        _crossFading = false;
        ForgetIdleMusic();

        while (!placed)
        {
            yield return Wait.Frame;
            if (fade != _fades) yield break;
            placed = TryStart(track, incoming, stops);
        }
    }

    /// <summary>Puts the track on the source and plays it (unless the music was stopped since the request); false while it is still being made.</summary>
    bool TryStart(MusicTrack? track, AudioSource source, int stops)
    {
        if (track is { IsReady: false }) return false;
        if (track?.Error is { } error) Log.Error($"Music '{track.Path}' could not be made: {error}");
        source.Clip = track?.Clip ?? AudioClip.Empty("no music");
        if (stops == _stops) source.Play();
        return true;
    }
}
