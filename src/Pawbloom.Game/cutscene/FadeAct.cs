using Pawbloom.Platform;

namespace MovieMaker._UI;

/// <summary>Tweens the alpha of the actor's image, or else of its text, to <see cref="alpha"/>; with neither, nothing happens.</summary>
public sealed class FadeAct : MovieMakerTweeningActorAbstract
{
    public float alpha;

    protected override void onActStart()
    {
        if (requireActor() is not { } a || !requireFinite(new System.Numerics.Vector3(alpha), nameof(alpha))) return;
        if (ColorTarget.Of(a) is { } graphic) setUp(graphic.DOFade(alpha, duration));
    }
}
