/*
 * Runs the simulated room without player input, or with a few taps, and checks the recorded
 * states, animation triggers and camera states against a timetable. `PuppyRoomKit` steps the room
 * frame by frame, and its probe stores each event with its time, so most checks are made after the
 * run by comparing times. Positions are not in those records, so they are read in `onChange` at
 * the moment the state changes. Time limits allow a few frames of slack, because things happen
 * only on frame steps.
 */
using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The puppy left to itself in the real room: strolls, idle poses and the sleep it may be found in.</summary>
public sealed class PuppyAmbientTests
{
    private const float F = PuppyRoomKit.FRAME;

    /// <summary>
    /// The squared distance on the floor plane, with height ignored. Limits are therefore squared
    /// too: 0.001 means about 0.03 units and 0.01 means 0.1.
    /// </summary>
    private static float HorizontalSq(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private static Vector3 Mouth(PuppyRoomKit k) => k.controller.mousePosition!.transform.position;

    [Fact]
    public void Left_alone_the_puppy_alternates_strolls_and_poses_of_five_to_ten_seconds()
    {
        int sits = 0, stands = 0, arrivals = 0;
        for (int seed = 1; seed <= 6; seed++)
        {
            var k = new PuppyRoomKit(seed, fullness: 50f);
            // Stays null until a stroll begins under the handler, so a stroll already under way
            // when it is attached is not checked for arrival.
            Drift? current = null;
            float driftStart = 0f;
            k.probe.onChange = s =>
            {
                // A stroll that ended before its 10 s did so because the mouth reached the target.
                if (s is Idle && current != null && k.now - driftStart < 10f)
                {
                    Assert.True(HorizontalSq(Mouth(k), current._targetPosition) <= 0.001f);
                    arrivals++;
                }
                if (s is Drift d)
                {
                    current = d;
                    driftStart = k.now;
                }
            };
            k.Run(120f);

            var states = k.probe.states;
            Assert.IsType<Drift>(states[0].state);
            // The last state is left out because the run stops in the middle of it and its length
            // is unknown.
            for (int i = 0; i + 1 < states.Count; i++)
            {
                float held = states[i + 1].time - states[i].time;
                if (states[i].state is Drift)
                {
                    Assert.IsType<Idle>(states[i + 1].state);
                    Assert.True(held <= 10f + 3 * F, $"a stroll lasted {held} s");
                    continue;
                }
                var idle = Assert.IsType<Idle>(states[i].state);
                Assert.IsType<Drift>(states[i + 1].state);
                // The pose trigger is matched to its state by time, within half a frame. `Single`
                // also fails if the state set off both poses or neither.
                string pose = k.probe.triggers.Single(t => Math.Abs(t.time - states[i].time) < F / 2 && t.trigger is "Sit" or "Idle").trigger;
                Assert.Equal(idle._anime_name, pose);
                Assert.InRange(idle._finish_time, 5f, 10f);
                if (pose == "Sit")
                {
                    sits++;
                    float standup = k.probe.triggers.Single(t => t.trigger == "Standup" && t.time > states[i].time && t.time < states[i + 1].time).time;
                    // Sitting takes a second longer than standing, because the puppy gets up
                    // first. With a `_finish_time` of 7, Standup comes at about 7 s and the next
                    // stroll at about 8 s.
                    Assert.InRange(standup - states[i].time, idle._finish_time, idle._finish_time + 1.5f * F);
                    Assert.InRange(held, idle._finish_time + 1f, idle._finish_time + 1f + 3 * F);
                }
                else
                {
                    stands++;
                    Assert.InRange(held, idle._finish_time, idle._finish_time + 3 * F);
                }
                // Every stroll starts walking at once.
                Assert.Contains(k.probe.triggers, t => t.trigger == "Walk" && t.time > states[i + 1].time - F / 2 && t.time < states[i + 1].time + 1.5f * F);
            }
        }
        // Without these counts the test could pass on runs in which a pose or an arrival hardly
        // ever came up.
        Assert.True(sits >= 5 && stands >= 5, $"sits {sits}, stands {stands}");
        Assert.True(arrivals >= 5, $"only {arrivals} strolls arrived");
    }

    [Fact]
    public void A_stroll_to_an_unreachable_spot_gives_up_just_after_ten_seconds()
    {
        var k = new PuppyRoomKit(3, fullness: 50f);
        var drift = Assert.IsType<Drift>(k.state);
        // The middle of the bed cushion: its collider keeps the mouth away from it.
        k.puppy.transform.position = new Vector3(1.45f, 0f, 1.6f);
        // The target is replaced after the stroll has begun, so the ten seconds still count from
        // the start of the run.
        drift._targetPosition = new Vector3(1.45f, 0f, 2.55f);
        float start = k.now;
        float end = k.RunUntil(() => k.state is Idle, 12f);
        Assert.InRange(end - start, 10f, 10f + 3 * F);
        Assert.True(HorizontalSq(Mouth(k), drift._targetPosition) > 0.01f);
    }

    /// <summary>
    /// Whether the puppy starts asleep depends on the seed, so up to 50 seeds are tried and the
    /// first sleeping room is returned.
    /// </summary>
    private static PuppyRoomKit AsleepRoom(int firstSeed = 1)
    {
        for (int seed = firstSeed; seed < firstSeed + 50; seed++)
        {
            var k = new PuppyRoomKit(seed, fullness: 80f);
            if (k.state is Sleep) return k;
        }
        throw new InvalidOperationException("no seed starts asleep");
    }

    /// <summary>
    /// The time must be strictly later than `after`, so passing one result into the next call walks
    /// through the triggers in order. It throws if there is none.
    /// </summary>
    private static float TriggerTime(PuppyRoomKit k, string trigger, float after) =>
        k.probe.triggers.First(t => t.trigger == trigger && t.time > after).time;

    [Fact]
    public void Asleep_untouched_it_wakes_after_a_minute_barks_and_runs_back_with_the_camera_close_until_then()
    {
        PuppyRoomKit k = AsleepRoom();
        float start = k.probe.states[0].time;
        Assert.Contains(k.probe.triggers, t => t.trigger == "Sleep" && t.time == start);
        Assert.Equal(PuppyCamera.State.SHORT, k.probe.cameraStates[0].state);
        Vector3 mouthAtDrift = default;
        // The mouth is read at the change itself, before the new stroll can move it away.
        k.probe.onChange = s => { if (s is Drift) mouthAtDrift = Mouth(k); };
        float drift = k.RunUntil(() => k.state is Drift, 90f);

        float wake = TriggerTime(k, "CIdle", start);
        // From here each step is timed from an earlier one: waking at about 60 s, Idle at 63, the
        // bark at 64 and the run at 65.
        Assert.InRange(wake - start, 60f - F, 60f + F);
        Assert.InRange(TriggerTime(k, "Idle", wake) - wake, 3f, 3f + 1.5f * F);
        float bark = TriggerTime(k, "ACry", wake);
        Assert.InRange(bark - wake, 4f, 4f + 3 * F);
        float run = TriggerTime(k, "Run", bark);
        Assert.InRange(run - bark, 1f, 1f + 1.5f * F);
        Assert.True(drift > run);

        Assert.All(k.probe.cameraStates.Where(c => c.time < run), c => Assert.Equal(PuppyCamera.State.SHORT, c.state));
        Assert.All(k.probe.cameraStates.Where(c => c.time >= run), c => Assert.Equal(PuppyCamera.State.FOllOWING, c.state));
        Assert.True(HorizontalSq(mouthAtDrift, PuppyRoomController.BACK_POSITION) <= 0.001f);
        // Barking and running back belong to the sleep state, so no other state appears between
        // Sleep and Drift.
        Assert.Equal(new[] { "Sleep", "Drift" }, k.probe.stateChanges.Select(c => c.state));
    }

    [Fact]
    public void A_tap_on_the_sleeping_puppy_wakes_it_in_that_frame_and_a_tap_on_the_floor_does_not()
    {
        PuppyRoomKit k = AsleepRoom();
        float start = k.probe.states[0].time;
        k.Run(5f);
        Vector3 p = k.puppy.transform.position;
        // Taps the floor 0.6 to the side of the puppy, towards x = 0.
        k.Tap(new Vector3(p.X > 0f ? p.X - 0.6f : p.X + 0.6f, 0f, p.Z));
        k.Run(5f);
        Assert.DoesNotContain(k.probe.triggers, t => t.trigger == "CIdle");

        k.StepPointer(true, k.puppyCentre);
        // Read between press and release, so the exact comparison below shows that the press alone
        // wakes the puppy.
        float pressed = k.now;
        k.StepPointer(false, k.puppyCentre);
        Assert.Equal(pressed, TriggerTime(k, "CIdle", start));
        // About ten seconds have passed, far short of the minute after which it would wake by
        // itself.
        Assert.True(pressed - start < 11f);

        // The rest of the wake-up is as when it wakes by itself.
        k.RunUntil(() => k.state is Drift, 30f);
        // Four seconds from waking to the bark and one more to the run make five.
        Assert.InRange(TriggerTime(k, "Run", pressed) - pressed, 5f, 5f + 3 * F);
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);
    }
}
