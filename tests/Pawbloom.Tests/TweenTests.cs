/*
 * Checks the tween extension methods and the easing curves behind them. Apart from the two easing
 * tests, each test gets a new headless host and target object from Scene, starts a tween, advances
 * game time by stepping the host, then reads the target's properties. Nothing moves between steps,
 * so the run lengths decide which moment of a tween is seen. Linear easing is set wherever a
 * halfway value is checked, which makes the expected number a plain proportion of elapsed time.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class TweenTests
{
    /// <summary>
    /// OutQuad is 1 - (1 - t)², so 0.25 gives 1 - 0.5625 = 0.4375. The two Back curves mirror each
    /// other: InBack(t) = 1 - OutBack(1 - t), hence 1.0876975 and -0.0876975 at the midpoint.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    public void Easings_at_sample_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Back_easings_overshoot_inside_the_run()
    {
        // Samples the run at 101 points, ends included, since the peak lies between the endpoints,
        // which are exactly 0 and 1.
        float outMax = Enumerable.Range(0, 101).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        float inMin = Enumerable.Range(0, 101).Min(i => Easing.Evaluate(Ease.InBack, i / 100f));
        Assert.InRange(outMax, 1.09f, 1.11f);
        Assert.InRange(inMin, -0.11f, -0.09f);
    }

    private static (HeadlessHost host, GameObject go) Scene()
    {
        var host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        var go = new GameObject(host.runtime, "target");
        return (host, go);
    }

    [Fact]
    public void Local_move_follows_the_easing_over_game_time_and_completes_once()
    {
        (HeadlessHost host, GameObject go) = Scene();
        int completed = 0;
        go.transform.DOLocalMoveX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Run(0.5, 0.05f);
        Assert.Equal(50f, go.transform.localPosition.X, 2);
        // Brings the total to 1.1 s, past the 1 s duration, so the value must stop at the target.
        host.Run(0.6, 0.05f);
        Assert.Equal(100f, go.transform.localPosition.X, 3);
        // A further second would expose a repeated callback or a finished tween still held by the
        // runtime.
        host.Run(1, 0.05f);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.runtime.tweens.count);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        (HeadlessHost host, GameObject go) = Scene();
        go.transform.DOScale(2f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        host.Run(0.5, 0.05f);
        go.transform.localScale = new Vector3(0f);
        // At 1.5 s the tween is halfway from the 0 set during the delay to 2, giving 1. A start of
        // 1 captured on creation would give 1.5.
        host.Run(1.0, 0.05f);
        Assert.Equal(1f, go.transform.localScale.X, 2);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_last_loop_ends()
    {
        (HeadlessHost host, GameObject go) = Scene();
        go.transform.DOLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Halfway through the second loop, which runs back from 10 to 0.
        host.Run(1.5, 0.05f);
        Assert.Equal(5f, go.transform.localPosition.Y, 2);
        host.Run(1.0, 0.05f);
        Assert.Equal(0f, go.transform.localPosition.Y, 3);

        // An odd number of loops ends on a forward one, so this tween, starting from the 0 left
        // above, rests at 10.
        go.transform.DOLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo);
        host.Run(3.5, 0.05f);
        Assert.Equal(10f, go.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        (HeadlessHost host, GameObject go) = Scene();
        Tween t = go.transform.DOLocalMoveX(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // Sixty loops of 0.5 s.
        host.Run(30, 0.1f);
        Assert.True(t.isActive);
        // DOKill returns how many tweens it ended, so a second call gives 0.
        Assert.Equal(1, go.transform.DOKill());
        Assert.False(t.isActive);
        Assert.Equal(0, go.transform.DOKill());
    }

    [Fact]
    public void Destroying_the_target_drops_its_tween_without_completing_it()
    {
        (HeadlessHost host, GameObject go) = Scene();
        bool completed = false;
        go.transform.DOScale(3f, 1f).OnComplete(() => completed = true);
        host.Step(0.1f);
        GameObject.Destroy(go);
        // Runs beyond the tween's 1 s, so a surviving tween would have had time to complete.
        host.Run(2, 0.1f);
        Assert.False(completed);
        Assert.Equal(0, host.runtime.tweens.count);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        (HeadlessHost host, GameObject go) = Scene();
        bool completed = false;
        Tween t = go.transform.DOLocalMove(new Vector3(1, 2, 3), 5f).OnComplete(() => completed = true);
        host.Step(0.1f);
        // No step follows, so both the jump and the callback must happen inside Kill itself.
        t.Kill(complete: true);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.True(completed);
    }

    [Fact]
    public void Scale_shake_moves_around_and_settles_back_on_the_start()
    {
        (HeadlessHost host, GameObject go) = Scene();
        go.transform.localScale = Vector3.One;
        go.transform.DOShakeScale(0.5f, 0.3f, 10, 90f);
        float maxDeviation = 0f;
        // Thirty steps of 1/60 s span the whole 0.5 s shake. The lower bound below proves it
        // moved, the upper one is the strength plus room for rounding.
        for (int i = 0; i < 30; i++)
        {
            host.Step(1f / 60f);
            maxDeviation = MathF.Max(maxDeviation, (go.transform.localScale - Vector3.One).Length());
        }
        Assert.InRange(maxDeviation, 0.05f, 0.3f + 1e-4f);
        // Extra time makes sure the shake is over despite rounding in the summed steps; the scale
        // must then equal the start exactly.
        host.Run(0.2, 1f / 60f);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void Colour_and_alpha_tweens_of_graphics_and_groups()
    {
        (HeadlessHost host, GameObject go) = Scene();
        Image image = go.AddComponent<Image>();
        image.color = new Vector4(1, 0, 0, 1);
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        image.DOColor(new Vector4(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        host.Run(0.5, 0.05f);
        Assert.Equal(0.5f, image.color.X, 2);
        Assert.Equal(0.5f, image.color.Z, 2);
        Assert.Equal(0.5f, group.alpha, 2);
        // The group's alpha multiplies the image's own, still 1 here.
        Assert.Equal(0.5f, image.effectiveColor.W, 2);
        // Overlaps the colour tween, which has 0.5 s left and a target alpha of 1. Ending with
        // both W and X at 0 shows that the fade decides the alpha without stopping the other
        // channels.
        image.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        host.Run(1, 0.05f);
        Assert.Equal(0f, image.color.W, 3);
        Assert.Equal(0f, image.color.X, 3);
    }

    [Fact]
    public void Rotation_tween_turns_the_short_way()
    {
        (HeadlessHost host, GameObject go) = Scene();
        go.transform.rotation = MathUtil.Euler(0, 350, 0);
        go.transform.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is the
        // identity; the long way would be at 180.
        host.Run(0.5, 0.05f);
        Assert.InRange(MathUtil.Angle(go.transform.rotation, Quaternion.Identity), 0f, 0.5f);
    }
}
