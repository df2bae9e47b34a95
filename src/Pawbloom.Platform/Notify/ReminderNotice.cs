namespace Pawbloom.Platform;

/// <summary>The one-shot run a reminder's timer starts: show the notification, note its id for clearing, exit.</summary>
public static class ReminderNotice
{
    /// <returns>0 when shown; 4 when there is no bus or no notification service (one line on <paramref name="error"/>).</returns>
    public static int Show(string title, string body, string dataDir, string iconPath, TextWriter error, string? busAddress = null)
    {
        // Started by hand too: the texts are held to what the game itself would pass.
        (ShownNotice? shown, string? problem) = new DbusNotifier(busAddress).Notify(ReminderText.Title(title), ReminderText.Body(body), iconPath).GetAwaiter().GetResult();
        if (shown == null)
        {
            error.WriteLine($"Pawbloom: the reminder cannot be shown: {problem}.");
            return 4;
        }
        try
        {
            ReminderRecord.AppendShown(dataDir, shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Pawbloom: the reminder was shown, but its id cannot be kept in {dataDir} ({e.Message}); the game cannot close it later.");
        }
        return 0;
    }
}
