using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace MovieMaker._Transform;

/// <summary>Turns the actor to the Euler angles <see cref="targetRotation"/> (degrees): world space, or locally for an interface rectangle.</summary>
public sealed class RotateAct : MovieMakerTweeningActorAbstract
{
    public Vector3 targetRotation;

    protected override void onActStart()
    {
        if (requireActor() is not { } a || !requireFinite(targetRotation, nameof(targetRotation))) return;
        Transform t = a.transform;
        setUp(a.GetComponent<RectTransform>() != null ? t.DOLocalRotate(targetRotation, duration) : t.DORotate(targetRotation, duration));
    }
}
