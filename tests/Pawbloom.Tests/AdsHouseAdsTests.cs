/*
 * Runs the built-in house ads under the ad service and manager in a headless host, where loads
 * answer after a delay and ads are drawn as canvas objects. Tests ask for ads through the service
 * or the manager, let host time pass, and tap the ads at canvas positions as a player would. What
 * is on screen is read from the SDK's banner and full-screen lists, what the game learns from
 * callbacks and the log. The host must be set first, through Start or by entering the room.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using QuobAD;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

public sealed class AdsHouseAdsTests
{
    private readonly HouseAds _sdk = new();
    private HeadlessHost _host = null!;

    /// <summary>
    /// The config is optional so that one test can run without any ad unit ids.
    /// </summary>
    private void Start(AppConfig? config = null)
    {
        _host = AdsKit.Host(_sdk, config);
        AdsKit.EmptyScene(_host);
    }

    private static string[] Texts(GameObject root) =>
        root.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    [Fact]
    public void The_banner_strip_appears_at_the_bottom_once_loaded_and_stays_through_scene_loads()
    {
        Start();
        ADService.Instance.useBanner(ADService.TYPE.ADMOB);
        ADService.Instance.showBanner();
        // Stops a tenth of a second before the load is due; the 0.2 s that follow carry it a tenth
        // past.
        _host.Run(HouseAds.LOAD_DELAY - 0.1f);
        Assert.Empty(_sdk.bannerViews);

        _host.Run(0.2);
        GameObject banner = Assert.Single(_sdk.bannerViews);
        Assert.True(banner.GetComponent<Canvas>()!.sortingOrder >= HouseAds.BANNER_SORTING_ORDER);
        Image strip = banner.transform.Find("Strip")!.gameObject.GetComponent<Image>()!;
        (Vector2 min, Vector2 max) = strip.rectTransform.canvasRect;
        // Canvas coordinates have their origin in the centre, so the bottom edge is minus half the
        // reference height.
        Assert.Equal(-Canvas.REFERENCE_HEIGHT / 2f, min.Y, 2);
        Assert.Equal(HouseAds.BANNER_HEIGHT, max.Y - min.Y, 2);
        Assert.Equal((-Canvas.REFERENCE_WIDTH / 2f, Canvas.REFERENCE_WIDTH / 2f), (min.X, max.X));
        Assert.Contains(HouseAds.AD_TAG, Texts(banner));
        Assert.Contains(HouseAds.HOUSE_COPY, Texts(banner));
        // A tap on the strip is the banner's, not the room's.
        Assert.Same(banner, _host.runtime.ui.Raycast(AdsKit.Centre(strip))?.transform.root.gameObject);

        AdsKit.EmptyScene(_host, "park");
        _host.Step();
        Assert.True(Assert.Single(_sdk.bannerViews).activeInHierarchy);
    }

    [Fact]
    public void The_interstitial_card_covers_the_screen_and_closes_only_after_its_wait()
    {
        Start();
        // A button of the game under the card must not be reachable while it shows.
        Canvas game = new GameObject("Canvas").AddComponent<Canvas>();
        var under = new GameObject("Under");
        under.transform.SetParent(game.transform, false);
        // Large enough to cover the point (0, -300), which is tapped once under the card and once
        // after it has gone.
        under.AddComponent<Image>().rectTransform.sizeDelta = new Vector2(640, 1200);
        int underPresses = 0;
        under.AddComponent<Button>().onClick.AddListener(() => underPresses++);

        AdMobManager manager = ADService.adMobManager;
        manager.RequestInterstitial();
        _host.Run(HouseAds.LOAD_DELAY + 0.1f);
        Assert.True(manager.showInterstitial());
        _host.Step();
        HouseAds.FullScreenView card = Assert.Single(_sdk.fullScreenViews);
        Assert.False(card.close.interactable);

        _host.Run(1.0);
        _host.ClickCanvas(AdsKit.Centre(card.close));
        // Aims at the game's button through the card. The tap must be swallowed, so the press
        // count stays at zero.
        _host.ClickCanvas(new Vector2(0, -300));
        Assert.Same(card, Assert.Single(_sdk.fullScreenViews));
        Assert.False(_host.log.Contains("INTERSTITAL AD CLOSED"));
        Assert.Equal(0, underPresses);

        // Adds up with the second already run to the close delay; the frame stepped after showing
        // takes it just past.
        _host.Run(HouseAds.INTERSTITIAL_CLOSE_DELAY - 1.0);
        Assert.True(card.close.interactable);
        _host.ClickCanvas(AdsKit.Centre(card.close));
        _host.Step();
        Assert.Empty(_sdk.fullScreenViews);
        Assert.True(card.root.isDestroyed);
        Assert.Contains("INTERSTITAL AD CLOSED", _host.log.Messages);
        // Closing the card has already made the manager ask for its successor.
        Assert.True(((SimulatedAd)manager.interstitial!).isLoading);

        // The same tap as before now reaches the button, which proves that the card was what
        // blocked it.
        _host.ClickCanvas(new Vector2(0, -300));
        Assert.Equal(1, underPresses);
    }

    [Theory]
    [InlineData(2.5, false, "あと 3 秒")]
    [InlineData(HouseAds.REWARDED_DURATION + 0.5, true, "特典をゲット")]
    public void The_rewarded_video_counts_down_to_its_reward_and_an_early_close_earns_nothing(double closeAt, bool watched, string shownAtClose)
    {
        Start();
        ADService service = ADService.Instance;
        service.useMovie(ADService.TYPE.ADMOB);
        _host.Run(HouseAds.LOAD_DELAY + 0.1f);
        Assert.True(service.canPlay());

        var results = new List<bool>();
        service.playMovie(results.Add);
        _host.Step();
        HouseAds.FullScreenView video = Assert.Single(_sdk.fullScreenViews);
        Assert.StartsWith("あと 5 秒", video.countdownText);
        // Unlike the interstitial, the video can be closed from the start, at the cost of the
        // reward.
        Assert.True(video.close.interactable);

        // One frame is taken off because the step after playMovie has already played it. At 2.5 s
        // of a count from 5, 2.5 s remain and are shown rounded up as 3.
        _host.Run(closeAt - 1f / 60f);
        Assert.Contains(shownAtClose, video.countdownText);
        Assert.Equal(watched, video.rewarded);
        _host.ClickCanvas(AdsKit.Centre(video.close));
        _host.Step();
        Assert.Empty(_sdk.fullScreenViews);

        // An unrewarded close is answered only after the grace, so the result is read once that is
        // over.
        _host.Run(AdMobManager.REWARD_GRACE + 0.1);
        Assert.Equal(new[] { watched }, results);
        // The ring moves on whether or not the video was watched to its end.
        Assert.Equal(1, ADService.adMobManager.rewardIndex);

        // The next slot was loaded all along; the used one comes back after the load delay.
        Assert.True(service.canPlay());
        _host.Run(HouseAds.LOAD_DELAY);
        Assert.True(ADService.adMobManager.rewardAds[0]!.IsLoaded());
    }

    [Fact]
    public void Without_ad_unit_ids_every_load_fails_with_a_log_line_and_the_game_goes_on()
    {
        // An empty table and a lookup that finds nothing leave each ad without a unit id.
        Start(new AppConfig(new Dictionary<string, string>(), _ => null));
        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        ADService service = ADService.Instance;
        service.useBanner(ADService.TYPE.ADMOB);
        service.initAdmobInterstitial();
        service.useMovie(ADService.TYPE.ADMOB);
        service.showBanner();
        _host.Run(3);

        // One failure for each of the three reward slots.
        Assert.Equal(3, AdsKit.Lines(_host, "ADMOB REWARD LOAD FAILED_" + HouseAds.EMPTY_UNIT_MESSAGE));
        Assert.Contains("ADMOB INTERSTITIAL onAdFailed " + HouseAds.EMPTY_UNIT_MESSAGE, _host.log.Messages);
        Assert.Contains(_host.log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(nameof(SimulatedBannerView), StringComparison.Ordinal));
        Assert.Empty(_sdk.bannerViews);

        bool called = false;
        Assert.False(service.canPlay());
        service.playMovie(_ => called = true);
        service.showAdmobInterstitial();
        long before = counter.updates;
        _host.Run(2);
        Assert.Empty(_sdk.fullScreenViews);
        Assert.False(called);
        // Two seconds at 60 frames a second are 120 updates: the failed ads did not cost the game
        // a frame.
        Assert.Equal(before + 120, counter.updates);
        Assert.DoesNotContain(_host.log.Lines, l => l.Level == LogLevel.Error);
    }
    [Theory]
    [InlineData("interstitial", 1.5, false)]
    [InlineData("interstitial", HouseAds.INTERSTITIAL_CLOSE_DELAY + 0.1, true)]
    [InlineData("video", 0.5, false)]
    [InlineData("video", HouseAds.REWARDED_DURATION - 0.1, false)]
    [InlineData("video", HouseAds.REWARDED_DURATION + 0.1, true)]
    public void In_the_room_Esc_closes_a_full_screen_ad_once_its_countdown_has_ended_and_never_what_lies_under_it(string kind, double after, bool closes)
    {
        // The test requests no ad itself. Entering the room does, and the run past the load delay
        // has them ready.
        _host = SceneKit.Enter(AdsKit.Host(_sdk), seconds: HouseAds.LOAD_DELAY + 0.5);
        PuppySettingUIManager settings = GameObject.FindObjectOfType<PuppySettingUIManager>(includeInactive: true)!;
        settings.show();
        _host.Run(0.6);
        Assert.True(settings.isShown);

        var watched = new List<bool>();
        if (kind == "interstitial") Assert.True(ADService.adMobManager.showInterstitial());
        else ADService.Instance.playMovie(watched.Add);
        _host.Step();
        HouseAds.FullScreenView ad = Assert.Single(_sdk.fullScreenViews);
        while (ad.elapsed < after) _host.Step();

        // Pressed once the ad's own elapsed time has reached the case's value, so frames spent on
        // showing it do not blur the limit.
        _host.runtime.input.SetKeyDown(KeyCode.Escape);
        _host.Step();
        // For the video at 0.1 s before its end, this second runs past the countdown. The ad must
        // still be open, so an early Esc is ignored and not remembered.
        _host.Run(1.0);

        Assert.Equal(closes, _sdk.fullScreenViews.Count == 0);
        Assert.Equal(closes, ad.root.isDestroyed);
        // The settings under the ad stay open: the key was the ad's.
        Assert.True(settings.isShown);
        if (kind == "interstitial") Assert.Equal(closes, _host.log.Messages.Contains("INTERSTITAL AD CLOSED"));
        else Assert.Equal(closes ? new[] { true } : Array.Empty<bool>(), watched);

        // Before the countdown's end the close button still works as it did.
        if (!closes)
        {
            // By now the interstitial's wait is over too, so its button answers; the video's did
            // all along.
            _host.ClickCanvas(AdsKit.Centre(ad.close));
            _host.Run(0.5);
            Assert.Empty(_sdk.fullScreenViews);
        }
    }
}
