using System.Numerics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Adapters;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// Scripted runs of the room and the park, traced frame by frame (<see cref="PuppyTrace"/>) and compared byte for
/// byte with the traces recorded in testdata/traces: a change to how the puppy's states work that moves a
/// trigger, a phase or the puppy by one frame or one bit shows here, with the first frame that differs. After a
/// deliberate change of behaviour, record them anew with PAWBLOOM_RECORD_TRACES=1 and read the diff.
/// </summary>
public sealed class PuppyTraceTests
{
    private const float F = PuppyRoomKit.FRAME;

    public static TheoryData<string> Scenarios() => new(_scenarios.Keys);

    private static readonly Dictionary<string, Func<string>> _scenarios = new()
    {
        ["room-meals"] = Meals,
        ["room-calls"] = Calls,
        ["room-voice"] = Voice,
        ["room-toys"] = Toys,
        ["room-sleep-timeout"] = SleepUntilItWakes,
        ["room-sleep-tap-go-out"] = SleepTappedThenGoOut,
        ["room-roam-young"] = () => Roam(daysRaised: 0),
        ["room-roam-grown"] = () => Roam(daysRaised: 400),
        ["park-walk-ball"] = Park,
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_scripted_run_traces_frame_by_frame_as_recorded(string scenario)
    {
        string actual = _scenarios[scenario]();
        string path = Path.Combine(AppContext.BaseDirectory, "testdata", "traces", scenario + ".txt");
        if (Environment.GetEnvironmentVariable("PAWBLOOM_RECORD_TRACES") == "1")
        {
            File.WriteAllText(Path.Combine(SourceTraces(), scenario + ".txt"), actual, new UTF8Encoding(false));
            return;
        }
        Assert.True(File.Exists(path), $"no recorded trace {path}");
        string expected = File.ReadAllText(path, Encoding.UTF8);
        Assert.True(expected == actual, FirstDifference(expected, actual));
    }

    /// <summary>
    /// Every phase of every phased state is current at the end of some traced frame, but those no phase leads to
    /// and the one a meal passes through within a frame: a script that stops reaching one shows here.
    /// </summary>
    [Fact]
    public void The_recorded_traces_show_every_phase_a_state_can_rest_in()
    {
        string[] neverAtAFramesEnd = { "Call CAMERA", "Drift STANDUP", "GoOut END", "Idle CIDLE", "Eat EAT_READY" };
        var seen = new HashSet<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "testdata", "traces"), "*.txt"))
        {
            foreach (string line in File.ReadLines(file))
            {
                string[] state = line.Split(" | ")[3].Split(' ');
                seen.Add(state[0] + " " + state[1].Split('(')[0]);
            }
        }
        List<string> phases = typeof(PhasedState<>).Assembly.GetTypes()
            .Where(t => t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(PhasedState<>))
            // The traces are of the room and the park; the desktop's states have tests of their own.
            .Where(t => t.Namespace != "Puppy.Desktop")
            .SelectMany(t => Enum.GetNames(t.BaseType!.GetGenericArguments()[0]).Select(f => t.Name + " " + f))
            .ToList();

        Assert.Equal(10, phases.Select(p => p.Split(' ')[0]).Distinct().Count());
        Assert.Equal(Array.Empty<string>(), phases.Except(neverAtAFramesEnd).Where(p => !seen.Contains(p)));
    }

    /// <summary>The first frame whose line differs, with both lines; or which trace ends first.</summary>
    internal static string FirstDifference(string expected, string actual)
    {
        string[] e = expected.Split('\n'), a = actual.Split('\n');
        for (int i = 0; i < Math.Min(e.Length, a.Length); i++)
        {
            if (e[i] != a[i]) return $"frame {i} differs\n  recorded: {e[i]}\n  now:      {a[i]}";
        }
        return e.Length == a.Length
            ? "the traces differ only in their line ends"
            : $"the recorded trace has {e.Length - 1} frames, this run {a.Length - 1}";
    }

    private static string SourceTraces()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "tests", "Pawbloom.Tests", "testdata", "traces");
            if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln")))
            {
                Directory.CreateDirectory(candidate);
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("the source tree of the tests");
    }

    private static PuppyTrace Trace(PuppyRoomKit k) => new(k.runtime, k.controller, k.probe);

    private static Button HudButton(string name) =>
        GameObject.Find("Canvas")!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name);

    /// <summary>Holds the pointer on the puppy (or lets go) for <paramref name="seconds"/>.</summary>
    private static void Hold(PuppyRoomKit k, bool held, float seconds)
    {
        float end = k.now + seconds - F / 2f;
        while (k.now < end) k.StepPointer(held, PuppyCallKit.StrokePoint(k));
    }

    private static void Until(PuppyRoomKit k, Func<bool> done, float limit, Action? eachFrame = null) => k.RunUntil(done, limit, eachFrame);

    // Two meals: the first held up by a finger at the full bowl (a bark while held) and again during a bite, the
    // second undisturbed.
    private static string Meals()
    {
        var k = new PuppyRoomKit(seed: 21, fullness: 40f);
        PuppyTrace trace = Trace(k);
        k.Run(2f);
        HudButton("FoodButton").Press();
        var eat = Assert.IsType<Eat>(k.state);
        Until(k, () => eat._faze == Eat.Faze.FOOD_WAIT, 15f);
        // Just before the third filling step the finger comes down and stays: the full bowl waits.
        k.Run(5f);
        Hold(k, true, 7f);
        Hold(k, false, 0.5f);
        Until(k, () => eat._faze == Eat.Faze.EATING, 5f);
        k.Run(1.5f);
        Hold(k, true, 0.3f);
        Hold(k, false, 0.2f);
        Until(k, () => k.state is not Eat, 40f);
        k.Run(3f);
        HudButton("FoodButton").Press();
        Assert.IsType<Eat>(k.state);
        Until(k, () => k.state is not Eat, 40f);
        k.Run(3f);
        return trace.text;
    }

    // A call stroked to a full heart and the close-up with a finger held; then a call given up after two strokes.
    private static string Calls()
    {
        PuppyRoomKit k = PuppyCallKit.Room(seed: 3);
        PuppyTrace trace = Trace(k);
        CallNear near = PuppyCallKit.FillMeter(k);
        Until(k, () => near._faze == CallNear.Faze.SITHIGH, 5f);
        k.Run(2f);
        Hold(k, true, 2f);
        Hold(k, false, 0.5f);
        Until(k, () => k.state is not CallNear, 20f);
        k.Run(3f);
        PuppyCallKit.CallAndSit(k);
        PuppyCallKit.StrokeAndSettle(k);
        PuppyCallKit.StrokeAndSettle(k);
        Until(k, () => k.state is not CallIdle, 30f);
        k.Run(3f);
        return trace.text;
    }

    // Speech calls the strolling puppy, and keeps on stroking it until the heart is full.
    private static string Voice()
    {
        WavMicrophone mic = WavMicrophone.Open(VoiceRoomTests.SpeechPath, 44100, out string error) ?? throw new InvalidOperationException(error);
        var k = new PuppyRoomKit(seed: 3, fullness: 50f, microphone: mic, beforeLoad: store => store.SetInt("grow_mic", 1));
        PuppyTrace trace = Trace(k);
        k.PutPuppyInView();
        Action talk = () => mic.Advance(F);
        Until(k, () => k.state is CallNear, 30f, talk);
        Until(k, () => k.state is not CallNear, 20f);
        k.Run(3f);
        return trace.text;
    }

    // Two toys fetched: one thrown at random by the toy button, one toward a point of the floor.
    private static string Toys()
    {
        var k = new PuppyRoomKit(seed: 11, fullness: 40f);
        PuppyTrace trace = Trace(k);
        k.Run(2f);
        HudButton("PlayItemButton").Press();
        Until(k, () => k.state is ItemPlay, 1f);
        Until(k, () => k.state is not ItemPlay, 40f);
        k.Run(2f);
        k.controller.playItemManager!.createPlayItemObject(new Vector3(0.6f, 0f, -0.3f));
        Until(k, () => k.state is not ItemPlay, 40f);
        k.Run(3f);
        return trace.text;
    }

    private static PuppyRoomKit AsleepRoom(int from)
    {
        for (int seed = from; seed < from + 50; seed++)
        {
            var k = new PuppyRoomKit(seed, fullness: 80f);
            if (k.state is Sleep) return k;
        }
        throw new InvalidOperationException("no seed starts asleep");
    }

    // Nobody wakes it: a minute asleep, the wake-up, the bark and the run back.
    private static string SleepUntilItWakes()
    {
        PuppyRoomKit k = AsleepRoom(from: 1);
        PuppyTrace trace = Trace(k);
        Until(k, () => k.state is not Sleep, 90f);
        k.Run(3f);
        return trace.text;
    }

    // Woken by a tap; then, strolling again, taken out: the run-around until just before the park opens.
    private static string SleepTappedThenGoOut()
    {
        PuppyRoomKit k = AsleepRoom(from: 20);
        PuppyTrace trace = Trace(k);
        k.Run(3f);
        k.Tap(k.puppyCentre);
        Until(k, () => k.state is not Sleep, 20f);
        k.Run(4f);
        HudButton("ParkButton").Press();
        Assert.IsType<GoOut>(k.state);
        k.Run(4.5f);
        return trace.text;
    }

    // Left alone: strolls and idle poses for two minutes.
    private static string Roam(double daysRaised)
    {
        var k = new PuppyRoomKit(seed: 8, fullness: 30f, daysRaised: daysRaised);
        PuppyTrace trace = Trace(k);
        k.Run(120f);
        return trace.text;
    }

    // The park: two minutes of wandering, the stick for a few seconds, then the ball fetched.
    private static string Park()
    {
        var k = new ParkKit(seed: 5, daysRaised: 120);
        var trace = new PuppyTrace(k.runtime, k.controller, k.probe);
        k.Run(100f);
        k.Run(3f, () => k.runtime.input.SetAxis("Horizontal", 1f));
        k.runtime.input.SetAxis("Horizontal", 0f);
        k.Run(12f);
        k.Button("BallButton").Press();
        Assert.IsType<BallPlay>(k.state);
        k.RunUntil(() => k.state is not BallPlay, 40f);
        k.Run(5f);
        return trace.text;
    }
}
