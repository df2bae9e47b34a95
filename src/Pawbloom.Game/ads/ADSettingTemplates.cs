/*
 * Registers four object builders by path, so the ad-setting template can be made on demand instead
 * of being stored as an asset. register only hands over the builders, and buildADSetting does the
 * work when it runs: it puts one component per network on a new object and fills their accounts
 * from the running runtime's config. The nend component also looks up two of the other registered
 * paths, so register has to come before any lookup of the template.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Foundation;

namespace QuobAD;

/// <summary>
/// The ad-setting template (one account set: every network's ids, read from the settings when a copy is
/// made) and inert stand-ins for nend's own banner, native and interstitial objects, which have no SDK here.
/// </summary>
public static class ADSettingTemplates
{
    /// <summary>
    /// These paths are both the registration keys and, for the nend banner and native objects, the
    /// keys buildADSetting looks up; use the constants on both sides so they can't drift apart.
    /// </summary>
    public const string AD_SETTING = "ADSettings/ADSetting";
    public const string NEND_BANNER = "ADSettings/NendBanner";
    public const string NEND_NATIVE = "ADSettings/NendNative";
    public const string NEND_INTERSTITIAL_PLUGIN = "ADSettings/NendInterstitialPlugin";

    public static void register(Runtime runtime)
    {
        // The method is passed, not called, so no id is read at registration.
        runtime.resources.RegisterTemplate(AD_SETTING, buildADSetting);
        runtime.resources.RegisterTemplate(NEND_BANNER, () => new GameObject("NendBanner"));
        runtime.resources.RegisterTemplate(NEND_NATIVE, () => new GameObject("NendNative"));
        runtime.resources.RegisterTemplate(NEND_INTERSTITIAL_PLUGIN, () => new GameObject("NendInterstitialPlugin"));
    }

    public static GameObject buildADSetting()
    {
        // Takes the runtime that is current when the builder runs, not the one given to register.
        AppConfig config = Runtime.Require().config;
        var go = new GameObject("ADSetting");

        NendSetting nend = go.AddComponent<NendSetting>();
        nend.BANNER_PREFAB = PrefabFinder.getPrefab(NEND_BANNER);
        nend.NATIVE_PREFAB = PrefabFinder.getPrefab(NEND_NATIVE);
        nend.AN_INTERSTITIAL = new NendSetting.InterstitialAccount
        {
            API_KEY = config.Get("nend_interstitial_api_key"),
            SPOT_ID = config.Get("nend_interstitial_spot_id"),
        };

        ADGSetting adg = go.AddComponent<ADGSetting>();
        adg.BANNER = new ADGSetting.Account { IOS_ID = config.Get("adg_banner_ios_id"), AN_ID = config.Get("adg_banner_android_id") };
        adg.INTERSITIAL = new ADGSetting.Account { IOS_ID = config.Get("adg_interstitial_ios_id"), AN_ID = config.Get("adg_interstitial_android_id") };

        ImobileSetting imobile = go.AddComponent<ImobileSetting>();
        imobile.AN_BANNER = imobileAccount(config, "banner");
        imobile.AN_INTERSTITIAL = imobileAccount(config, "interstitial");
        imobile.AN_POPUP = imobileAccount(config, "popup");
        imobile.AN_FULLSCREEN = imobileAccount(config, "fullscreen");

        MaioSetting maio = go.AddComponent<MaioSetting>();
        maio.AN_ACCOUNT = new MaioSetting.MovieAccount { MEDIA_ID = config.Get("maio_media_id"), SPOT_ID = config.Get("maio_spot_id") };

        UnityAdsSetting unity = go.AddComponent<UnityAdsSetting>();
        unity.movieAccount = new UnityAdsSetting.MovieAccount { IOS_ID = config.Get("unity_ads_ios_id"), AN_ID = config.Get("unity_ads_android_id") };

        AdmobSetting admob = go.AddComponent<AdmobSetting>();
        // Uses AdMobManager's own key constants, so this template and the manager read the same
        // settings entries. Only the AN_ records are filled, and AdmobSetting's getters return
        // just those.
        admob.AN_BANNER = new AdmobSetting.BannerAccount { ID = config.Get(AdMobManager.BANNER_ID_KEY) };
        admob.AN_INTERSTITIAL = new AdmobSetting.InterstitialAccount { ID = config.Get(AdMobManager.INTERSTITIAL_ID_KEY) };
        return go;
    }

    /// <summary>
    /// The kind becomes part of three keys: "banner" reads imobile_banner_partner_id,
    /// imobile_banner_media_id and imobile_banner_spot_id. Changing a kind string therefore changes
    /// which settings are read.
    /// </summary>
    private static ImobileSetting.Account imobileAccount(AppConfig config, string kind) => new()
    {
        PARTNER_ID = config.Get($"imobile_{kind}_partner_id"),
        MEDIA_ID = config.Get($"imobile_{kind}_media_id"),
        SPOT_ID = config.Get($"imobile_{kind}_spot_id"),
    };
}
