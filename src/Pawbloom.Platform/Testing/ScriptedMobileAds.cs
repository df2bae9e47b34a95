using Pawbloom.Platform.Adapters;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// The headless ads SDK: nothing is ever drawn and no load is answered until the test says so. A test plays
/// the network by calling the ads' network-side methods (<c>Loaded</c>, <c>FailToLoad</c>, <c>FailToShow</c>,
/// <c>EarnReward</c>, <c>Closed</c>) in any order; the events reach the game in the next frame.
/// </summary>
public sealed class ScriptedMobileAds : SimulatedMobileAds
{
    public IEnumerable<SimulatedBannerView> banners => ads.OfType<SimulatedBannerView>();

    public IEnumerable<SimulatedInterstitialAd> interstitials => ads.OfType<SimulatedInterstitialAd>();

    public IEnumerable<SimulatedRewardedAd> rewardedAds => ads.OfType<SimulatedRewardedAd>();

    /// <summary>The ad that is on screen now, if any.</summary>
    public SimulatedAd? showing => ads.LastOrDefault(a => a.isShowing);

    /// <summary>Answers every load still waiting with an ad.</summary>
    public void LoadAllPending()
    {
        foreach (SimulatedAd ad in ads.Where(a => a.isLoading).ToArray()) ad.Loaded();
    }
}
