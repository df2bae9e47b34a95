using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The puppy's movement primitives on a bare floor: what one frame of each does to its position and facing.</summary>
public sealed class PuppyMovementTests
{
    private const float DT = 0.1f;

    /// <summary>A controller with no scene behaviour of its own, so nothing but the primitive under test moves the puppy.</summary>
    private sealed class BarePuppyController : PuppyController
    {
        public Vector3 mouth => _getMousePosition();
    }

    private static (HeadlessHost host, GameObject puppy, BarePuppyController c) World(float scale)
    {
        var host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        GameObject? made = null;
        FrameKit.Load(host, "bare", () =>
        {
            made = new GameObject("Puppy");
            made.transform.localScale = new Vector3(scale);
            PuppyModelBuilder.build(made.transform);
            made.AddComponent<CharacterController>();
            made.AddComponent<BarePuppyController>();
        });
        host.Step(DT);
        GameObject puppy = made!;
        puppy.transform.position = Vector3.Zero;
        puppy.transform.rotation = Quaternion.Identity;
        return (host, puppy, puppy.GetComponent<BarePuppyController>()!);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    // Offsets are from the mouth anchor (targets) or plain directions; +X lies 90 degrees to the right of the facing.
    public static TheoryData<string, float, float, float, float, bool, float, float, float, bool> Cases() => new()
    {
        // primitive, scale, x, y, z, fast, moved along facing, moved sideways, turned degrees, result
        { "runTo", 1f, 0.02f, 0.6f, 0.02f, true, 0f, 0f, 0f, false },           // within √0.001 on the floor, far above: arrived
        { "walkTo", 1f, 0f, -0.3f, 0.031f, false, 0f, 0f, 0f, false },          // 0.031² < 0.001, below: arrived
        { "walkTo", 1f, 0f, 0f, 0.04f, false, 0.015f, 0f, 0f, true },           // just outside: still walks
        { "runTo", 1f, 0.5f, 0f, 0.5f, false, 0.075f, 0f, 4.8f, true },         // 45°: along the facing, slow turn
        { "runTo", 1f, 2f, 0f, 0f, true, 0f, 0.075f, 36f, true },               // fast: slides at the target
        { "runTo", 2f, 2f, 0f, 0f, true, 0f, 0.15f, 36f, true },                // twice the size, twice the speed, same turn
        { "walkTo", 1f, 2f, 0f, 0f, false, 0.015f, 0f, 6f, true },
        { "walkTo", 1f, 2f, 0f, 0f, true, 0.015f, 0f, 18f, true },
        { "walkTo", 2f, 2f, 0f, 0f, false, 0.03f, 0f, 6f, true },
        { "walkTo", 1f, 0.05f, 0f, 0.999f, false, 0.015f, 0f, 0f, true },       // under 3°: no turn
        { "runBy", 1f, 1f, 0f, 0f, false, 0.075f, 0f, 18f, true },
        { "runBy", 1f, 0.5f, 3f, 0f, true, 0f, 0.0375f, 36f, true },            // height dropped, length kept
        { "runBy", 1f, 0.0995f, 5f, 0f, true, 0f, 0f, 0f, false },              // 0.0099 after the height is dropped: nothing
        { "runBy", 2f, 0f, 0f, 1f, false, 0.15f, 0f, 0f, true },
        { "walkBy", 1f, 1f, 0f, 0f, true, 0.015f, 0f, 6f, true },               // the fast flag is ignored
        { "walkBy", 1f, 0.07f, 0f, 0.07f, false, 0f, 0f, 0f, false },           // 0.0098: nothing
        { "walkBy", 1f, 0.052f, 0f, 0.999f, false, 0.015f, 0f, 0f, true },      // 3°: moves, does not turn
        { "lookTo", 1f, 1f, 0f, 0f, false, 0f, 0f, 4.8f, true },
        { "lookTo", 2f, -1f, 0f, 0f, false, 0f, 0f, -4.8f, true },
        { "lookTo", 1f, 0.0524f, 0f, 1f, false, 0f, 0f, 0f, false },            // exactly 3°
        { "lookTo", 1f, 0f, 0f, 1f, false, 0f, 0f, 0f, false },                 // already facing it
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_frame_of_a_primitive(string primitive, float scale, float x, float y, float z, bool fast,
        float alongFacing, float sideways, float turned, bool result)
    {
        (HeadlessHost host, GameObject puppy, BarePuppyController c) = World(scale);
        var offset = new Vector3(x, y, z);
        Vector3 startPosition = puppy.transform.position;
        float startYaw = Yaw(puppy.transform.forward);

        bool r = primitive switch
        {
            "runTo" => c.runTo(c.mouth + offset, fast),
            "walkTo" => c.walkTo(c.mouth + offset, fast),
            "runBy" => c.runBy(offset, fast),
            "walkBy" => c.walkBy(offset, fast),
            "lookTo" => c.lookTo(offset),
            _ => throw new ArgumentException(primitive),
        };

        Assert.Equal(result, r);
        Vector3 moved = puppy.transform.position - startPosition;
        Assert.Equal(alongFacing, moved.Z, 4);
        Assert.Equal(sideways, moved.X, 4);
        Assert.Equal(0f, moved.Y, 5);
        Assert.Equal(turned, Yaw(puppy.transform.forward) - startYaw, 2);
        Assert.Equal(0f, puppy.transform.forward.Y, 5);
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_slow_walk_reaches_a_point_ahead_and_then_reports_arrival()
    {
        (HeadlessHost host, GameObject puppy, BarePuppyController c) = World(1f);
        Vector3 target = c.mouth + new Vector3(0.3f, 0f, 1.2f);
        int frames = 0;
        while (c.walkTo(target, false))
        {
            Assert.True(++frames < 2000, "the walk never arrived");
            host.Step(DT);
        }
        Vector3 d = target - c.mouth;
        Assert.True(d.X * d.X + d.Z * d.Z <= 0.001f);
        // The last step stopped it near the point; walking again does nothing.
        Vector3 at = puppy.transform.position;
        Assert.False(c.walkTo(target, false));
        Assert.Equal(at, puppy.transform.position);
    }
}
