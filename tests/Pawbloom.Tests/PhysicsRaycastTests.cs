/*
 * Checks which collider a ray reports and whether the hit record agrees with the geometry. The
 * constructor builds one shared layout and a camera for every test case; most rays come from
 * `CastAt` or the camera, the others are written out by hand. No test steps the host, so a ray
 * must see colliders and transforms as they were last set. Positions in the layout are tied to the
 * numbers in the tests, so moving an object means working the expected hits out again.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class PhysicsRaycastTests
{
    private readonly HeadlessHost _host = PhysicsKit.Host();
    private readonly Camera _camera;

    private Runtime rt => _host.runtime;

    /// <summary>
    /// A floor seen from a camera above and behind it; on it a box with a ball behind it, a sphere, a toy ball,
    /// a trigger area over the right half, and an inactive crate and a disabled crate in front of a back wall.
    /// </summary>
    public PhysicsRaycastTests()
    {
        PhysicsKit.Box(rt, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 8f));
        PhysicsKit.Box(rt, "BackWall", new Vector3(0f, 1f, 4f), new Vector3(8f, 2f, 0.1f));
        // Spans x -0.85 to -0.35 and z -0.25 to 0.25 with its top at y 1, which puts it between
        // the camera and the hidden ball.
        PhysicsKit.Box(rt, "Box", new Vector3(-0.6f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));
        var hidden = new GameObject(rt, "HiddenBall");
        hidden.transform.position = new Vector3(-0.6f, 0.2f, 0.8f);
        hidden.AddComponent<SphereCollider>().radius = 0.2f;
        var sphere = new GameObject(rt, "Sphere");
        sphere.transform.position = new Vector3(0f, 0.3f, 1f);
        sphere.transform.localScale = new Vector3(0.6f);
        // The radius stays at its default, and the scale of 0.6 turns it into the 0.3 that the
        // surface test expects.
        sphere.AddComponent<SphereCollider>();
        PhysicsKit.Ball(rt, new Vector3(-0.3f, PhysicsKit.BALL_RADIUS, -1f), "Toy");
        PhysicsKit.Box(rt, "Area", new Vector3(0.85f, 0.5f, 0f), new Vector3(0.7f, 1f, 2f), trigger: true);
        // The front faces of this crate and the disabled one are at z 3.25, before the wall's face
        // at 3.95, so a crate that still counted would be hit first.
        PhysicsKit.Box(rt, "Inactive", new Vector3(-0.9f, 0.5f, 3.5f), new Vector3(0.6f, 1f, 0.5f)).SetActive(false);
        PhysicsKit.Box(rt, "Disabled", new Vector3(0.9f, 1.2f, 3.5f), new Vector3(0.6f, 0.8f, 0.5f)).GetComponent<BoxCollider>()!.enabled = false;

        // The tag is what lets `CastAt` find this camera through `Camera.main`.
        var cameraObject = new GameObject(rt, "Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 2f, -4f);
        cameraObject.transform.LookAt(new Vector3(0f, 0f, 1f));
    }

    /// <summary>
    /// Goes from a world point to the screen and back to a ray, as a tap there would. The range
    /// checks come first, so a point outside the view fails as a bad aim and not as a missed hit.
    /// </summary>
    private bool CastAt(Vector3 worldPoint, out RaycastHit hit)
    {
        Vector3 screen = _camera.WorldToScreenPoint(worldPoint);
        Assert.InRange(screen.X, 0f, rt.screenWidth);
        Assert.InRange(screen.Y, 0f, rt.screenHeight);
        return Physics.Raycast(Camera.main!.ScreenPointToRay(screen with { Z = 0f }), out hit);
    }

    /// <summary>
    /// Rays do report triggers, so the aim at the floor inside the area expects "Area". The two
    /// crate cases aim at a crate's front face and expect the wall behind it.
    /// </summary>
    public static TheoryData<string, Vector3, string> Aims => new()
    {
        // Case, point aimed at, object expected.
        { "bare floor", new Vector3(0.4f, 0f, 2.5f), "Floor" },
        { "box face", new Vector3(-0.6f, 0.5f, -0.25f), "Box" },
        { "ball hidden behind the box", new Vector3(-0.6f, 0.2f, 0.8f), "Box" },
        { "sphere", new Vector3(0f, 0.3f, 1f), "Sphere" },
        { "toy rigid body", new Vector3(-0.3f, PhysicsKit.BALL_RADIUS, -1f), "Toy" },
        { "floor under a trigger", new Vector3(0.85f, 0f, 0f), "Area" },
        { "inactive crate", new Vector3(-0.9f, 0.5f, 3.25f), "BackWall" },
        { "disabled crate", new Vector3(0.9f, 1.2f, 3.25f), "BackWall" },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_tap_hits_the_nearest_collider_under_it(string @case, Vector3 aim, string expected)
    {
        Assert.True(CastAt(aim, out RaycastHit hit), @case);
        Assert.Equal(expected, hit.gameObject!.name);
        // The ray is built again from the same aim, to compare the record with it independently of
        // the cast.
        Ray ray = _camera.ScreenPointToRay(_camera.WorldToScreenPoint(aim) with { Z = 0f });
        // The record is consistent: the point is on the ray at the distance, the normal faces the camera.
        Assert.True(Vector3.Distance(ray.GetPoint(hit.distance), hit.point) < 1e-4f);
        Assert.True(Vector3.Dot(hit.normal, ray.direction) < 0f);
        Assert.Equal(1f, hit.normal.Length(), 3);
        Assert.Same(hit.collider!.gameObject, hit.gameObject);
        // The toy is the one object in the layout that was given a Rigidbody.
        Assert.Equal(expected == "Toy", hit.rigidbody != null);
    }

    [Fact]
    public void Hit_points_and_normals_lie_on_the_surfaces()
    {
        Assert.True(CastAt(new Vector3(0.4f, 0f, 2.5f), out RaycastHit floor));
        Assert.True(Vector3.Distance(new Vector3(0.4f, 0f, 2.5f), floor.point) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, floor.normal) < 1e-3f);

        Assert.True(CastAt(new Vector3(0f, 0.3f, 1f), out RaycastHit sphere));
        Vector3 centre = new(0f, 0.3f, 1f);
        Assert.Equal(0.3f, Vector3.Distance(centre, sphere.point), 3);
        // The ray runs through the sphere's centre, so it enters one radius earlier: the centre is
        // about 5.281 from the camera, which gives a distance of about 4.981.
        Assert.Equal(Vector3.Distance(_camera.transform.position, centre) - 0.3f, sphere.distance, 3);
        // The normal of a sphere points from its centre to the hit point.
        Assert.True(Vector3.Distance(Vector3.Normalize(sphere.point - centre), sphere.normal) < 1e-3f);
    }

    [Fact]
    public void A_ray_through_the_middle_of_the_screen_hits_what_the_camera_looks_at()
    {
        _camera.transform.LookAt(new Vector3(-0.6f, 0.5f, 0f));
        var middle = new Vector3(rt.screenWidth / 2f, rt.screenHeight / 2f, 0f);
        Assert.True(Physics.Raycast(_camera.ScreenPointToRay(middle), out RaycastHit hit));
        Assert.Equal("Box", hit.gameObject!.name);
        Vector3 toHit = Vector3.Normalize(hit.point - _camera.transform.position);
        // The limit allows about a quarter of a degree between the camera's forward direction and
        // the hit.
        Assert.True(Vector3.Dot(toHit, _camera.transform.forward) > 0.99999f);

        _camera.transform.LookAt(new Vector3(0f, 0.3f, 1f));
        Assert.True(Physics.Raycast(_camera.ScreenPointToRay(middle), out hit));
        Assert.Equal("Sphere", hit.gameObject!.name);
    }

    [Fact]
    public void Nothing_under_the_ray_gives_false_and_a_cleared_record()
    {
        // Fills the record with a real hit first, so the checks below show that a miss clears it
        // and does not leave old values.
        Assert.True(CastAt(new Vector3(0.4f, 0f, 2.5f), out RaycastHit hit));
        // The top row of the screen, with y counted upwards. The camera at y 2 is turned to look
        // up, so this ray rises over the back wall, whose top is also at y 2.
        var sky = new Vector3(rt.screenWidth / 2f, rt.screenHeight - 1f, 0f);
        _camera.transform.LookAt(new Vector3(0f, 3f, 1f));
        Assert.False(Physics.Raycast(_camera.ScreenPointToRay(sky), out hit));
        Assert.Null(hit.collider);
        Assert.Null(hit.gameObject);
        Assert.Equal(Vector3.Zero, hit.point);
        // A ray without a direction counts as a miss and does not throw.
        Assert.False(Physics.Raycast(new Ray(Vector3.UnitY, Vector3.Zero), out _));
    }

    [Fact]
    public void The_length_limit_and_a_start_inside_a_collider_keep_it_out()
    {
        var down = new Ray(new Vector3(-0.6f, 2f, 0f), -Vector3.UnitY);
        // The box's top is at y 1, exactly 1 below the start: a limit of 0.9 ends short of it and
        // 1.1 reaches it.
        Assert.False(Physics.Raycast(down, out _, 0.9f));
        Assert.True(Physics.Raycast(down, out RaycastHit hit, 1.1f));
        Assert.Equal("Box", hit.gameObject!.name);
        Assert.Equal(1f, hit.distance, 4);

        // From inside the trigger area and inside the box, the ray finds what lies beyond them.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.85f, 0.5f, 0f), -Vector3.UnitY), out hit));
        Assert.Equal("Floor", hit.gameObject!.name);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-0.6f, 0.2f, 0f), Vector3.UnitZ), out hit));
        Assert.Equal("HiddenBall", hit.gameObject!.name);
    }

    [Fact]
    public void A_collider_moved_resized_or_turned_by_the_game_is_hit_where_it_now_is()
    {
        GameObject box = GameObject.Find("Box")!;
        // One ray points at the box's old place and one at its new place, so a shape left behind
        // would show as well as one that did not arrive.
        var down = new Ray(new Vector3(-0.6f, 2f, 0f), -Vector3.UnitY);
        var elsewhere = new Ray(new Vector3(-2.5f, 2f, -2f), -Vector3.UnitY);

        box.transform.position = new Vector3(-2.5f, 0.25f, -2f);
        Assert.True(Physics.Raycast(elsewhere, out RaycastHit hit));
        Assert.Equal("Box", hit.gameObject!.name);
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Equal("Floor", hit.gameObject!.name);

        box.GetComponent<BoxCollider>()!.size = new Vector3(1f, 2f, 1f);
        Assert.True(Physics.Raycast(elsewhere, out hit));
        // Twice as tall (2 high, its middle at 0.25): its top is now at 1.25.
        Assert.Equal(2f - 1.25f, hit.distance, 4);

        // A parent's scale and turn reach the shape: scaled up twice, then turned 45° about y.
        var holder = new GameObject(rt, "Holder");
        // The holder shares the box's x and z, so scaling and turning it changes the box's outline
        // but leaves its centre where it is.
        holder.transform.position = new Vector3(-2.5f, 0f, -2f);
        box.transform.SetParent(holder.transform, true);
        holder.transform.localScale = new Vector3(2f, 1f, 2f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-1.6f, 0.2f, -2f), -Vector3.UnitX), out hit));
        Assert.Equal("Box", hit.gameObject!.name);
        // The width is now 0.5 × 2 = 1, which puts the right face at -2.5 + 0.5 = -2.0, 0.4 from
        // the ray's start at -1.6.
        Assert.Equal(0.4f, hit.distance, 3);
        holder.transform.rotation = MathUtil.Euler(0f, 45f, 0f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(-1.6f, 0.2f, -2f), -Vector3.UnitX), out hit));
        // Turned by 45° the box shows an edge to the ray, half a diagonal or √0.5 ≈ 0.707 from its
        // centre. The start is 0.9 from the centre, which leaves about 0.193.
        Assert.Equal(0.9f - MathF.Sqrt(0.5f), hit.distance, 3);
    }
}
