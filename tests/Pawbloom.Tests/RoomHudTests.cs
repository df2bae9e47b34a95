/*
 * Checks what the player sees and can press in the puppy's room, by building a whole room,
 * stepping its frames and then reading labels, objects, sounds and saved values. Tests of labels
 * and titles mostly use a disposable TitleRoom, while those of presses, busy states and watch mode
 * use a PuppyRoomKit, whose probe and recording outputs keep a history. The small lookup helpers
 * take no room: they search the live scene, so a room must exist before they are called and they
 * answer for the current one. Sound history only grows, so a test takes a count before acting and
 * compares it afterwards.
 */
using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The room's HUD: the status labels, the care buttons and the busy rule, watch mode and the chosen title.</summary>
public sealed class RoomHudTests
{
    private const double Day = GrowthWorld.Day;
    /// <summary>
    /// Clip name as Plays compares it: no folder and no extension, or nothing would ever match.
    /// </summary>
    private const string BUTTON_SOUND = "DM-CGS-21";
    /// <summary>
    /// The buttons the busy rule greys. WatchButton is left out because it must stay usable while
    /// the puppy is busy.
    /// </summary>
    private static readonly string[] ActionButtons = { "FoodButton", "PlayItemButton", "ParkButton" };

    [Fact]
    public void No_meal_is_served_or_counted_while_the_puppy_has_run_away()
    {
        // The runaway story takes a few seconds to start; meanwhile there is no puppy to feed or play with.
        using TitleRoom r = TitleRoom.Fixture(fullness: 0f);
        // Half a second is well inside the wait before the first runaway dialog, so the click
        // below meets an empty room and not a dialog.
        r.Run(0.5f);
        foreach (string name in ActionButtons)
            Assert.False(r.Hud(name).GetComponent<Pawbloom.Platform.UI.Button>()!.interactable, name);
        r.Click(r.Hud("FoodButton"));
        Assert.Equal(0, r.bowls);
        // Asks for the key itself, so even a stored count of 0 would fail: a refused meal must
        // write nothing.
        Assert.False(r.store.HasKey(GrowSaveKey.FOOD_COUNT));
        Assert.False(TitleRoom.Earned("f1"));
    }

    /// <summary>
    /// Searched afresh on each call, because every test builds its own room and a kept reference
    /// would point at an earlier one.
    /// </summary>
    private static PuppyRoomUIManager Ui() => GameObject.FindObjectOfType<PuppyRoomUIManager>()!;

    /// <summary>
    /// Goes through the manager's own name table, so it also finds objects that are switched off,
    /// such as a canvas hidden by watch mode. A missing name fails with that name in the message.
    /// </summary>
    private static GameObject Piece(string name) =>
        Ui()._transformList.TryGetValue(name, out GameObject? o) ? o : throw new InvalidOperationException($"no HUD object {name}");

    /// <summary>
    /// The result is in canvas coordinates, which ClickCanvas takes as they are. Raw pointer input
    /// needs them passed through CanvasToScreen first.
    /// </summary>
    private static Vector2 Centre(string name) => TitleRoom.Centre(Piece(name));

    /// <summary>The HUD's buttons by name, as the room holds them (hidden ones too), not through the manager's cache.</summary>
    private static Button SceneButton(string name) =>
        GameObject.Find("Canvas")!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name);

    /// <summary>Runs what the button is bound to, as a press would.</summary>
    private static void Listeners(string name) => SceneButton(name).onClick.Invoke();

    private static int Bowls() => GameObject.FindObjectsOfType<PuppyFood>().Count;

    private static int Toys() => GameObject.FindObjectsOfType<PlayItem>().Count;

    /// <summary>
    /// The cast holds only for a runtime that uses the recording audio output. The list covers the
    /// room's whole life, including sounds made while it was being set up.
    /// </summary>
    private static IReadOnlyList<AudioEvent> Sounds(PuppyRoomKit k) => ((RecordingAudioOutput)k.runtime.audio).events;

    private static int OneShots(PuppyRoomKit k) => Sounds(k).Count(e => e.kind == AudioEventKind.OneShot);

    /// <summary>
    /// Compares the bare file name exactly, so a clip stored as "folder/camera.wav" counts for
    /// "camera". Events without a clip are dropped before the path is cut.
    /// </summary>
    private static int Plays(PuppyRoomKit k, string clip) =>
        Sounds(k).Count(e => e.kind == AudioEventKind.OneShot && e.clip != null && Path.GetFileNameWithoutExtension(e.clip) == clip);

    /// <summary>
    /// Counts Eat in the probe's history and not the present state, so a second meal that replaced
    /// the first would show as 2.
    /// </summary>
    private static int Meals(PuppyRoomKit k) => k.probe.states.Count(s => s.state is Eat);

    // One room at a time: the event centre belongs to the runtime that made it last.
    private static PuppyRoomKit AsleepRoom()
    {
        // Tries seeds 1, 2, 3 and so on until a room opens with the puppy asleep; there is no
        // upper limit, so it relies on some seed doing so. The search stops at the first match, so
        // the room returned is also the last one made and still owns the event centre.
        for (int seed = 1; ; seed++)
        {
            var k = new PuppyRoomKit(seed, fullness: 100f);
            if (k.state is Sleep) return k;
        }
    }

    // ---- labels ----

    [Theory]
    [InlineData(1, true, "1日目")]
    [InlineData(2, true, "2日目")]
    [InlineData(1, false, "1day")]
    [InlineData(2, false, "2days")]
    [InlineData(0, false, "0day")]
    [InlineData(365, false, "365days")]
    public void The_days_read_in_the_players_language(int days, bool ja, string expected)
    {
        // In English the plural starts at 2, so 0 reads "0day" just as 1 reads "1day". Japanese
        // has one form for every number.
        Assert.Equal(expected, PuppyRoomUIManager.daysText(days, ja));
    }

    [Theory]
    [InlineData(1000f, "1000.00g")]
    [InlineData(1000.5f, "1000.50g")]
    [InlineData(1234.5f, "1234.50g")]
    [InlineData(1005.479f, "1005.48g")]
    [InlineData(3000f, "3000.00g")]
    public void The_weight_reads_in_grams_with_two_decimals_whatever_the_culture(float size, string expected)
    {
        // The thousands are not grouped (1000.00g), and the third decimal is rounded: 1005.479
        // becomes 1005.48.
        Assert.Equal(expected, PuppyRoomUIManager.sizeText(size));
        WithCommaDecimals(() => Assert.Equal(expected, PuppyRoomUIManager.sizeText(size)));
    }

    [Theory]
    [InlineData(49.2f, "50%")]
    [InlineData(0f, "0%")]
    [InlineData(0.01f, "1%")]
    [InlineData(50f, "50%")]
    [InlineData(99.5f, "100%")]
    [InlineData(100f, "100%")]
    public void The_fullness_reads_rounded_up_to_a_whole_percent(float fullness, string expected)
    {
        // Any remainder counts as a full point: 49.2 gives 50 and 0.01 gives 1, while an exact 50
        // stays 50. So "0%" appears only when nothing at all is left.
        Assert.Equal(expected, PuppyRoomUIManager.fullnessText(fullness));
        WithCommaDecimals(() => Assert.Equal(expected, PuppyRoomUIManager.fullnessText(fullness)));
    }

    /// <summary>
    /// Runs the check under a culture that writes 1.234,50, where text formatted with the current
    /// culture would come out as "1000,00g". The old culture is put back even when an assertion
    /// throws, so later tests are not affected.
    /// </summary>
    private static void WithCommaDecimals(Action check)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only; the clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // Moved to the point so that the two separators stay different.
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            check();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The day number is the whole days gone by plus one, so 30 days reads as day 31. Weight starts
    /// at 1000 g and gains about 5.479 g a day: 30 days add 164.38. Only the start time is moved
    /// back, so the stored fullness is shown without any hunger for those days. A language other
    /// than Japanese reads in English.
    /// </summary>
    public static TheoryData<SystemLanguage, double, float, string, string, string> RoomLabels => new()
    {
        // language, seconds since raising began, stored fullness, days, weight, fullness as shown
        { SystemLanguage.Japanese, 0, 49.2f, "1日目", "1000.00g", "50%" },
        { SystemLanguage.English, 0, 49.2f, "1day", "1000.00g", "50%" },
        { SystemLanguage.English, Day, 80f, "2days", "1005.48g", "80%" },
        { SystemLanguage.Other, 2 * Day, 100f, "3days", "1010.96g", "100%" },
        { SystemLanguage.Japanese, 30 * Day, 100f, "31日目", "1164.38g", "100%" },
        // Starved: the puppy has run away, the card still reads.
        { SystemLanguage.English, 2 * Day, 0f, "3days", "1010.96g", "0%" },
    };

    [Theory]
    [MemberData(nameof(RoomLabels))]
    public void The_status_card_shows_the_model_after_its_first_recomputation(SystemLanguage language, double ago, float fullness, string days, string size, string full)
    {
        using TitleRoom r = TitleRoom.Game(language, fullness, s =>
        {
            s.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(ago));
            s.SetString(GrowSaveKey.NAME, "ポチ");
        });
        r.Step(0.2f);
        // The order of VALUE_LABEL_NAMES has to be name, days, weight, fullness to match the
        // expected array. A label that is missing gives null here and fails the comparison instead
        // of throwing.
        string?[] shown = PuppyRoomUIManager.VALUE_LABEL_NAMES.Select(n => r.ui.label(n)?.text).ToArray();
        Assert.Equal(new[] { "ポチ", days, size, full }, shown);
    }

    [Fact]
    public void The_days_label_follows_the_day_and_the_fullness_label_the_hunger()
    {
        using TitleRoom r = TitleRoom.Game(SystemLanguage.English, 100f);
        r.Step(0.2f);
        Assert.Equal(("1day", "100%"), (r.ui.label("DaysValueLabel")!.text, r.ui.label("FullnessValueLabel")!.text));
        // A day less 12 minutes: 25 points and a bit gone, still day 1.
        r.PassTime(TimeSpan.FromDays(1) - TimeSpan.FromMinutes(12));
        // The label rounds up, so 76% means the value is still above 75.
        Assert.Equal(("1day", "76%"), (r.ui.label("DaysValueLabel")!.text, r.ui.label("FullnessValueLabel")!.text));
        // These last 12 minutes complete the first day and also bring the fullness to 75 or just
        // under, so both labels must change together.
        r.PassTime(TimeSpan.FromMinutes(12));
        Assert.Equal(("2days", "75%"), (r.ui.label("DaysValueLabel")!.text, r.ui.label("FullnessValueLabel")!.text));
    }

    [Theory]
    [InlineData("days_001", "「はじめまして」")]
    [InlineData("size_3000", "「りっぱな成犬」")]
    [InlineData("no_such_title", "")]
    [InlineData(null, "")]
    public void The_chosen_title_is_shown_in_brackets_from_the_start(string? chosen, string expected)
    {
        using TitleRoom r = TitleRoom.Game(prepare: s =>
        {
            if (chosen != null) s.SetString(GrowSaveKey.DEGREE_SETTING, chosen);
        });
        // Checked first because an unreadable title table could also leave the label empty, and
        // the two rows that expect "" would then pass for the wrong reason.
        Assert.Null(GrowMasterService.Instance.loadError);
        Text label = r.runtime.FindObject("Canvas/StatusView/DegreeValueLabel")!.GetComponent<Text>()!;
        // Read before any further frame runs, so the title must be in place once the room is
        // built; the second check shows that later redraws keep it.
        Assert.Equal(expected, label.text);
        r.Run(0.5f);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void The_review_button_stays_hidden()
    {
        using TitleRoom r = TitleRoom.Game(fullness: 100f);
        GameObject review = r.Hud("ReviewButton");
        Assert.False(review.activeSelf);
        r.PassTime(TimeSpan.FromDays(2));
        GameObject.FindObjectOfType<_Reward.RewardModel>()!.setHasReviewed();
        // Day 1 plus the two days passed. This proves that time really moved, so the button stays
        // hidden in an older room that is also marked as reviewed.
        Assert.Equal(3, r.model.param.days);
        r.Run(0.5f);
        Assert.False(review.activeSelf);
    }

    // ---- the busy rule ----

    private static PuppyRoomKit Pressed(string button)
    {
        // The room comes first, since Centre looks the button up in whichever room is live.
        PuppyRoomKit k = PuppyCallKit.Room();
        k.host.ClickCanvas(Centre(button));
        return k;
    }

    /// <summary>
    /// Each key is the type name of the state its room must end in, which the test below compares.
    /// The values are functions so that only the requested room is built; building them all at once
    /// would leave the event centre with the last one.
    /// </summary>
    private static readonly Dictionary<string, Func<PuppyRoomKit>> BusyRooms = new()
    {
        ["Call"] = () =>
        {
            PuppyRoomKit k = PuppyCallKit.Room();
            PuppyCallKit.TapPuppy(k);
            return k;
        },
        ["CallIdle"] = () =>
        {
            PuppyRoomKit k = PuppyCallKit.Room();
            PuppyCallKit.CallAndSit(k);
            return k;
        },
        ["CallNear"] = () =>
        {
            PuppyRoomKit k = PuppyCallKit.Room();
            PuppyCallKit.FillMeter(k);
            return k;
        },
        ["Eat"] = () => Pressed("FoodButton"),
        ["ItemPlay"] = () => Pressed("PlayItemButton"),
        ["GoOut"] = () => Pressed("ParkButton"),
        ["Sleep"] = AsleepRoom,
    };

    [Theory]
    [InlineData("Call")]
    [InlineData("CallIdle")]
    [InlineData("CallNear")]
    [InlineData("Eat")]
    [InlineData("ItemPlay")]
    [InlineData("Sleep")]
    [InlineData("GoOut")]
    public void The_action_buttons_are_greyed_and_do_nothing_while_the_puppy_is_busy(string busy)
    {
        PuppyRoomKit k = BusyRooms[busy]();
        // Guards the setup: if the room had not reached the named state, the checks below would
        // say nothing about it.
        Assert.Equal(busy, k.state!.GetType().Name);
        PuppyRoomUIManager ui = Ui();
        foreach (string name in ActionButtons)
        {
            Button b = ui.button(name)!;
            Assert.False(b.interactable, name);
            Assert.Equal(0.45f, b.GetComponent<CanvasGroup>()!.alpha, 3);
        }
        // Watching changes nothing for the puppy, so this button is exempt from the busy rule.
        Assert.True(ui.button("WatchButton")!.interactable);

        // Taken here because the Eat and ItemPlay rooms already hold a bowl or a toy and have
        // already made a click sound.
        int bowls = Bowls(), toys = Toys(), clicks = Plays(k, BUTTON_SOUND);
        IState before = k.state!;
        foreach (string name in ActionButtons) k.host.ClickCanvas(Centre(name));
        Assert.Equal(bowls, Bowls());
        Assert.Equal(clicks, Plays(k, BUTTON_SOUND));
        // Compares the instance, so leaving the state and entering a new one of the same type
        // would fail too.
        Assert.Same(before, k.state);

        // What the buttons are bound to, run all the same (a key, a stale listener): still dropped, without a sound.
        int sounds = OneShots(k);
        // Invoking the listeners goes past the greyed button, so the manager's own busy check has
        // to drop the press.
        foreach (string name in ActionButtons) Listeners(name);
        Assert.Same(before, k.state);
        Assert.Equal(sounds, OneShots(k));
        Assert.Equal((bowls, toys), (Bowls(), Toys()));
    }

    [Fact]
    public void The_action_buttons_come_back_when_the_meal_is_over()
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        PuppyRoomUIManager ui = Ui();
        Assert.All(ActionButtons, n => Assert.True(ui.button(n)!.interactable, n));
        k.host.ClickCanvas(Centre("FoodButton"));
        Assert.IsType<Eat>(k.state);
        Assert.All(ActionButtons, n => Assert.False(ui.button(n)!.interactable, n));

        // The busy states derive from PrimaryState, so this waits for the first state that is not
        // one of them, for up to 60 seconds.
        k.RunUntil(() => k.state is not PrimaryState, 60f);
        foreach (string name in ActionButtons)
        {
            Assert.True(ui.button(name)!.interactable, name);
            Assert.Equal(1f, ui.button(name)!.GetComponent<CanvasGroup>()!.alpha);
        }
        Assert.Equal(0, Bowls());
    }

    [Theory]
    [InlineData("two clicks")]
    [InlineData("two short clicks in consecutive frames")]
    [InlineData("two presses in consecutive frames")]
    [InlineData("its listeners run twice in one frame")]
    public void Food_pressed_twice_quickly_puts_down_one_bowl_for_one_meal(string how)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        PuppyRoomUIManager ui = Ui();
        GameObject food = Piece("FoodButton");
        // SetPointer works in screen coordinates, unlike ClickCanvas, so the centre is converted
        // once here.
        Vector2 at = k.host.CanvasToScreen(Centre("FoodButton"));
        switch (how)
        {
            case "two clicks":
                k.host.ClickCanvas(Centre("FoodButton"));
                k.host.ClickCanvas(Centre("FoodButton"));
                break;
            case "two short clicks in consecutive frames":
                k.runtime.input.SetPointer(false, at, true, true);
                k.Step();
                k.runtime.input.SetPointer(false, at, true, true);
                k.Step();
                // A press this short goes down in one frame and up in the next, so the second one
                // needs this extra frame, with no new press, to finish.
                k.runtime.input.SetPointer(false, at);
                k.Step();
                break;
            case "two presses in consecutive frames":
                food.GetComponent<Button>()!.Press();
                k.Step();
                food.GetComponent<Button>()!.Press();
                break;
            // No frame passes between the two calls, so the second must be refused by a check made
            // at the press itself, not by a later redraw of the buttons.
            case "its listeners run twice in one frame":
                Listeners("FoodButton");
                Listeners("FoodButton");
                break;
        }
        // Gives a late second meal time to show before counting.
        k.Run(0.5f);

        Assert.Equal(1, Bowls());
        Assert.Equal(1, Meals(k));
        Assert.IsType<Eat>(k.state);
        // The dropped press must be silent as well, and it must not raise the saved food count.
        Assert.Equal(1, Plays(k, BUTTON_SOUND));
        Assert.Equal(1, k.host.store.GetInt(GrowSaveKey.FOOD_COUNT, 0));
    }

    [Fact]
    public void The_park_button_does_nothing_while_the_puppy_eats()
    {
        PuppyRoomKit k = Pressed("FoodButton");
        IState eat = Assert.IsType<Eat>(k.state);
        PuppyRoomUIManager ui = Ui();

        int sounds = OneShots(k);
        Listeners("ParkButton");
        Assert.Same(eat, k.state);
        Assert.Equal(sounds, OneShots(k));

        k.host.ClickCanvas(Centre("ParkButton"));
        // Longer than the wait before the park opens.
        k.Run(PuppyRoomController.GO_OUT_WAIT + 1f);
        // A departure still pending from either press would have changed the scene by now. The
        // state history below also catches one that was begun and then given up.
        Assert.Equal(GrowScenes.ROOM, k.runtime.scenes.activeScene.name);
        Assert.DoesNotContain(k.probe.states, s => s.state is GoOut);
    }

    // ---- which buttons there are ----

    [Theory]
    [InlineData("Mystery")]
    [InlineData("")]
    [InlineData("foodbutton")]
    [InlineData("FoodButton ")]
    [InlineData("DegreeButton")]
    public void A_button_the_manager_does_not_know_is_an_error(string name)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        IState before = k.state!;
        int sounds = OneShots(k);
        // The manager picks the action by the object's exact name, so letter case and a trailing
        // space matter. The message is checked so that some unrelated exception cannot pass for
        // the refusal.
        Exception e = Assert.ThrowsAny<Exception>(() => Ui().onClickButton(new GameObject(k.runtime, name)));
        Assert.Contains("認識されていないボタン", e.Message);
        Assert.Same(before, k.state);
        Assert.Equal(sounds, OneShots(k));
        Assert.Equal(0, Bowls());
    }

    /// <summary>
    /// Includes the hidden ReviewButton, which is why lookups for this list go through SceneButton.
    /// </summary>
    private static readonly string[] HudButtons =
    {
        "ADButton", "FoodButton", "PictureButton", "ParkButton", "PlayItemButton", "ReviewButton", "DecorationButton", "SettingButton", "WatchButton", "NameButton",
    };

    [Fact]
    public void Every_button_of_the_room_is_bound_once_and_its_listener_is_one_the_manager_knows()
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        foreach (string name in HudButtons)
        {
            Button b = SceneButton(name);
            // A second listener would run the action twice for one press.
            Assert.Equal(1, b.onClick.listenerCount);
            // The room carries over from button to button: FoodButton makes the puppy busy, so the
            // later ParkButton and PlayItemButton calls are dropped. That does no harm here, as
            // only a name the manager does not know throws.
            b.onClick.Invoke();
            // Watch mode switches the HUD canvas off, and NameButton still has to be looked up
            // after WatchButton.
            if (Ui().isWatchMode) Ui()._watchMode(false);
        }
        k.Step();
    }

    /// <summary>What a press changed: bowls, toys, the puppy's busy state (none: not busy), the click and camera sounds, watch mode.</summary>
    private static (int bowls, int toys, string? busy, int clicks, int camera, bool watching) Effect(PuppyRoomKit k, int clicksBefore, int cameraBefore) =>
        (Bowls(), Toys(), k.state is PrimaryState p ? p.GetType().Name : null,
            Plays(k, BUTTON_SOUND) - clicksBefore, Plays(k, "camera") - cameraBefore, Ui().isWatchMode);

    [Theory]
    [InlineData("FoodButton", 1, 0, "Eat", 1, 0, false)]
    [InlineData("PlayItemButton", 0, 1, "ItemPlay", 1, 0, false)]
    [InlineData("ParkButton", 0, 0, "GoOut", 0, 0, false)]
    [InlineData("PictureButton", 0, 0, null, 0, 1, false)]
    [InlineData("DecorationButton", 0, 0, null, 1, 0, false)]
    [InlineData("SettingButton", 0, 0, null, 1, 0, false)]
    [InlineData("NameButton", 0, 0, null, 1, 0, false)]
    [InlineData("ADButton", 0, 0, null, 1, 0, false)]
    [InlineData("WatchButton", 0, 0, null, 0, 0, true)]
    public void A_pointer_press_on_each_button_does_that_button_s_job(string name, int bowls, int toys, string? busy, int clicks, int camera, bool watching)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        // Effect reports bowls, toys, state and watch mode as they stand, not as differences, so
        // the room must start with none of them.
        Assert.Equal((0, 0, (string?)null, false), (Bowls(), Toys(), k.state is PrimaryState ? "busy" : null, Ui().isWatchMode));
        int clicksBefore = Plays(k, BUTTON_SOUND), cameraBefore = Plays(k, "camera");
        RectTransform rt = SceneButton(name).GetComponent<RectTransform>()!;
        k.host.ClickCanvas(TitleRoom.Centre(rt.gameObject));
        Assert.Equal((bowls, toys, busy, clicks, camera, watching), Effect(k, clicksBefore, cameraBefore));
        // Opening a page belongs to the review button's listener, which has a test of its own.
        Assert.Empty(((RecordingUrlOpener)k.runtime.urlOpener).opened);
    }

    [Fact]
    public void The_review_button_s_listener_marks_the_review_and_opens_the_store_page()
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        Button review = SceneButton("ReviewButton");
        // Hidden whenever the buttons are drawn, so no pointer can reach it; what it is bound to still matters.
        Assert.False(review.gameObject.activeInHierarchy);
        // Written so that a missing key and a stored 0 both count as not yet reviewed; the
        // listener must set it to 1.
        Assert.False(k.host.store.GetInt("grow_reward_01", 0) == 1);
        int sounds = OneShots(k);

        review.onClick.Invoke();
        Assert.Equal(new[] { "market://details?id=jp.qorvix.pawbloom" }, ((RecordingUrlOpener)k.runtime.urlOpener).opened);
        Assert.Equal(1, k.host.store.GetInt("grow_reward_01", 0));
        Assert.Equal(sounds, OneShots(k));
        Assert.Equal((0, 0), (Bowls(), Toys()));
        Assert.IsNotAssignableFrom<PrimaryState>(k.state);
    }

    // ---- watch mode ----

    private static void Enter(PuppyRoomKit k, string how)
    {
        // Read before the press, while the HUD is still showing.
        Vector2 at = Centre("WatchButton");
        if (how == "click")
        {
            k.host.ClickCanvas(at);
            return;
        }
        // Down and up between two frames: down in the first, up in the next.
        k.runtime.input.SetPointer(false, k.host.CanvasToScreen(at), true, true);
        k.Step();
        k.runtime.input.SetPointer(false, k.host.CanvasToScreen(at));
        k.Step();
    }

    /// <summary>
    /// The flag and the two canvases must agree: exactly one canvas is active, and which one
    /// follows the flag.
    /// </summary>
    private static void AssertWatching(bool watching)
    {
        PuppyRoomUIManager ui = Ui();
        Assert.Equal(watching, ui.isWatchMode);
        Assert.Equal(!watching, Piece(PuppyRoomUIManager.CANVAS).activeSelf);
        Assert.Equal(watching, Piece(PuppyRoomUIManager.WATCH_MODE_CANVAS).activeSelf);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("press and release within one frame")]
    public void The_watch_button_hides_the_interface_and_its_own_press_does_not_bring_it_back(string how)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        AssertWatching(false);
        int clicks = Plays(k, BUTTON_SOUND);

        // The danger is that the watch view takes this same press, or its release a frame later,
        // for the one that ends watching. That is why the mode is checked at once and again after
        // each of the next 60 frames.
        Enter(k, how);
        AssertWatching(true);
        // Left alone, it stays.
        for (int i = 0; i < 60; i++)
        {
            k.Step();
            AssertWatching(true);
        }
        Assert.Equal(clicks, Plays(k, BUTTON_SOUND));
    }

    [Theory]
    [InlineData("the food button's spot")]
    [InlineData("the puppy")]
    [InlineData("a press still held")]
    [InlineData("a press and release within one frame")]
    public void Any_later_press_brings_the_interface_back_and_does_nothing_else(string press)
    {
        PuppyRoomKit k = PuppyCallKit.Room();
        Enter(k, "click");
        // Lets the entering press end completely, so that the next one is clearly a new press.
        k.Run(0.5f);
        AssertWatching(true);
        int sounds = Actions(k);

        switch (press)
        {
            case "the food button's spot":
                k.host.ClickCanvas(Centre("FoodButton"));
                break;
            case "the puppy":
                k.Tap(k.puppyCentre);
                break;
            case "a press still held":
                // The interface returns when the pointer goes down, not when it is let go. Holding
                // on and then releasing over the puppy must not start a call in the room that has
                // just come back.
                k.StepPointer(true, k.puppyCentre);
                AssertWatching(false);
                for (int i = 0; i < 5; i++) k.StepPointer(true, k.puppyCentre);
                AssertWatching(false);
                k.StepPointer(false, k.puppyCentre);
                break;
            case "a press and release within one frame":
                k.runtime.input.SetPointer(false, k.ScreenOf(k.puppyCentre), true, true);
                k.Step();
                AssertWatching(false);
                k.Step();
                break;
        }
        AssertWatching(false);
        // Leaves a second for any delayed effect of the press to appear.
        k.Run(1f);
        AssertWatching(false);
        // The press was caught by the watch view: no bowl, no toy, no call, none of their sounds.
        Assert.Equal((0, 0), (Bowls(), Toys()));
        // Searches the whole history, so a call, meal or throw that began and ended in between
        // would be found too.
        Assert.DoesNotContain(k.probe.states, s => s.state is PrimaryState);
        Assert.Equal(sounds, Actions(k));
    }

    /// <summary>The sounds of a button, a call and a throw.</summary>
    private static int Actions(PuppyRoomKit k) => Plays(k, BUTTON_SOUND) + Plays(k, "call") + Plays(k, "ball");
}
