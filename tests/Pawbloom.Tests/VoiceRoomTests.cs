/*
 * Drives the real puppy room with a recorded voice and checks how the puppy's state answers. Room
 * builds a kit and its microphone as a pair, and AsleepRoom keeps building until one starts
 * asleep. The recording moves on only when a test calls Advance, so speech is fed one frame at a
 * time alongside the room's own frames, and leaving that call out means silence.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>Recorded Japanese speech fed as the microphone of the real room, voice input switched on in the save.</summary>
public sealed class VoiceRoomTests
{
    private const float F = PuppyRoomKit.FRAME;

    internal static string SpeechPath => Path.Combine(AppContext.BaseDirectory, "testdata", "voice", "pochi-oide-ja.wav");

    private static (PuppyRoomKit k, WavMicrophone mic) Room(int seed, float fullness, bool voiceOn = true)
    {
        WavMicrophone mic = WavMicrophone.Open(SpeechPath, 44100, out string error) ?? throw new InvalidOperationException(error);
        // The voice setting is written before the room loads, so the room finds it in place when
        // it starts.
        var k = new PuppyRoomKit(seed, fullness: fullness, microphone: mic, beforeLoad: store => store.SetInt("grow_mic", voiceOn ? 1 : 0));
        return (k, mic);
    }

    [Fact]
    public void speech_calls_the_free_puppy_and_four_spoken_strokes_about_2_s_apart_fill_the_heart_meter()
    {
        (PuppyRoomKit k, WavMicrophone mic) = Room(seed: 3, fullness: 50f);
        k.PutPuppyInView();
        Assert.IsNotType<Call>(k.state);
        Action talk = () => mic.Advance(F);

        // Each wait has its own limit, so a puppy that gets stuck on the way to Call, CallIdle or
        // CallNear fails at that stage.
        k.RunUntil(() => k.state is Call, 3f, talk);
        k.RunUntil(() => k.state is CallIdle, 10f, talk);
        var strokes = new List<float>();
        float last = PuppyCallKit.MeterValue(k);
        k.RunUntil(() => k.state is CallNear, 15f, () =>
        {
            talk();
            float v = PuppyCallKit.MeterValue(k);
            // Compares with the previous reading, not with the highest one, so a stroke is counted
            // by its jump alone.
            if (v > last + 0.1f) strokes.Add(k.now);
            last = v;
        });
        // The fourth stroke fills the meter and sends the puppy to the camera in the same frame.
        strokes.Add(k.now);
        Assert.Equal(4, strokes.Count);
        for (int i = 1; i < strokes.Count; i++) Assert.InRange(strokes[i] - strokes[i - 1], 2f, 2.6f);
    }

    [Fact]
    public void speech_wakes_the_sleeping_puppy_and_silence_does_not()
    {
        (PuppyRoomKit k, WavMicrophone mic) = AsleepRoom(voiceOn: true);
        // The state object is kept because waking may replace k.state, while the phase is still
        // read from this one.
        var sleep = (Sleep)k.state!;
        k.RunUntil(() => sleep._faze != Sleep.Faze.SLEEPING, 2f, () => mic.Advance(F));

        (PuppyRoomKit quiet, WavMicrophone _) = AsleepRoom(voiceOn: true);
        var still = (Sleep)quiet.state!;
        for (int i = 0; i < 120; i++) quiet.Step();
        Assert.Equal(Sleep.Faze.SLEEPING, still._faze);
    }

    [Fact]
    public void with_voice_input_off_speech_neither_wakes_nor_calls()
    {
        (PuppyRoomKit k, WavMicrophone mic) = AsleepRoom(voiceOn: false);
        var sleep = (Sleep)k.state!;
        for (int i = 0; i < 180; i++)
        {
            mic.Advance(F);
            k.Step();
        }
        Assert.Equal(Sleep.Faze.SLEEPING, sleep._faze);
        Assert.False(mic.isRecording);
    }

    private static (PuppyRoomKit, WavMicrophone) AsleepRoom(bool voiceOn)
    {
        // The starting state depends on the seed, so seeds 1 to 49 are tried in turn, each with a
        // new room and microphone. If none starts asleep, the exception stops the test before it
        // checks the wrong state.
        for (int seed = 1; seed < 50; seed++)
        {
            (PuppyRoomKit k, WavMicrophone mic) = Room(seed, 80f, voiceOn);
            if (k.state is Sleep) return (k, mic);
        }
        throw new InvalidOperationException("no seed starts asleep");
    }
}
