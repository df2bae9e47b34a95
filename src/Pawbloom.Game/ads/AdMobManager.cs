using System.Collections;
using Pawbloom.Platform;

namespace Pawbloom.Game.Ads;

/// <summary>
/// Drives AdMob through the platform's ads SDK: one bottom banner, one interstitial reloaded after every
/// showing, and a ring of three rewarded videos so the next one is usually ready. Its object survives scene
/// loads; callers find it in the scene (the ad service makes it when there is none). Ids come from the
/// settings (admob_…) unless the scene set them.
/// </summary>
public sealed class AdMobManager : Component
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public bool DEBUG;
    }

    private static State _state => Runtime.Require().Local<State>();

    public const string OBJECT_NAME = "AdMobManager";
    public const string APP_ID_KEY = "admob_app_id";
    public const string BANNER_ID_KEY = "admob_banner_id";
    public const string INTERSTITIAL_ID_KEY = "admob_interstitial_id";
    public const string REWARDED_ID_KEY = "admob_rewarded_id";
    public const string TEST_DEVICE_IDS_KEY = "admob_test_device_ids";
    public const int REWARD_SLOTS = 3;

    /// <summary>A missing ad is asked for again at most this often, and only when a show is attempted.</summary>
    public const float RELOAD_INTERVAL = 60f;

    /// <summary>How long after a video closes its reward event still counts.</summary>
    public const float REWARD_GRACE = 0.1f;

    /// <summary>When true, the request operations return at once.</summary>
    public static bool DEBUG
    {
        get => _state.DEBUG;
        set => _state.DEBUG = value;
    }

    public bool DONT_DESTROY = true;
    public string AppId_Android = "";
    public string AppId_Ios = "";
    public string Android_Banner = "";
    public string Android_Interstitial = "";
    public string Android_reward = "";
    public string ios_Banner = "";
    public string ios_Interstitial = "";
    public string ios_reward = "";

    /// <summary>The bottom banner, made by the first request and reloaded by the later ones.</summary>
    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public AdRequest? request;
    public IRewardedAd?[] rewardAds = new IRewardedAd?[REWARD_SLOTS];
    public int rewardIndex;
    public Action<bool>? rewardCallback;
    public bool is_close_interstitial;
    private float _elapsed;
    private float _elapsedReward;
    public bool watchRewardFlag;

    /// <summary>Test devices registered with every request (the settings' comma-separated list).</summary>
    public string[] testDeviceIds = Array.Empty<string>();

    /// <summary>A new manager on its own object in the running runtime.</summary>
    public static AdMobManager create() => new GameObject(Runtime.Require(), OBJECT_NAME).AddComponent<AdMobManager>();

    protected override void Awake()
    {
        AppConfig config = runtime.config;
        // A scene that set an id keeps it; the rest come from the settings.
        if (AppId_Android.Length == 0) AppId_Android = config.Get(APP_ID_KEY);
        if (Android_Banner.Length == 0) Android_Banner = config.Get(BANNER_ID_KEY);
        if (Android_Interstitial.Length == 0) Android_Interstitial = config.Get(INTERSTITIAL_ID_KEY);
        if (Android_reward.Length == 0) Android_reward = config.Get(REWARDED_ID_KEY);
        if (testDeviceIds.Length == 0)
            testDeviceIds = config.Get(TEST_DEVICE_IDS_KEY).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (DONT_DESTROY) GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        _elapsed += runtime.deltaTime;
        _elapsedReward += runtime.deltaTime;
    }

    // The banner is this manager's: without it nothing would ever take the strip down.
    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    private IMobileAds sdk => runtime.ads;

    public void setAppId()
    {
        Debug.Log(AppId_Android);
        sdk.Initialize(AppId_Android);
    }

    /// <summary>Switches every id to the network's sample units (admob_sample_… in the settings).</summary>
    public void testMode()
    {
        AppConfig config = runtime.config;
        AppId_Android = AppId_Ios = config.Get("admob_sample_app_id");
        Android_Banner = ios_Banner = config.Get("admob_sample_banner_id");
        Android_Interstitial = ios_Interstitial = config.Get("admob_sample_interstitial_id");
        Android_reward = ios_reward = config.Get("admob_sample_rewarded_id");
    }

    private AdRequest createAdRequest()
    {
        var builder = new AdRequest.Builder();
        foreach (string id in testDeviceIds) builder.AddTestDevice(id);
        return builder.Build();
    }

    /// <summary>
    /// Loads the bottom smart banner afresh; the SDK shows it once loaded. The view is made on the first call and
    /// reused after: a banner view stays on screen until it is destroyed, so one made at every room start would
    /// pile up for the whole run. A changed unit id gets a new view in place of the old.
    /// </summary>
    public void RequestBanner()
    {
        if (DEBUG) return;
        if (bannerView != null && bannerView.adUnitId != Android_Banner)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        bannerView ??= sdk.CreateBannerView(Android_Banner, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.LoadAd(createAdRequest());
    }

    public void RequestInterstitial()
    {
        Debug.Log("REQUEST INTERSTITIAL");
        if (DEBUG) return;
        Debug.Log(Android_Interstitial);
        if (is_close_interstitial) interstitial?.Destroy();
        interstitial = sdk.CreateInterstitialAd(Android_Interstitial);
        request = createAdRequest();
        interstitial.LoadAd(request);
        interstitial.OnAdClosed += HandleAdClosed;
        interstitial.OnAdFailedToLoad += (_, e) => Debug.Log("ADMOB INTERSTITIAL onAdFailed " + e.Message);
        is_close_interstitial = false;
    }

    /// <summary>Shows the loaded interstitial; with none, asks for a new one if a minute has passed. True when shown.</summary>
    public bool showInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            _elapsed = 0f;
            return true;
        }
        if (_elapsed > RELOAD_INTERVAL)
        {
            RequestInterstitial();
            _elapsed = 0f;
        }
        return false;
    }

    /// <summary>Fills all three slots afresh; the current slot stays where it was.</summary>
    public void requestRewards()
    {
        rewardAds = new IRewardedAd?[REWARD_SLOTS];
        for (int i = 0; i < REWARD_SLOTS; i++) requestReward(i);
    }

    public void requestReward(int index)
    {
        if (DEBUG) return;
        Debug.Log(Android_reward);
        IRewardedAd ad = sdk.CreateRewardedAd(Android_reward);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardBasedVideoLoadFailed;
        ad.OnAdFailedToShow += HandleRewardBasedVideoShowFailed;
        ad.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
        ad.OnAdClosed += HandleRewardBasedVideoClosed;
        ad.LoadAd(createAdRequest());
        rewardAds[index] = ad;
    }

    public bool isRewardLoaded() => rewardAds[rewardIndex]?.IsLoaded() ?? false;

    /// <summary>
    /// Shows the current slot's video; <paramref name="callback"/>(watched) follows its close. With the slot not
    /// loaded nothing is shown and the callback is never called; the slot is reloaded if a minute has passed.
    /// </summary>
    public void showReward(Action<bool> callback)
    {
        watchRewardFlag = false;
        IRewardedAd? ad = rewardAds[rewardIndex];
        if (ad != null && ad.IsLoaded())
        {
            rewardCallback = callback;
            ad.Show();
            _elapsedReward = 0f;
        }
        else if (_elapsedReward > RELOAD_INTERVAL)
        {
            requestReward(rewardIndex);
            _elapsedReward = 0f;
        }
    }

    public void HandleAdClosed(object? sender, EventArgs args)
    {
        if (DEBUG) return;
        is_close_interstitial = true;
        RequestInterstitial();
        Debug.Log("INTERSTITAL AD CLOSED");
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Debug.Log("HandleRewardedAdLoaded event received");

    public void HandleRewardBasedVideoLoadFailed(object? sender, AdErrorEventArgs args) => Debug.Log("ADMOB REWARD LOAD FAILED_" + args.Message);

    // The callback stays set and the index does not move: the same video can be offered again.
    public void HandleRewardBasedVideoShowFailed(object? sender, AdErrorEventArgs args) => Debug.Log("ADMOB REWARD SHOW FAILED_" + args.Message);

    public void HandleRewardBasedVideoRewarded(object? sender, Reward reward) => watchRewardFlag = true;

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        if (rewardCallback != null)
        {
            Action<bool> callback = rewardCallback;
            // The network may report the reward just after the close; read the flag once the grace is over.
            wait(REWARD_GRACE, () => callback(watchRewardFlag));
        }
        rewardCallback = null;
        requestReward(rewardIndex);
        rewardIndex = (rewardIndex + 1) % REWARD_SLOTS;
    }

    // The manager's own routine, so a pending video callback survives a scene load as the manager does.
    private void wait(float time, Action callback) => StartCoroutine(_wait(time, callback));

    private static IEnumerator _wait(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }
}
