using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The phase machine under every phased state: fresh steps from the table, the timer, and handing over.</summary>
public sealed class PuppyPhasedStateTests
{
    // Frames of a quarter second add up exactly, so a bound is hit on the nose.
    private const float QUARTER = 0.25f;

    private readonly PuppyRoomKit _room = new(seed: 5);

    public enum Way { Row, LeaveAction, EveryFrame }

    // Two waits in turn: the first hands the timer on to the second, the second starts the first afresh.
    private sealed class Pendulum : PhasedState<Pendulum.Faze>
    {
        public enum Faze
        {
            OUT = 0,
            BACK = 1,
        }

        public readonly List<Faze> entered = new();

        public override void enter(PuppyController c) => _setFaze(Faze.OUT);

        protected override PuppyStep? _stepOf(Faze f)
        {
            entered.Add(f);
            return f switch
            {
                Faze.OUT => WaitStep.atLeast(0.5f, _ => _keepTimeFaze(Faze.BACK)),
                Faze.BACK => WaitStep.atLeast(1f, _ => _setFaze(Faze.OUT)),
                _ => null,
            };
        }
    }

    // Hands over in its second frame, one of three ways; counts the frames its step ran.
    private sealed class Handover : PhasedState<Handover.Faze>
    {
        public enum Faze
        {
            ONLY = 0,
        }

        private readonly Way _way;
        public readonly IState next = new Free();
        public int frames, stepRuns;

        public Handover(Way way) => _way = way;

        public override void enter(PuppyController c) => _setFaze(Faze.ONLY);

        protected override IState? _everyFrame(PuppyController c) => ++frames == 2 && _way == Way.EveryFrame ? next : null;

        protected override PuppyStep? _stepOf(Faze f) => _way == Way.LeaveAction
            ? _row(WaitStep.atLeast(2 * QUARTER, _ => _leaveTo(next)), (c, wait) =>
            {
                stepRuns++;
                _run(wait, c);
                return null;
            })
            : _row(_ =>
            {
                stepRuns++;
                return _way == Way.Row && frames == 2 ? next : null;
            });
    }

    [Fact]
    public void A_phase_entered_again_gets_a_new_step_from_the_table_and_only_a_carried_over_timer_keeps_its_count()
    {
        var s = new Pendulum();
        s.enter(_room.controller);
        var went = new List<(int frame, Pendulum.Faze faze, float timer)>();
        for (int frame = 1; frame <= 6; frame++)
        {
            _room.host.Step(QUARTER);
            Pendulum.Faze before = s._faze;
            Assert.Null(s.update(_room.controller));
            if (s._faze != before) went.Add((frame, s._faze, s._time));
        }

        // OUT is done at 0.5; BACK goes on from there to 1; OUT starts from 0 with a wait of its own.
        Assert.Equal(new[] { (2, Pendulum.Faze.BACK, 0.5f), (4, Pendulum.Faze.OUT, 0f), (6, Pendulum.Faze.BACK, 0.5f) }, went);
        Assert.Equal(new[] { Pendulum.Faze.OUT, Pendulum.Faze.BACK, Pendulum.Faze.OUT, Pendulum.Faze.BACK }, s.entered);
    }

    [Theory]
    [InlineData(Way.Row, 2)]
    [InlineData(Way.LeaveAction, 2)]
    [InlineData(Way.EveryFrame, 1)] // the check of every frame comes first: the step does not run in that frame
    public void The_state_handed_over_is_what_that_frames_update_returns(Way way, int stepRuns)
    {
        var s = new Handover(way);
        s.enter(_room.controller);
        var returned = new List<IState?>();
        for (int frame = 1; frame <= 2; frame++)
        {
            _room.host.Step(QUARTER);
            returned.Add(s.update(_room.controller));
        }

        Assert.Equal(new[] { null, s.next }, returned);
        Assert.Equal(stepRuns, s.stepRuns);
    }
}
