using System.Globalization;
using System.Text;
using Pawbloom.Game.Foundation;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Game.Growth;

/// <summary>
/// Writes the diary as a CSV file into the player's documents folder, for a spreadsheet: a header row and one row
/// per day, quoted as RFC 4180 says, lines ended by CRLF, UTF-8 with a byte order mark (without it, spreadsheets
/// read the file in the system's legacy code page). The header and the values are fixed English identifiers
/// whatever language the game shows, so a sheet built on one export reads the next one the same way. Days the
/// diary does not know have empty cells, never zeros. The file is named after the day it is written
/// ("pawbloom-diary-20270103.csv"); exporting again the same day replaces it with the newer, fuller copy, written
/// beside it first and renamed over it, so a failed write leaves the earlier file whole and no part of a new one.
/// </summary>
public static class DiaryExport
{
    public const string FILE_PREFIX = "pawbloom-diary-";
    public const string EXTENSION = ".csv";

    public const string DONE = "日記を書き出しました\n{0}\n{1}";
    public const string NOT_WRITABLE = "日記を書き出せませんでした。書き出し先に書きこめません\n{0}";
    public const string NOT_A_FOLDER = "日記を書き出せませんでした。書き出し先と同じ名前のファイルがあります\n{0}";
    public const string NO_SPACE = "日記を書き出せませんでした。書き出し先の空きがたりません\n{0}";
    public const string FAILED = "日記を書き出せませんでした";

    public static readonly IReadOnlyList<string> COLUMNS = new[]
    {
        "day", "date", "kind", "weight_g", "lowest_fullness", "average_fullness", "meals", "calls", "full_hearts",
        "walks", "photos", "titles", "items", "minutes_open", "moments",
    };

    private static readonly (DiaryMoment moment, string name)[] s_moments =
    {
        (DiaryMoment.Day7, "day 7"), (DiaryMoment.Day30, "day 30"), (DiaryMoment.Day100, "day 100"),
        (DiaryMoment.Day200, "day 200"), (DiaryMoment.Day365, "day 365"), (DiaryMoment.FirstMeal, "first meal"),
        (DiaryMoment.FirstWalk, "first walk"), (DiaryMoment.FirstPhoto, "first photo"), (DiaryMoment.FirstFullHeart, "first full heart"),
    };

    // errno ENOSPC on Linux; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL as HRESULTs on Windows.
    private static readonly int[] s_noSpace = { 28, unchecked((int)0x80070070), unchecked((int)0x80070027) };

    /// <summary>
    /// Exports <paramref name="book"/> as it stands now. Called on the frame thread: the text is made here, the folder
    /// is asked for and the file written on a worker. Never throws; the result says how it went.
    /// </summary>
    public static Task<DiaryExportResult> exportAsync(DiaryBook book)
    {
        try
        {
            Runtime rt = Runtime.Require();
            string csv = toCsv(book, startOf(book));
            string name = fileName(DateUtil.getNow());
            IDocumentsFolder documents = rt.documentsFolder;
            ILog log = rt.log;
            return Task.Run(() => writeInto(documents, name, csv, log));
        }
        catch (Exception e)
        {
            Debug.LogWarning($"DiaryExport: the diary could not be made into a table ({e.Message}).");
            return Task.FromResult(new DiaryExportResult(false, FAILED, null));
        }
    }

    public static string fileName(DateTime localNow) =>
        FILE_PREFIX + localNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + EXTENSION;

    /// <summary>The local start of the raising the book belongs to, or null when its stored start is not a date.</summary>
    public static DateTime? startOf(DiaryBook book)
    {
        if (!DateUtil.tryParseFromBinaryStr(book.start, out DateTime start)) return null;
        if (start.Kind == DateTimeKind.Utc && Runtime.Current is { } rt) start = TimeZoneInfo.ConvertTimeFromUtc(start, rt.clock.LocalZone);
        return start;
    }

    /// <summary>The table's text: the header, then a row per day from the first day kept; each line ends with CRLF.</summary>
    public static string toCsv(DiaryBook book, DateTime? start)
    {
        var sb = new StringBuilder(128 + book.days.Count * 64);
        _row(sb, COLUMNS);
        var cells = new string[COLUMNS.Count];
        foreach (DiaryDay d in book.days)
        {
            Array.Fill(cells, "");
            cells[0] = _int(d.day);
            cells[1] = _date(start, d.day);
            cells[2] = d.kind switch { DiaryKind.Played => "played", DiaryKind.Away => "away", _ => "unknown" };
            if (d.kind != DiaryKind.Unknown)
            {
                cells[3] = _num(d.weight);
                // A played day not read yet has no fullness to tell.
                if (d.kind == DiaryKind.Away || d.samples > 0)
                {
                    cells[4] = _num(d.lowestFullness);
                    cells[5] = _num(d.averageFullness);
                }
                cells[6] = _int(d.meals);
                cells[7] = _int(d.calls);
                cells[8] = _int(d.fullHearts);
                cells[9] = _int(d.walks);
                cells[10] = _int(d.photos);
                cells[11] = _int(d.titles);
                cells[12] = _int(d.items);
                cells[13] = _int(d.openMinutes);
            }
            cells[14] = string.Join(", ", s_moments.Where(m => (d.moments & m.moment) != 0).Select(m => m.name));
            _row(sb, cells);
        }
        return sb.ToString();
    }

    /// <summary>One cell as RFC 4180 writes it: in double quotes, its quotes doubled, when it holds a comma, a quote or a line break.</summary>
    public static string field(string value) =>
        value.AsSpan().IndexOfAny(",\"\r\n") < 0 ? value : "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>Writes the text into the documents folder; never throws.</summary>
    public static DiaryExportResult writeInto(IDocumentsFolder documents, string name, string csv, ILog log)
    {
        string folder = "";
        string? temp = null;
        try
        {
            folder = Path.GetFullPath(documents.Resolve());
            if (File.Exists(folder)) return _failed(log, NOT_A_FOLDER, folder, "a file stands where the folder should be");
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, name);
            temp = Path.Combine(folder, "." + name + ".tmp");
            var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(encoding.GetPreamble());
                stream.Write(encoding.GetBytes(csv));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            log.Write(LogLevel.Info, $"DiaryExport: the diary was written to {path}.");
            return new DiaryExportResult(true, string.Format(CultureInfo.InvariantCulture, DONE, name, folder), path);
        }
        catch (Exception e)
        {
            if (temp != null) _delete(temp, log);
            string message = e is IOException && s_noSpace.Contains(e.HResult) ? NO_SPACE
                : _fileOnTheWay(folder) ? NOT_A_FOLDER
                : NOT_WRITABLE;
            return _failed(log, message, folder, e.Message);
        }
    }

    private static DiaryExportResult _failed(ILog log, string message, string folder, string why)
    {
        log.Write(LogLevel.Warning, $"DiaryExport: the diary could not be written into {folder} ({why}); nothing was written.");
        return new DiaryExportResult(false, string.Format(CultureInfo.InvariantCulture, message, folder), null);
    }

    // The folder or one above it is a plain file: it can never be made there.
    private static bool _fileOnTheWay(string folder)
    {
        try
        {
            for (string? d = folder; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            {
                if (File.Exists(d)) return true;
                if (Directory.Exists(d)) return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return false;
    }

    private static void _delete(string file, ILog log)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"DiaryExport: the unfinished file {file} could not be removed ({e.Message}).");
        }
    }

    private static void _row(StringBuilder sb, IReadOnlyList<string> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(field(cells[i]));
        }
        sb.Append("\r\n");
    }

    private static string _date(DateTime? start, int day) =>
        start is { } s && _tryAddDays(s, (day - 1) * (double)GrowDefine.ONEDAY_TIME, out DateTime d)
            ? d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : "";

    private static bool _tryAddDays(DateTime start, double seconds, out DateTime result)
    {
        result = default;
        double ticks = start.Ticks + seconds * TimeSpan.TicksPerSecond;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        result = new DateTime((long)ticks, start.Kind);
        return true;
    }

    private static string _int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string _num(float v) => Math.Round(v, 1).ToString("0.0", CultureInfo.InvariantCulture);
}
