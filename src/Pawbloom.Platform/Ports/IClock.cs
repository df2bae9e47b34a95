namespace Pawbloom.Platform.Ports;

/// <summary>The wall clock. Growth, hunger and reward waits are measured from it, never from frames.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>The time zone that local readings are taken in (the device's own on a real host).</summary>
    TimeZoneInfo LocalZone { get; }
}
