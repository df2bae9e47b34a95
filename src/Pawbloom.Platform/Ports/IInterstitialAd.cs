namespace Pawbloom.Platform.Ports;

/// <summary>A full-screen ad shown between moments of play. One load is good for one showing.</summary>
public interface IInterstitialAd
{
    string adUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded ad; does nothing when none is loaded.</summary>
    void Show();

    void Destroy();

    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<EventArgs>? OnAdClosed;
}
