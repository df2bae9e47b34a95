/*
 * Drives the ad service and the network wrappers under it against a scripted ads SDK on a headless
 * host, so each test decides when ads load, pay out and close. The constructor builds the host
 * with ad settings, loads an empty scene and dates the puppy's raising two days back, which lets
 * full-screen ads through. Tests then call ADService.Instance and read the outcome from the SDK
 * double, the host's log or the wrappers' static fields. Ad callbacks are followed by host frames
 * before their results are checked.
 */
using Pawbloom.Platform;
using QuobAD;
using Pawbloom.Game.Ads;

namespace Pawbloom.Tests;

public sealed class AdsServiceTests : IDisposable
{
    private readonly ScriptedMobileAds _sdk = new();
    private readonly HeadlessHost _host;

    public AdsServiceTests()
    {
        _host = AdsKit.Host(_sdk, AdsKit.Config(
            ("adg_default_banner_ios_id", "10001"),
            ("adg_default_banner_android_id", "10002"),
            ("adg_default_interstitial_id", "10003"),
            ("adg_interstitial_ios_id", "20001"),
            ("adg_interstitial_android_id", "20002"),
            ("maio_media_id", "maio-media"),
            ("maio_spot_id", "maio-spot")));
        AdsKit.EmptyScene(_host);
        // A static field outlives the test instance, so it is set here as well as in Dispose.
        ADService.admob_start = 0;
        AdsKit.RaisedFor(_host, AdsKit.PastFirstDay);
    }

    /// <summary>
    /// The theory below leaves admob_start at -1 or 3; without this reset the value would carry
    /// over into whichever test runs next.
    /// </summary>
    public void Dispose() => ADService.admob_start = 0;

    /// <summary>
    /// Stands for entering the room. It is called once per room visit, so a second call shows what
    /// is reused and what is made again.
    /// </summary>
    private static void RoomStart(ADService service)
    {
        service.useBanner(ADService.TYPE.ADMOB);
        service.initAdmobInterstitial();
        service.useMovie(ADService.TYPE.ADMOB);
        service.showBanner();
    }

    [Fact]
    public void The_room_start_makes_one_surviving_AdMob_manager_that_loads_every_ad_with_the_settings()
    {
        RoomStart(ADService.Instance);
        _host.Step();

        AdMobManager manager = Assert.Single(GameObject.FindObjectsOfType<AdMobManager>());
        SimulatedBannerView banner = Assert.Single(_sdk.banners);
        Assert.Equal((AdsKit.BANNER_UNIT, AdSize.SmartBanner, AdPosition.Bottom), (banner.adUnitId, banner.size, banner.position));
        Assert.Equal(AdsKit.INTERSTITIAL_UNIT, Assert.Single(_sdk.interstitials).adUnitId);
        Assert.Equal(3, _sdk.rewardedAds.Count());
        // Single() also proves that each ad was requested just once, and the "DEVICE-A, DEVICE-B"
        // setting must arrive split at the comma and trimmed.
        Assert.All(_sdk.ads, ad =>
        {
            Assert.True(ad.isLoading);
            Assert.Equal(new[] { "DEVICE-A", "DEVICE-B" }, ad.requests.Single().testDevices);
        });

        // Watch one video, then go through a scene load: the same manager serves the next room, index kept.
        _sdk.LoadAllPending();
        _host.Step();
        ADService.Instance.playMovie(_ => { });
        ((SimulatedRewardedAd)_sdk.showing!).Closed();
        _host.Step();
        AdsKit.EmptyScene(_host, "room_again");
        RoomStart(ADService.Instance);
        _host.Step();

        Assert.Same(manager, Assert.Single(GameObject.FindObjectsOfType<AdMobManager>()));
        Assert.Equal(1, manager.rewardIndex);
        // Three rewarded ads existed before the video, so four more must have been made since: the
        // sum counts one for the closed video and three for the second room start.
        Assert.Equal(3 + 1 + 3, _sdk.rewardedAds.Count());
        // One banner view for the run, loaded again by the second room start.
        Assert.Same(banner, Assert.Single(_sdk.banners));
        Assert.Equal(2, banner.requests.Count);
        // Each kind keeps one ad-setting copy, under the service so it lives as long.
        Assert.Single(ADService.Instance.transform.children, t => t.name == "AD_BANNER");
    }

    /// <summary>
    /// Zero and positive values let the interstitial show; only the negative case blocks it.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void A_negative_admob_start_keeps_AdMob_interstitials_off(int admobStart, bool shows)
    {
        ADService service = ADService.Instance;
        service.initAdmobInterstitial();
        _sdk.LoadAllPending();
        _host.Step();

        // Set after the ad has loaded, so the -1 case fails to show because of this value at show
        // time and not because no ad was ready.
        ADService.admob_start = admobStart;
        service.showAdmobInterstitial();
        Assert.Equal(shows, _sdk.showing is SimulatedInterstitialAd);
    }

    /// <summary>
    /// At 25 percent, 400 tries should give about 100 shows. The 60 to 140 band is more than four
    /// standard deviations (about 8.7 each) either way, so chance rarely fails it, while 0 and 100
    /// must be exact.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(100f, 400, 400)]
    [InlineData(25f, 60, 140)]
    public void ShowInterstitialRate_shows_with_the_given_percentage(float rate, int atLeast, int atMost)
    {
        ADService service = ADService.Instance;
        _host.log.Clear();
        for (int i = 0; i < 400; i++) service.showInterstitialRate(rate);
        // Counts log lines rather than SDK ads, since no interstitial is set up in this test.
        int shown = AdsKit.Lines(_host, "Show Interstitial");
        Assert.InRange(shown, atLeast, atMost);
    }

    [Fact]
    public void Videos_come_from_AdMob_even_when_another_movie_network_was_chosen()
    {
        ADService service = ADService.Instance;
        service.useMovie(ADService.TYPE.ADMOB);
        _sdk.LoadAllPending();
        _host.Step();
        // AdMob videos are already loaded here. The switch changes movieType and gives Maio its
        // account, yet the video played below still comes from AdMob.
        service.useMovie(ADService.TYPE.MAIO);
        Assert.Equal(ADService.TYPE.MAIO, service.movieType);
        Assert.Equal("maio-media", MaioWrapper.account!.MEDIA_ID);

        Assert.True(service.canPlay());
        // Starts as null so that a callback that never runs fails the last assertion, just as a
        // false result would.
        bool? watched = null;
        service.playMovie(w => watched = w);
        var video = Assert.IsType<SimulatedRewardedAd>(_sdk.showing);
        Assert.Equal(AdsKit.REWARDED_UNIT, video.adUnitId);
        video.EarnReward(new Reward("coin", 1));
        video.Closed();
        // The reward comes before the close, and the frames run here give the watched callback
        // time to arrive.
        _host.Run(0.2);
        Assert.True(watched);
    }

    [Fact]
    public void Choosing_ADG_for_interstitials_replaces_its_default_locations_with_the_template_ids()
    {
        // The single default id serves both platforms until useInterstitial puts the separate iOS
        // and Android ids in its place; the banner locations stay as they were.
        Assert.Equal(("10003", "10003"), (ADGWrapper.IOSInterLocationID, ADGWrapper.AndroidInterLocationID));

        ADService.Instance.useInterstitial(ADService.TYPE.ADG);

        Assert.Equal(("20001", "20002"), (ADGWrapper.IOSInterLocationID, ADGWrapper.AndroidInterLocationID));
        Assert.Equal(("10001", "10002"), (ADGWrapper.IOSLocationID, ADGWrapper.AndroidLocationID));
        Assert.Empty(_sdk.ads);
    }

    [Fact]
    public void The_inert_video_networks_never_have_a_video_and_never_call_back()
    {
        ADService.Instance.useMovie(ADService.TYPE.MAIO);
        ADService.Instance.useMovie(ADService.TYPE.UNITY_ADS);
        var calls = new List<string>();
        MaioWrapper.play(_ => calls.Add("maio"));
        UnityAdsWrapper.play(_ => calls.Add("unity"));
        // Runs on for a while so that a late callback would be caught too.
        _host.Run(10);

        Assert.False(MaioWrapper.canPlay());
        Assert.False(UnityAdsWrapper.canPlay());
        Assert.Empty(calls);
        Assert.Empty(_sdk.ads);
    }

    [Fact]
    public void Native_ads_without_a_view_log_view_not_found_and_with_one_remember_its_path()
    {
        ADService service = ADService.Instance;
        service.useNative(ADService.TYPE.NEND);
        service.showNative();
        Assert.Contains("Show Native", _host.log.Messages);
        Assert.Contains("view not found.", _host.log.Messages);

        var parent = new GameObject("Canvas");
        var view = new GameObject("NativeView");
        view.transform.SetParent(parent.transform, false);
        service.setNendNativeViewObject(view);
        service.showNative();
        // Drops the earlier "view not found." line, which would otherwise fail the check at the
        // end.
        _host.log.Clear();

        // Once the held view is gone, the remembered path finds its replacement.
        GameObject.Destroy(view);
        _host.Step();
        var again = new GameObject("NativeView");
        // The replacement needs the same parent and name, because it is looked up by the path
        // Canvas/NativeView.
        again.transform.SetParent(parent.transform, false);
        service.showNative();
        Assert.DoesNotContain("view not found.", _host.log.Messages);
        Assert.Same(again, service.nend_native_view);
    }
}
