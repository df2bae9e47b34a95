using System.Numerics;
using Pawbloom.Platform;

/// <summary>
/// A full-screen cover that slides over the room while an interstitial advertisement is shown. It rests out
/// of sight below the screen: at −5000 until first used, then at −3000.
/// </summary>
public sealed class LoadingView : Component
{
    public const float START_Y = -5000f;
    public const float SHOWN_Y = 0f;
    public const float HIDDEN_Y = -3000f;
    public const float SHOW_TIME = 0.4f;
    public const float HIDE_TIME = 1f;
    public const float INTERSTITIAL_DELAY = 1f;
    public const float AUTO_HIDE_DELAY = 3f;

    public Pawbloom.Platform.UI.RectTransform? rect;

    protected override void Awake()
    {
        rect = GetComponent<Pawbloom.Platform.UI.RectTransform>();
        transform.localPosition = new Vector3(0f, START_Y, 0f);
    }

    public void show() => transform.DOLocalMoveY(SHOWN_Y, SHOW_TIME);

    public void hide() => transform.DOLocalMoveY(HIDDEN_Y, HIDE_TIME);

    /// <summary>Covers the room, shows an interstitial once the cover is in place, and uncovers after 3 s.</summary>
    public void auto()
    {
        show();
        QuobUtilityManager.Instance.wait(INTERSTITIAL_DELAY, _requestInterstitial);
        QuobUtilityManager.Instance.wait(AUTO_HIDE_DELAY, hide);
    }

    private static void _requestInterstitial() => QuobAD.ADService.Instance.showAdmobInterstitial();
}
