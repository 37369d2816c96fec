using System.Globalization;

namespace Rollmorph.Game;

/// <summary>
/// The daily-bonus stamp and the moment of leaving the game, as packed date-times in decimal text
/// (see <see cref="PackedDateTime"/>). "Local" means the time zone of <see cref="Clock"/>.
/// </summary>
public static partial class classProcedures
{
    const string DateTimeBonusKey = "DateTimeBonus";
    const string DateTimeExitGameKey = "DateTimeExitGame";

    /// <summary>The clock and time zone of the date rules; the system's by default (tests set their own).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The clock's current local wall-clock time (kind Local).</summary>
    static DateTime LocalNow()
        => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(Clock.GetUtcNow().UtcDateTime, Clock.LocalTimeZone), DateTimeKind.Local);

    /// <summary>Stamps 00:00 of today (local, kind unspecified) as the day of the last daily bonus.</summary>
    public static void SaveDataTodayBonus()
    {
        var midnight = DateTime.SpecifyKind(LocalNow().Date, DateTimeKind.Unspecified);
        Store.SetString(DateTimeBonusKey, PackedDateTime.PackUnspecified(midnight).ToString(CultureInfo.InvariantCulture));
        Store.Flush();
    }

    /// <summary>
    /// Whether a daily bonus is due: a full day has passed since 00:00 of the stamped day, that is,
    /// a local midnight has passed since the stamp. The first call stamps today and gives false.
    /// A stamp that is not a valid packed date-time is logged and counts as due, so the caller
    /// stamps a fresh one. Writes nothing otherwise.
    /// </summary>
    public static bool GetTodayBonus()
    {
        if (!Store.HasKey(DateTimeBonusKey))
        {
            SaveDataTodayBonus();
            return false;
        }
        string text = Store.GetString(DateTimeBonusKey);
        if (!TryParsePacked(text, out var stamp))
        {
            Engine.Log.Error($"The daily bonus stamp \"{DateTimeBonusKey}\" = \"{text}\" is not a valid date; the bonus counts as due.");
            return true;
        }
        double days = (LocalNow().Ticks - stamp.Ticks) / (double)TimeSpan.TicksPerDay;
        return days >= 1.0;
    }

    /// <summary>Stores the current moment as the moment of leaving the game.</summary>
    public static void SaveDateTimeExitGame()
    {
        long packed = PackedDateTime.PackLocal(Clock.GetUtcNow().UtcDateTime);
        Store.SetString(DateTimeExitGameKey, packed.ToString(CultureInfo.InvariantCulture));
        Store.Flush();
    }

    /// <summary>The stored moment of leaving, in local time; now when never stored, a day ago when the stored text is not valid.</summary>
    public static DateTime GetDateTimeExitGame()
    {
        if (!Store.HasKey(DateTimeExitGameKey)) return LocalNow();
        return TryParsePacked(Store.GetString(DateTimeExitGameKey), out var moment) ? moment : LocalNow().AddDays(-1);
    }

    static bool TryParsePacked(string text, out DateTime value)
    {
        value = default;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed)
            && PackedDateTime.TryUnpack(packed, Clock.LocalTimeZone, out value);
    }
}
