/*
 * Applies is_active to the actor when the act starts and finishes at once, without any tween.
 */
namespace MovieMaker._Transform;

/// <summary>Activates or deactivates the actor.</summary>
public sealed class ActiveAct : MovieMakerActorAbstract
{
    public bool is_active;

    protected override void onActStart()
    {
        if (requireActor() is not { } a) return;
        a.SetActive(is_active);
        setState(State.FINISHED);
    }
}
