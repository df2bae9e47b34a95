/*
 * Drives the voice input with scripted microphone samples, one frame at a time, and checks its
 * level, its yes/no query and the "onMicInput" notifications it posts. A test builds a Scene,
 * which wires a headless host, a puppy controller, the input and a counting component. Running()
 * comes first where a test needs the device's samples to have been noticed; Frame() then feeds one
 * block and steps the host once. The counter hears the input through the notification centre, and
 * its hook runs inside that same step. NamedState supplies empty puppy states whose class names
 * select the case under test.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>The voice input's measurement, smoothing, thresholds, recording stages and the state rule.</summary>
public sealed class MicInputTests
{
    private sealed class Scene
    {
        public Scene(ScriptedMicrophone? mic = null, float sense = 1f, float influence = 0f)
        {
            this.mic = mic ?? new ScriptedMicrophone { hasDevice = true };
            host = new HeadlessHost(microphone: this.mic);
            host.runtime.rethrowExceptions = true;
            controller = new GameObject(host.runtime, "Puppy").AddComponent<BareController>();
            input = new GameObject(host.runtime, "MicInput").AddComponent<MicInput>();
            input.lastLoudnessInfluence = influence;
            input.setSense(sense);
            // Created after the input, because the switching-off test relies on this component
            // updating later in the same frame than the input does.
            var ear = new GameObject(host.runtime, "Ear").AddComponent<MicEventCounter>();
            counter = ear;
            host.Step();
            input.setActive(true);
        }

        public HeadlessHost host { get; }
        public ScriptedMicrophone mic { get; }
        public BareController controller { get; }
        public MicInput input { get; }
        public MicEventCounter counter { get; }

        /// <summary>One frame in which the device delivered a frame's worth of a steady amplitude.</summary>
        public void Frame(float amplitude)
        {
            // Alternating signs: a steady loudness, not a DC offset.
            var block = new float[735];
            // 735 samples a frame at 60 frames a second make 44,100 samples a second.
            for (int i = 0; i < block.Length; i++) block[i] = i % 2 == 0 ? amplitude : -amplitude;
            mic.Feed(block);
            host.Step();
        }

        /// <summary>Frames of a steady sound until the device's first samples have been seen.</summary>
        public void Running()
        {
            // Gives up after 12 frames, 0.2 s of game time, so an input that never starts fails
            // the assertion below instead of looping forever. The frames are silent and leave the
            // level at 0 for the test proper.
            for (int i = 0; i < 12 && !input.has_recorded; i++) Frame(0f);
            Assert.True(input.has_recorded);
        }
    }

    [Fact]
    public void silence_gives_a_level_of_0_and_no_event()
    {
        var s = new Scene();
        s.Running();
        for (int i = 0; i < 30; i++) s.Frame(0f);
        Assert.Equal(0f, s.input.GetAveragedVolume());
        Assert.Equal(0f, s.input.loudness);
        Assert.False(s.input.hasMicInput());
        Assert.Equal(0, s.counter.count);
    }

    [Fact]
    public void with_half_smoothing_a_level_of_8_gives_4_then_6_and_halves_after_it_stops()
    {
        // With influence 0.5 the new level is half the old one plus half the measured one.
        // Amplitude 0.08 measures as 8, so the level goes 0, 4, 6, and then 3 and 1.5 once zeros
        // arrive.
        var s = new Scene(sense: 1f, influence: 0.5f);
        s.Running();
        s.Frame(0.08f);
        Assert.Equal(4f, s.input.loudness, 3);
        Assert.False(s.input.hasMicInput());
        Assert.Equal(0, s.counter.count);
        s.Frame(0.08f);
        Assert.Equal(6f, s.input.loudness, 3);
        Assert.True(s.input.hasMicInput());
        Assert.Equal(1, s.counter.count);
        s.Frame(0f);
        Assert.Equal(3f, s.input.loudness, 3);
        s.Frame(0f);
        Assert.Equal(1.5f, s.input.loudness, 3);
    }

    /// <summary>
    /// The level is amplitude × sense × 100 and the rows straddle a threshold near 5: 0.4 × 0.13
    /// gives 5.2 and is loud, 0.4 × 0.12 gives 4.8 and is not. Influence is 0 here, so a single
    /// frame shows the full level.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.13f, true)]
    [InlineData(0.4f, 0.12f, false)]
    [InlineData(0.8f, 0.065f, true)]
    [InlineData(0.8f, 0.06f, false)]
    [InlineData(1f, 0.051f, true)]
    [InlineData(1f, 0.049f, false)]
    public void doubling_the_sense_halves_the_amplitude_needed(float sense, float amplitude, bool loud)
    {
        var s = new Scene(sense: sense);
        s.Running();
        s.Frame(amplitude);
        Assert.Equal(loud, s.input.hasMicInput());
        Assert.Equal(loud ? 1 : 0, s.counter.count);
    }

    [Theory]
    [InlineData("Drift", true)]
    [InlineData("Idle", true)]
    [InlineData("Sleep", true)]
    [InlineData("CallIdle", true)]
    [InlineData("Eat", false)]
    [InlineData("Call", false)]
    [InlineData("ItemPlay", false)]
    public void a_steady_loud_sound_posts_every_frame_except_while_eating_running_to_a_call_or_playing(string stateName, bool posts)
    {
        var s = new Scene();
        s.controller.change(NamedState.Of(stateName));
        s.Running();
        // Starts the count afresh, so that it covers exactly the ten loud frames below.
        s.counter.count = 0;
        for (int i = 0; i < 10; i++) s.Frame(0.5f);
        Assert.Equal(posts ? 10 : 0, s.counter.count);
        // The query does not depend on the state.
        Assert.True(s.input.hasMicInput());
    }

    [Fact]
    public void switching_off_while_loud_makes_the_query_false_in_the_same_frame()
    {
        var s = new Scene();
        s.Running();
        s.Frame(0.5f);
        Assert.True(s.input.hasMicInput());
        bool? seen = null;
        // By the time this hook runs the input has already measured the loud block, so the false
        // answer must come from setActive itself and not from a later quiet measurement.
        s.counter.onUpdate = () =>
        {
            s.input.setActive(false);
            seen = s.input.hasMicInput();
        };
        s.Frame(0.5f);
        Assert.False(seen);
        Assert.False(s.mic.isRecording);
        s.counter.onUpdate = null;
        // Read after the switching frame, whose own event may have been posted before the hook
        // ran.
        int before = s.counter.count;
        s.Frame(0.5f);
        Assert.Equal(before, s.counter.count);
    }

    [Fact]
    public void while_no_samples_arrive_the_wait_keeps_polling_and_the_level_stays_0()
    {
        var s = new Scene();
        var polls = new List<float>();
        // A read of the device's position marks one poll; its game time is kept to show how long
        // the polling went on.
        s.mic.onPosition = () => polls.Add(s.host.runtime.time);
        for (int i = 0; i < 60 * 5; i++) s.host.Step();
        Assert.False(s.input.has_recorded);
        Assert.Equal(0f, s.input.loudness);
        // Every 0.1 s for the whole five seconds, not a handful and then silence.
        Assert.InRange(polls.Count, 45, 52);
        Assert.True(polls[^1] > 4.8f);
        s.Frame(0.5f);
        // The next poll can be up to 0.1 s away, so 0.15 s is enough for the new samples to be
        // noticed.
        s.host.Run(0.15);
        Assert.True(s.input.has_recorded);
    }

    [Fact]
    public void no_device_logs_one_line_and_stays_silent()
    {
        var s = new Scene(new ScriptedMicrophone { hasDevice = false });
        s.host.Run(2.0);
        Assert.False(s.input.hasMicDevice());
        Assert.Equal(0f, s.input.loudness);
        Assert.Single(s.host.log.Messages, l => l.StartsWith("Voice input:", StringComparison.Ordinal));
    }

    [Fact]
    public void a_listed_device_that_will_not_open_counts_as_none_until_it_opens()
    {
        var s = new Scene(new ScriptedMicrophone { hasDevice = true, failOnStart = true });
        s.host.Run(1.0);
        Assert.False(s.input.hasMicDevice());
        Assert.Equal(0f, s.input.loudness);

        s.mic.failOnStart = false;
        // Switching off and on makes the input try the device again. The device must count as
        // present straight after, before another frame has run.
        s.input.setActive(false);
        s.input.setActive(true);
        Assert.True(s.input.hasMicDevice());
        s.Running();
        s.Frame(0.5f);
        Assert.True(s.input.hasMicInput());
    }

    [Fact]
    public void a_device_that_disappears_while_loud_falls_silent_with_one_log_line()
    {
        var s = new Scene();
        s.Running();
        s.Frame(0.5f);
        Assert.True(s.input.hasMicInput());
        s.mic.Disappear();
        s.Frame(0.5f);
        // The level drops in the first frame after the loss, although that frame was fed a loud
        // block, and the two further seconds must not repeat the log line.
        Assert.Equal(0f, s.input.loudness);
        s.host.Run(2.0);
        Assert.False(s.input.hasMicInput());
        Assert.Single(s.host.log.Messages, l => l.StartsWith("Voice input:", StringComparison.Ordinal));
    }

    [Fact]
    public void garbage_samples_read_as_silence()
    {
        var s = new Scene();
        s.Running();
        // NaN spreads through any sum or average it enters, so a smoothed level that once took it
        // in would stay NaN.
        s.mic.FeedConstant(float.NaN, 256);
        s.host.Step();
        Assert.Equal(0f, s.input.loudness);
        Assert.False(s.input.hasMicInput());
    }

    public sealed class BareController : PuppyController
    {
        /// <summary>
        /// Opens the inherited, non-public state change to the tests.
        /// </summary>
        public void change(IState s) => _changeState(s);
    }
}

/// <summary>States that do nothing, named like the puppy's real ones: the voice input goes by the class name.</summary>
internal static class NamedState
{
    /// <summary>
    /// An unlisted name throws, so a mistyped data row fails instead of quietly testing some other
    /// state.
    /// </summary>
    public static IState Of(string name) => name switch
    {
        "Drift" => new Drift(),
        "Idle" => new Idle(),
        "Sleep" => new Sleep(),
        "CallIdle" => new CallIdle(),
        "Eat" => new Eat(),
        "Call" => new Call(),
        "ItemPlay" => new ItemPlay(),
        _ => throw new ArgumentException(name),
    };

    private abstract class Still : IState
    {
        public void enter(PuppyController c) { }

        /// <summary>
        /// Returning null asks for no other state, so the chosen one holds through all the frames
        /// of a test.
        /// </summary>
        public IState? update(PuppyController c) => null;
    }

    private sealed class Drift : Still { }
    private sealed class Idle : Still { }
    private sealed class Sleep : Still { }
    private sealed class CallIdle : Still { }
    private sealed class Eat : Still { }
    private sealed class Call : Still { }
    private sealed class ItemPlay : Still { }
}

/// <summary>Counts "onMicInput" and runs an optional hook in its update (after the voice input's).</summary>
public sealed class MicEventCounter : Component
{
    internal int count;
    internal Action? onUpdate;

    /// <summary>
    /// The centre finds the handler by this text, so it must match the method name onMicInput
    /// below.
    /// </summary>
    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, "onMicInput");

    protected override void Update() => onUpdate?.Invoke();

    public void onMicInput() => count++;
}
