using System.Globalization;
using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// The wall clock and the one text form of every stored timestamp: a signed 64-bit value in decimal, its kind in
/// bits 62–63 (10 local, 01 UTC, 00 unspecified) and 100-ns ticks from 0001-01-01 in bits 0–61. A local time
/// stores the same instant in UTC ticks and is re-localised in the current time zone when read.
/// </summary>
public static class DateUtil
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private const long KindUtcBit = 0x4000_0000_0000_0000;
    private const long KindLocalBit = unchecked((long)0x8000_0000_0000_0000);

    private static TimeZoneInfo Zone => Runtime.Current?.clock.LocalZone ?? TimeZoneInfo.Local;

    /// <summary>The current local date and time.</summary>
    public static DateTime getNow()
    {
        Runtime rt = Runtime.Require();
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(rt.clock.UtcNow, rt.clock.LocalZone);
        return DateTime.SpecifyKind(local, DateTimeKind.Local);
    }

    public static string toBinaryStr(DateTime d) => toBinary(d).ToString(CultureInfo.InvariantCulture);

    public static long toBinary(DateTime d)
    {
        switch (d.Kind)
        {
            case DateTimeKind.Local:
                TimeSpan offset = Zone.GetUtcOffset(DateTime.SpecifyKind(d, DateTimeKind.Unspecified));
                long utcTicks = d.Ticks - offset.Ticks;
                if (utcTicks < 0) utcTicks += TicksCeiling;
                return utcTicks | KindLocalBit;
            case DateTimeKind.Utc:
                return d.Ticks | KindUtcBit;
            default:
                return d.Ticks;
        }
    }

    /// <summary>The date-time that <paramref name="s"/> denotes; text that is not the date form fails with a format error.</summary>
    public static DateTime parseFromBinaryStr(string s)
    {
        if (!tryParseFromBinaryStr(s, out DateTime d))
            throw new FormatException($"'{s}' is not a stored date.");
        return d;
    }

    public static bool tryParseFromBinaryStr(string? s, out DateTime result)
    {
        result = default;
        if (string.IsNullOrEmpty(s)) return false;
        // Only an optional "-" and ASCII digits: the number parser alone would also take a trailing NUL.
        for (int i = 0; i < s.Length; i++)
            if (!char.IsAsciiDigit(s[i]) && !(i == 0 && s[i] == '-')) return false;
        if (!long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        return tryFromBinary(value, out result);
    }

    public static bool tryFromBinary(long value, out DateTime result)
    {
        result = default;
        if ((value & KindLocalBit) != 0)
        {
            long ticks = value & TicksMask;
            // A local time just after year 1 in a zone ahead of UTC was stored wrapped below zero.
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            long offset;
            if (ticks < DateTime.MinValue.Ticks) offset = Zone.GetUtcOffset(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc)).Ticks;
            else if (ticks > DateTime.MaxValue.Ticks) offset = Zone.GetUtcOffset(DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc)).Ticks;
            else offset = Zone.GetUtcOffset(new DateTime(ticks, DateTimeKind.Utc)).Ticks;
            ticks += offset;
            if (ticks < 0) ticks += TimeSpan.TicksPerDay;
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
            result = new DateTime(ticks, DateTimeKind.Local);
            return true;
        }
        long plain = value & TicksMask;
        if (plain > DateTime.MaxValue.Ticks) return false;
        result = new DateTime(plain, (value & KindUtcBit) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    public static double getPassedTime(DateTime from) => getPassedTime(from, getNow());

    /// <summary>Seconds from <paramref name="from"/> to <paramref name="to"/> as wall-clock readings; negative when the clock went back.</summary>
    public static double getPassedTime(DateTime from, DateTime to) => (double)(to.Ticks - from.Ticks) / TimeSpan.TicksPerSecond;
}
