using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// The real room or park in a headless runtime on a chosen seed, built as <see cref="SceneKit"/> builds it, with a probe
/// on the puppy's states, triggers and camera. The room and park kits add what their scene needs.
/// </summary>
internal abstract class PuppySceneKit<TController> where TController : PuppyController
{
    public const float FRAME = 1f / 60f;

    /// <param name="daysRaised">Days since raising began (365 or more: full grown).</param>
    /// <param name="beforeLoad">Runs on the fresh store before the scene is built (stored settings).</param>
    protected PuppySceneKit(string scene, HeadlessHost host, double daysRaised, Action<ISettingsStore>? beforeLoad)
    {
        this.host = host;
        if (daysRaised > 0)
            host.store.SetString("grow_start_time", DateUtil.toBinaryStr(host.clock.UtcNow.AddDays(-daysRaised)));
        beforeLoad?.Invoke(host.store);
        SceneKit.Prepare(host);
        host.runtime.scenes.LoadScene(scene);
        // Built, not started: the probe sees the first state and its trigger.
        puppy = host.runtime.FindObject("Puppy")!;
        controller = puppy.GetComponent<TController>()!;
        probe = new GameObject(host.runtime, "Probe").AddComponent<PuppyProbe>();
        probe.controller = controller;
        host.Step(FRAME);
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    public GameObject puppy { get; }

    public TController controller { get; }

    public PuppyProbe probe { get; }

    public float now => runtime.time;

    public IState? state => controller.getAnimalState();

    public Camera camera => Camera.main!;

    /// <summary>One frame.</summary>
    public virtual void Step(float seconds = FRAME) => host.Step(seconds);

    public void Run(float seconds, Action? eachFrame = null)
    {
        float end = now + seconds - FRAME / 2f;
        while (now < end)
        {
            eachFrame?.Invoke();
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the game time when it did, or fails after <paramref name="limit"/> s.</summary>
    public float RunUntil(Func<bool> done, float limit, Action? eachFrame = null)
    {
        float end = now + limit;
        while (!done())
        {
            Assert.True(now < end, $"condition not met within {limit} s");
            eachFrame?.Invoke();
            Step();
        }
        return now;
    }
}
