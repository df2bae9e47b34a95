using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// Plays clips through one channel of the runtime's audio output. Setting a new clip stops the old one;
/// disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioChannel? _channel;
    private AudioClip? _clip;
    private float _volume = 1f;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _channel?.Stop();
            _clip = value;
        }
    }

    /// <summary>Level 0…1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_channel != null) _channel.volume = _volume;
        }
    }

    public bool loop { get; set; }

    /// <summary>Start the clip as soon as the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public bool isPlaying => _channel?.isPlaying ?? false;

    public void Play()
    {
        if (_clip == null || !isActiveAndEnabled) return;
        Channel().Play(_clip, loop);
    }

    public void Stop() => _channel?.Stop();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        Channel().PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f));
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => _channel?.Stop();

    protected override void OnDestroy()
    {
        _channel?.Dispose();
        _channel = null;
    }

    private IAudioChannel Channel()
    {
        if (_channel == null)
        {
            _channel = runtime.audio.CreateChannel(gameObject.name);
            _channel.volume = _volume;
        }
        return _channel;
    }
}
