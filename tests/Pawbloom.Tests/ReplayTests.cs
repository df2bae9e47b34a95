/*
 * Plays one scripted run of 3600 frames in a freshly built room, then does it all again and
 * compares the two. The script method notes the puppy's position after each step and returns it
 * with the probe's state changes as text; the fact compares the states first, then the positions
 * frame by frame.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Tests;

/// <summary>The same seed, clock and input script give the same minute of play, to the last bit: a failing case replays.</summary>
public sealed class ReplayTests
{
    private static (List<Vector3> path, List<string> states) ScriptedMinute()
    {
        var k = new PuppyRoomKit(seed: 11, fullness: 40f);
        var path = new List<Vector3>();
        for (int frame = 0; frame < 3600; frame++)
        {
            switch (frame)
            {
                case 300: k.controller.playItemManager!.createPlayItemObject(); break; // a toy, with physics
                case 600: k.controller.playItemManager!.createPlayItemObject(new Vector3(0.6f, 0f, -0.3f)); break;
                case 1500: GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press(); break;
            }
            if (frame == 2700 && !k.controller.isBusy) k.Tap(k.puppyCentre);
            k.Step();
            path.Add(k.puppy.transform.position);
        }
        // The round-trip format keeps each time exact as text, so a difference too small for
        // rounded output still fails.
        return (path, k.probe.stateChanges.Select(c => $"{c.time:R} {c.state}").ToList());
    }

    [Fact]
    public void One_scripted_minute_run_twice_takes_the_same_path_and_the_same_states()
    {
        (List<Vector3> path, List<string> states) first = ScriptedMinute(), second = ScriptedMinute();

        Assert.True(first.states.Count > 3, string.Join(", ", first.states));
        Assert.Equal(first.states, second.states);
        // Frame 0 is a valid answer, so -1 stands for no difference.
        int differs = Enumerable.Range(0, first.path.Count).FirstOrDefault(i => first.path[i] != second.path[i], -1);
        Assert.True(differs == -1, $"the paths part at frame {differs}");
    }
}
