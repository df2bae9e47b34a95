/*
 * Pins down when routines resume, what ends them, and how delayed calls on QuobUtilityManager keep
 * time. Each test builds its own headless host, starts a routine or a wait from a component and
 * then steps frames of a quarter second by hand, so frame numbers and game time are known exactly.
 * The routine bodies write into lists owned by the test, and the tests compare those lists in
 * full, so order counts as much as content. Work begun between two steps belongs to the frame that
 * has just ended.
 */
using System.Collections;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>Notes its own update and late update with the frame number, next to what routines note.</summary>
public sealed class FrameRoutineStage : Component
{
    /// <summary>
    /// Shared with the routine bodies, which are handed this same list, so one sequence shows how
    /// they interleave with the component's own calls.
    /// </summary>
    internal readonly List<string> steps = new();

    protected override void Update() => steps.Add($"update {Time.frameCount}");

    protected override void LateUpdate() => steps.Add($"late {Time.frameCount}");
}

public sealed class FrameRoutineTests
{
    // A quarter second is exact in binary, so game time lands on whole seconds without rounding.
    private const float Quarter = 0.25f;

    [Fact]
    public void Routines_resume_after_null_at_the_end_of_the_frame_after_seconds_and_through_nested_bodies()
    {
        HeadlessHost host = FrameKit.Host();
        var stage = new GameObject("Stage").AddComponent<FrameRoutineStage>();
        // Frame 1 is spent before the list is cleared, so the stage's first update stays out of
        // the expected order and the routine starts between frames 1 and 2.
        host.Step(Quarter);
        stage.steps.Clear();

        Routine routine = stage.StartCoroutine(Body(stage.steps));
        Assert.False(routine.isDone);
        for (int i = 0; i < 3; i++) host.Step(Quarter);

        // "begin 1" comes from StartCoroutine itself, which runs the body up to its first yield.
        // The inner body starts at the end of frame 2, at 0.5 s, and waits 0.5 s, so it resumes in
        // frame 4 at 1 s, between update and late update.
        Assert.Equal(new[]
        {
            "begin 1",
            "update 2", "after null 2", "late 2", "end of frame 2", "inner 2",
            "update 3", "late 3",
            "update 4", "inner resumed 4 at 1", "after inner 4", "late 4",
        }, stage.steps);
        Assert.True(routine.isDone);
    }

    private static IEnumerator Body(List<string> steps)
    {
        steps.Add($"begin {Time.frameCount}");
        yield return null;
        steps.Add($"after null {Time.frameCount}");
        yield return WaitForEndOfFrame.Instance;
        steps.Add($"end of frame {Time.frameCount}");
        // Yielding the enumerator itself runs the nested body at once, and this body goes on in
        // the very frame the nested one finishes, with no frame lost on either side.
        yield return Inner(steps);
        steps.Add($"after inner {Time.frameCount}");
    }

    private static IEnumerator Inner(List<string> steps)
    {
        steps.Add($"inner {Time.frameCount}");
        yield return new WaitForSeconds(0.5f);
        steps.Add($"inner resumed {Time.frameCount} at {Time.time}");
    }

    private static IEnumerator EveryFrame(List<long> ticks)
    {
        while (true)
        {
            ticks.Add(Time.frameCount);
            yield return null;
        }
    }

    public enum Ending
    {
        DestroyObject,
        DestroyComponent,
        DeactivateObject,
        DeactivateParent,
        StopCoroutine,
    }

    [Theory]
    // The object still exists for the rest of the frame in which it was destroyed.
    [InlineData(Ending.DestroyObject, 1)]
    [InlineData(Ending.DestroyComponent, 1)]
    [InlineData(Ending.DeactivateObject, 0)]
    [InlineData(Ending.DeactivateParent, 0)]
    [InlineData(Ending.StopCoroutine, 0)]
    public void A_routine_ends_with_its_owner(Ending ending, int ticksInTheEndingFrame)
    {
        HeadlessHost host = FrameKit.Host();
        var parent = new GameObject("Parent");
        GameObject go = FrameKit.Child(parent.transform, "Owner");
        var owner = go.AddComponent<FrameCounter>();
        var ticks = new List<long>();
        // The first tick is taken inside this call, at frame 0; the three frames run next add 1, 2
        // and 3.
        Routine routine = owner.StartCoroutine(EveryFrame(ticks));
        host.Run(3 * Quarter, Quarter);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, ticks);

        switch (ending)
        {
            case Ending.DestroyObject: GameObject.Destroy(go); break;
            case Ending.DestroyComponent: GameObject.Destroy(owner); break;
            case Ending.DeactivateObject: go.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.StopCoroutine: owner.StopCoroutine(routine); break;
        }
        host.Step(Quarter);
        Assert.True(routine.isDone);
        // Destroying lets one more tick through, giving 5, while deactivating or stopping takes
        // effect before the next frame and leaves 4.
        Assert.Equal(4 + ticksInTheEndingFrame, ticks.Count);

        // Coming back does not resume it.
        if (ending == Ending.DeactivateObject) go.SetActive(true);
        if (ending == Ending.DeactivateParent) parent.SetActive(true);
        host.Run(10 * Quarter, Quarter);
        Assert.Equal(4 + ticksInTheEndingFrame, ticks.Count);
        // An ended routine must also leave the runtime's own bookkeeping, or its count would stay
        // above zero.
        Assert.Equal(0, host.runtime.routines.count);
    }

    [Theory]
    // Registered inside the update of frame 1 (game time 0.25); frames counted from there.
    [InlineData(3f, 12)]
    [InlineData(0.5f, 2)]
    [InlineData(0.25f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0f, 1)]
    [InlineData(-2f, 1)]
    public void A_wait_calls_back_once_after_its_game_time_and_not_before(float delay, int framesUntilCall)
    {
        HeadlessHost host = FrameKit.Host();
        var hook = new GameObject("Hook").AddComponent<FrameCounter>();
        int calls = 0;
        hook.onUpdate = () =>
        {
            QuobUtilityManager.Instance.wait(delay, () => calls++);
            // The hook removes itself, so exactly one wait is registered however many frames
            // follow.
            hook.onUpdate = null;
        };
        host.Step(Quarter);
        Assert.Equal(0, calls);

        // Stops one frame short of the call. A delay of 0.3 from 0.25 is due at 0.55: the frame at
        // 0.5 is too early and the one at 0.75 makes the call, hence 2. Zero and negative delays
        // still wait for the next frame.
        for (int i = 1; i < framesUntilCall; i++) host.Step(Quarter);
        Assert.Equal(0, calls);
        host.Step(Quarter);
        Assert.Equal(1, calls);
        host.Run(20 * Quarter, Quarter);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Waits_run_independently_and_a_scene_load_drops_the_pending_ones()
    {
        HeadlessHost host = FrameKit.Host();
        host.runtime.scenes.Register("room", () => new GameObject("Floor"));
        host.runtime.scenes.Register("park", () => new GameObject("Grass"));
        host.runtime.scenes.LoadScene("room");
        host.Step(Quarter);

        var fired = new List<string>();
        QuobUtilityManager first = QuobUtilityManager.Instance;
        first.wait(3f, () => fired.Add("three"));
        first.wait(1f, () => fired.Add("one"));
        first.wait(0.5f, () => fired.Add("half"));
        // Two seconds are eight frames, enough for the waits of 0.5 and 1 but not for 3, which is
        // still pending when the scene changes.
        host.Run(2, Quarter);
        Assert.Equal(new[] { "half", "one" }, fired);

        host.runtime.scenes.LoadScene("park");
        // The wait of 3 s would fall due one second into this run, so its absence from the list
        // shows that it was dropped with its manager.
        host.Run(5, Quarter);
        Assert.Equal(new[] { "half", "one" }, fired);
        Assert.True(first.isDestroyed);

        // The next scene gets a fresh manager whose waits do fire.
        QuobUtilityManager second = QuobUtilityManager.Instance;
        Assert.NotSame(first, second);
        second.wait(1f, () => fired.Add("park"));
        host.Run(1, Quarter);
        Assert.Equal(new[] { "half", "one", "park" }, fired);
    }
}
