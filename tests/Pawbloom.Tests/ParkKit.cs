using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The real park in a headless runtime on a chosen seed, with a probe on the puppy's states, triggers and camera.</summary>
internal sealed class ParkKit
{
    public const float FRAME = 1f / 60f;

    public ParkKit(int seed = 12345, double daysRaised = 0, Action<ISettingsStore>? beforeLoad = null)
    {
        host = new HeadlessHost(seed: seed);
        host.runtime.rethrowExceptions = true;
        if (daysRaised > 0)
            host.store.SetString("grow_start_time", DateUtil.toBinaryStr(host.clock.UtcNow.AddDays(-daysRaised)));
        beforeLoad?.Invoke(host.store);
        TutorialSeen.Mark(host.runtime.store);
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(GrowScenes.PARK);
        puppy = host.runtime.FindObject("Puppy")!;
        controller = puppy.GetComponent<PuppyParkController>()!;
        probe = new GameObject(host.runtime, "Probe").AddComponent<PuppyProbe>();
        probe.controller = controller;
        host.Step(FRAME);
    }

    public HeadlessHost host { get; }

    public Runtime runtime => host.runtime;

    public GameObject puppy { get; }

    public PuppyParkController controller { get; }

    public PuppyProbe probe { get; }

    public float now => runtime.time;

    public IState? state => controller.getAnimalState();

    public Camera camera => Camera.main!;

    public PuppyParkUIManager ui => GameObject.FindObjectOfType<PuppyParkUIManager>()!;

    public Button Button(string name) => GameObject.Find("Canvas/" + name)!.GetComponent<Button>()!;

    public GameObject Stick => ui.joyStick!;

    public Vector2 CentreOf(string path)
    {
        (Vector2 min, Vector2 max) = GameObject.Find("Canvas/" + path)!.GetComponent<RectTransform>()!.canvasRect;
        return (min + max) / 2f;
    }

    public void Step() => host.Step(FRAME);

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

    /// <summary>The pointer held (or not) at a canvas point for one frame.</summary>
    public void PointerAt(bool held, Vector2 canvasPoint)
    {
        runtime.input.SetPointer(held, host.CanvasToScreen(canvasPoint));
        Step();
    }

    public static readonly Vector3 AreaMin = GrowParkBuilder.AREA_CENTER - GrowParkBuilder.AREA_SIZE / 2f;
    public static readonly Vector3 AreaMax = GrowParkBuilder.AREA_CENTER + GrowParkBuilder.AREA_SIZE / 2f;
}
