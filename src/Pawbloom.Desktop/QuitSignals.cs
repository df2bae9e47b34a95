using System.Runtime.InteropServices;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (shutdown, Ctrl+C, logout) quit the way closing the window does. The handler runs
/// on a thread of its own, so it only raises a flag and holds back the default termination; the frame loop sees
/// the flag and runs the pause work and the last save on the frame thread. A second Ctrl+C while that runs ends
/// the process at once, for a quit that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly ILog _log;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public QuitSignals(ILog log)
    {
        _log = log;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                _log.Write(LogLevel.Warning, $"{signal} cannot be caught here ({e.Message}); it would end the game without the last save.");
            }
        }
    }

    /// <summary>True once a quit signal has come.</summary>
    public bool requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested && context.Signal == PosixSignal.SIGINT) return; // the default: the process ends now
        context.Cancel = true;
        if (_requested) return;
        _requested = true;
        _log.Write(LogLevel.Info, $"{context.Signal} received: the game saves and quits.");
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
