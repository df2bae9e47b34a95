/*
 * These tests drive interface pieces and the fitted camera on a headless host, stepping frames by
 * hand and reading positions, sprites and viewport rectangles in between. The cover, panel and
 * toggle tests go through Bare, which loads a scene holding just a canvas and the piece under
 * test; the camera tests set the window size on the runtime and load or enter a scene of their
 * own. Game time moves only when a test steps or runs the host, so the calls must come in the
 * order of the timeline they check, and each wait counts from where the previous one ended.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Quob;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

public sealed class ScreenPiecesTests
{
    /// <summary>
    /// The step length is passed to the host explicitly where a test adds up elapsed time itself,
    /// so its sum and the game clock advance together.
    /// </summary>
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// The build callback runs while the scene loads, and one frame passes before the host is
    /// returned, so the pieces have been through a first frame when a test makes its first call.
    /// </summary>
    private static HeadlessHost Bare(Action<Transform> build)
    {
        HeadlessHost host = FrameKit.Host();
        FrameKit.Load(host, "pieces", () => build(UIBuild.canvas("Canvas").transform));
        host.Step();
        return host;
    }

    [Fact]
    public void Loading_cover_auto_covers_requests_the_interstitial_at_one_second_and_leaves_at_three()
    {
        LoadingView? cover = null;
        HeadlessHost host = Bare(canvas =>
        {
            RectTransform rt = UIBuild.node(canvas, "LoadingView", UIBuild.Center, new Vector2(0f, 0f), Vector2.Zero).Stretch();
            cover = rt.gameObject.AddComponent<LoadingView>();
        });
        // Before any call the cover waits at START_Y, which is checked apart from the HIDDEN_Y it
        // ends at after leaving.
        Assert.Equal(new Vector3(0f, LoadingView.START_Y, 0f), cover!.transform.localPosition);
        AdsKit.RaisedFor(host, AdsKit.PastFirstDay);

        // A loaded interstitial waits in the ad service; the cover shows it one second after the call.
        QuobAD.ADService.Instance.initAdmobInterstitial();
        var ads = (ScriptedMobileAds)host.runtime.ads;
        ads.LoadAllPending();
        host.Step();
        Assert.Null(ads.showing);

        float called = host.runtime.time;
        cover.auto();
        float? shownAt = null;
        float shownY = float.NaN;
        // (seconds after the call, y the cover should be at)
        (double at, float y)[] timeline = { (0.45, 0f), (2.95, 0f), (4.1, LoadingView.HIDDEN_Y) };
        // The timeline is walked in whole frames: 27 reach 0.45 s, 177 reach 2.95 s and 246 reach
        // 4.1 s. The small tolerance in the loop keeps rounding in the sum from adding an extra
        // frame.
        double passed = 0;
        foreach ((double at, float y) in timeline)
        {
            while (passed < at - 1e-9)
            {
                host.Step(FRAME);
                passed += FRAME;
                // Only the first frame with an ad is noted, together with the cover's height in
                // that frame, which shows that the cover was already in place when the ad
                // appeared.
                if (shownAt == null && ads.showing != null)
                {
                    shownAt = host.runtime.time;
                    shownY = cover.transform.localPosition.Y;
                }
            }
            Assert.Equal(y, cover.transform.localPosition.Y, 2);
        }
        Assert.NotNull(shownAt);
        // The ad may come up to two frames late, so the accepted window is 1 s to about 1.033 s.
        Assert.InRange(shownAt!.Value - called, 1f, 1f + 2 * FRAME);
        Assert.Equal(0f, shownY, 2);

        // Within the interval after that ad, a second call covers nothing and shows nothing.
        (ads.showing as SimulatedInterstitialAd)?.Closed();
        host.Step();
        cover.auto();
        // This runs past the one-second mark at which the first call showed its ad, so finding
        // none here means the second call was refused and not merely still waiting.
        host.Run(1.1);
        Assert.Null(ads.showing);
        Assert.Equal(LoadingView.HIDDEN_Y, cover.transform.localPosition.Y, 2);
        // Together with the 1.1 s above this makes 4.1 s, the length of the whole first run, so
        // nothing left of the second call can disturb the manual show and hide below.
        host.Run(3);

        cover.show();
        host.Run(0.45);
        Assert.Equal(0f, cover.transform.localPosition.Y, 2);
        cover.hide();
        host.Run(0.5);
        // Half a second into the hide the cover must be on its way: at least one unit away from
        // both the covering position 0 and HIDDEN_Y.
        Assert.InRange(cover.transform.localPosition.Y, LoadingView.HIDDEN_Y + 1f, -1f);
        host.Run(0.55);
        Assert.Equal(LoadingView.HIDDEN_Y, cover.transform.localPosition.Y, 2);
    }

    [Fact]
    public void Loading_cover_with_no_interstitial_to_show_leaves_at_once_instead_of_standing_empty()
    {
        LoadingView? cover = null;
        HeadlessHost host = Bare(canvas =>
        {
            RectTransform rt = UIBuild.node(canvas, "LoadingView", UIBuild.Center, new Vector2(0f, 0f), Vector2.Zero).Stretch();
            cover = rt.gameObject.AddComponent<LoadingView>();
        });
        AdsKit.RaisedFor(host, AdsKit.PastFirstDay);

        // Nothing was loaded: at one second there is no ad, so the cover starts back then, not at three.
        cover!.auto();
        host.Run(0.9);
        Assert.Equal(0f, cover.transform.localPosition.Y, 2);
        // This ends 2.1 s after the call, well before the three seconds at which a cover with an
        // ad leaves, so being hidden by now proves the early exit.
        host.Run(1.2);
        Assert.Null(((ScriptedMobileAds)host.runtime.ads).showing);
        Assert.Equal(LoadingView.HIDDEN_Y, cover.transform.localPosition.Y, 2);
    }

    [Fact]
    public void Sliding_panel_hides_with_a_pull_back_then_deactivates_and_shows_with_an_overshoot()
    {
        UITweener? panel = null;
        HeadlessHost host = Bare(canvas =>
        {
            RectTransform rt = UIBuild.node(canvas, "Panel", UIBuild.Center, new Vector2(0f, 100f), new Vector2(400f, 300f));
            panel = rt.gameObject.AddComponent<UITweener>();
            // The panel's own position (0, 100) is where it is shown; the target is where hiding
            // takes it.
            panel.targetPosition = new Vector3(0f, -900f, 0f);
        });
        Transform t = panel!.transform;

        panel.hideTween();
        // The pull back lasts only a few frames, so the highest point is collected over every
        // frame instead of being read at the end.
        float highest = float.MinValue;
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            highest = Math.Max(highest, t.localPosition.Y);
        }
        Assert.True(highest > 100.5f, "in-back pulls back before leaving");
        Assert.True(panel.gameObject.activeSelf);
        // The panel is still active after the 25 frames and must be off after this further wait,
        // so switching off belongs to the end of the tween, not to the call.
        host.Run(0.15);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(-900f, t.localPosition.Y, 3);

        panel.showTween();
        Assert.True(panel.gameObject.activeSelf);
        highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            highest = Math.Max(highest, t.localPosition.Y);
        }
        Assert.True(highest > 101f, "out-back overshoots the shown position");
        Assert.Equal(new Vector3(0f, 100f, 0f), t.localPosition);

        // Shown again while hiding: the hide's end must not switch it off.
        panel.hideTween();
        host.Run(0.2);
        panel.showTween();
        // One second outlasts the hide that was interrupted after 0.2 s, so a leftover end action
        // would have had time to switch the panel off.
        host.Run(1);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(new Vector3(0f, 100f, 0f), t.localPosition);
    }

    [Fact]
    public void Toggle_image_shows_the_picture_of_its_state()
    {
        var on = new Sprite("UIs/on", "on.png");
        var off = new Sprite("UIs/off", "off.png");
        GrowUIToggle? toggle = null;
        HeadlessHost host = Bare(canvas =>
        {
            Image image = UIBuild.panel(canvas, "Mute", UIBuild.Center, Vector2.Zero, new Vector2(80f, 80f), Vector4.One);
            toggle = image.gameObject.AddComponent<GrowUIToggle>();
            toggle.onSprite = on;
            toggle.offSprite = off;
        });
        Image shown = toggle!.GetComponent<Image>()!;

        toggle.setIsOn(true);
        Assert.Same(on, shown.sprite);
        toggle.toggle();
        Assert.Same(off, shown.sprite);
        Assert.False(toggle.is_on);
        toggle.toggle();
        Assert.Same(on, shown.sprite);
        toggle.setIsOn(false);
        Assert.Same(off, shown.sprite);
        host.Step();
    }

    /// <summary>
    /// Worked sizes: at 540x1200 the picture needs 540 * 16 / 9 = 960 rows, so its height is 960 /
    /// 1200 = 0.8 with bars of 0.1. At 600x960 it needs 960 * 9 / 16 = 540 columns, so its width is
    /// 0.9 with bars of 0.05.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 1f, 1f)]
    [InlineData(540, 1200, 0f, 0.1f, 1f, 0.8f)]
    [InlineData(600, 960, 0.05f, 0f, 0.9f, 1f)]
    public void The_fitted_camera_keeps_nine_by_sixteen_with_equal_bars(int width, int height, float x, float y, float w, float h)
    {
        HeadlessHost host = FrameKit.Host();
        // The size is set before the scene loads, so the camera meets it at its first fit.
        host.runtime.screenWidth = width;
        host.runtime.screenHeight = height;
        AspectFitCamera? fit = null;
        FrameKit.Load(host, "fit", () =>
        {
            var go = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
            go.AddComponent<Camera>();
            fit = go.AddComponent<AspectFitCamera>();
        });
        host.Step();

        ViewportRect r = fit!.GetComponent<Camera>()!.rect;
        Assert.Equal((x, y, w, h), (Round(r.x), Round(r.y), Round(r.width), Round(r.height)));
        Assert.Null(fit._backgroundCamera);
    }

    /// <summary>
    /// Four decimals absorb float error, so that whole tuples can be compared for equality.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 4);

    [Fact]
    public void The_room_camera_refits_when_the_window_changes_shape_and_fills_its_bars_from_a_template()
    {
        HeadlessHost host = SceneKit.Enter(FrameKit.Host());
        Camera main = Camera.main!;
        Assert.Equal(ViewportRect.Full, main.rect);

        host.runtime.screenWidth = 540;
        host.runtime.screenHeight = 1200;
        // A single frame has to be enough for the new shape to be noticed; nothing tells the
        // camera about it.
        host.Step();
        Assert.Equal(0.8f, main.rect.height, 4);
        Assert.Equal(0.1f, main.rect.y, 4);
        Assert.Equal(9f / 16f, main.aspect, 2);

        host.runtime.screenWidth = 600;
        host.runtime.screenHeight = 960;
        host.Step();
        Assert.Equal((0.05f, 0.9f, 1f), (Round(main.rect.x), Round(main.rect.width), main.rect.height));

        // A background camera made from its template when none is assigned.
        AspectFitCamera? fit = null;
        FrameKit.Load(host, "with-background", () =>
        {
            var go = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
            go.AddComponent<Camera>();
            fit = go.AddComponent<AspectFitCamera>();
            fit.backgroundCameraPrefab = new Prefab("Cameras/Background", () =>
            {
                var bg = new GameObject("BackgroundCamera");
                bg.AddComponent<Camera>().depth = -1f;
                return bg;
            });
        });
        host.Step();
        Assert.NotNull(fit!._backgroundCamera);
        // The window is still 600x960, so the background camera covers all of it while the main
        // camera keeps 0.9 of the width.
        Assert.Equal(ViewportRect.Full, fit._backgroundCamera!.rect);
        Assert.Equal(0.9f, fit.GetComponent<Camera>()!.rect.width, 4);
    }
}
