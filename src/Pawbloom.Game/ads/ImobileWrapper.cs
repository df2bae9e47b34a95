namespace QuobAD;

/// <summary>i-mobile's accounts; no i-mobile SDK is bound, so its operations do nothing.</summary>
public static class ImobileWrapper
{
    public static ImobileSetting.Account? bannerAccount { get; set; }

    public static ImobileSetting.Account? interstitialAccount { get; set; }

    public static ImobileSetting.Account? fullscreenAccount { get; set; }

    public static ImobileSetting.Account? popupAccount { get; set; }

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
