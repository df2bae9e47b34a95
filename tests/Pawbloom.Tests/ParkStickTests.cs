/*
 * Steers the park puppy from three input sources and checks its state, triggers and path. Hold
 * sets one source's reading and is handed to k.Run as the action repeated during the run, while
 * CameraRelative works out the direction to expect. The screen stick needs PressScreenStick first,
 * because a drag counts only if it starts on the pad. Where the combined reading matters, the
 * tests ask JoystickWrapper for it directly.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>Steering the park puppy: the keys, the on-screen stick and a gamepad, relative to the camera, kept on the lawn.</summary>
public sealed class ParkStickTests
{
    /// <summary>
    /// A new value joins the Steers rows by itself through Enum.GetValues, but it needs its own
    /// case in Hold, whose switch has no default.
    /// </summary>
    public enum Source { Keys, ScreenStick, Gamepad }

    /// <summary>Holds the stick of one source at (x, y) for the next frame; (0, 0) lets it go.</summary>
    private static void Hold(ParkKit k, Source source, Vector2 stick)
    {
        switch (source)
        {
            case Source.Keys:
                k.runtime.input.SetAxis("Horizontal", stick.X);
                k.runtime.input.SetAxis("Vertical", stick.Y);
                break;
            case Source.Gamepad:
                k.runtime.input.SetGamepadLeftStick(stick);
                break;
            case Source.ScreenStick:
                // The drag starts on the pad's middle and goes as far out as the reading (the pad is 200 across).
                Vector2 centre = k.CentreOf("JoyStick");
                // A zero stick releases the pointer instead of holding it at the centre. Other
                // readings are scaled by half the pad's width, so 0.7 lands 70 canvas units from
                // the middle.
                bool held = stick != Vector2.Zero;
                k.runtime.input.SetPointer(held, k.host.CanvasToScreen(centre + stick * 100f));
                break;
        }
    }

    private static void PressScreenStick(ParkKit k) => k.PointerAt(true, k.CentreOf("JoyStick"));

    /// <summary>
    /// Flattens the camera's forward onto the ground and takes the right-hand direction from it:
    /// forward (0, 0, 1) gives right (1, 0, 0). The result has length 1 whatever the stick's
    /// length. The stick must not be zero and the camera must not look straight down, or there is
    /// nothing to normalize.
    /// </summary>
    private static Vector3 CameraRelative(ParkKit k, Vector2 stick)
    {
        Vector3 f = k.camera.transform.forward with { Y = 0f };
        f = Vector3.Normalize(f);
        var r = new Vector3(f.Z, 0f, -f.X);
        return Vector3.Normalize(r * stick.X + f * stick.Y);
    }

    public static TheoryData<Source, float, float> Steers()
    {
        var data = new TheoryData<Source, float, float>();
        foreach (Source s in Enum.GetValues<Source>())
        {
            data.Add(s, 1f, 0f);
            data.Add(s, 0f, 1f);
            data.Add(s, -0.7f, -0.7f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Steers))]
    public void Each_source_runs_the_puppy_the_steered_way_relative_to_the_camera_and_letting_go_stands_it(Source source, float x, float y)
    {
        var k = new ParkKit();
        k.Run(1f);
        var stick = new Vector2(x, y);
        // The press has to land on the middle of the pad before Hold moves the pointer outward.
        if (source == Source.ScreenStick) PressScreenStick(k);
        k.Run(0.1f, () => Hold(k, source, stick));
        Assert.IsType<Free>(k.state);
        Assert.Contains(k.probe.stateChanges, c => c.state == "Free");
        Assert.Contains(k.probe.triggers, t => t.trigger == "Run");

        // Time to turn that way (180 degrees a second), then the run itself.
        k.Run(1.5f, () => Hold(k, source, stick));
        // Measuring starts only here: 1.5 s at 180 degrees a second covers 270 degrees, more than
        // the largest turn of 180, so the turn does not bend the measured stretch.
        Vector3 from = k.puppy.transform.position;
        k.Run(0.5f, () => Hold(k, source, stick));
        Vector3 moved = k.puppy.transform.position - from;
        // Taken from where the camera stands after the run. The 0.95 below allows about 18 degrees
        // between that direction and the path.
        Vector3 want = CameraRelative(k, stick);
        float speed = moved.Length() / 0.5f;
        Assert.Equal(0.75f * k.puppy.transform.localScale.X, speed, 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), want) > 0.95f, $"ran {moved}, steered {want}");

        // The count before letting go is also the index of the first switch after it, which must
        // be the one to Idle.
        int switches = k.probe.stateChanges.Count;
        k.Run(2f * ParkKit.FRAME, () => Hold(k, source, Vector2.Zero));
        Assert.IsType<Puppy.Park.Idle>(k.state);
        Assert.Equal("Idle", k.probe.stateChanges[switches].state);
        k.Run(1f);
        Assert.IsType<Puppy.Park.Idle>(k.state);
    }

    [Theory]
    [InlineData(Source.Keys)]
    [InlineData(Source.Gamepad)]
    public void Up_the_stick_is_away_from_the_camera_wherever_it_stands(Source source)
    {
        var k = new ParkKit();
        // The camera holds still east of the puppy, looking at it: up the stick runs the puppy west.
        PuppyCamera cam = k.camera.gameObject.GetComponent<PuppyCamera>()!;
        cam.setState(PuppyCamera.State.WATCHING);
        Vector3 p = k.puppy.transform.position;
        // Three units along +X and looking back, the camera has a flattened forward of -X, so
        // stick up must give a path whose X is close to -1.
        k.camera.transform.position = p + new Vector3(3f, 1f, 0f);
        k.camera.transform.LookAt(p);
        k.Run(2f, () => Hold(k, source, new Vector2(0f, 1f)));
        Vector3 from = k.puppy.transform.position;
        k.Run(0.5f, () => Hold(k, source, new Vector2(0f, 1f)));
        Vector3 moved = Vector3.Normalize(k.puppy.transform.position - from);
        Assert.True(moved.X < -0.9f, $"ran {moved}");
    }

    /// <summary>
    /// The gamepad reading is about 0.112 long and the keys give 0.12, so the dead zone here
    /// reaches further than the 0.1 of the stand-alone walker.
    /// </summary>
    [Theory]
    [InlineData(Source.Gamepad, 0.1f, 0.05f)]
    [InlineData(Source.Keys, 0f, 0.12f)]
    [InlineData(Source.ScreenStick, 0.1f, 0f)]
    public void A_reading_inside_the_dead_zone_steers_nothing(Source source, float x, float y)
    {
        var k = new ParkKit();
        if (source == Source.ScreenStick) PressScreenStick(k);
        k.Run(3f, () => Hold(k, source, new Vector2(x, y)));
        Assert.IsType<Puppy.Park.Idle>(k.state);
        // An empty list shows that no switch happened at any moment, not just that the puppy ended
        // up standing.
        Assert.Empty(k.probe.stateChanges);
    }

    [Fact]
    public void A_drag_that_starts_off_the_pad_does_not_steer()
    {
        var k = new ParkKit();
        Vector2 centre = k.CentreOf("JoyStick");
        // The pad reaches 100 units from its centre, so this press is outside it. The pointer then
        // moves to 80 units right of the centre, a strong push had the drag begun on the pad.
        Vector2 off = centre + new Vector2(260f, 200f);
        k.PointerAt(true, off);
        k.Run(1f, () => k.runtime.input.SetPointer(true, k.host.CanvasToScreen(centre + new Vector2(80f, 0f))));
        Assert.IsType<Puppy.Park.Idle>(k.state);
        Assert.Equal(0f, JoystickWrapper.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void A_gamepad_reporting_nonsense_steers_nothing(float x, float y)
    {
        var k = new ParkKit();
        Vector3 at = k.puppy.transform.position;
        k.Run(1f, () => k.runtime.input.SetGamepadLeftStick(new Vector2(x, y)));
        // Both axes must read exactly zero even when just one component is bad, as in (NaN, 0). A
        // NaN let through would spread into the position, which is compared without tolerance
        // below.
        Assert.Equal(0f, JoystickWrapper.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, JoystickWrapper.GetAxisRaw("Vertical"));
        Assert.IsType<Puppy.Park.Idle>(k.state);
        Assert.Equal(at, k.puppy.transform.position);
    }

    [Fact]
    public void Two_sources_pushed_the_same_way_run_no_faster_than_one()
    {
        var k = new ParkKit();
        k.runtime.input.SetAxis("Horizontal", 1f);
        k.runtime.input.SetGamepadLeftStick(new Vector2(1f, 1f));
        k.Step();
        float h = JoystickWrapper.GetAxisRaw("Horizontal"), v = JoystickWrapper.GetAxisRaw("Vertical");
        // The keys alone would give v = 0 and the gamepad alone h = v, so h > v > 0 shows that
        // both sources count, while length 1 shows that their combination is capped.
        Assert.Equal(1f, new Vector2(h, v).Length(), 4);
        Assert.True(h > v && v > 0f);
        Assert.Equal(0f, JoystickWrapper.GetAxisRaw("Mouse X"));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, -0.7f)]
    public void Steered_at_the_lawn_s_edge_for_long_the_puppy_stays_on_the_lawn(float x, float y)
    {
        // At 365 days the puppy's scale is 1.4, so it runs about 0.75 × 1.4 = 1.05 units a second,
        // or some 42 units in 40 s if nothing held it back.
        var k = new ParkKit(daysRaised: 365);
        Vector3 min = ParkKit.AreaMin, max = ParkKit.AreaMax;
        k.Run(40f, () =>
        {
            // The position is checked throughout the run, so a short step over the edge fails as
            // well.
            Hold(k, Source.Gamepad, new Vector2(x, y));
            Vector3 p = k.puppy.transform.position;
            Assert.InRange(p.X, min.X, max.X);
            Assert.InRange(p.Z, min.Z, max.Z);
        });
        // Being held at the edge does not end the run: the puppy stays in Free while it is
        // steered.
        Assert.IsType<Free>(k.state);
    }
}
