/*
 * Builds small cut scenes from groups and acts through CutSceneKit, plays them frame by frame and
 * checks the actors, the acts' states and the log. A test creates its actors and acts, then calls
 * Play, which steps one frame before starting the manager; after that, time moves only when the
 * test calls Step, Run or RunUntil. An act that is over shows it by its FINISHED state or by its
 * destroyed game object. The last test does the first step and the start itself, after destroying
 * one of its actors.
 */
using System.Numerics;
using MovieMaker;
using MovieMaker._Animator;
using MovieMaker._Transform;
using MovieMaker._UI;
using MovieMaker.Other;
using MovieMaker.Sound;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>What each act does to its actor when it fires, when it finishes, and how bad data is passed over.</summary>
public sealed class CutSceneActTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects and log lines do not
    /// carry over from one case to the next.
    /// </summary>
    private readonly CutSceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private CutSceneGroup OneGroup() => _kit.Group("Scene");

    // Starts the cut scene after the objects have had their first frame.
    private void Play(Action? done = null)
    {
        _kit.Step();
        _kit.manager.play(done);
    }

    [Fact]
    public void A_colour_act_of_duration_0_animates_over_a_hundredth_of_a_second_then_finishes()
    {
        GameObject panel = _kit.Actor("Curtain");
        Image image = panel.AddComponent<Image>();
        image.color = new Vector4(0f, 0f, 0f, 1f);
        ColorAct act = _kit.Act<ColorAct>(OneGroup(), "Lighten", a => { a.actor = panel; a.color = new Vector4(1f, 1f, 1f, 0f); });
        Play();

        // The first step after the start already counts: 0.004 of 0.01 s is 0.4 of the way, so red
        // goes from 0 up to 0.4 and alpha from 1 down to 0.6.
        _kit.Step(0.004f);
        Assert.Equal(0.4f, image.color.X, 3);
        Assert.Equal(0.6f, image.color.W, 3);
        Assert.False(act.gameObject.isDestroyed);
        _kit.Step(0.004f);
        Assert.Equal(0.8f, image.color.X, 3);
        _kit.Step(0.004f);
        // 0.012 s is past the end. The comparison has no tolerance, so the tween must stop exactly
        // on its target and not run on to 1.2 of the way.
        Assert.Equal(new Vector4(1f, 1f, 1f, 0f), image.color);
        Assert.True(act.gameObject.isDestroyed);
    }

    // The text is added first: the image is chosen because it is an image, not because it came first.
    [Theory]
    [InlineData("colour")]
    [InlineData("fade")]
    public void On_an_object_with_an_image_and_a_text_only_the_image_changes(string kind)
    {
        GameObject label = _kit.Actor("Title");
        Text text = label.AddComponent<Text>();
        text.color = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        Image image = label.AddComponent<Image>();
        image.color = new Vector4(1f, 1f, 1f, 1f);
        CutSceneGroup group = OneGroup();
        MovieMakerTweeningActorAbstract act = kind == "colour"
            ? _kit.Act<ColorAct>(group, "Tint", a => a.color = new Vector4(1f, 0f, 0f, 1f))
            : _kit.Act<FadeAct>(group, "Fade", a => a.alpha = 0f);
        // Both kinds share the tweening base class, so the actor and the duration are set once
        // here. This has to come before Play.
        act.actor = label;
        act.duration = 0.5f;
        Play();
        _kit.Run(1);

        // The colour act replaces all four channels, while the fade only takes alpha to 0 and
        // leaves the image white.
        Assert.Equal(kind == "colour" ? new Vector4(1f, 0f, 0f, 1f) : new Vector4(1f, 1f, 1f, 0f), image.color);
        Assert.Equal(new Vector4(0.2f, 0.2f, 0.2f, 1f), text.color);
        Assert.True(act.gameObject.isDestroyed);
    }

    [Fact]
    public void A_fade_on_a_text_alone_changes_the_text_and_one_on_a_bare_object_waits_for_ever()
    {
        GameObject caption = _kit.Actor("Caption");
        Text text = caption.AddComponent<Text>();
        GameObject bare = _kit.Actor("Bare");
        CutSceneGroup group = OneGroup();
        FadeAct onText = _kit.Act<FadeAct>(group, "Fade text", a => { a.actor = caption; a.alpha = 0.25f; a.duration = 0.5f; });
        // With neither an image nor a text there is nothing to fade. Such an act is not treated as
        // bad data: it neither finishes nor goes away.
        FadeAct onBare = _kit.Act<FadeAct>(group, "Fade nothing", a => { a.actor = bare; a.alpha = 0f; a.duration = 0.5f; });
        Play();
        // Twice the duration of both acts, so the one still playing afterwards is not merely late.
        _kit.Run(1);

        Assert.Equal(0.25f, text.color.W, 5);
        Assert.True(onText.gameObject.isDestroyed);
        Assert.Equal(MovieMakerAbstract.State.PLYAING, onBare._state);
        Assert.False(onBare.gameObject.isDestroyed);
    }

    [Theory]
    [InlineData("animator")]
    [InlineData("active")]
    [InlineData("lookat")]
    [InlineData("typeface")]
    public void An_instant_act_does_its_change_in_the_frame_it_fires_and_is_gone_after_that_frame(string kind)
    {
        GameObject actor = _kit.Actor("Actor");
        GameObject mark = _kit.Actor("Mark");
        // Behind the actor, which stands at the origin facing +Z: the look-at act has to turn it
        // right round to (0, 0, -1), so the check cannot pass before the act fires.
        mark.transform.position = new Vector3(0f, 0f, -5f);
        // The actor gets the components for all four kinds, so one setup serves every case.
        Animator animator = actor.AddComponent<Animator>();
        Text text = actor.AddComponent<Text>();
        text.text = "こんにちは";
        TextReveal reveal = actor.AddComponent<TextReveal>();
        CutSceneGroup group = OneGroup();
        MovieMakerActorAbstract act = kind switch
        {
            "animator" => _kit.Act<AnimatorAct>(group, "Bark", a => a.trigger = "Bark"),
            "active" => _kit.Act<ActiveAct>(group, "Hide", a => a.is_active = false),
            "lookat" => _kit.Act<LookAtAct>(group, "Turn", a => a.target = mark),
            _ => _kit.Act<TypefaceAct>(group, "Type"),
        };
        act.actor = actor;
        act.fire_time = 0.5f;
        // Kept as functions because the same question is asked before every frame and once more
        // after the act fires.
        Func<bool> changed = kind switch
        {
            "animator" => () => animator.IsTriggerSet("Bark"),
            "active" => () => !actor.activeSelf,
            "lookat" => () => Vector3.Distance(actor.transform.forward, new Vector3(0f, 0f, -1f)) < 1e-4f,
            _ => () => reveal.isPlaying,
        };
        Play();

        // The checks come before the step, so they cover each frame that starts below 0.5 s. The
        // last step takes the group to 0.5 s or beyond, and the act must fire within that very
        // step.
        while (group.getTime() < 0.5f)
        {
            Assert.False(changed());
            Assert.Equal(MovieMakerAbstract.State.READY, act._state);
            _kit.Step();
        }

        Assert.True(changed());
        // No further step is taken: the change, the finish and the removal all belong to the
        // firing frame. The state can still be read from the destroyed act.
        Assert.True(act.gameObject.isDestroyed);
        Assert.Equal(MovieMakerAbstract.State.FINISHED, act._state);
    }

    [Fact]
    public void Music_acts_cross_fade_by_default_and_start_at_once_when_told_not_to()
    {
        AudioService audio = _kit.audio.audio;
        audio.TargetVolume = 0.8f;
        audio.PlayBgm("a");
        CutSceneGroup first = _kit.Group("Fade in");
        BgmAct fade = _kit.Act<BgmAct>(first, "Theme", a => { a.file_name = "b"; a.fire_time = 0.5f; });
        // Keeps the first group going after the music act has fired, so that the fade can be
        // looked at half way before the second group cuts in.
        _kit.Act<WaitAct>(first, "Listen", a => a.duration = 3f);
        CutSceneGroup second = _kit.Group("Cut");
        BgmAct cut = _kit.Act<BgmAct>(second, "Sting", a => { a.file_name = "c"; a.is_crossfade = false; });
        Assert.True(fade.is_crossfade);
        Play();

        _kit.RunUntil(() => fade._state == MovieMakerAbstract.State.PLYAING);
        Assert.Same(_kit.audio.second, audio.CurrentAudioSource);
        Assert.Equal("b", _kit.audio.second.clip?.name);
        // Half of the audio service's 3 s fade later: the new track half up, the old half down.
        _kit.Run(1.5);
        // Compared to one decimal only, as the fade may be a frame or so away from its middle:
        // half of the 0.8 target is 0.4 on both sources.
        Assert.Equal(0.4f, _kit.audio.second.volume, 1);
        Assert.Equal(0.4f, _kit.audio.first.volume, 1);
        Assert.True(_kit.audio.first.isPlaying);

        _kit.RunUntil(() => cut._state == MovieMakerAbstract.State.PLYAING);
        AudioSource current = audio.CurrentAudioSource!;
        Assert.Equal("c", current.clip?.name);
        // Read in the frame the act starts playing. A cross-fade would still be near 0 here, so
        // the full 0.8 shows that the track was cut in.
        Assert.Equal(0.8f, current.volume);
        Assert.True(current.isPlaying);
        // Each track was started exactly once and in this order; neither the fade nor the cut
        // restarted one.
        Assert.Equal(new[] { "a", "b", "c" }, _kit.audio.Events(AudioEventKind.Play).Select(e => e.clip));
        // Unlike the instant acts, this one keeps its object, even after the second group's act
        // has fired.
        Assert.False(fade.gameObject.isDestroyed);
    }

    // The value is changed after the scene was authored and the group started, before the act fires: the tween
    // runs from there, linearly unless told otherwise.
    [Fact]
    public void Tweens_start_from_the_value_the_target_has_when_the_act_fires()
    {
        GameObject puppy = _kit.Actor("Puppy");
        GameObject panel = _kit.Actor("Panel");
        Image image = panel.AddComponent<Image>();
        CutSceneGroup group = OneGroup();
        _kit.Act<MoveAct>(group, "Run", a => { a.actor = puppy; a.fire_time = 1f; a.duration = 1f; a.targetPosition = new Vector3(10f, 0f, 0f); });
        _kit.Act<FadeAct>(group, "Fade", a => { a.actor = panel; a.fire_time = 1f; a.duration = 1f; a.alpha = 0f; });
        Play();
        _kit.Run(0.5);
        puppy.transform.position = new Vector3(4f, 0f, 0f);
        image.color = new Vector4(1f, 1f, 1f, 0.5f);

        _kit.RunUntil(() => group.getTime() >= 1.5f);

        // Half way, give or take the frame it fired in (the tween takes its first step in that frame): from
        // 0 it would be near 5, eased out near 8.5.
        const float slack = CutSceneKit.FRAME + 0.001f;
        // From 4 to 10 in 1 s is 6 units a second, so half way is 7 and one frame is worth 6 times
        // its length; the extra 0.001 s allows for rounding. The alpha likewise falls from 0.5 at
        // 0.5 a second and is 0.25 half way.
        Assert.InRange(puppy.transform.position.X, 7f - 6f * slack, 7f + 6f * slack);
        Assert.InRange(image.color.W, 0.25f - 0.5f * slack, 0.25f + 0.5f * slack);
    }

    [Theory]
    [InlineData("move", false)]
    [InlineData("move", true)]
    [InlineData("rotate", false)]
    [InlineData("rotate", true)]
    public void Move_and_rotate_work_in_world_space_on_a_plain_transform_and_locally_on_an_interface_rectangle(string kind, bool rect)
    {
        GameObject parent = _kit.Actor("Parent");
        // The parent is both shifted and turned so that world and local values differ. Under a
        // parent at rest at the origin they would be equal, and a mix-up of the two spaces would
        // go unseen.
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.rotation = MathUtil.Euler(new Vector3(0f, 90f, 0f));
        GameObject actor = FrameKit.Child(parent.transform, "Child");
        if (rect) actor.AddComponent<RectTransform>();
        CutSceneGroup group = OneGroup();
        var goal = new Vector3(1f, 2f, 3f);
        var angles = new Vector3(0f, 45f, 0f);
        if (kind == "move") _kit.Act<MoveAct>(group, "Move", a => { a.actor = actor; a.duration = 0.5f; a.targetPosition = goal; });
        else _kit.Act<RotateAct>(group, "Turn", a => { a.actor = actor; a.duration = 0.5f; a.targetRotation = angles; });
        Play();
        _kit.Run(1);

        Transform t = actor.transform;
        if (kind == "move")
        {
            Vector3 got = rect ? t.localPosition : t.position;
            Assert.True(Vector3.Distance(goal, got) < 1e-3f, $"{got}");
            // The other space must not match as well. For a rectangle, local (1, 2, 3) lies at
            // about (13, 2, -1) in the world, far more than 1 away.
            Assert.True(Vector3.Distance(goal, rect ? t.position : t.localPosition) > 1f);
        }
        else
        {
            Quaternion want = MathUtil.Euler(angles);
            Quaternion got = rect ? t.localRotation : t.rotation;
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between the two, so 0.9999 allows less
            // than 2 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(want, got)) > 0.9999f, $"{got}");
            // The parent's 90 degrees separate the two spaces, which gives a dot product of about
            // 0.71, well under the limit.
            Assert.True(MathF.Abs(Quaternion.Dot(want, rect ? t.rotation : t.localRotation)) < 0.99f);
        }
    }

    /// <summary>
    /// The first value picks the act built in the test and the second names its object, which the
    /// log line is searched for. A fault without an arm of its own in that switch is built as the
    /// look-at act without a target, so a new row needs a new arm.
    /// </summary>
    public static TheoryData<string, string> BadActs => new()
    {
        { "no actor", "Move nothing" },
        { "destroyed actor", "Move the gone" },
        { "fire NaN", "Move at NaN" },
        { "fire negative", "Move before" },
        { "fire infinite", "Move never" },
        { "fire huge", "Move much later" },
        { "duration NaN", "Move for NaN" },
        { "duration negative", "Move backwards" },
        { "duration huge", "Move for ages" },
        { "target NaN", "Move nowhere" },
        { "missing music", "Play no music" },
        { "missing effect", "Play no effect" },
        { "empty trigger", "Bark nothing" },
        { "no animator", "Bark without animator" },
        { "no reveal", "Type without reveal" },
        { "no look target", "Look at nothing" },
    };

    // One log line naming the act's object, the act finished and gone, the rest of the cut scene as authored:
    // the good act still fires at 1 s, the group lasts 1 s whatever the bad act says, and the callback comes.
    [Theory]
    [MemberData(nameof(BadActs))]
    public void An_act_with_bad_data_is_logged_once_and_skipped_and_the_cut_scene_goes_on(string fault, string actName)
    {
        GameObject actor = _kit.Actor("Actor");
        GameObject gone = _kit.Actor("Gone");
        GameObject flag = _kit.Actor("Flag");
        CutSceneGroup group = _kit.Group("Bad group");
        MovieMakerAbstract act = fault switch
        {
            "no actor" => _kit.Act<MoveAct>(group, actName, a => a.duration = 1f),
            "destroyed actor" => _kit.Act<MoveAct>(group, actName, a => { a.actor = gone; a.duration = 1f; }),
            "fire NaN" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.fire_time = float.NaN; }),
            "fire negative" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.fire_time = -1f; }),
            "fire infinite" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.fire_time = float.PositiveInfinity; }),
            "fire huge" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.fire_time = 1e9f; }),
            "duration NaN" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.duration = float.NaN; }),
            "duration negative" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.duration = -2f; }),
            "duration huge" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.duration = 1e30f; }),
            "target NaN" => _kit.Act<MoveAct>(group, actName, a => { a.actor = actor; a.duration = 0.5f; a.targetPosition = new Vector3(float.NaN, 0f, 0f); }),
            "missing music" => _kit.Act<BgmAct>(group, actName, a => a.file_name = "nosuch"),
            "missing effect" => _kit.Act<SeAct>(group, actName, a => a.file_name = "nosuch"),
            "empty trigger" => _kit.Act<AnimatorAct>(group, actName, a => { a.actor = actor; a.trigger = ""; }),
            "no animator" => _kit.Act<AnimatorAct>(group, actName, a => { a.actor = actor; a.trigger = "Bark"; }),
            "no reveal" => _kit.Act<TypefaceAct>(group, actName, a => a.actor = actor),
            _ => _kit.Act<LookAtAct>(group, actName, a => a.actor = actor),
        };
        // Only the empty trigger case gets an animator, so that the trigger is its single fault.
        // The case without an animator has to stay without one.
        if (fault.StartsWith("empty", StringComparison.Ordinal)) actor.AddComponent<Animator>();
        _kit.Act<ActiveAct>(group, "Lower flag", a => { a.actor = flag; a.fire_time = 1f; });
        CutSceneGroup after = _kit.Group("After");
        // Destroyed after the act has taken its reference and a frame before the start, so the act
        // holds an actor that is gone, which is a different case from never having had one.
        GameObject.Destroy(gone);
        _kit.Step();
        int calls = 0;
        _kit.manager.play(() => calls++);

        // The length is already settled when play returns. The flag's act at 1 s decides it; a bad
        // fire time of 1e9 or a duration of 1e30 must not stretch it.
        Assert.Equal(1f, group.finish_time);
        _kit.Run(2);

        // The closing quote is part of the search, so a longer object name that starts the same
        // way would not count.
        Assert.Single(_kit.LogLines("'Opening/Actors/Bad group/" + actName + "'"));
        Assert.True(act.gameObject.isDestroyed);
        Assert.Equal(MovieMakerAbstract.State.FINISHED, act._state);
        Assert.False(flag.activeSelf);
        // Two seconds are past the end of the bad group, so the next one must have taken over.
        Assert.True(after.is_active);
        Assert.Equal(1, calls);
        // A skipped move leaves its actor where it was. NaN equals nothing, so a NaN target that
        // got through to the position would fail here.
        Assert.Equal(Vector3.Zero, actor.transform.position);
    }
}
