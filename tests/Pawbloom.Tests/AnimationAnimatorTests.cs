/*
 * Checks the two ways the Animator passes on signals: triggers, which wait in a list until someone
 * consumes or resets them, and events, which call methods by name on the components beside it.
 * Objects are created straight on the headless host's runtime, without loading a scene. The event
 * test relies on the method signatures of AnimationEventProbe.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

public sealed class AnimationAnimatorTests
{
    private readonly HeadlessHost _host = FrameKit.Host();

    [Fact]
    public void Triggers_stay_set_until_consumed_or_reset_and_are_taken_in_order()
    {
        Animator a = new GameObject(_host.runtime, "Dog").AddComponent<Animator>();
        Assert.False(a.TryConsumeTrigger(out _));
        Assert.Null(a.lastTrigger);

        a.SetTrigger("Sit");
        a.SetTrigger("Walk");
        a.SetTrigger("Sit"); // already set: still one
        a.SetTrigger("Run");
        a.ResetTrigger("Walk");
        Assert.Equal("Run", a.lastTrigger);
        // Sit keeps its first place although it was set again after Walk, and the reset takes Walk
        // out of the middle.
        Assert.Equal(new[] { "Sit", "Run" }, a.pendingTriggers);
        // Frames pass: nothing consumes them by itself.
        _host.Run(0.5);
        Assert.True(a.IsTriggerSet("Sit"));

        Assert.True(a.TryConsumeTrigger(out string first));
        Assert.True(a.TryConsumeTrigger(out string second));
        Assert.False(a.TryConsumeTrigger(out _));
        Assert.Equal(("Sit", "Run"), (first, second));
        Assert.False(a.IsTriggerSet("Sit"));
        // Consuming empties the list but leaves lastTrigger at the last one set.
        Assert.Equal("Run", a.lastTrigger);
        Assert.Throws<ArgumentException>(() => a.SetTrigger(""));
    }

    [Fact]
    public void Events_reach_the_methods_of_that_name_on_the_animated_object_only()
    {
        var dog = new GameObject(_host.runtime, "Dog");
        Animator a = dog.AddComponent<Animator>();
        AnimationEventProbe mine = dog.AddComponent<AnimationEventProbe>();
        AnimationEventProbe second = dog.AddComponent<AnimationEventProbe>();
        AnimationEventProbe elsewhere = new GameObject(_host.runtime, "Other").AddComponent<AnimationEventProbe>();

        // The result counts the methods called: one on each of the two probes on Dog.
        Assert.Equal(2, a.FireEvent("step"));
        Assert.Equal(2, a.FireEvent(new AnimationEvent("bark", 0.5f, "loud")));
        Assert.Equal(new[] { "step", "bark 0.5 loud" }, mine.heard);
        Assert.Equal(mine.heard, second.heard);
        Assert.Empty(elsewhere.heard);

        // A name nobody answers (or answers with other arguments) is reported once, not thrown.
        Assert.Equal(0, a.FireEvent("wag"));
        // Fired twice to show that the second miss adds no log line. The probe has a wag method,
        // but it takes an int, so it does not count as a receiver; jump does not exist on it.
        Assert.Equal(0, a.FireEvent("wag"));
        Assert.Equal(0, a.FireEvent("jump"));
        Assert.DoesNotContain(mine.heard, h => h.StartsWith("wag", StringComparison.Ordinal));
        Assert.Single(_host.log.Lines, l => l.Message.Contains("'wag'", StringComparison.Ordinal));
        Assert.Single(_host.log.Lines, l => l.Message.Contains("'jump'", StringComparison.Ordinal));
    }
}
