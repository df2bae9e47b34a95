using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// A window of another shape than the room's 9:16 view puts bars beside it (or above and below). The bars show
/// none of the room, so presses there must reach neither the puppy nor the floor, while presses on the view
/// work as before.
/// </summary>
public sealed class LetterboxPressTests
{
    public enum Target
    {
        Floor,
        Puppy,
    }

    private static int Sounds(PuppyRoomKit k, string name) =>
        ((RecordingAudioOutput)k.runtime.audio).events.Count(e => e.kind == AudioEventKind.OneShot && e.clip != null && Path.GetFileNameWithoutExtension(e.clip) == name);

    /// <summary>Where the ray through a viewport point (inside the view or beyond its edges) meets the floor.</summary>
    private static Vector3 FloorAt(Camera cam, Vector2 viewport)
    {
        Ray ray = cam.ViewportPointToRay(new Vector3(viewport, 0f));
        Assert.True(ray.direction.Y < 0f);
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    /// <summary>The room in a window of the given size, the view refitted to it and held still.</summary>
    private static PuppyRoomKit Room(int width, int height)
    {
        var k = new PuppyRoomKit(7, fullness: 50f);
        k.PutPuppyInView();
        k.runtime.screenWidth = width;
        k.runtime.screenHeight = height;
        k.Step();
        ViewportRect r = k.camera.rect;
        Assert.True(r.x > 0.01f || r.y > 0.01f, $"no bars at {width}x{height}: {r}");
        Assert.Equal(9f / 16f, k.camera.aspect, 2);
        // The follow camera would swing toward a puppy placed at the side; the test wants a fixed picture.
        k.camera.GetComponent<PuppyCamera>()!.enabled = false;
        return k;
    }

    [Theory]
    // pillarboxed: left and right bars
    [InlineData(1600, 900, -0.12f, 0.3f, Target.Floor, false)]
    [InlineData(1600, 900, 1.1f, 0.3f, Target.Puppy, false)]
    [InlineData(1600, 900, -0.04f, 0.35f, Target.Puppy, false)]
    // letterboxed: a bar below the view
    [InlineData(540, 1300, 0.5f, -0.05f, Target.Floor, false)]
    // on the view itself
    [InlineData(1600, 900, 0.3f, 0.3f, Target.Floor, true)]
    [InlineData(1600, 900, 0.65f, 0.35f, Target.Puppy, true)]
    [InlineData(540, 1300, 0.5f, 0.3f, Target.Floor, true)]
    public void A_press_in_a_bar_beside_the_view_reaches_nothing_and_one_on_the_view_still_works(
        int width, int height, float vx, float vy, Target target, bool onView)
    {
        PuppyRoomKit k = Room(width, height);
        Camera cam = k.camera;
        Vector2 screen;
        if (target == Target.Puppy)
        {
            Vector3 spot = FloorAt(cam, new Vector2(vx, vy));
            k.probe.onFrame = () => k.puppy.transform.position = spot;
            k.puppy.transform.position = spot;
            k.Step();
            screen = k.ScreenOf(k.puppyCentre);
        }
        else
        {
            Vector3 s = cam.ViewportToScreenPoint(new Vector3(vx, vy, 0f));
            screen = new Vector2(s.X, s.Y);
        }
        Assert.InRange(screen.X, 0f, width);
        Assert.InRange(screen.Y, 0f, height);
        Assert.Equal(onView, cam.IsScreenPointInViewport(new Vector3(screen, 0f)));

        // What lies on the ray through the point, seen or not: without the bars this press would reach it.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector3(screen, 0f)), out RaycastHit behind));
        if (target == Target.Puppy) Assert.Same(k.puppy, behind.gameObject);
        else Assert.Contains(behind.gameObject!.tag, new[] { "Floor", "AreaSizeSupporter" });
        Assert.Null(k.runtime.ui.Raycast(k.runtime.ui.ScreenToCanvas(screen)));

        IState? before = k.state;
        Assert.IsNotType<ItemPlay>(before);
        Assert.IsNotType<Call>(before);
        int frames = k.probe.frames.Count;
        // Held for a few frames, as a stroke would be, then let go.
        for (int i = 0; i < 10; i++)
        {
            k.runtime.input.SetPointer(true, screen);
            k.Step();
        }
        k.runtime.input.SetPointer(false, screen);
        k.Run(0.5f);
        bool touched = k.probe.frames.Skip(frames).Any(f => f.taped || f.onMouse);

        if (!onView)
        {
            Assert.Empty(k.probe.gestures);
            Assert.Single(k.probe.emptyTaps);
            Assert.False(touched);
            Assert.Empty(GameObject.FindObjectsOfType<PlayItem>());
            Assert.Equal((0, 0), (Sounds(k, "ball"), Sounds(k, "call")));
            Assert.IsNotType<ItemPlay>(k.state);
            Assert.IsNotType<Call>(k.state);
            return;
        }

        (float _, Dictionary<string, object?> data) = Assert.Single(k.probe.gestures);
        Assert.Empty(k.probe.emptyTaps);
        if (target == Target.Puppy)
        {
            Assert.Same(k.puppy, data["gameObject"]);
            Assert.True(touched);
            Assert.Equal(1, Sounds(k, "call"));
            Assert.Contains(k.probe.stateChanges, c => c.state == "Call");
        }
        else
        {
            Assert.Contains(((GameObject)data["gameObject"]!).tag, new[] { "Floor", "AreaSizeSupporter" });
            Assert.Equal(1, Sounds(k, "ball"));
            Assert.Single(GameObject.FindObjectsOfType<PlayItem>());
            Assert.IsType<ItemPlay>(k.state);
        }
    }

    [Fact]
    public void A_bar_press_while_a_floor_tap_waits_for_its_second_press_leaves_the_throw_aimed_where_the_floor_was_touched()
    {
        PuppyRoomKit k = Room(1600, 900);
        Camera cam = k.camera;
        Vector3 floor = FloorAt(cam, new Vector2(0.3f, 0.3f));
        Vector3 bar = cam.ViewportToScreenPoint(new Vector3(-0.12f, 0.3f, 0f));

        k.StepPointer(true, floor);
        k.StepPointer(false, floor);
        k.runtime.input.SetPointer(true, new Vector2(bar.X, bar.Y));
        k.Step();
        k.runtime.input.SetPointer(false, new Vector2(bar.X, bar.Y));
        k.Run(0.4f);

        (float _, Dictionary<string, object?> data) = Assert.Single(k.probe.gestures);
        Assert.Equal(GestureManager.TYPE.SINGLE, data["type"]);
        Vector3 point = (Vector3)data["vector3"]!;
        Assert.True(Vector3.Distance(point, floor) < 0.02f, $"announced {point}, touched {floor}");
        Assert.Single(k.probe.emptyTaps);
    }
}
