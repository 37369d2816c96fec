namespace Rollmorph.Game;

/// <summary>
/// The profile's 64-bit date-time: ticks (100 ns since 0001-01-01) in bits 0-61 and the kind in
/// bits 62-63 (0 unspecified, 1 UTC, 2 local). A local value holds the UTC ticks of its instant
/// and is turned back into local time with the time-zone rules in force when it is read, so its
/// decimal text is negative. (The layout of DateTime.ToBinary, with the zone passed in.)
/// </summary>
internal static class PackedDateTime
{
    const long TicksMask = (1L << 62) - 1;
    const int KindShift = 62;
    const long KindUtc = 1L << KindShift;
    const long KindLocal = long.MinValue; // 2 << 62: only bit 63 set

    /// <summary>A wall-clock time, kind unspecified: its ticks as they are.</summary>
    public static long PackUnspecified(DateTime wallClock) => wallClock.Ticks & TicksMask;

    /// <summary>An instant as a local value: its UTC ticks with kind local.</summary>
    public static long PackLocal(DateTime utc) => (utc.Ticks & TicksMask) | KindLocal;

    /// <summary>
    /// Decodes a packed value; a local one becomes the wall-clock time of <paramref name="zone"/>
    /// (returned with kind Local). False when the ticks are out of the calendar's range.
    /// </summary>
    public static bool TryUnpack(long packed, TimeZoneInfo zone, out DateTime value)
    {
        value = default;
        long ticks = packed & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        switch ((int)((ulong)packed >> KindShift))
        {
            case 0:
                value = new DateTime(ticks, DateTimeKind.Unspecified);
                return true;
            case 1:
                value = new DateTime(ticks, DateTimeKind.Utc);
                return true;
            default: // 2 local; 3 is the platform's "local, in an ambiguous hour"
                try
                {
                    var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone);
                    value = DateTime.SpecifyKind(local, DateTimeKind.Local);
                    return true;
                }
                catch (ArgumentException) { return false; } // the local time falls off the calendar's ends
        }
    }
}
