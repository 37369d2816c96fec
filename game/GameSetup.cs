using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Prepares a runtime for the game: call once after making it and before loading the first scene.</summary>
public static class GameSetup
{
    /// <summary>Makes the game known to the engine (<see cref="RegisterTypes"/>) and registers the scenes of content/scenes/build.json.</summary>
    public static void Configure(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterTypes();
        SceneFiles.RegisterAll(runtime);
    }

    /// <summary>Makes the game's components known to scene files. Once per process is enough; again is harmless.</summary>
    public static void RegisterTypes() => SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
}
