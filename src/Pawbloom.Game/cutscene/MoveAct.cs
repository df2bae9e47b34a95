using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace MovieMaker._Transform;

/// <summary>Moves the actor to <see cref="targetPosition"/>: in world space, or locally for an interface rectangle.</summary>
public sealed class MoveAct : MovieMakerTweeningActorAbstract
{
    public Vector3 targetPosition;

    protected override void onActStart()
    {
        if (requireActor() is not { } a || !requireFinite(targetPosition, nameof(targetPosition))) return;
        Transform t = a.transform;
        setUp(a.GetComponent<RectTransform>() != null ? t.DOLocalMove(targetPosition, duration) : t.DOMove(targetPosition, duration));
    }
}
