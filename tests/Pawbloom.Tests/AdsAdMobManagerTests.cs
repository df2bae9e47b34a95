/*
 * Plays a scripted ads SDK against the ad manager, so a load, close, reward or failure happens
 * only when a test calls for it. A typical test requests ads, lets the SDK answer, steps the host
 * so the manager can act on it, shows an ad and then plays its ending. The results are read from
 * the manager's slots and ring index, the SDK's list of created ads, the host's log and the
 * callback's answers. Time passes only through the host, which makes the grace and the one-minute
 * waits exact to test.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Ads;

namespace Pawbloom.Tests;

public sealed class AdsAdMobManagerTests
{
    private readonly ScriptedMobileAds _sdk = new();
    private readonly HeadlessHost _host;
    private readonly AdMobManager _manager;

    public AdsAdMobManagerTests()
    {
        // The order matters: the scene is loaded into the host and the manager is created after
        // it. xUnit builds a new instance for each test, so no slot, log line or clock carries
        // over.
        _host = AdsKit.Host(_sdk);
        AdsKit.EmptyScene(_host);
        _manager = AdMobManager.create();
        _host.Step();
    }

    /// <summary>
    /// Looks the slot up at each call. A reload puts a new object in it, so a test that needs the
    /// earlier ad must keep its own reference.
    /// </summary>
    private SimulatedRewardedAd Slot(int i) => (SimulatedRewardedAd)_manager.rewardAds[i]!;

    /// <summary>
    /// Needs a loaded ad in the current slot. The shown ad is compared with that slot before
    /// anything closes, while the index still points at it.
    /// </summary>
    private SimulatedRewardedAd ShowLoadedVideo(Action<bool> callback)
    {
        Assert.True(_manager.isRewardLoaded());
        _manager.showReward(callback);
        var shown = Assert.IsType<SimulatedRewardedAd>(_sdk.showing);
        Assert.Same(Slot(_manager.rewardIndex), shown);
        return shown;
    }

    [Fact]
    public void Closing_a_video_before_its_reward_reports_false_after_the_grace_then_reloads_that_slot_and_moves_on()
    {
        _manager.requestRewards();
        _sdk.LoadAllPending();
        _host.Step();
        Assert.Equal(3, AdsKit.Lines(_host, "HandleRewardedAdLoaded event received"));

        var results = new List<bool>();
        SimulatedRewardedAd first = ShowLoadedVideo(results.Add);
        first.Closed();
        _host.Step();

        // The slot is reloaded and the ring moves at once; the answer waits for the grace.
        Assert.Equal(1, _manager.rewardIndex);
        // A reload makes a new ad object rather than loading the used one again.
        Assert.NotSame(first, Slot(0));
        Assert.True(Slot(0).isLoading);
        Assert.Equal(AdsKit.REWARDED_UNIT, Slot(0).adUnitId);
        // With the step before it this is about 0.07 s after the close, still inside the grace;
        // the next run takes it to about 0.17 s, past it.
        _host.Run(0.05);
        Assert.Empty(results);
        _host.Run(0.1);
        Assert.Equal(new[] { false }, results);
        // A further second shows that the answer is given once and not repeated.
        _host.Run(1);
        Assert.Single(results);
    }

    [Theory]
    [InlineData(-1.0, true)]   // reward reported before the close
    [InlineData(0.05, true)]   // just after the close, within the grace
    [InlineData(0.2, false)]   // too late: the answer has gone out
    [InlineData(double.NaN, false)] // never
    public void A_reward_counts_when_it_arrives_before_the_grace_after_the_close_is_over(double afterClose, bool expected)
    {
        _manager.requestRewards();
        _sdk.LoadAllPending();
        _host.Step();
        var results = new List<bool>();
        SimulatedRewardedAd video = ShowLoadedVideo(results.Add);
        _host.Run(0.5);

        // NaN fails both this test and the one for zero or more, so in that case the video closes
        // and no reward is ever reported.
        if (afterClose < 0) video.EarnReward(new Reward("coin", 1));
        video.Closed();
        _host.Step();
        if (afterClose >= 0)
        {
            _host.Run(afterClose);
            video.EarnReward(new Reward("coin", 1));
        }
        _host.Run(0.5);
        // Comparing the whole list also covers the 0.2 s case: its late reward must neither change
        // the false already given nor add a second answer.
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void Videos_go_round_the_three_slots_and_the_next_one_plays_while_the_last_reloads()
    {
        _manager.requestRewards();
        _sdk.LoadAllPending();
        _host.Step();

        var slotsShown = new List<int>();
        var results = new List<bool>();
        for (int n = 0; n < 4; n++)
        {
            if (n == 3)
            {
                // Slot 0 was reloaded after the first video and has not answered yet.
                Assert.Equal(0, _manager.rewardIndex);
                Assert.False(_manager.isRewardLoaded());
                _sdk.LoadAllPending();
                _host.Step();
            }
            SimulatedRewardedAd video = ShowLoadedVideo(results.Add);
            // The index is taken before the close. Closing replaces the slot's ad, and a lookup
            // afterwards would give -1.
            slotsShown.Add(Array.IndexOf(_manager.rewardAds, video));
            video.EarnReward(new Reward("coin", 1));
            video.Closed();
            // Long enough for the grace to pass, so each answer is in before the next video
            // starts.
            _host.Run(0.2);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, slotsShown);
        Assert.Equal(new[] { true, true, true, true }, results);
    }

    [Fact]
    public void A_failed_show_is_logged_calls_nothing_and_keeps_the_slot()
    {
        _manager.requestRewards();
        _sdk.LoadAllPending();
        _host.Step();
        bool called = false;
        SimulatedRewardedAd video = ShowLoadedVideo(_ => called = true);
        int adsBefore = _sdk.rewardedAds.Count();

        video.FailToShow("expired");
        // Far longer than the grace, so a delayed answer or reload would have shown itself by now.
        _host.Run(1);

        Assert.True(_host.log.Contains("ADMOB REWARD SHOW FAILED_expired"));
        Assert.False(called);
        Assert.Equal(0, _manager.rewardIndex);
        Assert.Same(video, Slot(0));
        Assert.Equal(adsBefore, _sdk.rewardedAds.Count());
    }

    [Fact]
    public void An_unloaded_slot_is_reloaded_by_showReward_only_once_a_minute_has_passed()
    {
        _manager.requestRewards();
        // Only slot 0 fails; the other two are still loading. The ring does not skip ahead to
        // them, and the index is still 0 at the end.
        Slot(0).FailToLoad("No fill");
        _host.Step();
        Assert.True(_host.log.Contains("ADMOB REWARD LOAD FAILED_No fill"));
        SimulatedRewardedAd failed = Slot(0);
        bool called = false;

        _host.Run(30);
        _manager.showReward(_ => called = true);
        Assert.Same(failed, Slot(0));
        Assert.Equal(3, _sdk.rewardedAds.Count());

        // 30 + 31 = 61 seconds since the request, so this call may reload. The fourth ad is the
        // replacement for slot 0, after one for each of the three slots.
        _host.Run(31);
        _manager.showReward(_ => called = true);
        Assert.Equal(4, _sdk.rewardedAds.Count());
        Assert.NotSame(failed, Slot(0));
        Assert.True(Slot(0).isLoading);

        // The wait starts again from the reload.
        _host.Run(30);
        _manager.showReward(_ => called = true);
        Assert.Equal(4, _sdk.rewardedAds.Count());
        Assert.Null(_sdk.showing);
        Assert.False(called);
        Assert.Equal(0, _manager.rewardIndex);
    }

    [Fact]
    public void A_missing_interstitial_is_asked_for_again_only_by_a_show_a_minute_after_the_last()
    {
        _manager.RequestInterstitial();
        _sdk.interstitials.Single().FailToLoad("No fill");
        _host.Step();
        Assert.Contains("ADMOB INTERSTITIAL onAdFailed No fill", _host.log.Messages);

        _host.Run(30);
        Assert.False(_manager.showInterstitial());
        Assert.Single(_sdk.interstitials);

        _host.Run(31);
        Assert.False(_manager.showInterstitial());
        Assert.Equal(2, _sdk.interstitials.Count());
        Assert.Same(_sdk.interstitials.Last(), _manager.interstitial);
        Assert.Equal(2, AdsKit.Lines(_host, "REQUEST INTERSTITIAL"));

        Assert.False(_manager.showInterstitial());
        // Still one second short of a minute since the second request, so the count stays at two.
        _host.Run(59);
        Assert.False(_manager.showInterstitial());
        Assert.Equal(2, _sdk.interstitials.Count());
    }

    [Fact]
    public void A_closed_interstitial_is_destroyed_and_the_next_one_requested_with_the_test_devices()
    {
        _manager.RequestInterstitial();
        _sdk.LoadAllPending();
        _host.Step();

        Assert.True(_manager.showInterstitial());
        var shown = Assert.IsType<SimulatedInterstitialAd>(_sdk.showing);
        Assert.False(_manager.showInterstitial()); // one load, one showing
        shown.Closed();
        _host.Step();

        Assert.True(shown.isDestroyed);
        var next = (SimulatedInterstitialAd)_manager.interstitial!;
        Assert.NotSame(shown, next);
        Assert.True(next.isLoading);
        Assert.Equal(AdsKit.INTERSTITIAL_UNIT, next.adUnitId);
        Assert.Equal(new[] { "DEVICE-A", "DEVICE-B" }, next.requests.Single().testDevices);
        IReadOnlyList<string> lines = _host.log.Messages;
        // The next ad is requested before the close is logged. A missing close line would give -1
        // and fail the check as well.
        Assert.True(lines.ToList().LastIndexOf("REQUEST INTERSTITIAL") < lines.ToList().IndexOf("INTERSTITAL AD CLOSED"));

        // The next one is shown once it arrives.
        next.Loaded();
        _host.Step();
        Assert.True(_manager.showInterstitial());
        Assert.Same(next, _sdk.showing);
    }
}
