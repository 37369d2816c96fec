using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Prepares a runtime for the game: call once after making it and before loading the first scene.</summary>
public static class GameSetup
{
    /// <summary>Prepares the runtime for the game (<see cref="Prepare"/>) and registers the scenes of content/scenes/build.json.</summary>
    public static void Configure(Runtime runtime)
    {
        Prepare(runtime);
        SceneFiles.RegisterAll(runtime);
        // A level file broken after the build leaves the player on the level selection with a short message.
        runtime.BrokenSceneFallback = (scene, _) =>
        {
            if (GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(scene)) is null) return null;
            GameLevels.BrokenLevel = scene;
            return GameLevels.SelectLevelsScene;
        };
    }

    /// <summary>Everything <see cref="Configure"/> does but the build list: for tests and tools that register scenes of their own.</summary>
    public static void Prepare(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterTypes();
        SceneNeeds.Watch(runtime);
        UiScaleSetting.Apply(runtime);
        // Gates and barriers log the ball's material: its names are made now, not at the first gate of a run.
        LogLineBuilder.NameValues<TypeMaterials>();
    }

    /// <summary>Makes the game's components and its art (<see cref="GameArt"/>) known to the engine. Once per process is enough; again is harmless.</summary>
    public static void RegisterTypes()
    {
        SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
        GameArt.Register();
    }
}
