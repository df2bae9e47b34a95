/// <summary>
/// Marks a state as busy: while one runs, the room drops the player's actions, does not clamp the puppy into
/// its area and greys out the buttons that would start an action.
/// </summary>
public abstract class PrimaryState : IState
{
    public abstract void enter(PuppyController c);

    public abstract IState? update(PuppyController c);
}
