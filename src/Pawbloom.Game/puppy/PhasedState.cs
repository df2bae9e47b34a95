using Pawbloom.Platform;

namespace Pawbloom.Game.Puppy;

/// <summary>
/// Base of the puppy's states that go through phases: the phase <see cref="_faze"/>, the phase timer
/// <see cref="PuppyState._time"/>, and the phase table <see cref="_stepOf"/> that says what each phase does.
/// <para>How to write a state:</para>
/// <list type="number">
/// <item>Lifecycle. The controller makes a new state object for every transition. <c>enter(c)</c> runs once, in the
/// frame the state becomes current and before any <c>update</c>: look up what the state needs, fire the first
/// trigger, go to the first phase with <see cref="_setFaze"/>. From the next frame on the base's <c>update</c> runs
/// once a frame: <see cref="_everyFrame"/>, then the current phase's step. When the state is replaced it gets no
/// call at all.</item>
/// <item>Phases. Declare <c>public enum Faze</c> inside the state, every value written out, and derive from
/// <c>PhasedState&lt;Faze&gt;</c> (busy states also implement <see cref="PrimaryState"/>). Override
/// <see cref="_stepOf"/> with a <c>switch</c> that gives each phase its step; it is asked afresh every time a phase
/// is entered, so a step is never reused. A phase with no step (a declared phase nothing leads to) does nothing.</item>
/// <item>Steps. <see cref="WaitStep"/> counts the phase timer to a bound, <see cref="RunToStep"/> runs to a point;
/// each has a leave action that does what the phase does as it ends (a trigger, a camera mode) and goes to the
/// next phase, in the frame the step is done. A phase that looks at more than that (a finger, a vanished toy, a
/// second bound) or does a single frame's work is a row, <see cref="_row(Func{PuppyController, IState})"/>: its
/// work runs every frame the phase is current, runs the phase's wait or run where it says
/// (<see cref="_row(PuppyStep, Func{PuppyController, PuppyStep, IState})"/> and <see cref="_run"/>), and goes on by
/// itself.</item>
/// <item>Going on. <see cref="_setFaze"/> goes to a phase with the timer at 0; <see cref="_keepTimeFaze"/> where the
/// phase table carries the timer over. A state that keeps more timers than <c>_time</c> resets them in
/// <see cref="_onSetFaze"/>.</item>
/// <item>Handing over. A row returns the state to switch to (or null to stay); a leave action calls
/// <see cref="_leaveTo"/>. The switch happens when this frame's <c>update</c> returns; the rest of the frame's work
/// still runs, so hand over last.</item>
/// </list>
/// <para>Mistakes to avoid:</para>
/// <list type="bullet">
/// <item>The outgoing state gets no call when it is replaced: whatever it switched on (camera, effects,
/// tickers) must be switched off by its own last phase, or it stays on.</item>
/// <item>A state object is used once; never hand back <c>this</c> or a kept state.</item>
/// <item>Advance the timer once a frame: a state that advances it in <see cref="_everyFrame"/> reads it with
/// <see cref="WaitStep.readingAtLeast"/>, never with a wait that advances it again.</item>
/// <item>"At least" and "more than" are different bounds (<see cref="WaitStep.atLeast"/>,
/// <see cref="WaitStep.moreThan"/>); copy the one the phase table gives.</item>
/// <item>A phase that only fires a trigger and moves on takes a frame of its own; do not fold it into the
/// next phase's step, or the timeline shifts by a frame.</item>
/// <item>A row that runs a wait with a leave action, and goes on itself when the wait is done, would go twice:
/// give such a wait no leave action.</item>
/// <item>No clock, sleep or unseeded random: time is <c>Time.deltaTime</c> and draws are <c>GameRandom</c>.</item>
/// </list>
/// <para>The frame-by-frame traces of the tests (<c>PuppyTraceTests</c>) show where a change to a state moved its
/// timeline by a frame or a bit: run them after any change that should not alter behaviour.</para>
/// </summary>
public abstract class PhasedState<TPhase> : PuppyState
    where TPhase : struct, Enum
{
    /// <summary>The current phase.</summary>
    public TPhase _faze;

    private IState? _next;

    /// <summary>The phase table: the step of phase <paramref name="f"/>, made anew each time it is entered.</summary>
    protected abstract PuppyStep? _stepOf(TPhase f);

    /// <summary>The current phase's work for this frame; the state to switch to, or none to stay.</summary>
    public sealed override IState? update(PuppyController c)
    {
        IState? next = _everyFrame(c);
        if (next != null) return next;
        _runStep(c);
        next = _next;
        _next = null;
        return next;
    }

    /// <summary>Work of every frame in every phase, before the phase's step; a state returned here ends the frame.</summary>
    protected virtual IState? _everyFrame(PuppyController c) => null;

    /// <summary>Goes to phase <paramref name="f"/>: its step from the table, the timer at 0.</summary>
    public void _setFaze(TPhase f)
    {
        _faze = f;
        _begin(_stepOf(f));
        _onSetFaze();
    }

    /// <summary>Goes to phase <paramref name="f"/> with the timer carried over.</summary>
    protected void _keepTimeFaze(TPhase f)
    {
        _faze = f;
        _begin(_stepOf(f), resetTimer: false);
    }

    /// <summary>Called by every <see cref="_setFaze"/> after the timer is reset: for the state's other phase timers.</summary>
    protected virtual void _onSetFaze()
    {
    }

    /// <summary>Switches to <paramref name="next"/> when this frame's <c>update</c> returns.</summary>
    protected void _leaveTo(IState next) => _next = next;

    /// <summary>Adds the frame time to the phase timer, for rows that count it themselves.</summary>
    protected void _advance() => _time += Time.deltaTime;

    /// <summary>A phase that does its own work each frame: it goes on by itself, or returns the state to switch to.</summary>
    protected PuppyStep _row(Func<PuppyController, IState?> work) => new RowStep(work);

    /// <summary>
    /// A phase whose own work goes round a wait or a run: <paramref name="work"/> gets the step and runs it with
    /// <see cref="_run"/> where the row says.
    /// </summary>
    protected PuppyStep _row(PuppyStep step, Func<PuppyController, PuppyStep, IState?> work) => new RowStep(c => work(c, step));

    /// <summary>One frame of a row's wait or run; true in the frame it is done.</summary>
    protected bool _run(PuppyStep step, PuppyController c) => step.run(this, c);

    // A row is never done by itself: it ends when it goes to another phase, which replaces it.
    private sealed class RowStep : PuppyStep
    {
        private readonly Func<PuppyController, IState?> _work;

        public RowStep(Func<PuppyController, IState?> work) => _work = work;

        protected override bool tick(PuppyState s, PuppyController c)
        {
            IState? next = _work(c);
            if (next != null) ((PhasedState<TPhase>)s)._leaveTo(next);
            return false;
        }
    }
}
