using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

internal static class AdsKit
{
    public const string BANNER_UNIT = "test-unit/banner";
    public const string INTERSTITIAL_UNIT = "test-unit/interstitial";
    public const string REWARDED_UNIT = "test-unit/rewarded";

    /// <summary>Ad settings with ids and two test devices; the process environment never leaks in.</summary>
    public static AppConfig Config(params (string key, string value)[] extra)
    {
        var values = new Dictionary<string, string>
        {
            ["admob_banner_id"] = BANNER_UNIT,
            ["admob_interstitial_id"] = INTERSTITIAL_UNIT,
            ["admob_rewarded_id"] = REWARDED_UNIT,
            ["admob_test_device_ids"] = "DEVICE-A, DEVICE-B",
        };
        // Written after the defaults, so an extra with the same key replaces one; a key given
        // twice keeps its later value.
        foreach ((string key, string value) in extra) values[key] = value;
        return new AppConfig(values, _ => null);
    }

    public static HeadlessHost Host(IMobileAds sdk, AppConfig? config = null)
    {
        var host = new HeadlessHost(config: config ?? Config(), ads: sdk);
        host.runtime.rethrowExceptions = true;
        return host;
    }

    /// <summary>Loads an empty scene so components start, as in the room.</summary>
    public static void EmptyScene(HeadlessHost host, string name = "ads_test")
    {
        host.runtime.scenes.Register(name, () => { });
        host.runtime.scenes.LoadScene(name);
        host.Step();
    }

    public static Vector2 Centre(Component c)
    {
        (Vector2 min, Vector2 max) = c.GetComponent<RectTransform>()!.canvasRect;
        // Midpoint of the two corners: (10, 20) and (30, 60) give (20, 40).
        return (min + max) / 2f;
    }

    /// <summary>
    /// Counts whole-message matches only; a line that merely contains the text is not counted.
    /// </summary>
    public static int Lines(HeadlessHost host, string text) => host.log.Messages.Count(m => m == text);

    /// <summary>Raising began <paramref name="age"/> before the host's clock (the puppy's first day has no full-screen ads).</summary>
    public static void RaisedFor(HeadlessHost host, TimeSpan age) =>
        host.store.SetString("grow_start_time", GrowthWorld.Ago(age.TotalSeconds));

    /// <summary>Past the first day, so the full-screen ads are not held back by it.</summary>
    public static readonly TimeSpan PastFirstDay = TimeSpan.FromDays(2);
}
