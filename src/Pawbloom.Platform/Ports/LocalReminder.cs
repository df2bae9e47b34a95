namespace Pawbloom.Platform.Ports;

/// <summary>One reminder to show at a moment that may come while the game is closed.</summary>
public sealed record LocalReminder(string title, string body, DateTime fireAtUtc);
