/*
 * Drops the puppy at chosen desktop points and checks which surface stops its fall.
 * FakeDesktopScreen supplies the work areas and the window list, and a test changes these mid-run
 * to imitate windows closing or monitors going away; the controller meets the change on the next
 * step. Screen Y grows downwards, so a smaller Y is higher up. On a work area the feet rest 4
 * pixels above its bottom, on a window exactly at its top, and most expected heights here follow
 * from that.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Desktop;

namespace Pawbloom.Tests;

/// <summary>
/// Picked up, carried and let go: the puppy falls to the edge below (a window's top or the work area's bottom), walks
/// a window's top and hops down when the window goes, and never ends up where no monitor shows it.
/// </summary>
public sealed class DesktopFallTests
{
    /// <summary>
    /// The ids have to differ from each other, since the tests tell by surface.windowId which
    /// window the puppy stands on.
    /// </summary>
    private const ulong EDITOR = 0x2a00007;
    private const ulong BROWSER = 0x3c00011;

    /// <summary>
    /// With a bottom at 984, the puppy's feet rest at 980 here.
    /// </summary>
    private static readonly ScreenRect Monitor = new(0, 0, 1280, 984);

    [Fact]
    public void Carried_it_hangs_from_the_pointer_and_let_go_it_falls_to_the_work_area_bottom()
    {
        var k = new DesktopKit();
        var to = new Vector2(500f, 300f);
        // Carry presses on the puppy and moves to the target in ten frames without letting go, so
        // Dangle can be checked before the release below.
        k.Carry(to);
        Assert.IsType<Puppy.Desktop.Dangle>(k.state);
        // It hangs just under the pointer, which stays on it.
        Assert.Equal(to.X, k.controller.feet.X, 0.5f);
        Assert.InRange(k.controller.feet.Y - to.Y, 0f, k.controller.heightPx);
        Assert.Contains(k.probe.triggers, t => t.trigger == "Sithigh");

        // Carried, its shadow is nowhere near the view.
        Assert.True(k.runtime.renderSettings.shadowFloorY < k.camera.transform.position.Y - 100f);
        k.PointerAt(to, false);
        Assert.IsType<Puppy.Desktop.Fall>(k.state);
        k.PointerAway();
        // RunUntil gives back the time of landing. The last check subtracts the moment the probe
        // saw Fall begin, so carrying time is not counted as falling.
        float landed = k.RunUntil(() => k.controller.onSurface, 2f);
        Assert.Equal(k.Bottom, k.controller.feet.Y);
        Assert.False(k.controller.surface.isWindow);
        Assert.Equal(to.X, k.controller.feet.X, 0.5f);
        // Landed, its shadow lies under its feet.
        Assert.Equal(k.puppy.transform.position.Y, k.runtime.renderSettings.shadowFloorY);
        // Gravity, not a jump: a fall of about 600 pixels takes a moment.
        Assert.InRange(landed - k.probe.states.Last(s => s.state is Puppy.Desktop.Fall).time, 0.4f, 1.2f);
    }

    /// <summary>
    /// At x = 700 both windows lie below: the editor spans 200 to 800 and the browser 600 to 1000.
    /// Stacking decides, not height, so the puppy passes the editor's top at 500 and lands on the
    /// browser at 620. At 1100 neither window is below, which leaves the bottom, 984 - 4 = 980.
    /// </summary>
    public static TheoryData<string, float, ulong?, float> Drops => new()
    {
        // case, x of the drop, window it lands on (none: the bottom), height it lands at
        { "over the editor", 400f, EDITOR, 500f },
        { "where the browser lies over the editor", 700f, BROWSER, 620f },
        { "beside both", 1100f, null, 980f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Dropped_above_windows_it_lands_on_the_topmost_window_edge_under_it(string where, float x, ulong? window, float y)
    {
        var screen = new FakeDesktopScreen();
        // Lowest first: the browser is stacked over the editor.
        screen.windowList.Add(new DesktopWindow(EDITOR, new ScreenRect(200, 500, 600, 400)));
        screen.windowList.Add(new DesktopWindow(BROWSER, new ScreenRect(600, 620, 400, 300)));
        var k = new DesktopKit(screen: screen);
        k.Drop(new Vector2(x, 200f));
        k.PointerAway();
        k.RunUntil(() => k.controller.onSurface, 2f);
        // A null on both sides counts as a match, which is how the case that lands on the bottom
        // passes.
        Assert.True(window == k.controller.surface.windowId, where + ": landed on " + k.controller.surface);
        Assert.Equal(y, k.controller.feet.Y);
        Assert.Equal(x, k.controller.feet.X, 0.5f);
    }

    /// <summary>
    /// Puts one window on the screen and drops the puppy 150 pixels above the middle of its top
    /// edge, returning once it stands there. The screen is handed back too, so that the caller can
    /// move or remove the window.
    /// </summary>
    private static DesktopKit OnTheEditor(ScreenRect frame, out FakeDesktopScreen screen)
    {
        screen = new FakeDesktopScreen();
        screen.windowList.Add(new DesktopWindow(EDITOR, frame));
        // Grown and fed: it walks at its full pace.
        var k = new DesktopKit(screen: screen, daysRaised: 400, fullness: 90f);
        k.Drop(new Vector2(frame.x + frame.width / 2f, frame.y - 150f));
        k.PointerAway();
        k.RunUntil(() => k.controller.onSurface, 2f);
        Assert.Equal(EDITOR, k.controller.surface.windowId);
        return k;
    }

    public static TheoryData<string> WindowChanges => new() { "moved away", "closed", "dragged up", "minimised to nothing" };

    [Theory]
    [MemberData(nameof(WindowChanges))]
    public void Standing_on_a_window_it_hops_down_when_the_window_goes(string change)
    {
        var frame = new ScreenRect(300, 400, 600, 400);
        DesktopKit k = OnTheEditor(frame, out FakeDesktopScreen screen);
        k.Run(1f);
        Assert.Equal(400f, k.controller.feet.Y);
        Assert.Equal(EDITOR, k.controller.surface.windowId);
        switch (change)
        {
            case "moved away":
                // The window now spans 1000 to 1600, clear of the puppy, which was dropped at 600.
                screen.windowList[0] = new DesktopWindow(EDITOR, frame with { x = 1000 });
                break;
            case "closed":
                screen.windowList.Clear();
                break;
            case "dragged up":
                // The top moves from 400 up to 250, above the puppy's feet. It is not lifted along
                // with the window but loses its footing.
                screen.windowList[0] = new DesktopWindow(EDITOR, frame with { y = 250 });
                break;
            default:
                screen.windowList[0] = new DesktopWindow(EDITOR, new ScreenRect(0, 0, 0, 0));
                break;
        }
        // One frame must be enough to notice the change, or the puppy would be seen standing on
        // nothing.
        k.Step();
        Assert.False(k.controller.onSurface);
        k.RunUntil(() => k.controller.onSurface, 2f);
        Assert.Equal(k.Bottom, k.controller.feet.Y);
        Assert.False(k.controller.surface.isWindow);
    }

    [Fact]
    public void Walking_along_a_window_top_it_hops_down_at_the_window_end()
    {
        var frame = new ScreenRect(300, 400, 300, 400);
        DesktopKit k = OnTheEditor(frame, out _);
        PuppyDesktopController c = k.controller;
        // Facing right from the middle at 450, the puppy has 150 pixels to walk to the window's
        // end at 600 within the 3 seconds allowed.
        c.facing = 1;
        c.enterState(new Puppy.Desktop.Stroll());
        var walked = new List<float>();
        k.RunUntil(() => !c.onSurface, 3f, () => { if (c.onSurface) walked.Add(c.feet.X); });
        Assert.Equal(450f, walked.Min(), 5f);
        Assert.InRange(walked.Max(), 580f, 600f);
        // Read after the puppy has stepped off: surface still describes the window it left until
        // it lands on something else.
        Assert.Equal(400f, c.surface.y);
        k.RunUntil(() => c.onSurface, 2f);
        Assert.Equal(k.Bottom, c.feet.Y);
        Assert.InRange(c.feet.X, 600f, 610f);
    }

    /// <summary>
    /// In the gap, x = 1400 is 120 pixels from the first monitor and 100 from the second, so the
    /// second is expected. The empty and the huge area are listed first to show that neither is
    /// chosen, although the huge one contains the drop point.
    /// </summary>
    public static TheoryData<string, Vector2, ScreenRect[], ScreenRect> OffScreenDrops => new()
    {
        { "far right of the only monitor", new Vector2(5000f, 400f), new[] { Monitor }, Monitor },
        { "above every monitor", new Vector2(640f, -3000f), new[] { Monitor }, Monitor },
        {
            "in the gap between two monitors", new Vector2(1400f, 900f),
            new[] { Monitor, new ScreenRect(1500, 0, 1920, 1040) }, new ScreenRect(1500, 0, 1920, 1040)
        },
        { "with a broken work area reported first", new Vector2(640f, 300f), new[] { new ScreenRect(0, 0, 0, 0), Monitor }, Monitor },
        { "with an absurd work area", new Vector2(640f, 300f), new[] { new ScreenRect(0, 0, int.MaxValue, int.MaxValue), Monitor }, Monitor },
    };

    [Theory]
    [MemberData(nameof(OffScreenDrops))]
    public void A_drop_outside_every_monitor_ends_on_the_bottom_of_the_nearest_visible_work_area(string where, Vector2 to, ScreenRect[] areas, ScreenRect expected)
    {
        var screen = new FakeDesktopScreen();
        screen.SetWorkAreas(areas);
        var k = new DesktopKit(screen: screen);
        k.Drop(to);
        k.PointerAway();
        // Waiting for Fall to end as well as for a surface makes sure that the landing is over
        // before positions are read.
        k.RunUntil(() => k.controller.onSurface && k.state is not Puppy.Desktop.Fall, 4f);
        PuppyDesktopController c = k.controller;
        Assert.True(expected.y + expected.height - 4f == c.feet.Y, where + ": feet at " + c.feet);
        Assert.InRange(c.feet.X, expected.x, expected.x + expected.width);
        ScreenRect w = screen.figureWindow;
        // The window has to fit within the work area at the left, right and bottom; its top is not
        // checked.
        Assert.True(w.x >= expected.x && w.x + w.width <= expected.x + expected.width && w.y + w.height <= expected.y + expected.height, where + ": window " + w);
    }

    [Fact]
    public void When_its_monitor_is_unplugged_the_puppy_comes_down_on_a_visible_edge()
    {
        var second = new ScreenRect(1280, 0, 1920, 1040);
        var screen = new FakeDesktopScreen();
        screen.SetWorkAreas(Monitor, second);
        var k = new DesktopKit(screen: screen);
        k.Drop(new Vector2(2000f, 500f));
        k.PointerAway();
        k.RunUntil(() => k.controller.onSurface, 2f);
        // The drop at x = 2000 is on the second monitor, whose bottom gives 1040 - 4 = 1036.
        Assert.Equal(1036f, k.controller.feet.Y);

        screen.SetWorkAreas(Monitor);
        // This step lets the controller see that the monitor is gone. Without it, RunUntil could
        // stop at once on the footing from before.
        k.Step();
        k.RunUntil(() => k.controller.onSurface, 2f);
        Assert.Equal(980f, k.controller.feet.Y);
        Assert.InRange(k.controller.feet.X, 0f, 1280f);

        // The panel grows: the bottom rises under the puppy, which stands on it again.
        screen.SetWorkAreas(Monitor with { height = 940 });
        k.Run(0.5f);
        // The bottom edge has risen from 984 to 940, so the feet move up from 980 to 936.
        Assert.Equal(936f, k.controller.feet.Y);
        Assert.True(k.screen.figureWindow.y + k.screen.figureWindow.height <= 940);
    }
}
