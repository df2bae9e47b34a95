/*
 * Plays the tutorial's dialogs in a headless room and checks the messages shown, the analytics
 * events and the flags saved for later starts. The tests build a TutorialRoom, step it frame by
 * frame, answer dialogs through their buttons and compare what the room recorded. Calling Load
 * rebuilds the room on the same store and so stands for the next start of the game, while the seen
 * list and the events keep growing across it. WaitForDialog skips only the dialog last pressed, so
 * a dialog must be answered before waiting for the one after it.
 */
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>The first-time dialogs in the real room: the welcome, the first full meal, the reminders, the present, the dress-up menu.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// These texts are the raw messages as the dialogs carry them, with {br} still in place; the
    /// label on screen shows line breaks instead.
    /// </summary>
    private const string Welcome = "おめでとう！こいぬがあなたの家にやってきました！{br}{br}こいぬは少しずつ大きくなります。{br}{br}ご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。";
    private const string FeedPrompt = "おや？こいぬは少しお腹が空いているようです。まずはごはんをあげてみましょう。";
    private const string Full = "良かった！こいぬがごはんを食べてくれましたね！{br}{br}こいぬはとっても食いしん坊！{br}もし4日以上ご飯をあげなかったら、こいぬが家出しちゃうかも・・・。";
    private const string Reminders = "ごはんをあげるのを忘れないように、お腹が空いたら通知しますね！";
    private const string Present = "おなかもいっぱいになったみたいですし、いっしょに遊んでみましょう！{br}こいぬをタップしたり、床をタップしてみてね！{br}{br}そうだ！最後に、これからこいぬを育てていくあなたに着せ替えグッズをひとつプレゼント！";
    private const string DressupMenu = "あなたのこいぬをもっと可愛く！{br}{br}おしゃれアイテムは無料の「動ガチャ」でゲットできます。挑戦してみてくださいね！";

    /// <summary>
    /// Runs on the store before the room first loads, so the welcome counts as confirmed while the
    /// other first-time flags stay unset.
    /// </summary>
    private static void Welcomed(ISettingsStore s) => s.SetInt("grow_tuto_first_desc", 1);

    [Fact]
    public void A_fresh_install_shows_the_welcome_then_the_feed_prompt_and_nothing_else()
    {
        var t = new TutorialRoom();
        t.Run(2f);

        Assert.Equal(new[] { Welcome }, t.seen.Select(s => s.message));
        // The seen list keeps the raw message, so the turning of {br} into line breaks can only be
        // checked on the label.
        Assert.Equal("おめでとう！こいぬがあなたの家にやってきました！\n\nこいぬは少しずつ大きくなります。\n\nご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。", t.dialogs.messageLabel!.text);
        Assert.Equal(new[] { "OK" }, t.Buttons());
        Assert.Equal(new[] { "TutorialStart" }, t.tutorialEvents);
        // The flag is written by the press and not by the showing, which is why an unanswered
        // welcome comes back at the next start.
        Assert.Equal(0, t.host.store.GetInt("grow_tuto_first_desc"));

        t.Press();
        Assert.Equal(1, t.host.store.GetInt("grow_tuto_first_desc"));
        t.Answer(FeedPrompt);
        // Five seconds are 300 frames, time enough for an unwanted third dialog to turn up.
        t.Run(5f);

        Assert.Equal(new[] { Welcome, FeedPrompt }, t.seen.Select(s => s.message));
        Assert.Null(t.dialogs.current);
        Assert.Equal(new[] { "TutorialStart", "TutorialFoodStart" }, t.tutorialEvents);
        // The start that shows the welcome makes no push registration, even after the OK; that
        // waits for a start which finds the flag already set.
        Assert.Empty(t.pushManagers);
        Assert.Empty(t.notes.calls);
    }

    [Fact]
    public void Closing_the_game_before_the_welcome_is_confirmed_shows_it_again_next_time()
    {
        var t = new TutorialRoom();
        // Waits without pressing, so the welcome is still unconfirmed when the room is loaded
        // again.
        Assert.Equal(Welcome, t.WaitForDialog());

        t.Load();
        t.Run(2f);

        Assert.Equal(new[] { Welcome, Welcome }, t.seen.Select(s => s.message));
        Assert.Equal(new[] { "TutorialStart", "TutorialStart" }, t.tutorialEvents);
    }

    [Fact]
    public void A_boot_after_the_welcome_shows_nothing_and_makes_the_push_registration()
    {
        var t = new TutorialRoom(Welcomed);
        t.Run(3f);

        Assert.Empty(t.seen);
        Assert.Empty(t.tutorialEvents);
        Assert.Single(t.pushManagers);
        // The service is asked on a worker: its answer comes back on some later frame.
        t.StepUntilReal(() => t.host.store.GetInt("register_key") == 1);

        // The next start makes another copy, which removes itself: the first one of the run is still there.
        t.Load();
        t.Run(1f);
        Assert.Empty(t.seen);
        Assert.Single(t.pushManagers);
    }

    /// <summary>
    /// The limit is strict: 99 itself shows nothing, 99.5 does.
    /// </summary>
    [Theory]
    [InlineData(99f, false)]
    [InlineData(98f, false)]
    [InlineData(99.5f, true)]
    [InlineData(100f, true)]
    public void Only_a_meal_that_leaves_the_puppy_above_99_shows_the_full_dialog(float fullnessAfter, bool shown)
    {
        var t = new TutorialRoom(Welcomed);
        t.Run(0.5f);
        // The argument is a change and not a level: from a fullness of 40, reaching 99.5 takes
        // 59.5.
        t.model.attachFullness(fullnessAfter - t.model.param.fullness);

        // Ends the meal directly, with no frame in between, so the dialog is decided on the level
        // just set.
        t.puppy.finishEat();
        t.Run(2f);

        Assert.Equal(shown ? new[] { Full } : Array.Empty<string>(), t.seen.Select(s => s.message));
        Assert.Equal(shown ? 1 : 0, t.host.store.GetInt("grow_tuto_first_full"));
        Assert.Equal(shown ? new[] { "TutorialFoodComplete" } : Array.Empty<string>(), t.tutorialEvents);
    }

    [Fact]
    public void The_first_full_meal_leads_to_the_reminders_and_a_present_drawn_from_the_gacha()
    {
        var t = new TutorialRoom(Welcomed);
        t.Run(0.5f);

        // Goes through the food button and the whole meal, unlike the tests that call finishEat.
        // The full dialog may be up by the time this returns; the wait accepts it because it has
        // not been pressed.
        t.Feed();
        t.Answer(Full);
        // Waits without answering, to show that nothing is scheduled until the reminders dialog is
        // confirmed.
        Assert.Equal(Reminders, t.WaitForDialog());
        Assert.Empty(t.notes.pending);

        t.Press();
        // Scheduled within the press, from the full puppy: the first reminder about a day ahead.
        Assert.Equal(5, t.notes.pending.Count);
        // A full day is 1440 minutes, and the range allows one minute less.
        Assert.InRange((t.notes.pending[0].fireAtUtc - t.host.clock.UtcNow).TotalMinutes, 1439, 1440);
        float pressedAt = t.now;

        Assert.Equal(Present, t.WaitForDialog());
        float presentAt = t.seen[^1].time;
        // Measured from the press to the frame on which the present was first seen, so it comes 60
        // to 66 frames later.
        Assert.InRange(presentAt - pressedAt, 1f, 1.1f);

        t.Press();
        string result = t.WaitForDialog();
        var wardrobe = GameObject.FindObjectOfType<DecorationModel>()!;
        // Single fails on no match as well as on several, so this proves that exactly one item was
        // given and also returns it.
        DecorationItemMaster won = Assert.Single(DecorationItemMasterService.Instance.getDecorationItemMasterList(), m => wardrobe.hasItem(m.master_id));
        Assert.Equal(won.title + "をGETしました！", result);
        Assert.NotNull(t.dialogs.current!.sprite);
        // A newly won item adds a share button; an item already owned leaves only OK.
        Assert.Equal(new[] { "OK", "結果をシェア" }, t.Buttons());
        t.Press("OK");
        t.Run(2f);

        Assert.Null(t.dialogs.current);
        Assert.Equal(new[] { "TutorialFoodComplete", "TutorialGachaStart", "TutorialGachaComplete" }, t.tutorialEvents);
        Assert.Equal(1, t.host.store.GetInt("grow_tuto_first_full"));

        // Later meals, in this run and the next, show nothing more.
        t.Feed();
        t.Run(2f);
        t.Load();
        t.Run(0.5f);
        t.Feed();
        t.Run(2f);
        Assert.Equal(new[] { Full, Reminders, Present, result }, t.seen.Select(s => s.message));
    }

    // The game closed at any point between the full dialog and the present's OK: the next start offers the present
    // (and only it), and once drawn it is never offered again.
    [Theory]
    [InlineData(Full)]
    [InlineData(Reminders)]
    [InlineData(Present)]
    public void A_present_not_yet_drawn_when_the_game_closes_is_offered_at_the_next_start(string closedOn)
    {
        var t = new TutorialRoom(Welcomed);
        t.Run(0.5f);
        t.model.attachFullness(100f);
        t.puppy.finishEat();
        // Answers the dialogs before the chosen one and leaves that one open: for Reminders, Full
        // is answered and the loop stops.
        foreach (string step in new[] { Full, Reminders, Present })
        {
            if (step == closedOn) break;
            t.Answer(step);
        }
        Assert.Equal(closedOn, t.WaitForDialog());

        t.Load();
        // Taken after the reload, so the later checks skip the dialogs of the first run, whose
        // number depends on where it was closed.
        int before = t.seen.Count;
        t.Answer(Present);
        string result = t.WaitForDialog();
        var wardrobe = GameObject.FindObjectOfType<DecorationModel>()!;
        DecorationItemMaster won = Assert.Single(DecorationItemMasterService.Instance.getDecorationItemMasterList(), m => wardrobe.hasItem(m.master_id));
        Assert.Equal(won.title + "をGETしました！", result);
        Assert.Equal(new[] { Present, result }, t.seen.Skip(before).Select(s => s.message));
        t.Press("OK");
        t.Run(2f);
        // Only the last event is compared, because the earlier ones differ with the point of
        // closing.
        Assert.Equal("TutorialGachaComplete", t.tutorialEvents[^1]);

        // Drawn: later starts and full meals offer nothing more, and the one item stays the only one.
        t.Load();
        t.Run(3f);
        t.Feed();
        t.Run(3f);
        Assert.Equal(new[] { Present, result }, t.seen.Skip(before).Select(s => s.message));
        Assert.Single(DecorationItemMasterService.Instance.getDecorationItemMasterList(), m => wardrobe.hasItem(m.master_id));
    }

    [Fact]
    public void With_every_item_owned_the_present_still_ends_in_the_result_dialog()
    {
        var t = new TutorialRoom(Welcomed);
        var wardrobe = GameObject.FindObjectOfType<DecorationModel>()!;
        // With everything owned beforehand, whichever item is drawn must be a duplicate.
        foreach (DecorationItemMaster m in DecorationItemMasterService.Instance.getDecorationItemMasterList()) wardrobe.setHasItem(m.master_id, true);
        t.model.attachFullness(100f);
        t.puppy.finishEat();

        t.Answer(Full);
        t.Answer(Reminders);
        t.Answer(Present);
        string result = t.WaitForDialog();

        // The drawn item varies, so only the fixed end of the message is compared.
        Assert.EndsWith("はもう持っていましたね…。{br}またチャレンジしてみてね！", result);
        Assert.Equal(new[] { "OK" }, t.Buttons());
        t.Press();
        t.Run(1f);
        Assert.Null(t.dialogs.current);
        Assert.Contains("TutorialGachaComplete", t.tutorialEvents);
    }

    [Fact]
    public void A_catalogue_with_nothing_to_draw_gives_a_clear_word_instead_of_a_present()
    {
        // The random name keeps test runs from sharing a folder.
        string assets = Path.Combine(Path.GetTempPath(), "pawbloom-tutorial-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string real = ResourceStore.DefaultAssetsRoot();
            Directory.CreateDirectory(Path.Combine(assets, "Jsons"));
            // Jsons is left out of the links and made as a real folder, so that writing the
            // catalogue below does not change the real assets.
            foreach (string dir in Directory.GetDirectories(real).Where(d => Path.GetFileName(d) != "Jsons"))
                Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(dir)), dir);
            foreach (string file in Directory.GetFiles(real)) File.Copy(file, Path.Combine(assets, Path.GetFileName(file)));
            File.Copy(Path.Combine(real, "Jsons", "degree_master.json"), Path.Combine(assets, "Jsons", "degree_master.json"));
            File.WriteAllText(Path.Combine(assets, "Jsons", "decoration_item_master.json"),
                DressupRoom.Catalogue(DressupRoom.Item(1, "ハットA", "hat_straw", 0), DressupRoom.Item(2, "ハットB", "hat_straw", 5, condition: "days")));

            var t = new TutorialRoom(Welcomed, resources: new ResourceStore(assets));
            t.model.attachFullness(100f);
            t.puppy.finishEat();
            t.Answer(Full);
            t.Answer(Reminders);
            t.Answer(Present);
            string word = t.WaitForDialog();

            Assert.Contains("プレゼント", word);
            Assert.Equal(new[] { "OK" }, t.Buttons());
            t.Press();
            t.Run(1f);
            Assert.Null(t.dialogs.current);
        }
        finally
        {
            // An IOException here is swallowed, since one thrown from the finally block would hide
            // the test's own failure.
            try
            {
                // A recursive delete removes the symbolic links themselves and leaves the folders
                // they point to.
                Directory.Delete(assets, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_dress_up_menu_explains_itself_the_first_time_it_opens_only()
    {
        var t = new TutorialRoom(Welcomed);
        // The search includes inactive objects because the menu has not been opened yet.
        var menu = GameObject.FindObjectOfType<DecorationUIManager>(includeInactive: true)!;

        menu.show();
        t.Answer(DressupMenu);
        t.Run(1f);
        menu.hide();
        t.Run(1f);
        menu.show();
        t.Run(2f);

        Assert.Equal(new[] { DressupMenu }, t.seen.Select(s => s.message));
        Assert.Equal(1, t.host.store.GetInt("grow_tuto_first_decoration_menu"));
    }

    [Fact]
    public void A_runaway_start_tells_its_story_first_and_the_new_puppy_is_welcomed_after()
    {
        // Zero fullness is in the save before the room loads, so the runaway is found at the start
        // and not reached by waiting.
        var t = new TutorialRoom(s => s.SetFloat(GrowSaveKey.FULLNESS_VALUE, 0f));
        t.Run(2f);
        Assert.Empty(t.seen);

        t.Answer("お世話をしなかったため、あなたのこいぬは家出してしまいました・・・。");
        // The next two story dialogs are only answered, not compared; with the first one and the
        // welcome they make the four counted below.
        t.WaitForDialog();
        t.Press();
        t.WaitForDialog();
        t.Press();
        Assert.Equal(Welcome, t.WaitForDialog());

        Assert.Equal(4, t.seen.Count);
        Assert.Equal(new[] { "TutorialStart" }, t.tutorialEvents);
        Assert.False(t.model.param.isDead);
    }
}
