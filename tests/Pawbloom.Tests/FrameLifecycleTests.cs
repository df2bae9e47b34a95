/*
 * Fixes the order in which the runtime calls components, and how it counts frames and time.
 * FrameLifecycleProbe writes its callbacks to one static journal; a test acts, steps the host and
 * takes the journal to compare it with the expected entries. Since the journal is shared by all
 * probes, a test clears it before creating its own, and each Take covers what happened since the
 * one before. The last two tests leave the journal aside and check the clocks and frame counts
 * instead.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class FrameLifecycleTests
{
    /// <summary>
    /// Returns the entries so far and empties the journal. ToList makes a copy first, as otherwise
    /// Clear would empty the returned list too.
    /// </summary>
    private static List<string> Take()
    {
        var seen = FrameLifecycleProbe.journal.ToList();
        FrameLifecycleProbe.journal.Clear();
        return seen;
    }

    [Fact]
    public void Components_run_in_engine_order_from_creation_to_end_of_frame_destruction()
    {
        HeadlessHost host = FrameKit.Host();
        FrameLifecycleProbe.journal.Clear();
        FrameLifecycleProbe a = null!, b = null!;
        FrameKit.Load(host, "order", () =>
        {
            a = new GameObject("A").AddComponent<FrameLifecycleProbe>();
            b = new GameObject("B").AddComponent<FrameLifecycleProbe>();
        });

        // Created: woken at once, no Start before the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Take());

        host.Step();
        // Each phase runs through all components before the next begins, so B.Start comes before
        // A.Update.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Take());

        host.Step();
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Take());

        host.runtime.SetApplicationPaused(true);
        // Repeating the state that already holds sends nothing, so the three calls give two rounds
        // of entries.
        host.runtime.SetApplicationPaused(true);
        host.runtime.SetApplicationPaused(false);
        Assert.Equal(new[] { "A.Pause(True)", "B.Pause(True)", "A.Pause(False)", "B.Pause(False)" }, Take());

        // B destroys A in its update: A keeps existing, and gets its late update, until the frame ends.
        bool aExistedAfterDestroy = false;
        // B updates after A, so A has already had its update in this frame when it is destroyed.
        // The hook clears itself so that it acts in one frame only.
        b.onUpdate = () =>
        {
            GameObject.Destroy(a.gameObject);
            aExistedAfterDestroy = a.exists && GameObject.Find("A") != null && GameObject.FindObjectOfType<FrameLifecycleProbe>() == a;
            b.onUpdate = null;
        };
        host.Step();
        Assert.True(aExistedAfterDestroy);
        // Teardown comes after the late updates of both components, with OnDisable before
        // OnDestroy.
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.OnDisable", "A.OnDestroy" }, Take());
        Assert.True(a.isDestroyed);
        Assert.True(a.gameObject.isDestroyed);
        Assert.Null(GameObject.Find("A"));

        host.Step();
        Assert.Equal(new[] { "B.Update", "B.LateUpdate" }, Take());

        // Quitting first reports a pause and then the quit. A is gone by now and gets neither.
        host.runtime.Quit();
        Assert.Equal(new[] { "B.Pause(True)", "B.Quit" }, Take());
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_in_the_next_frame()
    {
        HeadlessHost host = FrameKit.Host();
        FrameLifecycleProbe.journal.Clear();
        var counter = new GameObject("Spawner").AddComponent<FrameCounter>();
        // Creates the probe in the middle of a frame's updates. It wakes at once, but its Start
        // and first Update wait for the next frame.
        counter.onUpdate = () =>
        {
            new GameObject("Late").AddComponent<FrameLifecycleProbe>();
            counter.onUpdate = null;
        };
        host.Step();
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, Take());
        host.Step();
        Assert.Equal(new[] { "Late.Start", "Late.Update", "Late.LateUpdate" }, Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_made_while_inactive_wakes_on_first_activation(bool inactiveThroughParent)
    {
        HeadlessHost host = FrameKit.Host();
        FrameLifecycleProbe.journal.Clear();
        var parent = new GameObject("Parent");
        GameObject go = FrameKit.Child(parent.transform, "Sleeper");
        // Either the object itself or its parent is switched, and the expected entries are the
        // same for both.
        GameObject switched = inactiveThroughParent ? parent : go;
        switched.SetActive(false);

        // Added while the object is inactive, so even Awake is held back until the activation
        // below.
        go.AddComponent<FrameLifecycleProbe>();
        host.Run(0.5);
        Assert.Empty(Take());

        switched.SetActive(true);
        // Waking happens inside SetActive, before any step; Start still waits for the frame.
        Assert.Equal(new[] { "Sleeper.Awake", "Sleeper.OnEnable" }, Take());
        host.Step();
        Assert.Equal(new[] { "Sleeper.Start", "Sleeper.Update", "Sleeper.LateUpdate" }, Take());

        // Switching off and on again re-enables only: no second Awake or Start.
        switched.SetActive(false);
        // A frame spent inactive adds no entries, which is why OnEnable directly follows OnDisable
        // in the list below.
        host.Step();
        switched.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Sleeper.OnDisable", "Sleeper.OnEnable", "Sleeper.Update", "Sleeper.LateUpdate" }, Take());
    }

    [Fact]
    public void A_disabled_component_skips_its_updates_and_a_never_woken_one_gets_no_teardown()
    {
        HeadlessHost host = FrameKit.Host();
        FrameLifecycleProbe.journal.Clear();
        var probe = new GameObject("P").AddComponent<FrameLifecycleProbe>();
        var never = new GameObject("N");
        // Has to come before AddComponent, or the probe would wake at once and later be owed a
        // teardown.
        never.SetActive(false);
        never.AddComponent<FrameLifecycleProbe>();
        host.Step();
        // Throws away the start-up entries of P, so that the next comparison begins at the
        // disabling.
        Take();

        probe.enabled = false;
        host.Run(0.1);
        probe.enabled = true;
        Assert.Equal(new[] { "P.OnDisable", "P.OnEnable" }, Take());

        GameObject.Destroy(never);
        host.Step();
        // P runs on as usual, while N leaves no OnDisable or OnDestroy, because it was never
        // woken.
        Assert.Equal(new[] { "P.Update", "P.LateUpdate" }, Take());
        Assert.True(never.isDestroyed);
    }

    /// <summary>
    /// Game time per frame is held between 0 and a third of a second: a frame of 5 s counts as 1/3
    /// s, and one of -1 s as 0.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(1f / 3f, 1f / 3f)]
    [InlineData(5f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    public void A_long_stall_counts_as_one_maximum_step_of_game_time(float frame, float expectedDelta)
    {
        HeadlessHost host = FrameKit.Host();
        DateTime before = host.clock.UtcNow;
        host.Step(frame);
        Assert.Equal(expectedDelta, host.runtime.deltaTime);
        Assert.Equal(expectedDelta, host.runtime.time);
        // The unscaled time has the lower limit but not the upper one, so the 5 s frame counts in
        // full here.
        Assert.Equal(Math.Max(0f, frame), host.runtime.unscaledDeltaTime);
        Assert.Equal(Math.Max(0.0, frame), host.runtime.realtimeSinceStartup, 6);
        // The headless wall clock follows the real frame length, not the capped one.
        Assert.Equal(frame, (host.clock.UtcNow - before).TotalSeconds, 5);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Two_hours_of_play_step_every_frame_exactly_once(int fps)
    {
        HeadlessHost host = FrameKit.Host();
        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        int seconds = 0;
        counter.StartCoroutine(EverySecond(() => seconds++));
        DateTime started = DateUtil.getNow();

        // Two hours are 216000 frames at 30 fps and 432000 at 60.
        host.Run(2 * 3600, 1f / fps);

        long frames = 2L * 3600 * fps;
        Assert.Equal(frames, host.runtime.frameCount);
        Assert.Equal(frames, counter.updates);
        Assert.Equal(frames, counter.lateUpdates);
        // The waits must not lose time to rounding. One extra frame per wait at 30 fps would make
        // each last 31 frames and leave about 6967 ticks in place of 7200.
        Assert.Equal(7200, seconds);
        // Adding up hundreds of thousands of float steps leaves a small rounding error, so the
        // times get a tolerance while the frame counts are exact.
        Assert.Equal(7200.0, host.runtime.time, 0.01);
        Assert.Equal(7200.0, DateUtil.getPassedTime(started), 0.05);
    }

    /// <summary>
    /// Waits before it ticks, so the first tick comes after one second and not at the start. The
    /// loop has no end of its own; each yield hands control back to the runtime.
    /// </summary>
    private static System.Collections.IEnumerator EverySecond(Action tick)
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            tick();
        }
    }
}
