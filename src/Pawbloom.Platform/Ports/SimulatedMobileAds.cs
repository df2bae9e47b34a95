namespace Pawbloom.Platform;

/// <summary>
/// An ads SDK without a network: the ad objects keep a phone SDK's state (loading, loaded, showing, destroyed)
/// and queue its events, and the subclass plays the network's part by calling the ads' network-side methods
/// (<see cref="SimulatedAd.Loaded"/>, <see cref="SimulatedAd.FailToLoad"/>, …) whenever it likes. Events are
/// delivered on the frame thread in <see cref="Update"/>, in the order they were queued; an ad destroyed
/// before delivery reports nothing more.
/// </summary>
public abstract class SimulatedMobileAds : IMobileAds
{
    private readonly List<(SimulatedAd ad, Action fire)> _queue = new();
    private readonly List<SimulatedAd> _ads = new();

    /// <summary>Every ad made through this SDK, in order of creation.</summary>
    public IReadOnlyList<SimulatedAd> ads => _ads;

    public string? appId { get; private set; }

    /// <summary>Events waiting for the next frame.</summary>
    public int pendingEventCount => _queue.Count;

    public virtual void Initialize(string appId) => this.appId = appId;

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => Add(new SimulatedBannerView(this, adUnitId, size, position));

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => Add(new SimulatedInterstitialAd(this, adUnitId));

    public IRewardedAd CreateRewardedAd(string adUnitId) => Add(new SimulatedRewardedAd(this, adUnitId));

    public void Update(float deltaTime)
    {
        Advance(deltaTime);
        // Only what was queued before this frame's delivery: a handler that loads again hears back next frame.
        int n = _queue.Count;
        if (n == 0) return;
        (SimulatedAd ad, Action fire)[] batch = _queue.GetRange(0, n).ToArray();
        _queue.RemoveRange(0, n);
        foreach ((SimulatedAd ad, Action fire) in batch)
        {
            if (ad.isDestroyed) continue;
            try
            {
                fire();
            }
            catch (Exception e) when (Runtime.Current is { rethrowExceptions: false })
            {
                Debug.LogError($"Exception in an ad event handler: {e}");
            }
        }
    }

    /// <summary>The network's time passing (load delays, on-screen timers).</summary>
    protected virtual void Advance(float deltaTime) { }

    /// <summary>A load was asked for; the subclass answers it later with Loaded or FailToLoad.</summary>
    protected internal virtual void OnLoadRequested(SimulatedAd ad) { }

    /// <summary>A loaded full-screen ad is to be shown now.</summary>
    protected internal virtual void OnShow(SimulatedAd ad) { }

    /// <summary>A full-screen ad left the screen (closed or failed), or a banner was hidden or destroyed.</summary>
    protected internal virtual void OnHide(SimulatedAd ad) { }

    /// <summary>A banner finished loading, or was shown again after <see cref="IBannerView.Hide"/>.</summary>
    protected internal virtual void OnBannerVisible(SimulatedBannerView banner) { }

    internal void Post(SimulatedAd ad, Action fire) => _queue.Add((ad, fire));

    private T Add<T>(T ad) where T : SimulatedAd
    {
        _ads.Add(ad);
        return ad;
    }
}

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
