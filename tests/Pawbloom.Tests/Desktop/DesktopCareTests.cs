/*
 * Plays the desktop scene through DesktopKit, whose pointer helpers set the pointer and advance a
 * frame, so a tap or click has already been processed when the helper returns. The tests then read
 * the result from the controller's state, the triggers and states recorded by the probe, the
 * canvas objects and the settings store. Where the desktop has to match the room, a PuppyRoomKit
 * is run first and its results are kept as plain values for comparison. GameObject lookups name no
 * kit, so a test with two kits finishes reading the first before it builds the second.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// Looking after the puppy on the desktop: a tap calls it, holding the pointer on it strokes it to a full heart, a
/// right click or a long press opens its menu, and the menu feeds it as the room does, sends it home or says good night.
/// </summary>
public sealed class DesktopCareTests
{
    [Fact]
    public void A_tap_calls_the_puppy_it_turns_to_the_player_barks_and_sits_with_the_heart_meter_open()
    {
        var k = new DesktopKit();
        // Entering Stroll by hand gives a moving puppy as the starting point, so the later checks
        // show that the tap stopped it. The tap itself takes two frames, which is why X is allowed
        // to differ by 2 pixels while Y must match exactly.
        k.controller.enterState(new Puppy.Desktop.Stroll());
        Vector2 at = k.controller.feet;
        k.Tap();
        Assert.IsType<Puppy.Desktop.Called>(k.state);
        k.Run(1.5f);
        Assert.Contains(k.probe.triggers, t => t.trigger == "ACry");
        Assert.Contains(k.probe.triggers, t => t.trigger == "Sit");
        Assert.True(k.controller.reactionManager!.reactionView!.activeSelf);
        // Facing the player, and standing where it was tapped.
        Assert.True(k.puppy.transform.forward.Z < -0.99f, "facing " + k.puppy.transform.forward);
        Assert.Equal(at.Y, k.controller.feet.Y);
        Assert.Equal(at.X, k.controller.feet.X, 2f);
        Assert.False(k.ui.isMenuOpen);
        // The diary counts a call on the desktop as one in the room.
        Assert.Equal(1, Today(k).calls);
    }

    /// <summary>
    /// Looks up the diary entry for the record's current day. A missing record or entry is not
    /// handled here: it ends the test with a null reference, so call this after something has been
    /// written for the day.
    /// </summary>
    private static DiaryDay Today(DesktopKit k)
    {
        DiaryRecord record = GameObject.FindObjectOfType<DiaryRecord>()!;
        return record.book.find(record.currentDay)!;
    }

    [Fact]
    public void Holding_the_pointer_on_the_called_puppy_strokes_the_heart_meter_full_and_it_begs_happily()
    {
        var k = new DesktopKit();
        k.Tap();
        k.Run(1.5f);
        PuppyReactionUIManager meter = k.controller.reactionManager!;
        Assert.Equal(0f, meter.getParam().value);
        Vector2 at = k.PuppyOnDesktop;
        var values = new List<float>();
        // The count caps the loop at 840 frames, so a meter that never fills fails on the
        // comparison below instead of hanging. The loop also stops if the puppy leaves Called or
        // reaches HAPPY.
        for (int i = 0; i < 60 * 14 && k.state is Puppy.Desktop.Called c && c._faze != Puppy.Desktop.Called.Faze.HAPPY; i++)
        {
            k.PointerAt(at, true);
            // A value is stored when it differs from the last one stored, so the list does not
            // depend on how many frames a stroke takes. A drop between two strokes would add an
            // extra entry and fail the comparison, so this also checks that the meter does not
            // drain while stroked.
            if (values.Count == 0 || values[^1] != meter.getParam().value) values.Add(meter.getParam().value);
        }
        // A quarter a stroke, as in the room; the fourth fills it.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, values);
        Assert.True(k.controller.heartBigParticleSystem!.enableEmission);
        Assert.Contains(k.probe.triggers, t => t.trigger == "Sithigh");
        Assert.Equal(1, Today(k).fullHearts);
        // Held the whole time, the strokes never opened the menu nor picked the puppy up.
        Assert.False(k.ui.isMenuOpen);
        // The release is played as a frame over the puppy, whereas PointerAway just sets the input
        // and takes effect on the next step. Emission must have stopped by the time the puppy
        // strolls again.
        k.PointerAt(at, false);
        k.PointerAway();
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, 6f);
        Assert.False(k.controller.heartBigParticleSystem!.enableEmission);
    }

    [Fact]
    public void Left_alone_the_called_puppy_lets_the_meter_drain_and_strolls_on()
    {
        var k = new DesktopKit();
        k.Tap();
        k.Run(1.5f);
        k.PointerAt(k.PuppyOnDesktop, true);
        // The puppy's position is worked out afresh for each call, so the pointer stays on it if
        // it moves. The hold is long enough for one stroke and too short for two, hence the exact
        // 0.25 below.
        k.Run(1.2f, () => k.PointerAt(k.PuppyOnDesktop, true));
        k.PointerAt(k.PuppyOnDesktop, false);
        k.PointerAway();
        Assert.Equal(0.25f, k.controller.reactionManager!.getParam().value);
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, 20f);
        // Returning to Stroll is tied to an empty meter here; the comparison accepts a last drain
        // step that lands slightly below zero.
        Assert.True(k.controller.reactionManager!.getParam().value <= 0f);
    }

    /// <summary>
    /// The strings pick the branch inside the test: "right click" takes the first one, and another
    /// value would be played as a long press.
    /// </summary>
    public static TheoryData<string> MenuOpeners => new() { "right click", "long press" };

    [Theory]
    [MemberData(nameof(MenuOpeners))]
    public void A_right_click_or_a_long_press_opens_the_menu_with_its_three_choices_and_the_hunger_line(string how)
    {
        var k = new DesktopKit(fullness: 80f);
        // Sitting keeps the puppy in place, so the two window rectangles can be compared for the
        // menu's effect. The step lets the window settle before its closed size is read.
        k.controller.enterState(new Puppy.Desktop.Sit(30f));
        k.Step();
        ScreenRect closed = k.screen.figureWindow;
        if (how == "right click")
        {
            k.RightClick();
        }
        else
        {
            Vector2 at = k.PuppyOnDesktop;
            k.PointerAt(at, true);
            // The hold outlasts the threshold by 0.1 so that the menu opens while the button is
            // still down. The release that follows must not count as a tap as well, which would
            // put the puppy in Called.
            k.Run(PuppyDesktopController.LONG_PRESS_TIME + 0.1f, () => k.PointerAt(at, true));
            Assert.True(k.ui.isMenuOpen);
            k.PointerAt(at, false);
            Assert.IsNotType<Puppy.Desktop.Called>(k.state);
        }
        Assert.True(k.ui.isMenuOpen);
        k.Step();
        // Bigger while the menu shows.
        ScreenRect open = k.screen.figureWindow;
        Assert.True(open.height > closed.height && open.width >= closed.width, $"{closed} -> {open}");
        Assert.Equal("ごはん", Label("Menu/FoodButton"));
        Assert.Equal("おうちにかえる", Label("Menu/HomeButton"));
        Assert.Equal("おやすみ", Label("Menu/SleepButton"));
        // 30 points above the hunger line at 100 points per 96 hours: 28 hours.
        Assert.Equal("おなかがすくまで あと28時間", GameObject.Find("Canvas/Menu/Forecast")!.GetComponent<Text>()!.text);
        // Canvas coordinates have their origin in the middle, so half the window's height is its
        // top edge. The menu must end below that, with half a pixel allowed for rounding, or its
        // top would be cut off.
        Assert.True(k.ui.menu!.GetComponent<RectTransform>()!.canvasRect.max.Y <= k.screen.figureWindow.height / 2f + 0.5f);

        // A second right click closes it again.
        k.RightClick();
        Assert.False(k.ui.isMenuOpen);
    }

    [Fact]
    public void A_strolling_puppy_sits_while_its_menu_is_open_so_the_buttons_stay_under_the_pointer()
    {
        var k = new DesktopKit(fullness: 80f);
        k.controller.enterState(new Puppy.Desktop.Stroll());
        k.Run(0.5f);
        k.RightClick();
        Assert.IsType<Puppy.Desktop.Sit>(k.state);
        k.Step();
        Vector2 at = k.controller.feet;
        ScreenRect window = k.screen.figureWindow;
        // Longer than a sit lasts by itself.
        k.Run(Puppy.Desktop.Sit.TIME + 3f);
        Assert.True(k.ui.isMenuOpen);
        // Position and window are compared exactly: a shift of a single pixel would move the
        // buttons under a resting pointer.
        Assert.Equal(at, k.controller.feet);
        Assert.Equal(window, k.screen.figureWindow);
        k.RightClick();
        k.PointerAway();
        // Once the menu is closed the sit may last its ordinary time at most, with a second to
        // spare, before the stroll resumes.
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, Puppy.Desktop.Sit.TIME + 1f);
    }

    /// <summary>
    /// Fullness falls 100 points in 96 hours and hunger begins at 50. From 80, hunger is 30 × 0.96
    /// = 28.8 hours away, shown as 28. Empty is 76.8 hours away, so 54 hours later 22.8 remain,
    /// shown as 22. At 45 the puppy is already hungry and no hours are given.
    /// </summary>
    [Theory]
    [InlineData(80f, 0, "おなかがすくまで あと28時間")]
    [InlineData(80f, 54, "ごはんをあげないと あと22時間で家出…！")]
    [InlineData(45f, 0, "おなかがすいています。ごはんをあげてね")]
    public void The_menu_s_hunger_line_is_the_room_card_s_and_follows_the_clock_while_open(float fullness, double hoursLater, string expected)
    {
        var room = new PuppyRoomKit(fullness: fullness);
        room.host.PassWallTime(TimeSpan.FromHours(hoursLater));
        room.Run(0.5f);
        // The room card's text is taken as a string before the DesktopKit is built, because both
        // scenes have a Canvas and the lookup cannot say which one is meant. Inactive children are
        // included, so the card need not be on display.
        string card = GameObject.Find("Canvas")!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.gameObject.name == "HungerForecastLabel").text;
        Assert.Equal(expected, card);

        var k = new DesktopKit(fullness: fullness);
        k.controller.enterState(new Puppy.Desktop.Sit(60f));
        k.RightClick();
        // Time passes after the menu has opened, so the text matches the card only if the line is
        // refreshed while showing, not just filled in on opening.
        k.host.PassWallTime(TimeSpan.FromHours(hoursLater));
        k.Run(0.5f);
        Assert.True(k.ui.isMenuOpen);
        Assert.Equal(card, k.ui.forecast!.text);
    }

    private static string Label(string path) => GameObject.Find("Canvas/" + path + "/Text")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_menu_buttons_send_the_puppy_home_or_end_the_game()
    {
        var home = new DesktopKit();
        home.RightClick();
        home.Click("Menu/HomeButton");
        Assert.Equal(HostRequest.Room, home.runtime.hostRequest);
        Assert.Equal("room", home.host.store.GetString("grow_play_mode"));
        Assert.False(home.ui.isMenuOpen);

        // The stored mode is set before the scene loads, so the check after the sleep button shows
        // that the value was left alone. The home button, by contrast, has to write "room".
        var night = new DesktopKit(beforeLoad: s => s.SetString("grow_play_mode", "desktop"));
        night.RightClick();
        night.Click("Menu/SleepButton");
        Assert.Equal(HostRequest.Quit, night.runtime.hostRequest);
        // Good night keeps the desktop for the next start.
        Assert.Equal("desktop", night.host.store.GetString("grow_play_mode"));
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(50f, true)]
    [InlineData(51f, false)]
    public void A_hungry_puppy_shows_a_bowl_bubble_but_not_over_its_meter_or_menu(float fullness, bool shown)
    {
        // The first day's title earned before: its message would have the place over the head at first.
        var k = new DesktopKit(fullness: fullness, beforeLoad: store => store.SetInt("grow_degree_id_days_001", 1));
        k.Run(0.5f);
        // A bubble that does not exist and one that is inactive both count as hidden. The cases
        // fix the limit as inclusive: 50 shows the bubble, 51 does not.
        Assert.Equal(shown, GameObject.Find("Canvas/HungryBubble")?.activeInHierarchy == true);
        // Called, the heart meter takes its place.
        k.Tap();
        k.Run(1.5f);
        Assert.True(k.controller.reactionManager!.reactionView!.activeSelf);
        Assert.False(GameObject.Find("Canvas/HungryBubble")?.activeInHierarchy == true);
        k.RightClick();
        Assert.True(k.ui.isMenuOpen);
        k.Step();
        Assert.False(GameObject.Find("Canvas/HungryBubble")?.activeInHierarchy == true);
    }

    /// <summary>The fullness after each bite of a meal served at <paramref name="start"/>, and the meal counter after it.</summary>
    private static (List<int> bites, int meals, float end) RoomMeal(float start)
    {
        // The seed is the same as in the desktop meal that is compared with this one, so chance
        // cannot make the two differ.
        var k = new PuppyRoomKit(seed: 3, fullness: start);
        k.PutPuppyInView();
        GameObject.Find("Canvas/ButtonsView/MainRow/FoodButton")!.GetComponent<Button>()!.Press();
        Assert.IsType<Eat>(k.state);
        List<int> bites = Bites(() => k.Step(), () => k.state is Eat, () => k.controller.getGrowModel()!.param.fullness);
        return (bites, k.host.store.GetInt("grow_food_count"), k.controller.getGrowModel()!.param.fullness);
    }

    /// <summary>
    /// Finds bites from outside by comparing fullness from frame to frame. A rise of more than 1
    /// counts, so a jump from 45 to 55 would add 55, while the slow loss from hunger adds nothing.
    /// After 3600 frames it gives up and the assertion reports a meal that did not end.
    /// </summary>
    private static List<int> Bites(Action step, Func<bool> eating, Func<float> fullness)
    {
        var bites = new List<int>();
        float last = fullness();
        for (int i = 0; i < 60 * 60 && eating(); i++)
        {
            step();
            float now = fullness();
            if (now > last + 1f) bites.Add((int)MathF.Round(now));
            last = now;
        }
        Assert.False(eating(), "the meal did not end");
        return bites;
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void A_meal_from_the_menu_feeds_the_puppy_as_a_meal_in_the_room_does(float start)
    {
        (List<int> roomBites, int roomMeals, float roomEnd) = RoomMeal(start);

        var k = new DesktopKit(seed: 3, fullness: start);
        var created = new List<float>();
        var finished = new List<float>();
        // The observers are added before the meal is ordered and write into the lists held here,
        // so the single entry expected in both stands for this one meal.
        new GameObject(k.runtime, "CreateObserver").AddComponent<CreateFoodObserver>().seen = created;
        new GameObject(k.runtime, "FinishObserver").AddComponent<FinishEatObserver>().seen = finished;
        k.controller.enterState(new Puppy.Desktop.Sit(60f));
        k.RightClick();
        k.Click("Menu/FoodButton");
        Assert.IsType<Eat>(k.state);
        // The reference is kept from the start of the meal, because the test later checks that
        // this same bowl has been destroyed.
        GameObject bowl = GameObject.FindObjectOfType<GrowFoodManager>()!.getFood()!;
        // The bowl stands by the puppy's mouth, on the edge it stands on, inside the window.
        Assert.Equal(k.puppy.transform.position.Y, bowl.transform.position.Y, 3);
        Vector2 shown = k.DesktopOf(bowl.transform.position);
        ScreenRect w = k.screen.figureWindow;
        Assert.InRange(shown.X, w.x, w.x + w.width);
        Assert.InRange(shown.Y, w.y, w.y + w.height);

        List<int> bites = Bites(() => k.Step(), () => k.state is Eat, () => k.controller.getGrowModel()!.param.fullness);
        Assert.Equal(roomBites, bites);
        Assert.Equal(roomMeals, k.host.store.GetInt("grow_food_count"));
        // Pins the count to one meal; without it the equality above would also hold if neither
        // scene had counted anything.
        Assert.Equal(1, roomMeals);
        Assert.Equal(roomEnd, k.controller.getGrowModel()!.param.fullness, 1);
        Assert.Single(created);
        Assert.Single(finished);
        Assert.True(bowl.isDestroyed);
        Assert.IsType<Puppy.Desktop.Stroll>(k.state);
    }

    [Fact]
    public void The_first_meal_on_the_desktop_earns_the_first_meal_title_as_at_home()
    {
        var k = new DesktopKit();
        // The food title with the lowest value is the one a first meal reaches. It must be
        // unearned beforehand, or the check after serving would prove nothing.
        GrowMasterService.DegreeMaster first = GrowMasterService.Instance.getDegreeMasterList()
            .Where(m => m.type == GrowMasterService.DegreeMaster.TYPE.FOOD).OrderBy(m => m.value).First();
        Assert.False(GrowDegreeManager.isEarned(first.id));
        Assert.True(k.controller.serveMeal());
        // Checked before another frame has run: the title comes with serving the meal, not with
        // finishing it.
        Assert.True(GrowDegreeManager.isEarned(first.id));
        // A second bowl while it eats is refused, as the room's button is while the puppy is busy.
        Assert.False(k.controller.serveMeal());
        Assert.Equal(1, k.host.store.GetInt("grow_food_count"));
        k.RunUntil(() => k.state is Puppy.Desktop.Stroll, 60f);
        Assert.Equal(Array.Empty<string>(), k.host.log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }
}
