/*
 * Puts the room through pointer positions off the screen, a tapped object that vanishes and a toy
 * that drops below the floor. Each test drives the input and the host directly, lets the room run
 * on so that late effects can show, then checks the puppy's state and that no error was logged.
 * The log check matters because a failure may be logged without reaching the test as an exception.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>Input the room must live through: the puppy goes on, nothing is thrown.</summary>
public sealed class PuppyBadInputTests
{
    [Theory]
    [InlineData(-500f, -500f)]
    [InlineData(100000f, 40f)]
    [InlineData(270f, 100000f)]
    [InlineData(float.NaN, 10f)]
    public void A_press_outside_the_window_does_nothing_and_the_puppy_goes_on(float x, float y)
    {
        var kit = new PuppyRoomKit(seed: 4);
        string before = kit.controller.getAnimalState()?.GetType().Name ?? "";
        // Press and release each get a frame of their own, so that the room sees both.
        for (int i = 0; i < 3; i++)
        {
            kit.runtime.input.SetPointer(true, new Vector2(x, y));
            kit.host.Step(PuppyRoomKit.FRAME);
            kit.runtime.input.SetPointer(false, new Vector2(x, y));
            kit.host.Step(PuppyRoomKit.FRAME);
        }
        kit.host.Run(2, PuppyRoomKit.FRAME);
        Assert.NotNull(kit.controller.getAnimalState());
        Assert.DoesNotContain(kit.host.log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(string.IsNullOrEmpty(before));
    }

    [Fact]
    public void A_tap_whose_object_is_destroyed_before_it_is_announced_is_harmless()
    {
        var kit = new PuppyRoomKit(seed: 4);
        var box = new GameObject(kit.runtime, "Crate");
        box.transform.position = new Vector3(0.8f, 0.15f, 1.2f);
        box.transform.localScale = new Vector3(0.3f);
        box.AddComponent<BoxCollider>();
        kit.host.Step(PuppyRoomKit.FRAME);
        // The pointer works in screen coordinates, so the crate's place in the room is projected
        // through the camera.
        Vector3 screen = Camera.main!.WorldToScreenPoint(box.transform.position);
        var at = new Vector2(screen.X, screen.Y);
        kit.runtime.input.SetPointer(true, at);
        kit.host.Step(PuppyRoomKit.FRAME);
        kit.runtime.input.SetPointer(false, at);
        // The release has been set but no frame has handled it yet, so the tap is completed with
        // its object already destroyed.
        GameObject.Destroy(box);
        kit.host.Run(1, PuppyRoomKit.FRAME);
        Assert.NotNull(kit.controller.getAnimalState());
        Assert.DoesNotContain(kit.host.log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_toy_that_falls_out_of_the_room_is_given_up_and_the_puppy_goes_on()
    {
        var kit = new PuppyRoomKit(seed: 4);
        PuppyPlayItemManager toys = GameObject.FindObjectOfType<PuppyPlayItemManager>()!;
        GameObject toy = toys.createPlayItemObject(new Vector3(0f, 0.2f, 1f))!;
        kit.host.Step(PuppyRoomKit.FRAME);
        // Makes sure that play has begun; otherwise the later check that it ended would prove
        // nothing.
        Assert.Equal(nameof(ItemPlay), kit.controller.getAnimalState()?.GetType().Name);
        // Out through a gap: below the floor, where nothing stops it.
        toy.transform.position = new Vector3(0f, -3f, 1f);
        kit.host.Run(15, PuppyRoomKit.FRAME);
        Assert.NotEqual(nameof(ItemPlay), kit.controller.getAnimalState()?.GetType().Name);
        // Lower than where it was put, so play ended although the toy was neither caught nor
        // brought back.
        Assert.True(toy.transform.position.Y < -3f, "the toy kept falling below the room");
        Assert.DoesNotContain(kit.host.log.Lines, l => l.Level == LogLevel.Error);
    }
}
