namespace QuobAD;

/// <summary>nend's interstitial account; no nend SDK is bound, so its operations do nothing.</summary>
public static class NendWrapper
{
    public static string API_KEY { get; set; } = "";

    public static string SPOT_ID { get; set; } = "";

    public static void initInterstitial() { }

    public static void showInterstitial() { }
}
