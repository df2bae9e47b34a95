/*
 * Puts a SimpleController on a bare object in a headless host and judges its walk from outside, by
 * the trigger it fires, its position and its rotation. World builds host and walker and spends one
 * frame before handing them over. Steer then sets the two axes, which keep their values while
 * host.Run lets frames pass.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Park;

namespace Pawbloom.Tests;

/// <summary>The stand-alone walker: the dead zone, one speed for every input, the walk along the facing.</summary>
public sealed class ParkSimpleControllerTests
{
    private const float DT = 1f / 60f;

    private static (HeadlessHost host, GameObject walker) World(float scale)
    {
        var host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        GameObject? made = null;
        FrameKit.Load(host, "walk", () =>
        {
            made = new GameObject("Walker");
            made.transform.localScale = new Vector3(scale);
            made.AddComponent<CharacterController>();
            made.AddComponent<Animator>();
            made.AddComponent<SimpleController>();
        });
        // The walk trigger fires within this frame, so a test can read it as soon as World
        // returns.
        host.Step(DT);
        return (host, made!);
    }

    private static void Steer(HeadlessHost host, float h, float v)
    {
        host.runtime.input.SetAxis("Horizontal", h);
        host.runtime.input.SetAxis("Vertical", v);
    }

    [Fact]
    public void It_plays_the_walk_from_the_start_and_fires_nothing_else()
    {
        (HeadlessHost host, GameObject walker) = World(1f);
        Animator animator = walker.GetComponent<Animator>()!;
        Assert.Equal("Walk", animator.lastTrigger);
        Steer(host, 1f, 1f);
        host.Run(2.0, DT);
        Assert.Equal("Walk", animator.lastTrigger);
    }

    /// <summary>
    /// The limit applies to the length of the input, not to each axis: (0.07, 0.07) is about 0.099
    /// long and stays inside, and exactly 0.1 still counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, -0.1f)]
    [InlineData(0.07f, 0.07f)]
    [InlineData(0f, 0f)]
    public void An_input_of_length_0_1_or_less_neither_moves_nor_turns_it(float h, float v)
    {
        (HeadlessHost host, GameObject walker) = World(1f);
        Quaternion facing = walker.transform.rotation;
        Steer(host, h, v);
        host.Run(1.0, DT);
        Assert.Equal(Vector3.Zero, walker.transform.position);
        Assert.Equal(facing, walker.transform.rotation);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 2f)]
    [InlineData(0.3f, 0f, 2f)]
    public void Any_input_beyond_the_dead_zone_walks_at_0_2_per_unit_of_scale_toward_it(float h, float v, float scale)
    {
        (HeadlessHost host, GameObject walker) = World(scale);
        Steer(host, h, v);
        // Turning first: at 180 degrees a second per unit of scale, any turn is done within a second.
        host.Run(1.0, DT);
        Vector3 from = walker.transform.position;
        host.Run(1.0, DT);
        Vector3 moved = walker.transform.position - from;
        // Input length does not matter: (1, 1) and (0.3, 0) both walk at 0.2 times the scale, so
        // scale 2 covers 0.4 in this second.
        Assert.Equal(0.2f * scale, moved.Length(), 3);
        Vector3 want = Vector3.Normalize(new Vector3(h, 0f, v));
        // A dot product of 0.999 allows about 2.6 degrees off the steered direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), want) > 0.999f, $"walked {moved}, steered {want}");
    }
}
