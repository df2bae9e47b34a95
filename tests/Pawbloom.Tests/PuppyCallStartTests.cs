using Pawbloom.Platform;
using Puppy.Room;
using static Pawbloom.Tests.PuppyCallKit;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>What starts a call, and that nothing starts a second one while the puppy is busy with the first.</summary>
public sealed class PuppyCallStartTests
{
    private static void GestureOn(PuppyRoomKit k) =>
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onGesture, new Dictionary<string, object?>
        {
            ["gameObject"] = k.puppy,
            ["vector3"] = k.puppy.transform.position,
            ["type"] = GestureManager.TYPE.SINGLE,
        });

    private static void Voice() => NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onMicInput);

    private const string VOICE_MESSAGE = "あなたの声が届きました！";

    /// <summary>The voice message wherever it is: on screen or waiting.</summary>
    private static int VoiceMessages()
    {
        GrowTickerManager t = GrowTickerManager.Instance;
        return t.tasks.Count(x => x.message == VOICE_MESSAGE) + (t.current?.message == VOICE_MESSAGE ? 1 : 0);
    }

    [Fact]
    public void A_voice_that_lasts_shows_its_message_once_and_starts_one_silent_call()
    {
        PuppyRoomKit k = Room();
        Assert.IsType<Drift>(k.state);
        int sounds = CallSounds(k);
        // The microphone posts on every loud frame.
        for (int i = 0; i < 30; i++)
        {
            Voice();
            k.Step();
        }
        Assert.Single(k.probe.stateChanges, c => c.state == "Call");
        Assert.True(k.state is Call);
        Assert.Equal(1, VoiceMessages());
        Assert.Equal(sounds, CallSounds(k));
    }

    [Theory]
    [InlineData("Call")]
    [InlineData("CallIdle")]
    [InlineData("CallNear")]
    public void A_tap_or_a_voice_while_the_puppy_is_called_starts_no_second_call(string busyIn)
    {
        PuppyRoomKit k = Room();
        switch (busyIn)
        {
            case "Call": TapPuppy(k); break;
            case "CallIdle": CallAndSit(k); break;
            case "CallNear": FillMeter(k); break;
        }
        IState busy = k.state!;
        Assert.Equal(busyIn, busy.GetType().Name);
        int calls = k.probe.stateChanges.Count(c => c.state == "Call");
        int sounds = CallSounds(k);
        int voices = VoiceMessages();
        float meter = MeterValue(k);

        GestureOn(k);
        Voice();
        k.Step();

        Assert.Same(busy, k.state);
        Assert.Equal(calls, k.probe.stateChanges.Count(c => c.state == "Call"));
        Assert.Equal(sounds, CallSounds(k));
        Assert.Equal(voices, VoiceMessages());
        Assert.Equal(meter, MeterValue(k));

        // Nor once the bout is over and the puppy has gone back: the actions were dropped, not kept for later.
        k.RunUntil(() => k.state is Drift, 30f);
        k.Run(1f);
        Assert.Equal(calls, k.probe.stateChanges.Count(c => c.state == "Call"));
    }

    [Fact]
    public void A_real_tap_on_the_sitting_puppy_is_a_stroke_not_a_new_call()
    {
        PuppyRoomKit k = Room();
        CallIdle idle = CallAndSit(k);
        int sounds = CallSounds(k);
        k.Tap(StrokePoint(k));
        // The gesture is announced once its double-tap window has passed; the touch counts a second after it began.
        k.Run(1.2f);
        Assert.Same(idle, k.state);
        Assert.Equal(0.25f, MeterValue(k));
        Assert.Equal(sounds, CallSounds(k));
        Assert.Single(k.probe.stateChanges, c => c.state == "Call");
    }
}
