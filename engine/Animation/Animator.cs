namespace Rollmorph.Engine;

/// <summary>
/// A state machine of clips on its object (see <see cref="AnimatorController"/>). It starts in the
/// controller's start state with every parameter at its starting value; scripts set boolean
/// parameters (<see cref="SetBool"/>), and at each advance the first transition of the current state
/// (or of any state) whose conditions hold moves it to the next state, whose clip starts from the
/// beginning. One transition at most per advance. Advances per frame, or per physics step when an
/// animated object has colliders (as <see cref="Animation"/>). In a file:
/// <c>{ "type": "Animator", "Controller": "BridgeCollapse" }</c>.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Play-rate factor of every state's clip.</summary>
    public float Speed = 1f;

    bool[] values = [];
    ClipPlayer?[] players = [];
    int state = -1;
    float stateTime;
    bool physics;
    HashSet<string>? reportedUnknown;

    /// <summary>The current state's name; "" before the animator woke or without a controller.</summary>
    public string CurrentState => Controller is { } c && state >= 0 ? c.States[state].Name : "";

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => stateTime;

    /// <summary>True while the current state's clip plays.</summary>
    public bool IsPlaying => state >= 0 && players[state] is { IsPlaying: true };

    public bool IsInState(string name) => CurrentState == name;

    public bool HasParameter(string name) => Controller?.ParameterIndex(name) >= 0;

    /// <summary>Sets a boolean parameter; the transitions see it at the next advance. An unknown name is logged once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        Bind();
        int i = Controller?.ParameterIndex(name) ?? -1;
        if (i < 0) { ReportUnknown(name); return; }
        values[i] = value;
    }

    public bool GetBool(string name)
    {
        Bind();
        int i = Controller?.ParameterIndex(name) ?? -1;
        if (i < 0) { ReportUnknown(name); return false; }
        return values[i];
    }

    protected internal override void Awake()
    {
        Bind();
        if (Controller is null) Runtime.Log.Error($"Animator on '{Name}' has no Controller; it does nothing.");
    }

    void Bind()
    {
        if (state >= 0 || Controller is not { } c || GameObject is null) return;
        values = (bool[])c.ParameterDefaults.Clone();
        players = new ClipPlayer?[c.States.Count];
        var targets = new List<Transform>();
        for (int i = 0; i < players.Length; i++)
        {
            if (c.States[i].Clip is not { } clip) continue;
            // States playing the same clip share its player.
            for (int j = 0; j < i; j++)
                if (players[j]?.Clip == clip) { players[i] = players[j]; break; }
            if (players[i] is not null) continue;
            var p = new ClipPlayer(clip, GameObject, Runtime.Log, ToString());
            players[i] = p;
            targets.AddRange(p.Targets);
        }
        physics = AnimatedBodies.Prepare(targets.Distinct());
        Enter(c.StartState);
    }

    void Enter(int next)
    {
        if (state >= 0 && players[state] is { } old && old != players[next]) old.Stop();
        state = next;
        stateTime = 0;
        players[next]?.Restart();
    }

    void Advance(float dt)
    {
        if (state < 0) return;
        var transitions = Controller!.Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.From != state && t.From != -1) continue;
            if (t.From == -1 && t.To == state) continue;   // "any state" does not re-enter the state it leads to
            if (!t.ConditionsHold(values)) continue;
            if (t.AfterClip && players[state] is { PlayedThrough: false }) continue;
            Enter(t.To);
            break;
        }
        stateTime += dt;
        players[state]?.Advance(dt);
    }

    protected internal override void Update()
    {
        if (!physics) Advance(Runtime.Time.DeltaTime * Speed);
    }

    protected internal override void FixedUpdate()
    {
        if (physics) Advance(Runtime.Time.FixedDeltaTime * Speed);
    }

    void ReportUnknown(string name)
    {
        reportedUnknown ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedUnknown.Add(name))
            Runtime.Log.Error($"Animator on '{Name}' has no parameter '{name}'" +
                              (Controller is { } c ? $"; its parameters: {string.Join(", ", c.ParameterNames)}" : " (no Controller)") + ".");
    }

    protected internal override void OnCloned(Component source)
    {
        values = [];
        players = [];
        state = -1;
        stateTime = 0;
        physics = false;
        reportedUnknown = null;
    }
}
