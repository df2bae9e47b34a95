using Pawbloom.Platform;
namespace QuobAD;

/// <summary>The Unity Ads game id; no Unity Ads SDK is bound, so no video is ever ready.</summary>
public static class UnityAdsWrapper
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public string UNITY_ADS_ID = "";
    }

    private static State _state => Runtime.Require().Local<State>();

    public static string UNITY_ADS_ID
    {
        get => _state.UNITY_ADS_ID;
        set => _state.UNITY_ADS_ID = value;
    }

    public static void init() { }

    public static bool canPlay() => false;

    /// <summary>Plays nothing; <paramref name="callback"/> is never called.</summary>
    public static void play(Action<bool> callback) { }
}
