namespace Rollmorph.Engine;

/// <summary>
/// A scene object: a name, a tag, a transform, an own active flag and a list of components.
/// Objects are made by a scene (<see cref="Scene.CreateObject"/>), by a scene file, or as copies
/// of a template (<see cref="Runtime.Instantiate"/>). A template's objects have no runtime and are
/// never updated.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal GameObject(string name, Runtime? runtime, Scene? scene)
    {
        Name = name;
        RuntimeOrNull = runtime;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object lives in; null for template objects.</summary>
    public Scene? Scene { get; internal set; }
    internal Runtime? RuntimeOrNull { get; set; }
    public Runtime Runtime => RuntimeOrNull ?? throw new InvalidOperationException($"'{Name}' is a template object and has no runtime.");

    /// <summary>Survives scene loads (set on a root object through <see cref="Runtime.KeepAcrossScenes"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>True once placed in a live scene; template objects stay false.</summary>
    internal bool IsLive => RuntimeOrNull is { IsBuildingScene: false } && Scene is not null && !IsDestroyed;

    /// <summary>The object's own switch, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (IsLive) RefreshSubtree();
    }

    /// <summary>
    /// Readies an object placed switched off in a live scene (a pooled projectile or effect) so that its
    /// first switch-on in play makes nothing new: it is switched on and at once off again, so its components
    /// wake, a rigid body makes its physics body and shapes (kept while it is off) and effects set aside
    /// their particles. No Start, step or update sees it on. Meant for pools, whose objects do nothing of
    /// their own when switched on; does nothing to an object that is on or not yet in a scene.
    /// </summary>
    public void Prewarm()
    {
        if (activeSelf || !IsLive) return;
        SetActive(true);
        SetActive(false);
    }

    /// <summary>
    /// Readies a whole pool as <see cref="Prewarm()"/> does, all of it on at once before all goes off again,
    /// so the lists that hold what is on (bodies, shapes, effects, updates) have room for the whole pool.
    /// </summary>
    public static void Prewarm(IReadOnlyList<GameObject?> pool)
    {
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] is { activeSelf: false, IsLive: true } go) go.prewarming = true;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] is { prewarming: true } go) go.SetActive(true);
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] is { prewarming: true } go) { go.prewarming = false; go.SetActive(false); }
    }

    bool prewarming;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (scene loading, cloning).</summary>
    public Component AddComponent(Component c)
    {
        if (c.GameObject is not null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.GameObject.Name}'.");
        c.GameObject = this;
        c.Info = ComponentTypeInfo.Of(c.GetType());
        components.Add(c);
        if (IsLive) RefreshComponentState(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // By index: a foreach over the read-only child list would box its enumerator on every call.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(into);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Asks for this object and its children to be destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyRequested || IsDestroyed) return;
        IsDestroyRequested = true;
        RuntimeOrNull?.QueueDestroy(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => $"GameObject '{Name}'";

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnParentChanged()
    {
        if (IsLive) RefreshSubtree();
    }

    /// <summary>Brings every component of the subtree in line with its active and enabled state.</summary>
    internal void RefreshSubtree()
    {
        // Snapshot: callbacks may add components or children.
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++) RefreshComponentState(components[i]);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshSubtree();
    }

    internal void RefreshComponentState(Component c)
    {
        if (!IsLive || c.IsDestroyed) return;
        RuntimeOrNull!.Lifecycle.Refresh(c);
    }
}
