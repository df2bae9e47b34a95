using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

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

    // Each auto() run's waits act only on that run: one that ended early must not take down the next one's cover.
    private int _run;

    protected override void Awake()
    {
        rect = GetComponent<Pawbloom.Platform.UI.RectTransform>();
        transform.localPosition = new Vector3(0f, START_Y, 0f);
    }

    public void show() => transform.DOLocalMoveY(SHOWN_Y, SHOW_TIME);

    public void hide() => transform.DOLocalMoveY(HIDDEN_Y, HIDE_TIME);

    /// <summary>While true, the cover is in for an <see cref="auto"/> run: a second call then asks for no second ad.</summary>
    public bool isCovering { get; private set; }

    /// <summary>
    /// Covers the room, shows an interstitial once the cover is in place, and uncovers after 3 s. When the ads'
    /// pacing refuses one, the room is not covered at all; when there is none to show, the cover leaves at once.
    /// </summary>
    public void auto()
    {
        if (isCovering) return;
        if (!QuobAD.ADService.Instance.mayShowAdmobInterstitial()) return;
        isCovering = true;
        int run = ++_run;
        show();
        QuobUtilityManager.Instance.wait(INTERSTITIAL_DELAY, () => _requestInterstitial(run));
        QuobUtilityManager.Instance.wait(AUTO_HIDE_DELAY, () => _uncover(run));
    }

    private void _requestInterstitial(int run)
    {
        if (run != _run || isDestroyed) return;
        if (!QuobAD.ADService.Instance.showAdmobInterstitial()) _uncover(run);
    }

    private void _uncover(int run)
    {
        if (run != _run || !isCovering || isDestroyed) return;
        isCovering = false;
        hide();
    }
}
