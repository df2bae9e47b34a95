namespace Pawbloom.Platform;

/// <summary>Banner sizes: the standard 320×50 strip, or one as wide as the screen.</summary>
public enum AdSize
{
    Banner,
    SmartBanner,
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>What a load asks the network for. Test devices get test ads, never billed ones.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => this.testDevices = testDevices;

    public IReadOnlyList<string> testDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(_testDevices.ToArray());
    }
}

/// <summary>Why a load or a show failed, in the network's words.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>What the player earned by watching a rewarded ad to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}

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

/// <summary>
/// The mobile ads SDK. Ads are made, loaded and shown from the frame thread; their events never fire inside
/// those calls but are queued and delivered on the frame thread by <see cref="Update"/>, which the runtime
/// calls once a frame (after the components' updates, before the routines).
/// </summary>
public interface IMobileAds
{
    /// <summary>Starts the SDK for an application id. Ads also work without it.</summary>
    void Initialize(string appId);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>Advances the SDK by a frame and delivers the events queued since the last one.</summary>
    void Update(float deltaTime);
}
