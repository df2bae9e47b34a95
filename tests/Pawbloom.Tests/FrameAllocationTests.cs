using System.Numerics;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Xunit;

namespace Pawbloom.Tests;

/// <summary>
/// A steady scene allocates (next to) nothing a frame once warm: what a desktop pet left open all day allocates
/// per frame the collector has to take back every few seconds. The frame thread's own allocation counter is
/// exact and the headless frames are deterministic, so this is a count, not a timing.
/// </summary>
public class FrameAllocationTests
{
    private const long MaxBytesPerFrame = 256;
    private const int MeasuredFrames = 600;
    private const float Dt = 1f / 60f;

    public static TheoryData<string, int> Scenes => new()
    {
        // The room with two toys out and the puppy roaming; the park steered about; the opening from 2 s in.
        { GrowScenes.ROOM, 3600 },
        { GrowScenes.PARK, 3600 },
        { GrowScenes.OPENING, 120 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_warm_scene_allocates_at_most_256_bytes_a_frame(string scene, int warmUpFrames)
    {
        var host = SceneKit.Enter(new HeadlessHost(seed: 7), scene, tutorialSeen: scene != GrowScenes.OPENING);
        if (scene == GrowScenes.ROOM)
        {
            PuppyPlayItemManager toys = GameObject.FindObjectOfType<PuppyPlayItemManager>()!;
            toys.createPlayItemObject();
            toys.createPlayItemObject();
        }
        for (int i = 0; i < warmUpFrames; i++) Frame(host, scene, i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) Frame(host, scene, warmUpFrames + i);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;

        Assert.Equal(scene, host.runtime.scenes.activeScene.name);
        Assert.True(perFrame <= MaxBytesPerFrame, $"{scene}: {perFrame} bytes allocated a frame over {MeasuredFrames} frames (at most {MaxBytesPerFrame})");
    }

    [Fact]
    public void A_label_set_to_the_characters_it_already_shows_keeps_its_string()
    {
        var host = SceneKit.Room();
        Text label = new GameObject(host.runtime, "Label").AddComponent<Text>();
        label.text = "12日目";
        string shown = label.text;

        label.SetText("12日目".AsSpan());
        Assert.Same(shown, label.text);

        label.SetText("13日目".AsSpan());
        Assert.Equal("13日目", label.text);
        label.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal("", label.text);
    }

    // In the park the puppy is steered for 12 s of every 30, a quarter turn every 3 s, then left alone.
    private static void Frame(HeadlessHost host, string scene, int i)
    {
        if (scene == GrowScenes.PARK)
        {
            int inCycle = i % 1800;
            Vector2 stick = Vector2.Zero;
            if (inCycle < 720)
            {
                float a = inCycle / 180 * MathF.PI / 2f;
                stick = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            host.runtime.input.SetAxis("Horizontal", stick.X);
            host.runtime.input.SetAxis("Vertical", stick.Y);
        }
        host.Step(Dt);
    }
}
