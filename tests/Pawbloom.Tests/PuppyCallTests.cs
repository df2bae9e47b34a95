/*
 * Plays a call to the puppy frame by frame in a simulated room and checks what happens and when. A
 * tap moves the room's state from Call to CallIdle, where strokes raise the heart meter; a full
 * meter leads to CallNear and then Drift, while a meter left alone drains and leads straight to
 * Drift. The room's probe records triggers, state changes and camera states with their times, and
 * the assertions compare those with times taken from the same clock. Steps and helper calls
 * advance that clock, so their order is part of each test.
 */
using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using static Pawbloom.Tests.PuppyCallKit;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>A call from a tap: the run to the camera, the sit, the heart meter, strokes and the close-up.</summary>
public sealed class PuppyCallTests
{
    /// <summary>
    /// The message queued for the close-up has to be one of these; the test accepts whichever was
    /// picked.
    /// </summary>
    private static readonly string[] CloseUpTexts = { "あなたのことが大好きみたいです！", "シャッターチャンス！", "二人は仲良し！", "HAPPY!", "元気いっぱい！", "相性バッチリ！" };

    /// <summary>
    /// The bound is inclusive, so a trigger fired in the very frame of `since` counts. With no
    /// match First throws, which fails the test.
    /// </summary>
    private static float TriggerTime(PuppyRoomKit k, string trigger, float since) =>
        k.probe.triggers.First(t => t.time >= since && t.trigger == trigger).time;

    [Fact]
    public void A_tap_brings_the_puppy_running_to_the_camera_where_it_sits_and_opens_the_meter()
    {
        PuppyRoomKit k = Room();
        // Counted before the tap because only the increase is checked.
        int callSounds = CallSounds(k);
        Assert.False(MeterShown(k));
        Vector3 callPosition = Vector3.Zero;
        // Must be set before the tap: it reads the call position at the moment Call becomes the
        // state, and that value is later compared exactly with the call's target. It is cleared
        // after the tap so that no later change overwrites it.
        k.probe.onChange = st => { if (st is Call) callPosition = k.controller.getCallPosition(); };

        Call call = TapPuppy(k);
        k.probe.onChange = null;
        float tapped = k.now;
        Assert.Equal(callSounds + 1, CallSounds(k));
        Assert.Equal(callPosition, call._targetPosition);
        Assert.Equal("Idle", k.probe.triggers[^1].trigger);
        Assert.True(k.controller.reactionParticleSystem!.enableEmission);

        // Half a second of noticing, then the run.
        float run = k.RunUntil(() => call._faze == Call.Faze.FOllOWING, 1f);
        // Faze changes are seen only at frame ends, so a measured span may be off by about a
        // frame; one and a half frames are allowed on either side.
        Assert.InRange(run - tapped, 0.5f - 1.5f * PuppyRoomKit.FRAME, 0.5f + 1.5f * PuppyRoomKit.FRAME);
        Assert.False(k.controller.reactionParticleSystem.enableEmission);
        // Starting 0.1 s after the tap skips the "Idle" fired by the tap itself, so the first
        // trigger left is the one that starts the run.
        Assert.Equal("Run", TriggersSince(k, tapped + 0.1f).First().trigger);
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);

        k.RunUntil(() => k.state is CallIdle, 10f);
        var idle = (CallIdle)k.state!;
        float sat = TriggerTime(k, "Sit", run);
        // Compared on the floor plane and at the mouth: it is the mouth, not the puppy's own
        // position, that has to reach the call position.
        Assert.True(Vector3.Distance(Flat(k.controller.mousePosition!.transform.position), Flat(callPosition)) < 0.05f);
        Assert.Equal(PuppyCamera.State.SHORT, k.controller.getCamera()!.state);
        Assert.Equal(PuppyCamera.State.SHORT, k.probe.cameraStates.First(c => c.time >= sat).state);
        // Until it sat the camera followed.
        Assert.All(k.probe.cameraStates.Where(c => c.time >= tapped && c.time < sat), c => Assert.Equal(PuppyCamera.State.FOllOWING, c.state));

        Assert.True(MeterShown(k));
        Assert.Equal(0f, MeterValue(k));
        Assert.Equal(CallIdle.Faze.IDLE, idle._faze);
        // Half a frame of slack takes in the trigger of the tap's own frame but leaves out the
        // frame before. The whole list is compared, so an extra trigger also fails.
        Assert.Equal(new[] { "Idle", "Run", "Sit" }, TriggersSince(k, tapped - PuppyRoomKit.FRAME / 2f).Select(t => t.trigger));
        Assert.Equal(new[] { "Call", "CallIdle" }, k.probe.stateChanges.Where(c => c.time >= tapped - PuppyRoomKit.FRAME).Select(c => c.state));
        Assert.True(k.controller.isBusy);
    }

    [Fact]
    public void Four_strokes_fill_the_meter_a_quarter_each_and_send_the_puppy_into_a_close_up()
    {
        PuppyRoomKit k = Room();
        // Attached before the call, so that a finish announced too early is also caught by the
        // emptiness check further on.
        var finished = FinishPlayProbe.Attach(k);
        // Messages ahead keep the call's own messages waiting in the queue.
        BusyTicker();
        CallIdle idle = CallAndSit(k);
        var values = new List<float>();
        var answers = new List<string>();
        for (int stroke = 1; stroke <= 3; stroke++)
        {
            // One pressed frame is enough to enter TAPED; the second of the stroke is measured
            // from the end of this frame.
            k.StepPointer(true, StrokePoint(k));
            float touched = k.now;
            Assert.Equal(CallIdle.Faze.TAPED, idle._faze);
            // The small hearts show while the finger is on the puppy.
            k.StepPointer(true, StrokePoint(k));
            Assert.True(k.controller.heartParticleSystem!.enableEmission);
            float counted = Stroke(k);
            // A touch counts as one stroke a second after it began.
            Assert.InRange(counted - touched, 1f - 1.5f * PuppyRoomKit.FRAME, 1f + 1.5f * PuppyRoomKit.FRAME);
            values.Add(MeterValue(k));
            Assert.Equal(CallIdle.Faze.ACTIONED_IDLE, idle._faze);
            // Exact equality of times works because both come from the same frame clock. Single
            // also demands that the frame which counts the stroke fires just one trigger.
            answers.Add(k.probe.triggers.Single(t => t.time == counted).trigger);
            // Two seconds of barking or pawing, then back to waiting.
            float settled = k.RunUntil(() => idle._faze == CallIdle.Faze.IDLE, 3f);
            Assert.InRange(settled - counted, 2f - 1.5f * PuppyRoomKit.FRAME, 2f + 1.5f * PuppyRoomKit.FRAME);
            Assert.Equal("BIdle", k.probe.triggers[^1].trigger);
            Assert.Same(idle, k.state);
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, values);
        Assert.All(answers, a => Assert.Contains(a, new[] { "BCry", "BPaw" }));

        // The fourth stroke fills the meter: straight to the camera, no bark for it.
        float full = Stroke(k);
        Assert.Equal(1f, MeterValue(k));
        CallNear near = Assert.IsType<CallNear>(k.state);
        // The `or` belongs to the pattern, so the time condition applies to both "BCry" and
        // "BPaw"; the answers to the first three strokes are not matched.
        Assert.DoesNotContain(k.probe.triggers, t => t.time == full && t.trigger is "BCry" or "BPaw");
        Assert.Equal("Run", k.probe.triggers[^1].trigger);
        Assert.Equal(PuppyCamera.State.WATCHING, k.controller.getCamera()!.state);
        Assert.False(k.controller.heartParticleSystem!.enableEmission);
        // The stroking messages stay queued (the bout is not over); the close-up adds its own. The first full heart
        // of a raising is also one of the year's moments, whose line queues beside them.
        List<GrowTickerManager.Ticker> call = GrowTickerManager.Instance.tasks.Where(t => t.id != "DIARY_MOMENT").ToList();
        Assert.Single(GrowTickerManager.Instance.tasks, t => t.id == "DIARY_MOMENT" && t.message == "はじめての ハート まんたん！");
        List<string?> ids = call.Select(t => t.id).ToList();
        Assert.Contains("CALL_IDLE_NADE", ids);
        Assert.Contains("CALL_IDLE_HEART", ids);
        // The close-up's message has to be the last one queued, behind the stroking messages.
        Assert.Equal("NEAR_TICKER", ids[^1]);
        Assert.Contains(call[^1].message, CloseUpTexts);
        Assert.Empty(finished.times);

        // The puppy runs right up to the camera.
        // Where the mouth was just before the arriving frame, before the begging pose lifts the head.
        Vector3 mouthOnArrival = Vector3.Zero;
        float arrived = k.RunUntil(() => near._faze == CallNear.Faze.SITHIGH, 5f, () => mouthOnArrival = k.controller.mousePosition!.transform.position);
        Assert.Equal("Sithigh", k.probe.triggers[^1].trigger);
        Assert.Equal(PuppyCamera.State.VERYSHORT, k.controller.getCamera()!.state);
        Vector3 cam = k.camera.transform.position;
        Assert.True(Vector3.Distance(Flat(mouthOnArrival), Flat(near._cameraPosition)) < 0.05f);
        // The stopping point lies a little short of the camera, 0.2 to 0.6 away on the floor
        // plane.
        Assert.InRange(Vector3.Distance(Flat(near._cameraPosition), Flat(cam)), 0.2f, 0.6f);

        // Eight seconds of begging whatever the player does, then a bark and the run back.
        float begged = k.RunUntil(() => near._faze == CallNear.Faze.CRY, 9f, () => k.runtime.input.SetPointer(false, Vector2.Zero));
        Assert.InRange(begged - arrived, 8f - 1.5f * PuppyRoomKit.FRAME, 8f + 1.5f * PuppyRoomKit.FRAME);
        Assert.False(MeterShown(k));
        Assert.Equal(PuppyCamera.State.SHORT, k.controller.getCamera()!.state);
        Assert.Equal("Idle", k.probe.triggers[^1].trigger);
        Assert.False(k.controller.heartBigParticleSystem!.enableEmission);
        // The small hearts are read one frame after the change to CRY, not in the frame of the
        // change itself.
        k.Step();
        Assert.True(k.controller.heartParticleSystem!.enableEmission);
        float cried = k.RunUntil(() => near._faze == CallNear.Faze.BACK_READY, 2f);
        Assert.Equal("ACry", k.probe.triggers[^1].trigger);
        Assert.InRange(cried - begged, 1f - 1.5f * PuppyRoomKit.FRAME, 1f + 1.5f * PuppyRoomKit.FRAME);
        float ran = k.RunUntil(() => near._faze == CallNear.Faze.BACK_START, 2f);
        Assert.Equal("Run", k.probe.triggers[^1].trigger);
        // The wait may not end early, so the lower bound has no slack; the upper one allows for
        // the frames in which the change is noticed.
        Assert.InRange(ran - cried, 1.2f, 1.2f + 2.5f * PuppyRoomKit.FRAME);
        k.Step();
        Assert.False(k.controller.heartParticleSystem!.enableEmission);
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);

        float back = k.RunUntil(() => k.state is Drift, 10f);
        Assert.True(Vector3.Distance(Flat(k.controller.mousePosition!.transform.position), new Vector3(0f, 0f, 0.5f)) < 0.05f);
        Assert.Single(finished.times);
        // Exact equality: the finish is announced in the same frame in which Drift becomes the
        // state.
        Assert.Equal(back, finished.times[0]);
        Assert.DoesNotContain("NEAR_TICKER", QueuedIds());
        Assert.False(k.controller.isBusy);
        // Skipping to "CallIdle" drops the states before the sit, and Take(3) ignores whatever
        // follows the return to Drift.
        Assert.Equal(new[] { "CallIdle", "CallNear", "Drift" }, k.probe.stateChanges.SkipWhile(c => c.state != "CallIdle").Select(c => c.state).Take(3));
    }

    /// <summary>
    /// The cases leave the meter at 0, 0.5 and 0.75. Four strokes would fill it and lead to the
    /// close-up instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Left_unstroked_the_meter_waits_five_seconds_drains_and_the_puppy_gives_up(int strokes)
    {
        PuppyRoomKit k = Room();
        var finished = FinishPlayProbe.Attach(k);
        // These messages carry no id, which tells them from the call's own. Some must still be
        // queued at the end, where the list is checked not to be empty.
        BusyTicker(8);
        CallIdle idle = CallAndSit(k);
        // With no strokes, patience runs from the entry into CallIdle; each stroke starts it
        // afresh once the puppy has settled, so the loop below moves this time on.
        float settled = k.probe.stateChanges[^1].time;
        Assert.Equal(new[] { "CALL_IDLE_NADE", "CALL_IDLE_HEART" }, QueuedIds().Where(id => id != null));
        for (int i = 0; i < strokes; i++)
        {
            StrokeAndSettle(k);
            settled = k.now;
        }
        float full = strokes * 0.25f;
        Assert.Equal(full, MeterValue(k));

        // Five seconds of patience with the meter untouched, then a tenth per second off.
        k.Run(4.9f);
        // Read just short of the five seconds, when draining must not have begun.
        Assert.Equal(full, MeterValue(k));
        float stood = k.RunUntil(() => idle._faze == CallIdle.Faze.BACK_READY, 10f);
        // Two strokes leave 0.5, which takes 0.5 / 0.1 = 5 s to drain, so the puppy stands up
        // after 10 s; with none it does so after 5 s, with three after 12.5 s.
        float expected = 5f + full / 0.1f;
        Assert.InRange(stood - settled, expected - 2 * PuppyRoomKit.FRAME, expected + 3 * PuppyRoomKit.FRAME);
        // The last frame of draining may carry the value slightly below zero.
        Assert.InRange(MeterValue(k), -0.01f, 0f);
        Assert.Equal("Standup", k.probe.triggers[^1].trigger);
        // Standing up does not hide the meter yet; it is gone by the time Drift is reached.
        Assert.True(MeterShown(k));
        Assert.Empty(finished.times);

        float ran = k.RunUntil(() => idle._faze == CallIdle.Faze.BACKING, 2f);
        Assert.InRange(ran - stood, 1.2f, 1.2f + 2.5f * PuppyRoomKit.FRAME);
        Assert.Equal("Run", k.probe.triggers[^1].trigger);
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);

        float back = k.RunUntil(() => k.state is Drift, 10f);
        Assert.False(MeterShown(k));
        Assert.True(Vector3.Distance(Flat(k.controller.mousePosition!.transform.position), new Vector3(0f, 0f, 0.5f)) < 0.05f);
        Assert.Equal(new[] { back }, finished.times);
        // Both stroking messages withdrawn; the others stay.
        List<string?> ids = QueuedIds();
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.Null(id));
        Assert.False(k.controller.isBusy);
        Assert.DoesNotContain(k.probe.stateChanges, c => c.state == "CallNear");
    }

    /// <summary>Where the pointer is held during the close-up; none: not held.</summary>
    private static Vector3? HoldPoint(PuppyRoomKit k, string where) => where switch
    {
        "on the puppy" => k.puppyCentre,
        "on the floor beside it" => k.puppy.transform.position + new Vector3(0.6f, 0f, 0.3f),
        _ => null,
    };

    [Theory]
    [InlineData("on the puppy")]
    [InlineData("on the floor beside it")]
    [InlineData("not at all")]
    public void Big_hearts_show_in_the_close_up_exactly_while_the_pointer_is_held_anywhere(string where)
    {
        // A function rather than a fixed point, so the place is worked out again each frame from
        // where the puppy is then.
        Func<PuppyRoomKit, Vector3?> point = k => HoldPoint(k, where);
        PuppyRoomKit k = Room();
        CallNear near = FillMeter(k);
        ParticleSystem big = k.controller.heartBigParticleSystem!;
        k.RunUntil(() => near._faze == CallNear.Faze.SITHIGH, 5f);
        float arrived = k.now;
        Assert.False(big.enableEmission);

        // Alternate: one second held, one second free, through the whole close-up.
        var held = new List<(bool held, bool hearts)>();
        while (near._faze == CallNear.Faze.SITHIGH)
        {
            // Truncating to whole seconds gives held for 0 to 1 s, free for 1 to 2 s, held again
            // for 2 to 3 s, and so on.
            bool down = (int)(k.now - arrived) % 2 == 0;
            Vector3? p = point(k);
            bool pressing = down && p != null;
            // The pointer needs a position even when it is not pressed, so the puppy's centre
            // stands in when there is no hold point.
            k.StepPointer(pressing, p ?? k.puppyCentre);
            // The step may have ended the close-up, and a frame past its end says nothing about
            // holding, so the faze is checked again before recording.
            if (near._faze == CallNear.Faze.SITHIGH) held.Add((pressing, big.enableEmission));
        }
        Assert.All(held, f => Assert.Equal(f.held, f.hearts));
        // Guards the comparison above: the hearts must really have appeared in the held cases, and
        // not once when nothing was pressed.
        Assert.Equal(point(k) != null, held.Any(f => f.hearts));
        // Whatever was pressed, the close-up ran its eight seconds and the hearts went off with it.
        Assert.InRange(k.now - arrived, 8f - 1.5f * PuppyRoomKit.FRAME, 8f + 1.5f * PuppyRoomKit.FRAME);
        Assert.False(big.enableEmission);
    }
}
