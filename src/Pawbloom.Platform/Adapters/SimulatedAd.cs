using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

/// <summary>The SDK-side state of one ad, and the methods by which the network answers it.</summary>
public abstract class SimulatedAd
{
    private readonly List<AdRequest> _requests = new();

    private protected SimulatedAd(SimulatedMobileAds sdk, string adUnitId)
    {
        this.sdk = sdk;
        this.adUnitId = adUnitId;
    }

    protected SimulatedMobileAds sdk { get; }

    public string adUnitId { get; }

    /// <summary>Every request this ad was loaded with.</summary>
    public IReadOnlyList<AdRequest> requests => _requests;

    /// <summary>A load was asked for and the network has not answered yet.</summary>
    public bool isLoading { get; private set; }

    public bool isLoaded { get; private set; }

    public bool isShowing { get; private set; }

    public bool isDestroyed { get; private set; }

    public int showCount { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (isDestroyed) return;
        _requests.Add(request);
        isLoading = true;
        isLoaded = false;
        sdk.OnLoadRequested(this);
    }

    public bool IsLoaded() => isLoaded && !isDestroyed;

    public void Destroy()
    {
        if (isDestroyed) return;
        bool wasVisible = isShowing || this is SimulatedBannerView { isVisible: true };
        isDestroyed = true;
        isLoading = false;
        isLoaded = false;
        if (wasVisible) sdk.OnHide(this);
        isShowing = false;
    }

    // --- The network's side ---

    /// <summary>The network delivered an ad.</summary>
    public virtual void Loaded()
    {
        if (isDestroyed) return;
        isLoading = false;
        isLoaded = true;
        sdk.Post(this, () => OnAdLoaded?.Invoke(this, EventArgs.Empty));
    }

    public void FailToLoad(string message)
    {
        if (isDestroyed) return;
        isLoading = false;
        isLoaded = false;
        sdk.Post(this, () => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message)));
    }

    /// <summary>The player closed the full-screen ad.</summary>
    public void Closed()
    {
        if (isDestroyed) return;
        bool was = isShowing;
        isShowing = false;
        if (was) sdk.OnHide(this);
        sdk.Post(this, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Starts showing a loaded full-screen ad: one load is good for one showing.</summary>
    private protected void BeginShow()
    {
        isLoaded = false;
        isShowing = true;
        showCount++;
        sdk.Post(this, () => OnAdOpening?.Invoke(this, EventArgs.Empty));
        sdk.OnShow(this);
    }

    private protected void EndShow()
    {
        bool was = isShowing;
        isShowing = false;
        if (was) sdk.OnHide(this);
    }

    public override string ToString() => $"{GetType().Name}({adUnitId})";
}
