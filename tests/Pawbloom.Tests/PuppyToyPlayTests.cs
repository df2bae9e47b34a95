using System.Numerics;
using Pawbloom.Platform;
using Puppy.Room;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>Fetch in the real room: the throw, the chase, the carry, the praise, the run back, and the toys' end.</summary>
public sealed class PuppyToyPlayTests
{
    private const float F = PuppyRoomKit.FRAME;

    private static readonly string[] PraiseTexts = { "上手に持ってこれましたね！", "遊んでくれて嬉しいようです！", "もっと遊んで欲しいみたいです！", "ボール遊びが好きみたいですね！", "お利口さんですね！" };

    private static PuppyPlayItemManager Manager() => GameObject.FindObjectOfType<PuppyPlayItemManager>()!;

    private static void TapFloor(PuppyRoomKit k, Vector3 point) =>
        NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onGesture, new Dictionary<string, object?>
        {
            ["gameObject"] = GameObject.Find("Floor"),
            ["vector3"] = point,
            ["type"] = GestureManager.TYPE.SINGLE,
        });

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static int BallSounds(PuppyRoomKit k) =>
        ((RecordingAudioOutput)k.runtime.audio).events.Count(e => e.kind == AudioEventKind.OneShot && e.clip != null && Path.GetFileNameWithoutExtension(e.clip) == "ball");

    private static bool Emitting(ParticleSystem? ps) => ps != null && ps.enableEmission;

    private static List<string> TickerTexts() =>
        GrowTickerManager.Instance.tasks.Select(t => t.message ?? "").Append(GrowTickerManager.Instance.current?.message ?? "").ToList();

    /// <summary>What was true when a phase was first seen, right after the puppy's step.</summary>
    private sealed record Seen(float time, Vector3 mouth, Vector3 toy, Transform? toyParent, bool kinematic, bool canDestroy, PuppyCamera.State camera, string[] triggers, bool reaction, List<string> ticker);

    private sealed class PlayEvents : Component
    {
        public readonly List<(float time, object? sender)> created = new();
        public readonly List<float> finished = new();

        protected override void Awake()
        {
            NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onCreatePlayItem);
            NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onFinishPlay);
        }

        public void onCreatePlayItem(Notification n) => created.Add((runtime.time, n.sender));

        public void onFinishPlay() => finished.Add(runtime.time);
    }

    [Fact]
    public void A_floor_tap_throws_a_toy_and_the_puppy_fetches_it_to_the_player_sits_for_praise_and_runs_back()
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        PlayEvents events = new GameObject(k.runtime, "PlayEvents").AddComponent<PlayEvents>();
        k.Run(1f);
        Assert.IsType<Drift>(k.state);

        var aim = new Vector3(-0.6f, 0f, 1.4f);
        Vector3 cam = k.camera.transform.position;
        Assert.Equal(0, BallSounds(k));
        TapFloor(k, aim);
        Assert.Equal(1, BallSounds(k));

        // Within the tap's own call: one toy launched from under the camera toward the point, announced, and the fetch begun.
        GameObject toy = Assert.Single(GameObject.FindObjectsOfType<PlayItem>()).gameObject;
        Rigidbody rb = toy.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(cam.X, 0.2f, cam.Z), toy.transform.position);
        Assert.True(Vector3.Distance(rb.velocity, (new Vector3(aim.X, 0.2f, aim.Z) - toy.transform.position) * 2f) < 1e-4f);
        Assert.Same(Manager(), Assert.Single(events.created).sender);
        ItemPlay play = Assert.IsType<ItemPlay>(k.state);
        Assert.Same(toy, play._itemObject);
        Assert.Equal("Idle", k.controller.getAnimator()!.pendingTriggers[^1]);
        Assert.True(Emitting(k.controller.reactionParticleSystem));
        float thrown = k.now;

        GameObject mouth = k.controller.mousePosition!;
        var seen = new Dictionary<ItemPlay.Faze, Seen>();
        var fazes = new List<ItemPlay.Faze>();
        k.probe.onFrame = () =>
        {
            if (k.state != play) return;
            if (fazes.Count == 0 || fazes[^1] != play._faze) fazes.Add(play._faze);
            if (seen.ContainsKey(play._faze)) return;
            seen[play._faze] = new Seen(k.now, mouth.transform.position, toy.transform.position, toy.transform.parent, rb.isKinematic,
                toy.GetComponent<PlayItem>()!.can_destory, k.controller.getCamera()!.state, k.controller.getAnimator()!.pendingTriggers.ToArray(),
                Emitting(k.controller.reactionParticleSystem), TickerTexts());
        };
        float done = k.RunUntil(() => k.state != play, 40f);
        k.probe.onFrame = null;

        // Every phase in order, none skipped or repeated.
        Assert.Equal(Enum.GetValues<ItemPlay.Faze>(), fazes);
        Assert.IsType<Drift>(k.state);

        // The chase starts half a second after the throw, with the run and the reaction effect off.
        Seen follow = seen[ItemPlay.Faze.ITEM_FOLLOW];
        Assert.InRange(follow.time - thrown, 0.5f - F / 2f, 0.5f + 1.5f * F);
        Assert.Contains("Run", follow.triggers);
        Assert.False(follow.reaction);

        // The bite starts with the mouth at the toy, which still lies free on the floor.
        Seen bite = seen[ItemPlay.Faze.ITEM_BITE];
        Assert.Contains("Eat", bite.triggers);
        Assert.True(Vector2.Distance(Flat(bite.mouth), Flat(bite.toy)) < 0.08f, $"mouth {bite.mouth}, toy {bite.toy}");
        Assert.Null(bite.toyParent);
        Assert.False(bite.kinematic);

        // A second later the toy hangs in the mouth, kinematic, and the puppy runs to the player.
        Seen carry = seen[ItemPlay.Faze.BACKTO_ME];
        Assert.InRange(carry.time - bite.time, 1f - F / 2f, 1f + 1.5f * F);
        Assert.Same(mouth.transform, carry.toyParent);
        Assert.True(carry.kinematic);
        Assert.True(Vector3.Distance(carry.toy, carry.mouth) < 1e-3f);
        Assert.Contains("Run", carry.triggers);

        // At the player: the camera closes in; the toy is still held.
        Seen release = seen[ItemPlay.Faze.ITEM_RELEASE];
        Vector3 callPoint = play._backToPosition;
        Assert.True(Vector2.Distance(Flat(release.mouth), Flat(callPoint)) < 0.05f, $"mouth {release.mouth}, call point {callPoint}");
        Assert.Equal(PuppyCamera.State.SHORT, release.camera);
        Assert.Contains("Eat", release.triggers);
        Assert.Same(mouth.transform, release.toyParent);

        // A second later it is dropped, free and marked for tidying, and the puppy sits.
        Seen sit = seen[ItemPlay.Faze.SIT];
        Assert.InRange(sit.time - release.time, 1f - F / 2f, 1f + 1.5f * F);
        Assert.Null(sit.toyParent);
        Assert.False(sit.kinematic);
        Assert.True(sit.canDestroy);
        Assert.Contains("Sit", sit.triggers);
        Assert.DoesNotContain(sit.ticker, t => PraiseTexts.Contains(t));

        // Seated for a second: a bark and one praise text in the ticker.
        Seen cry = seen[ItemPlay.Faze.SIT_CRY];
        Assert.InRange(cry.time - sit.time, 1f - F / 2f, 1f + 1.5f * F);
        Assert.Contains("BCry", cry.triggers);
        Assert.Single(cry.ticker, t => PraiseTexts.Contains(t));

        // The run back: the camera follows again from its start, and the play ends at the middle of the room.
        Seen back = seen[ItemPlay.Faze.BACKING];
        Assert.InRange(seen[ItemPlay.Faze.BACK_START].time - cry.time, 1f - F / 2f, 1f + 1.5f * F);
        Assert.Equal(PuppyCamera.State.SHORT, seen[ItemPlay.Faze.SIT_CRY].camera);
        Assert.Equal(PuppyCamera.State.FOllOWING, back.camera);
        Assert.Contains("Run", back.triggers);
        Assert.True(Vector2.Distance(Flat(seen[ItemPlay.Faze.FINISH].mouth), Flat(k.controller.getBackPosition())) < 0.05f);
        Assert.Equal(done, Assert.Single(events.finished));
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);
        Assert.False(Emitting(k.controller.heartParticleSystem));

        // The dropped toy falls back to the floor near where the player stood.
        k.Run(2f);
        Assert.InRange(toy.transform.position.Y, 0f, 0.08f);
        Assert.True(Vector2.Distance(Flat(toy.transform.position), Flat(callPoint)) < 0.6f);
    }

    [Fact]
    public void Toys_thrown_while_the_puppy_fetches_land_in_the_room_but_start_nothing()
    {
        var k = new PuppyRoomKit(8, fullness: 50f);
        PlayEvents events = new GameObject(k.runtime, "PlayEvents").AddComponent<PlayEvents>();
        k.Run(1f);
        PuppyPlayItemManager manager = Manager();
        manager.createPlayItemObject();
        ItemPlay play = Assert.IsType<ItemPlay>(k.state);
        int changes = k.probe.stateChanges.Count;

        // The toy button while busy: thrown and announced, but the running fetch goes on as it was.
        var names = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            GameObject toy = manager.createPlayItemObject()!;
            names.Add(toy.name);
            Vector3 start = toy.transform.position;
            Vector3 aimed = start + toy.GetComponent<Rigidbody>()!.velocity / 2f;
            Assert.Equal(0.2f, aimed.Y, 4);
            Assert.InRange(aimed.X, -1f, 1f);
            Assert.InRange(aimed.Z, -0.5f, 0.5f);
        }
        // A floor tap while busy throws nothing at all, silently.
        TapFloor(k, new Vector3(0.5f, 0f, 1f));
        k.Step();
        Assert.Equal(0, BallSounds(k));

        Assert.Equal(41, events.created.Count);
        Assert.Equal(41, GameObject.FindObjectsOfType<PlayItem>().Count);
        Assert.Equal(new HashSet<string> { "RubberBall", "ChewBone" }, names);
        Assert.Same(play, k.state);
        Assert.Equal(changes, k.probe.stateChanges.Count);
    }

    [Fact]
    public void A_toy_out_of_reach_is_given_up_after_ten_seconds_of_chasing_without_a_finish()
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        PlayEvents events = new GameObject(k.runtime, "PlayEvents").AddComponent<PlayEvents>();
        k.Run(1f);
        GameObject toy = Manager().createPlayItemObject()!;
        float thrown = k.now;
        ItemPlay play = Assert.IsType<ItemPlay>(k.state);
        // Behind the back wall, where the puppy cannot get.
        Rigidbody rb = toy.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        toy.transform.position = new Vector3(0.3f, 0.05f, GrowRoomBuilder.ROOM_BACK_Z + 0.6f);

        float gaveUp = k.RunUntil(() => k.state != play, 12f);
        Assert.IsType<Idle>(k.state);
        Assert.InRange(gaveUp - thrown, 10.5f - F / 2f, 10.5f + 2.5f * F);
        Assert.Equal(ItemPlay.Faze.ITEM_FOLLOW, play._faze);
        Assert.Empty(events.finished);
        Assert.Null(toy.transform.parent);
        Assert.False(toy.GetComponent<PlayItem>()!.can_destory);
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);
        Assert.False(Emitting(k.controller.reactionParticleSystem));
    }

    [Fact]
    public void A_dropped_toy_is_tidied_away_a_minute_after_the_drop_and_one_never_fetched_stays()
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        k.Run(1f);
        GameObject fetched = Manager().createPlayItemObject()!;
        ItemPlay play = Assert.IsType<ItemPlay>(k.state);
        k.RunUntil(() => play._faze == ItemPlay.Faze.SIT, 30f);
        float dropped = k.now;
        k.RunUntil(() => k.state is not ItemPlay, 20f);

        // A toy that lies in the room without ever being fetched.
        GameObject lying = k.runtime.resources.LoadTemplate(PlayItemTemplates.CHEW_BONE)!.Instantiate();
        lying.transform.position = new Vector3(-1.5f, 0.1f, 2.5f);

        float gone = k.RunUntil(() => fetched.isDestroyed, 61f - (k.now - dropped));
        Assert.InRange(gone - dropped, 60f - F / 2f, 60f + 2.5f * F);
        k.Run(20f);
        Assert.False(lying.isDestroyed);
        Assert.Same(lying, k.controller.getPlayItemObject());
    }

    public static TheoryData<ItemPlay.Faze, bool> Vanishings() => new()
    {
        // the toy vanishes in phase, the fetch still ends with the praise
        { ItemPlay.Faze.ITEM_FOLLOW, false },
        { ItemPlay.Faze.ITEM_BITE, false },
        { ItemPlay.Faze.BACKTO_ME, true },
        { ItemPlay.Faze.ITEM_RELEASE, true },
    };

    [Theory]
    [MemberData(nameof(Vanishings))]
    public void A_toy_that_vanishes_mid_fetch_ends_the_chase_or_leaves_an_empty_mouthed_praise(ItemPlay.Faze at, bool praised)
    {
        var k = new PuppyRoomKit(5, fullness: 50f);
        PlayEvents events = new GameObject(k.runtime, "PlayEvents").AddComponent<PlayEvents>();
        k.Run(1f);
        GameObject toy = Manager().createPlayItemObject()!;
        ItemPlay play = Assert.IsType<ItemPlay>(k.state);
        k.RunUntil(() => play._faze == at, 30f);
        GameObject.Destroy(toy);
        k.RunUntil(() => k.state != play, 30f);

        Assert.True(toy.isDestroyed);
        if (praised)
        {
            Assert.IsType<Drift>(k.state);
            Assert.Single(events.finished);
            Assert.Contains(TickerTexts(), t => PraiseTexts.Contains(t));
        }
        else
        {
            Assert.IsType<Idle>(k.state);
            Assert.Empty(events.finished);
            Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);
        }
    }
}
