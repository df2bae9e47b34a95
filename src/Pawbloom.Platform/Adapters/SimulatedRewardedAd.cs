using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

public sealed class SimulatedRewardedAd : SimulatedAd, IRewardedAd
{
    public const string NOT_READY_MESSAGE = "The ad is not ready to be shown.";

    internal SimulatedRewardedAd(SimulatedMobileAds sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public void Show()
    {
        if (isDestroyed) return;
        if (!isLoaded)
        {
            FailToShow(NOT_READY_MESSAGE);
            return;
        }
        BeginShow();
    }

    /// <summary>The video could not be shown (or stopped): it leaves the screen and the ad is used up.</summary>
    public void FailToShow(string message)
    {
        if (isDestroyed) return;
        EndShow();
        sdk.Post(this, () => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message)));
    }

    /// <summary>The player watched enough to earn the reward. The network may report it before or after the close.</summary>
    public void EarnReward(Reward reward)
    {
        if (isDestroyed) return;
        sdk.Post(this, () => OnUserEarnedReward?.Invoke(this, reward));
    }
}
