using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using static Pawbloom.Tests.PuppyCallKit;
using Pawbloom.Game.Dressup;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Park;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The picture never cuts into the puppy: through fetches in the room, the close-up and the ball in the park, at the
/// smallest and the largest growth scale and dressed, every frame's near plane stays clear of every drawn part of
/// the puppy (its hat and bandana included) and above the floor.
/// </summary>
public sealed class CameraClearanceTests
{
    /// <summary>After the camera has moved in each frame, how clear its near plane was of the puppy and the floor.</summary>
    private sealed class ClearanceProbe : Component
    {
        public GameObject? puppy;
        public Func<string>? phase;
        public readonly List<(float time, string phase, float puppy, float floor)> frames = new();
        private readonly List<Matrix4x4> _parts = new();

        protected override void LateUpdate()
        {
            if (puppy == null || Camera.main is not Camera cam) return;
            (float p, float f) = PuppyCameraGuard.clearance(cam, puppy, 0f, _parts);
            frames.Add((runtime.time, phase?.Invoke() ?? "", p, f));
        }

        public void AssertClear(string what)
        {
            Assert.NotEmpty(frames);
            var inside = frames.Where(f => f.puppy <= 0f).ToList();
            Assert.True(inside.Count == 0,
                $"{what}: the near plane cut into the puppy in {inside.Count} of {frames.Count} frames, first at {inside.FirstOrDefault().time:F2} s ({inside.FirstOrDefault().phase}), deepest {inside.DefaultIfEmpty().Min(f => f.puppy):F3}");
            var under = frames.Where(f => f.floor < 0f).ToList();
            Assert.True(under.Count == 0,
                $"{what}: the near plane went under the floor in {under.Count} frames, first at {under.FirstOrDefault().time:F2} s ({under.FirstOrDefault().phase})");
        }

        /// <summary>The closest the picture came to the puppy in frames of the given phase: the camera really was near.</summary>
        public float Closest(Func<string, bool> inPhase) => frames.Where(f => inPhase(f.phase)).Select(f => f.puppy).DefaultIfEmpty(float.PositiveInfinity).Min();
    }

    private static Action<ISettingsStore> Dressed(int hat, int bandana) => store =>
    {
        store.SetInt("decoration_hat_master_id", hat);
        store.SetInt("decoration_bandana_master_id", bandana);
    };

    private static ClearanceProbe Watch(Runtime runtime, GameObject puppy, Func<string> phase)
    {
        ClearanceProbe probe = new GameObject(runtime, "ClearanceProbe").AddComponent<ClearanceProbe>();
        probe.puppy = puppy;
        probe.phase = phase;
        return probe;
    }

    private static void AssertWorn(GameObject puppy)
    {
        PuppyBody body = puppy.GetComponent<PuppyBody>()!;
        Assert.True(body.hatPoint.childCount > 0, "no hat on the puppy");
        Assert.True(body.bandanaPoint.childCount > 0, "no bandana on the puppy");
    }

    private static string RoomPhase(PuppyRoomKit k) => k.state switch
    {
        ItemPlay p => "ItemPlay." + p._faze,
        CallNear n => "CallNear." + n._faze,
        CallIdle i => "CallIdle." + i._faze,
        IState s => s.GetType().Name,
        _ => "",
    } + "/" + k.controller.getCamera()!.state;

    // Floor points from the back corners to the strip before the camera, outside the roaming area, where a toy
    // rolls to the front wall and the puppy fetches it from under the camera.
    private static readonly Vector3[] Throws =
    {
        new(0f, 0f, -2f), new(-1.5f, 0f, 2.5f), new(-1.3f, 0f, -1.9f), new(0.4f, 0f, 2.6f), new(1.5f, 0f, -1.8f), new(0f, 0f, 0.9f),
    };

    // A camera at the origin looking along +Z, 60° high, square, its near plane 0.1 away: a rectangle 0.0577 to each side.
    [Theory]
    [InlineData("a box far ahead: the gap to its face", 0f, 0f, 1f, 0f, 0.8f)]
    [InlineData("a box the rectangle cuts through: the least way out", 0f, 0f, 0.1f, 0f, -0.1f)]
    [InlineData("a box behind the eye", 0f, 0f, -1f, 0f, 1f)]
    [InlineData("a box beside the rectangle", 0.2f, 0f, 0.1f, 0f, 0.0423f)]
    [InlineData("a box turned on its edge toward the rectangle's side", 0.2077f, 0f, 0.1f, 45f, 0.0086f)]
    [InlineData("the same box touching it", 0.1991f, 0f, 0.1f, 45f, 0f)]
    public void The_near_plane_tells_how_far_it_keeps_from_a_box(string what, float x, float y, float z, float turn, float expected)
    {
        var near = new NearPlane(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.1f);
        Assert.Equal(0.1f * MathF.Sqrt(1f + 2f / 3f), near.reach, 4);
        Assert.Equal(-0.1f * MathF.Tan(MathF.PI / 6f), near.lowest, 4);
        Matrix4x4 box = Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateRotationY(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.True(MathF.Abs(near.Separation(box) - expected) < 2e-3f, $"{what}: {near.Separation(box)} against {expected}");
    }

    public static TheoryData<float, string, Vector3, Vector3> GuardCases()
    {
        // Where the camera is put, as a fraction of the puppy's box along each axis (0: its min side, 1: its max side;
        // +Z is the way it faces), and which way each coordinate must go: +1, −1, 0 for unmoved, 2 for either.
        var cases = new (string what, Vector3 at, Vector3 moves)[]
        {
            ("clear, well before its face", new(0.5f, 0.5f, 6f), new(0f, 0f, 0f)),
            ("just before its face: back out and up", new(0.5f, 0.5f, 1.02f), new(0f, 1f, 1f)),
            ("just behind its head: back out and up, to climb over", new(0.5f, 0.8f, -0.02f), new(0f, 1f, -1f)),
            ("just over its hat: straight up", new(0.5f, 1.02f, 0.5f), new(0f, 1f, 0f)),
            ("inside it", new(0.5f, 0.5f, 0.5f), new(2f, 2f, 2f)),
            ("under the floor beside it: straight up", new(4f, -1f, 0.5f), new(0f, 1f, 0f)),
        };
        var data = new TheoryData<float, string, Vector3, Vector3>();
        foreach (float scale in new[] { 0.8f, 1.4f })
        {
            foreach ((string what, Vector3 at, Vector3 moves) in cases) data.Add(scale, what, at, moves);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GuardCases))]
    public void The_guard_moves_a_camera_the_least_way_out_of_the_puppy_and_never_down(float scale, string what, Vector3 at, Vector3 moves)
    {
        var host = new HeadlessHost(seed: 5);
        host.runtime.rethrowExceptions = true;
        GameObject puppy = GrowRoomBuilder.buildPuppy(scale);
        puppy.transform.position = new Vector3(0.3f, 0f, 0.5f);
        puppy.transform.rotation = Quaternion.Identity;
        var cameraObject = new GameObject(host.runtime, "Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera camera = cameraObject.AddComponent<Camera>();
        // A tall hat and a scarf on, as the wardrobe puts them.
        DecorationTemplates.register(host.runtime);
        PuppyBody body = puppy.GetComponent<PuppyBody>()!;
        host.runtime.resources.LoadTemplate("HatPrefabs/hat_silk")!.Instantiate(body.hatPoint);
        host.runtime.resources.LoadTemplate("HatPrefabs/bandana_scarf")!.Instantiate(body.bandanaPoint);
        host.Step();
        Assert.True(PuppyBounds.localBox(puppy, out Vector3 min, out Vector3 max));
        Vector3 start = puppy.transform.TransformPoint(min + (max - min) * at);
        cameraObject.transform.position = start;
        cameraObject.transform.LookAt(puppy.transform.position);

        PuppyCameraGuard.keepOut(camera, puppy, 0f);

        Vector3 moved = cameraObject.transform.position - start;
        (float gap, float floor) = PuppyCameraGuard.clearance(camera, puppy, 0f);
        Assert.True(gap > 0f, $"{what}: still {gap:F3} into the puppy");
        Assert.True(floor >= 0f, $"{what}: {floor:F3} under the floor");
        for (int axis = 0; axis < 3; axis++)
        {
            float want = axis == 0 ? moves.X : axis == 1 ? moves.Y : moves.Z, got = axis == 0 ? moved.X : axis == 1 ? moved.Y : moved.Z;
            if (want == 2f) continue;
            if (want == 0f) Assert.True(MathF.Abs(got) < 1e-5f, $"{what}: moved {got:F4} along axis {axis}");
            else Assert.True(got * want > 1e-4f, $"{what}: moved {got:F4} along axis {axis}, not the {want:+0;-0} way");
        }
        Assert.True(moved.Y >= -1e-5f, $"{what}: lowered by {-moved.Y:F4}");

        // A room asked for is kept besides the near plane's reach.
        PuppyCameraGuard.keepOut(camera, puppy, 0f, room: 0.3f * scale);
        Vector3 eye = puppy.transform.InverseTransformPoint(cameraObject.transform.position);
        float distance = Vector3.Distance(eye, Vector3.Clamp(eye, min, max)) * scale;
        Assert.True(distance >= NearPlane.Of(camera).reach + 0.3f * scale - 1e-3f, $"{what}: only {distance:F3} from the puppy with room asked");
    }

    [Theory]
    [InlineData("hat_straw", "bandana_red")]
    [InlineData("hat_knit", "bandana_dots")]
    [InlineData("hat_santa", "bandana_scarf")]
    [InlineData("hat_flower", "bandana_bell")]
    [InlineData("hat_silk", "bandana_bowtie")]
    [InlineData("hat_crown", "bandana_medal")]
    public void Dressed_carrying_a_toy_and_in_every_pose_the_puppy_stays_within_its_reach(string hat, string bandana)
    {
        var host = new HeadlessHost(seed: 5);
        host.runtime.rethrowExceptions = true;
        GrowScenes.register(host.runtime);
        GameObject puppy = GrowRoomBuilder.buildPuppy(1f);
        PuppyBody body = puppy.GetComponent<PuppyBody>()!;
        host.runtime.resources.LoadTemplate("HatPrefabs/" + hat)!.Instantiate(body.hatPoint);
        host.runtime.resources.LoadTemplate("HatPrefabs/" + bandana)!.Instantiate(body.bandanaPoint);
        float furthest = 0f;
        foreach (Prefab toyTemplate in PlayItemTemplates.load(host.runtime))
        {
            // Held as a bite holds it.
            GameObject toy = toyTemplate.Instantiate(body.mousePosition);
            toy.transform.localPosition = Vector3.Zero;
            toy.GetComponent<Rigidbody>()!.isKinematic = true;
            foreach (string trigger in new[] { "Idle", "Sit", "Standup", "CIdle", "Walk", "Run", "Sleep", "ACry", "BCry", "BPaw", "BIdle", "Eat", "Sithigh" })
            {
                puppy.GetComponent<Animator>()!.SetTrigger(trigger);
                for (int f = 0; f < 60; f++)
                {
                    host.Step();
                    Assert.True(PuppyBounds.localBox(puppy, out Vector3 min, out Vector3 max));
                    furthest = MathF.Max(furthest, Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length());
                }
            }
            GameObject.Destroy(toy);
        }
        // It reaches out somewhere, and well within the bound the guard trusts.
        Assert.InRange(furthest, 0.3f, PuppyBounds.REACH * 0.75f);
    }

    [Theory]
    // The smallest puppy (day 1, scale 0.8) in a top hat and scarf; the full-grown one (scale 1.4) in a straw hat and medal.
    [InlineData(0, 0.8f, 105, 203)]
    [InlineData(400, 1.4f, 101, 206)]
    public void Through_six_fetches_and_a_close_up_in_the_room_the_picture_never_cuts_into_the_puppy_nor_under_the_floor(double days, float scale, int hat, int bandana)
    {
        var k = new PuppyRoomKit(7, fullness: 50f, daysRaised: days, beforeLoad: Dressed(hat, bandana));
        ClearanceProbe probe = Watch(k.runtime, k.puppy, () => RoomPhase(k));
        k.Run(1f);
        Assert.Equal(scale, k.puppy.transform.localScale.X, 3);
        AssertWorn(k.puppy);
        int fetched = 0;
        foreach (Vector3 at in Throws)
        {
            k.RunUntil(() => !k.controller.isBusy, 20f);
            NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onGesture, new Dictionary<string, object?>
            {
                ["gameObject"] = GameObject.Find("Floor"),
                ["vector3"] = at,
                ["type"] = GestureManager.TYPE.SINGLE,
            });
            ItemPlay play = Assert.IsType<ItemPlay>(k.state);
            bool carried = false;
            float offPlace = -1f;
            k.RunUntil(() => k.state != play, 30f, () =>
            {
                carried |= play._faze == ItemPlay.Faze.ITEM_RELEASE;
                if (play._faze == ItemPlay.Faze.SIT_CRY) offPlace = OffShortPlace(k.camera, k.puppy);
            });
            if (carried)
            {
                fetched++;
                // Pushed back only while the puppy was in the way: by the bark the camera rests where its close
                // mode puts it, in front of the face.
                Assert.InRange(offPlace, 0f, 0.05f);
            }
            k.Run(1.5f);
        }
        Assert.True(fetched >= 5, $"only {fetched} of {Throws.Length} toys were brought back");

        // Then called, stroked full and begging in close-up with a finger held on the screen, and the run back.
        k.RunUntil(() => !k.controller.isBusy, 20f);
        k.PutPuppyInView();
        CallNear near = FillMeter(k);
        k.RunUntil(() => near._faze == CallNear.Faze.SITHIGH, 10f);
        float offCloseUp = -1f;
        k.RunUntil(() => k.state is not CallNear, 20f, () =>
        {
            k.runtime.input.SetPointer(true, new Vector2(270f, 480f));
            if (near._faze == CallNear.Faze.SITHIGH) offCloseUp = OffCloseUpPlace(k.camera, k.puppy);
        });
        k.runtime.input.SetPointer(false, new Vector2(270f, 480f));
        k.Run(2f);

        probe.AssertClear($"the room at scale {scale}");
        // The close-up stays a close-up: right at the mouth, where its mode puts it.
        Assert.InRange(offCloseUp, 0f, 0.05f);
        Assert.InRange(probe.Closest(p => p.EndsWith("/VERYSHORT", StringComparison.Ordinal)), 0f, 0.3f);
    }

    // How far the camera is from where the close mode eases it: a puppy-scale before the face, 0.23 of it up.
    private static float OffShortPlace(Camera camera, GameObject puppy)
    {
        float s = puppy.transform.localScale.X;
        return Vector3.Distance(camera.transform.position, puppy.transform.position + (puppy.transform.forward + new Vector3(0f, 0.23f, 0f)) * s);
    }

    // And from where the close-up on the mouth eases it.
    private static float OffCloseUpPlace(Camera camera, GameObject puppy)
    {
        float s = MathF.Max(1f, puppy.transform.localScale.X);
        Vector3 f = puppy.transform.forward;
        return Vector3.Distance(camera.transform.position, puppy.transform.position + new Vector3(f.X * 0.3f, 0.2f, f.Z * 0.3f) * s);
    }

    [Fact]
    public void Fetching_the_ball_in_the_park_after_running_toward_the_camera_the_puppy_never_fills_the_picture_from_inside()
    {
        // Both growth ends, each dressed; steered toward the camera, the puppy bites the ball close in front of it.
        foreach ((double days, float scale, int hat, int bandana) in new[] { (0d, 0.8f, 105, 206), (400d, 1.4f, 105, 203) })
        {
            var k = new ParkKit(11, daysRaised: days, beforeLoad: Dressed(hat, bandana));
            ClearanceProbe probe = Watch(k.runtime, k.puppy, () => (k.state is BallPlay b ? "BallPlay." + b.faze : k.state?.GetType().Name ?? "") + "/" + k.controller.getCamera()!.state);
            k.Run(1f);
            Assert.Equal(scale, k.puppy.transform.localScale.X, 3);
            AssertWorn(k.puppy);
            int brought = 0;
            foreach (float across in new[] { 1f, 1f, 1f, -1f })
            {
                k.Run(1.5f, () =>
                {
                    k.runtime.input.SetAxis("Horizontal", across);
                    k.runtime.input.SetAxis("Vertical", -1f);
                });
                k.runtime.input.SetAxis("Horizontal", 0f);
                k.runtime.input.SetAxis("Vertical", 0f);
                k.Step();
                k.Button("BallButton").Press();
                BallPlay play = Assert.IsType<BallPlay>(k.state);
                bool released = false;
                k.RunUntil(() => k.state != play, 30f, () => released |= play.faze == BallPlay.Faze.RELEASE);
                if (released) brought++;
            }
            // The camera stays close while the puppy stands after the last fetch.
            k.Run(3f);
            Assert.True(brought >= 3, $"only {brought} of 4 balls were brought back at scale {scale}");
            probe.AssertClear($"the park at scale {scale}");
        }
    }
}
