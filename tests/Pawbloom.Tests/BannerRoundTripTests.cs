/*
 * Guards against banners and objects piling up as scenes change, with HouseAds standing in as the
 * ad SDK. The trip test compares a count of live objects after the first round trip with the count
 * after the fiftieth, and checks the banner strip in every frame between. The other tests use
 * BannerUp to get one loaded banner in an empty scene, then change its unit or destroy its
 * manager. A banner appears only after LOAD_DELAY has passed, so each wait is a little longer than
 * that.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using QuobAD;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>Walks between the room and the park with the desktop's house ads: the run keeps one banner.</summary>
public sealed class BannerRoundTripTests
{
    /// <summary>
    /// A record compares by value, so one Assert.Equal checks all four counts and a failure prints
    /// them.
    /// </summary>
    private sealed record Census(int components, int roots, int canvases, int bannerViews);

    private static Census Count(HeadlessHost host, HouseAds sdk)
    {
        SceneManager scenes = host.runtime.scenes;
        // Roots of the survivor scene are added to those of the active one, so objects that
        // outlive a scene change are counted too.
        return new Census(
            host.runtime.componentCount,
            scenes.activeScene.rootObjects.Count + scenes.survivorScene.rootObjects.Count,
            GameObject.FindObjectsOfType<Canvas>(includeInactive: true).Count,
            sdk.bannerViews.Count);
    }

    /// <summary>Runs frames, checking in each that exactly one banner strip is up.</summary>
    private static void RunWithBanner(HeadlessHost host, HouseAds sdk, double seconds)
    {
        // Turns seconds into frames at 60 a second, 0.5 s being 30. Checking inside the loop
        // catches a gap or a doubled strip that lasts a single frame.
        long frames = (long)Math.Round(seconds * 60);
        for (long i = 0; i < frames; i++)
        {
            host.Step();
            GameObject strip = Assert.Single(sdk.bannerViews);
            Assert.True(strip.activeInHierarchy);
        }
    }

    [Fact]
    public void Fifty_trips_to_the_park_and_back_keep_one_banner_and_as_many_objects_as_after_the_first()
    {
        var sdk = new HouseAds();
        HeadlessHost host = SceneKit.Enter(AdsKit.Host(sdk), seconds: HouseAds.LOAD_DELAY + 0.5);
        Assert.Single(sdk.bannerViews);

        void Trip()
        {
            GrowSceneChanger.load("park");
            RunWithBanner(host, sdk, 0.5);
            Assert.Equal("park_dev_mirdo", host.runtime.scenes.activeScene.name);
            GrowSceneChanger.load("room");
            // Longer than a load takes: the banner's new ad has arrived before the next trip.
            RunWithBanner(host, sdk, HouseAds.LOAD_DELAY + 0.5);
            Assert.Equal("room_for_release", host.runtime.scenes.activeScene.name);
        }

        // The first trip is the baseline, since it may create objects that then stay for the whole
        // run; growth after it is what the test looks for.
        Trip();
        Census first = Count(host, sdk);
        Assert.Equal(1, first.bannerViews);
        // Starts at 1 because one trip is done already: 49 more make fifty.
        for (int i = 1; i < 50; i++) Trip();
        Assert.Equal(first, Count(host, sdk));

        // Still one banner view on the SDK's side, loaded afresh at every room start.
        SimulatedBannerView banner = Assert.Single(sdk.ads.OfType<SimulatedBannerView>());
        // One request from entering the room at the start and one from each of the 50 returns.
        Assert.Equal(51, banner.requests.Count);
        Assert.True(banner.isVisible);
    }

    /// <summary>The room start's banner calls in an empty scene, answered by the house ads.</summary>
    private static (HeadlessHost host, HouseAds sdk, AdMobManager manager) BannerUp()
    {
        var sdk = new HouseAds();
        HeadlessHost host = AdsKit.Host(sdk);
        AdsKit.EmptyScene(host);
        ADService.Instance.useBanner(ADService.TYPE.ADMOB);
        ADService.Instance.showBanner();
        host.Run(HouseAds.LOAD_DELAY + 0.1);
        Assert.Single(sdk.bannerViews);
        return (host, sdk, ADService.adMobManager);
    }

    [Fact]
    public void A_changed_banner_unit_takes_the_old_banner_down_and_puts_up_one_of_the_new_unit()
    {
        (HeadlessHost host, HouseAds sdk, AdMobManager manager) = BannerUp();
        SimulatedBannerView old = Assert.Single(sdk.ads.OfType<SimulatedBannerView>());

        manager.Android_Banner = "test-unit/other-banner";
        // The new unit takes effect through this call. One frame later the old strip is gone, and
        // nothing is up until the new ad has loaded.
        ADService.Instance.showBanner();
        host.Step();
        Assert.True(old.isDestroyed);
        Assert.Empty(sdk.bannerViews);

        host.Run(HouseAds.LOAD_DELAY + 0.1);
        Assert.Single(sdk.bannerViews);
        // The SDK's list still holds the destroyed view, so the filter picks out the live one.
        SimulatedBannerView now = Assert.Single(sdk.ads.OfType<SimulatedBannerView>(), b => !b.isDestroyed);
        Assert.Equal("test-unit/other-banner", now.adUnitId);
    }

    [Fact]
    public void A_destroyed_ad_manager_takes_its_banner_with_it()
    {
        (HeadlessHost host, HouseAds sdk, AdMobManager manager) = BannerUp();
        GameObject.Destroy(manager.gameObject);
        host.Step();
        host.Step();
        Assert.Empty(sdk.bannerViews);
        Assert.True(Assert.Single(sdk.ads.OfType<SimulatedBannerView>()).isDestroyed);
    }
}
