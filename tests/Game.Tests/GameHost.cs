using Rollmorph.Engine;

namespace Rollmorph.Game.Tests;

/// <summary>
/// The one host for game tests: a headless runtime over the game's real content, set up the way the
/// game starts (the engine's and the game's components known, and with <c>buildList</c> the scenes of
/// the build list registered), a fresh save folder, a scripted pointer, and the game's statics that
/// outlive a runtime reset in one place (<see cref="ResetGameStatics"/>). A test adds its own tiny
/// scenes with <see cref="AddScene"/> and places the real templates in them with <see cref="Place"/>.
/// Dispose it to end the runtime and delete the save folder.
/// </summary>
public class GameHost : IDisposable
{
    readonly RuntimeOptions options;

    /// <param name="buildList">Register the scenes of content/scenes/build.json (off when the test names its own "TestScene", "SelectLevels"…).</param>
    /// <param name="seed">The game's random seed; null leaves it unseeded.</param>
    /// <param name="contentDir">A content folder of the test's own instead of the game's.</param>
    /// <param name="rethrowScriptErrors">A failing component fails the test (off: it is logged, as in the game).</param>
    /// <param name="beforeStart">Runs on the store before any scene is registered (stored settings a test starts from).</param>
    public GameHost(bool buildList = true, int? seed = 7, string? contentDir = null, bool rethrowScriptErrors = true, Action<KeyValueStore>? beforeStart = null)
    {
        Directory.CreateDirectory(DataDir);
        ResetGameStatics();
        options = new RuntimeOptions
        {
            DataDir = DataDir,
            ContentDir = contentDir ?? ContentLoader.FindDefaultRoot(),
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = rethrowScriptErrors,
            RandomSeed = seed,
        };
        Runtime = Open(buildList);
        beforeStart?.Invoke(Runtime.Store);
        BuildList = buildList;
    }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "rollmorph-test-" + Guid.NewGuid().ToString("N"));
    public Runtime Runtime { get; private set; }
    public ScriptedPointer Pointer { get; } = new();
    public bool BuildList { get; }
    public KeyValueStore Store => Runtime.Store;
    public IReadOnlyList<string> Lines => Runtime.Log.Lines;

    // The game's single instances, as the game reaches them (empty while there is none).
    public ControllerGame? Game => ControllerGame._ControllerGame;
    public ControllerBall? Ball => ControllerBall._ControllerBall;
    public ControllerCamera? Camera => ControllerCamera._ControllerCamera;
    public ControllerFX? Fx => ControllerFX._ControllerFX;
    public AudioManager? Audio => AudioManager._AudioManager;
    public GlobalSourses? Flow => GlobalSourses._GlobalSourses;

    /// <summary>Registers a scene built by code (a tiny level for one test).</summary>
    public void AddScene(string name, Action<Scene> build) => Runtime.Scenes.Add(name, build);

    /// <summary>The real template content/templates/NAME.json.</summary>
    public Template Template(string name) => SceneFiles.LoadTemplate(Runtime, name);

    /// <summary>Places a copy of a real template in the scene being built (or the active one), as a scene file's placement does.</summary>
    public GameObject Place(string template, System.Numerics.Vector3? position = null)
    {
        var t = Template(template);
        return Runtime.Instantiate(t, position ?? t.Root.Transform.Position, t.Root.Transform.Rotation);
    }

    /// <summary>Loads a scene now and runs one frame, so every component has started.</summary>
    public virtual void Load(string scene)
    {
        Runtime.LoadSceneNow(scene);
        Runtime.Tick(1f / 60f);
    }

    /// <summary>
    /// Runs frames until work done on a background thread shows (a portrait, a texture), waiting by
    /// the wall clock: game time says nothing about how fast another thread gets on, and a loaded
    /// machine makes it slowly. True when it showed within <paramref name="wallSeconds"/>.
    /// </summary>
    public bool RunUntilBackgroundDone(Func<bool> done, double wallSeconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            Thread.Sleep(5);
            Runtime.Tick(1f / 60f);
        }
        return true;
    }

    /// <summary>Ends this runtime (which saves the store) and starts a fresh one on the same save folder and options.</summary>
    public Runtime Reopen()
    {
        Runtime.Dispose();
        Runtime = Open(BuildList);
        return Runtime;
    }

    /// <summary>
    /// The game's statics that outlive a runtime, back to their start: the text table and the
    /// profile's clock (held at today's noon). The single instances (<c>_ControllerBall</c>, <c>_Managers</c>…) need no reset:
    /// they read as empty once the runtime that made them is disposed.
    /// </summary>
    public static void ResetGameStatics()
    {
        LocalizationText.Reset();
        // Today at noon, held: a run that crosses midnight would otherwise see the daily bonus fall due between two loads.
        classProcedures.Clock = new Profile.TestClock(DateTime.UtcNow.Date.AddHours(12), TimeZoneInfo.Utc);
        GameLevels.BrokenLevel = null;
    }

    Runtime Open(bool buildList)
    {
        var runtime = new Runtime(options);
        runtime.Pointer.Source = Pointer;
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        if (buildList) GameSetup.Configure(runtime);
        else GameSetup.Prepare(runtime);
        return runtime;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Runtime.Dispose();
        ResetGameStatics();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
