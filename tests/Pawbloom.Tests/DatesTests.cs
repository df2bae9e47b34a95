/*
 * Checks how DateUtil stores dates as text, reads them back and measures passed time. The stored
 * number is compared with .NET's DateTime.ToBinary and FromBinary when the process runs in the
 * zone under test, and otherwise with a reference worked out from that zone's offset. DateUtil
 * takes its clock and zone from the current HeadlessHost, so a test must create one first, even
 * where the result is discarded. The passed-time tests then move that host's clock or change its
 * zone between two readings.
 */
using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>
/// TZ, the time zone cache and the current runtime are shared by the whole process. Tests in one
/// xUnit collection do not run in parallel with each other, which keeps them from changing these
/// under one another.
/// </summary>
[Collection(SerialCollection.NAME)]
public sealed class DatesTests
{
    private const long MaxTicks = 3155378975999999999; // DateTime.MaxValue.Ticks
    /// <summary>
    /// Same number as UtcBit, 2^62, in another role: it is added to ticks that fall below zero so
    /// that they fit in the low 62 bits, leaving the top two bits for the kind.
    /// </summary>
    private const long TicksCeiling = 0x4000_0000_0000_0000;
    private const long UtcBit = 0x4000_0000_0000_0000;
    /// <summary>
    /// The sign bit, which is why a stored local date is a negative number.
    /// </summary>
    private const long LocalBit = long.MinValue;

    private static readonly string[] Zones = { "", "Asia/Tokyo", "America/New_York" };

    // Wall-clock readings: the ends of the calendar, and the minutes around New York's 2026 clock
    // changes that exist exactly once (the skipped and the repeated hours themselves are left out;
    // .NET already counts the last tick before the repeated hour, 00:59:59.9999999, as ambiguous).
    private static readonly string[] Walls =
    {
        "0001-01-01 00:00:00.0000000",
        "0001-01-01 03:00:00.0000001",
        "0001-01-02 12:00:00.0000000",
        "1970-01-01 00:00:00.0000000",
        "2000-02-29 12:34:56.7891234",
        "2026-03-08 01:59:59.9999999",
        "2026-03-08 03:00:00.0000000",
        "2026-04-01 18:00:00.0000000",
        "2026-11-01 00:59:59.0000000",
        "2026-11-01 02:00:00.0000000",
        "9999-12-31 12:00:00.0000000",
        "9999-12-31 23:59:59.9999999",
    };

    /// <summary>
    /// SpecifyKind only labels the value and does not shift it, so the same wall reading can be
    /// tested as local, UTC and unspecified with equal ticks.
    /// </summary>
    private static DateTime Wall(string text, DateTimeKind kind) =>
        DateTime.SpecifyKind(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss.fffffff", CultureInfo.InvariantCulture), kind);

    /// <summary>
    /// Crosses 3 zones, 12 readings and 3 kinds into 108 cases.
    /// </summary>
    public static TheoryData<string, string, DateTimeKind> ZoneWallKind()
    {
        var data = new TheoryData<string, string, DateTimeKind>();
        foreach (string zone in Zones)
        {
            foreach (string wall in Walls)
            {
                foreach (DateTimeKind kind in new[] { DateTimeKind.Local, DateTimeKind.Utc, DateTimeKind.Unspecified })
                    data.Add(zone, wall, kind);
            }
        }

        return data;
    }

    /// <summary>
    /// Runs <paramref name="body"/> with the process's local zone set to <paramref name="zoneId"/> ("" keeps it);
    /// the flag tells whether the runtime really took the zone. TZ and the zone cache are put back afterwards.
    /// </summary>
    private static void InProcessZone(string zoneId, Action<bool> body)
    {
        // With no zone asked for there is nothing to switch or restore, and .NET's own results are
        // valid for comparison.
        if (zoneId.Length == 0)
        {
            body(true);
            return;
        }
        string? saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zoneId);
            // TimeZoneInfo keeps the local zone once it has read it, so without this the new TZ
            // value would go unnoticed.
            TimeZoneInfo.ClearCachedData();
            TimeZoneInfo wanted = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
            // The runtime may report the zone under another id, so equal rules count too. Where
            // the platform ignores TZ this is false, and the body must not rely on
            // TimeZoneInfo.Local.
            bool switched = TimeZoneInfo.Local.Id == zoneId || TimeZoneInfo.Local.HasSameRules(wanted);
            body(switched);
        }
        finally
        {
            // A null here removes the variable, which restores a process that had no TZ. It must
            // come before the cache is cleared, or the test zone could be read again.
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
            // Leave a runtime of the restored zone as the current one.
            _ = new HeadlessHost();
        }
    }

    /// <summary>The stored form of a local reading in a zone, worked out from that zone's own offset.</summary>
    private static long LocalReference(DateTime wall, TimeZoneInfo zone)
    {
        // The reading is made Unspecified so that GetUtcOffset takes it as wall time of this zone;
        // a Local one would first be converted from the machine's zone. For example, 18:00 at an
        // offset of +9 h is stored as 09:00 UTC.
        long utc = wall.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(wall, DateTimeKind.Unspecified)).Ticks;
        // Near year 1 a zone ahead of UTC gives negative ticks: midnight on the first day at +9 h
        // is 9 h below zero and is stored as 2^62 minus 9 h. Setting the sign bit afterwards then
        // leaves the ticks intact.
        if (utc < 0) utc += TicksCeiling;
        return utc | LocalBit;
    }

    private static void AssertAgainstZoneReference(TimeZoneInfo zone, DateTime d)
    {
        _ = new HeadlessHost(zone: zone);
        // Only local readings depend on the zone. UTC ones keep their ticks and gain a bit, and
        // unspecified ones are stored as bare ticks.
        long expected = d.Kind switch
        {
            DateTimeKind.Local => LocalReference(d, zone),
            DateTimeKind.Utc => d.Ticks | UtcBit,
            _ => d.Ticks,
        };
        Assert.Equal(expected, DateUtil.toBinary(d));
        DateTime back = DateUtil.parseFromBinaryStr(DateUtil.toBinaryStr(d));
        Assert.Equal(d.Ticks, back.Ticks);
        // Compared separately because DateTime equality looks at ticks alone and would let a lost
        // kind pass.
        Assert.Equal(d.Kind, back.Kind);
    }

    [Theory]
    [MemberData(nameof(ZoneWallKind))]
    public void The_text_form_is_dotnets_binary_form_and_reads_back_to_the_tick(string zoneId, string wall, DateTimeKind kind)
    {
        InProcessZone(zoneId, switched =>
        {
            DateTime d = Wall(wall, kind);
            if (!switched)
            {
                // .NET's ToBinary would use the machine's zone here, so the reference takes its
                // place and the host is given the zone directly.
                AssertAgainstZoneReference(TimeZoneInfo.FindSystemTimeZoneById(zoneId), d);
                return;
            }
            _ = new HeadlessHost();
            DateTime reading = DateTime.SpecifyKind(d, DateTimeKind.Unspecified);
            // Matters most for the "" case, where the machine's own zone may change its clock at
            // one of these readings. A skipped or repeated hour has no unique way back from UTC,
            // so the round trip could not be expected to hold.
            Assert.False(TimeZoneInfo.Local.IsAmbiguousTime(reading) || TimeZoneInfo.Local.IsInvalidTime(reading), "the table holds only readings that exist once");
            string text = DateUtil.toBinaryStr(d);
            Assert.Equal(d.ToBinary(), DateUtil.toBinary(d));
            Assert.Equal(d.ToBinary().ToString(CultureInfo.InvariantCulture), text);
            Assert.Equal(kind == DateTimeKind.Local, text.StartsWith('-'));

            DateTime back = DateUtil.parseFromBinaryStr(text);
            DateTime dotnet = DateTime.FromBinary(d.ToBinary());
            // Agreement with .NET's reading is checked apart from the return to the starting
            // value, so a failure tells which of the two broke.
            Assert.Equal(dotnet.Ticks, back.Ticks);
            Assert.Equal(dotnet.Kind, back.Kind);
            Assert.Equal(d.Ticks, back.Ticks);
            Assert.Equal(kind, back.Kind);
        });
    }

    [Theory]
    [InlineData("Asia/Tokyo")]
    [InlineData("America/New_York")]
    [InlineData("Europe/London")]
    [InlineData("Australia/Lord_Howe")]
    public void A_clock_in_another_zone_stores_the_utc_instant_of_its_local_readings(string zoneId)
    {
        TimeZoneInfo zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        foreach (string wall in Walls)
        {
            // The process zone is left alone; the zone reaches DateUtil through the host that the
            // helper creates.
            foreach (DateTimeKind kind in new[] { DateTimeKind.Local, DateTimeKind.Utc, DateTimeKind.Unspecified })
                AssertAgainstZoneReference(zone, Wall(wall, kind));
        }

        // Away from the ends of the calendar the stored ticks are the zone's own UTC conversion.
        _ = new HeadlessHost(zone: zone);
        DateTime noon = Wall("2026-07-01 12:00:00.0000000", DateTimeKind.Local);
        // A second route to the expected value, independent of LocalReference. Noon in Tokyo gives
        // 03:00 UTC, and Lord Howe, at +10:30 in July, gives 01:30. ConvertTimeToUtc rejects a
        // Local value paired with a foreign zone, hence Unspecified.
        long utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(noon, DateTimeKind.Unspecified), zone).Ticks;
        Assert.Equal(utc | LocalBit, DateUtil.toBinary(noon));
    }

    public static TheoryData<string, long> ZoneRaw()
    {
        // Values at and around the limits of each kind. Local ticks just under TicksCeiling stand
        // for instants before year 1 (TicksCeiling - 1 is one tick before zero), and local ticks a
        // few hours past MaxTicks can still be calendar readings in a zone behind UTC. In -1 both
        // kind bits are set.
        long[] raws =
        {
            LocalBit,
            LocalBit | 1,
            LocalBit | MaxTicks,
            LocalBit | (MaxTicks + 5 * TimeSpan.TicksPerHour),
            LocalBit | (MaxTicks + 2 * TimeSpan.TicksPerDay),
            LocalBit | (TicksCeiling - 1),
            LocalBit | (TicksCeiling - TimeSpan.TicksPerDay + 1),
            LocalBit | (TicksCeiling - 2 * TimeSpan.TicksPerDay),
            -1,
            0,
            1,
            MaxTicks,
            MaxTicks + 1,
            TicksCeiling - 1,
            UtcBit,
            UtcBit | MaxTicks,
            UtcBit | (MaxTicks + 1),
        };
        var data = new TheoryData<string, long>();
        foreach (string zone in Zones)
        {
            foreach (long raw in raws)
                data.Add(zone, raw);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ZoneRaw))]
    public void Reading_any_64_bit_value_agrees_with_dotnet(string zoneId, long raw)
    {
        InProcessZone(zoneId, switched =>
        {
            // .NET is the sole reference in this test, so a zone that was not taken has to fail it
            // instead of falling back.
            Assert.True(switched, $"the runtime did not take the zone {zoneId}");
            _ = new HeadlessHost();
            DateTime? dotnet;
            try
            {
                dotnet = DateTime.FromBinary(raw);
            }
            catch (ArgumentException)
            {
                // .NET refuses numbers whose ticks lie outside the calendar; null marks those, and
                // DateUtil must refuse the same ones.
                dotnet = null;
            }

            string text = raw.ToString(CultureInfo.InvariantCulture);
            bool ok = DateUtil.tryParseFromBinaryStr(text, out DateTime mine);
            Assert.Equal(dotnet.HasValue, ok);
            if (dotnet is DateTime expected)
            {
                Assert.Equal(expected.Ticks, mine.Ticks);
                Assert.Equal(expected.Kind, mine.Kind);
                Assert.Equal(expected.Ticks, DateUtil.parseFromBinaryStr(text).Ticks);
            }
            else
            {
                // The two readers must agree: where the try form returns false, the other throws
                // FormatException and not .NET's ArgumentException.
                Assert.Throws<FormatException>(() => DateUtil.parseFromBinaryStr(text));
            }
        });
    }

    /// <summary>
    /// The first cases are not plain digits with an optional minus, including signs, spaces and a
    /// trailing NUL that ordinary .NET integer parsing may accept. Of the last four, two are one
    /// step outside the range of a long, and two are valid longs whose ticks lie past the calendar:
    /// MaxTicks + 1 and TicksCeiling - 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("12 3")]
    [InlineData("1,000")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    [InlineData("-")]
    [InlineData("--5")]
    [InlineData("５")]
    [InlineData("5\0")]
    [InlineData("9223372036854775808")]
    [InlineData("-9223372036854775809")]
    [InlineData("3155378976000000000")]
    [InlineData("4611686018427387903")]
    public void Text_that_is_not_a_stored_date_fails_with_a_format_error(string text)
    {
        _ = new HeadlessHost();
        Assert.False(DateUtil.tryParseFromBinaryStr(text, out _));
        Assert.Throws<FormatException>(() => DateUtil.parseFromBinaryStr(text));
    }

    [Fact]
    public void No_text_at_all_is_not_a_date_either()
    {
        _ = new HeadlessHost();
        Assert.False(DateUtil.tryParseFromBinaryStr(null, out _));
    }

    /// <summary>
    /// A second is 10,000,000 ticks, so 905,000,000 ticks are 90.5 s. A start later than the end
    /// gives a negative result, not zero, as in the -10 row.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 0.0)]
    [InlineData(0L, 1L, 0.0000001)]
    [InlineData(0L, 905_000_000L, 90.5)]
    [InlineData(100_000_000L, 0L, -10.0)]
    [InlineData(0L, 2_592_000_000_000L, 259200.0)]
    [InlineData(-315_360_000_000_000L, 0L, 31536000.0)]
    public void Passed_time_is_to_minus_from_in_seconds_with_tick_resolution(long fromTicks, long toTicks, double expected)
    {
        HeadlessHost host = new();
        DateTime now = DateUtil.getNow();
        Assert.Equal(expected, DateUtil.getPassedTime(now.AddTicks(fromTicks), now.AddTicks(toTicks)), 9);

        // Puts the mark as far before now as "to" is after "from", so the overload that measures
        // up to now must give the same figure: for the 90.5 row the mark is 90.5 s ago.
        DateTime mark = now.AddTicks(fromTicks - toTicks);
        Assert.Equal(expected, DateUtil.getPassedTime(mark), 9);
        // Moves the host's clock without waiting, so the 90.5 row now reads 132.75 s.
        host.PassWallTime(TimeSpan.FromSeconds(42.25));
        Assert.Equal(expected + 42.25, DateUtil.getPassedTime(mark), 9);
    }

    [Theory]
    [InlineData("Asia/Tokyo", "America/New_York")]
    [InlineData("America/New_York", "Asia/Tokyo")]
    [InlineData("UTC", "Australia/Lord_Howe")]
    public void A_zone_change_between_writing_and_reading_does_not_distort_the_passed_time(string writeZone, string readZone)
    {
        var startUtc = new DateTime(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);
        var host = new HeadlessHost(startUtc: startUtc, zone: TimeZoneInfo.FindSystemTimeZoneById(writeZone));
        DateTime written = DateUtil.getNow();
        Assert.Equal(DateTimeKind.Local, written.Kind);
        // getNow is the wall clock of the host's zone: 12:00 UTC reads 21:00 in Tokyo.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(startUtc, host.clock.LocalZone).Ticks, written.Ticks);
        string stored = DateUtil.toBinaryStr(written);
        Assert.StartsWith("-", stored);

        // The zone is changed on the running clock, so DateUtil has to look it up at each reading
        // and not keep the one it began with.
        host.clock.LocalZone = TimeZoneInfo.FindSystemTimeZoneById(readZone);
        host.PassWallTime(TimeSpan.FromMinutes(90));
        DateTime read = DateUtil.parseFromBinaryStr(stored);

        // The same instant, shown in the zone of the reading.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(startUtc, host.clock.LocalZone).Ticks, read.Ticks);
        Assert.Equal(DateTimeKind.Local, read.Kind);
        // Both ends are now readings in the new zone, so 90 minutes give 5400 s. Had the Tokyo
        // wall time of 21:00 been kept, it would be 13 h off New York's 08:00 for the same
        // instant.
        Assert.Equal(5400.0, DateUtil.getPassedTime(read));
    }

    [Theory]
    // 01:30 EST, one real hour later 03:30 EDT: the wall clock moved two hours.
    [InlineData("2026-03-08T06:30:00Z", 3600, 7200.0)]
    // 00:30 EDT, two real hours later 01:30 EST: the wall clock moved one hour.
    [InlineData("2026-11-01T04:30:00Z", 7200, 3600.0)]
    // No change in between.
    [InlineData("2026-07-01T04:30:00Z", 7200, 7200.0)]
    public void A_daylight_saving_change_between_two_readings_adds_or_removes_its_offset(string startUtc, int realSeconds, double expected)
    {
        // AdjustToUniversal keeps the parsed time in UTC; by default it would be converted to the
        // machine's local zone.
        DateTime start = DateTime.Parse(startUtc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        var host = new HeadlessHost(startUtc: start, zone: TimeZoneInfo.FindSystemTimeZoneById("America/New_York"));
        DateTime from = DateUtil.parseFromBinaryStr(DateUtil.toBinaryStr(DateUtil.getNow()));
        host.PassWallTime(TimeSpan.FromSeconds(realSeconds));
        // Passed time is the difference between two wall readings, not between two instants, so
        // callers see the clock change in it: 01:30 to 03:30 counts as 7200 s although 3600 s went
        // by.
        Assert.Equal(expected, DateUtil.getPassedTime(from));
    }
}
