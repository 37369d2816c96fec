using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The player profile: every read and write of lives, stars, level progress, counters, flags and
/// dates goes through these operations, which keep it in the engine's key-value store. The
/// protected values (lives, stars, level progress, the four counters) go through a
/// <see cref="SafePlayerPrefs"/> group each time. Also holds the level-naming rules, the daily
/// bonus test and one geometric test of level objects. Main thread only.
/// </summary>
public static partial class classProcedures
{
    /// <summary>The running engine; the profile needs one.</summary>
    internal static Runtime Engine
        => Runtime.Current ?? throw new InvalidOperationException("The player profile is used before the engine runs.");

    internal static KeyValueStore Store => Engine.Store;

    static readonly Dictionary<string, SafePlayerPrefs> groups = new(StringComparer.Ordinal);

    /// <summary>
    /// The group of one value key, stamped over the value as it stands now, as creating a group does:
    /// it is made once per key (and checksum key) and saved again at each later use, so a read costs no new group.
    /// </summary>
    static SafePlayerPrefs StampedGroup(string key)
    {
        if (groups.TryGetValue(key, out var group) && group.key == ProfileSettings.ChecksumKey) group.Save();
        else groups[key] = group = new SafePlayerPrefs(ProfileSettings.ChecksumKey, [key]);
        return group;
    }

    /// <summary>A protected write of an integer: stamp the old value, write, stamp the new one.</summary>
    static void SaveSafeInt(string key, int value)
    {
        var group = StampedGroup(key);
        Store.SetInt(key, value);
        group.Save();
    }

    /// <summary>A protected write of a counter held as decimal text.</summary>
    static void SaveSafeCounter(string key, int value)
    {
        var group = StampedGroup(key);
        Store.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        group.Save();
    }

    /// <summary>A protected read of an integer; <paramref name="whenAbsent"/> when the key is absent (no group is made then).</summary>
    static int GetSafeInt(string key, int whenAbsent)
    {
        if (!Store.HasKey(key)) return whenAbsent;
        VerifyFreshGroup(key);
        return Store.GetInt(key);
    }

    /// <summary>A protected read of a counter held as decimal text; 0 when absent or not a 32-bit integer.</summary>
    static int GetSafeCounter(string key)
    {
        if (!Store.HasKey(key)) return 0;
        VerifyFreshGroup(key);
        return ParseInt(Store.GetString(key));
    }

    // The group stamps the checksum over the value as stored now, so a hand-edited value is read
    // back as edited; the verification only fails when the store does not keep what it is given.
    static void VerifyFreshGroup(string key)
    {
        var group = StampedGroup(key);
        if (!group.HasBeenEdited()) Log.Error($"The profile checksum of \"{key}\" does not match right after it was stamped.");
    }

    /// <summary>A decimal 32-bit integer text (optional sign, surrounding spaces); 0 when it is not one.</summary>
    static int ParseInt(string text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
