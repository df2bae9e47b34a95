using Pawbloom.Platform;

namespace QuobAD;

/// <summary>
/// ADG's location ids; no ADG SDK is bound, so its operations do nothing. Until the ad service sets them the
/// ids are the defaults from the settings (adg_default_…), read the first time the class is used in a runtime.
/// </summary>
public static class ADGWrapper
{
    public const string DEFAULT_BANNER_IOS_KEY = "adg_default_banner_ios_id";
    public const string DEFAULT_BANNER_ANDROID_KEY = "adg_default_banner_android_id";
    public const string DEFAULT_INTERSTITIAL_KEY = "adg_default_interstitial_id";

    // Kept per runtime: a new runtime (a new game, or a test) starts from its own defaults.
    private sealed class State
    {
        public bool read;
        public string iosLocation = "";
        public string androidLocation = "";
        public string iosInterLocation = "";
        public string androidInterLocation = "";
    }

    private static State _state
    {
        get
        {
            Runtime runtime = Runtime.Require();
            State s = runtime.Local<State>();
            if (!s.read)
            {
                s.read = true;
                s.iosLocation = runtime.config.Get(DEFAULT_BANNER_IOS_KEY);
                s.androidLocation = runtime.config.Get(DEFAULT_BANNER_ANDROID_KEY);
                // One interstitial location serves both platforms.
                s.iosInterLocation = s.androidInterLocation = runtime.config.Get(DEFAULT_INTERSTITIAL_KEY);
            }
            return s;
        }
    }

    public static string IOSLocationID
    {
        get => _state.iosLocation;
        set => _state.iosLocation = value;
    }

    public static string AndroidLocationID
    {
        get => _state.androidLocation;
        set => _state.androidLocation = value;
    }

    public static string IOSInterLocationID
    {
        get => _state.iosInterLocation;
        set => _state.iosInterLocation = value;
    }

    public static string AndroidInterLocationID
    {
        get => _state.androidInterLocation;
        set => _state.androidInterLocation = value;
    }

    public static void initBanner() { }

    public static void initInterstitial() { }

    public static void showInterstitial() { }
}
