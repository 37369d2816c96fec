namespace Rollmorph.Engine;

/// <summary>
/// Plays keyframe clips on its object and the children the clips name. <see cref="Clip"/> is the
/// default clip, played when the object is first switched on if <see cref="PlayAutomatically"/>;
/// <see cref="Clips"/> holds more clips to play by name. A clip advances once per frame, or once per
/// physics step when an animated object has colliders (it then moves as a kinematic body, see
/// <see cref="AnimatedBodies"/>). In a file: <c>{ "type": "Animation", "Clip": "BridgeDrop",
/// "PlayAutomatically": false }</c>.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip.</summary>
    public AnimationClip? Clip;

    /// <summary>Further clips, played by name with <see cref="Play(string)"/>.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>Plays the default clip from the start when the object is first switched on.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Play-rate factor: 2 plays twice as fast.</summary>
    public float Speed = 1f;

    ClipPlayer[] players = [];
    ClipPlayer? current;
    bool physics;
    bool autoPlayDone;

    /// <summary>True while a clip plays (a clip played once stops at its end).</summary>
    public bool IsPlaying => current is { IsPlaying: true };

    /// <summary>The clip that plays or played last; null before the first play.</summary>
    public AnimationClip? CurrentClip => current?.Clip;

    /// <summary>Seconds into the current clip (beyond its length for a looping clip).</summary>
    public float Time => current?.Time ?? 0f;

    protected internal override void Awake() => Bind();

    protected internal override void OnEnable()
    {
        if (autoPlayDone) return;
        autoPlayDone = true;
        if (PlayAutomatically && Clip is not null) Play();
    }

    /// <summary>Plays the default clip. If it is already playing it goes on; if it has stopped or ended it starts over.</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        return PlayPlayer(PlayerOf(Clip));
    }

    /// <summary>Plays the clip named <paramref name="name"/> (the default clip or one of <see cref="Clips"/>); false when there is none.</summary>
    public bool Play(string name)
    {
        Bind();
        foreach (var p in players)
            if (p.Clip.Name == name) return PlayPlayer(p);
        Runtime.Log.Error($"Animation on '{Name}' has no clip named '{name}'.");
        return false;
    }

    /// <summary>Stops the playing clip where it is; the next play starts from the beginning.</summary>
    public void Stop() => current?.Stop();

    /// <summary>True while the clip named <paramref name="name"/> plays.</summary>
    public bool IsPlayingClip(string name) => current is { IsPlaying: true } p && p.Clip.Name == name;

    bool PlayPlayer(ClipPlayer? p)
    {
        if (p is null) return false;
        if (current != p) current?.Stop();
        current = p;
        if (!p.IsPlaying) p.Restart();
        return true;
    }

    ClipPlayer? PlayerOf(AnimationClip clip)
    {
        Bind();
        foreach (var p in players) if (p.Clip == clip) return p;
        return null;
    }

    void Bind()
    {
        if (players.Length > 0 || GameObject is null) return;
        var list = new List<ClipPlayer>();
        if (Clip is not null) list.Add(new ClipPlayer(Clip, GameObject, Runtime.Log, ToString()));
        foreach (var c in Clips)
            if (c is not null && c != Clip) list.Add(new ClipPlayer(c, GameObject, Runtime.Log, ToString()));
        players = list.ToArray();
        var targets = new List<Transform>();
        foreach (var p in players) targets.AddRange(p.Targets);
        physics = AnimatedBodies.Prepare(targets.Distinct());
    }

    protected internal override void Update()
    {
        if (!physics) current?.Advance(Runtime.Time.DeltaTime * Speed);
    }

    protected internal override void FixedUpdate()
    {
        if (physics) current?.Advance(Runtime.Time.FixedDeltaTime * Speed);
    }

    protected internal override void OnCloned(Component source)
    {
        players = [];
        current = null;
        physics = false;
        autoPlayDone = false;
    }
}
