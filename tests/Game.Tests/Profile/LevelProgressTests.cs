/*
 * Progress is one number per level group, the last level recorded, and a level's state follows
 * from it and from the group before. The theories write these numbers straight to the store and
 * query a single level or group name. The later tests record levels through the profile methods
 * and watch the states change.
 */
using Rollmorph.Game;

namespace Rollmorph.Game.Tests.Profile;

/// <summary>
/// CheckCompleteLevel answers 0 for locked, 1 for completed and 2 for playable next. In an open
/// group with 9 recorded, level 9 gives 1 and level 10 gives 2. GreenRoad is open from the start; a
/// later group opens once the one just before it has reached 9.
/// </summary>
public class LevelProgressTests
{
    // saved: "Group=value" entries written as plain integers before the check.
    [Theory]
    [InlineData("", "GreenRoad1", 2)]
    [InlineData("", "GreenRoad2", 0)]
    [InlineData("", "StoneBridge1", 0)]
    [InlineData("", "GreenRoad", 1)]   // no number: 0, and 0 <= 0 counts as completed
    [InlineData("", "GreenRoadx", 1)]
    [InlineData("", "Forest1", 0)]     // no group
    [InlineData("", "", 0)]
    [InlineData("GreenRoad=9", "StoneBridge1", 2)]
    [InlineData("GreenRoad=9", "GreenRoad9", 1)]
    [InlineData("GreenRoad=9", "GreenRoad10", 2)]
    [InlineData("GreenRoad=9", "StoneBridge2", 0)]
    [InlineData("GreenRoad=8", "StoneBridge1", 0)]
    [InlineData("GreenRoad=8 StoneBridge=4", "StoneBridge3", 0)] // a closed group hides its own progress
    [InlineData("GreenRoad=8", "GreenRoad8", 1)]
    [InlineData("DesertRoad=9 Lava=6", "Lava7", 2)]
    [InlineData("DesertRoad=9 Lava=7", "Lava7", 1)]
    [InlineData("DesertRoad=9 Lava=5", "Lava7", 0)]
    [InlineData("Eldorado=9", "Halloween1", 2)]  // only the group just before opens it
    [InlineData("Eldorado=12", "Halloween1", 2)]
    [InlineData("Lava=9", "Halloween1", 0)]
    [InlineData("GreenRoad=9", "MyStoneBridge3", 1)] // the number comes from after the first (group length) characters: "ge3", so 0
    public void Levels_are_completed_playable_next_or_locked(string saved, string level, int expected)
    {
        using var rt = new ProfileRuntime();
        foreach (string entry in saved.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            // Written directly, not through SaveSafeLevel, so that a case can start from any
            // state, such as progress in a group that is still closed.
            rt.Store.SetInt(parts[0], int.Parse(parts[1]));
        }
        Assert.Equal(expected, classProcedures.CheckCompleteLevel(level));
    }

    /// <summary>
    /// The groups are tried in a fixed order, and the first one found anywhere in the name wins,
    /// wherever it stands. A name that contains none gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("GreenRoad12", "GreenRoad")]
    [InlineData("Lava7", "Lava")]
    [InlineData("LavaGreenRoad3", "GreenRoad")] // the earlier group in the fixed order wins
    [InlineData("HalloweenLava", "Lava")]
    [InlineData("lava1", "")]                  // case-sensitive
    [InlineData("TestScene", "")]
    public void A_level_name_belongs_to_the_first_group_it_contains(string level, string group)
        => Assert.Equal(group, classProcedures.GenNameGroupLevel(level));

    /// <summary>
    /// On each pass level n goes from playable to completed, while the next group stays locked up
    /// to and including the check before level 9 is recorded.
    /// </summary>
    [Fact]
    public void Recording_a_level_moves_the_next_one_up_and_opens_the_next_group_at_nine()
    {
        using var rt = new ProfileRuntime();
        for (int n = 1; n <= 9; n++)
        {
            Assert.Equal(2, classProcedures.CheckCompleteLevel($"GreenRoad{n}"));
            Assert.Equal(0, classProcedures.CheckCompleteLevel("StoneBridge1"));
            classProcedures.SaveSafeLevel($"GreenRoad{n}");
            Assert.Equal(1, classProcedures.CheckCompleteLevel($"GreenRoad{n}"));
        }
        Assert.Equal(9, rt.Store.GetInt("GreenRoad"));
        Assert.Equal(2, classProcedures.CheckCompleteLevel("StoneBridge1"));

        // A lower level is written as given.
        classProcedures.SaveSafeLevel("GreenRoad3");
        Assert.Equal(3, rt.Store.GetInt("GreenRoad"));
        // With the number back at 3, level 4 is the next one again, although it had been completed
        // before.
        Assert.Equal(2, classProcedures.CheckCompleteLevel("GreenRoad4"));
    }

    /// <summary>
    /// The group name is empty here, and it must not end up as a key in the store.
    /// </summary>
    [Fact]
    public void A_level_outside_every_group_records_nothing()
    {
        using var rt = new ProfileRuntime();
        classProcedures.SaveSafeLevel("TestScene");
        Assert.False(rt.Store.HasKey(""));
        Assert.Equal(0, classProcedures.CheckCompleteLevel("TestScene"));
    }
}
