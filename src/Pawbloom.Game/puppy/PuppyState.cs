using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Base of the puppy's states: the phase timer, the one step a state is running (<see cref="PuppyStep"/>: a first
/// run, a tick each frame until it is done, a last run) and the moves the room's states share. States with phases
/// derive from <see cref="PhasedState{TPhase}"/>, whose comment says how to write one; the park's plain states
/// (standing, strolling, steered) derive from this directly and write their own <c>update</c>.
/// </summary>
public abstract class PuppyState : IState
{
    /// <summary>Phase timer, seconds.</summary>
    public float _time;

    private PuppyStep? _step;

    public abstract void enter(PuppyController c);

    public abstract IState? update(PuppyController c);

    /// <summary>Where every busy state runs back to: the middle of the room, or where the scene's controller says.</summary>
    public static Vector3 _backPosition(PuppyController c) => c.getBackPosition();

    /// <summary>Makes <paramref name="step"/> the current phase's step (none for a phase that does its own work).</summary>
    protected void _begin(PuppyStep? step, bool resetTimer = true)
    {
        if (resetTimer) _time = 0f;
        _step = step;
    }

    /// <summary>One frame of the current phase's step; true in the frame it is done.</summary>
    protected bool _runStep(PuppyController c) => _step != null && _step.run(this, c);

    /// <summary>Every run back to the middle of the room starts thus: the camera follows again and the puppy runs.</summary>
    protected static void _turnBack(PuppyController c)
    {
        c.getCamera()?.setState(PuppyCamera.State.FOllOWING);
        c.setTrigger("Run");
    }

    /// <summary>
    /// The end of a play bout (stroking, the close-up, a fetch): the room is told, then the state's own
    /// tidying up, then the stroll takes over.
    /// </summary>
    protected static IState _finishPlay(PuppyController c, Action tidy)
    {
        c.finishPlay();
        tidy();
        return new global::Puppy.Room.Drift();
    }

    /// <summary>How a call, food or a toy is first noticed: the puppy stands and the reaction effect shows.</summary>
    protected static void _notice(PuppyController c)
    {
        c.setTrigger("Idle");
        c.reaction(true);
    }
}
