using System.Globalization;
using System.IO.Enumeration;
using System.Text.RegularExpressions;
using Pawbloom.Platform;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The photos the player keeps: named after the day they were saved, the day of raising and the weight
/// ("pawbloom-2026-12-24-day012-1234.56g.png"), in a "Pawbloom" folder inside the pictures folder. An
/// earlier photo is never written over: a second one of the same name gets "-2", then "-3".
/// </summary>
public static partial class GrowPhotoFile
{
    public const string FOLDER_NAME = "Pawbloom";
    public const string EXTENSION = ".png";

    /// <summary>Copies tried before giving up on finding a free name (a folder of the same photo a thousand times over).</summary>
    public const int MAX_SUFFIX = 1000;

    /// <summary>What a photo's name says; <c>days</c> and <c>weight</c> are null for a file of another name.</summary>
    public readonly record struct Entry(string path, DateTime date, int? days, float? weight);

    public static string baseName(DateTime date, int days, float weight) =>
        string.Create(CultureInfo.InvariantCulture, $"pawbloom-{date:yyyy-MM-dd}-day{Math.Max(0, days):D3}-{weight:F2}g");

    public static string folderIn(string picturesFolder) => Path.Combine(picturesFolder, FOLDER_NAME);

    /// <summary>
    /// Writes the picture at <paramref name="source"/> into <paramref name="folder"/> under the first free name
    /// of <paramref name="name"/>, creating the folder. Answers the new file's path, or the reason it failed.
    /// </summary>
    public static (string? saved, string? error) saveCopy(string source, string folder, string name)
    {
        byte[] bytes;
        // A FIFO in the photo's place would hold the read for ever.
        if (!RegularFile.Is(source)) return (null, $"the photo {source} is not a plain file");
        try
        {
            bytes = File.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"the photo {source} could not be read: {e.Message}");
        }
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 1; n <= MAX_SUFFIX; n++)
            {
                string path = Path.Combine(folder, name + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + EXTENSION);
                FileStream f;
                try
                {
                    // CreateNew: a name taken meanwhile (another copy of the game) is not written over.
                    f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }
                try
                {
                    using (f)
                    {
                        f.Write(bytes);
                        f.Flush(flushToDisk: true);
                    }
                }
                catch (IOException)
                {
                    // A disk that fills up mid-way leaves no half photo behind.
                    File.Delete(path);
                    throw;
                }
                return (path, null);
            }
            return (null, $"no free name for {name} in {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, $"{folder} cannot be written: {e.Message}");
        }
    }

    /// <summary>Reads the day and weight from a photo's name; false for a name the game did not make.</summary>
    public static bool tryParse(string fileName, out DateTime date, out int days, out float weight)
    {
        date = default;
        days = 0;
        weight = 0f;
        Match m = NamePattern().Match(fileName);
        if (!m.Success) return false;
        if (!DateTime.TryParseExact(m.Groups[1].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date)) return false;
        if (!int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out days)) return false;
        return float.TryParse(m.Groups[3].Value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out weight);
    }

    /// <summary>
    /// The PNG files in <paramref name="folder"/>, newest first (by the time they were written). Photos of other
    /// names are listed by date only. A folder that is missing or cannot be read lists nothing. What is not a plain
    /// file (a FIFO, a device, a link to one) is left out without being opened, its name added to <paramref name="skipped"/>.
    /// One look at the file system per file: thousands of photos take some milliseconds, so call it off the frame thread.
    /// </summary>
    public static List<Entry> list(string folder, List<string>? skipped = null)
    {
        var names = new List<(string path, string name)>();
        try
        {
            if (!Directory.Exists(folder)) return new List<Entry>();
            // Names only from the folder itself (no look at each file yet).
            names.AddRange(new FileSystemEnumerable<(string path, string name)>(folder, (ref FileSystemEntry e) => (e.ToFullPath(), e.FileName.ToString()))
            {
                ShouldIncludePredicate = (ref FileSystemEntry e) => !e.IsDirectory && e.FileName.EndsWith(EXTENSION, StringComparison.Ordinal),
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could be read is listed.
        }
        // Then one look at each file: its kind and time, and its name read.
        var kept = new List<(Entry entry, DateTime written)>(names.Count);
        foreach ((string path, string name) in names)
        {
            // Opening a FIFO waits for a writer, for ever: such a file is never opened, only named.
            if (!RegularFile.Is(path, out DateTime written))
            {
                skipped?.Add(name);
                continue;
            }
            kept.Add(tryParse(name, out DateTime date, out int days, out float weight)
                ? (new Entry(path, date, days, weight), written)
                : (new Entry(path, written.ToLocalTime().Date, null, null), written));
        }
        kept.Sort((a, b) =>
        {
            int byTime = b.written.CompareTo(a.written);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.entry.path, a.entry.path);
        });
        var entries = new List<Entry>(kept.Count);
        foreach ((Entry entry, _) in kept) entries.Add(entry);
        return entries;
    }

    [GeneratedRegex(@"^pawbloom-(\d{4}-\d{2}-\d{2})-day(\d{1,5})-(\d{1,7}(?:\.\d{1,4})?)g(?:-\d+)?\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
