using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The real park in a headless runtime on a chosen seed, with a probe on the puppy's states, triggers and camera.</summary>
internal sealed class ParkKit : PuppySceneKit<PuppyParkController>
{
    public ParkKit(int seed = 12345, double daysRaised = 0, Action<ISettingsStore>? beforeLoad = null)
        : base(GrowScenes.PARK, new HeadlessHost(seed: seed), daysRaised, beforeLoad)
    {
    }

    public PuppyParkUIManager ui => GameObject.FindObjectOfType<PuppyParkUIManager>()!;

    public Button Button(string name) => GameObject.Find("Canvas/" + name)!.GetComponent<Button>()!;

    public GameObject Stick => ui.joyStick!;

    public Vector2 CentreOf(string path)
    {
        (Vector2 min, Vector2 max) = GameObject.Find("Canvas/" + path)!.GetComponent<RectTransform>()!.canvasRect;
        return (min + max) / 2f;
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
