namespace Skyfowl.Core;

/// <summary>
/// The stored time-stamp format: a signed 64-bit integer whose low 62 bits are universal time in
/// 100-nanosecond ticks since 1 January of year 1, with the top bit set to mark a local time (so the
/// stored text starts with a minus sign). Stamps carrying the universal-time marker (bit 62) or no
/// marker are read too.
/// </summary>
internal static class TimeStamps
{
    private const long LocalMarker = unchecked((long)0x8000_0000_0000_0000UL);
    private const long UniversalMarker = 0x4000_0000_0000_0000L;
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;

    /// <summary>The stamp of a moment, marked as local time.</summary>
    public static long Encode(DateTime utc) => utc.ToUniversalTime().Ticks | LocalMarker;

    /// <summary>The moment a stamp stands for, in universal time; false for ticks outside the calendar.</summary>
    public static bool TryDecode(long stamp, out DateTime utc)
    {
        utc = default;
        long ticks = stamp & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        if ((stamp & LocalMarker) != 0 || (stamp & UniversalMarker) != 0)
        {
            utc = new DateTime(ticks, DateTimeKind.Utc);
            return true;
        }

        // No marker: ticks of a local clock reading.
        utc = new DateTime(ticks, DateTimeKind.Local).ToUniversalTime();
        return true;
    }
}
