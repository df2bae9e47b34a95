namespace Pawbloom.Platform.Ports;

/// <summary>A banner at the top or bottom of the screen; it shows itself once loaded.</summary>
public interface IBannerView
{
    string adUnitId { get; }

    AdSize size { get; }

    AdPosition position { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();

    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
}
