namespace Pawbloom.Platform.Ports;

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
