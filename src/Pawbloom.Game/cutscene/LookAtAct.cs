/*
 * Turns the actor once, towards where the target stands when the act fires; later movement of the
 * target is not followed.
 */
using Pawbloom.Platform;

namespace MovieMaker._Transform;

/// <summary>Turns the actor so that it faces <see cref="target"/>'s position.</summary>
public sealed class LookAtAct : MovieMakerActorAbstract
{
    public GameObject? target;

    protected override void onActStart()
    {
        if (requireActor() is not { } a) return;
        if (target == null || target.isDestroyed)
        {
            skip(target == null ? "it has no target" : $"its target '{target.name}' has been destroyed");
            return;
        }
        a.transform.LookAt(target.transform.position);
        // An instant act, so its own object is destroyed at this frame's end.
        setState(State.FINISHED);
    }
}
