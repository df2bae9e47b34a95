using System.Numerics;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Base of the room's puppy states: the phase timer and the small steps the phases are built from.
/// <para>How to write a state:</para>
/// <list type="number">
/// <item><c>enter(c)</c> runs once, in the frame the state becomes current, before any <c>update</c>: look up
/// what the state needs, fire the first trigger, go to the first phase.</item>
/// <item><c>_setFaze(f)</c> goes to a phase: <c>_faze</c> = f, <see cref="_time"/> = 0 and a new step for f from
/// the state's step table <c>_stepOf</c>, through <see cref="_begin"/>. Where the table carries the timer over,
/// set <c>_faze</c> and call <see cref="_begin"/> with <c>resetTimer: false</c>.</item>
/// <item><c>_stepOf(f)</c> is the phase table: each phase's step (<see cref="WaitStep"/> counts the phase timer
/// to a bound, <see cref="RunToStep"/> runs to a point) and its leave action, which does what the row does as it
/// ends (a trigger, a camera mode) and goes to the next phase, all in the frame the step is done.</item>
/// <item><c>update(c)</c> runs once a frame: a <c>switch</c> on <c>_faze</c> whose default runs the phase's step
/// (<see cref="_runStep"/>). Only rows that look at more than their step (a finger, a vanished bowl, a second
/// bound) or do a single frame's work are written out as cases; such a row may run a step with no leave action
/// and go on by itself when <see cref="_runStep"/> says it is done. Return the next state, or null to stay.</item>
/// </list>
/// <para>A step (<see cref="PuppyStep"/>) has a first-run on its first frame, a tick each frame that says
/// whether it is done, and a last-run (the leave action) in the frame it is done.</para>
/// <para>Mistakes to avoid:</para>
/// <list type="bullet">
/// <item>The outgoing state gets no call when it is replaced: whatever it switched on (camera, effects,
/// tickers) must be switched off by its own last phase, or it stays on.</item>
/// <item>A state object is used once; never hand back <c>this</c> or a kept state.</item>
/// <item>Advance the timer once a frame: a state that advances it at the top of <c>update</c> reads it with
/// <see cref="WaitStep.readingAtLeast"/>, never with a wait that advances it again.</item>
/// <item>"At least" and "more than" are different bounds (<see cref="WaitStep.atLeast"/>,
/// <see cref="WaitStep.moreThan"/>); copy the one the phase table gives.</item>
/// <item>A phase that only fires a trigger and moves on takes a frame of its own; do not fold it into the
/// next phase's step, or the timeline shifts by a frame.</item>
/// <item>A step with a leave action that goes to a phase, and a row that also goes on when the step is done,
/// would go twice: give such a row's step no leave action.</item>
/// <item>No clock, sleep or unseeded random: time is <c>Time.deltaTime</c> and draws are <c>GameRandom</c>.</item>
/// </list>
/// </summary>
public abstract class PuppyState : IState
{
    /// <summary>Phase timer, seconds.</summary>
    public float _time;

    private PuppyStep? _step;

    public abstract void enter(PuppyController c);

    public abstract IState? update(PuppyController c);

    /// <summary>The middle of the room, where every busy state runs back to.</summary>
    public static Vector3 _backPosition(PuppyController c) =>
        c is PuppyRoomController r ? r.getBackPosition() : PuppyRoomController.BACK_POSITION;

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
