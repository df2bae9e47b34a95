using System.Globalization;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>A save for the real program, signed as the game writes it (a file without its checksum is no save of ours).</summary>
internal static class SignedSave
{
    /// <summary>Writes <paramref name="values"/> as the settings file of <paramref name="dataDir"/>, which is made if needed; the file's path.</summary>
    public static string Write(string dataDir, IEnumerable<KeyValuePair<string, StoreValue>> values)
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, "settings.json");
        File.WriteAllBytes(file, SettingsFile.Serialize(values.ToArray()));
        return file;
    }

    /// <summary>The stored form of a moment of the machine's local time (as the game stores its dates), <paramref name="days"/> before now.</summary>
    public static string DaysAgo(double days) => DateTime.Now.AddDays(-days).ToBinary().ToString(CultureInfo.InvariantCulture);
}
