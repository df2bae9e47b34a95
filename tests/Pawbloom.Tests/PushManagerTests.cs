/*
 * Drives PushNotificationManager through the frames of a headless host, with a scripted
 * notification service and a store that counts its saves. Each test builds a World, instantiates
 * the manager from its prefab and steps the host, then checks the threads the service was asked
 * on, the "register_key" entry, the log or which managers are still alive. The question is put on
 * a worker thread, so tests that depend on it wait with StepUntil instead of a fixed number of
 * frames. What the service answers is set by the test, before the manager is made or while its
 * request is pending.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The push registration: once per install, asked off the frame thread, answered on it, one manager a run.</summary>
public sealed class PushManagerTests
{
    /// <summary>A notification service whose answer the test gives, on the thread it likes.</summary>
    private sealed class ScriptedService : ILocalNotifications
    {
        /// <summary>
        /// With asynchronous continuations, SetResult returns without running the awaiting code on
        /// the thread that answers.
        /// </summary>
        public readonly TaskCompletionSource<string?> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<int> askedOnThreads = new();
        public Exception? fails;

        public void ClearAll() { }

        public void Schedule(LocalReminder reminder) { }

        public Task<string?> FindService()
        {
            lock (askedOnThreads) askedOnThreads.Add(Environment.CurrentManagedThreadId);
            // Thrown straight from the call, not through a faulted task, and after the thread is
            // noted, so a failing request still counts as asked.
            if (fails != null) throw fails;
            return answer.Task;
        }

        public bool Flush(TimeSpan within) => true;
    }

    /// <summary>A store that counts the writes to disk it is asked for.</summary>
    private sealed class CountingStore : MemorySettingsStore
    {
        public int saves;

        public override void Save()
        {
            saves++;
            base.Save();
        }
    }

    private sealed class World
    {
        public readonly ScriptedService service = new();
        public readonly CountingStore store = new();
        public readonly HeadlessHost host;

        public World(Action<ISettingsStore>? before = null)
        {
            // Runs before the host exists, so a test can seed the store, such as with
            // "register_key" = 1, as if left by an earlier run.
            before?.Invoke(store);
            host = new HeadlessHost(store: store, notifications: service);
            host.runtime.rethrowExceptions = true;
            GrowTemplates.register(host.runtime);
            host.runtime.scenes.Register("a", () => new GameObject("A"));
            host.runtime.scenes.Register("b", () => new GameObject("B"));
            host.runtime.scenes.LoadScene("a");
            host.Step();
        }

        public PushNotificationManager Make() =>
            PrefabFinder.getPrefab(GrowTemplates.PUSH_NOTIFICATION_MANAGER)!.Instantiate().GetComponent<PushNotificationManager>()!;

        public PushNotificationManager[] Alive() =>
            GameObject.FindObjectsOfType<PushNotificationManager>(includeInactive: true).Where(m => !m.isDestroyed).ToArray();

        /// <summary>Steps frames (with real pauses for the worker) until <paramref name="done"/> holds, at most 30 s (a loaded test run is slow to schedule).</summary>
        public void StepUntil(Func<bool> done)
        {
            // The limit is wall-clock time, not game time, because the worker's progress does not
            // depend on how many frames are stepped.
            DateTime until = DateTime.UtcNow.AddSeconds(30);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, "not within 30 s");
                host.Step();
                Thread.Sleep(1);
            }
        }
    }

    [Fact]
    public void A_device_registered_before_asks_nothing_and_the_manager_removes_itself()
    {
        var w = new World(s => s.SetInt("register_key", 1));

        PushNotificationManager m = w.Make();
        w.host.Step();
        w.host.Step();

        Assert.True(m.isDestroyed);
        Assert.Empty(w.Alive());
        Assert.Empty(w.service.askedOnThreads);
    }

    [Fact]
    public void A_registration_is_asked_off_the_frame_thread_and_its_success_is_stored_and_flushed_on_it()
    {
        var w = new World();
        PushNotificationManager m = w.Make();
        w.StepUntil(() => w.service.askedOnThreads.Count > 0);
        // Assert.Single both proves there was one request and returns its thread id for the
        // comparison.
        Assert.NotEqual(w.host.runtime.frameThreadId, Assert.Single(w.service.askedOnThreads));

        // The frames go on while the service takes its time; nothing is stored yet.
        for (int i = 0; i < 30; i++) w.host.Step();
        Assert.True(m.isRegistering);
        Assert.False(w.store.HasKey("register_key"));

        // The answer comes on another thread; the frame takes it up. (A scene load writes to disk too.)
        int savesBefore = w.store.saves;
        // A null answer means success; a string is the error, as the failure cases show. Join
        // makes sure the answer is set before frames go on.
        var answering = new Thread(() => w.service.answer.SetResult(null));
        answering.Start();
        answering.Join();
        w.StepUntil(() => !m.isRegistering);

        Assert.Equal(1, w.store.GetInt("register_key"));
        Assert.Equal(savesBefore + 1, w.store.saves);
        Assert.Contains("OnRegistrationSucceeded", w.host.log.Messages);
        Assert.Single(w.service.askedOnThreads);
    }

    /// <summary>
    /// The first row completes the task with an error name, the second throws from FindService;
    /// both must end in "OnRegistrationFailed:" followed by the text.
    /// </summary>
    [Theory]
    [InlineData("org.freedesktop.DBus.Error.ServiceUnknown", null, "OnRegistrationFailed:org.freedesktop.DBus.Error.ServiceUnknown")]
    [InlineData(null, "no session bus", "OnRegistrationFailed:no session bus")]
    public void A_failed_registration_is_logged_and_stores_nothing(string? answer, string? thrown, string line)
    {
        var w = new World();
        int savesBefore = w.store.saves;
        if (thrown != null) w.service.fails = new InvalidOperationException(thrown);
        else w.service.answer.SetResult(answer);

        PushNotificationManager m = w.Make();
        // The prefix also matches a success line, so a wrong outcome ends the wait and fails on
        // the text below, not on the timeout.
        w.StepUntil(() => w.host.log.Messages.Any(l => l.StartsWith("OnRegistration", StringComparison.Ordinal)));

        Assert.Equal(line, Assert.Single(w.host.log.Messages, l => l.StartsWith("OnRegistration", StringComparison.Ordinal)));
        Assert.False(w.store.HasKey("register_key"));
        Assert.Equal(savesBefore, w.store.saves);
        Assert.False(m.isDestroyed);
    }

    [Fact]
    public void The_first_manager_of_a_run_outlives_scene_loads_and_every_later_copy_removes_itself()
    {
        var w = new World();
        PushNotificationManager first = w.Make();
        w.host.Step();

        w.host.runtime.scenes.LoadScene("b");
        w.host.Step();
        PushNotificationManager second = w.Make();
        w.host.Step();
        w.host.Step();

        Assert.False(first.isDestroyed);
        Assert.True(second.isDestroyed);
        Assert.Equal(new[] { first }, w.Alive());
        w.StepUntil(() => w.service.askedOnThreads.Count > 0);
        // Extra frames give a second request the chance to show up before the count is checked.
        for (int i = 0; i < 10; i++) w.host.Step();
        Assert.Single(w.service.askedOnThreads);
    }

    [Fact]
    public void Each_runtime_has_its_own_first_manager()
    {
        var one = new World();
        PushNotificationManager a = one.Make();
        one.host.Step();

        // Both worlds live in one process: if the first manager were remembered per process, this
        // one would remove itself like the later copy in the test above.
        var two = new World();
        PushNotificationManager b = two.Make();
        two.host.Step();
        two.host.Step();

        Assert.False(a.isDestroyed);
        Assert.False(b.isDestroyed);
    }
}
