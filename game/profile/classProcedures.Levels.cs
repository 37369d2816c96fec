namespace Rollmorph.Game;

/// <summary>
/// Level naming and progress. A level is named by its group and its number (Lava7, GreenRoad12);
/// each group's key holds the number of its last level recorded as completed. The groups open one
/// after the other: a group is open once the one before it has reached level 9.
/// </summary>
public static partial class classProcedures
{
    /// <summary>The level groups' names in the order they open (and the order a name is tested in); the groups are in <see cref="GameLevels.Groups"/>.</summary>
    public static readonly IReadOnlyList<string> LevelGroups = GameLevels.Groups.Select(g => g.Name).ToArray();

    /// <summary>The level a group's predecessor must reach to open it.</summary>
    public const int LevelsToOpenNextGroup = 9;

    public const int LevelLocked = 0;
    public const int LevelCompleted = 1;
    public const int LevelPlayableNext = 2;

    /// <summary>The first group (in opening order) whose name occurs in the level name, case-sensitively; "" when none does.</summary>
    public static string GenNameGroupLevel(string _NameLevelCurrent)
    {
        foreach (string group in LevelGroups)
            if (_NameLevelCurrent.Contains(group, StringComparison.Ordinal)) return group;
        return "";
    }

    /// <summary>
    /// Records the level's number as its group's completed level, even when lower than the one
    /// stored. A name outside every group (a test scene) records nothing.
    /// </summary>
    public static void SaveSafeLevel(string _NameLevelCurrent)
    {
        string group = GenNameGroupLevel(_NameLevelCurrent);
        if (group.Length == 0)
        {
            Engine.Log.Info($"Level \"{_NameLevelCurrent}\" belongs to no level group; no progress is recorded.");
            return;
        }
        SaveSafeInt(group, LevelNumberOf(_NameLevelCurrent, group));
    }

    /// <summary>0 locked, 1 completed, 2 playable next (see the class comment).</summary>
    public static int CheckCompleteLevel(string _NameLevelCurrent)
    {
        string group = GenNameGroupLevel(_NameLevelCurrent);
        int number = LevelNumberOf(_NameLevelCurrent, group);
        int saved = GetSafeInt(group, 0);

        int index = IndexOfGroup(group);
        if (index < 0) return LevelLocked;
        // The gate reads the previous group plainly, without a checksum group.
        if (index > 0 && Store.GetInt(LevelGroups[index - 1]) < LevelsToOpenNextGroup) return LevelLocked;

        if (number <= saved) return LevelCompleted;
        if (number == saved + 1) return LevelPlayableNext;
        return LevelLocked;
    }

    /// <summary>The name after its first (group length) characters, as a decimal number; 0 when it is not one.</summary>
    static int LevelNumberOf(string name, string group) => ParseInt(name[group.Length..]);

    static int IndexOfGroup(string group)
    {
        for (int i = 0; i < LevelGroups.Count; i++)
            if (LevelGroups[i] == group) return i;
        return -1;
    }
}
