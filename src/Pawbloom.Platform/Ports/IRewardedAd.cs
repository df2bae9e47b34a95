namespace Pawbloom.Platform.Ports;

/// <summary>A full-screen video that rewards the player for watching it. One load is good for one showing.</summary>
public interface IRewardedAd
{
    string adUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded ad; with none loaded the show fails (<see cref="OnAdFailedToShow"/>).</summary>
    void Show();

    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<Reward>? OnUserEarnedReward;

    event EventHandler<EventArgs>? OnAdClosed;
}
