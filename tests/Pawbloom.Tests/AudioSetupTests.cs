/*
 * Builds the audio service through AudioTestKit and checks the state it starts in, for several
 * mixes of camera source and listener. The camera is made in the scene callback handed to the kit,
 * which runs it while its constructor loads the first scene. A second test then swaps the scene
 * and checks that the same service carries on with its music and clips.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>What the service builds when it is made, and that it outlives scene loads.</summary>
public sealed class AudioSetupTests
{
    public enum Listener
    {
        None,
        Enabled,
        Disabled,
    }

    private static readonly AudioMixerGroup Music = new("Music");

    [Theory]
    [InlineData(true, Listener.Enabled, false)]
    [InlineData(true, Listener.Disabled, true)]
    [InlineData(false, Listener.None, true)]
    [InlineData(false, Listener.Enabled, false)]
    public void Creation_takes_over_the_camera_source_and_adds_a_listener_only_when_none_listens(
        bool cameraSource, Listener listener, bool expectOwnListener)
    {
        // Filled by the scene callback before the kit's constructor returns. It stays null in the
        // rows without a camera source, so it is only read behind the same flag.
        AudioSource? cameraAudio = null;
        using var kit = new AudioTestKit(() =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
            cam.AddComponent<Camera>();
            if (cameraSource)
            {
                cameraAudio = cam.AddComponent<AudioSource>();
                cameraAudio.outputAudioMixerGroup = Music;
            }
            // Disabled adds a component that is switched off, and that row still expects the
            // service to bring its own listener: having the component is not enough.
            if (listener != Listener.None) cam.AddComponent<AudioListener>().enabled = listener == Listener.Enabled;
        });

        AudioService audio = kit.audio;

        Assert.Equal(2, audio.AudioSources.Count);
        foreach (AudioSource music in audio.AudioSources)
        {
            Assert.True(music.loop);
            Assert.Equal(0f, music.volume);
            Assert.False(music.isPlaying);
            Assert.Same(cameraSource ? Music : null, music.outputAudioMixerGroup);
        }
        Assert.False(audio.SeAudioSource.loop);
        Assert.Equal(1f, audio.SeAudioSource.volume);
        Assert.Null(audio.SeAudioSource.outputAudioMixerGroup);
        Assert.DoesNotContain(audio.SeAudioSource, audio.AudioSources);
        Assert.Null(audio.CurrentAudioSource);
        Assert.Same(audio.AudioSources[0], audio.SubAudioSource);
        if (cameraSource) Assert.False(cameraAudio!.enabled);
        Assert.Equal(expectOwnListener, audio.GetComponent<AudioListener>() != null);
    }

    [Fact]
    public void The_service_and_its_music_survive_a_scene_load()
    {
        using var kit = new AudioTestKit();
        AudioService before = kit.audio;
        before.PlayBgm("a");
        before.LoadSe("x");
        kit.Step();

        kit.host.runtime.scenes.LoadScene("park");
        kit.Run(1.0);

        Assert.Same(before, AudioService.Instance);
        Assert.False(before.isDestroyed);
        Assert.True(kit.first.isPlaying);
        Assert.Equal("a", kit.first.clip?.name);
        Assert.Equal(new[] { "a", "x" }, before.AudioClipDict.Keys);
        // "Floor" is what the kit's default first scene holds, so its absence shows that the old
        // scene really went away.
        Assert.Null(GameObject.Find("Floor"));
    }
}
