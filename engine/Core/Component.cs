namespace Rollmorph.Engine;

/// <summary>
/// A behaviour or a piece of data attached to a scene object. The loop calls only the callbacks a
/// component type overrides (found once per type). Call order for one component:
/// <see cref="Awake"/> once when its object is first active in the hierarchy (at creation for an
/// active object), <see cref="OnEnable"/> each time it becomes enabled and active,
/// <see cref="Start"/> once before its first update, then per physics step <see cref="FixedUpdate"/>,
/// per frame <see cref="Update"/> and <see cref="LateUpdate"/>, <see cref="OnDisable"/> when
/// switched off, <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// All callbacks run on the main thread.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledActive;       // OnEnable has run and OnDisable has not since
    internal bool StartQueued;
    internal ComponentTypeInfo Info = null!;

    /// <summary>The component's own switch. Switching it off stops its updates and calls OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component's object; it ends when that object is destroyed.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(GameObject, routine);

    /// <summary>Asks for this component's object to be destroyed at the end of the frame.</summary>
    public void DestroyObject() => GameObject.Destroy();

    /// <summary>Called on a fresh copy made from a template, before it is placed in a scene; copies of reference fields are already remapped.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
