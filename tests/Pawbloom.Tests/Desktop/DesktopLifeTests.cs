/*
 * Drives the desktop scene frame by frame through DesktopKit and compares what the controller says
 * with what a fake screen records. Most tests build a kit, put the controller into a state or move
 * the pointer, run for some seconds of game time, then read the feet, the state and the figure's
 * window. Positions are desktop pixels with y growing downward, so a higher point has a smaller Y.
 * Conditions that must hold on every frame are checked in the callback given to Run, because a
 * check after the run would see only the last frame.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// The puppy's own life on the desktop: walking the work area's bottom and turning at its sides, sitting, napping
/// still, and the figure's window around it, which shows the puppy where its feet are and never leaves the work area.
/// </summary>
public sealed class DesktopLifeTests
{
    /// <summary>
    /// Called with no areas it leaves the fake screen's own default work area in place.
    /// </summary>
    private static FakeDesktopScreen Screen(params ScreenRect[] areas)
    {
        var s = new FakeDesktopScreen();
        if (areas.Length > 0) s.SetWorkAreas(areas);
        return s;
    }

    [Fact]
    public void The_scene_shows_only_the_puppy_over_a_clear_background_and_draws_it_where_its_feet_are()
    {
        var k = new DesktopKit(daysRaised: 400);
        k.Run(1f);
        Assert.Equal(new Vector4(0f, 0f, 0f, 0f), k.camera.backgroundColor);
        // No room, floor or sky: the only things drawn are the puppy's and (hidden until a meal) nothing else.
        foreach (MeshRenderer r in GameObject.FindObjectsOfType<MeshRenderer>())
            Assert.True(IsUnder(r.transform, k.puppy.transform), r.gameObject.name + " is drawn outside the puppy");
        Assert.Equal(k.Bottom, k.controller.feet.Y);
        // DesktopOf maps a world position back to desktop pixels, so this compares the drawn puppy
        // with the feet the controller keeps. The tolerance is a pixel and a half.
        Vector2 shown = k.DesktopOf(k.puppy.transform.position);
        Assert.Equal(k.controller.feet.X, shown.X, 1.5f);
        Assert.Equal(k.controller.feet.Y, shown.Y, 1.5f);
        // A grown puppy stands 150-190 pixels tall on the screen.
        BoxCollider box = k.puppy.GetComponent<BoxCollider>()!;
        // The top middle of the collider box is taken in the puppy's local space and then
        // transformed, so the growth scale counts in the measured height.
        Vector3 top = k.puppy.transform.TransformPoint(box.center + new Vector3(0f, box.size.Y / 2f, 0f));
        float tall = k.controller.feet.Y - k.DesktopOf(top).Y;
        Assert.InRange(tall, 150f, 190f);
        // The interface is laid out in the window's own pixels.
        Assert.Equal(new Vector2(k.screen.figureWindow.width, k.screen.figureWindow.height), k.runtime.ui.referenceSize);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        // The walk upward starts at t itself, so the root counts as being under itself.
        for (Transform? p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_stroll_reaches_the_side_of_the_work_area_turns_and_walks_back(int towards)
    {
        var area = new ScreenRect(100, 0, 600, 700);
        var k = new DesktopKit(screen: Screen(area));
        PuppyDesktopController c = k.controller;
        // The area spans x 100 to 700, so both starts, 600 and 200, are 100 pixels from the side
        // walked towards. The feet line is 4 pixels above the bottom: 0 + 700 - 4 = 696.
        c.feet = new Vector2(towards > 0 ? 600f : 200f, area.y + area.height - 4f);
        c.facing = towards;
        c.enterState(new Puppy.Desktop.Stroll());
        float half = c.lengthPx / 2f;
        float furthest = c.feet.X;
        // The run ends when the facing flips, and the callback keeps the outermost x reached on
        // the way.
        k.RunUntil(() => c.facing == -towards, 3f, () => furthest = towards > 0 ? MathF.Max(furthest, c.feet.X) : MathF.Min(furthest, c.feet.X));
        Assert.IsType<Puppy.Desktop.Stroll>(k.state);
        // The feet mark the middle of the body, so the turn comes half a length before the side:
        // 700 - half going right, 100 + half going left.
        Assert.Equal(towards > 0 ? area.x + area.width - half : area.x + half, furthest, 1f);
        float turnedAt = c.feet.X;
        k.Run(0.5f);
        Assert.True(towards > 0 ? c.feet.X < turnedAt - 10f : c.feet.X > turnedAt + 10f, "it walks back after turning");
        Assert.Equal(area.y + area.height - 4f, c.feet.Y);
    }

    [Fact]
    public void A_hungry_puppy_walks_slower()
    {
        // Each call starts a fresh kit and walks for one second, so the result is also the speed
        // in pixels per second. The absolute value makes it independent of the direction strolled.
        float Walked(float fullness)
        {
            var k = new DesktopKit(fullness: fullness);
            k.controller.enterState(new Puppy.Desktop.Stroll());
            float from = k.controller.feet.X;
            k.Run(1f);
            return MathF.Abs(k.controller.feet.X - from);
        }
        float fed = Walked(80f), hungry = Walked(40f);
        // This must come first: if neither puppy moved, the comparison below would be 0 against 0
        // and pass.
        Assert.InRange(fed, 20f, 200f);
        Assert.Equal(fed * PuppyDesktopController.HUNGRY_SPEED, hungry, fed * 0.05f);
    }

    [Fact]
    public void Sitting_keeps_the_puppy_in_place_then_it_stands_and_strolls_on()
    {
        var k = new DesktopKit();
        PuppyDesktopController c = k.controller;
        c.enterState(new Puppy.Desktop.Sit(2f));
        Vector2 at = c.feet;
        k.Run(2f);
        Assert.Equal(at, c.feet);
        Assert.Contains(k.probe.triggers, t => t.trigger == "Sit");
        // The extra time is for getting up, which comes between the end of the sit and the stroll.
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, 1.5f);
        Assert.Contains(k.probe.triggers, t => t.trigger == "Standup");
    }

    [Fact]
    public void A_napping_puppy_holds_its_pose_so_the_figure_is_still_but_for_a_breath_now_and_then()
    {
        // The first day's title earned before: its message coming and going would move the figure too.
        var k = new DesktopKit(seed: 7, beforeLoad: store => store.SetInt("grow_degree_id_days_001", 1));
        PuppyDesktopController c = k.controller;
        c.enterState(new Puppy.Desktop.Nap());
        // The nap needs its settling time before the pose is held; the extra second keeps the last
        // of that movement out of the count.
        k.Run(Puppy.Desktop.Nap.SETTLE_TIME + 1f);
        Assert.Equal("Sleep", k.puppy.GetComponent<PuppyMotion>()!.poseName);
        var moving = new List<float>();
        k.Run(4f, () => { if (!c.isStill) moving.Add(k.now); });
        // Posed about twice a second: a handful of frames move, all the rest are still.
        Assert.InRange(moving.Count, 4, 12);
        // The count alone would accept eight moving frames in a row. The gap of more than 0.3
        // seconds shows that they are spread out as separate breaths.
        for (int i = 1; i < moving.Count; i++) Assert.True(moving[i] - moving[i - 1] > 0.3f, $"moved at {moving[i - 1]} and {moving[i]}");
        Assert.IsType<Puppy.Desktop.Nap>(k.state);

        // A tap wakes it: it moves every frame again.
        k.Tap();
        // Checked on each frame, since a single still frame would mean the nap's slow posing had
        // not ended.
        k.Run(0.5f, () => Assert.False(c.isStill));
        Assert.IsType<Puppy.Desktop.Called>(k.state);
    }

    [Fact]
    public void A_walking_puppy_is_never_still()
    {
        var k = new DesktopKit();
        k.controller.enterState(new Puppy.Desktop.Stroll());
        k.Run(1f, () => Assert.False(k.controller.isStill));
    }

    [Fact]
    public void The_puppy_looks_at_a_pointer_that_comes_near_and_goes_on_once_it_leaves()
    {
        var k = new DesktopKit();
        PuppyDesktopController c = k.controller;
        c.enterState(new Puppy.Desktop.Stroll());
        k.screen.pointer = c.middle + new Vector2(300f, 0f);
        k.Run(0.5f);
        Assert.IsType<Puppy.Desktop.Stroll>(k.state);
        // The middle is read again because the puppy has walked on meanwhile. This point is about
        // 155 pixels away, near enough to be noticed, where 300 was not.
        k.screen.pointer = c.middle + new Vector2(150f, -40f);
        k.Step();
        Assert.IsType<Puppy.Desktop.Watch>(k.state);
        Vector2 at = c.feet;
        k.Run(1f);
        Assert.Equal(at, c.feet);
        // Turned toward the player, a little to the pointer's side.
        Assert.InRange(c.transform.forward.Z, -1f, -0.6f);
        k.screen.pointer = null;
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, 1.5f);
    }

    [Fact]
    public void Leaving_the_desktop_scene_gives_the_interface_back_its_portrait_size()
    {
        var k = new DesktopKit();
        // Shows that the desktop had really changed the size, without which the check after the
        // scene change would prove nothing.
        Assert.NotEqual(new Vector2(640f, 640f * 16f / 9f), k.runtime.ui.referenceSize);
        k.runtime.scenes.LoadScene(Pawbloom.Game.Scenes.GrowScenes.ROOM);
        k.host.Step();
        Assert.Equal(new Vector2(640f, 640f * 16f / 9f), k.runtime.ui.referenceSize);
    }

    /// <summary>
    /// Each name picks a branch of the switch below, and "small area" also picks the area. A name
    /// added without its own case runs the default branch.
    /// </summary>
    public static TheoryData<string> Scenarios => new() { "walk", "corner drag", "menu at the edge", "small area" };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_figure_window_stays_inside_the_work_area(string scenario)
    {
        // The small area is hardly taller than a grown puppy, and its origin is not zero, so
        // placing the window as if the area began at 0,0 would show up.
        var area = scenario == "small area" ? new ScreenRect(50, 30, 180, 150) : new ScreenRect(0, 0, 1280, 984);
        var k = new DesktopKit(daysRaised: 400, screen: Screen(area));
        switch (scenario)
        {
            case "walk":
                k.Run(30f);
                break;
            case "corner drag":
                // Both top corners, each within 3 pixels of the edges, where a window centred on
                // the puppy would stick out.
                k.Carry(new Vector2(2f, 2f));
                k.Carry(new Vector2(1279f, 3f));
                k.PointerAt(new Vector2(1279f, 3f), false);
                k.Run(2f);
                break;
            case "menu at the edge":
                k.controller.feet = new Vector2(area.x + area.width - 5f, area.y + area.height - 4f);
                // The sit outlasts the run, so the puppy cannot stroll away from the edge while
                // the menu is open. The step that follows lets the window settle there before the
                // click.
                k.controller.enterState(new Puppy.Desktop.Sit(20f));
                k.Step();
                k.RightClick();
                Assert.True(k.ui.isMenuOpen);
                k.Run(1f);
                break;
            default:
                k.Run(5f);
                break;
        }
        // An empty list would let the loop pass without checking anything.
        Assert.NotEmpty(k.screen.placements);
        foreach (ScreenRect w in k.screen.placements)
        {
            // All recorded placements are checked, not just the last, so a single frame outside
            // fails. Touching an edge is allowed: in the small area the right edge may reach 50 +
            // 180 = 230.
            Assert.True(w.x >= area.x && w.y >= area.y && w.x + w.width <= area.x + area.width && w.y + w.height <= area.y + area.height,
                $"{w} leaves {area}");
            Assert.True(w.width > 0 && w.height > 0, $"{w} is empty");
        }
    }
}
