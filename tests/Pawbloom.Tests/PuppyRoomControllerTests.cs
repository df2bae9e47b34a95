using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The room's controller: the first state, the area it keeps the idle puppy in, the busy rule and the walk to the park.</summary>
public sealed class PuppyRoomControllerTests
{
    [Theory]
    [InlineData(51f, 10, 30)]
    [InlineData(50f, 0, 0)]
    public void A_well_fed_puppy_is_found_asleep_about_half_the_time(float fullness, int minAsleep, int maxAsleep)
    {
        int asleep = 0;
        var starts = new HashSet<Vector3>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var k = new PuppyRoomKit(seed, fullness);
            Assert.Equal(fullness, k.controller.getGrowModel()!.param.fullness, 2);
            IState first = Assert.Single(k.probe.states).state;
            Assert.Same(first, k.state);
            if (first is Sleep) asleep++;
            else Assert.IsType<Drift>(first);
            // Started somewhere on the floor of the area (it may have taken its first step since).
            Vector3 p = k.puppy.transform.position;
            Assert.InRange(p.X, -1.7f, 1.7f);
            Assert.InRange(p.Z, -0.9f, 2.7f);
            Assert.Equal(0f, p.Y, 3);
            starts.Add(p);
        }
        Assert.InRange(asleep, minAsleep, maxAsleep);
        Assert.True(starts.Count > 30, "the start position is not drawn anew");
    }

    public static TheoryData<float, float, float, float> Pushes() => new()
    {
        // pushed to (x, z), put back on (x, z)
        { 4f, 1f, 1.7f, 1f },
        { -3f, 0.5f, -1.7f, 0.5f },
        { 0.3f, 6f, 0.3f, 2.7f },
        { -9f, -5f, -1.7f, -0.9f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_puppy_pushed_out_of_the_area_while_it_potters_is_back_on_the_boundary_in_that_frame(float x, float z, float backX, float backZ)
    {
        var k = new PuppyRoomKit(2, fullness: 50f);
        k.Run(1f);
        Assert.IsType<Drift>(k.state);
        var seen = new List<Vector3>();
        k.probe.onFrame = () => seen.Add(k.puppy.transform.position);
        k.puppy.transform.position = new Vector3(x, 0f, z);
        k.Step();
        Vector3 p = Assert.Single(seen);
        // The stroll may take its small step before the clamp; the clamp leaves it exactly on the edge.
        Assert.Equal(backX, p.X, MathF.Abs(x) > 1.7f ? 0.0001f : 0.004f);
        Assert.Equal(backZ, p.Z, z is > 2.7f or < -0.9f ? 0.0001f : 0.004f);
    }

    [Fact]
    public void While_busy_the_puppy_may_stay_outside_the_area()
    {
        var k = new PuppyRoomKit(2, fullness: 50f);
        k.controller.goOut();
        k.puppy.transform.position = new Vector3(4f, 0f, 1f);
        k.Step();
        Assert.True(k.puppy.transform.position.X > 3.9f);
    }

    private static readonly (string name, string state, Action<PuppyRoomKit> act)[] Actions =
    {
        ("food", "Eat", k => NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onCreateFood)),
        ("toy", "ItemPlay", k => NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onCreatePlayItem)),
        ("voice", "Call", k => NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onMicInput)),
        ("tap on the puppy", "Call", k => Gesture(k, k.puppy)),
        ("tap on the floor", "ItemPlay", k => Gesture(k, GameObject.Find("Floor")!)),
        ("tap on the area", "ItemPlay", k => Gesture(k, GameObject.Find("AreaSizeSupporter")!)),
    };

    private static void Gesture(PuppyRoomKit k, GameObject o) =>
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onGesture, new Dictionary<string, object?>
        {
            ["gameObject"] = o,
            ["vector3"] = o.transform.position,
            ["type"] = GestureManager.TYPE.SINGLE,
        });

    // One room at a time: the event centre belongs to the runtime that made it last.
    private static PuppyRoomKit AsleepRoom()
    {
        for (int seed = 1; ; seed++)
        {
            var k = new PuppyRoomKit(seed, fullness: 100f);
            if (k.state is Sleep) return k;
        }
    }

    [Fact]
    public void Every_action_is_dropped_while_the_puppy_sleeps()
    {
        PuppyRoomKit k = AsleepRoom();
        IState sleep = k.state!;
        int lines = k.host.log.Lines.Count;
        foreach ((string name, string _, Action<PuppyRoomKit> act) in Actions)
        {
            act(k);
            k.Step();
            Assert.True(lines == k.host.log.Lines.Count, name);
            Assert.Same(sleep, k.state);
        }

        // Nor does the walk to the park start from a sleep.
        k.controller.goOut();
        k.Run(6f);
        Assert.Same(sleep, k.state);
        Assert.Equal(GrowScenes.ROOM, k.runtime.scenes.activeScene.name);
    }

    [Fact]
    public void Every_action_is_handed_on_while_the_puppy_potters()
    {
        var k = new PuppyRoomKit(1, fullness: 50f);
        // A gesture on anything else, or with no object, is no action at all.
        int lines = k.host.log.Lines.Count;
        Gesture(k, GameObject.Find("Bookshelf")!);
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onGesture, new Dictionary<string, object?> { ["gameObject"] = "Puppy" });
        Assert.Equal(lines, k.host.log.Lines.Count);

        // The toy actions start the fetch and the tap and the voice a call: PuppyToyPlayTests and PuppyCallStartTests
        // follow them. Food starts a meal (PuppyEatTests).
        foreach ((string name, string state, Action<PuppyRoomKit> act) in Actions)
        {
            var fresh = new PuppyRoomKit(1, fullness: 50f);
            act(fresh);
            Assert.True(fresh.state?.GetType().Name == state, name);
        }
    }

    [Fact]
    public void Going_out_circles_the_room_and_opens_the_park_five_seconds_later()
    {
        var k = new PuppyRoomKit(4, fullness: 50f);
        k.Run(2f);
        k.controller.goOut();
        float asked = k.now;
        var goOut = Assert.IsType<GoOut>(k.state);
        Assert.Equal("Run", k.controller.getAnimator()!.pendingTriggers[^1]);

        // Asked again while already out: nothing new.
        k.controller.goOut();
        Assert.Same(goOut, k.state);

        var positions = new List<Vector3>();
        k.Run(4.9f, () => positions.Add(k.puppy.transform.position));
        Assert.Equal(GrowScenes.ROOM, k.runtime.scenes.activeScene.name);
        Assert.Same(goOut, k.state);
        Assert.Equal(GoOut.Faze.AROUND, goOut._faze);
        // Circling: it keeps moving at run speed, within a small ring, the whole time.
        Vector3[] late = positions.Skip(positions.Count - 120).ToArray();
        Vector3 centre = late.Aggregate(Vector3.Zero, (a, b) => a + b) / late.Length;
        Assert.All(late, p => Assert.InRange(Vector3.Distance(p, centre), 0.1f, 0.5f));

        float loaded = k.RunUntil(() => k.runtime.scenes.activeScene.name == GrowScenes.PARK, 1f);
        Assert.InRange(loaded - asked, 5f - PuppyRoomKit.FRAME, 5f + 2 * PuppyRoomKit.FRAME);
        // The run-around never hands over to another state.
        Assert.Equal("GoOut", k.probe.stateChanges[^1].state);
        Assert.Single(k.probe.stateChanges, c => c.state == "GoOut");
    }
}
