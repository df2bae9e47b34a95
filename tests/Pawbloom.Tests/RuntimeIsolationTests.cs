/*
 * Runs headless hosts side by side on separate threads and checks that clock, random draws, events
 * and singletons stay with the runtime of the thread that uses them. RunAlone builds a host on the
 * calling thread, steps it in time with its partner through a shared barrier and hands its results
 * back in a Seen, which the test compares after joining both threads. The second test works the
 * other way round: it takes one host's objects to a foreign thread and expects the calls to be
 * refused.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>Runtimes side by side in one process, each on its own frame thread, share nothing.</summary>
public sealed class RuntimeIsolationTests
{
    private sealed class Listener : Component
    {
        public int heard;

        /// <summary>
        /// Awake runs on the thread that adds the component, so DefaultCenter here is that thread's
        /// own centre. onPing has no direct caller; it is reached by the name given here.
        /// </summary>
        protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, "onPing");

        public void onPing() => heard++;
    }

    private sealed record Seen(float time, long frames, float[] draws, int heard, AudioService audio, NotificationCenter centre);

    // One runtime on a thread of its own: its frames, its random draws, its events, its singletons.
    private static Seen RunAlone(int frames, int seed, int pings, Barrier together)
    {
        var host = new HeadlessHost(seed: seed);
        host.runtime.rethrowExceptions = true;
        Listener listener = new GameObject(host.runtime, "Listener").AddComponent<Listener>();
        AudioService audio = AudioService.Instance;
        // Both runtimes must exist before either takes its first frame.
        together.SignalAndWait();
        var draws = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            draws.Add(GameRandom.Range(0f, 1f));
            if (i < pings) NotificationCenter.DefaultCenter.PostNotification(null, "onPing");
            // With 200 frames this meets the partner at i = 0, 10 and so on to 190. Both threads
            // need the same frame count, or one would wait here for a partner that has already
            // finished.
            if (i % 10 == 0) together.SignalAndWait(); // interleave the two runtimes' frames
        }
        return new Seen(host.runtime.time, host.runtime.frameCount, draws.ToArray(), listener.heard, AudioService.Instance, NotificationCenter.DefaultCenter);
    }

    [Fact]
    public void Two_runtimes_on_two_threads_keep_their_own_time_random_events_and_singletons()
    {
        using var together = new Barrier(2);
        Seen? sa = null, sb = null;
        // Seed and frame count match so that the draws can be compared; the ping counts differ so
        // that an event crossing over would change 3 or 50.
        var a = new Thread(() => sa = RunAlone(200, 7, 3, together));
        var b = new Thread(() => sb = RunAlone(200, 7, 50, together));
        a.Start();
        b.Start();
        Assert.True(a.Join(TimeSpan.FromSeconds(60)) && b.Join(TimeSpan.FromSeconds(60)));
        Assert.NotNull(sa);
        Assert.NotNull(sb);

        Assert.Equal(200, sa.frames);
        Assert.Equal(200, sb.frames);
        Assert.Equal(200 / 60f, sa.time, 3);
        // The same seed gives the same draws whatever the other runtime drew meanwhile.
        Assert.Equal(sa.draws, sb.draws);
        Assert.Equal(3, sa.heard);
        Assert.Equal(50, sb.heard);
        Assert.NotSame(sa.audio, sb.audio);
        Assert.NotSame(sa.centre, sb.centre);

        // A third, later runtime starts clean.
        var third = new HeadlessHost(seed: 7);
        Assert.Equal(0, third.runtime.frameCount);
        Assert.NotSame(sa.audio, AudioService.Instance);
    }

    [Fact]
    public void The_store_the_event_centre_and_the_interface_refuse_calls_from_another_thread()
    {
        var host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        NotificationCenter centre = NotificationCenter.DefaultCenter;
        host.store.SetInt("grow_food_count", 1);

        var refused = new List<string>();
        var other = new Thread(() =>
        {
            foreach ((string what, Action call) in new (string, Action)[]
            {
                ("store write", () => host.store.SetInt("grow_food_count", 2)),
                ("store read", () => host.store.GetInt("grow_food_count")),
                ("event post", () => centre.PostNotification(null, "onPing")),
                ("interface", () => host.runtime.ui.TypeText("ポチ")),
                ("frame", () => host.runtime.Step(1f / 60f)),
            })
            {
                try
                {
                    call();
                }
                catch (InvalidOperationException e) when (e.Message.Contains("thread", StringComparison.Ordinal))
                {
                    refused.Add(what);
                }
            }
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(new[] { "store write", "store read", "event post", "interface", "frame" }, refused);
        // The refused write left the first value in place, and the owning thread can still step.
        Assert.Equal(1, host.store.GetInt("grow_food_count"));
        host.Step();
    }
}
