using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>A meal in the real room: the bowl, the three fills and three bites, the timeline, the camera and the touches that hold it up.</summary>
public sealed class PuppyEatTests
{
    private const float Frame = PuppyRoomKit.FRAME;

    /// <summary>One frame of a meal as seen after the puppy's step.</summary>
    private readonly record struct Sample(float time, Eat.Faze faze, float level, float fullness, bool hearts, PuppyCamera.State camera);

    private sealed class Meal
    {
        public readonly List<Sample> samples = new();
        public readonly List<float> finishedEat = new();
        public GameObject? bowl;
        public Eat? eat;
    }

    private static GrowFoodManager Food(PuppyRoomKit k) => GameObject.FindObjectOfType<GrowFoodManager>()!;

    /// <summary>Presses the food button as a click would and records every frame until the puppy strolls again.</summary>
    private static Meal Serve(PuppyRoomKit k, Action<Meal>? eachFrame = null, float limit = 60f)
    {
        var meal = new Meal();
        var observer = new GameObject(k.runtime, "MealObserver").AddComponent<FinishEatObserver>();
        observer.seen = meal.finishedEat;
        GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
        meal.eat = Assert.IsType<Eat>(k.state);
        meal.bowl = Food(k).getFood();
        Assert.NotNull(meal.bowl);
        PuppyFood food = meal.bowl!.GetComponent<PuppyFood>()!;
        ParticleSystem hearts = k.controller.heartParticleSystem!;
        k.probe.onFrame = () =>
        {
            if (k.state is Eat e)
                meal.samples.Add(new Sample(k.now, e._faze, food.isDestroyed ? -1f : food.level, k.controller.getGrowModel()!.param.fullness, hearts.enableEmission, k.controller.getCamera()!.state));
            eachFrame?.Invoke(meal);
        };
        k.RunUntil(() => k.state is Puppy.Room.Drift, limit);
        k.probe.onFrame = null;
        return meal;
    }

    private static float FirstTime(Meal m, Eat.Faze f) => m.samples.First(s => s.faze == f).time;

    private static int Plays(PuppyRoomKit k, string clip) =>
        ((RecordingAudioOutput)k.runtime.audio).events.Count(e => e.kind == AudioEventKind.OneShot && e.clip != null && Path.GetFileNameWithoutExtension(e.clip) == clip);

    [Theory]
    [InlineData(1f)]
    [InlineData(35f)]
    [InlineData(50f)]
    [InlineData(88f)]
    [InlineData(100f)]
    public void Three_bites_add_thirty_each_and_the_meal_ends_full(float start)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        k.controller.getGrowModel()!.attachFullness(start - k.controller.getGrowModel()!.param.fullness);
        Meal m = Serve(k);

        // The bowl's level falls by one step at each bite; the fullness just before and after it.
        var bites = new List<(float before, float after)>();
        for (int i = 1; i < m.samples.Count; i++)
        {
            if (m.samples[i].level >= 0f && m.samples[i].level < m.samples[i - 1].level - 0.005f)
                bites.Add((m.samples[i - 1].fullness, m.samples[i].fullness));
        }

        Assert.Equal(3, bites.Count);
        // Hunger keeps ticking during the meal, by far less than a hundredth of a point.
        for (int i = 0; i < 2; i++)
            Assert.Equal(MathF.Min(100f, bites[i].before + 30f), bites[i].after, 0.01f);
        Assert.Equal(100f, bites[2].after, 0.01f);
        Assert.Equal(100f, k.controller.getGrowModel()!.param.fullness, 0.01f);
        Assert.Equal(100f, k.host.store.GetFloat(GrowSaveKey.FULLNESS_VALUE, 0f), 0.01f);
    }

    [Fact]
    public void An_undisturbed_meal_keeps_its_timeline_camera_and_sounds()
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        float pressed = k.now;
        Meal m = Serve(k);

        // 0.5 s of noticing, then the run to the bowl.
        Assert.Equal(pressed + Eat.REACTION_TIME, FirstTime(m, Eat.Faze.FOLLOWING), 2 * Frame);
        float arrived = FirstTime(m, Eat.Faze.FOOD_WAIT);

        // Three fills 2 s apart, the bowl full at the third, 1 s of waiting, then three bites 2 s apart.
        float[] fills = m.samples.Where((s, i) => i > 0 && s.level > m.samples[i - 1].level + 0.005f).Select(s => s.time).ToArray();
        Assert.Equal(new[] { 2f, 4f, 6f }, fills.Select(t => MathF.Round(t - arrived, 1)).ToArray());
        Assert.Equal(0.03f, m.samples.Max(s => s.level), 4);
        float eatStart = FirstTime(m, Eat.Faze.EATING);
        Assert.Equal(fills[2] + Eat.READY_TIME, eatStart, 3 * Frame);
        float[] bites = m.samples.Where((s, i) => i > 0 && s.level >= 0f && s.level < m.samples[i - 1].level - 0.005f).Select(s => s.time).ToArray();
        Assert.Equal(new[] { 2f, 4f, 6f }, bites.Select(t => MathF.Round(t - eatStart, 1)).ToArray());

        // Seated 2 s with hearts from 0.5 s, 1.2 s standing, the bark and 1 s, then "onFinishEat" and the run back.
        float crying = FirstTime(m, Eat.Faze.CRYING);
        Sample firstHeart = m.samples.First(s => s.hearts);
        Assert.Equal(crying + Eat.HEART_DELAY, firstHeart.time, 2 * Frame);
        float thanks = FirstTime(m, Eat.Faze.THANKS);
        Assert.Equal(crying + Eat.SIT_TIME + Eat.STANDUP_TIME, thanks, 4 * Frame);
        float finished = Assert.Single(m.finishedEat);
        Assert.Equal(thanks + Eat.THANKS_TIME, finished, 2 * Frame);

        // Close from the arrival until the bark has been followed by 1 s, following before and after.
        Assert.All(m.samples.Where(s => s.time < arrived), s => Assert.Equal(PuppyCamera.State.FOllOWING, s.camera));
        Assert.All(m.samples.Where(s => s.time >= arrived && s.time < finished), s => Assert.Equal(PuppyCamera.State.SHORT, s.camera));
        Assert.All(m.samples.Where(s => s.time > finished + Frame), s => Assert.Equal(PuppyCamera.State.FOllOWING, s.camera));

        string[] triggers = k.probe.triggers.Where(t => t.time >= pressed).Select(t => t.trigger).ToArray();
        Assert.Equal(new[] { "Idle", "Run", "Sit", "Eat", "Sit", "Standup", "ACry", "Run" }, triggers.Take(8).ToArray());

        // The sweet sound once, at the first fill; the button's sound once.
        Assert.Equal(1, Plays(k, PuppyFood.FILL_SOUND));
        Assert.Equal(1, Plays(k, PuppyRoomUIManager.BUTTON_SOUND));

        // It ends back in the middle of the room, the bowl gone and both effects off.
        Assert.True(m.bowl!.isDestroyed);
        Assert.Null(GameObject.Find("DogBowl"));
        Assert.False(k.controller.heartParticleSystem!.enableEmission);
        Assert.False(k.controller.reactionParticleSystem!.enableEmission);
        Vector3 back = k.controller.getBackPosition();
        Vector3 mouth = k.controller.mousePosition!.transform.position;
        Assert.True(new Vector2(mouth.X - back.X, mouth.Z - back.Z).Length() < 0.05f);
    }

    /// <summary>A point on the puppy that no interface graphic covers, for the camera as it is now.</summary>
    private static Vector3 TouchPoint(PuppyRoomKit k)
    {
        Vector3 foot = k.puppy.transform.position, centre = k.puppyCentre;
        foreach (float t in new[] { 1f, 1.3f, 0.7f, 1.6f, 0.5f })
        {
            Vector3 p = Vector3.Lerp(foot, centre, t);
            Vector2 screen = k.ScreenOf(p);
            if (!Physics.Raycast(k.camera.ScreenPointToRay(new Vector3(screen, 0f)), out RaycastHit hit) || hit.gameObject != k.puppy) continue;
            if (k.runtime.ui.Raycast(k.runtime.ui.ScreenToCanvas(screen)) != null) continue;
            return p;
        }
        throw new InvalidOperationException("no uncovered point on the puppy");
    }

    [Fact]
    public void A_touch_held_from_the_full_bowl_barks_every_few_seconds_and_letting_go_resumes_the_meal()
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        Vector3? touch = null;
        float? full = null, released = null;
        Meal m = Serve(k, meal =>
        {
            Sample? last = meal.samples.Count > 0 ? meal.samples[^1] : null;
            if (last is not { } s) return;
            // Hold from the second fill on, so the finger is on the puppy when the bowl becomes full.
            if (touch == null && s.faze == Eat.Faze.FOOD_WAIT && s.level >= 0.015f) touch = TouchPoint(k);
            if (full == null && s.level >= 0.025f) full = k.now;
            bool hold = touch != null && (full == null || k.now < full + 20f);
            if (!hold && touch != null && released == null) released = k.now;
            k.runtime.input.SetPointer(hold, k.ScreenOf(touch ?? k.puppyCentre));
        }, limit: 90f);

        Assert.NotNull(full);
        float[] barks = k.probe.triggers.Where(t => t.trigger == "BCry" && t.time > full).Select(t => t.time).ToArray();
        // The first after just over 5 s, then every 5.8 s while the finger stays: 5.0, 10.8, 16.6 within the 20 s.
        Assert.Equal(3, barks.Length);
        Assert.InRange(barks[0] - full!.Value, 5f, 5f + 3 * Frame);
        Assert.Equal(5.8f, barks[1] - barks[0], 3 * Frame);
        Assert.Equal(5.8f, barks[2] - barks[1], 3 * Frame);
        Assert.Equal(barks.Length, k.probe.triggers.Count(t => t.trigger == "BIdle" && t.time > full && t.time < released));

        // No bite while held; after letting go the meal goes on with three bites and the usual end.
        Assert.DoesNotContain(m.samples, s => s.time < released && s.faze == Eat.Faze.EATING);
        float resumed = k.probe.triggers.First(t => t.trigger == "Eat" && t.time >= released).time;
        Assert.InRange(resumed - released!.Value, 0f, 3 * Frame);
        Assert.Equal(0f, m.samples.Where(s => s.level >= 0f).Min(s => s.level), 4);
        Assert.Equal(100f, k.controller.getGrowModel()!.param.fullness, 0.01f);
        Assert.Single(m.finishedEat);
    }

    public static TheoryData<string, float, float, float, float> Interruptions() => new()
    {
        // where the touch starts, its offset in s, how long it is held, then the bounds of the resumption after release
        // At the full bowl the interruption's timer starts afresh: a short touch still waits until 1 s has passed.
        { "full", 0f, 0.3f, 0.7f - 3 * Frame, 0.7f + 3 * Frame },
        // Late in a bite the timer already counts the bite: letting go resumes at once.
        { "bite", 1.5f, 0.2f, 0f, 3 * Frame },
        // Early in a bite it waits until 1 s from the bite's start.
        { "bite", 0.2f, 0.2f, 0.6f - 3 * Frame, 0.6f + 3 * Frame },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Letting_go_resumes_eating_only_once_the_interruption_is_past_a_second(string from, float offset, float hold, float minWait, float maxWait)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        Vector3? touch = null;
        float? start = null, released = null;
        Meal m = Serve(k, meal =>
        {
            Sample s = meal.samples.Count > 0 ? meal.samples[^1] : default;
            if (start == null)
            {
                bool fullAhead = from == "full" && s.faze == Eat.Faze.FOOD_WAIT && s.level >= 0.015f;
                bool inBite = from == "bite" && s.faze == Eat.Faze.EATING;
                if (fullAhead || inBite)
                {
                    // For a bite, hold off until the offset into the first bite.
                    float biteStart = inBite ? meal.samples.First(x => x.faze == Eat.Faze.EATING).time : k.now;
                    if (inBite && k.now - biteStart < offset - Frame / 2f) return;
                    touch ??= TouchPoint(k);
                    start = fullAhead ? null : k.now;
                }
            }
            if (from == "full" && start == null && touch != null && s.level >= 0.025f) start = k.now;
            bool holding = touch != null && (start == null || k.now < start + hold - Frame / 2f);
            if (!holding && touch != null && released == null) released = k.now;
            k.runtime.input.SetPointer(holding, k.ScreenOf(touch ?? k.puppyCentre));
        });

        Assert.NotNull(released);
        Assert.Contains(m.samples, s => s.faze == Eat.Faze.EAT_INTERCEPT);
        float resumed = k.probe.triggers.First(t => t.trigger == "Eat" && t.time >= released).time;
        Assert.InRange(resumed - released!.Value, minWait, maxWait);
        Assert.Equal(100f, k.controller.getGrowModel()!.param.fullness, 0.01f);
    }

    [Fact]
    public void A_bowl_taken_away_mid_meal_calls_the_meal_off()
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        Meal m = Serve(k, meal =>
        {
            if (meal.samples.Count == 40 && meal.bowl is { isDestroyed: false }) GameObject.Destroy(meal.bowl);
        });
        Assert.IsType<Puppy.Room.Drift>(k.state);
        Assert.Equal(PuppyCamera.State.FOllOWING, k.controller.getCamera()!.state);
        Assert.Contains(k.host.log.Lines, l => l.Message.Contains("bowl is gone", StringComparison.Ordinal));
        Assert.Empty(m.finishedEat);
    }

    [Fact]
    public void The_bowl_grows_with_the_puppy_and_every_bowl_put_down_is_announced()
    {
        var k = new PuppyRoomKit(5, fullness: 60f);
        GrowFoodManager food = Food(k);
        var seen = new List<float>();
        var counter = new GameObject(k.runtime, "Counter").AddComponent<CreateFoodObserver>();
        counter.seen = seen;

        food.createFood(k.puppy);
        GameObject first = food.getFood()!;
        Assert.Equal(new Vector3(0.8f), first.transform.localScale);
        PuppyFood bowl = first.GetComponent<PuppyFood>()!;
        Assert.Equal(0f, bowl.level);
        Assert.Equal(PuppyFood.State.NONE, bowl.getState());

        // A year on, the bowl is as big as the grown dog needs; the first one stays in the room.
        k.host.PassWallTime(TimeSpan.FromDays(366));
        k.host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 60f);
        k.host.store.SetString(GrowSaveKey.FULLNESS_MODIFIED, DateUtil.toBinaryStr(DateUtil.getNow()));
        k.Run(0.3f);
        food.createFood(k.puppy);
        GameObject second = food.getFood()!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1.4f), second.transform.localScale);
        Assert.False(first.isDestroyed);
        Assert.Equal(2, seen.Count);

        food.removeFood();
        k.Step();
        Assert.True(second.isDestroyed);
        Assert.False(first.isDestroyed);
    }

    [Fact]
    public void A_bowl_fills_in_three_steps_and_empties_in_three_bites()
    {
        var k = new PuppyRoomKit(5, fullness: 60f);
        GameObject go = FoodTemplates.load(k.runtime, FoodTemplates.DOG_BOWL).Instantiate();
        PuppyFood bowl = go.GetComponent<PuppyFood>()!;
        var states = new List<(float level, PuppyFood.State state)>();
        for (int i = 0; i < 3; i++)
        {
            bowl.attach();
            states.Add((bowl.level, bowl.getState()));
        }
        for (int i = 0; i < 3; i++)
        {
            bowl.detach();
            states.Add((bowl.level, bowl.getState()));
        }
        Assert.Equal(new[] { 0.01f, 0.02f, 0.03f, 0.02f, 0.01f, 0f }, states.Select(s => MathF.Round(s.level, 4)).ToArray());
        Assert.Equal(new[] { PuppyFood.State.NONE, PuppyFood.State.NONE, PuppyFood.State.FULL, PuppyFood.State.FULL, PuppyFood.State.FULL, PuppyFood.State.NOTHING },
            states.Select(s => s.state).ToArray());
        // Only the first step of a fill sounds.
        Assert.Equal(1, Plays(k, PuppyFood.FILL_SOUND));
        // Emptied, the heap is back at level 0 and has only moved up and down.
        Transform contents = bowl.contents!;
        Assert.Equal(Vector3.Zero with { X = contents.localPosition.X, Z = contents.localPosition.Z }, contents.localPosition);
    }
}

/// <summary>Keeps the times of "onFinishEat".</summary>
internal sealed class FinishEatObserver : Component
{
    public List<float>? seen;

    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onFinishEat);

    public void onFinishEat() => seen?.Add(runtime.time);
}

/// <summary>Keeps the times of "onCreateFood".</summary>
internal sealed class CreateFoodObserver : Component
{
    public List<float>? seen;

    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onCreateFood);

    public void onCreateFood() => seen?.Add(runtime.time);
}
