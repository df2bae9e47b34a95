namespace Pawbloom.Platform;

/// <summary>
/// Something the game offers for looking at itself while it runs (a debug panel, sample messages): a name for logs
/// and the command line, the key a host with a keyboard binds it to ("F1"), and what it does, which the host never needs to know.
/// </summary>
public sealed record DebugCommand(string name, string keyHint, Action action);
