using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// A headless runtime over the game's real content and a fresh save folder, set up the way the
/// game starts: the engine's and the game's components known, the build list registered. The
/// pointer is scripted. Dispose it to end the runtime and delete the save folder.
/// </summary>
public sealed class ContentLevel : IDisposable
{
    public ContentLevel()
    {
        Directory.CreateDirectory(DataDir);
        LocalizationText.Reset();
        Runtime = MakeRuntime(DataDir);
        Runtime.Pointer.Source = Pointer;
    }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "rollmorph-content-" + Guid.NewGuid().ToString("N"));
    public Runtime Runtime { get; private set; }
    public ScriptedPointer Pointer { get; } = new();

    public ControllerBall? Ball => ControllerBall._ControllerBall;
    public ControllerGame? Game => ControllerGame._ControllerGame;

    /// <summary>A runtime over the real content with the game registered, as the desktop program makes it.</summary>
    public static Runtime MakeRuntime(string dataDir)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            ContentDir = ContentLoader.FindDefaultRoot(),
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
            RandomSeed = 7,
        });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        return runtime;
    }

    /// <summary>Ends this runtime (which saves the store) and starts a fresh one on the same save folder.</summary>
    public Runtime Reopen()
    {
        Runtime.Dispose();
        Runtime = MakeRuntime(DataDir);
        return Runtime;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        LocalizationText.Reset();
        classProcedures.Clock = TimeProvider.System;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
