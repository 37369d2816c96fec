using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The engine: owns the clock, the input, the scenes and their objects, the physics, the timed
/// routines, the key-value store, the log, the content and the random numbers, and runs the frame
/// loop (see <see cref="Tick"/>). Everything runs on the thread that calls Tick.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    static Runtime? current;

    readonly List<GameObject> objects = new();
    // Room for a busy frame's destruction (a gate and its twins, a smashed wall), so the first grows nothing.
    readonly List<GameObject> destroyQueue = new(64);
    int? pendingSceneIndex;
    bool disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new EngineLog { WriteToStderr = Options.LogToStderr };
        DataDir = Options.DataDir ?? RuntimeOptions.DefaultDataDir();
        // Before anything is written there: a folder that cannot take a save stops the start here.
        DataFolder.EnsureWritable(DataDir);
        if (Options.LogToFile)
        {
            try { Log.OpenFile(Path.Combine(DataDir, "rollmorph.log")); }
            catch (Exception ex) { Log.Error($"Cannot open the log file in '{DataDir}': {ex.Message}"); }
        }
        if (Options.StartLine is { } start) Log.Info(start);
        Time = new FrameTime();
        Pointer = new PointerInput();
        Keyboard = new KeyboardInput();
        Gamepad = new GamepadInput();
        Random = new GameRandom(Options.RandomSeed);
        Content = new ContentLoader(Options.ContentDir ?? ContentLoader.FindDefaultRoot());
        try { Store = new KeyValueStore(Path.Combine(DataDir, "store.json"), Log); }
        catch (DataFolderException)
        {
            Log.Dispose();
            throw;
        }
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Smoothing = new MotionSmoothing(Time);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Pointer.WidgetHitTest = Ui;
        Audio = new AudioMixer();
        ActiveScene = new Scene(this, "", -1);
        current = this;
    }

    /// <summary>The runtime most recently made and not yet disposed: the game's one running engine.</summary>
    public static Runtime? Current => current;

    public RuntimeOptions Options { get; }
    public string DataDir { get; }
    public FrameTime Time { get; }
    public PointerInput Pointer { get; }
    /// <summary>The keyboard of the current frame (menus: focus, Enter, Esc).</summary>
    public KeyboardInput Keyboard { get; }
    /// <summary>The first gamepad's left stick (its buttons come in as keys).</summary>
    public GamepadInput Gamepad { get; }
    public GameRandom Random { get; }
    public ContentLoader Content { get; }
    public KeyValueStore Store { get; }
    public EngineLog Log { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Draw poses between physics steps for the bodies and whatever else moves in FixedUpdate.</summary>
    public MotionSmoothing Smoothing { get; }
    /// <summary>The widgets: layout, pointer handling and the hit test behind <see cref="PointerInput.IsOverWidget"/>.</summary>
    public UiSystem Ui { get; }
    /// <summary>The sound mix; the platform's sound output pulls from it once per frame.</summary>
    public AudioMixer Audio { get; }
    public SceneRegistry Scenes { get; } = new();
    public Scene ActiveScene { get; private set; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Every live object, in creation order (scene objects and those kept across scenes).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Set by the frame loop when a quit was asked for (the menu's exit button, for example).</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asked when a scene file turns out broken as it loads (edited after the build): the name of
    /// the scene to go to instead, or null to let the error end the frame. Nothing of the broken
    /// file is placed either way.
    /// </summary>
    public Func<string, SceneFileException, string?>? BrokenSceneFallback { get; set; }

    /// <summary>Whether the game's window has the input focus (true headless).</summary>
    public bool HasFocus
    {
        get => hasFocus;
        set
        {
            if (hasFocus == value) return;
            hasFocus = value;
            FocusChanged?.Invoke(value);
        }
    }
    bool hasFocus = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus; the window backend sets <see cref="HasFocus"/> once per frame.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised at the end of a frame after a scene load has built the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    internal GameObject CreateObject(Scene scene, string name, Transform? parent)
    {
        var go = new GameObject(name, this, scene);
        objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }

    /// <summary>
    /// Makes a copy of a template in the active scene at a world position and rotation. The copy's
    /// components wake at once (creation, then enable); their first update waits for Start.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(template.Root, position, rotation, parent);

    /// <summary>Copies any object tree (a template's or a live one) into the active scene.</summary>
    public GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(source, this);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Register(copy, ActiveScene);
        copy.RefreshSubtree();
        return copy;
    }

    /// <summary>Places a detached object tree (a copy, or a tree built from a file) in a scene; waking is the caller's job.</summary>
    internal void Register(GameObject go, Scene scene)
    {
        go.Scene = scene;
        go.RuntimeOrNull = this;
        objects.Add(go);
        foreach (var child in go.Transform.Children) Register(child.GameObject, scene);
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        if (go.Transform.Parent is not null)
            throw new InvalidOperationException($"Only a root object can be kept across scenes; '{go.Name}' has a parent.");
        go.SurvivesSceneLoad = true;
    }

    internal void QueueDestroy(GameObject go) => destroyQueue.Add(go);

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>All active objects with the tag, in creation order.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>The first enabled component of the type on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && c.Enabled && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>Every component of the type on live objects (active or not), in creation order.</summary>
    public void FindAllComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    /// <summary>Asks for a scene load by name at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        int index = Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        pendingSceneIndex = index;
    }

    /// <summary>Asks for a scene load by build index at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}.");
        pendingSceneIndex = buildIndex;
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        FinishFrame();
    }

    /// <summary>True while a scene's content is being built: its objects wake only when the build is done.</summary>
    internal bool IsBuildingScene { get; set; }

    public bool IsSceneLoadPending => pendingSceneIndex is not null;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Every object ends with the engine, so single-instance statics test as empty afterwards.
        foreach (var go in objects)
        {
            go.IsDestroyed = true;
            foreach (var c in go.Components) c.IsDestroyed = true;
        }
        try { Store.Flush(); } catch (Exception ex) { Log.Error($"Saving the store at exit failed: {ex.Message}"); }
        Physics.Dispose();   // the physics library keeps its bodies in native memory
        Store.Dispose(); // waits until the last flush is on the disk
        Log.Dispose();
        if (current == this) current = null;
    }
}
