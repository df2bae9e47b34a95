/*
 * Checks the rotation maths and the transform hierarchy against poses worked out by hand. The
 * first tests feed MathUtil's Euler conversions directly; the later ones build small parent and
 * child trees and read world and local values back through the transform's properties. Comparisons
 * go through three tolerant helpers, because float results differ in the last digits and one
 * rotation can be written in several ways. Tests that create game objects call FrameKit.Host
 * first, as the objects are made without naming a runtime.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

public sealed class FrameTransformTests
{
    /// <summary>
    /// Tolerance in world units for positions and directions. Euler triples read back as vectors
    /// are in degrees and get a wider 0.01.
    /// </summary>
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    private static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        // The angle between the two is measured instead of comparing components, since a
        // quaternion and its negation stand for the same rotation.
        float angle = MathUtil.Angle(expected, actual);
        Assert.True(angle < degrees, $"rotations differ by {angle} degrees: {expected} vs {actual}");
    }

    /// <summary>Equal as angles, and the returned one within [0, 360).</summary>
    private static void SameAngle(float expected, float actual)
    {
        Assert.True(actual >= 0f && actual < 360f, $"{actual} is outside [0, 360)");
        // Takes the shorter way round the circle: 0 expected and 359.995 returned differ by
        // 359.995 one way but 0.005 the other, which passes. Only the expected value is wrapped,
        // because the returned one must already be in range.
        float diff = MathF.Abs(MathUtil.Wrap360(expected) - actual);
        Assert.True(MathF.Min(diff, 360f - diff) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Theory]
    // Unity's convention: +X pitches the nose down, +Y turns right, +Z rolls right onto up.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // Z first, then X, then Y: roll leaves forward alone, the pitch tips it down, the yaw turns that.
    [InlineData(45f, 90f, 30f, 0f, 0f, 1f, 0.70710678f, -0.70710678f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void Euler_angles_rotate_vectors_like_the_engine(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Vector3 rotated = Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.Euler(x, y, z));
        Near(new Vector3(ex, ey, ez), rotated);
    }

    /// <summary>
    /// Each pitch, once wrapped, lies less than 90 degrees from level. Beyond that the same
    /// rotation also has a second triple, (180 - x, y + 180, z + 180), and the input could not be
    /// expected back. The last row wraps to 40, 5 and 350.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { 10f, 20f, 30f },
        { 350f, 5f, 359f },
        { 45f, 135f, 225f },
        { 89f, 0f, 0f },
        { 271f, 180f, 90f },
        { 0f, 359.5f, 0f },
        { 30f, 270f, 300f },
        { -30f, -90f, -45f },
        { 400f, 725f, -370f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_and_back_gives_the_same_angles_wrapped_to_0_360(float x, float y, float z)
    {
        Vector3 back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        SameAngle(x, back.X);
        SameAngle(y, back.Y);
        SameAngle(z, back.Z);
    }

    /// <summary>
    /// With the pitch at 90 degrees up or down, yaw and roll turn about the same axis and cannot be
    /// told apart. So only the pitch and the rotation as a whole are compared, not the yaw and roll
    /// that went in.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(270f, 10f, 0f)]
    [InlineData(-90f, 200f, 15f)]
    public void Straight_up_or_down_angles_come_back_as_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        Vector3 back = MathUtil.ToEuler(q);
        SameRotation(q, MathUtil.Euler(back));
        SameAngle(x, back.X);
    }

    [Fact]
    public void Child_world_pose_follows_parent_position_rotation_and_scale_and_converts_back()
    {
        FrameKit.Host();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        GameObject child = FrameKit.Child(parent.transform, "Child");
        child.transform.localPosition = new Vector3(0f, 1f, 5f);
        child.transform.localEulerAngles = new Vector3(0f, 90f, 0f);

        // (0,1,5) scaled by 2 is (0,2,10); turned right by 90° it is (10,2,0); then moved by (10,0,0).
        Near(new Vector3(20f, 2f, 0f), child.transform.position);
        Near(new Vector3(0f, 180f, 0f), child.transform.eulerAngles, 0.01f);
        // The two yaws of 90 add up to 180, so forward, +Z at rest, now points along -Z and right
        // along -X.
        Near(new Vector3(0f, 0f, -1f), child.transform.forward);
        Near(new Vector3(-1f, 0f, 0f), child.transform.right);

        // Setting the world position has to solve for the local one, undoing the parent's move,
        // turn and scale in that order.
        child.transform.position = new Vector3(4f, -2f, 6f);
        Near(new Vector3(4f, -2f, 6f), child.transform.position);
        // World (4,-2,6) less the parent's position is (-6,-2,6); turned back by 90° (-6,-2,-6); halved.
        Near(new Vector3(-3f, -1f, -3f), child.transform.localPosition);

        Quaternion wanted = MathUtil.Euler(10f, 20f, 30f);
        child.transform.rotation = wanted;
        SameRotation(wanted, child.transform.rotation);
        // World rotation is the parent's times the local one, in this order; swapping the factors
        // gives another rotation unless the two happen to commute.
        SameRotation(wanted, parent.transform.rotation * child.transform.localRotation);

        var p = new Vector3(1.5f, -7f, 3.25f);
        // The round trip passes through the parent's position, rotation and scale, so a step left
        // out or undone in the wrong order would show here.
        Near(p, child.transform.InverseTransformPoint(child.transform.TransformPoint(p)));
        Near(p, child.transform.InverseTransformDirection(child.transform.TransformDirection(p)));
    }

    /// <summary>
    /// The values are offsets from the eye, not targets. The last is almost straight up, with just
    /// enough Z left to give a heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 4f, 0f)]
    [InlineData(1f, -1f, -1f)]
    [InlineData(0f, 5f, 0.0001f)]
    public void Look_at_points_forward_at_the_target_and_keeps_right_level(float tx, float ty, float tz)
    {
        FrameKit.Host();
        var go = new GameObject("Eye");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var target = new Vector3(1f + tx, 2f + ty, 3f + tz);
        go.transform.LookAt(target);

        Near(Vector3.Normalize(target - go.transform.position), go.transform.forward);
        Assert.Equal(0f, go.transform.right.Y, 3);
        // A level right vector alone would also allow an upside-down pose, so up must not point
        // below the horizon.
        Assert.True(go.transform.up.Y >= 0f);
        Assert.Equal(0f, Vector3.Dot(go.transform.forward, go.transform.up), 4);
    }

    [Fact]
    public void Looking_at_its_own_position_changes_nothing_and_the_forward_setter_turns_the_same_way()
    {
        FrameKit.Host();
        var go = new GameObject("Eye");
        go.transform.eulerAngles = new Vector3(0f, 45f, 0f);
        Quaternion before = go.transform.rotation;
        // The direction to its own position has zero length and gives no heading, so the rotation
        // must stay exactly as it was, without tolerance.
        go.transform.LookAt(go.transform.position);
        Assert.Equal(before, go.transform.rotation);

        go.transform.forward = new Vector3(-2f, 0f, 0f);
        Near(new Vector3(-1f, 0f, 0f), go.transform.forward);
        // Facing -X is a quarter turn to the left, which reads back as 270 and not -90.
        Near(new Vector3(0f, 270f, 0f), go.transform.eulerAngles, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_pose_or_the_local_values_as_asked(bool worldPositionStays)
    {
        FrameKit.Host();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(5f, 1f, -2f);
        parent.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        // The scale is uneven, but X and Z are equal and both objects turn only about Y, so no
        // skew arises and the world scale stays exact.
        parent.transform.localScale = new Vector3(2f, 4f, 2f);

        var go = new GameObject("Item");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.eulerAngles = new Vector3(0f, 30f, 0f);
        go.transform.localScale = new Vector3(4f, 4f, 4f);

        go.transform.SetParent(parent.transform, worldPositionStays);
        Assert.Same(parent.transform, go.transform.parent);
        // A parented object must leave the scene's list of roots, and it returns there once its
        // parent is set to null.
        Assert.DoesNotContain(go, go.scene.rootObjects);
        if (worldPositionStays)
        {
            Near(new Vector3(1f, 2f, 3f), go.transform.position);
            Near(new Vector3(0f, 30f, 0f), go.transform.eulerAngles, 0.01f);
            Near(new Vector3(4f, 4f, 4f), go.transform.lossyScale);
            // Keeping the world scale of 4 under a parent scaled (2, 4, 2) takes a local scale of
            // 4/2, 4/4 and 4/2.
            Near(new Vector3(2f, 1f, 2f), go.transform.localScale);
        }
        else
        {
            Near(new Vector3(1f, 2f, 3f), go.transform.localPosition);
            Near(new Vector3(0f, 30f, 0f), go.transform.localEulerAngles, 0.01f);
            Near(new Vector3(4f, 4f, 4f), go.transform.localScale);
            // Local (1,2,3) scaled (2,8,6), turned right by 90° (6,8,-2), moved by (5,1,-2).
            Near(new Vector3(11f, 9f, -4f), go.transform.position);
            Near(new Vector3(0f, 120f, 0f), go.transform.eulerAngles, 0.01f);
        }

        // Back to the root with the world pose kept.
        Vector3 world = go.transform.position;
        // Relies on the default of the second argument, which keeps the world pose whichever way
        // the object was attached.
        go.transform.SetParent(null);
        Assert.Null(go.transform.parent);
        Assert.Contains(go, go.scene.rootObjects);
        Near(world, go.transform.position);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        FrameKit.Host();
        var top = new GameObject("Top");
        GameObject below = FrameKit.Child(FrameKit.Child(top.transform, "Mid").transform, "Below");
        // Accepting this would close a loop in the hierarchy. The refusal must come before
        // anything is changed, so the top stays a root and the path below it stays whole.
        Assert.Throws<InvalidOperationException>(() => top.transform.SetParent(below.transform));
        Assert.Null(top.transform.parent);
        Assert.Equal("Top/Mid/Below", QuobUtilityManager.getPathFromRoot(below.transform));
    }
}
