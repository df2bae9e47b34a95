using System.Numerics;
using Pawbloom.Platform;

namespace MovieMaker._UI;

/// <summary>
/// Tweens the colour of the actor's image, or else of its text, to <see cref="color"/>. (The platform has no 2D
/// sprite renderer, so those two are all there is to look for.) An actor with neither: nothing happens, and the
/// act never finishes.
/// </summary>
public sealed class ColorAct : MovieMakerTweeningActorAbstract
{
    /// <summary>What a zero duration becomes, so the change is still a tween with a completion.</summary>
    public const float MIN_DURATION = 0.01f;

    public Vector4 color = Vector4.One;

    protected override void onActStart()
    {
        if (duration == 0f) duration = MIN_DURATION;
        if (requireActor() is not { } a || !requireFinite(color, nameof(color))) return;
        if (ColorTarget.Of(a) is { } graphic) setUp(graphic.DOColor(color, duration));
    }
}
