/*
 * Pins down how the notification centre treats components that mark handlers with Observes. Small
 * listener components each embody one case, sound or faulty, and the tests attach them to game
 * objects and call AddObserver on the default centre. A sound declaration is proved by posting
 * events and reading the strings the handlers add to a shared list. A faulty one is proved by the
 * InvalidOperationException, its message and an observer count of zero. Each test makes its host
 * before it touches the centre or creates objects.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>Declares its handlers; has a method named like an event that it does not declare.</summary>
public class DeclaringListener : Component
{
    /// <summary>
    /// Handlers append here in call order, so comparing the whole list catches a missing, repeated
    /// or misrouted call. The child's handlers write to the same inherited list.
    /// </summary>
    internal readonly List<string> heard = new();

    [Observes("onBoot")]
    protected virtual void onBoot() => heard.Add("onBoot");

    /// <summary>
    /// Private, yet it must also be found on a DeclaringChild, whose expected list includes this
    /// entry.
    /// </summary>
    [Observes("onFinishEat")]
    private void onFinishEat(Notification n) => heard.Add("onFinishEat from " + n.sender?.name);

    /// <summary>
    /// Its text would show up in the list if the centre ever matched handlers by method name alone.
    /// </summary>
    private void onFinishPlay() => heard.Add("onFinishPlay, undeclared");
}

/// <summary>Overrides a declared handler and declares one of its own.</summary>
public sealed class DeclaringChild : DeclaringListener
{
    /// <summary>
    /// Carries no attribute of its own: the base declaration covers it, and virtual dispatch makes
    /// the child record "child onBoot" once, without the parent's entry.
    /// </summary>
    protected override void onBoot() => heard.Add("child onBoot");

    [Observes("onMicInput")]
    private void onMicInput() => heard.Add("onMicInput");
}

/// <summary>A handler renamed away from its event; its other declaration is sound.</summary>
public sealed class RenamedHandlerListener : Component
{
    [Observes("onBoot")]
    private void onBoot() { }

    [Observes("onFinishEat")]
    private void onFinishEating() { }
}

/// <summary>
/// The name matches the event, so only the int parameter makes this declaration unacceptable.
/// </summary>
public sealed class WrongParameterListener : Component
{
    [Observes("onBoot")]
    private void onBoot(int count) => _ = count;
}

public sealed class StaticHandlerListener : Component
{
    [Observes("onBoot")]
    private static void onBoot() { }
}

/// <summary>
/// Either overload would be a valid handler alone; it is having both for one event that is refused.
/// </summary>
public sealed class TwiceDeclaredListener : Component
{
    [Observes("onBoot")]
    private void onBoot() { }

    [Observes("onBoot")]
    private void onBoot(Notification n) => _ = n;
}

/// <summary>Registers, as it is made, for a name it declares no handler of.</summary>
public sealed class AwakeMisregisteringListener : Component
{
    /// <summary>
    /// The exception is thrown inside Awake, while AddComponent is still running, so no test code
    /// can catch it at the call.
    /// </summary>
    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, "onFinishEat");

    [Observes("onBoot")]
    private void onBoot() { }
}

/// <summary>A component that declares its handlers is held to them when it registers; the declared ones are called.</summary>
public sealed class EventDeclarationTests
{
    [Fact]
    public void A_declaring_observer_hears_through_its_declared_handlers_and_may_not_register_for_another_name()
    {
        HeadlessHost host = FrameKit.Host();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        DeclaringListener parent = new GameObject("Parent").AddComponent<DeclaringListener>();
        DeclaringChild child = new GameObject("Child").AddComponent<DeclaringChild>();
        foreach (DeclaringListener l in new[] { parent, child })
        {
            center.AddObserver(l, "onBoot");
            center.AddObserver(l, "onFinishEat");
        }
        center.AddObserver(child, "onMicInput");

        center.PostNotification(null, "onBoot");
        // The child is the sender, yet both listeners hear it: parent and child each record "from
        // Child".
        center.PostNotification(child, "onFinishEat");
        center.PostNotification(null, "onMicInput");
        Assert.Equal(new[] { "onBoot", "onFinishEat from Child" }, parent.heard);
        Assert.Equal(new[] { "child onBoot", "onFinishEat from Child", "onMicInput" }, child.heard);

        // Named like the event but not declared: the registration is refused, not kept to be skipped at every post.
        var refused = Assert.Throws<InvalidOperationException>(() => center.AddObserver(parent, "onFinishPlay"));
        Assert.Contains("Pawbloom.Tests.DeclaringListener", refused.Message);
        Assert.Contains("\"onFinishPlay\"", refused.Message);
        // Zero observers shows that nothing was stored; the post below then confirms that the
        // parent's list stays at its two entries.
        Assert.Equal(0, center.ObserverCount("onFinishPlay"));
        center.PostNotification(null, "onFinishPlay");
        Assert.Equal(2, parent.heard.Count);
        Assert.Empty(host.log.Messages);
    }

    /// <summary>
    /// Rows for RenamedHandlerListener include "onBoot", whose own handler is sound: one bad
    /// declaration gets the component refused for that name too.
    /// </summary>
    [Theory]
    [InlineData(typeof(DeclaringListener), "onGesture", "Pawbloom.Tests.DeclaringListener registers for \"onGesture\" but declares no handler of it")]
    [InlineData(typeof(DeclaringChild), "onFinishPlay", "Pawbloom.Tests.DeclaringChild registers for \"onFinishPlay\" but declares no handler of it")]
    [InlineData(typeof(RenamedHandlerListener), "onBoot", "its handler RenamedHandlerListener.onFinishEating is declared for \"onFinishEat\", and a handler is named like its event")]
    [InlineData(typeof(RenamedHandlerListener), "onFinishEat", "its handler RenamedHandlerListener.onFinishEating is declared for \"onFinishEat\"")]
    [InlineData(typeof(WrongParameterListener), "onBoot", "its handler WrongParameterListener.onBoot must be an instance method taking nothing or the notification")]
    [InlineData(typeof(StaticHandlerListener), "onBoot", "its handler StaticHandlerListener.onBoot must be an instance method")]
    [InlineData(typeof(TwiceDeclaredListener), "onBoot", "TwiceDeclaredListener declares two handlers of \"onBoot\"")]
    // The game says all its observers declare their handlers: one that declares none is refused too.
    [InlineData(typeof(GestureManager), "onGesture", "Pawbloom.Game.Puppy.GestureManager registers for \"onGesture\" but declares no handler of it")]
    public void A_registration_no_declared_handler_fits_is_refused_naming_the_component_and_the_event(Type type, string name, string expected)
    {
        FrameKit.Host();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        Component observer = new GameObject("Observer").AddComponent(type);

        var refused = Assert.Throws<InvalidOperationException>(() => center.AddObserver(observer, name));
        Assert.Contains(expected, refused.Message);
        // Checked apart from the expected fragment, because several fragments give only the short
        // type name or leave out the event asked for.
        Assert.Contains(type.FullName!, refused.Message);
        Assert.Contains($"\"{name}\"", refused.Message);
        Assert.Equal(0, center.ObserverCount(name));
    }

    [Fact]
    public void In_the_game_a_refused_registration_is_logged_as_an_error_and_the_component_lives_on()
    {
        var host = new HeadlessHost();
        AwakeMisregisteringListener listener = new GameObject("Misregistered").AddComponent<AwakeMisregisteringListener>();

        (LogLevel level, string message) = Assert.Single(host.log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("Pawbloom.Tests.AwakeMisregisteringListener registers for \"onFinishEat\" but declares no handler of it", message);
        // The exception in Awake must not destroy the component, only leave it without the
        // registration.
        Assert.True(listener.exists);
        Assert.Equal(0, NotificationCenter.DefaultCenter.ObserverCount("onFinishEat"));
    }
}
