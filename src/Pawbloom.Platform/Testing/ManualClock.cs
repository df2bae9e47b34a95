using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>A clock that only moves when told to: tests and benches run days of play in a moment.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Local;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalZone { get; set; }

    public void Advance(TimeSpan span) => UtcNow = UtcNow.Add(span);

    public void AdvanceSeconds(double seconds) => UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
