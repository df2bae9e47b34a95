/*
 * Channels report plays, stops, one-shots and volume changes to the output that created them,
 * which appends them to one shared event list in call order. Each channel also holds its own
 * current clip, loop flag and volume. Clearing empties the event list only, so channels keep their
 * state and stay listed.
 */
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// The silent output of headless runs: it plays nothing but keeps each channel's state and a list of
/// what played at which level and when, so tests can check the sound without a speaker.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<RecordingChannel> _channels = new();

    public IReadOnlyList<AudioEvent> events => _events;

    public IReadOnlyList<RecordingChannel> channels => _channels;

    public IAudioChannel CreateChannel(string name)
    {
        // The suffix is the count before adding, so two channels both named "a" become "a#0" and
        // "a#1" and their events stay distinguishable.
        var channel = new RecordingChannel(this, $"{name}#{_channels.Count}");
        _channels.Add(channel);
        return channel;
    }

    public void Update() { }

    public void Clear() => _events.Clear();

    /// <summary>
    /// Events are stamped 0 when no runtime is current.
    /// </summary>
    internal void Record(string channel, AudioEventKind kind, string? clip, float volume) =>
        _events.Add(new AudioEvent(Runtime.Current?.time ?? 0f, channel, kind, clip, volume));

    public sealed class RecordingChannel : IAudioChannel
    {
        private readonly RecordingAudioOutput _owner;
        private float _volume;

        internal RecordingChannel(RecordingAudioOutput owner, string name)
        {
            _owner = owner;
            this.name = name;
        }

        public string name { get; }

        public AudioClip? clip { get; private set; }

        public bool loop { get; private set; }

        public bool disposed { get; private set; }

        /// <summary>
        /// Stays true until Stop, even for a clip that doesn't loop, because Update advances
        /// nothing.
        /// </summary>
        public bool isPlaying { get; private set; }

        public float volume
        {
            get => _volume;
            set
            {
                // Setting the same level again records nothing; a new channel starts at 0, so a
                // first assignment of 0 leaves no event.
                if (_volume == value) return;
                _volume = value;
                _owner.Record(name, AudioEventKind.Volume, clip?.name, value);
            }
        }

        public void Play(AudioClip clip, bool loop)
        {
            this.clip = clip;
            this.loop = loop;
            isPlaying = true;
            _owner.Record(name, AudioEventKind.Play, clip.name, _volume);
        }

        public void Stop()
        {
            // The clip is kept after stopping, and a repeated Stop adds no second event.
            if (!isPlaying) return;
            isPlaying = false;
            _owner.Record(name, AudioEventKind.Stop, clip?.name, _volume);
        }

        /// <summary>
        /// Leaves clip, loop and isPlaying untouched; a volume of 0.5 with a scale of 0.5 is
        /// recorded as 0.25.
        /// </summary>
        public void PlayOneShot(AudioClip clip, float volumeScale) =>
            _owner.Record(name, AudioEventKind.OneShot, clip.name, _volume * volumeScale);

        public void Dispose()
        {
            Stop();
            disposed = true;
        }
    }
}
