using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// Components find what they need in the scene once, at their set-up: a running room or park, past its first
/// frames, looks nothing up by name, path, tag or type, whatever the puppy is doing.
/// </summary>
public sealed class FrameLookupTests
{
    private static List<string> Record(Runtime runtime, Action run)
    {
        var seen = new List<string>();
        runtime.lookupProbe = seen.Add;
        try
        {
            run();
        }
        finally
        {
            runtime.lookupProbe = null;
        }
        return seen;
    }

    private static string Summary(List<string> seen) =>
        string.Join("; ", seen.GroupBy(s => s).Select(g => $"{g.Key} ×{g.Count()}"));

    [Fact]
    public void The_probe_hears_every_kind_of_look_up()
    {
        var k = new PuppyRoomKit();
        List<string> seen = Record(k.runtime, () =>
        {
            GameObject.Find("Canvas");
            GameObject.FindWithTag("Floor");
            GameObject.FindGameObjectsWithTag("Floor");
            GameObject.FindObjectOfType<GrowModel>();
            GameObject.FindObjectsOfType<GrowModel>();
            k.puppy.transform.Find("Nothing/Here");
        });
        Assert.Equal(new[]
        {
            "Find Canvas", "FindWithTag Floor", "FindGameObjectsWithTag Floor", "FindObjectOfType GrowModel",
            "FindObjectsOfType GrowModel", "Transform.Find Nothing/Here",
        }, seen);
    }

    [Fact]
    public void A_running_room_looks_nothing_up_while_the_puppy_roams_eats_plays_and_is_called()
    {
        var k = new PuppyRoomKit(fullness: 30f);
        k.Run(3f);
        List<string> seen = Record(k.runtime, () => k.Run(20f));
        // The meal, frame by frame, and the toy after it.
        GameObject.FindObjectOfType<GrowFoodManager>()!.createFood(k.puppy);
        seen.AddRange(Record(k.runtime, () => k.Run(25f)));
        GameObject.FindObjectOfType<PuppyPlayItemManager>()!.createPlayItemObject();
        seen.AddRange(Record(k.runtime, () =>
        {
            k.Run(25f);
            k.PutPuppyInView();
            k.Tap(k.puppyCentre);
            k.Run(15f);
        }));
        Assert.True(seen.Count == 0, "looked up in the frame: " + Summary(seen));
    }

    [Fact]
    public void A_running_park_looks_nothing_up_while_the_puppy_wanders_and_fetches()
    {
        var k = new ParkKit();
        // In the game the sound service comes from the room and outlives it; made here, it is not made mid-walk.
        _ = AudioService.Instance;
        k.Run(3f);
        List<string> seen = Record(k.runtime, () => k.Run(20f));
        k.Button("BallButton").Press();
        seen.AddRange(Record(k.runtime, () => k.Run(25f)));
        Assert.True(seen.Count == 0, "looked up in the frame: " + Summary(seen));
    }
}
