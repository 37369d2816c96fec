using System.Globalization;

namespace Rollmorph.Game;

/// <summary>
/// Each level's best finishing time, in seconds, kept in the store under "BestTime." and the level's
/// name: plain values outside the profile's checksum group (a record is the player's own business,
/// not currency). A missing, unreadable or impossible value counts as no record.
/// </summary>
public static class BestTimes
{
    public const string StorePrefix = "BestTime.";

    /// <summary>The level's best time in seconds, or null without a record.</summary>
    public static float? Get(string level)
    {
        var store = classProcedures.Store;
        string key = StorePrefix + level;
        if (!store.HasKey(key)) return null;
        float t = store.GetFloat(key, -1f);
        return float.IsFinite(t) && t > 0 ? t : null;
    }

    /// <summary>Records a finish of <paramref name="seconds"/>; true when it is a new best (the first finish is one).</summary>
    public static bool Record(string level, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return false;
        if (Get(level) is float best && best <= seconds) return false;
        classProcedures.Store.SetFloat(StorePrefix + level, seconds);
        return true;
    }

    /// <summary>A time as minutes, seconds and hundredths: "1:05.37".</summary>
    public static string Format(float seconds)
    {
        int hundredths = (int)MathF.Round(Math.Max(0, seconds) * 100);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
