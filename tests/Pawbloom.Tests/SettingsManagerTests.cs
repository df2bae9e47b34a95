/*
 * Exercises the settings manager in a headless runtime: a test builds a Scene, calls a setter,
 * then checks the store, the audio service, the targets and the scripted microphone. A restart is
 * played by building a second Scene on the same MemorySettingsStore, so the store is what links
 * the two. AudioService.Instance is reached statically rather than through the scene, so a Scene
 * must be built before it is read. ChangeCounter listens for the change notification and passes it
 * to a callback.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The player's settings: fresh-install values, volume applied and kept, voice input switched on and off.</summary>
public sealed class SettingsManagerTests
{
    /// <summary>A small scene: the voice input, a target source and the settings, started on the given store.</summary>
    private sealed class Scene
    {
        public Scene(ISettingsStore? store = null, bool android = false, ScriptedMicrophone? mic = null)
        {
            this.mic = mic ?? new ScriptedMicrophone { hasDevice = true };
            host = new HeadlessHost(store: store, android: android, microphone: this.mic);
            // Lets an exception thrown inside a component reach the test and fail it.
            host.runtime.rethrowExceptions = true;
            // The manager is not handed this input, so it has to exist before the manager wakes.
            input = new GameObject(host.runtime, "MicInput").AddComponent<MicInput>();
            target = new GameObject(host.runtime, "Jingle").AddComponent<AudioSource>();
            var go = new GameObject(host.runtime, "GrowSettingManager");
            // The object stays inactive while the component is added and given its targets, so
            // start-up happens at SetActive(true) with the array filled. On an active object it
            // could begin before targets is assigned.
            go.SetActive(false);
            manager = go.AddComponent<GrowSettingManager>();
            manager.targets = new[] { target };
            go.SetActive(true);
            // One frame lets start-up finish before a test reads anything.
            host.Step();
        }

        public HeadlessHost host { get; }
        public ScriptedMicrophone mic { get; }
        public MicInput input { get; }
        public AudioSource target { get; }
        public GrowSettingManager manager { get; }
    }

    /// <summary>
    /// The input's sensitivity is mic_sense times 100, so 0.4 on Android gives 40 and 0.6 elsewhere
    /// gives 60. With voice off the device must not have been started even once.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 40f)]
    [InlineData(false, 0.6f, 60f)]
    public void a_fresh_install_has_full_volume_voice_off_and_the_platforms_sensitivity(bool android, float sense, float sensitivity)
    {
        var s = new Scene(android: android);
        GrowSettingManager.Param p = s.manager.getParam();
        Assert.Equal(1f, p.sound_volume);
        Assert.False(p.can_mic);
        Assert.Equal(sense, p.mic_sense, 5);
        Assert.Equal(sensitivity, s.input.sensitivity, 3);
        Assert.False(s.input.is_active);
        Assert.Equal(0, s.mic.startCount);
        Assert.Equal(1f, AudioService.Instance.TargetVolume);
    }

    [Fact]
    public void volume_zero_silences_music_and_targets_and_is_read_back_after_a_restart()
    {
        var store = new MemorySettingsStore();
        var s = new Scene(store);
        AudioSource music = AudioService.Instance.AudioSources[0];
        // The source has to be the current one for the setter to reach it, and it starts at 1 so
        // that a later 0 proves the change.
        AudioService.Instance.CurrentAudioSource = music;
        music.volume = 1f;
        int changes = 0;
        // Added after the scene has started, so notifications sent during start-up are not
        // counted.
        var listener = new GameObject(s.host.runtime, "Ear").AddComponent<ChangeCounter>();
        listener.onChange = () => changes++;

        s.manager.setSoundVolume(0f);

        Assert.Equal(0f, music.volume);
        Assert.Equal(0f, s.target.volume);
        Assert.Equal(0f, AudioService.Instance.TargetVolume);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, store.GetFloat("grow_sound_volume", -1f));
        Assert.Equal(1, changes);

        var again = new Scene(store);
        Assert.Equal(0f, again.manager.getParam().sound_volume);
        Assert.Equal(0f, again.target.volume);
        Assert.Equal(0f, AudioService.Instance.TargetVolume);
    }

    [Fact]
    public void effects_and_music_started_later_follow_the_volume()
    {
        var s = new Scene();
        s.manager.setSoundVolume(0.3f);
        AudioService audio = AudioService.Instance;
        // Played at full scale, the effect should come out at 1 x 0.3 = 0.3.
        audio.PlaySe("DM-CGS-21", 1f);
        var output = (RecordingAudioOutput)s.host.runtime.audio;
        AudioEvent effect = output.events.Last(e => e.kind == AudioEventKind.OneShot);
        Assert.Equal(0.3f, effect.volume, 4);
        Assert.Equal(0.3f, audio.TargetVolume, 4);
    }

    [Fact]
    public void voice_on_is_stored_starts_the_device_and_survives_a_restart()
    {
        var store = new MemorySettingsStore();
        var s = new Scene(store);
        s.manager.setCanMic(true);
        s.manager.setMicSense(1f);
        Assert.True(s.input.is_active);
        Assert.True(s.mic.isRecording);
        Assert.Equal(44100, s.mic.frequency);
        Assert.Equal(100f, s.input.sensitivity, 3);
        Assert.Equal(1, store.GetInt("grow_mic", 0));
        Assert.Equal(1f, store.GetFloat("grow_mic_sense", -1f));

        // A fresh microphone comes with this scene, so its recording state can come only from the
        // stored switch.
        var again = new Scene(store);
        Assert.True(again.manager.getParam().can_mic);
        Assert.True(again.input.is_active);
        Assert.True(again.mic.isRecording);
    }

    [Fact]
    public void turning_voice_off_while_recording_stops_the_device_and_zeroes_the_loudness_at_once()
    {
        var s = new Scene();
        s.manager.setCanMic(true);
        // At 44100 samples a second, 4410 samples are 0.1 s of sound; the 0.3 s run gives the
        // input frames in which to read them.
        s.mic.FeedConstant(0.5f, 4410);
        s.host.Run(0.3);
        Assert.True(s.input.has_recorded);
        Assert.True(s.manager.getMicLoudness() > 5f);

        // No frame is stepped between this call and the checks, so the loudness must drop inside
        // the setter and not at the next update.
        s.manager.setCanMic(false);

        Assert.Equal(0f, s.input.loudness);
        Assert.Equal(0f, s.manager.getMicLoudness());
        Assert.False(s.input.hasMicInput());
        Assert.False(s.mic.isRecording);
        Assert.Equal(1, s.mic.stopCount);
        // The fallback is 1, so a key that was not written would fail here.
        Assert.Equal(0, s.host.store.GetInt("grow_mic", 1));
    }

    /// <summary>
    /// Finite values go to the nearer bound: 3.5 becomes 1 and -2 becomes 0. NaN has no nearer
    /// bound and ends as the fresh-install value, 1 for volume and 0.6 for the non-Android
    /// sensitivity.
    /// </summary>
    [Theory]
    [InlineData(3.5f, -2f, 1f, 0f)]
    [InlineData(-0.5f, 7f, 0f, 1f)]
    [InlineData(float.NaN, float.NaN, 1f, 0.6f)]
    public void stored_values_outside_0_to_1_are_clamped_with_a_log_line_and_the_save_is_left_alone(float volume, float sense, float wantVolume, float wantSense)
    {
        var store = new MemorySettingsStore();
        // Written before the scene exists, because the values are read at start-up.
        store.SetFloat("grow_sound_volume", volume);
        store.SetFloat("grow_mic_sense", sense);
        var s = new Scene(store);
        Assert.Equal(wantVolume, s.manager.getParam().sound_volume, 5);
        Assert.Equal(wantSense, s.manager.getParam().mic_sense, 5);
        Assert.Equal(wantSense * 100f, s.input.sensitivity, 3);
        Assert.Equal(wantVolume, AudioService.Instance.TargetVolume, 5);
        Assert.Contains(s.host.log.Messages, l => l.Contains("grow_sound_volume", StringComparison.Ordinal));
        Assert.Contains(s.host.log.Messages, l => l.Contains("grow_mic_sense", StringComparison.Ordinal));
        // The raw value must still be there. Assert.Equal treats NaN as equal to NaN, so the third
        // case works too.
        Assert.Equal(volume, store.GetFloat("grow_sound_volume", 0f));
        Assert.Equal(sense, store.GetFloat("grow_mic_sense", 0f));
    }

    [Fact]
    public void the_listener_is_switched_back_on_by_every_settings_change()
    {
        var s = new Scene();
        var ear = new GameObject(s.host.runtime, "Main Camera");
        // Added before the control, which picks up the listener from its own object.
        AudioListener listener = ear.AddComponent<AudioListener>();
        GrowAudioListenerControl control = ear.AddComponent<GrowAudioListenerControl>();
        Assert.Same(listener, control.auidoListener);
        listener.enabled = false;
        // A setting unrelated to sound output is enough to bring the listener back.
        s.manager.setMicSense(0.3f);
        Assert.True(listener.enabled);
    }

    [Fact]
    public void the_level_bar_reads_no_device_when_none_is_listed()
    {
        var s = new Scene(mic: new ScriptedMicrophone { hasDevice = false });
        Assert.False(s.manager.hasMicDevice());
        s.manager.setCanMic(true);
        s.host.Run(1.0);
        Assert.Equal(0f, s.manager.getMicLoudness());
        // Voice stays switched on for a second of frames, yet the missing device is logged once
        // and not per frame.
        Assert.Single(s.host.log.Messages, l => l.Contains("microphone", StringComparison.OrdinalIgnoreCase));
    }
}

/// <summary>Counts "onChangeGrowSetting".</summary>
public sealed class ChangeCounter : Component
{
    /// <summary>
    /// Null until a test assigns it; notifications before that are ignored.
    /// </summary>
    internal Action? onChange;

    /// <summary>
    /// The observer is registered by name, and the string must match the method below; renaming one
    /// without the other would stop the count.
    /// </summary>
    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, "onChangeGrowSetting");

    public void onChangeGrowSetting() => onChange?.Invoke();
}
