namespace Rollmorph.Game;

/// <summary>A level group: levels named GROUP1, GROUP2, … share it, its progress key and its music track (null: a random one of tracks 1 to 3).</summary>
public sealed record LevelGroup(string Name, string? MusicTrack);

/// <summary>
/// The game's scene names and level rules in one place: the scenes the flow moves between, the
/// level groups in the order they open with their music, and the heights a ball may reach. The
/// ball, the scene flow, the level controller, the profile and the menus read them.
/// </summary>
public static class GameLevels
{
    /// <summary>The first scene: the main menu.</summary>
    public const string MainScene = "Main";

    /// <summary>The level selection, where a finished or left level returns to.</summary>
    public const string SelectLevelsScene = "SelectLevels";

    /// <summary>The test road: a finish there reloads it and records nothing.</summary>
    public const string TestScene = "TestScene";

    /// <summary>The tall level, whose ball may climb to <see cref="TallLevelCeiling"/>.</summary>
    public const string TallLevel = "Eldorado9";

    /// <summary>The ball dies below this height, or above the ceiling (a higher one in the tall level).</summary>
    public const float FloorHeight = -5f, CeilingHeight = 20f, TallLevelCeiling = 40f;

    /// <summary>The level groups in the order they open (and the order a level name is tested in).</summary>
    public static IReadOnlyList<LevelGroup> Groups { get; } =
    [
        new("GreenRoad", "TheGreatSandSea"),
        new("StoneBridge", "StoneBridge"),
        new("DesertRoad", "DesertSirens"),
        new("Lava", null),
        new("Eldorado", "Eldorado"),
        new("Halloween", "Halloween"),
    ];

    /// <summary>A level whose file failed to load, for the level selection to say so once; null when none.</summary>
    public static string? BrokenLevel { get; set; }

    /// <summary>The highest a ball may be in that scene before it dies.</summary>
    public static float CeilingOf(string scene) => scene == TallLevel ? TallLevelCeiling : CeilingHeight;

    /// <summary>The group of that name; null for "" or a name that is no group.</summary>
    public static LevelGroup? GroupNamed(string name)
    {
        foreach (var group in Groups)
            if (group.Name == name) return group;
        return null;
    }
}
