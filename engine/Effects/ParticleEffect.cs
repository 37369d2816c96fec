using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A particle effect on a scene object. Switching the object on starts the effect from the
/// beginning (particles cleared, bursts at time 0 emitted at once); a non-looping effect switches
/// its own object off when everything is emitted and every particle has died, so a pooled object
/// is free again; a looping one runs until switched off. What it looks like is its
/// <see cref="Preset"/>: in a scene file the name of a library preset (<c>"Preset": "Splash"</c>,
/// read from content/effects when the scene loads), in code any <see cref="EffectPreset"/>.
/// Simulated in Update by the frame's time; drawn by the window backend.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The effect's data; set before the object first wakes (it is placed switched off).</summary>
    public EffectPreset? Preset;

    /// <summary>Size factor for distances, sizes and speeds of the preset.</summary>
    public float Scale = 1f;

    /// <summary>
    /// The effect keeps the world's axes whichever way its object turns: it moves with the object but
    /// does not turn with it (flames on a rolling ball still rise, and ride along with the ball).
    /// </summary>
    public bool Upright;

    ParticleEmitter[] emitters = [];
    ParticleRandom random;
    float time;
    bool hasLocalEmitters;

    /// <summary>Seconds since the effect last started (within the current loop for a looping effect).</summary>
    public float Time => time;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Live particles over all emitters.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var e in emitters) n += e.Count;
            return n;
        }
    }

    protected internal override void Awake()
    {
        if (Preset is null) throw new InvalidOperationException($"The particle effect on '{Name}' has no preset.");
        if (!(Scale > 0) || !float.IsFinite(Scale))
            throw new InvalidOperationException($"The particle effect on '{Name}' has Scale {Scale}; it must be above 0.");
        var list = Preset.Emitters;
        emitters = new ParticleEmitter[list.Count];
        hasLocalEmitters = false;
        for (int i = 0; i < list.Count; i++)
        {
            emitters[i] = new ParticleEmitter(list[i]);
            if (list[i].Space == SimulationSpace.Local) hasLocalEmitters = true;
        }
        ActiveParticleEffects.Reserve(this);
    }

    protected internal override void OnDestroy()
    {
        if (emitters.Length > 0) ActiveParticleEffects.Release(this);
    }

    protected internal override void OnEnable()
    {
        Restart();
        ActiveParticleEffects.Add(this);
    }

    protected internal override void OnDisable() => ActiveParticleEffects.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        // Particle state belongs to one object: a copy builds its own at wake.
        emitters = [];
    }

    /// <summary>Starts over: no particles, time 0, the bursts due at time 0 emitted now.</summary>
    public void Restart()
    {
        random = new ParticleRandom((uint)Runtime.Random.Range(1, int.MaxValue));
        time = 0;
        var frame = CurrentFrame();
        foreach (var e in emitters)
        {
            e.Restart();
            e.Emit(0, 0, Preset!.Duration, frame, ref random);
        }
    }

    protected internal override void Update() => Advance(Runtime.Time.DeltaTime);

    /// <summary>
    /// An object may be moved after this effect's update (an aura set onto a moving object by
    /// another component): particles that move with the object are placed again before the frame is drawn.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (!hasLocalEmitters) return;
        var frame = CurrentFrame();
        foreach (var e in emitters) e.Follow(frame);
    }

    void Advance(float dt)
    {
        var def = Preset!;
        var frame = CurrentFrame();
        foreach (var e in emitters) e.Simulate(dt, frame);

        float from = time, to = time + dt;
        if (def.Looping)
        {
            // A long frame may pass the end of a loop; each loop's emission is played out in turn.
            while (to >= def.Duration)
            {
                foreach (var e in emitters)
                {
                    e.Emit(from, def.Duration, def.Duration, frame, ref random);
                    e.Rewind();
                }
                to -= def.Duration;
                from = 0;
            }
            foreach (var e in emitters) e.Emit(from, to, def.Duration, frame, ref random);
            time = to;
            return;
        }

        foreach (var e in emitters) e.Emit(from, MathF.Min(to, def.Duration), def.Duration, frame, ref random);
        time = to;
        if (IsFinished()) GameObject.SetActive(false);
    }

    bool IsFinished()
    {
        foreach (var e in emitters)
            if (e.Count > 0 || !e.DoneEmitting(time, Preset!.Duration)) return false;
        return true;
    }

    /// <summary>
    /// Places an effect object, switched off, ready to be moved and switched on: what a scene file
    /// does for each effect, for scenes built in code.
    /// </summary>
    public static ParticleEffect CreateSwitchedOff(Scene scene, string objectName, EffectPreset preset, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(preset);
        var go = scene.CreateObject(objectName, parent);
        go.SetActive(false);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Preset = preset;
        return effect;
    }

    EffectFrame CurrentFrame() => new(Transform.Position, Upright ? Quaternion.Identity : Transform.Rotation, Scale);
}
