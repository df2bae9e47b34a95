using Pawbloom.Platform;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Foundation;

namespace QuobAD;

/// <summary>
/// The one entry point for advertising. A caller picks a network per kind of ad with a use… operation, then
/// asks for ads with show…/playMovie. AdMob is the network that serves ads (through <see cref="AdMobManager"/>,
/// made here once when the scene has none); the other five only receive their ids. Each use… makes a copy of
/// a random ad-setting template under the service's object, replacing the previous copy for that kind.
/// </summary>
public sealed class ADService : SingletonComponent<ADService>
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public int admob_start;
        public int admob_interval;
    }

    private static State _state => Runtime.Require().Local<State>();

    public enum TYPE
    {
        NEND = 0,
        ADG = 1,
        IMOBILE = 2,
        UNITY_ADS = 3,
        MAIO = 4,
        ADMOB = 5,
    }

    /// <summary>Negative: AdMob interstitials are switched off (a server notice sets it).</summary>
    public static int admob_start
    {
        get => _state.admob_start;
        set => _state.admob_start = value;
    }

    /// <summary>Minutes between two full-screen ads, delivered by the server notices with <see cref="admob_start"/>; see <see cref="FullScreenAdRule"/>.</summary>
    public static int admob_interval
    {
        get => _state.admob_interval;
        set => _state.admob_interval = value;
    }

    public Prefab? nend_intersitial_plugin;
    public GameObject? nend_native_view;
    public Prefab[] adsetting_prefabs = Array.Empty<Prefab>();
    public GameObject? bannerObject;
    public GameObject? nativeObject;
    public GameObject? interstitialObject;
    public GameObject? fullscreenObject;
    public GameObject? popupObject;
    public GameObject? movieObject;
    private TYPE _bannerType;
    private TYPE _nativeType;
    private TYPE _interstitialType;
    private TYPE _movieType;
    private string _nend_native_view_path = "";

    public TYPE bannerType => _bannerType;

    public TYPE nativeType => _nativeType;

    public TYPE interstitialType => _interstitialType;

    public TYPE movieType => _movieType;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        // Registered before the first lookup: the finder remembers a miss.
        if (runtime.resources.LoadTemplate(ADSettingTemplates.AD_SETTING) == null) ADSettingTemplates.register(runtime);
        if (adsetting_prefabs.Length == 0)
        {
            Prefab? setting = PrefabFinder.getPrefab(ADSettingTemplates.AD_SETTING);
            if (setting != null) adsetting_prefabs = new[] { setting };
        }
        nend_intersitial_plugin ??= PrefabFinder.getPrefab(ADSettingTemplates.NEND_INTERSTITIAL_PLUGIN);
    }

    /// <summary>The AdMob manager of the scene, made (once, surviving scene loads) when there is none.</summary>
    public static AdMobManager adMobManager => GameObject.FindObjectOfType<AdMobManager>() ?? AdMobManager.create();

    public void useBanner(TYPE type)
    {
        _bannerType = type;
        bannerObject = _makeSetting(bannerObject);
        bannerObject.name = "AD_BANNER";
        if (type == TYPE.IMOBILE)
        {
            ImobileWrapper.bannerAccount = bannerObject.GetComponent<ImobileSetting>()!.getBannerAccount();
            ImobileWrapper.initBanner();
        }
    }

    public void useNative(TYPE type)
    {
        _nativeType = type;
        nativeObject = _makeSetting(nativeObject);
        nativeObject.name = "AD_NATIVE";
    }

    public void useInterstitial(TYPE type)
    {
        _interstitialType = type;
        interstitialObject = _makeSetting(interstitialObject);
        switch (type)
        {
            case TYPE.IMOBILE:
                ImobileWrapper.interstitialAccount = interstitialObject.GetComponent<ImobileSetting>()!.getInterstitialAccount();
                break;
            case TYPE.ADG:
                ADGSetting.Account adg = interstitialObject.GetComponent<ADGSetting>()!.getInterstitialAccount();
                ADGWrapper.IOSInterLocationID = adg.IOS_ID;
                ADGWrapper.AndroidInterLocationID = adg.AN_ID;
                break;
            case TYPE.NEND:
                if (nend_intersitial_plugin != null) GameObject.Instantiate(nend_intersitial_plugin, transform);
                NendSetting.InterstitialAccount nend = interstitialObject.GetComponent<NendSetting>()!.getInterstitialAccount();
                NendWrapper.API_KEY = nend.API_KEY;
                NendWrapper.SPOT_ID = nend.SPOT_ID;
                break;
        }
    }

    public void useFullscreen()
    {
        fullscreenObject = _makeSetting(fullscreenObject);
        ImobileWrapper.fullscreenAccount = fullscreenObject.GetComponent<ImobileSetting>()!.getFullscreenAccount();
    }

    public void usePopup()
    {
        popupObject = _makeSetting(popupObject);
        ImobileWrapper.popupAccount = popupObject.GetComponent<ImobileSetting>()!.getPopupAccount();
    }

    public void useMovie(TYPE type)
    {
        _movieType = type;
        movieObject = _makeSetting(movieObject);
        switch (type)
        {
            case TYPE.ADMOB:
                adMobManager.requestRewards();
                break;
            case TYPE.MAIO:
                MaioWrapper.account = movieObject.GetComponent<MaioSetting>()!.getMovieAccount();
                MaioWrapper.init();
                break;
            case TYPE.UNITY_ADS:
                UnityAdsWrapper.UNITY_ADS_ID = movieObject.GetComponent<UnityAdsSetting>()!.getId();
                break;
        }
    }

    public void showBanner()
    {
        switch (_bannerType)
        {
            case TYPE.NEND:
                Prefab? template = bannerObject?.GetComponent<NendSetting>()?.getBannerPrefab();
                if (template != null) GameObject.Instantiate(template);
                break;
            case TYPE.ADG:
                ADGSetting.Account? adg = bannerObject?.GetComponent<ADGSetting>()?.getBannerAccount();
                if (adg == null) break;
                ADGWrapper.IOSLocationID = adg.IOS_ID;
                ADGWrapper.AndroidLocationID = adg.AN_ID;
                break;
            case TYPE.ADMOB:
                adMobManager.RequestBanner();
                break;
        }
    }

    public void showNative()
    {
        Debug.Log("Show Native");
        if (_nativeType != TYPE.NEND) return;
        Prefab? template = nativeObject?.GetComponent<NendSetting>()?.getNativePrefab();
        if (template != null) GameObject.Instantiate(template);
        if (nend_native_view == null || nend_native_view.isDestroyed)
        {
            nend_native_view = _nend_native_view_path.Length > 0 ? GameObject.Find(_nend_native_view_path) : null;
            if (nend_native_view == null)
            {
                Debug.LogError("view not found.");
                return;
            }
        }
        _nend_native_view_path = QuobUtilityManager.getPathFromRoot(nend_native_view.transform);
    }

    public void reloadNative() { }

    public void setNendNativeViewObject(GameObject view) => nend_native_view = view;

    /// <summary>Only the inert networks' interstitials: no ad is shown (AdMob's go through showAdmobInterstitial). Paced like every full-screen ad.</summary>
    public void showInterstitial()
    {
        if (!mayShowFullScreenAd()) return;
        Debug.Log("Show Interstitial");
        if (_interstitialType == TYPE.IMOBILE) ImobileWrapper.showInterstitial();
        else if (_interstitialType == TYPE.ADG) ADGWrapper.showInterstitial();
    }

    /// <summary>Asks AdMob for its first interstitial.</summary>
    public void initAdmobInterstitial() => adMobManager.RequestInterstitial();

    /// <summary>Shows AdMob's loaded interstitial unless a notice switched them off or the pacing says not yet; true when shown.</summary>
    public bool showAdmobInterstitial()
    {
        if (!mayShowAdmobInterstitial()) return false;
        if (!adMobManager.showInterstitial()) return false;
        FullScreenAdRule.shownNow();
        return true;
    }

    /// <summary>Whether <see cref="showAdmobInterstitial"/> would show its ad now, were one loaded (the loading curtain asks first).</summary>
    public bool mayShowAdmobInterstitial() => admob_start >= 0 && mayShowFullScreenAd();

    private static bool mayShowFullScreenAd()
    {
        string? why = FullScreenAdRule.refusal();
        if (why == null) return true;
        Debug.Log("No full-screen ad now: " + why + ".");
        return false;
    }

    /// <summary>Calls <see cref="showInterstitial"/> with a chance of <paramref name="rate"/> percent.</summary>
    public void showInterstitialRate(float rate)
    {
        float r = GameRandom.Range(1f, 100f);
        if (r <= rate) showInterstitial();
    }

    public void showFullscreen() => Debug.Log("Show Fullscreen");

    public void showPopup() => Debug.Log("Show Popup");

    /// <summary>True when AdMob's current video slot is loaded, whichever movie network was chosen.</summary>
    public bool canPlay() => adMobManager.isRewardLoaded();

    /// <summary>AdMob's current video, whichever movie network was chosen; see <see cref="AdMobManager.showReward"/>.</summary>
    public void playMovie(Action<bool> callback) => adMobManager.showReward(callback);

    private GameObject _makeSetting(GameObject? previous)
    {
        if (adsetting_prefabs.Length == 0) throw new InvalidOperationException("ADService has no ad-setting templates.");
        // A new draw for every call: several templates are alternative account sets.
        Prefab template = adsetting_prefabs[GameRandom.Range(0, adsetting_prefabs.Length)];
        if (previous != null) GameObject.Destroy(previous);
        return GameObject.Instantiate(template, transform);
    }
}
