using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using SoundFlow.Abstracts;
using SoundFlow.Abstracts.Devices;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Enums;
using SoundFlow.Structs;

namespace Pawbloom.Desktop;

/// <summary>
/// The default capture device through SoundFlow's miniaudio engine. Samples arrive on the audio thread and go
/// straight into a <see cref="SampleRing"/>; the frame thread only reads that ring. Captured as 16-bit: the
/// float route gave NaN through ALSA here. The engine is made on first use, so a game that never listens
/// never opens the sound system for input.
/// </summary>
public sealed class DesktopMicrophone : IMicrophone, IDisposable
{
    private readonly ILog _log;
    private MiniAudioEngine? _engine;
    private bool _engineFailed;
    private AudioCaptureDevice? _device;
    private volatile SampleRing? _ring;
    private volatile bool _running;

    public DesktopMicrophone(ILog log) => _log = log;

    public string lastError { get; private set; } = "";

    public bool hasDevice
    {
        get
        {
            MiniAudioEngine? engine = Engine();
            if (engine == null) return false;
            try
            {
                engine.UpdateAudioDevicesInfo();
                return engine.CaptureDevices.Length > 0;
            }
            catch (Exception e)
            {
                lastError = e.Message;
                return false;
            }
        }
    }

    public bool isRecording => _running;

    public long samplesWritten => _running ? _ring?.written ?? 0 : 0;

    public bool Start(int lengthSeconds, int frequency)
    {
        Stop();
        MiniAudioEngine? engine = Engine();
        if (engine == null) return false;
        try
        {
            var ring = new SampleRing(Math.Max(1, lengthSeconds * frequency));
            var format = new AudioFormat { SampleRate = frequency, Channels = 1, Format = SampleFormat.S16 };
            AudioCaptureDevice device = engine.InitializeCaptureDevice(null, format, null);
            _ring = ring;
            device.OnAudioProcessed += (samples, _) =>
            {
                if (_running) ring.Write(samples);
            };
            _device = device;
            _running = true;
            device.Start();
            lastError = "";
            return true;
        }
        catch (Exception e)
        {
            // No device, no permission, a busy device: the game goes on without voice.
            _running = false;
            lastError = e.Message;
            _releaseDevice();
            return false;
        }
    }

    public void Stop()
    {
        _running = false;
        _releaseDevice();
        _ring = null;
    }

    public void ReadLatest(Span<float> destination)
    {
        SampleRing? ring = _ring;
        if (!_running || ring == null) destination.Clear();
        else ring.ReadLatest(destination);
    }

    public void Dispose()
    {
        Stop();
        try
        {
            _engine?.Dispose();
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, $"Voice input: closing the sound system failed ({e.Message}).");
        }
        _engine = null;
    }

    private MiniAudioEngine? Engine()
    {
        if (_engine != null || _engineFailed) return _engine;
        try
        {
            _engine = new MiniAudioEngine();
            // A device pulled out while recording stops itself: the game then falls back to waiting.
            _engine.DeviceStopped += (_, _) =>
            {
                if (!_running) return;
                _running = false;
                lastError = "the capture device stopped";
            };
        }
        catch (Exception e)
        {
            _engineFailed = true;
            lastError = $"the sound system could not start: {e.Message}";
        }
        return _engine;
    }

    private void _releaseDevice()
    {
        AudioCaptureDevice? device = _device;
        _device = null;
        if (device == null) return;
        try
        {
            if (device.IsRunning) device.Stop();
            device.Dispose();
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, $"Voice input: releasing the capture device failed ({e.Message}).");
        }
    }
}
