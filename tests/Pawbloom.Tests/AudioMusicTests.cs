using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Music: starting, not restarting, cross-fades over simulated time.</summary>
public sealed class AudioMusicTests : IDisposable
{
    // One frame of a 3 s fade from 0.8 is 0.0044; levels are checked to within a little more than that
    // only where the frame that crosses a boundary may fall either side of it.
    private const float LEVEL = 0.8f;
    private const float FRAME_STEP = LEVEL / (3f * 60f);

    private readonly AudioTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void PlayBgm_keeps_the_same_track_running_and_switches_to_another_at_once()
    {
        AudioService audio = _kit.audio;
        audio.TargetVolume = 0.6f;
        audio.PlayBgm("a");
        _kit.Run(1.0);
        audio.TargetVolume = 0.3f;
        audio.PlayBgm("a");
        _kit.Run(0.5);

        Assert.Single(_kit.Events(AudioEventKind.Play));
        Assert.Empty(_kit.Events(AudioEventKind.Stop));
        Assert.Same(_kit.first, audio.CurrentAudioSource);
        Assert.True(_kit.first.isPlaying);
        Assert.Equal(0.6f, _kit.first.volume);

        audio.PlayBgm("b");

        Assert.Same(_kit.first, audio.CurrentAudioSource);
        Assert.Equal("b", _kit.first.clip?.name);
        Assert.Equal(0.3f, _kit.first.volume);
        Assert.False(_kit.second.isPlaying);
        Assert.Equal(new[] { "a", "b" }, _kit.Events(AudioEventKind.Play).Select(e => e.clip));
        Assert.Equal("a", Assert.Single(_kit.Events(AudioEventKind.Stop)).clip);
    }

    [Theory]
    [InlineData(1f, 0.0)]
    [InlineData(0f, 3.0)]
    [InlineData(0.5f, 1.5)]
    public void A_cross_fade_takes_the_old_track_down_linearly_and_brings_the_new_one_up(float ratio, double delay)
    {
        AudioService audio = _kit.audio;
        audio.TargetVolume = LEVEL;
        audio.CrossFadeRatio = ratio;
        audio.PlayBgm("a");
        _kit.Run(0.5);

        float t0 = _kit.now;
        audio.PlayBgmCrossFade("b");
        Assert.Same(_kit.second, audio.CurrentAudioSource);

        // With no delay the new track starts in the call itself; otherwise in the frame the delay ends.
        double? newStarted = _kit.second.isPlaying ? 0.0 : null;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            _kit.Step();
            double e = _kit.now - t0;

            // The old track: from 0.8 to 0 over 3 s, then stopped with its clip removed.
            if (e <= 3.0 - AudioTestKit.FRAME)
            {
                Assert.True(_kit.first.isPlaying, $"old stopped early at {e:0.000}");
                Assert.Equal(LEVEL * (1 - e / 3.0), _kit.first.volume, 1e-4);
            }
            else if (e > 3.0 + AudioTestKit.FRAME)
            {
                Assert.False(_kit.first.isPlaying);
                Assert.Null(_kit.first.clip);
                Assert.Equal(0f, _kit.first.volume);
            }

            // The new track: silent until the delay has passed, then from 0 to 0.8 over 3 s.
            if (_kit.second.isPlaying) newStarted ??= e;
            if (e < delay - AudioTestKit.FRAME) Assert.False(_kit.second.isPlaying, $"new started early at {e:0.000}");
            if (e > delay + AudioTestKit.FRAME)
            {
                Assert.True(_kit.second.isPlaying);
                double expected = Math.Min(1.0, (e - newStarted!.Value) / 3.0) * LEVEL;
                Assert.Equal(expected, _kit.second.volume, 1e-4);
                double byDelay = Math.Min(1.0, (e - delay) / 3.0) * LEVEL;
                Assert.InRange(_kit.second.volume, byDelay - 2 * FRAME_STEP, byDelay + 2 * FRAME_STEP);
            }
        }
        Assert.Equal(LEVEL, _kit.second.volume);
        Assert.Equal("b", _kit.second.clip?.name);
        Assert.Same(_kit.second, audio.CurrentAudioSource);
    }

    [Fact]
    public void A_second_cross_fade_turns_the_fading_in_channel_around_and_reuses_the_other_from_its_level()
    {
        AudioService audio = _kit.audio;
        audio.TargetVolume = LEVEL;
        audio.PlayBgm("a");
        _kit.Step();
        audio.PlayBgmCrossFade("b");
        _kit.Run(1.5);

        float levelA = _kit.first.volume;   // "a" half faded out on the first channel
        float levelB = _kit.second.volume;  // "b" half faded in on the second
        Assert.InRange(levelA, 0.35f, 0.45f);
        Assert.InRange(levelB, 0.35f, 0.45f);

        float t0 = _kit.now;
        audio.PlayBgmCrossFade("c");
        Assert.Same(_kit.first, audio.CurrentAudioSource);
        Assert.Equal("c", _kit.first.clip?.name);

        for (int frame = 0; frame < 60 * 5; frame++)
        {
            _kit.Step();
            double e = Math.Min(3.0, _kit.now - t0);
            if (_kit.now - t0 > 3.0 + AudioTestKit.FRAME)
            {
                Assert.False(_kit.second.isPlaying);
                Assert.Null(_kit.second.clip);
            }
            else if (_kit.now - t0 < 3.0 - AudioTestKit.FRAME)
            {
                Assert.Equal(levelB * (1 - e / 3.0), _kit.second.volume, 1e-4);
                Assert.Equal(levelA + (LEVEL - levelA) * e / 3.0, _kit.first.volume, 1e-4);
            }
            // The first fade-out of "a" was stopped: it never ends the channel that now plays "c".
            Assert.True(_kit.first.isPlaying, $"first channel stopped at {_kit.now - t0:0.000}");
            Assert.Equal("c", _kit.first.clip?.name);
        }
        Assert.Equal(LEVEL, _kit.first.volume);
        Assert.Equal(new[] { "a", "b", "c" }, _kit.Events(AudioEventKind.Play).Select(e => e.clip));
    }

    [Fact]
    public void StopBgm_fades_out_and_the_track_is_not_restarted_until_the_fade_has_removed_it()
    {
        AudioService audio = _kit.audio;
        audio.PlayBgm("a");
        _kit.Step();
        audio.StopBgm();
        _kit.Run(1.0);
        audio.PlayBgm("a");
        Assert.InRange(_kit.first.volume, 0.6f, 0.7f);
        Assert.Single(_kit.Events(AudioEventKind.Play));

        _kit.Run(2.5);
        Assert.False(_kit.first.isPlaying);
        Assert.Null(_kit.first.clip);

        audio.PlayBgm("a");
        Assert.True(_kit.first.isPlaying);
        Assert.Equal(1f, _kit.first.volume);
        Assert.Equal(2, _kit.Events(AudioEventKind.Play).Count());
    }
}
