using System.Text;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// The debug log of a real host: every line to standard error and to a log file whose size is bounded
/// (at <see cref="maxBytes"/> the file moves to ".1", replacing the older one, and a new file starts).
/// The log never takes the game down: a file that cannot be opened, written or rotated (a full disk, a folder
/// that vanished) is reported once on standard error, lines then go to standard error only, and the file is
/// tried again every <see cref="RETRY_SECONDS"/> seconds.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    /// <summary>Seconds between two tries of a log file that failed.</summary>
    public const double RETRY_SECONDS = 10;

    private readonly object _gate = new();
    private readonly Func<DateTime> _stamp;
    private readonly TextWriter _console;
    private FileStream? _file;
    private DateTime? _brokenAt;
    private bool _disposed;

    public ConsoleFileLog(string? filePath, Func<DateTime> stamp, long maxBytes = 1024 * 1024, TextWriter? console = null)
    {
        this.filePath = filePath;
        _stamp = stamp;
        this.maxBytes = maxBytes;
        _console = console ?? Console.Error;
    }

    public string? filePath { get; }

    public long maxBytes { get; }

    /// <summary>True from a failure of the log file until a line reaches it again.</summary>
    public bool isFileFailing
    {
        get
        {
            lock (_gate) return _brokenAt != null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        DateTime now = _stamp();
        string line = $"{now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (_gate)
        {
            WriteConsole(line);
            WriteFile(line, now);
        }
    }

    private void WriteConsole(string line)
    {
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed or broken standard error must not take the game down either.
        }
    }

    private void WriteFile(string line, DateTime now)
    {
        if (filePath == null || _disposed) return;
        if (_brokenAt is { } since && Math.Abs((now - since).TotalSeconds) < RETRY_SECONDS) return;
        bool resuming = _brokenAt != null;
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            _file ??= Open(FileMode.Append);
            if (_file.Length + bytes.Length > maxBytes && _file.Length > 0) Rotate();
            // Unbuffered: a write that fails leaves nothing behind that a later close would try to write again.
            _file.Write(bytes);
            if (resuming)
            {
                _brokenAt = null;
                WriteConsole($"{now:yyyy-MM-dd HH:mm:ss.fff} [Info] The log file {filePath} can be written again.");
            }
        }
        catch (Exception e)
        {
            CloseFile();
            _brokenAt = now;
            if (!resuming)
                WriteConsole($"{now:yyyy-MM-dd HH:mm:ss.fff} [Warning] The log file {filePath} cannot be written ({e.Message}); logging to standard error only.");
        }
    }

    private FileStream Open(FileMode mode)
    {
        string? folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(filePath!, mode, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    private void Rotate()
    {
        CloseFile();
        try
        {
            File.Move(filePath!, filePath + ".1", overwrite: true);
            _file = Open(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The older half cannot be kept (".1" is a folder, the folder is read-only): the file starts afresh
            // rather than grow without bound.
            _file = Open(FileMode.Create);
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
        }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
    }
}
