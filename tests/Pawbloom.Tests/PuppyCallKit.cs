using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>Drives a call in the real room: a tap on the strolling puppy, strokes by holding the pointer on it, and what the ticker holds.</summary>
internal static class PuppyCallKit
{
    /// <summary>A room whose puppy strolls (never asleep), placed in view of the camera.</summary>
    public static PuppyRoomKit Room(int seed = 3)
    {
        var k = new PuppyRoomKit(seed, fullness: 50f);
        k.PutPuppyInView();
        return k;
    }

    public static Call TapPuppy(PuppyRoomKit k)
    {
        k.Tap(k.puppyCentre);
        k.RunUntil(() => k.state is Call, 1f);
        return (Call)k.state!;
    }

    /// <summary>Taps the puppy and waits until it sits with the meter open.</summary>
    public static CallIdle CallAndSit(PuppyRoomKit k)
    {
        TapPuppy(k);
        k.RunUntil(() => k.state is CallIdle, 10f);
        return (CallIdle)k.state!;
    }

    /// <summary>How often the "call" effect has been played.</summary>
    public static int CallSounds(PuppyRoomKit k) =>
        ((RecordingAudioOutput)k.runtime.audio).events.Count(e => e.kind == AudioEventKind.OneShot && e.clip != null && Path.GetFileNameWithoutExtension(e.clip) == "call");

    public static PuppyReactionUIManager Meter(PuppyRoomKit k) => k.controller.getReactionManager()!;

    public static float MeterValue(PuppyRoomKit k) => Meter(k).getParam().value;

    public static bool MeterShown(PuppyRoomKit k) => Meter(k).reactionView!.activeSelf;

    /// <summary>Low on the puppy's body, where the close view shows it above the care buttons.</summary>
    public static Vector3 StrokePoint(PuppyRoomKit k) => Vector3.Lerp(k.puppy.transform.position, k.puppyCentre, 0.4f);

    /// <summary>Holds the pointer on the puppy until the stroke counts, then lets go; the time it counted.</summary>
    public static float Stroke(PuppyRoomKit k)
    {
        IState before = k.state!;
        float value = MeterValue(k);
        float start = k.now;
        while (k.state == before && MeterValue(k) == value)
        {
            Assert.True(k.now - start < 2f, "the stroke never counted");
            k.StepPointer(true, StrokePoint(k));
        }
        float at = k.now;
        k.StepPointer(false, StrokePoint(k));
        return at;
    }

    /// <summary>Strokes, then waits out the bark or paw, back to waiting for the next stroke.</summary>
    public static void StrokeAndSettle(PuppyRoomKit k)
    {
        Stroke(k);
        if (k.state is CallIdle idle) k.RunUntil(() => idle._faze == CallIdle.Faze.IDLE, 3f);
    }

    /// <summary>Taps, sits and strokes four times: the puppy is on its way to the camera.</summary>
    public static CallNear FillMeter(PuppyRoomKit k)
    {
        CallAndSit(k);
        for (int i = 0; i < 4 && k.state is CallIdle; i++) StrokeAndSettle(k);
        return Assert.IsType<CallNear>(k.state);
    }

    /// <summary>Ids of the messages waiting in the ticker, in order.</summary>
    public static List<string?> QueuedIds() => GrowTickerManager.Instance.tasks.Select(t => t.id).ToList();

    /// <summary>Fills the ticker so that the next messages stay queued for a good while.</summary>
    public static void BusyTicker(int count = 6)
    {
        for (int i = 0; i < count; i++) GrowTickerManager.simpleMessage("filler " + i);
    }

    public static List<(float time, string trigger)> TriggersSince(PuppyRoomKit k, float t) =>
        k.probe.triggers.Where(x => x.time >= t).ToList();

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Records when the puppy says a play bout is over.</summary>
internal sealed class FinishPlayProbe : Component
{
    public readonly List<float> times = new();

    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onFinishPlay);

    public void onFinishPlay() => times.Add(runtime.time);

    public static FinishPlayProbe Attach(PuppyRoomKit k) => new GameObject(k.runtime, "FinishPlayProbe").AddComponent<FinishPlayProbe>();
}
