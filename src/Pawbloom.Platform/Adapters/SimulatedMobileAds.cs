using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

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
