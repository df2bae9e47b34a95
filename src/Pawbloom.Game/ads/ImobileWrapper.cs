using Pawbloom.Platform;
namespace QuobAD;

/// <summary>i-mobile's accounts; no i-mobile SDK is bound, so its operations do nothing.</summary>
public static class ImobileWrapper
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public ImobileSetting.Account? bannerAccount;
        public ImobileSetting.Account? interstitialAccount;
        public ImobileSetting.Account? fullscreenAccount;
        public ImobileSetting.Account? popupAccount;
    }

    private static State _state => Runtime.Require().Local<State>();

    public static ImobileSetting.Account? bannerAccount
    {
        get => _state.bannerAccount;
        set => _state.bannerAccount = value;
    }

    public static ImobileSetting.Account? interstitialAccount

    {

        get => _state.interstitialAccount;

        set => _state.interstitialAccount = value;

    }
    public static ImobileSetting.Account? fullscreenAccount

    {

        get => _state.fullscreenAccount;

        set => _state.fullscreenAccount = value;

    }
    public static ImobileSetting.Account? popupAccount

    {

        get => _state.popupAccount;

        set => _state.popupAccount = value;

    }
    public static void setTestMode() { }

    public static void initBanner() { }

    public static void initInterstitial() { }

    public static void initFullscreen() { }

    public static void initPopup() { }

    public static void showBanner() { }

    public static void showInterstitial() { }

    public static void showFullscreen() { }

    public static void showPopup() { }
}
