using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>The machine's own clock and time zone; it can be held at a past moment for a catch-up step.</summary>
public sealed class SystemClock : IClock
{
    private DateTime? _heldAt;

    public DateTime UtcNow => _heldAt ?? DateTime.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;

    /// <summary>Reports <paramref name="utc"/> as the time until <see cref="Release"/>.</summary>
    public void HoldAt(DateTime utc) => _heldAt = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public void Release() => _heldAt = null;
}
