using System.Globalization;
using System.Text;
using Pawbloom.Platform;

namespace Pawbloom.Game.Growth;

/// <summary>
/// The diary's file "diary.json" in the data folder, beside the save. Written as the save is: a temporary file,
/// flushed to disk, the current file kept as the previous generation "diary.json.bak", the temporary one renamed
/// over it, the folder flushed. Reading takes the newest whole generation; a damaged file is kept aside as
/// "diary.json.damaged-STAMP" and never read past <see cref="MAX_BYTES"/>.
/// </summary>
public sealed class DiaryFile
{
    public const string FILE_NAME = "diary.json";

    /// <summary>Far above a few years of days; a bigger file is not a diary and is not read.</summary>
    public const long MAX_BYTES = 1024 * 1024;

    private readonly Action<string>? _flushFolder;
    private readonly object _gate = new();

    public DiaryFile(string folder, Action<string>? flushFolder = null)
    {
        this.folder = folder;
        _flushFolder = flushFolder;
        path = Path.Combine(folder, FILE_NAME);
    }

    public string folder { get; }
    public string path { get; }
    public string previousPath => path + ".bak";
    public string tempPath => path + ".tmp";

    /// <summary>What went wrong while reading, for the log; null when all was well.</summary>
    public string? problem { get; private set; }

    /// <summary>The names the damaged files were kept aside under by the last read, newest generation first.</summary>
    public IReadOnlyList<string> keptAside => _keptAside;

    private readonly List<string> _keptAside = new();

    /// <summary>
    /// The newest readable diary: a temporary file left whole by a stop before its rename, then the current file,
    /// then the previous generation. Damaged files are kept aside. Null when there is none.
    /// </summary>
    public DiaryBook? read(int maxDay, DateTime stampUtc)
    {
        problem = null;
        _keptAside.Clear();
        var problems = new List<string>();
        DiaryBook? found = null;
        foreach (string candidate in new[] { tempPath, path, previousPath })
        {
            if (!File.Exists(candidate)) continue;
            DiaryBook? book = _readOne(candidate, maxDay, out string? p);
            if (p != null) problems.Add($"{Path.GetFileName(candidate)}: {p}");
            if (book == null)
            {
                // A temporary file cut short is only the write that did not finish: the previous files still stand.
                if (candidate != tempPath) _keepAside(candidate, stampUtc);
                continue;
            }
            found = book;
            break;
        }
        if (problems.Count > 0) problem = string.Join("; ", problems);
        return found;
    }

    private static DiaryBook? _readOne(string file, int maxDay, out string? problem)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MAX_BYTES)
            {
                problem = $"the file is {stream.Length} bytes, more than a diary can be ({MAX_BYTES}); not read";
                return null;
            }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return DiaryBook.fromJson(reader.ReadToEnd(), maxDay, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the file cannot be read ({e.Message})";
            return null;
        }
    }

    private void _keepAside(string file, DateTime stampUtc)
    {
        string stamp = stampUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{file}.damaged-{stamp}";
        for (int i = 2; File.Exists(target); i++) target = $"{file}.damaged-{stamp}-{i}";
        try
        {
            File.Move(file, target);
            _keptAside.Add(Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = (problem == null ? "" : problem + "; ") + $"{Path.GetFileName(file)} could not be kept aside ({e.Message})";
        }
    }

    /// <summary>Writes the text as the new generation; safe to call from a worker thread, one write at a time.</summary>
    public void write(string text)
    {
        lock (_gate)
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Copy(path, previousPath, overwrite: true);
            File.Move(tempPath, path, overwrite: true);
            _flushFolder?.Invoke(folder);
        }
    }
}
