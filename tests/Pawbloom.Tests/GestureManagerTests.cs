/*
 * Exercises tap recognition end to end: pointer states go in through the room kit, frames are
 * stepped, and the kit's probe collects the gestures announced with their times. A single tap is
 * held back for 0.2 s in case a second one follows, so most tests step to a chosen frame around
 * that window before looking. Times are compared with a margin of a frame or so, because an
 * announcement can only happen on a frame.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The room's tap recogniser, driven through the pointer in the real room.</summary>
public sealed class GestureManagerTests
{
    private const float F = PuppyRoomKit.FRAME;

    private static PuppyRoomKit Room()
    {
        var k = new PuppyRoomKit(7, fullness: 50f);
        k.PutPuppyInView();
        return k;
    }

    /// <summary>A floor point beside the puppy, on the picture: presses off the view never reach the room.</summary>
    private static Vector3 FloorAway(PuppyRoomKit k)
    {
        Vector3 p = k.puppy.transform.position;
        // Steps sideways towards the middle of the room, to the left when the puppy stands at
        // positive X, so the point is more likely to stay in view.
        var floor = new Vector3(p.X > 0f ? p.X - 0.45f : p.X + 0.45f, 0f, p.Z + 0.3f);
        Assert.True(k.camera.IsScreenPointInViewport(new Vector3(k.ScreenOf(floor), 0f)), $"{floor} is off the view");
        return floor;
    }

    /// <summary>Presses for one frame at a world point and returns the time of the press.</summary>
    private static float Press(PuppyRoomKit k, Vector3 world)
    {
        k.StepPointer(true, world);
        // Read between press and release, so it is the time of the frame that saw the button go
        // down; on return the clock is one frame further.
        float at = k.now;
        k.StepPointer(false, world);
        return at;
    }

    /// <summary>
    /// The half-frame margin keeps rounding in the summed time from adding an extra frame when the
    /// clock is already as good as there.
    /// </summary>
    private static void StepUntil(PuppyRoomKit k, float time)
    {
        while (k.now < time - F / 2f) k.Step();
    }

    private static (GameObject o, Vector3 point, GestureManager.TYPE type) Read(Dictionary<string, object?> data)
    {
        // The payload holds exactly these three entries, so a key added to the announcement fails
        // here.
        Assert.Equal(3, data.Count);
        return ((GameObject)data[GestureManager.KEY_GAME_OBJECT]!, (Vector3)data[GestureManager.KEY_VECTOR3]!, (GestureManager.TYPE)data[GestureManager.KEY_TYPE]!);
    }

    [Fact]
    public void A_tap_on_the_floor_is_announced_as_single_a_fifth_of_a_second_later_with_the_touched_point()
    {
        PuppyRoomKit k = Room();
        Vector3 floor = FloorAway(k);
        float pressed = Press(k, floor);
        // Stops one frame before the window closes, the last moment at which nothing may have been
        // announced.
        StepUntil(k, pressed + 0.2f - F);
        Assert.Empty(k.probe.gestures);
        k.Run(1f);

        (float time, Dictionary<string, object?> data) = Assert.Single(k.probe.gestures);
        Assert.InRange(time - pressed, 0.2f - F / 2f, 0.2f + 1.5f * F);
        (GameObject o, Vector3 point, GestureManager.TYPE type) = Read(data);
        Assert.Equal(GestureManager.TYPE.SINGLE, type);
        Assert.Equal(GrowAreaManager.SUPPORTER_OBJECT_NAME, o.tag);
        Assert.True(Vector3.Distance(point, floor) < 0.02f, $"touched {point}, aimed at {floor}");
        // The room hands it to the toy throw: one toy in the room, and the puppy fetching it.
        Assert.Single(GameObject.FindObjectsOfType<PlayItem>());
        Assert.IsType<ItemPlay>(k.state);
    }

    [Fact]
    public void Two_taps_on_the_puppy_a_tenth_of_a_second_apart_are_one_double_tap()
    {
        PuppyRoomKit k = Room();
        Press(k, k.puppyCentre);
        // The release has already used one frame and the next press takes another, so waiting 0.1
        // s less two frames puts the second press 0.1 s after the first.
        StepUntil(k, k.now + 0.1f - 2 * F);
        float second = Press(k, k.puppyCentre);
        k.Run(1f);

        (float time, Dictionary<string, object?> data) = Assert.Single(k.probe.gestures);
        // A double tap is announced in the very frame of the second press, as there is nothing
        // left to wait for.
        Assert.Equal(second, time);
        (GameObject o, _, GestureManager.TYPE type) = Read(data);
        Assert.Same(k.puppy, o);
        Assert.Equal(GestureManager.TYPE.DOUBLE, type);
    }

    [Fact]
    public void A_tap_on_the_puppy_then_on_the_floor_announces_only_the_floor()
    {
        PuppyRoomKit k = Room();
        Press(k, k.puppyCentre);
        StepUntil(k, k.now + 0.1f - 2 * F);
        float floorAt = Press(k, FloorAway(k));
        k.Run(1f);

        (float time, Dictionary<string, object?> data) = Assert.Single(k.probe.gestures);
        // The wait is counted from the floor press. The tap on the puppy was still pending and is
        // replaced, not announced late or paired with a tap on another object.
        Assert.InRange(time - floorAt, 0.2f - F / 2f, 0.2f + 1.5f * F);
        (GameObject o, _, GestureManager.TYPE type) = Read(data);
        Assert.Equal(GrowAreaManager.SUPPORTER_OBJECT_NAME, o.tag);
        Assert.Equal(GestureManager.TYPE.SINGLE, type);
    }

    [Fact]
    public void A_press_on_the_interface_is_ignored_and_delays_a_pending_tap_by_a_frame()
    {
        PuppyRoomKit k = Room();
        (Vector2 min, Vector2 max) = GameObject.Find("StatusView")!.GetComponent<RectTransform>()!.canvasRect;
        // SetPointer takes screen coordinates, while the card's rectangle is in canvas units.
        Vector2 card = k.host.CanvasToScreen((min + max) / 2f);

        k.host.ClickCanvas((min + max) / 2f);
        k.Run(1f);
        Assert.Empty(k.probe.gestures);
        Assert.Empty(k.probe.emptyTaps);

        // A pending tap whose window runs out in the frame of an interface press is announced one frame later.
        float pressed = Press(k, k.puppyCentre);
        // Leaves the clock one frame short, so the next step, the one with the interface press, is
        // where the window runs out.
        StepUntil(k, pressed + 0.2f - F);
        Assert.Empty(k.probe.gestures);
        k.runtime.input.SetPointer(true, card);
        k.Step();
        float uiFrame = k.now;
        Assert.Empty(k.probe.gestures);
        k.runtime.input.SetPointer(false, card);
        k.Step();
        (float time, Dictionary<string, object?> data) = Assert.Single(k.probe.gestures);
        // One frame after the interface press, not a fresh 0.2 s: the pending tap is only held
        // over and keeps its object and type.
        Assert.Equal(uiFrame + F, time, 4);
        Assert.Same(k.puppy, Read(data).o);
        Assert.Equal(GestureManager.TYPE.SINGLE, Read(data).type);
    }
}
