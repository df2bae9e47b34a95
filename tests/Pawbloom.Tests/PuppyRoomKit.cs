using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The real room in a headless runtime on a chosen seed, with pointer presses aimed at world points through the
/// main camera, and a probe that sees, inside each frame, what the puppy's pointer tests and the events said.
/// </summary>
internal sealed class PuppyRoomKit : PuppySceneKit<PuppyRoomController>
{
    /// <param name="drawRate">When set, frames are drawn at this rate as the desktop host draws them, the logic
    /// stepping at its fixed rate and the pointer delivered to the first step of each batch.</param>
    /// <param name="daysRaised">Days since raising began (365 or more: full grown, scale 1.4).</param>
    /// <param name="microphone">The capture device the room hears; none is listed when not given.</param>
    /// <param name="beforeLoad">Runs on the fresh store before the room is built (stored settings).</param>
    public PuppyRoomKit(int seed = 12345, float? fullness = null, int? drawRate = null, double daysRaised = 0,
        IMicrophone? microphone = null, Action<ISettingsStore>? beforeLoad = null)
        : base(GrowScenes.ROOM, new HeadlessHost(seed: seed, microphone: microphone), daysRaised, store =>
        {
            // No time of change stored: the model takes it as now, so the value is read back unchanged.
            if (fullness is float f) store.SetFloat(GrowSaveKey.FULLNESS_VALUE, f);
            beforeLoad?.Invoke(store);
        })
    {
        this.drawRate = drawRate;
    }

    /// <summary>The middle of the box the pointer tests hit.</summary>
    public Vector3 puppyCentre
    {
        get
        {
            BoxCollider box = puppy.GetComponent<BoxCollider>()!;
            return puppy.transform.TransformPoint(box.center);
        }
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public int? drawRate { get; }

    // The pointer as the host would hand it over at the next logic step, with the edges seen since the last one.
    private bool _held, _pressed, _released;
    private Vector2 _pointerAt;

    /// <summary>One frame: a logic step of <paramref name="seconds"/>, or with a draw rate one drawn frame (which may run none or several).</summary>
    public override void Step(float seconds = FRAME)
    {
        if (drawRate is not int rate)
        {
            host.Step(seconds);
            return;
        }
        host.Draw(1f / rate, () =>
        {
            runtime.input.SetPointer(_held, _pointerAt, _pressed, _released);
            _pressed = _released = false;
        });
    }

    /// <summary>Puts the puppy near the front of the room, well below the status card, and lets the camera catch up.</summary>
    public void PutPuppyInView()
    {
        for (int i = 0; i < 120; i++)
        {
            puppy.transform.position = new Vector3(0f, 0f, 0.1f);
            Step();
        }
    }

    /// <summary>One frame with the pointer held (or not) at a world point, aimed with the camera as it is now.</summary>
    public void StepPointer(bool held, Vector3 world, float seconds = FRAME)
    {
        if (drawRate == null)
        {
            runtime.input.SetPointer(held, ScreenOf(world));
            host.Step(seconds);
            return;
        }
        _pressed |= held && !_held;
        _released |= !held && _held;
        _held = held;
        _pointerAt = ScreenOf(world);
        Step();
    }

    /// <summary>A press of one frame at a world point, released in the next frame.</summary>
    public void Tap(Vector3 world)
    {
        StepPointer(true, world);
        StepPointer(false, world);
    }
}

/// <summary>Records, inside each frame after the puppy's step, the pointer tests and the events of the puppy and the gestures.</summary>
internal sealed class PuppyProbe : Component
{
    public PuppyController? controller;
    public readonly List<(float time, bool taped, bool onMouse)> frames = new();
    public readonly List<(float time, string trigger)> triggers = new();
    public readonly List<(float time, PuppyCamera.State state)> cameraStates = new();
    /// <summary>Each state that became current, with its time.</summary>
    public readonly List<(float time, IState state)> states = new();
    public readonly List<(float time, string state)> stateChanges = new();
    public readonly List<(float time, Dictionary<string, object?> data)> gestures = new();
    public readonly List<float> emptyTaps = new();

    protected override void Awake()
    {
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeAnimalState);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onGesture);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onGestureEmpty);
    }

    protected override void Update()
    {
        onFrame?.Invoke();
        if (controller == null) return;
        frames.Add((runtime.time, controller.hasTaped(), controller.hasOnMouse()));
        // The puppy's motion takes every trigger after the updates: what is pending now was fired in this frame.
        foreach (string t in controller.getAnimator()!.pendingTriggers) triggers.Add((runtime.time, t));
        if (controller.getCamera() is PuppyCamera cam) cameraStates.Add((runtime.time, cam.state));
    }

    public void onChangeAnimalState(Notification n)
    {
        IState? s = ((PuppyController)n.sender!).getAnimalState();
        stateChanges.Add((runtime.time, s?.GetType().Name ?? ""));
        if (s != null) states.Add((runtime.time, s));
        onChange?.Invoke(s);
    }

    /// <summary>Called inside each announcement, while the puppy is where the transition left it.</summary>
    public Action<IState?>? onChange;

    /// <summary>Called every frame after the puppy's step.</summary>
    public Action? onFrame;

    public void onGesture(Notification n) => gestures.Add((runtime.time, n.data!));

    public void onGestureEmpty() => emptyTaps.Add(runtime.time);
}
