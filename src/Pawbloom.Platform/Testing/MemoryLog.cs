/*
 * Appends each written line to one list under a lock; the readers take the same lock and return
 * array copies, so a caller can enumerate a result while other threads keep writing.
 */
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>Keeps every line in memory: the headless log of tests and benches.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();

    public bool Echo { get; set; }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
        if (Echo) Console.Error.WriteLine($"[{level}] {message}");
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (_gate) return _lines.Select(l => l.Message).ToArray(); }
    }

    public bool Contains(string fragment)
    {
        // Ordinal matching makes case count; only the message is searched, not the level.
        lock (_gate) return _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
