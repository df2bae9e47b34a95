using Pawbloom.Platform;

namespace QuobAD;

/// <summary>AdMob's ad units in one ad-setting template. Only the Android records are read.</summary>
public sealed class AdmobSetting : Component
{
    public sealed class BannerAccount
    {
        public string ID = "";
    }

    public sealed class InterstitialAccount
    {
        public string ID = "";
    }

    public BannerAccount IOS_BANNER = new();
    public BannerAccount AN_BANNER = new();
    public InterstitialAccount IOS_INTERSTITIAL = new();
    public InterstitialAccount AN_INTERSTITIAL = new();

    public BannerAccount getBannerAccount() => AN_BANNER;

    public InterstitialAccount getInterstitialAccount() => AN_INTERSTITIAL;
}
