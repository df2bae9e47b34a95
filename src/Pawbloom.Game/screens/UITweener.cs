using System.Numerics;
using Pawbloom.Platform;

namespace Pawbloom.Game.Screens;

/// <summary>A panel that slides between where it stood when created (shown) and <see cref="targetPosition"/> (hidden).</summary>
public sealed class UITweener : Component
{
    public const float TWEEN_TIME = 0.5f;

    /// <summary>The hidden local position.</summary>
    public Vector3 targetPosition;

    private Vector3 _default;

    /// <summary>The shown local position.</summary>
    public Vector3 shownPosition => _default;

    protected override void Awake() => _default = transform.localPosition;

    public void showTween()
    {
        gameObject.SetActive(true);
        // A hide still running would deactivate the panel just shown.
        transform.DOKill();
        transform.DOLocalMove(_default, TWEEN_TIME).SetEase(Ease.OutBack);
    }

    public void hideTween()
    {
        transform.DOKill();
        transform.DOLocalMove(targetPosition, TWEEN_TIME).SetEase(Ease.InBack).OnComplete(() => gameObject.SetActive(false));
    }
}
