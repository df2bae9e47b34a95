using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// What the reminders left behind in the data folder, so that a later run can undo it: the timer units the game
/// scheduled (reminders.json, written by the game only: "units" confirmed, "pending" recorded before the scheduler
/// answered) and the notifications the one-shot runs showed (reminders-shown.txt, one line appended by each). Both
/// are read defensively: damage loses that list, nothing else. A FIFO, a device or a link to one in their place is
/// never opened (it would block the thread for ever); it counts as damaged and is replaced by a file at the next write.
/// </summary>
public static partial class ReminderRecord
{
    public const string UNITS_FILE = "reminders.json";
    public const string SHOWN_FILE = "reminders-shown.txt";

    /// <summary>A record the game writes holds a few dozen names; anything near this is not one of its own.</summary>
    public const int MAX_BYTES = 1 << 20;

    /// <summary>The only unit names ever recorded or stopped: a hand-edited file cannot slip options or other units in.</summary>
    [GeneratedRegex("^pawbloom-reminder-[A-Za-z0-9]+-[0-9]+$")]
    public static partial Regex UnitName();

    /// <summary>The recorded units, confirmed and pending, in the order they were recorded.</summary>
    public static List<ReminderUnit> Load(string folder, ILog log)
    {
        string file = Path.Combine(folder, UNITS_FILE);
        var units = new List<ReminderUnit>();
        try
        {
            if (!File.Exists(file)) return units;
            if (PlainFile.IsSpecial(file))
            {
                log.Write(LogLevel.Warning, $"The reminder record {file} is not a regular file (a FIFO, a device or a link to one); it is not read, taken as empty and written anew as a file.");
                return units;
            }
            byte[] bytes = ReadCapped(file);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            JsonElement pending = default;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("units", out JsonElement confirmed) || confirmed.ValueKind != JsonValueKind.Array
                || (root.TryGetProperty("pending", out pending) && pending.ValueKind != JsonValueKind.Array))
            {
                log.Write(LogLevel.Warning, $"The reminder record {file} holds no list of units; it is taken as empty.");
                return units;
            }
            int foreign = 0;
            string? firstForeign = null;
            void Take(JsonElement list, bool isPending)
            {
                foreach (JsonElement e in list.EnumerateArray())
                {
                    string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                    if (name == null || !UnitName().IsMatch(name))
                    {
                        foreign++;
                        firstForeign ??= e.GetRawText();
                        continue;
                    }
                    int at = units.FindIndex(u => u.name == name);
                    if (at < 0) units.Add(new ReminderUnit(name, isPending));
                    else if (isPending) units[at] = units[at] with { pending = true };
                }
            }
            Take(confirmed, false);
            if (pending.ValueKind == JsonValueKind.Array) Take(pending, true);
            if (foreign > 0)
            {
                string shown = firstForeign!.Length > 60 ? firstForeign[..60] + "…" : firstForeign;
                log.Write(LogLevel.Warning, $"The reminder record {file} holds {foreign} {(foreign == 1 ? "entry" : "entries")} that {(foreign == 1 ? "is" : "are")} not a reminder unit of the game (the first: {shown}); dropped, never stopped.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The reminder record {file} cannot be read ({e.Message}); it is taken as empty.");
        }
        return units;
    }

    /// <summary>The names of the recorded units, confirmed and pending.</summary>
    public static List<string> LoadUnits(string folder, ILog log) => Load(folder, log).Select(u => u.name).ToList();

    /// <summary>
    /// Replaces the record through a temporary file, so a crash leaves the old one or the new one whole; the rename
    /// also puts a file where a FIFO or a link stood. Null when written, else why not.
    /// </summary>
    public static string? Save(string folder, IReadOnlyList<ReminderUnit> units)
    {
        string file = Path.Combine(folder, UNITS_FILE);
        string temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Whatever a crash or a hand left under the temporary name goes first; a new file is then made, never
            // one opened through a link or a FIFO.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteStartArray("units");
                foreach (ReminderUnit u in units.Where(u => !u.pending)) json.WriteStringValue(u.name);
                json.WriteEndArray();
                json.WriteStartArray("pending");
                foreach (ReminderUnit u in units.Where(u => u.pending)) json.WriteStringValue(u.name);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            File.Move(temp, file, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The reminder record {file} cannot be written ({e.Message})";
        }
    }

    /// <summary>Adds one shown notification (the one-shot mode; may run while the game runs).</summary>
    public static void AppendShown(string folder, ShownNotice shown)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, SHOWN_FILE);
        // Appending to a FIFO would wait for a reader for ever: the list starts anew as a file instead.
        if (PlainFile.IsSpecial(file)) File.Delete(file);
        // One short append per run: lines from two one-shots at once do not interleave.
        File.AppendAllText(file, shown.ToLine() + "\n", new UTF8Encoding(false));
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
            if (PlainFile.IsSpecial(taken))
            {
                // Not read, and not left in the way: the next one-shot starts a regular file.
                File.Delete(taken);
                log.Write(LogLevel.Warning, $"The list of shown reminders {file} is not a regular file (a FIFO, a device or a link to one); it is not read and was removed.");
                return shown;
            }
            foreach (string line in Encoding.UTF8.GetString(ReadCapped(taken)).Split('\n'))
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

    // At most MAX_BYTES: a larger file is refused as damaged rather than read into memory.
    private static byte[] ReadCapped(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MAX_BYTES) throw new IOException($"it is {stream.Length} bytes, more than a record of the game ever holds");
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
