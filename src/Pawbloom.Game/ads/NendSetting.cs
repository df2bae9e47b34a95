using Pawbloom.Platform;

namespace QuobAD;

/// <summary>nend's banner and native ad objects and its interstitial account in one ad-setting template.</summary>
public sealed class NendSetting : Component
{
    public sealed class InterstitialAccount
    {
        public string API_KEY = "";
        public string SPOT_ID = "";
    }

    public Prefab? BANNER_PREFAB;
    public Prefab? NATIVE_PREFAB;
    public InterstitialAccount IOS_INTERSTITIAL = new();
    public InterstitialAccount AN_INTERSTITIAL = new();

    public Prefab? getBannerPrefab() => BANNER_PREFAB;

    public Prefab? getNativePrefab() => NATIVE_PREFAB;

    public InterstitialAccount getInterstitialAccount() => AN_INTERSTITIAL;
}
