/*
 * Checks how the notification center registers observers, delivers posts and drops dead observers,
 * using small components whose private handler methods carry the event names. Handlers that
 * succeed append a line to one static list, which the tests drain with Take and compare in exact
 * order. Every test begins with Fresh, which creates a new host and empties that list, and then
 * fetches the default center. Destroyed objects and Start methods are processed by host steps, so
 * the place of each Step between two posts is part of what is tested.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>An observer with handlers in both forms; every call is written to one shared list.</summary>
public sealed class EventsListener : Component
{
    /// <summary>
    /// Static, so it outlives each host and is shared by the other listener classes. Lines from an
    /// earlier test would remain in it if Fresh did not clear it.
    /// </summary>
    internal static readonly List<string> heard = new();

    /// <summary>
    /// Runs after the handler has written its own line, so whatever a nested post logs comes after
    /// that line.
    /// </summary>
    internal Action<Notification>? onBootHook;
    internal Notification? lastBoot;

    private void onBoot(Notification n)
    {
        // Stored before the hook runs. A nested "onBoot" post that reaches this listener replaces
        // it with the inner record.
        lastBoot = n;
        heard.Add($"{name}:onBoot");
        onBootHook?.Invoke(n);
    }

    private void onChangeGrowModel() => heard.Add($"{name}:onChangeGrowModel");

    /// <summary>
    /// The null-conditional access lets a post without data log an empty count instead of throwing.
    /// </summary>
    private void onFinishEat(Notification n) => heard.Add($"{name}:onFinishEat:{n.data?["count"]}");
}

/// <summary>Registers but has no handler of any event name.</summary>
public sealed class EventsDeafListener : Component
{
    /// <summary>
    /// The name only starts with "onBoot". A center that matched handlers by prefix would put "deaf
    /// heard" in the list and break the exact comparisons.
    /// </summary>
    private void onBootLater() => EventsListener.heard.Add("deaf heard");
}

/// <summary>A handler that fails.</summary>
public sealed class EventsFaultyListener : Component
{
    private void onBoot() => throw new InvalidOperationException("the handler broke");
}

/// <summary>Registers for "onChangeGrowModel" once its scene has started.</summary>
public sealed class EventsSceneListener : Component
{
    /// <summary>
    /// The default center is looked up when Start runs, not when the scene is built, so a test must
    /// step the host before it posts. The registration belongs to whichever center is current at
    /// that moment.
    /// </summary>
    protected override void Start() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowModel);

    private void onChangeGrowModel() => EventsListener.heard.Add($"{name}:onChangeGrowModel");
}

public sealed class EventsCenterTests
{
    /// <summary>
    /// Must run before any listener is created or the default center is fetched, because both
    /// belong to the current host.
    /// </summary>
    private static HeadlessHost Fresh()
    {
        HeadlessHost host = FrameKit.Host();
        EventsListener.heard.Clear();
        return host;
    }

    /// <summary>
    /// The object's name becomes the prefix of each logged line, which is how the tests tell
    /// listeners apart.
    /// </summary>
    private static EventsListener Listener(string name) => new GameObject(name).AddComponent<EventsListener>();

    /// <summary>
    /// Copies before clearing, since returning the shared list itself would hand back an emptied
    /// one. Each call therefore yields only the lines written since the previous call.
    /// </summary>
    private static List<string> Take()
    {
        var seen = EventsListener.heard.ToList();
        EventsListener.heard.Clear();
        return seen;
    }

    [Fact]
    public void A_post_calls_every_observer_once_in_registration_order_with_the_record()
    {
        HeadlessHost host = Fresh();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        // A is created first but B registers first, so the expected "B, A" can only come from
        // registration order.
        EventsListener a = Listener("A"), b = Listener("B");
        var deaf = new GameObject("Deaf").AddComponent<EventsDeafListener>();
        center.AddObserver(b, "onBoot");
        center.AddObserver(deaf, "onBoot");
        center.AddObserver(a, "onBoot");
        // A repeated registration is ignored: the count below is 3 for B, Deaf and A, and B hears
        // the post once.
        center.AddObserver(b, "onBoot");
        center.AddObserver(a, "onChangeGrowModel");
        Assert.Equal(3, center.ObserverCount("onBoot"));

        center.PostNotification(a, "onBoot");
        Assert.Equal(new[] { "B:onBoot", "A:onBoot" }, Take());
        Assert.Same(a, b.lastBoot!.sender);
        Assert.Equal("onBoot", b.lastBoot.name);
        Assert.Null(b.lastBoot.data);

        // A handler without a parameter, a handler given the data table, an event nobody observes.
        center.PostNotification(null, "onChangeGrowModel");
        center.AddObserver(a, "onFinishEat");
        center.PostNotification(b, "onFinishEat", new Dictionary<string, object?> { ["count"] = 3 });
        // No observer is registered for this name, so it adds no line to the list and no message
        // to the log.
        center.PostNotification(b, "onFinishPlay");
        Assert.Equal(new[] { "A:onChangeGrowModel", "A:onFinishEat:3" }, Take());

        // The observer without a handler is kept and skipped in silence.
        Assert.Equal(3, center.ObserverCount("onBoot"));
        Assert.Empty(host.log.Messages);
        Assert.Equal(NotificationCenter.DEFAULT_OBJECT_NAME, center.name);
        Assert.Equal("Default Notification Center", center.name);
        Assert.Same(center, NotificationCenter.DefaultCenter);
    }

    [Theory]
    [InlineData("onBoot", new[] { "A:onBoot", "A:onBoot", "B:onBoot", "B:onBoot" })]
    [InlineData("onChangeGrowModel", new[] { "A:onBoot", "A:onChangeGrowModel", "B:onChangeGrowModel", "B:onBoot" })]
    public void A_post_from_inside_a_handler_is_delivered_completely_before_the_outer_pass_goes_on(string inner, string[] expected)
    {
        // Tracing the second row: A logs onBoot and posts the inner event, A and B both log
        // onChangeGrowModel, and only then does the outer pass reach B's onBoot. A center that
        // queued nested posts would put "B:onBoot" second.
        Fresh();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        EventsListener a = Listener("A"), b = Listener("B");
        foreach (EventsListener l in new[] { a, b })
        {
            center.AddObserver(l, "onBoot");
            center.AddObserver(l, "onChangeGrowModel");
        }
        bool posted = false;
        a.onBootHook = _ =>
        {
            // An inner "onBoot" calls this hook again through A. Without the flag, set before the
            // post, the posts would recurse without end.
            if (posted) return;
            posted = true;
            center.PostNotification(a, inner);
        };

        center.PostNotification(null, "onBoot");
        Assert.Equal(expected, Take());
        Assert.Equal(2, center.ObserverCount("onBoot"));
    }

    [Fact]
    public void A_destroyed_observer_is_skipped_and_dropped_once_the_pass_is_over()
    {
        HeadlessHost host = Fresh();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        EventsListener a = Listener("A"), b = Listener("B"), c = Listener("C");
        foreach (EventsListener l in new[] { a, b, c }) center.AddObserver(l, "onBoot");

        // Until the end of its frame a destroyed object still exists, and still hears.
        GameObject.Destroy(b.gameObject);
        center.PostNotification(null, "onBoot");
        Assert.Equal(new[] { "A:onBoot", "B:onBoot", "C:onBoot" }, Take());

        // Finishes the frame, which is when the pending destruction of B takes effect.
        host.Step();
        Assert.True(b.isDestroyed);
        // Destruction alone does not touch the registrations. The entry goes only with the next
        // post of that event, which takes the count from 3 to 2.
        Assert.Equal(3, center.ObserverCount("onBoot"));
        center.PostNotification(null, "onBoot");
        Assert.Equal(new[] { "A:onBoot", "C:onBoot" }, Take());
        Assert.Equal(2, center.ObserverCount("onBoot"));

        // Destroying only the observing component counts the same.
        GameObject.Destroy(a);
        host.Step();
        center.PostNotification(null, "onBoot");
        Assert.Equal(new[] { "C:onBoot" }, Take());
        Assert.Equal(1, center.ObserverCount("onBoot"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_name_is_refused_with_its_log_line(string? name)
    {
        HeadlessHost host = Fresh();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        EventsListener a = Listener("A");

        center.AddObserver(a, name!);
        Assert.Equal(new[] { "Null name specified for notification in AddObserver." }, host.log.Messages);
        // Shows that the refused registration was not filed under the empty name either.
        Assert.Equal(0, center.ObserverCount(""));

        // Emptied so that the exact comparison below sees only the two post messages, one from
        // each overload, and not the AddObserver line.
        host.log.Clear();
        center.PostNotification(a, name!);
        center.PostNotification(a, name!, new Dictionary<string, object?>());
        Assert.Equal(new[] { "Null name sent to PostNotification.", "Null name sent to PostNotification." }, host.log.Messages);
        Assert.Empty(Take());
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_observer_still_hears()
    {
        HeadlessHost host = Fresh();
        // With rethrowing off, the handler's exception becomes an error line and the pass
        // continues to B. Switching it on further down makes the same post throw to its caller.
        host.runtime.rethrowExceptions = false;
        NotificationCenter center = NotificationCenter.DefaultCenter;
        var faulty = new GameObject("Faulty").AddComponent<EventsFaultyListener>();
        EventsListener b = Listener("B");
        center.AddObserver(faulty, "onBoot");
        center.AddObserver(b, "onBoot");

        center.PostNotification(null, "onBoot");
        Assert.Equal(new[] { "B:onBoot" }, Take());
        (LogLevel level, string message) = Assert.Single(host.log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("the handler broke", message);
        Assert.Contains("Faulty", message);

        // Still registered: the fault does not unregister it.
        Assert.Equal(2, center.ObserverCount("onBoot"));

        host.runtime.rethrowExceptions = true;
        Assert.Throws<InvalidOperationException>(() => center.PostNotification(null, "onBoot"));
    }

    [Fact]
    public void After_a_scene_load_a_post_reaches_only_the_new_scene()
    {
        HeadlessHost host = Fresh();
        // The lambda runs when the scene is loaded, so the listener is created as part of that
        // scene.
        host.runtime.scenes.Register("room", () => new GameObject("RoomView").AddComponent<EventsSceneListener>());
        host.runtime.scenes.Register("park", () => new GameObject("ParkView").AddComponent<EventsSceneListener>());
        host.runtime.scenes.LoadScene("room");
        host.Step();

        // One kept across loads, registered in the first scene.
        var keeper = new GameObject("Keeper").AddComponent<EventsSceneListener>();
        GameObject.DontDestroyOnLoad(keeper.gameObject);
        // Runs the keeper's Start, which registers it after RoomView and so fixes the order
        // expected below.
        host.Step();
        NotificationCenter roomCenter = NotificationCenter.DefaultCenter;
        roomCenter.PostNotification(null, GrowEventName.onChangeGrowModel);
        Assert.Equal(new[] { "RoomView:onChangeGrowModel", "Keeper:onChangeGrowModel" }, Take());

        host.runtime.scenes.LoadScene("park");
        // The old center is already destroyed when LoadScene returns, before any step, so a center
        // reference must not be held across a load.
        Assert.True(roomCenter.isDestroyed);
        host.Step();
        NotificationCenter parkCenter = NotificationCenter.DefaultCenter;
        Assert.NotSame(roomCenter, parkCenter);
        parkCenter.PostNotification(null, GrowEventName.onChangeGrowModel);
        Assert.Equal(new[] { "ParkView:onChangeGrowModel" }, Take());
        // The keeper survives, but its Start does not run again and its registration went with the
        // old center. Only ParkView is counted.
        Assert.Equal(1, parkCenter.ObserverCount(GrowEventName.onChangeGrowModel));
        Assert.True(keeper.exists);
    }
}
