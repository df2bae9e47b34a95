using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>A base that declares handlers its subclass inherits or overrides.</summary>
public class BindingBase : Component
{
    internal readonly List<string> calls = new();

    protected virtual void onBoot() => calls.Add("base onBoot");

    private void onFinishEat(Notification n) => calls.Add("base onFinishEat " + n.name);

    public void Bark(AnimationEvent e) => calls.Add("bark " + e.functionName);
}

/// <summary>Handlers in every form a receiver may take.</summary>
public sealed class BindingListener : BindingBase
{
    protected override void onBoot() => calls.Add("override onBoot");

    // A parameter of a wider type than the notification still receives it.
    internal void onChangeGrowModel(object n) => calls.Add("object " + ((Notification)n).name);

    // A handler that returns a value: called, the value dropped.
    public int onChangeAnimalState()
    {
        calls.Add("returns a value");
        return 1;
    }

    // A parameter that cannot take a notification is not a handler.
    private void onNothingTicker(int count) => calls.Add("wrong parameter " + count);

    private void Step() => calls.Add("step");

    private void Sniff(string what) => calls.Add("sniff " + what);
}

/// <summary>Handlers found by name are bound to what the method declares: overrides, inherited and private ones, wider parameters.</summary>
public sealed class HandlerBindingTests
{
    [Theory]
    [InlineData("onBoot", "override onBoot")]
    [InlineData("onFinishEat", "base onFinishEat onFinishEat")]
    [InlineData("onChangeGrowModel", "object onChangeGrowModel")]
    [InlineData("onChangeAnimalState", "returns a value")]
    [InlineData("onNothingTicker", null)]
    public void Each_event_reaches_the_handler_its_name_and_parameters_allow(string evt, string? expected)
    {
        var host = new HeadlessHost();
        BindingListener listener = new GameObject(host.runtime, "Listener").AddComponent<BindingListener>();
        NotificationCenter.DefaultCenter.AddObserver(listener, evt);
        NotificationCenter.DefaultCenter.PostNotification(null, evt);
        if (expected == null) Assert.Empty(listener.calls);
        else Assert.Equal(new[] { expected }, listener.calls);
    }

    [Theory]
    [InlineData("Step", 1, "step")]
    [InlineData("Bark", 1, "bark Bark")]
    [InlineData("Sniff", 0, null)]
    public void Animation_events_reach_receivers_with_no_parameter_or_the_event_itself(string function, int received, string? expected)
    {
        var host = new HeadlessHost();
        var puppy = new GameObject(host.runtime, "Puppy");
        Animator animator = puppy.AddComponent<Animator>();
        BindingListener listener = puppy.AddComponent<BindingListener>();
        Assert.Equal(received, animator.FireEvent(function));
        if (expected == null) Assert.Empty(listener.calls);
        else Assert.Equal(new[] { expected }, listener.calls);
    }
}
