/*
 * Drives the reaction meter of a puppy room frame by frame and checks its value, its fill and its
 * scale animation. Each test opens a Meter, which builds the room and finds the manager in it,
 * then alternates calls to show, hide, attach and detach with Run, which steps the host and
 * reports the extremes of the scale. The scale only moves while frames are stepped, so the lengths
 * given to Run decide which part of an animation a test sees.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

public sealed class ReactionTests
{
    private const float FRAME = 1f / 60f;

    private sealed class Meter : IDisposable
    {
        public readonly ScreenPiecesRoom room = new();
        public readonly PuppyReactionUIManager manager;

        /// <summary>
        /// The room is a field initializer and so exists before this body runs; the search for the
        /// manager depends on that.
        /// </summary>
        public Meter() => manager = GameObject.FindObjectOfType<PuppyReactionUIManager>()!;

        public GameObject view => manager.reactionView!;

        public Transform meter => manager.meter!.transform;

        public Image content => meter.Find("Content")!.gameObject.GetComponent<Image>()!;

        /// <summary>Runs <paramref name="seconds"/>, calling <paramref name="each"/> every frame; the largest and smallest meter scale seen.</summary>
        public (float max, float min) Run(double seconds, Action? each = null)
        {
            // The scale is sampled after each step, so the value before the first frame isn't
            // included. A run that rounds to zero frames returns these starting extremes
            // unchanged.
            float max = float.MinValue, min = float.MaxValue;
            for (long i = 0; i < (long)Math.Round(seconds / FRAME); i++)
            {
                // Called ahead of the step, so a stroke or its absence counts for the frame about
                // to run.
                each?.Invoke();
                room.host.Step();
                max = Math.Max(max, meter.localScale.X);
                min = Math.Min(min, meter.localScale.X);
            }
            return (max, min);
        }

        public void Dispose() => room.Dispose();
    }

    [Fact]
    public void The_room_holds_the_meter_hidden_and_out_of_the_way_of_strokes()
    {
        using var m = new Meter();
        Assert.False(m.view.activeSelf);
        Assert.Equal(ImageType.Filled, m.content.type);
        Assert.All(m.view.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.raycastTarget));
    }

    /// <summary>
    /// Four strokes of 0.25 fill the meter to 1. Detaching every frame takes 0.1 a second: five
    /// seconds bring 1 to 0.5, ten more bring it to -0.5. The value may go below zero while the
    /// drawn fill stops at 0, and showing again resets the value.
    /// </summary>
    [Fact]
    public void Show_pops_in_strokes_fill_by_a_quarter_and_the_meter_drains_below_zero()
    {
        using var m = new Meter();
        m.manager.show();
        Assert.True(m.view.activeSelf);
        Assert.Equal(0f, m.manager.getParam().value);
        Assert.Equal(Vector3.Zero, m.meter.localScale);

        (float max, _) = m.Run(0.85);
        Assert.True(max > 1.02f, $"out-back should overshoot, peak {max}");
        Assert.Equal(Vector3.One, m.meter.localScale);

        for (int i = 0; i < 4; i++) m.manager.attach();
        Assert.Equal(1f, m.manager.getParam().value);
        Assert.Equal(1f, m.content.fillAmount);
        (float shakeMax, float shakeMin) = m.Run(0.55);
        Assert.True(shakeMax - shakeMin > 0.1f, "a stroke shakes the meter");
        Assert.Equal(Vector3.One, m.meter.localScale);

        m.Run(5, m.manager.detach);
        Assert.Equal(0.5f, m.manager.getParam().value, 3);
        Assert.Equal(0.5f, m.content.fillAmount, 3);

        m.Run(10, m.manager.detach);
        Assert.Equal(-0.5f, m.manager.getParam().value, 3);
        Assert.Equal(0f, m.content.fillAmount);

        m.manager.show();
        Assert.Equal(0f, m.manager.getParam().value);
    }

    [Fact]
    public void Hide_pulls_back_shrinks_and_deactivates_the_panel_when_the_tween_ends()
    {
        using var m = new Meter();
        m.manager.show();
        // Lets the pop-in finish first, so that a peak above full size in the next run can only
        // come from the hiding.
        m.Run(1);
        m.manager.hide();
        (float max, _) = m.Run(0.75);
        Assert.True(max > 1.02f, $"in-back should pull back first, peak {max}");
        // After 45 frames the panel must still be active, and six more must end it; together they
        // bracket the end of the tween at between 0.75 and 0.85 seconds.
        Assert.True(m.view.activeSelf);
        m.Run(0.1);
        Assert.False(m.view.activeSelf);
        Assert.Equal(Vector3.Zero, m.meter.localScale);
    }

    /// <summary>
    /// The show comes 0.3 seconds into the hide, before the hide would switch the panel off. Two
    /// seconds later its end is long past, so a leftover completion of the hide would be seen here
    /// as an inactive panel.
    /// </summary>
    [Fact]
    public void Showing_again_while_the_pop_out_runs_keeps_the_panel()
    {
        using var m = new Meter();
        m.manager.show();
        m.Run(1);
        m.manager.hide();
        m.Run(0.3);
        m.manager.show();
        m.Run(2);
        Assert.True(m.view.activeSelf);
        Assert.Equal(Vector3.One, m.meter.localScale);
    }

    /// <summary>
    /// Strokes at 0.2 and 0.4 seconds land while the scale is still growing. The shake must not
    /// take that half-grown scale as the one to return to, or the meter would stay small.
    /// </summary>
    [Fact]
    public void A_stroke_during_the_pop_in_still_settles_at_full_size()
    {
        using var m = new Meter();
        m.manager.show();
        m.Run(0.2);
        m.manager.attach();
        m.Run(0.2);
        m.manager.attach();
        m.Run(1.5);
        Assert.Equal(Vector3.One, m.meter.localScale);
        Assert.Equal(0.5f, m.manager.getParam().value);
    }
}
