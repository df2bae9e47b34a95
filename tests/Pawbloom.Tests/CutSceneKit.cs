using MovieMaker;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>
/// A cut scene built by hand in a headless room with music "a", "b" and effects "x", "y": a runner with its
/// "Actors", groups under it and acts under them, as the opening lays them out.
/// </summary>
internal sealed class CutSceneKit : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly AudioTestKit _audio = new();

    public CutSceneKit()
    {
        runner = new GameObject(host.runtime, "Opening");
        manager = runner.AddComponent<CutSceneManager>();
        actors = FrameKit.Child(runner.transform, "Actors").transform;
    }

    public HeadlessHost host => _audio.host;

    public AudioTestKit audio => _audio;

    public GameObject runner { get; }

    public CutSceneManager manager { get; }

    public Transform actors { get; }

    public float now => host.runtime.time;

    public long frame => host.runtime.frameCount;

    public CutSceneGroup Group(string name, bool active = true)
    {
        GameObject o = FrameKit.Child(actors, name);
        if (!active) o.SetActive(false);
        return o.AddComponent<CutSceneGroup>();
    }

    public T Act<T>(CutSceneGroup group, string name, Action<T>? set = null) where T : MovieMakerAbstract, new() =>
        Act(group.transform, name, set);

    public static T Act<T>(Transform group, string name, Action<T>? set = null) where T : MovieMakerAbstract, new()
    {
        T act = FrameKit.Child(group, name).AddComponent<T>();
        set?.Invoke(act);
        return act;
    }

    public GameObject Actor(string name) => new(host.runtime, name);

    public void Step(float seconds = FRAME) => host.Step(seconds);

    public void Run(double seconds, float frame = FRAME) => host.Run(seconds, frame);

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="limit"/> seconds); the time it took.</summary>
    public double RunUntil(Func<bool> done, double limit = 30, float frame = FRAME)
    {
        float start = now;
        while (!done())
        {
            if (now - start > limit) throw new TimeoutException($"not done after {limit} s");
            Step(frame);
        }
        return now - start;
    }

    /// <summary>The log lines that mention <paramref name="fragment"/>.</summary>
    public List<string> LogLines(string fragment) => host.log.Messages.Where(m => m.Contains(fragment, StringComparison.Ordinal)).ToList();

    public void Dispose() => _audio.Dispose();
}
