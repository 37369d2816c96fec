/*
 * Exercises the static profile calls of classProcedures against the store of a ProfileRuntime.
 * Tests of stored values create the runtime first, because the static calls work on that runtime's
 * store. They then compare two views: what the getters return, and what the raw store entry holds
 * under its key. Lives and stars are integer entries, while score and the ball counters are
 * decimal text. The last test covers a distance check that needs no store.
 */
using Rollmorph.Game;

namespace Rollmorph.Game.Tests.Profile;

public class ProfileValueTests
{
    [Fact]
    public void An_empty_store_reads_as_a_new_profile_without_making_checksums()
    {
        using var rt = new ProfileRuntime();
        Assert.Equal(1, classProcedures.GetSafeLife());
        Assert.Equal(0, classProcedures.GetSafeStar());
        Assert.Equal(0, classProcedures.GetScorePrefs());
        Assert.Equal(0, classProcedures.GetJumpBallPrefs());
        Assert.Equal(0, classProcedures.GetSpeedBallPrefs());
        Assert.Equal(0, classProcedures.GetImmortalBallPrefs());
        Assert.Equal(2.0f, classProcedures.GetCameraSpeed());
        Assert.False(classProcedures.CheckTrainingButtons());
        Assert.False(classProcedures.CheckFirstBonus());
        Assert.False(classProcedures.CheckViewLogs());
        // Reading must not write: GetSafeLife has just returned 1, yet neither a Life entry nor a
        // checksum may exist afterwards.
        Assert.False(rt.Store.HasKey("CHECKSUM" + ProfileSettings.ChecksumKey));
        Assert.False(rt.Store.HasKey("Life"));
    }

    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(3, -5, 0)]
    [InlineData(3, -3, 0)]
    [InlineData(3, 2, 5)]
    [InlineData(null, -1, 0)] // a new profile's one life
    [InlineData(null, 4, 5)]
    public void Lives_are_never_stored_below_zero(int? start, int add, int expected)
    {
        using var rt = new ProfileRuntime();
        // A null start leaves the Life entry absent, so the add begins from the default of 1: 1 +
        // 4 gives 5, and 1 - 1 gives 0.
        if (start is int s) classProcedures.SaveSafeLife(s);
        classProcedures.AddLife(add);
        // The raw entry is checked as well as the getter, so the floor must be applied when
        // storing: 3 - 5 is -2 but 0 is written.
        Assert.Equal(expected, rt.Store.GetInt("Life"));
        Assert.Equal(expected, classProcedures.GetSafeLife());
    }

    /// <summary>
    /// Values go straight into the store, past the save methods. A plain int.MaxValue + 1 would
    /// wrap to int.MinValue, so the sum has to stop at the limit. Lives of -5 count as 0 before the
    /// add, hence -5 plus 2 gives 2 and not 0. Stars have no floor at 0 and stop only at
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData("Life", -5, 0, 0)]            // only a hand edit stores lives below 0: they read as 0
    [InlineData("Life", -5, 2, 2)]
    [InlineData("Life", int.MaxValue, 1, int.MaxValue)]
    [InlineData("Star", int.MaxValue, 10, int.MaxValue)]
    [InlineData("Star", int.MinValue, -1, int.MinValue)]
    public void Counts_read_within_their_range_and_adds_never_wrap(string key, int stored, int add, int expected)
    {
        using var rt = new ProfileRuntime();
        rt.Store.SetInt(key, stored);
        if (key == "Life") classProcedures.AddLife(add); else classProcedures.AddStar(add);
        Assert.Equal(expected, key == "Life" ? classProcedures.GetSafeLife() : classProcedures.GetSafeStar());
        // AddLife has run before the first read and may have replaced the stored -5, so the raw
        // value is put back to test the getter's own floor.
        if (key == "Life" && add == 0)
        {
            rt.Store.SetInt(key, stored);
            Assert.Equal(0, classProcedures.GetSafeLife());
        }
    }

    [Fact]
    public void Stars_are_stored_unclamped_as_integers()
    {
        using var rt = new ProfileRuntime();
        classProcedures.AddStar(20);
        // 20 - 23 leaves -3, which must stay negative in the store and in the getter, unlike
        // lives.
        classProcedures.AddStar(-23);
        Assert.Equal(-3, classProcedures.GetSafeStar());
        Assert.Equal(-3, rt.Store.GetInt("Star"));
    }

    [Theory]
    [InlineData("Score")]
    [InlineData("JumpBall")]
    [InlineData("SpeedBall")]
    [InlineData("ImmortalBall")]
    public void Counters_are_kept_as_decimal_text(string key)
    {
        var (save, get, add) = CounterFamily(key);
        using var rt = new ProfileRuntime();
        save(-12);
        Assert.Equal("-12", rt.Store.GetString(key));
        add(5);
        Assert.Equal("-7", rt.Store.GetString(key));
        Assert.Equal(-7, get());

        // int.MaxValue is 2147483647, so this text is no valid int. It reads as 0 and is not cut
        // down to the maximum.
        rt.Store.SetString(key, "2147483648"); // one past the 32-bit range
        Assert.Equal(0, get());
        // Leading digits are not salvaged: the whole text must be a number, or the counter reads
        // as 0.
        rt.Store.SetString(key, "12abc");
        Assert.Equal(0, get());
    }

    /// <summary>
    /// Maps a store key to the save, get and add methods that use it, so one test body covers the
    /// four counters. A key without an arm throws, which stops a new case from testing the wrong
    /// counter.
    /// </summary>
    static (Action<int> Save, Func<int> Get, Action<int> Add) CounterFamily(string key) => key switch
    {
        "Score" => (classProcedures.SaveSafeScore, classProcedures.GetScorePrefs, classProcedures.AddScorePrefs),
        "JumpBall" => (classProcedures.SaveSafeJumpBall, classProcedures.GetJumpBallPrefs, classProcedures.AddJumpBallPrefs),
        "SpeedBall" => (classProcedures.SaveSafeSpeedBall, classProcedures.GetSpeedBallPrefs, classProcedures.AddSpeedBallPrefs),
        "ImmortalBall" => (classProcedures.SaveSafeImmortalBall, classProcedures.GetImmortalBallPrefs, classProcedures.AddImmortalBallPrefs),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// A subtraction is all or nothing: 10 - 3 leaves 7 and returns true, while 4 cannot pay 5, so
    /// it returns false and stays 4. An exact match, 5 for 5, succeeds and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false, 4)]
    [InlineData(5, 5, true, 0)]
    [InlineData(10, 3, true, 7)]
    [InlineData(0, 1, false, 0)]
    public void SubtractScore_takes_only_what_the_score_holds(int score, int subtract, bool expected, int left)
    {
        using var rt = new ProfileRuntime();
        classProcedures.SaveSafeScore(score);
        Assert.Equal(expected, classProcedures.SubtractScore(subtract));
        Assert.Equal(left, classProcedures.GetScorePrefs());
    }

    [Fact]
    public void Values_survive_a_restart_and_a_hand_edit_of_the_file_is_read_back()
    {
        using var rt = new ProfileRuntime();
        classProcedures.SaveSafeLife(4);
        classProcedures.SaveSafeScore(15);
        classProcedures.SetViewTrainingButtons(1);
        classProcedures.SaveCameraSpeed(3.5f);
        rt.Restart();
        Assert.Equal(4, classProcedures.GetSafeLife());
        Assert.Equal(15, classProcedures.GetScorePrefs());
        Assert.True(classProcedures.CheckTrainingButtons());
        Assert.Equal(3.5f, classProcedures.GetCameraSpeed());

        // The player edits the saved file while the game is closed.
        string file = Path.Combine(rt.DataDir, "store.json");
        // The engine is closed before the edit because closing saves the store, and a save after
        // the edit could overwrite it.
        rt.Runtime.Dispose();
        string text = File.ReadAllText(file);
        // Replace changes nothing when its pattern is missing, so this first confirms how the
        // saved file writes the 4 lives. The score of 15 is matched as text instead.
        Assert.Contains("\"int\": 4", text);
        File.WriteAllText(file, text.Replace("\"int\": 4", "\"int\": 99").Replace("\"text\": \"15\"", "\"text\": \"70\""));
        rt.Restart();

        Assert.Equal(99, classProcedures.GetSafeLife());
        Assert.Equal(70, classProcedures.GetScorePrefs());
        Assert.Empty(rt.Runtime.Log.ErrorLines);
    }

    [Theory]
    [InlineData("TrainingButtons")]
    [InlineData("FirstBonus")]
    [InlineData("ViewLogs")]
    public void Flags_are_set_by_any_non_zero_value(string key)
    {
        (Action<int> set, Func<bool> check) = key switch
        {
            "TrainingButtons" => (classProcedures.SetViewTrainingButtons, classProcedures.CheckTrainingButtons),
            "FirstBonus" => ((Action<int>)classProcedures.AddFirstBonus, (Func<bool>)classProcedures.CheckFirstBonus),
            _ => (classProcedures.SetViewLogs, classProcedures.CheckViewLogs),
        };
        // Setting -3 and then 0 must end as false, so the setters replace the stored value and do
        // not add to it, AddFirstBonus included.
        using var rt = new ProfileRuntime();
        set(-3);
        Assert.True(check());
        set(0);
        Assert.False(check());
        // The fallback of 7 tells a stored 0 from a missing entry: clearing a flag must write 0,
        // not remove the key.
        Assert.Equal(0, rt.Store.GetInt(key, 7));
    }

    /// <summary>
    /// The offset (3, 4, 0) has a squared length of 9 + 16 = 25, so a threshold of 25 fails and
    /// 25.001 passes. A z of 1 makes it 26. The threshold is compared as given, already squared.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 25f, false)] // exactly at the threshold
    [InlineData(3f, 4f, 0f, 25.001f, true)]
    [InlineData(3f, 4f, 1f, 25f, false)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    public void CompareDistance_is_strictly_below_the_squared_threshold(float x, float y, float z, float thresholdSqr, bool expected)
    {
        // A target away from the origin makes the result depend on the difference of the two
        // points and not on obj alone.
        var target = new System.Numerics.Vector3(1f, -2f, 5f);
        var obj = target + new System.Numerics.Vector3(x, y, z);
        Assert.Equal(expected, classProcedures.CompareDistanceObjectsAndCheckDistance(obj, target, thresholdSqr));
        // The call leaves obj - target in the static _heading, sign included. Small whole-number
        // coordinates keep the exact comparison free of rounding.
        Assert.Equal(obj - target, classProcedures._heading);
    }
}
