using System.Text;

namespace Pawbloom.Platform;

/// <summary>
/// The debug log of a real host: every line to standard error and to a log file whose size is bounded
/// (at <see cref="maxBytes"/> the file moves to ".1", replacing the older one, and a new file starts).
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly Func<DateTime> _stamp;
    private readonly TextWriter _console;
    private FileStream? _file;
    private bool _fileBroken;

    public ConsoleFileLog(string? filePath, Func<DateTime> stamp, long maxBytes = 1024 * 1024, TextWriter? console = null)
    {
        this.filePath = filePath;
        _stamp = stamp;
        this.maxBytes = maxBytes;
        _console = console ?? Console.Error;
    }

    public string? filePath { get; }

    public long maxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        string line = $"{_stamp():yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (_gate)
        {
            try
            {
                _console.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed standard error must not take the game down.
            }
            WriteFile(line);
        }
    }

    private void WriteFile(string line)
    {
        if (filePath == null || _fileBroken) return;
        try
        {
            if (_file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (_file.Length + bytes.Length > maxBytes && _file.Length > 0)
            {
                _file.Dispose();
                File.Move(filePath, filePath + ".1", overwrite: true);
                _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            _file.Write(bytes);
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            _file?.Dispose();
            _file = null;
            try
            {
                _console.WriteLine($"[Warning] The log file {filePath} cannot be written ({e.Message}); logging to standard error only.");
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
