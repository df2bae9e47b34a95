/*
 * Tests the walkable area, the two cameras, character movement and the mapping of scene names,
 * mostly in small worlds built by hand from a few objects. Area and Room assemble those worlds;
 * the tests then place objects, run simulated time and compare positions with values worked out
 * from the set-up. Cameras ease towards their goal, so their tests run many seconds before
 * measuring. The host must exist before any object is made, as each one is created in its runtime.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Growth;

namespace Pawbloom.Tests;

public sealed class CameraAreaTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no objects carry over, and the fixed
    /// seed is the same for each.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 99);

    public CameraAreaTests() => _host.runtime.rethrowExceptions = true;

    /// <summary>
    /// Makes the tagged trigger box that the area manager looks for. The scale is the box's full
    /// size, so it reaches half of it to each side of the centre.
    /// </summary>
    private GameObject Area(Vector3 centre, Vector3 scale)
    {
        var box = new GameObject(_host.runtime, "Area") { tag = GrowAreaManager.SUPPORTER_OBJECT_NAME };
        box.transform.position = centre;
        box.transform.localScale = scale;
        box.AddComponent<BoxCollider>().isTrigger = true;
        return box;
    }

    [Fact]
    public void Random_points_lie_on_the_floor_of_the_box_and_clamping_pins_into_it()
    {
        Area(Vector3.Zero, new Vector3(4, 1, 2));
        GrowAreaManager area = GrowAreaManager.Instance;
        // The box is 4 by 2 on the floor, which gives X from -2 to 2 and Z from -1 to 1; Y is 0
        // for each point although the box has height.
        var points = Enumerable.Range(0, 2000).Select(_ => area.makeRandomPosition()).ToList();
        Assert.All(points, p =>
        {
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Z, -1f, 1f);
            Assert.Equal(0f, p.Y);
        });
        // They really spread over the box, not into a corner.
        Assert.True(points.Min(p => p.X) < -1.9f && points.Max(p => p.X) > 1.9f);
        Assert.True(points.Min(p => p.Z) < -0.9f && points.Max(p => p.Z) > 0.9f);

        // Each axis is pinned by itself: 5 becomes 2, 3 becomes 0.5 and -3 becomes -1.
        Assert.Equal(new Vector3(2f, 0.5f, -1f), area.clamp(new Vector3(5, 3, -3)));
        var inside = new GameObject(_host.runtime, "in");
        inside.transform.position = new Vector3(1, 0, 0.5f);
        area.clampPosition(inside);
        Assert.Equal(new Vector3(1, 0, 0.5f), inside.transform.position);
        var outside = new GameObject(_host.runtime, "out");
        outside.transform.position = new Vector3(-9, 0.2f, 9);
        area.clampPosition(outside);
        // Only X and Z lay outside, so Y keeps its 0.2.
        Assert.Equal(new Vector3(-2, 0.2f, 1), outside.transform.position);
    }

    [Fact]
    public void A_far_point_is_drawn_unless_the_whole_floor_is_near()
    {
        Area(Vector3.Zero, new Vector3(4, 1, 2));
        GrowAreaManager area = GrowAreaManager.Instance;
        // Far means a squared distance above 0.5, about 0.71 units. That circle covers roughly a
        // fifth of the 8 square units of floor, so ten near draws in a row are very rare; one miss
        // is still allowed.
        int far = Enumerable.Range(0, 500).Count(_ => Vector3.DistanceSquared(area.makeRandomPositionMinMaginitude(Vector3.Zero), Vector3.Zero) > 0.5f);
        Assert.True(far >= 499, $"only {far} of 500 draws were far");

        // A floor whose every point is near the centre: the eleventh draw is returned as it is.
        _host.runtime.scenes.Register("small", () => Area(Vector3.Zero, new Vector3(0.5f, 1, 0.5f)));
        // In this box even a corner is only 0.25² + 0.25² = 0.125 away in squared distance, so no
        // draw can count as far and the search has to give up.
        _host.runtime.scenes.LoadScene("small");
        GrowAreaManager small = GrowAreaManager.Instance;
        Vector3 p = small.makeRandomPositionMinMaginitude(Vector3.Zero);
        Assert.InRange(p.X, -0.25f, 0.25f);
        Assert.InRange(p.Z, -0.25f, 0.25f);
    }

    [Fact]
    public void A_missing_box_answers_the_origin_and_is_found_once_it_exists()
    {
        GrowAreaManager area = GrowAreaManager.Instance;
        Assert.Equal(Vector3.Zero, area.getAreaMax());
        // Without a box, clamping returns the origin, not the point it was given.
        Assert.Equal(Vector3.Zero, area.clamp(new Vector3(3, 3, 3)));
        Area(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        Assert.Equal(Vector3.Zero, area.getAreaMax()); // this call finds it, answers the origin
        // Centre plus half the size: 1 + 1, 0 + 1 and 0 + 1.
        Assert.Equal(new Vector3(2, 1, 1), area.getAreaMax());
    }

    private (PuppyCamera cam, GameObject puppy) Room(float puppyScale)
    {
        // Spans Z from -1 to 3, the range over which the following height climbs.
        Area(new Vector3(0, 0.5f, 1), new Vector3(4, 1, 4));
        var puppy = new GameObject(_host.runtime, "Puppy");
        puppy.transform.localScale = new Vector3(puppyScale);
        var camObject = new GameObject(_host.runtime, "Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        camObject.AddComponent<Camera>();
        camObject.transform.position = new Vector3(0, 2, -4);
        PuppyCamera cam = camObject.AddComponent<PuppyCamera>();
        // The offset grows with the puppy: at scale 0.8 the camera keeps 1.6 behind it, at 1.4 it
        // keeps 2.8.
        cam.position = new Vector3(0, 0, -2);
        return (cam, puppy);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.4f)]
    public void Following_height_climbs_from_a_fifth_to_six_fifths_of_the_scale_across_the_depth(float scale)
    {
        (PuppyCamera cam, GameObject puppy) = Room(scale);
        // Lower than any height, so the first comparison passes and each later one demands a rise.
        float previous = float.NegativeInfinity;
        foreach (float z in new[] { -1f, 0f, 1f, 2f, 3f })
        {
            puppy.transform.position = new Vector3(0.5f, 0f, z);
            _host.Run(20, 1f / 30f); // long enough for the easing to settle
            float height = cam.transform.position.Y - puppy.transform.position.Y;
            Assert.InRange(height, 0.2f * scale - 1e-3f, 1.2f * scale + 1e-3f);
            Assert.True(height > previous);
            previous = height;
            Assert.Equal(z - 2f * scale, cam.transform.position.Z, 2);
            Assert.Equal(0.5f, cam.transform.position.X, 2);
        }
        // The last position, Z 3, is the far edge of the area, where the height reaches its top:
        // 0.96 for scale 0.8 and 1.68 for 1.4.
        Assert.Equal(1.2f * scale, previous, 2);
    }

    [Fact]
    public void Following_respects_min_z_and_keeps_the_puppy_in_view()
    {
        (PuppyCamera cam, GameObject puppy) = Room(1f);
        // The offset alone would put the camera at -1 - 2 = -3, so the limit decides.
        cam.minZ = -1.5f;
        puppy.transform.position = new Vector3(0, 0, -1);
        _host.Run(20, 1f / 30f);
        Assert.Equal(-1.5f, cam.transform.position.Z, 2);
        Vector3 toPuppy = Vector3.Normalize(puppy.transform.position + new Vector3(0, 0.1f, 0) - cam.transform.position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.transform.forward, toPuppy) > 0.999f);
    }

    [Fact]
    public void Watching_turns_without_moving_and_the_close_modes_move_in()
    {
        (PuppyCamera cam, GameObject puppy) = Room(1f);
        puppy.transform.position = new Vector3(1, 0, 1);
        cam.setState(PuppyCamera.State.WATCHING);
        Vector3 before = cam.transform.position;
        _host.Run(5, 1f / 30f);
        // Compared exactly, without a tolerance: watching may turn the camera but not shift it at
        // all.
        Assert.Equal(before, cam.transform.position);
        Vector3 toPuppy = Vector3.Normalize(puppy.transform.position + new Vector3(0, 0.1f, 0) - cam.transform.position);
        Assert.True(Vector3.Dot(cam.transform.forward, toPuppy) > 0.999f);

        cam.setState(PuppyCamera.State.SHORT);
        _host.Run(20, 1f / 30f);
        // One puppy-scale in front of the face, 0.23 up; the puppy faces +Z.
        Assert.True(Vector3.Distance(new Vector3(1, 0.23f, 2), cam.transform.position) < 0.01f);

        cam.setState(PuppyCamera.State.VERYSHORT);
        _host.Run(20, 1f / 30f);
        // The closest mode stands 0.3 in front of the puppy at Z 1 and 0.2 up.
        Assert.True(Vector3.Distance(new Vector3(1, 0.2f, 1.3f), cam.transform.position) < 0.01f);
    }

    [Fact]
    public void Follow_camera_eases_after_the_player_and_zoom_toggle_restores_its_offset()
    {
        var player = new GameObject(_host.runtime, "P") { tag = "Player" };
        player.transform.position = new Vector3(2, 0, 2);
        var camObject = new GameObject(_host.runtime, "Cam");
        GrowFollowCamera follow = camObject.AddComponent<GrowFollowCamera>();
        follow.position = new Vector3(0, 1, -3);
        _host.Run(30, 1f / 30f);
        // The player's position plus the offset: (2, 0, 2) + (0, 1, -3).
        Assert.True(Vector3.Distance(new Vector3(2, 1, -1), camObject.transform.position) < 0.01f);
        follow.zoomToggle();
        Assert.Equal(-6f, follow.position.Z);
        follow.zoomToggle();
        Assert.Equal(-3f, follow.position.Z);
        Assert.False(follow.is_out);
    }

    [Fact]
    public void Gravity_presses_a_character_onto_the_floor_at_a_constant_speed()
    {
        var floor = new GameObject(_host.runtime, "Floor");
        // Half the floor's thickness is 0.05, so its top lies exactly at Y 0.
        floor.transform.position = new Vector3(0, -0.05f, 0);
        floor.transform.localScale = new Vector3(10, 0.1f, 10);
        floor.AddComponent<BoxCollider>();
        var body = new GameObject(_host.runtime, "Body");
        body.transform.position = new Vector3(0, 2, 0);
        CharacterController cc = body.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.15f, 0);
        body.AddComponent<GravityController>();
        _host.Run(0.1, 0.01f);
        // A tenth of a second takes 0.981 off the height, which is a steady 9.81 units a second; a
        // fall accelerating from rest would have covered only about 0.05.
        Assert.Equal(2f - 0.981f, body.transform.position.Y, 2);
        _host.Run(1, 0.01f);
        Assert.Equal(0f, body.transform.position.Y, 2);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Character_slides_along_a_wall_instead_of_passing_through()
    {
        var wall = new GameObject(_host.runtime, "Wall");
        wall.transform.position = new Vector3(1, 0.5f, 0);
        wall.transform.localScale = new Vector3(0.2f, 1, 10);
        wall.AddComponent<BoxCollider>();
        var body = new GameObject(_host.runtime, "Body");
        CharacterController cc = body.AddComponent<CharacterController>();
        cc.radius = 0.1f;
        Vector3 moved = cc.Move(new Vector3(3, 0, 2));
        // The wall's near face is at 1 - 0.1 = 0.9, and the radius of 0.1 holds the centre at 0.8.
        // The Z part of the move is not blocked and goes through whole.
        Assert.Equal(0.8f, body.transform.position.X, 2);
        Assert.Equal(2f, body.transform.position.Z, 3);
        // Move returns the distance really covered; the body started at the origin, so that equals
        // its position.
        Assert.Equal(moved, body.transform.position);
    }

    [Theory]
    [InlineData("room", "room_for_release")]
    [InlineData("park", "park_dev_mirdo")]
    [InlineData("opening", "opening_dev_vosa")]
    [InlineData("park_dev_mirdo", "park_dev_mirdo")]
    [InlineData("Room", "Room")]
    public void Logical_scene_names_map_to_the_build_s_scenes(string name, string scene)
    {
        // A name without a mapping comes back unchanged, which lets full scene names through. The
        // lookup is case-sensitive, so "Room" is not taken for "room".
        Assert.Equal(scene, GrowSceneChanger.resolve(name));
    }
}
