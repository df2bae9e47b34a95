using System.Diagnostics.CodeAnalysis;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Marks a state as busy: while one runs, the room drops the player's actions, does not clamp the puppy into
/// its area and greys out the buttons that would start an action. A busy state derives from
/// <see cref="PhasedState{TPhase}"/> (whose comment says how to write one) and implements this as well, since a
/// class has one base.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The game's own name: other components ask whether the state is a PrimaryState.")]
public interface PrimaryState : IState
{
}
