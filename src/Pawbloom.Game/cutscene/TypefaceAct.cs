/*
 * Starts the TextReveal found on the actor, or skips the act when the actor or that component is
 * missing.
 */
using Pawbloom.Platform.UI;

namespace MovieMaker._Transform;

/// <summary>Starts the actor's text revealing itself character by character.</summary>
public sealed class TypefaceAct : MovieMakerActorAbstract
{
    protected override void onActStart()
    {
        if (requireActor() is not { } a) return;
        TextReveal? reveal = a.GetComponent<TextReveal>();
        if (reveal == null)
        {
            skip($"its actor '{a.name}' has no TextReveal");
            return;
        }
        reveal.play();
        // Does not wait for the reveal: the group counts only this act's fire_time, so a long text
        // needs a WaitAct.
        setState(State.FINISHED);
    }
}
