using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Desktop;

/// <summary>
/// The microphone the game hears: the default capture device, or with <c>--mic-wav FILE</c> that file, looped
/// and delivered in real time by a timer thread as a live device would. A file that cannot be used is refused
/// with one log line and the game runs without voice.
/// </summary>
public sealed class MicrophoneSetup : IDisposable
{
    /// <summary>How often the stand-in file delivers its next samples.</summary>
    private const int PACE_MILLISECONDS = 10;

    private readonly Timer? _pacer;
    private readonly DesktopMicrophone? _device;

    public MicrophoneSetup(string? micWav, ILog log)
    {
        if (micWav == null)
        {
            _device = new DesktopMicrophone(log);
            microphone = _device;
            return;
        }
        WavMicrophone? file = WavMicrophone.Open(micWav, MicInput.RECORD_FREQUENCY, out string error);
        if (file == null)
        {
            log.Write(LogLevel.Error, $"--mic-wav: {error}; running without voice input.");
            microphone = new ScriptedMicrophone();
            return;
        }
        log.Write(LogLevel.Info, $"Voice input: {micWav} ({file.seconds:0.0} s, looped) stands in for the microphone.");
        microphone = file;
        var clock = Stopwatch.StartNew();
        double last = 0;
        var gate = new object();
        _pacer = new Timer(_ =>
        {
            // A tick that comes while the last one still runs is skipped; the next one catches up.
            if (!Monitor.TryEnter(gate)) return;
            try
            {
                double now = clock.Elapsed.TotalSeconds;
                file.Advance(now - last);
                last = now;
            }
            finally
            {
                Monitor.Exit(gate);
            }
        }, null, PACE_MILLISECONDS, PACE_MILLISECONDS);
    }

    public IMicrophone microphone { get; }

    public void Dispose()
    {
        _pacer?.Dispose();
        _device?.Dispose();
    }
}
