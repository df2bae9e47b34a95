using System.Numerics;
using Pawbloom.Platform;

namespace MovieMaker._Transform;

/// <summary>Scales the actor (its local scale) to <see cref="targetScale"/>.</summary>
public sealed class ScaleAct : MovieMakerTweeningActorAbstract
{
    public Vector3 targetScale = Vector3.One;

    protected override void onActStart()
    {
        if (requireActor() is not { } a || !requireFinite(targetScale, nameof(targetScale))) return;
        setUp(a.transform.DOScale(targetScale, duration));
    }
}
