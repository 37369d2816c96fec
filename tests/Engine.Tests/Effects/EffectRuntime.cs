using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rollmorph.Engine.Tests.Effects;

/// <summary>Runtimes for effect tests: the game's own content folder, a fixed seed, one empty scene.</summary>
internal static class EffectRuntime
{
    /// <summary>The repository's content folder, found from this source file's place.</summary>
    public static string GameContent { get; } = FindContent();

    static string FindContent([CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public static Runtime WithScene(int seed = 7, string? contentDir = null)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            ContentDir = contentDir ?? GameContent,
            DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-fx-" + Guid.NewGuid().ToString("N")),
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
            RandomSeed = seed,
        });
        rt.Scenes.Add("Effects", _ => { });
        rt.LoadSceneNow("Effects");
        return rt;
    }

    /// <summary>A one-emitter effect made in code.</summary>
    public static EffectPreset Preset(float duration, bool looping, EmitterSettings emitter)
        => new("Test", duration, looping, [emitter]);

    /// <summary>Shows an effect the way the effects spawner does: move, switch off, switch on.</summary>
    public static void Show(ParticleEffect effect, Vector3 at)
    {
        effect.Transform.Position = at;
        effect.GameObject.SetActive(false);
        effect.GameObject.SetActive(true);
    }
}
