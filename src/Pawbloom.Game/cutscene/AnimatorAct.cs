using Pawbloom.Platform;

namespace MovieMaker._Animator;

/// <summary>Fires the animation trigger <see cref="trigger"/> on the actor's animator.</summary>
public sealed class AnimatorAct : MovieMakerActorAbstract
{
    public string trigger = "";

    protected override void onActStart()
    {
        if (requireActor() is not { } a) return;
        if (string.IsNullOrEmpty(trigger))
        {
            skip("it names no trigger");
            return;
        }
        // The animator may sit on the actor's model below it.
        Animator? animator = a.GetComponent<Animator>() ?? a.GetComponentInChildren<Animator>(true);
        if (animator == null)
        {
            skip($"its actor '{a.name}' has no Animator");
            return;
        }
        animator.SetTrigger(trigger);
        setState(State.FINISHED);
    }
}
