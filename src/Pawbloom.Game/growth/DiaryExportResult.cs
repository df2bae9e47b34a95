namespace Pawbloom.Game.Growth;

/// <summary>
/// How an export of the diary ended: <paramref name="message"/> is the text to show the player (the file's name and
/// folder, or why it could not be written); <paramref name="path"/> is the file written, null when none was.
/// </summary>
public sealed record DiaryExportResult(bool ok, string message, string? path);
