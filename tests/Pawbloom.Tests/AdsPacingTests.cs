using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;
using QuobAD;

namespace Pawbloom.Tests;

/// <summary>
/// How often a full-screen ad may come through the ad service: not in the puppy's first day, then at most once per
/// interval (the notice's admob_interval minutes when sane, else 30), kept across restarts; the gacha's videos are
/// never held back.
/// </summary>
public sealed class AdsPacingTests : IDisposable
{
    private readonly MemorySettingsStore _store = new();
    private ScriptedMobileAds _sdk = null!;
    private HeadlessHost _host;

    public AdsPacingTests() => _host = Start();

    public void Dispose()
    {
        ADService.admob_start = 0;
        ADService.admob_interval = 0;
    }

    private HeadlessHost Start()
    {
        // A new run of the game: its own ads SDK and clock, the same save.
        _sdk = new ScriptedMobileAds();
        var host = new HeadlessHost(store: _store, config: AdsKit.Config(), ads: _sdk, startUtc: _host?.clock.UtcNow);
        host.runtime.rethrowExceptions = true;
        AdsKit.EmptyScene(host);
        ADService.Instance.initAdmobInterstitial();
        ADService.Instance.useMovie(ADService.TYPE.ADMOB);
        _sdk.LoadAllPending();
        host.Step();
        return host;
    }

    private int Shown => _sdk.interstitials.Sum(i => i.showCount);

    /// <summary>Asks for an interstitial; true when one came. It is closed at once and the next one loaded.</summary>
    private bool Ask()
    {
        int before = Shown;
        ADService.Instance.showAdmobInterstitial();
        bool came = Shown > before;
        if (_sdk.showing is SimulatedInterstitialAd ad) ad.Closed();
        _host.Step();
        _sdk.LoadAllPending();
        _host.Step();
        return came;
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(-5, 30)]
    [InlineData(int.MinValue, 30)]
    [InlineData(100_000, 30)]
    [InlineData(1441, 30)]
    [InlineData(int.MaxValue, 30)]
    [InlineData(1, 1)]
    [InlineData(60, 60)]
    [InlineData(1440, 1440)]
    public void After_a_full_screen_ad_the_next_waits_the_notices_interval_or_thirty_minutes(int admobInterval, int minutes)
    {
        AdsKit.RaisedFor(_host, TimeSpan.FromDays(3));
        ADService.admob_interval = admobInterval;
        Assert.True(Ask());

        _host.PassWallTime(TimeSpan.FromMinutes(minutes) - TimeSpan.FromSeconds(2));
        Assert.False(Ask());
        Assert.Contains(_host.log.Messages, m => m.StartsWith("No full-screen ad now:", StringComparison.Ordinal));
        _host.PassWallTime(TimeSpan.FromSeconds(2));
        Assert.True(Ask());
        Assert.False(Ask());
    }

    [Fact]
    public void The_first_day_of_raising_has_no_full_screen_ad_and_the_gacha_video_plays_all_the_same()
    {
        AdsKit.RaisedFor(_host, TimeSpan.FromHours(24) - TimeSpan.FromSeconds(2));
        Assert.False(Ask());
        ADService.Instance.showInterstitial();
        Assert.Equal(0, AdsKit.Lines(_host, "Show Interstitial"));

        // The video is the player's choice: on the first day, and right after an interstitial, it plays.
        var watched = new List<bool>();
        Assert.True(ADService.Instance.canPlay());
        ADService.Instance.playMovie(watched.Add);
        var video = Assert.IsType<SimulatedRewardedAd>(_sdk.showing);
        video.EarnReward(new Reward("house_reward", 1));
        video.Closed();
        _host.Run(0.2);
        Assert.Equal(new[] { true }, watched);

        _host.PassWallTime(TimeSpan.FromSeconds(2));
        // A video watched does not start the interstitials' wait either.
        Assert.True(Ask());
        ADService.Instance.playMovie(watched.Add);
        Assert.IsType<SimulatedRewardedAd>(_sdk.showing);
    }

    [Fact]
    public void Without_a_start_of_raising_in_the_save_it_is_the_first_day()
    {
        _store.DeleteKey("grow_start_time");
        Assert.False(Ask());
        _store.SetString("grow_start_time", "not a date");
        Assert.False(Ask());
    }

    [Fact]
    public void The_wait_holds_across_a_restart_and_a_clock_set_back_starts_it_again_rather_than_blocking()
    {
        AdsKit.RaisedFor(_host, TimeSpan.FromDays(3));
        Assert.True(Ask());
        Assert.True(_store.HasKey("ad_interstitial_last_date"));

        // Closed and started again ten minutes later: the wait goes on.
        _host.runtime.Quit();
        _host.PassWallTime(TimeSpan.FromMinutes(10));
        _host = Start();
        Assert.False(Ask());
        _host.PassWallTime(TimeSpan.FromMinutes(20));
        Assert.True(Ask());

        // The clock goes back a day: the last ad now lies ahead of it. It counts as shown now, not a day away.
        _host.clock.UtcNow -= TimeSpan.FromDays(1);
        Assert.False(Ask());
        _host.PassWallTime(TimeSpan.FromMinutes(29));
        Assert.False(Ask());
        _host.PassWallTime(TimeSpan.FromMinutes(1));
        Assert.True(Ask());
    }
}
