namespace Pawbloom.Platform;

/// <summary>
/// One timer unit in the reminder record. A pending one was recorded before its <c>systemd-run</c> answered: it may
/// or may not exist, and clearing stops it all the same.
/// </summary>
public sealed record ReminderUnit(string name, bool pending);
