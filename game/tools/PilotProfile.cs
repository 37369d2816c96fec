namespace Rollmorph.Game;

/// <summary>The profile a pilot's run starts from: the first-start grant (10 lives, 20 stars), the level's group open, the training panels off.</summary>
public static class PilotProfile
{
    /// <summary>Writes it to the current runtime's store.</summary>
    public static void Prepare(string level)
    {
        classProcedures.AddFirstBonus(1);
        classProcedures.SaveSafeLife(10);
        classProcedures.SaveSafeStar(20);
        classProcedures.SetViewTrainingButtons(1);
        var group = classProcedures.GenNameGroupLevel(level);
        int index = -1;
        for (int i = 0; i < GameLevels.Groups.Count; i++)
            if (GameLevels.Groups[i].Name == group) index = i;
        if (index > 0) classProcedures.SaveSafeLevel(GameLevels.Groups[index - 1].Name + "9");
    }
}
