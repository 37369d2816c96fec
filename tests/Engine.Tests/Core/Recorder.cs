namespace Rollmorph.Engine.Tests.Core;

/// <summary>A quiet runtime for loop tests; script errors are rethrown unless asked otherwise.</summary>
internal static class LoopRuntime
{
    public static Runtime Create(bool rethrow = true) => new(new RuntimeOptions
    {
        ContentDir = Path.GetTempPath(),
        DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-core-" + Guid.NewGuid().ToString("N")),
        LogToFile = false,
        LogToStderr = false,
        RethrowScriptErrors = rethrow,
    });

    /// <summary>A runtime with one empty scene loaded, so objects can be made in it.</summary>
    public static Runtime WithScene(bool rethrow = true)
    {
        var rt = Create(rethrow);
        rt.Scenes.Add("Test", _ => { });
        rt.LoadSceneNow("Test");
        return rt;
    }
}

/// <summary>Writes every callback it receives as "Object.Callback" to a shared list.</summary>
public sealed class Recorder : Component
{
    public List<string> Log = new();
    public Action<Recorder>? OnUpdate;

    /// <summary>Adds a recorder writing to <paramref name="log"/> from its first callback on.</summary>
    public static Recorder Attach(GameObject go, List<string> log) => (Recorder)go.AddComponent(new Recorder { Log = log });

    void Add(string what) => Log.Add($"{GameObject.Name}.{what}");

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void Update()
    {
        Add("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
