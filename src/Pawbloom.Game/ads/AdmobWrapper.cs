using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace QuobAD;

/// <summary>
/// Class-wide AdMob accounts. The game's AdMob ads go through <see cref="AdMobManager"/>; nothing sets these
/// accounts, so the operations only act once someone does.
/// </summary>
public static class AdmobWrapper
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public AdmobSetting.BannerAccount? bannerAccount;
        public AdmobSetting.InterstitialAccount? interstitialAccount;
    }

    private static State _state => Runtime.Require().Local<State>();

    public static AdmobSetting.BannerAccount? bannerAccount
    {
        get => _state.bannerAccount;
        set => _state.bannerAccount = value;
    }

    public static AdmobSetting.InterstitialAccount? interstitialAccount

    {

        get => _state.interstitialAccount;

        set => _state.interstitialAccount = value;

    }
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
