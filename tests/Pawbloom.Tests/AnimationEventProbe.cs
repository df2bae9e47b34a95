using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>Receives animation events by name, with and without the event's arguments.</summary>
public sealed class AnimationEventProbe : Component
{
    internal readonly List<string> heard = new();

    public void step() => heard.Add("step");

    public void bark(AnimationEvent e) => heard.Add($"bark {e.floatParameter} {e.stringParameter}");

    // Not an event receiver: it takes the wrong argument.
    public void wag(int times) => heard.Add($"wag {times}");
}
