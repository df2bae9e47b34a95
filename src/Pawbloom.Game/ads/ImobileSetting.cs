/*
 * Keeps i-mobile's ids as an iOS and an Android record for each ad kind; the getters return only
 * the Android ones, so filling an IOS field changes nothing they hand out.
 */
using Pawbloom.Platform;

namespace QuobAD;

/// <summary>i-mobile's banner, interstitial, pop-up and full-screen accounts in one ad-setting template.</summary>
public sealed class ImobileSetting : Component
{
    public sealed class Account
    {
        public string PARTNER_ID = "";
        public string MEDIA_ID = "";
        public string SPOT_ID = "";
    }

    public Account IOS_BANNER = new();
    public Account AN_BANNER = new();
    public Account IOS_INTERSTITIAL = new();
    public Account AN_INTERSTITIAL = new();
    public Account IOS_POPUP = new();
    public Account AN_POPUP = new();
    public Account IOS_FULLSCREEN = new();
    public Account AN_FULLSCREEN = new();

    /// <summary>
    /// Hands out the component's own record, not a copy, so edits to it show here.
    /// </summary>
    public Account getBannerAccount() => AN_BANNER;

    public Account getInterstitialAccount() => AN_INTERSTITIAL;

    public Account getPopupAccount() => AN_POPUP;

    public Account getFullscreenAccount() => AN_FULLSCREEN;
}
