using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Tests;

/// <summary>
/// The lighter drawing of a window left open beside other work: the rate the host picks as focus comes and goes,
/// and the puppy living the same minute whether it is drawn 20, 30 or 60 times a second.
/// </summary>
public sealed class DrawRateTests
{
    [Fact]
    public void Losing_focus_lowers_the_rate_to_20_and_regaining_it_restores_60()
    {
        bool[] focus = { true, true, false, false, true };
        int[] rates = focus.Select(f => DrawRate.Target(f, 60, DrawRate.DEFAULT_UNFOCUSED)).ToArray();
        Assert.Equal(new[] { 60, 60, 20, 20, 60 }, rates);
    }

    [Theory]
    [InlineData(20, 20)]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(0, 20)] // nothing stored
    [InlineData(-5, 20)] // damage
    [InlineData(1000, 20)]
    [InlineData(15, 20)] // not one of the choices
    [InlineData(45, 20)]
    public void An_unfocused_window_draws_at_the_chosen_rate_and_a_value_not_offered_counts_as_20(int stored, int expected)
    {
        Assert.Equal(expected, DrawRate.Target(false, 60, stored));
        Assert.Equal(60, DrawRate.Target(true, 60, stored));
    }

    [Fact]
    public void The_unfocused_rate_never_exceeds_the_game_s_own()
    {
        Assert.Equal(20, DrawRate.Target(false, 20, 60));
        Assert.Equal(20, DrawRate.Target(true, 20, 60));
    }

    // Where the puppy is and what it does at every whole second of a minute, with a tap on it and a meal on the way.
    private static List<(Vector3 at, string state)> Minute(int rate)
    {
        var k = new PuppyRoomKit(seed: 7, fullness: 40f, drawRate: rate);
        // The kit has run one step; at 30 a drawn frame runs two and at 20 three, so whole seconds are reached at every rate.
        long first = k.runtime.frameCount;
        var track = new List<(Vector3, string)>();
        for (int second = 1; second <= 60; second++)
        {
            if (second == 10) k.Tap(k.puppyCentre);
            if (second == 35) GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
            while (k.runtime.frameCount < first + 60 * second) k.Step();
            Assert.Equal(first + 60 * second, k.runtime.frameCount);
            track.Add((k.puppy.transform.position, k.state?.GetType().Name ?? "none"));
        }
        return track;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    public void The_puppy_lives_the_same_minute_drawn_at_a_lighter_rate_and_at_60_frames_a_second(int lighter)
    {
        List<(Vector3 at, string state)> at60 = Minute(60), at30 = Minute(lighter);
        // The minute is not a still one: the puppy went somewhere and did more than one thing.
        Assert.True(at60.Select(t => t.state).Distinct().Count() > 1);
        Assert.True(Vector3.Distance(at60[0].at, at60[^1].at) > 0.05f || at60.Select(t => t.at).Distinct().Count() > 5);
        for (int i = 0; i < at60.Count; i++)
        {
            Assert.Equal(at60[i].state, at30[i].state);
            Assert.True(Vector3.Distance(at60[i].at, at30[i].at) < 1e-4f, $"at {i + 1} s: {at60[i].at} at 60, {at30[i].at} at {lighter}");
        }
    }
}
