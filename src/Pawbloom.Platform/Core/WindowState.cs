using System.Globalization;
using System.Text.Json;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// The window's size and position as the player left it, kept in "window.json" in the data folder (beside the
/// save, not in it, so a damaged one never costs the puppy). Read at start, written at closing and after a move
/// or a resize has settled. What it holds is only believed while it fits the monitors of today.
/// </summary>
public sealed record WindowState(int x, int y, int width, int height)
{
    public const string FILE_NAME = "window.json";

    /// <summary>No monitor is this wide or tall; a larger value is damage.</summary>
    public const int MAX_SIDE = 16384;

    /// <summary>How much of the window must lie on one monitor for the player to find it and grab it.</summary>
    public const int MIN_VISIBLE = 48;

    /// <summary>The file is a line of four numbers; one larger than this is not ours.</summary>
    public const int MAX_FILE_BYTES = 64 * 1024;

    public ScreenRect rect => new(x, y, width, height);

    public string ToJson() =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{x},\"y\":{y},\"width\":{width},\"height\":{height}}}\n");

    /// <summary>The state in <paramref name="json"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static WindowState? Parse(string json, out string? problem)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            int?[] v = new[] { "x", "y", "width", "height" }.Select(name =>
                doc.RootElement.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) ? n : (int?)null).ToArray();
            if (v.Any(n => n == null))
            {
                problem = "x, y, width and height must all be whole numbers";
                return null;
            }
            var state = new WindowState(v[0]!.Value, v[1]!.Value, v[2]!.Value, v[3]!.Value);
            if (state.width <= 0 || state.height <= 0 || state.width > MAX_SIDE || state.height > MAX_SIDE
                || Math.Abs((long)state.x) > 4L * MAX_SIDE || Math.Abs((long)state.y) > 4L * MAX_SIDE)
            {
                problem = $"size {state.width}x{state.height} at {state.x},{state.y} is not a window's";
                return null;
            }
            problem = null;
            return state;
        }
        catch (JsonException e)
        {
            problem = "not JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The remembered state, or null: none on a first run (silently), or a damaged file (one log line).</summary>
    public static WindowState? Load(string dataDir, ILog log)
    {
        string path = Path.Combine(dataDir, FILE_NAME);
        // Read on the frame thread before the window opens: a pipe or a device in the file's place is damage, never opened.
        byte[]? bytes = PlainFile.TryRead(path, MAX_FILE_BYTES, out string why, out bool missing);
        if (bytes == null)
        {
            if (!missing) log.Write(LogLevel.Warning, $"{path} is damaged ({why}); it is ignored and written anew when the window closes.");
            return null;
        }
        string text = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
        WindowState? state = Parse(text, out string? problem);
        if (state == null)
            log.Write(LogLevel.Warning, $"{path} is damaged ({problem}); it is ignored and written anew when the window closes.");
        return state;
    }

    /// <summary>Writes the state to the data folder (whole or not at all); false with one log line when it cannot.</summary>
    public bool Save(string dataDir, ILog log)
    {
        string path = Path.Combine(dataDir, FILE_NAME);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            // Made anew, never opened where it stands: a pipe there would hold the closing window until something read it.
            if (File.Exists(temp) || new FileInfo(temp).LinkTarget != null) File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                fs.Write(System.Text.Encoding.UTF8.GetBytes(ToJson()));
            // Renamed over whatever stands at the name, a pipe or a link to a device included: it is replaced, not opened.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The window's size and position could not be kept in {path} ({e.Message}).");
            try
            {
                File.Delete(temp);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start fits the window to the screen.
            }
            return false;
        }
    }

    /// <summary>
    /// Whether the window may open here today: at least the minimum size, and enough of it on one of
    /// <paramref name="monitors"/> (partly off a screen is fine; off every screen, or a monitor since unplugged, is not).
    /// </summary>
    public bool FitsOn(IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (width < minWidth || height < minHeight || width > MAX_SIDE || height > MAX_SIDE) return false;
        foreach (ScreenRect m in monitors)
        {
            if (m.width <= 0 || m.height <= 0) continue;
            (int w, int h) = rect.Overlap(m);
            // The top edge must be on the screen too: the title bar is what the player drags.
            if (w >= MIN_VISIBLE && h >= MIN_VISIBLE && y >= m.y && y < m.y + m.height) return true;
        }
        return false;
    }

    /// <summary>The remembered state when it fits today's monitors, else null (the window is then fitted to the screen).</summary>
    public static WindowState? Choose(WindowState? remembered, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight) =>
        remembered != null && remembered.FitsOn(monitors, minWidth, minHeight) ? remembered : null;
}
