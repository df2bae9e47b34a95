/*
 * Leaves the park puppy without input and checks how it alternates between standing and strolling,
 * how its growth shows, and what is saved when the park is left. ParkKit builds the scene, and its
 * probe records triggers, states and announced switches with their times, from which durations are
 * computed. The round trip uses a plain HeadlessHost instead and fills the store before entering
 * the room, then compares the GrowModel found in each scene.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The park puppy left to itself: standing, strolling, the announcements, its growth and the way home.</summary>
public sealed class ParkWalkTests
{
    [Theory]
    [InlineData(12345)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Without_the_stick_it_stands_10_s_strolls_at_most_10_s_and_stands_again(int seed)
    {
        var k = new ParkKit(seed);
        float start = k.probe.triggers.First(t => t.trigger == "Idle").time;
        Assert.IsType<Puppy.Park.Idle>(k.state);
        Assert.Contains(k.probe.triggers, t => t.trigger == "Idle");
        // The first stand is set directly: nothing is announced for it.
        Assert.Empty(k.probe.stateChanges);

        k.Run(60f);
        List<(float time, string state)> changes = k.probe.stateChanges;
        // Stands and strolls last about 10 s at most, which puts the switches near 10, 20, 30, 40
        // and 50 s at the latest, so a minute holds at least five.
        Assert.True(changes.Count >= 5, $"only {changes.Count} switches in a minute");
        Assert.Equal("Drift", changes[0].state);
        // The first stand also counts the frame it began in, which later states, entered at the end of a frame, do not.
        Assert.InRange(changes[0].time - start, 10f - 1.5f * ParkKit.FRAME, 10f + 0.5f * ParkKit.FRAME);
        for (int i = 1; i < changes.Count; i++)
        {
            // The gap before a switch is the length of the state that just ended. A switch to
            // Drift therefore closes a stand, which takes the full 10 s, while a switch to Idle
            // closes a stroll, which may end early on arrival.
            float lasted = changes[i].time - changes[i - 1].time;
            Assert.Equal(i % 2 == 0 ? "Drift" : "Idle", changes[i].state);
            if (changes[i].state == "Drift") Assert.InRange(lasted, 10f, 10f + 1.5f * ParkKit.FRAME);
            else Assert.InRange(lasted, ParkKit.FRAME / 2f, 10f + 1.5f * ParkKit.FRAME);
        }
        foreach ((float time, IState s) in k.probe.states.Where(s => s.state is Puppy.Park.Drift))
            Assert.Contains(k.probe.triggers, t => t.trigger == "Walk" && MathF.Abs(t.time - time) < ParkKit.FRAME / 2f);
        Assert.DoesNotContain(changes, c => c.state is "Free" or "BallPlay");
    }

    [Fact]
    public void A_stroll_that_arrives_ends_there_before_its_10_s()
    {
        var k = new ParkKit();
        // The first stand takes 10 s, so 11 s is enough to see the stroll begin.
        k.RunUntil(() => k.state is Puppy.Park.Drift, 11f);
        float began = k.now;
        var drift = (Puppy.Park.Drift)k.state!;
        k.Run(1f);
        Assert.Same(drift, k.state);
        // Set down just short of its spot, facing it.
        Vector3 target = drift._targetPosition;
        Vector3 mouthOffset = k.controller.mousePosition!.transform.position - k.puppy.transform.position;
        // Arrival is judged at mousePosition, not at the puppy's own origin. Subtracting its
        // offset puts that point on the target, and the further 0.05 back along its horizontal
        // direction leaves a short walk still to do.
        k.puppy.transform.position = target - mouthOffset - Vector3.Normalize(mouthOffset with { Y = 0f }) * 0.05f;
        float arrived = k.RunUntil(() => k.state is Puppy.Park.Idle, 2f);
        // One second had passed before the move and RunUntil allows two more, hence 1 to 3 s, far
        // below the 10 s at which a stroll ends by itself.
        Assert.InRange(arrived - began, 1f, 3f);
        Assert.Equal("Idle", k.probe.stateChanges[^1].state);
    }

    [Fact]
    public void The_puppy_is_as_big_as_its_growth_and_the_camera_follows_it()
    {
        var k = new ParkKit(daysRaised: 365);
        GrowModel model = GameObject.FindObjectOfType<GrowModel>()!;
        Assert.Equal(1.4f, model.param.scale, 3);
        Assert.Equal(1.4f, k.puppy.transform.localScale.X, 3);
        PuppyCamera cam = k.camera.gameObject.GetComponent<PuppyCamera>()!;
        Assert.Same(cam, k.controller.getCamera());
        Assert.Same(k.puppy, cam.followTarget);
        k.Run(40f);
        // Behind the puppy, facing it.
        Vector3 toPuppy = k.puppy.transform.position - k.camera.transform.position;
        // A dot product above 0.9 means that the puppy is within about 26 degrees of the camera's
        // line of sight.
        Assert.True(Vector3.Dot(Vector3.Normalize(toPuppy), k.camera.transform.forward) > 0.9f);
        Assert.InRange((toPuppy with { Y = 0f }).Length(), 2f, 5f);
    }

    [Fact]
    public void A_round_trip_room_park_room_keeps_the_growth_and_the_save()
    {
        var host = new HeadlessHost();
        host.store.SetString("grow_start_time", DateUtil.toBinaryStr(host.clock.UtcNow.AddDays(-100)));
        host.store.SetFloat("grow_last_fullness_value", 64f);
        host.store.SetString("grow_name", "モモ");
        SceneKit.Enter(host, seconds: 1.0);
        GrowModel.Param room = GameObject.FindObjectOfType<GrowModel>()!.param;
        (float size, float scale, float fullness, int days) before = (room.size, room.scale, room.fullness, room.days);
        // The scale has to lie strictly between the bounds: a park that fell back to 0.8 or 1.4
        // would then fail the comparison below.
        Assert.True(before.scale > 0.8f && before.scale < 1.4f);

        GrowSceneChanger.load("park");
        host.Run(2.0);
        Assert.Equal(GrowScenes.PARK, host.runtime.scenes.activeScene.name);
        GrowModel.Param park = GameObject.FindObjectOfType<GrowModel>()!.param;
        Assert.Equal("モモ", park.name);
        Assert.Equal(before.days, park.days);
        Assert.Equal(before.size, park.size, 1);
        Assert.Equal(before.scale, park.scale, 3);
        Assert.Equal(before.fullness, park.fullness, 1);
        // The model's scale must also have reached the puppy object, not just the param.
        Assert.Equal(park.scale, GameObject.Find("Puppy")!.transform.localScale.X, 3);

        GrowSceneChanger.load("room");
        host.Run(1.0);
        Assert.Equal(GrowScenes.ROOM, host.runtime.scenes.activeScene.name);
        GrowModel.Param back = GameObject.FindObjectOfType<GrowModel>()!.param;
        Assert.Equal("モモ", back.name);
        Assert.Equal(before.size, back.size, 1);
        Assert.Equal(before.fullness, back.fullness, 1);
        // Zero decimals compares whole numbers, so a small drift in the stored fullness is
        // accepted.
        Assert.Equal(64f, host.store.GetFloat("grow_last_fullness_value"), 0);
        Assert.Equal("モモ", host.store.GetString("grow_name"));
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_to_the_background_or_closing_in_the_park_keeps_the_weight_and_sets_the_reminders_as_the_room_does(bool close)
    {
        var k = new ParkKit(daysRaised: BackgroundKit.DAYS_RAISED, beforeLoad: BackgroundKit.StoreThePuppy);
        // A reminder left from before has to be gone afterwards: the comparison of the whole list
        // at the end would show it as an extra entry.
        BackgroundKit.LeaveAStaleReminder(k.runtime);
        k.Run(2f);
        // Read before leaving and compared exactly below, so the stored weight has to be the one
        // the puppy had at that moment.
        float weight = GameObject.FindObjectOfType<GrowModel>()!.param.size;
        Assert.True(weight > 1000f);

        BackgroundKit.GoAway(k.runtime, close);

        Assert.Equal(weight, k.host.store.GetFloat("grow_last_size_value"));
        string[] reminders = BackgroundKit.Reminders(k.host);
        // The third field of a reminder, split at the bars, holds its minutes. The cast drops any
        // fraction before the comparison with MINUTES.
        Assert.Equal(BackgroundKit.MINUTES, reminders.Select(r => (int)double.Parse(r.Split('|')[2], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.StartsWith("あなたのこいぬがあなたのことを呼んでいます|ねえねえ！あそぼ！|", reminders[0]);
        // The room's list is asked for with the same 2 s of play as k.Run above, so the two agree
        // entry by entry.
        Assert.Equal(BackgroundKit.RoomReminders(2f, close), reminders);
    }
}
