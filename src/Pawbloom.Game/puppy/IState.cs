namespace Pawbloom.Game.Puppy;

/// <summary>
/// A behaviour state of the puppy. A state object is used once: every transition makes a new one. States with
/// phases derive from <see cref="PhasedState{TPhase}"/>, whose comment says how to write one.
/// </summary>
public interface IState
{
    /// <summary>Called once, right after the state became current.</summary>
    void enter(PuppyController c);

    /// <summary>Called once per frame while current; the state to switch to, or none to stay.</summary>
    IState? update(PuppyController c);
}
