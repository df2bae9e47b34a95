/*
 * Drives the audio service through an AudioTestKit and judges it mainly by the events the
 * recording output collects, the state of the two music sources and the lines in the host's log.
 * xUnit builds a new instance of the class for each test case and disposes it afterwards, so every
 * case has its own kit and scratch folder. Calls act on the sources at once, while fades and
 * delayed starts need frames, so tests that look for late consequences run simulated time first.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Effects, mute and names without a clip.</summary>
public sealed class AudioEffectsTests : IDisposable
{
    private readonly AudioTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0f, 1f)]
    public void Every_effect_plays_at_the_master_level_whatever_volume_is_passed(float target, float passed)
    {
        _kit.audio.TargetVolume = target;
        // The passed volumes lie below, at and above 1, yet the recorded volume must equal the
        // target in each case; 0.5 with 3 still gives 0.5, not 1.5.
        _kit.audio.PlaySe("x", passed);
        _kit.audio.PlaySe("y", passed);
        _kit.audio.PlaySe("x", passed);

        AudioEvent[] shots = _kit.Events(AudioEventKind.OneShot).ToArray();
        Assert.Equal(new[] { "x", "y", "x" }, shots.Select(e => e.clip));
        Assert.All(shots, e => Assert.Equal(target, e.volume, 1e-6));
        // Effects overlap on their own channel; the music channels are untouched.
        Assert.All(shots, e => Assert.Equal(shots[0].channel, e.channel));
        Assert.False(_kit.first.isPlaying || _kit.second.isPlaying);
    }

    [Fact]
    public void Mute_starts_no_music_plays_no_effect_and_logs_nothing()
    {
        AudioService audio = _kit.audio;
        audio.SetMuteMode(true);
        Assert.True(audio.IsMuteMode());
        Assert.Equal(0f, audio.TargetVolume);

        audio.PlayBgm("a");
        audio.PlayBgmCrossFade("b");
        audio.PlaySe("x", 1f);
        audio.PlaySe("no_such_effect", 1f); // muted first: not even looked up
        // Four seconds outlasts the longest start delay used in the cross-fade tests, 3 s, so
        // music that was merely postponed would be recorded by now.
        _kit.Run(4.0);

        Assert.Empty(_kit.Events(AudioEventKind.Play));
        Assert.Empty(_kit.Events(AudioEventKind.OneShot));
        Assert.Null(audio.CurrentAudioSource);
        Assert.Empty(_kit.host.log.Lines);
    }

    [Fact]
    public void Mute_silences_music_that_plays_without_stopping_it_and_unmute_restores_full_level()
    {
        AudioService audio = _kit.audio;
        audio.TargetVolume = 0.4f;
        audio.PlayBgm("a");
        _kit.Step();

        audio.SetMuteMode(true);
        Assert.True(_kit.first.isPlaying);
        Assert.Equal(0f, _kit.first.volume);
        Assert.Equal(0f, _kit.second.volume);

        audio.SetMuteMode(false);
        // Unmuting sets the level to 1; the 0.4 chosen before the mute is not brought back.
        Assert.Equal(1f, audio.TargetVolume);
        Assert.Equal(1f, _kit.first.volume);
        // A single Play event shows that the same playback ran on through both switches; a stop
        // and restart would have recorded a second one.
        Assert.Single(_kit.Events(AudioEventKind.Play));
    }

    public enum Request
    {
        Music,
        CrossFade,
        Effect,
    }

    [Theory]
    [InlineData(Request.Music, "BGM名[nope]が見つかりません。")]
    [InlineData(Request.CrossFade, "BGM名[nope]が見つかりません。")]
    [InlineData(Request.Effect, "SE名[nope]が見つかりません。")]
    [InlineData(Request.Music, "BGM名[x]が見つかりません。")] // effects are not looked for among the music
    public void A_name_without_a_clip_is_logged_and_the_current_music_goes_on(Request request, string message)
    {
        AudioService audio = _kit.audio;
        audio.PlayBgm("a");
        _kit.Run(0.5);
        // Drops the Play event of "a", so the later check for an empty list covers only what the
        // failed request and the frames after it record.
        _kit.output.Clear();
        // Cuts the name out of the expected message: in the first case '[' is at index 4 and ']'
        // at 9, so 4 characters from index 5 give "nope".
        string name = message.Substring(message.IndexOf('[') + 1, message.IndexOf(']') - message.IndexOf('[') - 1);

        switch (request)
        {
            case Request.Music: audio.PlayBgm(name); break;
            case Request.CrossFade: audio.PlayBgmCrossFade(name); break;
            default: audio.PlaySe(name, 1f); break;
        }
        _kit.Run(4.0);

        var line = Assert.Single(_kit.host.log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(message, line.Message);
        Assert.Empty(_kit.output.events);
        // A cross-fade that got past the lookup would have made the second source current.
        Assert.Same(_kit.first, audio.CurrentAudioSource);
        Assert.True(_kit.first.isPlaying);
        Assert.Equal(1f, _kit.first.volume);
        Assert.DoesNotContain(name, audio.AudioClipDict.Keys);
    }

    [Fact]
    public void Music_and_effects_share_one_cache_keyed_by_clip_name()
    {
        AudioService audio = _kit.audio;
        audio.LoadSe("x");
        audio.LoadBgm("a");
        audio.LoadBgm("a");

        // Loading "a" twice leaves one key, and the keys come in the order of first loading.
        Assert.Equal(new[] { "x", "a" }, audio.AudioClipDict.Keys);
        // A clip cached as an effect is found by the music side too.
        audio.PlayBgm("x");
        Assert.Equal("x", _kit.first.clip?.name);
        Assert.Empty(_kit.host.log.Lines);
    }
}
