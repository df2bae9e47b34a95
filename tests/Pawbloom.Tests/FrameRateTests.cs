using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The room drawn at the rates real machines draw it (a software-GL laptop at 20, a busy one at 30, a fast monitor at
/// 144): the logic steps at its own fixed rate, so every busy spell of the puppy ends as it does at 60, small or grown.
/// </summary>
public sealed class FrameRateTests
{
    public static TheoryData<int, double> Rates()
    {
        var data = new TheoryData<int, double>();
        foreach (int rate in new[] { 20, 30, 60, 144 })
        {
            foreach (double days in new[] { 0.0, 400.0 }) // scale 0.8 on the first day, 1.4 once full grown
                data.Add(rate, days);
        }

        return data;
    }

    private const int SEEDS = 6;

    private static PuppyRoomKit Room(int seed, int rate, double days, float fullness = 50f)
    {
        var k = new PuppyRoomKit(seed, fullness, drawRate: rate, daysRaised: days);
        k.PutPuppyInView();
        float expected = days > 365 ? 1.4f : 0.8f;
        Assert.InRange(k.puppy.transform.localScale.X, expected - 0.01f, expected + 0.01f);
        return k;
    }

    private static bool Busy(PuppyRoomKit k) => k.controller.isBusy;

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_call_without_strokes_and_a_call_stroked_to_the_close_up_both_end(int rate, double days)
    {
        for (int seed = 1; seed <= SEEDS; seed++)
        {
            PuppyRoomKit k = Room(seed, rate, days);
            PuppyCallKit.TapPuppy(k);
            k.RunUntil(() => !Busy(k), 40f);

            PuppyCallKit.FillMeter(k);
            k.RunUntil(() => !Busy(k), 40f);
            Assert.IsType<Puppy.Room.Drift>(k.state);
        }
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_meal_and_a_fetch_end(int rate, double days)
    {
        for (int seed = 1; seed <= SEEDS; seed++)
        {
            PuppyRoomKit k = Room(seed, rate, days);
            GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
            k.RunUntil(() => k.state is Eat, 1f);
            k.RunUntil(() => !Busy(k), 60f);
            Assert.InRange(k.controller.getGrowModel()!.param.fullness, 99.9f, 100f);

            k.controller.playItemManager!.createPlayItemObject();
            k.RunUntil(() => k.state is ItemPlay, 1f);
            k.RunUntil(() => !Busy(k), 60f);
        }
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_sleep_ends_with_the_run_back_and_a_walk_out_reaches_the_park(int rate, double days)
    {
        int asleep = 0;
        for (int seed = 1; asleep < SEEDS; seed++)
        {
            Assert.True(seed < 100, "too few seeds start asleep");
            var k = new PuppyRoomKit(seed, 80f, drawRate: rate, daysRaised: days);
            if (k.state is not Sleep) continue;
            asleep++;
            var sleep = (Sleep)k.state;
            // Woken by a tap half of the time, by the minute running out the other half.
            if (seed % 2 == 0)
            {
                k.RunUntil(() => k.camera.transform.position != Vector3.Zero, 1f);
                k.Run(2f);
                k.Tap(k.puppyCentre);
            }
            k.RunUntil(() => sleep._faze == Sleep.Faze.BACKING, 70f);
            k.RunUntil(() => !Busy(k), 20f);

            k.controller.goOut();
            Assert.IsType<GoOut>(k.state);
            k.RunUntil(() => k.runtime.scenes.activeScene.name == GrowScenes.PARK, 8f);
        }
    }

    [Theory]
    [InlineData(20, 3)]
    [InlineData(30, 2)]
    [InlineData(60, 1)]
    public void Logic_steps_at_a_fixed_rate_and_a_stall_slows_game_time_instead_of_piling_up(int rate, int stepsPerFrame)
    {
        var host = new HeadlessHost();
        int steps = 0;
        for (int i = 0; i < rate; i++) steps += host.Draw(1f / rate);
        Assert.Equal(60, steps);
        Assert.Equal(stepsPerFrame, host.Draw(1f / rate));
        Assert.Equal(1f / 60f, host.runtime.deltaTime);

        // A 10 s stall is worth a third of a second of play, and nothing is owed afterwards.
        float before = host.runtime.time;
        Assert.Equal(Runtime.MAXIMUM_STEPS_PER_FRAME, host.Draw(10f));
        Assert.InRange(host.runtime.time - before, 0.33f, 0.34f);
        Assert.Equal(stepsPerFrame, host.Draw(1f / rate));
    }

    [Fact]
    public void At_144_frames_a_second_input_waits_for_the_next_logic_step_and_a_quick_click_still_goes_down_and_up()
    {
        var host = new HeadlessHost();
        var delivered = new List<long>();
        int frames = 0, empty = 0;
        while (frames < 144)
        {
            frames++;
            int n = host.Draw(1f / 144f, () => delivered.Add(host.runtime.frameCount + 1));
            if (n == 0) empty++;
        }
        Assert.Equal(60, host.runtime.frameCount);
        Assert.True(empty > 60, $"only {empty} drawn frames without a step");
        // Input was handed over once per batch, always to the step that came right after.
        Assert.Equal(Enumerable.Range(1, 60).Select(i => (long)i), delivered);

        var probe = new GameObject(host.runtime, "Buttons").AddComponent<PointerEdgeProbe>();
        host.Draw(1f / 60f);
        host.Draw(1f / 60f, () => host.runtime.input.SetPointer(false, Vector2.Zero, true, true));
        host.Draw(1f / 60f);
        Assert.Equal(new[] { "down", "up" }, probe.edges);
    }
}

/// <summary>Records the pointer's edges as the logic steps see them.</summary>
internal sealed class PointerEdgeProbe : Component
{
    public readonly List<string> edges = new();

    protected override void Update()
    {
        if (runtime.input.GetMouseButtonDown(0)) edges.Add("down");
        if (runtime.input.GetMouseButtonUp(0)) edges.Add("up");
    }
}
