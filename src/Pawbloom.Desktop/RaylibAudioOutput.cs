using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>
/// Sound through raylib (miniaudio). Looping and single clips of a channel stream as music, so two channels
/// cross-fade independently; one-shots are sound aliases, so effects overlap. Without an output device
/// (or with --mute) every channel only keeps its state and nothing is played.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Enough overlapping copies of one effect for rapid clicks and footsteps; the oldest is reused beyond.
    private const int MAX_VOICES_PER_EFFECT = 8;

    private readonly ILog _log;
    private readonly List<RaylibChannel> _channels = new();
    private readonly Dictionary<string, EffectVoices> _effects = new(StringComparer.Ordinal);
    private bool _windowHidden;

    private RaylibAudioOutput(ILog log, bool ready)
    {
        _log = log;
        this.ready = ready;
    }

    /// <summary>True when sound really goes to a device.</summary>
    public bool ready { get; private set; }

    /// <summary>Opens the default device; never fails: a machine without one runs silently.</summary>
    public static RaylibAudioOutput Open(ILog log, bool mute)
    {
        if (mute)
        {
            log.Write(LogLevel.Info, "Audio: muted from the command line; running silently.");
            return new RaylibAudioOutput(log, false);
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "Audio: no output device; running silently.");
            return new RaylibAudioOutput(log, false);
        }
        return new RaylibAudioOutput(log, true);
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new RaylibChannel(this);
        _channels.Add(channel);
        return channel;
    }

    public void Update()
    {
        if (!ready) return;
        // A minimised game is in the background: its music holds still, as on a phone.
        bool hidden = Raylib.IsWindowReady() && Raylib.IsWindowMinimized();
        if (hidden != _windowHidden)
        {
            _windowHidden = hidden;
            foreach (RaylibChannel c in _channels) c.SetHeld(hidden);
        }
        foreach (RaylibChannel c in _channels) c.Update();
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (RaylibChannel c in _channels.ToArray()) c.Dispose();
        foreach (EffectVoices v in _effects.Values) v.Unload();
        _effects.Clear();
        ready = false;
        Raylib.CloseAudioDevice();
    }

    internal void Forget(RaylibChannel channel) => _channels.Remove(channel);

    internal void PlayEffect(string file, float volume)
    {
        if (!ready || _windowHidden) return;
        if (!_effects.TryGetValue(file, out EffectVoices? voices))
        {
            Sound sound = Raylib.LoadSound(file);
            if (!Raylib.IsSoundValid(sound))
            {
                _log.Write(LogLevel.Warning, $"Audio: the effect {file} could not be decoded.");
                voices = new EffectVoices(null);
            }
            else
            {
                voices = new EffectVoices(sound);
            }
            _effects[file] = voices;
        }
        voices.Play(volume);
    }

    internal Music? LoadMusic(string file)
    {
        if (!ready) return null;
        Music music = Raylib.LoadMusicStream(file);
        if (Raylib.IsMusicValid(music)) return music;
        _log.Write(LogLevel.Warning, $"Audio: the music {file} could not be decoded.");
        return null;
    }

    /// <summary>One decoded effect and its aliases: each alias shares the samples and plays on its own.</summary>
    private sealed class EffectVoices
    {
        private readonly Sound? _source;
        private readonly List<Sound> _voices = new();
        private int _next;

        public EffectVoices(Sound? source)
        {
            _source = source;
            if (source is { } s) _voices.Add(s);
        }

        public void Play(float volume)
        {
            if (_source is not { } source) return;
            Sound voice = default;
            bool found = false;
            foreach (Sound v in _voices)
            {
                if (Raylib.IsSoundPlaying(v)) continue;
                voice = v;
                found = true;
                break;
            }
            if (!found && _voices.Count < MAX_VOICES_PER_EFFECT)
            {
                voice = Raylib.LoadSoundAlias(source);
                _voices.Add(voice);
                found = true;
            }
            if (!found)
            {
                voice = _voices[_next];
                _next = (_next + 1) % _voices.Count;
            }
            Raylib.SetSoundVolume(voice, volume);
            Raylib.PlaySound(voice);
        }

        public void Unload()
        {
            for (int i = 1; i < _voices.Count; i++) Raylib.UnloadSoundAlias(_voices[i]);
            if (_source is { } s) Raylib.UnloadSound(s);
            _voices.Clear();
        }
    }

    /// <summary>A channel: one streamed clip at a time (streams stay loaded per file for replays) plus one-shots.</summary>
    internal sealed class RaylibChannel : IAudioChannel
    {
        private readonly RaylibAudioOutput _owner;
        private readonly Dictionary<string, Music?> _streams = new(StringComparer.Ordinal);
        private Music? _current;
        private float _volume = 1f;
        private bool _playing;
        private bool _held;

        public RaylibChannel(RaylibAudioOutput owner) => _owner = owner;

        public float volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (_current is { } m) Raylib.SetMusicVolume(m, value);
            }
        }

        public bool isPlaying => _playing;

        public void Play(AudioClip clip, bool loop)
        {
            Stop();
            _playing = true;
            if (!_owner.ready) return;
            if (!_streams.TryGetValue(clip.file, out Music? music))
            {
                music = _owner.LoadMusic(clip.file);
                _streams[clip.file] = music;
            }
            if (music is not { } m) return;
            m.Looping = loop;
            _streams[clip.file] = m;
            _current = m;
            Raylib.SetMusicVolume(m, _volume);
            Raylib.PlayMusicStream(m);
            if (_held) Raylib.PauseMusicStream(m);
        }

        public void Stop()
        {
            _playing = false;
            if (_current is { } m) Raylib.StopMusicStream(m);
            _current = null;
        }

        public void PlayOneShot(AudioClip clip, float volumeScale) => _owner.PlayEffect(clip.file, _volume * volumeScale);

        internal void SetHeld(bool held)
        {
            _held = held;
            if (_current is not { } m) return;
            if (held) Raylib.PauseMusicStream(m);
            else Raylib.ResumeMusicStream(m);
        }

        internal void Update()
        {
            if (_current is not { } m || _held) return;
            Raylib.UpdateMusicStream(m);
            // A clip that plays once has ended when the stream stops by itself.
            if (!Raylib.IsMusicStreamPlaying(m)) _playing = false;
        }

        public void Dispose()
        {
            Stop();
            if (_owner.ready)
            {
                foreach (Music? music in _streams.Values)
                    if (music is { } m) Raylib.UnloadMusicStream(m);
            }
            _streams.Clear();
            _owner.Forget(this);
        }
    }
}
