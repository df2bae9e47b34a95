/*
 * Checks how pointer input reaches the puppy, and in what order a state change is logged. The
 * pointer tests build a room kit, aim the pointer at a world or screen point, step one frame, then
 * read what the kit's probe recorded for that frame. The last test uses a bare controller with
 * scripted states instead; the states and a listener write to one shared list, whose order is the
 * result.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>The puppy's own pointer tests in the real room, and the state machine's announcement of each transition.</summary>
public sealed class PuppyPointerTests
{
    /// <summary>
    /// Steps 0.9 sideways toward the room's middle line, so the point stays inside for a puppy near
    /// either side: X 1.2 gives 0.3, and X 0 gives 0.9.
    /// </summary>
    private static Vector3 FloorBeside(PuppyRoomKit k)
    {
        Vector3 p = k.puppy.transform.position;
        return new Vector3(p.X > 0f ? p.X - 0.9f : p.X + 0.9f, 0f, p.Z);
    }

    /// <summary>
    /// Reads the newest probe entry, so a frame must have been stepped first.
    /// </summary>
    private static (bool taped, bool onMouse) Last(PuppyRoomKit k) => (k.probe.frames[^1].taped, k.probe.frames[^1].onMouse);

    [Fact]
    public void A_press_on_the_puppy_taps_it_for_one_frame_and_strokes_it_while_held()
    {
        var k = new PuppyRoomKit();
        k.PutPuppyInView();
        k.StepPointer(false, k.puppyCentre);
        Assert.Equal((false, false), Last(k));

        // The second round shows that a release arms the tap again.
        for (int press = 0; press < 2; press++)
        {
            k.StepPointer(true, k.puppyCentre);
            Assert.Equal((true, true), Last(k));
            for (int i = 0; i < 30; i++)
            {
                k.StepPointer(true, k.puppyCentre);
                Assert.Equal((false, true), Last(k));
                Assert.Equal((false, true), Last(k));
            }
            k.StepPointer(false, k.puppyCentre);
            Assert.Equal((false, false), Last(k));
        }
    }

    [Fact]
    public void A_press_that_starts_on_the_floor_strokes_from_the_frame_it_reaches_the_puppy()
    {
        var k = new PuppyRoomKit();
        k.PutPuppyInView();
        Vector3 floor = FloorBeside(k);
        k.StepPointer(true, floor);
        Assert.Equal((false, false), Last(k));
        for (int i = 0; i < 5; i++)
        {
            // The largest i is 4, so the pointer covers at most a fifth of the 0.9 gap and stays
            // short of the puppy.
            k.StepPointer(true, Vector3.Lerp(floor, k.puppy.transform.position, i / 20f));
            Assert.Equal((false, false), Last(k));
        }
        k.StepPointer(true, k.puppyCentre);
        Assert.Equal((false, true), Last(k));
        k.StepPointer(true, k.puppyCentre);
        Assert.Equal((false, true), Last(k));
    }

    [Fact]
    public void A_press_on_the_interface_over_the_puppy_does_not_reach_it()
    {
        var k = new PuppyRoomKit();
        // The food button sits over the front of the floor: put the puppy right behind it.
        (Vector2 min, Vector2 max) = GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Pawbloom.Platform.UI.RectTransform>()!.canvasRect;
        Vector2 cardScreen = k.host.CanvasToScreen((min + max) / 2f);
        Ray ray = k.camera.ScreenPointToRay(new Vector3(cardScreen, 0f));
        Vector3 centreHeight = k.puppyCentre - k.puppy.transform.position;
        // Distance along the ray to the height of the box centre: from height 2 with a direction Y
        // of -0.5, height 0.3 is reached at 3.4. Taking the centre's offset off the point then
        // puts the root at height 0.
        Vector3 onRay = ray.GetPoint((centreHeight.Y - ray.origin.Y) / ray.direction.Y);
        k.puppy.transform.position = onRay - centreHeight;
        // Proves the puppy really lies under the button; otherwise the checks below would also
        // pass on a plain miss.
        Assert.True(Physics.Raycast(ray, out RaycastHit behind));
        Assert.Same(k.puppy, behind.gameObject);

        k.runtime.input.SetPointer(true, cardScreen);
        k.Step();
        Assert.Equal((false, false), Last(k));
        k.Step();
        Assert.Equal((false, false), Last(k));
    }

    private sealed class BareController : PuppyController
    {
        public void change(IState s) => _changeState(s);
    }

    private sealed class ScriptedState : IState
    {
        /// <summary>
        /// From update number `after` on, each update asks `next` for the following state; a null
        /// `next` means the state is never left.
        /// </summary>
        public ScriptedState(string name, List<string> log, Func<IState?>? next = null, int after = 0)
        {
            this.name = name;
            _log = log;
            _next = next;
            _after = after;
        }

        public readonly string name;
        private readonly List<string> _log;
        private readonly Func<IState?>? _next;
        private readonly int _after;
        private int _frames;

        public void enter(PuppyController c) => _log.Add("enter " + name);

        public IState? update(PuppyController c)
        {
            _log.Add("update " + name);
            return ++_frames >= _after ? _next?.Invoke() : null;
        }
    }

    private sealed class StateListener : Component
    {
        /// <summary>
        /// Set only after AddComponent returns, so it must be filled before the first announcement
        /// arrives.
        /// </summary>
        public List<string>? log;

        protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeAnimalState);

        /// <summary>
        /// Asks the sender for its current state, so an announcement made before the new state was
        /// stored would log the wrong name or fail.
        /// </summary>
        public void onChangeAnimalState(Notification n) =>
            log!.Add("changed to " + ((ScriptedState)((PuppyController)n.sender!).getAnimalState()!).name);
    }

    [Fact]
    public void Each_transition_is_announced_once_after_the_new_state_entered()
    {
        var host = FrameKit.Host();
        var log = new List<string>();
        BareController? c = null;
        FrameKit.Load(host, "bare", () =>
        {
            var puppy = new GameObject("Puppy");
            PuppyModelBuilder.build(puppy.transform);
            c = puppy.AddComponent<BareController>();
            new GameObject("Listener").AddComponent<StateListener>().log = log;
        });
        host.Step();
        Assert.Null(c!.getAnimalState());
        host.Step();
        Assert.Empty(log);

        ScriptedState? b = null;
        // A's first update returns null and its second creates B, kept in `b` to compare the
        // instance later. Four steps give four updates, two each, so B is first updated in the
        // frame after it is entered.
        var a = new ScriptedState("A", log, () => b = new ScriptedState("B", log), after: 2);
        c.change(a);
        for (int i = 0; i < 4; i++) host.Step();

        Assert.Equal(new[] { "enter A", "changed to A", "update A", "update A", "enter B", "changed to B", "update B", "update B" }, log);
        Assert.Same(b, c.getAnimalState());
    }
}
