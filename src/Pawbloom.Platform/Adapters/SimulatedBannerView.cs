using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

public sealed class SimulatedBannerView : SimulatedAd, IBannerView
{
    internal SimulatedBannerView(SimulatedMobileAds sdk, string adUnitId, AdSize size, AdPosition position)
        : base(sdk, adUnitId)
    {
        this.size = size;
        this.position = position;
    }

    public AdSize size { get; }

    public AdPosition position { get; }

    /// <summary>Not hidden by the game: the banner is on screen whenever it has an ad.</summary>
    public bool wantsVisible { get; private set; } = true;

    public bool isVisible => wantsVisible && hasAd && !isDestroyed;

    /// <summary>An ad has arrived; later loads keep showing the old one until the next arrives.</summary>
    public bool hasAd { get; private set; }

    public override void Loaded()
    {
        if (isDestroyed) return;
        base.Loaded();
        hasAd = true;
        if (wantsVisible) sdk.OnBannerVisible(this);
    }

    public void Show()
    {
        if (isDestroyed || wantsVisible) return;
        wantsVisible = true;
        if (hasAd) sdk.OnBannerVisible(this);
    }

    public void Hide()
    {
        if (isDestroyed || !wantsVisible) return;
        bool was = isVisible;
        wantsVisible = false;
        if (was) sdk.OnHide(this);
    }
}
