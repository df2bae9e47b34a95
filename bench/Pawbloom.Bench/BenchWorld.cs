using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Bench;

internal static class BenchWorld
{
    /// <summary>The players' zone when this machine has it (daylight-saving rules and all), else the machine's own.</summary>
    public static TimeZoneInfo Zone
    {
        get
        {
            try
            {
                return TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");
            }
            catch (TimeZoneNotFoundException)
            {
                return TimeZoneInfo.Local;
            }
        }
    }

    public static string TempFolder(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pawbloom-bench", $"{what}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Remove(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>
    /// A store of a player who has seen the opening and the first-time dialogs: the room as it is on every day but
    /// the first, with no welcome dialog held open over it.
    /// </summary>
    public static MemorySettingsStore ReturningPlayer()
    {
        var store = new MemorySettingsStore();
        foreach (string seen in new[] { GrowSaveKey.OPENING_FIRST_BOOT, GrowSaveKey.TUTO_FIRST_DESC, GrowSaveKey.TUTO_FIRST_FULL, GrowSaveKey.TUTO_FIRST_DECORATION_MENU })
            store.SetInt(seen, 1);
        return store;
    }
}
