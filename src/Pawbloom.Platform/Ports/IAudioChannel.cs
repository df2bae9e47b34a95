namespace Pawbloom.Platform.Ports;

/// <summary>One voice of the output: plays one clip looping or once, and any number of overlapping one-shots.</summary>
public interface IAudioChannel : IDisposable
{
    float volume { get; set; }

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    bool isPlaying { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing what the channel played.</summary>
    void Play(AudioClip clip, bool loop);

    void Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the channel's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);
}
