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

    private static Runtime? _owner;
    private static string _iosLocation = "";
    private static string _androidLocation = "";
    private static string _iosInterLocation = "";
    private static string _androidInterLocation = "";

    public static string IOSLocationID
    {
        get { _ensureDefaults(); return _iosLocation; }
        set { _ensureDefaults(); _iosLocation = value; }
    }

    public static string AndroidLocationID
    {
        get { _ensureDefaults(); return _androidLocation; }
        set { _ensureDefaults(); _androidLocation = value; }
    }

    public static string IOSInterLocationID
    {
        get { _ensureDefaults(); return _iosInterLocation; }
        set { _ensureDefaults(); _iosInterLocation = value; }
    }

    public static string AndroidInterLocationID
    {
        get { _ensureDefaults(); return _androidInterLocation; }
        set { _ensureDefaults(); _androidInterLocation = value; }
    }

    public static void initBanner() { }

    public static void initInterstitial() { }

    public static void showInterstitial() { }

    // Class-wide values outlive a runtime; a new runtime (a new game, or a test) starts from its own defaults.
    private static void _ensureDefaults()
    {
        Runtime? runtime = Runtime.Current;
        if (runtime == null || runtime == _owner) return;
        _owner = runtime;
        _iosLocation = runtime.config.Get(DEFAULT_BANNER_IOS_KEY);
        _androidLocation = runtime.config.Get(DEFAULT_BANNER_ANDROID_KEY);
        // One interstitial location serves both platforms.
        _iosInterLocation = _androidInterLocation = runtime.config.Get(DEFAULT_INTERSTITIAL_KEY);
    }
}
