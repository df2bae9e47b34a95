using Pawbloom.Platform;
namespace QuobAD;

/// <summary>nend's interstitial account; no nend SDK is bound, so its operations do nothing.</summary>
public static class NendWrapper
{
    // Kept per runtime, so runtimes side by side (parallel tests) never share them and a new one starts clean.
    private sealed class State
    {
        public string API_KEY = "";
        public string SPOT_ID = "";
    }

    private static State _state => Runtime.Require().Local<State>();

    public static string API_KEY
    {
        get => _state.API_KEY;
        set => _state.API_KEY = value;
    }

    public static string SPOT_ID

    {

        get => _state.SPOT_ID;

        set => _state.SPOT_ID = value;

    }
    public static void initInterstitial() { }

    public static void showInterstitial() { }
}
