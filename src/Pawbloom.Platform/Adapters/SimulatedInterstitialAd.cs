using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

public sealed class SimulatedInterstitialAd : SimulatedAd, IInterstitialAd
{
    internal SimulatedInterstitialAd(SimulatedMobileAds sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public void Show()
    {
        // As on a phone: showing an ad that has not arrived is a no-op.
        if (isDestroyed || !isLoaded) return;
        BeginShow();
    }
}
