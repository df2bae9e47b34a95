using Pawbloom.Platform;

namespace QuobAD;

/// <summary>
/// Class-wide AdMob accounts. The game's AdMob ads go through <see cref="AdMobManager"/>; nothing sets these
/// accounts, so the operations only act once someone does.
/// </summary>
public static class AdmobWrapper
{
    public static AdmobSetting.BannerAccount? bannerAccount { get; set; }

    public static AdmobSetting.InterstitialAccount? interstitialAccount { get; set; }

    public static void setTestMode() { }

    public static void initBanner() { }

    public static void initInterstitial()
    {
        if (interstitialAccount == null) return;
        IInterstitialAd ad = Runtime.Require().ads.CreateInterstitialAd(interstitialAccount.ID);
        ad.OnAdClosed += HandleAdClosed;
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    public static void showBanner()
    {
        if (bannerAccount == null) return;
        IBannerView banner = Runtime.Require().ads.CreateBannerView(bannerAccount.ID, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
    }

    public static void showInterstitial() { }

    public static void HandleAdClosed(object? sender, EventArgs args) { }
}
