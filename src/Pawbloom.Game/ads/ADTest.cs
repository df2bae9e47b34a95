using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace QuobAD;

/// <summary>For a development scene: exercises ADG's banner and interstitial paths once the scene has started.</summary>
public sealed class ADTest : Component
{
    public const float INTERSTITIAL_DELAY = 5f;

    protected override void Start()
    {
        ADService service = ADService.Instance;
        service.useBanner(ADService.TYPE.ADG);
        service.showBanner();
        service.useInterstitial(ADService.TYPE.ADG);
        QuobUtilityManager.Instance.wait(INTERSTITIAL_DELAY, () => ADService.Instance.showInterstitial());
    }
}
