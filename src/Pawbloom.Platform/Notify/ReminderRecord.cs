using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pawbloom.Platform;

/// <summary>
/// What the reminders left behind in the data folder, so that a later run can undo it: the timer units the game
/// scheduled (reminders.json, written by the game only) and the notifications the one-shot runs showed
/// (reminders-shown.txt, one line appended by each). Both are read defensively: damage loses that list, nothing else.
/// </summary>
public static partial class ReminderRecord
{
    public const string UNITS_FILE = "reminders.json";
    public const string SHOWN_FILE = "reminders-shown.txt";

    /// <summary>The only unit names ever recorded or stopped: a hand-edited file cannot slip options or other units in.</summary>
    [GeneratedRegex("^pawbloom-reminder-[A-Za-z0-9]+-[0-9]+$")]
    public static partial Regex UnitName();

    public static List<string> LoadUnits(string folder, ILog log)
    {
        string file = Path.Combine(folder, UNITS_FILE);
        var units = new List<string>();
        try
        {
            if (!File.Exists(file)) return units;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("units", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                log.Write(LogLevel.Warning, $"The reminder record {file} holds no list of units; it is taken as empty.");
                return units;
            }
            foreach (JsonElement e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.String && UnitName().IsMatch(e.GetString()!) && !units.Contains(e.GetString()!)) units.Add(e.GetString()!);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The reminder record {file} cannot be read ({e.Message}); it is taken as empty.");
        }
        return units;
    }

    /// <summary>Replaces the record through a temporary file, so a crash leaves the old one or the new one whole.</summary>
    public static bool SaveUnits(string folder, IReadOnlyList<string> units, ILog log)
    {
        string file = Path.Combine(folder, UNITS_FILE);
        string temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteStartArray("units");
                foreach (string u in units) json.WriteStringValue(u);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The reminder record {file} cannot be written ({e.Message}); a later run may not find these reminders to stop them.");
            return false;
        }
    }

    /// <summary>Adds one shown notification (the one-shot mode; may run while the game runs).</summary>
    public static void AppendShown(string folder, ShownNotice shown)
    {
        Directory.CreateDirectory(folder);
        // One short append per run: lines from two one-shots at once do not interleave.
        File.AppendAllText(Path.Combine(folder, SHOWN_FILE), shown.ToLine() + "\n", new UTF8Encoding(false));
    }

    /// <summary>
    /// Takes the shown list out of the folder: it is moved aside first, so a one-shot that appends meanwhile starts
    /// a new list instead of losing its line.
    /// </summary>
    public static List<ShownNotice> TakeShown(string folder, ILog log)
    {
        string file = Path.Combine(folder, SHOWN_FILE);
        string taken = file + ".taken";
        var shown = new List<ShownNotice>();
        try
        {
            if (!File.Exists(file)) return shown;
            File.Move(file, taken, overwrite: true);
            foreach (string line in File.ReadAllLines(taken))
            {
                if (line.Length > 0 && ShownNotice.Parse(line) is { } n) shown.Add(n);
            }
            File.Delete(taken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The list of shown reminders {file} cannot be read ({e.Message}); they stay on screen.");
        }
        return shown;
    }
}
