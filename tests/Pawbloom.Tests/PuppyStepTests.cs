using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The small steps the puppy's phases are built from: their order of calls and how they count the phase timer.</summary>
public sealed class PuppyStepTests
{
    // A bare state that runs one step the way a phase does, outside the room's state machine.
    private sealed class Bench : PuppyState
    {
        public override void enter(PuppyController c) { }

        public override IState? update(PuppyController c) => null;

        public void begin(PuppyStep step, bool resetTimer = true) => _begin(step, resetTimer);

        public bool runStep(PuppyController c) => _runStep(c);
    }

    private sealed class Recorder : PuppyStep
    {
        public readonly List<string> calls = new();
        public int doneAfter = 3;

        protected override void first(PuppyState s, PuppyController c) => calls.Add("first");

        protected override bool tick(PuppyState s, PuppyController c)
        {
            calls.Add("tick");
            return calls.Count(x => x == "tick") >= doneAfter;
        }

        protected override void last(PuppyState s, PuppyController c) => calls.Add("last");
    }

    private readonly PuppyRoomKit _room = new(seed: 5);

    // Frames of a quarter second add up exactly, so a bound is hit on the nose.
    private const float QUARTER = 0.25f;

    /// <summary>Runs the step a frame at a time; the frame (1-based) in which it was done, or 0.</summary>
    private int FramesUntilDone(Bench s, int most, float frame = QUARTER, Action? beforeEach = null)
    {
        for (int i = 1; i <= most; i++)
        {
            _room.host.Step(frame);
            beforeEach?.Invoke();
            if (s.runStep(_room.controller)) return i;
        }
        return 0;
    }

    [Fact]
    public void A_step_runs_first_once_then_ticks_until_done_then_last_in_that_frame_and_never_again()
    {
        var s = new Bench();
        var step = new Recorder();
        s.begin(step);

        Assert.False(s.runStep(_room.controller));
        Assert.False(s.runStep(_room.controller));
        Assert.True(s.runStep(_room.controller));
        Assert.True(s.runStep(_room.controller));

        Assert.Equal(new[] { "first", "tick", "tick", "tick", "last" }, step.calls);
        Assert.True(step.isDone);
    }

    [Theory]
    [InlineData(true, 2, 0.5f)]   // at least 0.5: the frame that lands on 0.5 ends it
    [InlineData(false, 3, 0.75f)] // more than 0.5: landing on 0.5 is not enough
    public void A_wait_landing_exactly_on_its_bound_ends_there_only_when_the_bound_counts(bool atLeast, int doneInFrame, float timerThen)
    {
        var s = new Bench();
        int left = 0;
        s.begin(atLeast ? WaitStep.atLeast(0.5f, _ => left++) : WaitStep.moreThan(0.5f, _ => left++));

        Assert.Equal(doneInFrame, FramesUntilDone(s, 6));
        Assert.Equal(timerThen, s._time);
        Assert.Equal(1, left);
        Assert.True(s.runStep(_room.controller));
        Assert.Equal(1, left);
    }

    [Theory]
    [InlineData(false, 1)] // carried over: 0.4 s already counted, the next frame passes 0.5
    [InlineData(true, 2)]  // reset: the wait counts from 0
    public void A_wait_that_carries_the_timer_over_counts_the_time_of_the_phase_before(bool reset, int doneInFrame)
    {
        var s = new Bench { _time = 0.4f };
        s.begin(WaitStep.atLeast(0.5f), resetTimer: reset);

        Assert.Equal(doneInFrame, FramesUntilDone(s, 6));
    }

    [Fact]
    public void A_wait_that_only_reads_the_timer_leaves_the_counting_to_the_state()
    {
        var s = new Bench();
        s.begin(WaitStep.readingAtLeast(1f));

        // The state advances its own timer each frame, as the ambient states do at the top of their update.
        int frame = FramesUntilDone(s, 8, beforeEach: () => s._time += Time.deltaTime);

        Assert.Equal(4, frame);
        Assert.Equal(1f, s._time);
    }

    [Fact]
    public void A_run_to_asks_for_its_target_each_frame_and_ends_with_its_arrival_once()
    {
        var s = new Bench();
        int asked = 0, arrived = 0;
        Vector3 Target(PuppyController c)
        {
            asked++;
            // Far away twice, then right under the mouth.
            return asked < 3 ? c.transform.position + new Vector3(3f, 0f, 3f) : c.mousePosition!.transform.position;
        }
        s.begin(new RunToStep(Target, _ => arrived++));
        float timer = s._time;

        Assert.Equal(3, FramesUntilDone(s, 5, frame: 1f / 60f));
        Assert.Equal((3, 1), (asked, arrived));
        Assert.Equal(timer, s._time);
    }
}
