namespace Pawbloom.Game.Puppy;

/// <summary>
/// Marks a state as busy: while one runs, the room drops the player's actions, does not clamp the puppy into
/// its area and greys out the buttons that would start an action. How to write one: see <see cref="PuppyState"/>.
/// </summary>
public abstract class PrimaryState : PuppyState
{
}
