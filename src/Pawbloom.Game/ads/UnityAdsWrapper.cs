namespace QuobAD;

/// <summary>The Unity Ads game id; no Unity Ads SDK is bound, so no video is ever ready.</summary>
public static class UnityAdsWrapper
{
    public static string UNITY_ADS_ID { get; set; } = "";

    public static void init() { }

    public static bool canPlay() => false;

    /// <summary>Plays nothing; <paramref name="callback"/> is never called.</summary>
    public static void play(Action<bool> callback) { }
}
