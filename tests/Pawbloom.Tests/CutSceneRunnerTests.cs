/*
 * Plays cut scenes over simulated frames and checks when CutSceneManager starts its groups, what
 * length it counts for them and when it calls back. A typical test lays out groups and acts under
 * "Actors" through the kit, steps one frame so the new components settle in, calls play and then
 * steps on while reading the clocks. Groups run in the order they were added, and a group's length
 * is the latest end among its acts, taken as fire time plus duration. Starts fall on frames, so
 * the time checks accept up to one frame of lateness plus a small rounding margin.
 */
using System.Numerics;
using MovieMaker;
using MovieMaker._Animator;
using MovieMaker._Transform;
using MovieMaker.Other;
using MovieMaker.Sound;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The runner over simulated time: group lengths, the order of groups, skipped groups, the callback.</summary>
public sealed class CutSceneRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so a
    /// kit, its clock and its log are not shared between tests.
    /// </summary>
    private readonly CutSceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // Steps until the group has been started; the manager's clock at that moment.
    private float StartedAt(CutSceneGroup group, CutSceneManager? manager = null)
    {
        // Returns at once if the group is already active. A group that does not start ends in the
        // kit's TimeoutException after 30 s instead of hanging the run.
        _kit.RunUntil(() => group.is_active);
        return (manager ?? _kit.manager).getTime();
    }

    [Fact]
    public void The_worked_example_a_move_and_a_trigger_make_a_group_of_3_s_and_the_next_starts_3_s_later()
    {
        GameObject puppy = _kit.Actor("Puppy");
        Animator animator = puppy.AddComponent<Animator>();
        CutSceneGroup first = _kit.Group("Walk in");
        // The move ends at 0.5 + 2 = 2.5 s and the trigger, which has no duration, at 3 s. The
        // later of the two gives the group its 3 s, not the sum.
        _kit.Act<MoveAct>(first, "Move", a => { a.actor = puppy; a.fire_time = 0.5f; a.duration = 2f; a.targetPosition = new Vector3(4f, 0f, 0f); });
        _kit.Act<AnimatorAct>(first, "Sit", a => { a.actor = puppy; a.fire_time = 3f; a.trigger = "Sit"; });
        CutSceneGroup second = _kit.Group("Look up");
        _kit.Act<WaitAct>(second, "Pause", a => a.duration = 1f);
        _kit.Step();

        _kit.manager.play(null);

        // No step lies between play and this check: the first group is started, and its length
        // worked out, inside the call to play.
        Assert.True(first.is_active);
        Assert.Equal(3f, first.finish_time);
        Assert.False(second.is_active);
        float t = StartedAt(second);
        Assert.InRange(t, 3f - 0.001f, 3f + CutSceneKit.FRAME + 0.001f);
        // By then the trigger has fired, in the frame its time was reached.
        Assert.Equal(new[] { "Sit" }, animator.pendingTriggers);
        // The move was over at 2.5 s, half a second before the second group began, so the puppy
        // must stand at its target, compared to three decimals.
        Assert.Equal(4f, puppy.transform.position.X, 3);
    }

    [Fact]
    public void An_inactive_group_is_passed_over_at_no_cost_and_its_acts_stay_unarmed()
    {
        GameObject box = _kit.Actor("Box");
        CutSceneGroup first = _kit.Group("First");
        _kit.Act<WaitAct>(first, "Wait", a => a.duration = 1f);
        CutSceneGroup hidden = _kit.Group("Hidden", active: false);
        // Armed, this act would hide the box in its first frame, since its time is 0. The box
        // still being visible at the end is therefore proof that it did not run.
        ActiveAct hiddenAct = _kit.Act<ActiveAct>(hidden, "Hide box", a => { a.actor = box; a.fire_time = 0f; a.is_active = false; });
        // If the hidden group's length were counted, the last group would start at 1 + 5 = 6 s
        // instead of 1 s.
        _kit.Act<WaitAct>(hidden, "Long wait", a => a.duration = 5f);
        CutSceneGroup last = _kit.Group("Last");
        _kit.Step();

        _kit.manager.play(null);
        float t = StartedAt(last);

        Assert.InRange(t, 1f - 0.001f, 1f + CutSceneKit.FRAME + 0.001f);
        Assert.False(hidden.is_active);
        Assert.Equal(MovieMakerAbstract.State.NONE, hiddenAct._state);
        Assert.True(box.activeSelf);
    }

    [Fact]
    public void A_group_holding_only_an_effect_at_0_has_length_0_and_the_next_group_starts_in_the_same_frame()
    {
        CutSceneGroup chime = _kit.Group("Chime");
        SeAct se = _kit.Act<SeAct>(chime, "Bell", a => { a.file_name = "x"; a.fire_time = 0f; });
        CutSceneGroup next = _kit.Group("Next");
        _kit.Act<WaitAct>(next, "Wait", a => a.duration = 2f);
        _kit.Step();

        _kit.manager.play(null);

        // Still inside the frame of play: a length of 0 lets the manager go on to the next group
        // within the same call. The first group stays active, so is_active means started, not
        // currently running.
        Assert.Equal(0f, chime.finish_time);
        Assert.True(chime.is_active);
        Assert.True(next.is_active);
        // Starting the group does not yet make the sound; the act needs an update of its own to
        // fire.
        _kit.Step();
        Assert.Equal("x", Assert.Single(_kit.audio.Events(AudioEventKind.OneShot)).clip);
        // A sound act never finishes: it stays in the scene, playing.
        _kit.Run(0.5);
        Assert.Equal(MovieMakerAbstract.State.PLYAING, se._state);
        Assert.False(se.gameObject.isDestroyed);
    }

    // The acts' updates may come before or after their group's in a frame: they fire in the same frame either way,
    // the first in which the group clock has reached their time.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_acts_with_the_same_time_fire_in_the_same_frame_whatever_the_update_order(bool actsBeforeGroup)
    {
        GameObject left = _kit.Actor("Left"), right = _kit.Actor("Right");
        // The object is made without its CutSceneGroup so that the acts can be added either before
        // or after that component, which is what varies the update order.
        GameObject groupObject = FrameKit.Child(_kit.actors, "Both");
        var acts = new List<ActiveAct>();
        if (actsBeforeGroup) AddActs();
        CutSceneGroup group = groupObject.AddComponent<CutSceneGroup>();
        if (!actsBeforeGroup) AddActs();
        _kit.Step();

        _kit.manager.play(null);
        float started = _kit.now;
        long? firedLeft = null, firedRight = null;
        // The loop is bounded by time and not by the acts firing, so an act that fails to fire is
        // reported by the NotNull check below.
        while (_kit.now - started < 2f)
        {
            _kit.Step();
            if (firedLeft == null && !left.activeSelf) firedLeft = _kit.frame;
            if (firedRight == null && !right.activeSelf) firedRight = _kit.frame;
            // Pins the firing to the first possible frame. At 41 frames the clock reads about
            // 0.683 s and the act may still be waiting; once the reading is 0.7 s or more it must
            // have fired.
            if (firedLeft == null) Assert.True(group.getTime() < 0.7f, $"the act at 0.7 s has not fired at {group.getTime()}");
        }

        Assert.NotNull(firedLeft);
        Assert.Equal(firedLeft, firedRight);
        // An act that has done its work destroys its own object, unlike the sound act, which
        // stays.
        Assert.All(acts, a => Assert.True(a.gameObject.isDestroyed));

        void AddActs()
        {
            // The act's is_active is left at its default, which hides the actor; the loop above
            // relies on that when it watches activeSelf.
            acts.Add(CutSceneKit.Act<ActiveAct>(groupObject.transform, "Hide left", a => { a.actor = left; a.fire_time = 0.7f; }));
            acts.Add(CutSceneKit.Act<ActiveAct>(groupObject.transform, "Hide right", a => { a.actor = right; a.fire_time = 0.7f; }));
        }
    }

    [Fact]
    public void A_tween_looping_three_times_counts_one_duration_and_runs_on_after_its_group()
    {
        GameObject ball = _kit.Actor("Ball");
        CutSceneGroup bounce = _kit.Group("Bounce");
        ScaleAct scale = _kit.Act<ScaleAct>(bounce, "Pulse", a =>
        {
            a.actor = ball; a.fire_time = 0.25f; a.duration = 1f; a.targetScale = new Vector3(2f); a.loop_count = 3; a.loopType = LoopType.Yoyo;
        });
        CutSceneGroup next = _kit.Group("Next");
        _kit.Step();

        _kit.manager.play(null);

        // 0.25 + 1 = 1.25 s: loop_count does not enter the length, otherwise it would be 0.25 + 3
        // = 3.25 s.
        Assert.Equal(1.25f, bounce.finish_time);
        float t = StartedAt(next);
        Assert.InRange(t, 1.25f - 0.001f, 1.25f + CutSceneKit.FRAME + 0.001f);
        Assert.Equal(MovieMakerAbstract.State.PLYAING, scale._state);
        // Three passes, there, back and there again: done 3 s after firing, at the far end.
        _kit.Run(1.5);
        // About 1.25 + 1.5 = 2.75 s have passed, short of the tween's real end at 0.25 + 3 = 3.25
        // s. The next 0.6 s carry it to about 3.35 s, past that end.
        Assert.Equal(MovieMakerAbstract.State.PLYAING, scale._state);
        _kit.Run(0.6);
        Assert.True(scale.gameObject.isDestroyed);
        // With Yoyo an odd number of passes ends at the target scale of 2; an even number would
        // end back at the starting scale.
        Assert.Equal(2f, ball.transform.localScale.X, 4);
    }

    [Fact]
    public void Play_without_a_callback_runs_every_group_through()
    {
        GameObject a = _kit.Actor("A"), b = _kit.Actor("B");
        CutSceneGroup first = _kit.Group("First");
        _kit.Act<ActiveAct>(first, "Hide A", x => { x.actor = a; x.fire_time = 0.5f; });
        CutSceneGroup second = _kit.Group("Second");
        _kit.Act<ActiveAct>(second, "Hide B", x => { x.actor = b; x.fire_time = 0.5f; });
        _kit.Step();

        _kit.manager.play(null);
        // The first group lasts 0.5 s, so B is hidden at 0.5 + 0.5 = 1 s on the manager's clock;
        // 1.2 s leaves room for frame rounding.
        _kit.Run(1.2);

        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        // The last group's end does not stop the manager: it stays active and its clock runs on
        // past 1 s.
        Assert.True(_kit.manager.is_active);
        Assert.InRange(_kit.manager.getTime(), 1.2f - 0.02f, 1.2f + 0.02f);
    }

    [Fact]
    public void The_callback_is_called_once_after_the_last_groups_length()
    {
        CutSceneGroup first = _kit.Group("First");
        _kit.Act<WaitAct>(first, "Wait", x => { x.fire_time = 0.5f; x.duration = 0.5f; });
        CutSceneGroup second = _kit.Group("Second");
        _kit.Act<WaitAct>(second, "Wait", x => { x.fire_time = 1f; x.duration = 1f; });
        _kit.Step();

        var calls = new List<float>();
        // The lengths are 0.5 + 0.5 = 1 s and 1 + 1 = 2 s, so the call is due at 3 s. The callback
        // records the manager's own clock at that moment.
        _kit.manager.play(() => calls.Add(_kit.manager.getTime()));
        _kit.Run(2.9);
        Assert.Empty(calls);
        // Runs well past the due time so that a second call would show up in the list.
        _kit.Run(5);

        float at = Assert.Single(calls);
        Assert.InRange(at, 3f - 0.001f, 3f + CutSceneKit.FRAME + 0.001f);
    }

    [Fact]
    public void A_cut_scene_without_groups_or_without_Actors_calls_back_at_once()
    {
        int calls = 0;
        _kit.manager.play(() => calls++);
        Assert.Equal(1, calls);

        // This runner has no "Actors" child, while the kit's has one that is empty. Both call back
        // inside play, but this case also logs one line with the runner's name.
        var bare = new GameObject(_kit.host.runtime, "Bare").AddComponent<CutSceneManager>();
        bare.play(() => calls++);
        Assert.Equal(2, calls);
        Assert.Single(_kit.LogLines("'Bare'"));
    }

    // The runner may start the first group in the scene's first frame, before that group's own start step has
    // run; its length must be right all the same.
    [Fact]
    public void A_scene_that_plays_by_itself_reads_the_first_groups_length_before_the_group_has_started()
    {
        CutSceneManager? manager = null;
        CutSceneGroup? first = null, second = null;
        _kit.host.runtime.scenes.Register("opening", () =>
        {
            // The runner is made first, so its start step comes before the groups'.
            var root = new GameObject("Opening");
            manager = root.AddComponent<CutSceneManager>();
            // Makes the runner play from its own start step; the test does not call play.
            manager.is_awake_start = true;
            Transform actors = FrameKit.Child(root.transform, "Actors").transform;
            first = FrameKit.Child(actors, "First").AddComponent<CutSceneGroup>();
            CutSceneKit.Act<WaitAct>(first.transform, "Wait", w => { w.fire_time = 0.5f; w.duration = 1.5f; });
            second = FrameKit.Child(actors, "Second").AddComponent<CutSceneGroup>();
        });
        _kit.host.runtime.scenes.LoadScene("opening");
        _kit.Step();
        _kit.Step();

        Assert.True(first!.is_active);
        Assert.Equal(2f, first.finish_time);
        Assert.False(second!.is_active);
        // The scene's own manager is passed because the kit's was not played. The window below
        // also allows a frame of earliness, unlike the other start checks.
        float t = StartedAt(second, manager);
        Assert.InRange(t, 2f - CutSceneKit.FRAME - 0.001f, 2f + CutSceneKit.FRAME + 0.001f);
    }
}
