/*
 * Stored dates are checked against a clock the test controls, in time zones with fixed offsets, so
 * results depend on neither the machine's zone nor daylight saving. Each test opens a profile,
 * installs the clock through UseClock and then moves its time or zone between calls. The bonus
 * stamp is a plain local date, while the exit moment is an instant that follows the player from
 * zone to zone.
 */
using System.Globalization;
using Rollmorph.Game;

namespace Rollmorph.Game.Tests.Profile;

public class DateTests
{
    static readonly TimeZoneInfo PlusThree = TimeZoneInfo.CreateCustomTimeZone("Test+03", TimeSpan.FromHours(3), "Test+03", "Test+03");
    static readonly TimeZoneInfo MinusEight = TimeZoneInfo.CreateCustomTimeZone("Test-08", TimeSpan.FromHours(-8), "Test-08", "Test-08");

    /// <summary>
    /// Attribute arguments must be constants, so the theories name a zone by text and this turns it
    /// into an object.
    /// </summary>
    static TimeZoneInfo Zone(string name) => name switch
    {
        "UTC" => TimeZoneInfo.Utc,
        "+03" => PlusThree,
        "-08" => MinusEight,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The returned clock is the very one installed in the static profile class, so a test that
    /// changes it later changes what the profile sees as now.
    /// </summary>
    static TestClock UseClock(string zone, DateTime local)
    {
        var clock = new TestClock(DateTime.UnixEpoch, Zone(zone));
        clock.SetLocal(local);
        classProcedures.Clock = clock;
        return clock;
    }

    /// <summary>
    /// At 21:00 in the -08 zone it is 05:00 on 11 March in UTC, yet the stamp must be 10 March. A
    /// day taken from UTC would make the bonus a day late there.
    /// </summary>
    [Theory]
    [InlineData("UTC")]
    [InlineData("+03")]
    [InlineData("-08")] // local 21:00 is already the next day in UTC
    public void The_daily_bonus_is_due_from_the_first_local_midnight_after_the_stamp(string zone)
    {
        using var rt = new ProfileRuntime();
        var clock = UseClock(zone, new DateTime(2026, 3, 10, 21, 0, 0));

        Assert.False(classProcedures.GetTodayBonus()); // the first call stamps today
        long stamp = long.Parse(rt.Store.GetString("DateTimeBonus"), CultureInfo.InvariantCulture);
        // With an unspecified kind the two top bits are zero, so the stored number equals the
        // plain tick count.
        Assert.Equal(new DateTime(2026, 3, 10).Ticks, stamp); // 00:00 local, kind unspecified
        Assert.Equal(new DateTime(2026, 3, 10), DateTime.FromBinary(stamp));

        clock.SetLocal(new DateTime(2026, 3, 10, 23, 59, 0));
        Assert.False(classProcedures.GetTodayBonus());
        clock.SetLocal(new DateTime(2026, 3, 11, 0, 0, 0));
        Assert.True(classProcedures.GetTodayBonus());
        clock.SetLocal(new DateTime(2026, 3, 9, 12, 0, 0)); // the device clock set back
        Assert.False(classProcedures.GetTodayBonus());

        Assert.Equal(stamp.ToString(CultureInfo.InvariantCulture), rt.Store.GetString("DateTimeBonus")); // reading writes nothing
        clock.SetLocal(new DateTime(2026, 3, 11, 8, 0, 0));
        classProcedures.SaveDataTodayBonus();
        Assert.False(classProcedures.GetTodayBonus());
    }

    /// <summary>
    /// An absent stamp is written as today and is not due; a stamp that is present but cannot be
    /// read, even an empty one, counts as due. The read leaves the bad text in place, and only
    /// saving the bonus replaces it.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("99999999999999999999")]   // beyond 64 bits
    [InlineData("4611686018427387903")]    // ticks past the last day of the calendar
    public void An_unreadable_bonus_stamp_counts_as_due_and_is_logged(string text)
    {
        using var rt = new ProfileRuntime();
        UseClock("+03", new DateTime(2026, 3, 10, 12, 0, 0));
        rt.Store.SetString("DateTimeBonus", text);

        Assert.True(classProcedures.GetTodayBonus());
        Assert.Contains("DateTimeBonus", Assert.Single(rt.Runtime.Log.ErrorLines));
        Assert.Equal(text, rt.Store.GetString("DateTimeBonus"));

        classProcedures.SaveDataTodayBonus(); // what the caller does next
        Assert.False(classProcedures.GetTodayBonus());
    }

    [Fact]
    public void The_exit_moment_is_stored_as_a_local_value_and_read_in_the_current_zone()
    {
        using var rt = new ProfileRuntime();
        var clock = UseClock("+03", new DateTime(2026, 7, 1, 14, 30, 0));
        var instant = clock.UtcNow;
        classProcedures.SaveDateTimeExitGame();

        long packed = long.Parse(rt.Store.GetString("DateTimeExitGame"), CultureInfo.InvariantCulture);
        // The two highest bits hold the kind, 2 for local, which sets the sign bit and makes the
        // number negative. The lower 62 bits hold the UTC ticks.
        Assert.True(packed < 0);
        Assert.Equal(2, (int)((ulong)packed >> 62));
        Assert.Equal(instant.Ticks, packed & ((1L << 62) - 1));
        // Converting back to UTC cancels the machine's own zone, which FromBinary applies to local
        // values.
        Assert.Equal(instant, DateTime.FromBinary(packed).ToUniversalTime()); // the platform's own decoding agrees

        Assert.Equal(new DateTime(2026, 7, 1, 14, 30, 0), classProcedures.GetDateTimeExitGame());
        clock.Zone = MinusEight; // travelled: the same instant in the new zone
        // 14:30 at +03 is 11:30 UTC, which is 03:30 at -08.
        Assert.Equal(new DateTime(2026, 7, 1, 3, 30, 0), classProcedures.GetDateTimeExitGame());
        Assert.Equal(DateTimeKind.Local, classProcedures.GetDateTimeExitGame().Kind);
    }

    /// <summary>
    /// The two fallbacks differ: with nothing stored no time has passed, while unreadable text
    /// counts as exactly one day away. Half past midnight on 1 January makes that day cross into
    /// the previous year.
    /// </summary>
    [Fact]
    public void The_exit_moment_is_now_when_never_stored_and_a_day_ago_when_unreadable()
    {
        using var rt = new ProfileRuntime();
        var now = new DateTime(2026, 1, 1, 0, 30, 0);
        UseClock("-08", now);
        Assert.Equal(now, classProcedures.GetDateTimeExitGame());
        rt.Store.SetString("DateTimeExitGame", "not a number");
        Assert.Equal(now.AddDays(-1), classProcedures.GetDateTimeExitGame());
    }
}
