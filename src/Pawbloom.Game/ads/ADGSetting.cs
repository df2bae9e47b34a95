using Pawbloom.Platform;

namespace QuobAD;

/// <summary>ADG's banner and interstitial locations in one ad-setting template.</summary>
public sealed class ADGSetting : Component
{
    public sealed class Account
    {
        public string IOS_ID = "";
        public string AN_ID = "";
    }

    public Account BANNER = new();
    public Account INTERSITIAL = new();

    public Account getBannerAccount() => BANNER;

    public Account getInterstitialAccount() => INTERSITIAL;
}
