using Pawbloom.Platform;
using QuobAD;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// What the real room asks of the ads SDK as it starts: the interstitial, the three video slots, then the
/// bottom banner, before "onBoot" and on every room load, as recorded by the scripted SDK.
/// </summary>
public sealed class RoomAdStartupTests : IDisposable
{
    private readonly ScriptedMobileAds _sdk = new();

    public void Dispose() => ADService.admob_start = 0;

    private HeadlessHost Room(float? fullness = null)
    {
        HeadlessHost host = AdsKit.Host(_sdk);
        if (fullness is float f) host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, f);
        return SceneKit.Prepare(host);
    }

    /// <summary>How many ads the SDK had been asked for when "onBoot" was posted.</summary>
    private sealed class BootProbe : Component
    {
        public ScriptedMobileAds? sdk;
        public readonly List<int> adsAtBoot = new();

        protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onBoot);

        public readonly List<int> bannerRequestsAtBoot = new();

        public void onBoot()
        {
            adsAtBoot.Add(sdk!.ads.Count);
            bannerRequestsAtBoot.Add(sdk.banners.Sum(b => b.requests.Count));
        }
    }

    private BootProbe LoadRoom(HeadlessHost host)
    {
        BootProbe? probe = null;
        void Attach(string name)
        {
            if (name == GrowScenes.ROOM) probe = new GameObject(host.runtime, "BootProbe").AddComponent<BootProbe>();
            if (probe != null) probe.sdk = _sdk;
        }
        host.runtime.scenes.sceneLoaded += Attach;
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        host.Step();
        host.runtime.scenes.sceneLoaded -= Attach;
        return probe!;
    }

    /// <summary>Each ad made, as kind and unit, in the order the room asked for them.</summary>
    private static List<(string kind, string unit)> Asked(IEnumerable<SimulatedAd> ads) =>
        ads.Select(a => (a switch
        {
            SimulatedBannerView => "banner",
            SimulatedInterstitialAd => "interstitial",
            SimulatedRewardedAd => "video",
            _ => "other",
        }, a.adUnitId)).ToList();

    private static readonly (string, string)[] StartUp =
    {
        ("interstitial", "test-unit/interstitial"),
        ("video", "test-unit/rewarded"),
        ("video", "test-unit/rewarded"),
        ("video", "test-unit/rewarded"),
        ("banner", "test-unit/banner"),
    };

    [Theory]
    [InlineData(50f)]
    [InlineData(0f)]
    public void The_room_asks_for_the_interstitial_then_three_videos_then_the_banner_before_it_boots(float fullness)
    {
        HeadlessHost host = Room(fullness);
        BootProbe boot = LoadRoom(host);

        Assert.Equal(StartUp, Asked(_sdk.ads));
        // Each asked for once, with the test devices, and all still waiting for the network.
        Assert.All(_sdk.ads, ad =>
        {
            Assert.True(ad.isLoading, ad.adUnitId);
            Assert.Equal(new[] { "DEVICE-A", "DEVICE-B" }, Assert.Single(ad.requests).testDevices);
        });
        SimulatedBannerView banner = Assert.Single(_sdk.banners);
        Assert.Equal((AdSize.SmartBanner, AdPosition.Bottom), (banner.size, banner.position));
        // All of it before the boot (and, with a runaway puppy, before the story too).
        Assert.Equal(new[] { StartUp.Length }, boot.adsAtBoot);

        // Nothing more is asked while the room runs and the network has not answered.
        host.Run(5);
        Assert.Equal(StartUp.Length, _sdk.ads.Count);
    }

    [Fact]
    public void Once_the_network_answers_a_video_can_be_offered_and_the_banner_shows()
    {
        HeadlessHost host = Room(50f);
        LoadRoom(host);
        Assert.False(ADService.Instance.canPlay());

        _sdk.LoadAllPending();
        host.Step();
        Assert.True(ADService.Instance.canPlay());
        Assert.True(Assert.Single(_sdk.banners).isLoaded);
        Assert.True(Assert.Single(_sdk.interstitials).isLoaded);
    }

    [Fact]
    public void Every_room_load_asks_again_in_the_same_order()
    {
        HeadlessHost host = Room(50f);
        LoadRoom(host);
        _sdk.LoadAllPending();
        host.Step();

        BootProbe again = LoadRoom(host);
        // A new interstitial and three new videos; the one banner view of the run is asked to load again.
        Assert.Equal(StartUp.Concat(StartUp.Where(a => a.Item1 != "banner")), Asked(_sdk.ads));
        Assert.All(_sdk.ads.Skip(StartUp.Length), ad => Assert.True(ad.isLoading, ad.adUnitId));
        SimulatedBannerView banner = Assert.Single(_sdk.banners);
        Assert.Equal(2, banner.requests.Count);
        Assert.All(banner.requests, r => Assert.Equal(new[] { "DEVICE-A", "DEVICE-B" }, r.testDevices));
        Assert.Equal(new[] { 2 * StartUp.Length - 1 }, again.adsAtBoot);
        Assert.Equal(new[] { 2 }, again.bannerRequestsAtBoot);
    }
}
