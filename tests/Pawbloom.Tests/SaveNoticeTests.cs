/*
 * Opens the puppy room on a chosen settings store and checks what the notice view puts on screen:
 * a card for problems found at start, and a strip while writes fail. ProblemStore makes up the
 * state where only the display matters; the tests with a StoreFolder drive a real file store whose
 * writer has its own thread, and StepUntil alternates frames with waiting for that writer. The
 * view follows the store frame by frame, so a test changes the store, steps the host and only then
 * looks. The last tests put damaged diary files in the data folder before the room opens, since
 * their notice shares the card.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The save notices in the game's own interface: the start card for what was wrong with the save, tapped away
/// without the tap reaching the room, and the strip shown while writes to disk fail.
/// </summary>
public sealed class SaveNoticeTests
{
    private const string RESTORED = "セーブデータの一部が壊れていたため、ひとつ前のセーブから再開しました。";
    private const string ALL_DAMAGED = "セーブデータが壊れていて読み込めなかったため、はじめから始めます。壊れたファイルは保管してあります。";
    private const string REPAIRED = "セーブデータに読めない値があったため、ひとつ前のセーブの値などで直しました。";
    private const string IN_USE = "Pawbloom がもうひとつ起動しているため、こちらではデータは保存されません。";
    /// <summary>
    /// UNWRITABLE, LOCK and PREVIOUS_BLOCKED spell this path out again, so all of them must change
    /// together. The long-folder test also subtracts its length from UNWRITABLE's.
    /// </summary>
    private const string FOLDER = "/home/pochi/.local/share/pawbloom";
    private const string UNWRITABLE = "保存先のフォルダー /home/pochi/.local/share/pawbloom に書き込めないため、このまま遊べますがデータは保存されません。";
    private const string LOCK = "保存先 /home/pochi/.local/share/pawbloom のロックファイルを開けないため、このまま遊べますがデータは保存されません。";
    private const string PREVIOUS_BLOCKED = "保存先 /home/pochi/.local/share/pawbloom の settings.json.bak がフォルダーになっているため、ひとつ前のセーブは残せません。こいぬのデータはふだんどおり保存されます。";
    private const string WRITE_FAILING = "こいぬのデータを保存できませんでした。保存を続けて試しています。";

    /// <summary>A memory store that reports the problems a test gives it.</summary>
    private sealed class ProblemStore : MemorySettingsStore, ISettingsStore
    {
        /// <summary>
        /// Plain fields, so a test can change the answer between two frames, as the strip test does
        /// with failing.
        /// </summary>
        public StoreProblems problems;
        public bool failing;
        public string? folder;

        /// <summary>
        /// The class names ISettingsStore again so that calls made through the interface land on
        /// these explicit members and read the fields above.
        /// </summary>
        StoreProblems ISettingsStore.startProblems => problems;

        bool ISettingsStore.isWriteFailing => failing;

        string? ISettingsStore.location => folder;
    }

    private static HeadlessHost RoomWith(ISettingsStore store) => SceneKit.Room(store);

    private static GrowSaveNoticeView View(HeadlessHost host)
    {
        // The static search looks in the current runtime, and a test may have built a second host
        // since, so this host is made current first. Inactive objects are included because the
        // view must be found while it shows nothing, and Single fails if a scene change ever made
        // another.
        host.runtime.MakeCurrent();
        List<GrowSaveNoticeView> views = GameObject.FindObjectsOfType<GrowSaveNoticeView>(includeInactive: true);
        return Assert.Single(views);
    }

    private static Vector2 Centre(RectTransform rt)
    {
        (Vector2 min, Vector2 max) = rt.canvasRect;
        // The middle in canvas coordinates, the form that ClickCanvas and Raycast take.
        return (min + max) / 2f;
    }

    /// <summary>
    /// One flag gives the bare sentence; several give one line each, led by "・". The order of lines
    /// is the view's own, not that of the flags: LockUnavailable, InUseByAnother and
    /// RestoredFromPrevious come out as restored, in use, lock.
    /// </summary>
    [Theory]
    [InlineData((int)StoreProblems.RestoredFromPrevious, RESTORED)]
    [InlineData((int)StoreProblems.AllDamaged, ALL_DAMAGED)]
    [InlineData((int)StoreProblems.ValuesRepaired, REPAIRED)]
    [InlineData((int)StoreProblems.FolderUnwritable, UNWRITABLE)]
    [InlineData((int)StoreProblems.InUseByAnother, IN_USE)]
    [InlineData((int)StoreProblems.LockUnavailable, LOCK)]
    [InlineData((int)StoreProblems.PreviousGenerationBlocked, PREVIOUS_BLOCKED)]
    [InlineData((int)(StoreProblems.RestoredFromPrevious | StoreProblems.ValuesRepaired), "・" + RESTORED + "\n・" + REPAIRED)]
    [InlineData((int)(StoreProblems.AllDamaged | StoreProblems.FolderUnwritable), "・" + ALL_DAMAGED + "\n・" + UNWRITABLE)]
    [InlineData((int)(StoreProblems.LockUnavailable | StoreProblems.InUseByAnother | StoreProblems.RestoredFromPrevious), "・" + RESTORED + "\n・" + IN_USE + "\n・" + LOCK)]
    public void Each_problem_at_start_is_one_line_of_one_card_on_screen(int flags, string expected)
    {
        HeadlessHost host = RoomWith(new ProblemStore { problems = (StoreProblems)flags, folder = FOLDER });
        GrowSaveNoticeView view = View(host);

        Assert.True(view.isStartNoticeShown);
        Assert.Equal(expected, view.startText!.text);
        Assert.False(view.isWriteNoticeShown);
        // Tall enough for its lines: the text box holds at least one line per problem, the card holds the box.
        int lines = expected.Split('\n').Length;
        Assert.True(view.startText.rectTransform.sizeDelta.Y >= view.startText.fontSize * lines);
        Assert.True(view.startNotice!.sizeDelta.Y > view.startText.rectTransform.sizeDelta.Y);
        // Over everything the room shows, and clear of the care buttons at the bottom.
        Assert.Equal(host.runtime.ui.SortedCanvases()[^1].gameObject, view.canvasObject);
        foreach (string button in new[] { "FoodButton", "PlayItemButton", "ParkButton", "PictureButton" })
        {
            RectTransform b = GameObject.Find("Canvas/ButtonsView/MainRow/" + button)!.GetComponent<RectTransform>()!;
            // Y grows upwards on the canvas, so the card's lower edge has to lie above the
            // button's upper edge.
            Assert.True(view.startNotice.canvasRect.min.Y > b.canvasRect.max.Y, $"the notice covers {button}");
        }
    }

    [Fact]
    public void With_nothing_wrong_no_notice_and_no_canvas_is_up()
    {
        HeadlessHost host = RoomWith(new ProblemStore { folder = FOLDER });
        GrowSaveNoticeView view = View(host);

        Assert.Equal("", view.startMessage);
        Assert.False(view.isStartNoticeShown);
        Assert.False(view.isWriteNoticeShown);
        // The view itself exists even now; it is its canvas that must be missing from the list
        // while there is nothing to show.
        Assert.DoesNotContain(host.runtime.ui.SortedCanvases(), c => c.gameObject == view.canvasObject);
    }

    [Theory]
    // Short enough: as it is.
    [InlineData("/home/pawbloom-player/.local/share/pawbloom", "/home/pawbloom-player/.local/share/pawbloom")]
    // Whole folder names kept from the end, then from the start, around "…".
    [InlineData("/home/pawbloom-player-with-a-long-name/.local/share/pawbloom", "/home/…/.local/share/pawbloom")]
    [InlineData("/home/a-user-name-that-is-forty-characters/pawbloom", "/home/…/pawbloom")]
    // The last name alone is too long: its first and last characters.
    [InlineData("/mnt/ExternalDrive/SaveFolderWithAVeryLongNameThatGoesOnAndOnForever", "/mnt/ExternalDrive/Sav…hatGoesOnAndOnForever")]
    // Characters outside the basic plane count as one and are never cut in two.
    [InlineData("/home/🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶", "/home/🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶…🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶")]
    public void ALongFolderIsShortenedInTheMiddle(string path, string expected)
    {
        // The limit of 44 counts the "…" too. The first path has 43 characters and stays whole.
        // The external drive's path fills the limit exactly: 19 characters up to the last slash, 3
        // from the start of the name, the "…" and 21 from its end.
        Assert.Equal(expected, GrowSaveNoticeView.shortenPath(path, 44));
    }

    [Fact]
    public void The_notice_shows_a_long_folder_shortened()
    {
        // 14 + 20 × 7 + 8 = 162 characters, far over the limit, so the path has to be cut.
        string folder = "/home/someone/" + string.Concat(Enumerable.Repeat("deeper/", 20)) + "pawbloom";
        HeadlessHost host = RoomWith(new ProblemStore { problems = StoreProblems.FolderUnwritable, folder = folder });

        string text = View(host).startText!.text;
        Assert.StartsWith("保存先のフォルダー /home/someone/", text, StringComparison.Ordinal);
        Assert.Contains("…", text, StringComparison.Ordinal);
        Assert.EndsWith("/pawbloom に書き込めないため、このまま遊べますがデータは保存されません。", text, StringComparison.Ordinal);
        // UNWRITABLE without FOLDER is the bare sentence. Staying below that plus 45 leaves at
        // most 44 characters for the path, the same limit as in the test of shortenPath.
        Assert.True(text.Length < UNWRITABLE.Length - FOLDER.Length + 45, text);
    }

    [Fact]
    public void A_tap_puts_the_card_away_and_goes_no_further()
    {
        HeadlessHost host = RoomWith(new ProblemStore { problems = StoreProblems.RestoredFromPrevious, folder = FOLDER });
        GrowSaveNoticeView view = View(host);
        var probe = new GameObject("Probe").AddComponent<GestureProbe>();
        ScenePressProbe presses = probe.gameObject.AddComponent<ScenePressProbe>();
        host.Run(1.0);
        // Measured while the card is up, because the same point is tapped again after the card has
        // gone.
        Vector2 at = Centre(view.startNotice!);

        host.ClickCanvas(at);
        host.Run(0.5);

        Assert.False(view.isStartNoticeShown);
        // These zeros prove something only because the same two probes count the second tap below;
        // a probe that heard nothing would pass here and fail there.
        Assert.Equal(0, probe.gestures);
        Assert.Equal(0, presses.scenePresses);

        // The same spot, now clear, reaches the room: the card was what held the tap back.
        host.ClickCanvas(at);
        host.Run(0.5);
        Assert.Equal(1, presses.scenePresses);
        Assert.Equal(1, probe.gestures);
    }

    [Fact]
    public void The_card_stays_over_the_park_and_is_made_once()
    {
        HeadlessHost host = RoomWith(new ProblemStore { problems = StoreProblems.InUseByAnother, folder = FOLDER });
        GrowSaveNoticeView view = View(host);

        host.runtime.scenes.LoadScene(GrowScenes.PARK);
        host.Step();
        // The same object must come through the scene change. A view rebuilt by the park would
        // fail here, and a second one beside the first would already fail inside View.
        Assert.Same(view, View(host));
        Assert.True(view.isStartNoticeShown);
        Assert.Equal(IN_USE, view.startText!.text);

        host.ClickCanvas(Centre(view.startNotice!));
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        host.Step();
        // Dismissed stays dismissed: the next scene does not bring it back.
        Assert.Same(view, View(host));
        Assert.False(view.isStartNoticeShown);
    }

    [Fact]
    public void Saving_that_fails_mid_session_is_shown_until_a_write_works_again()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        // Writes fall due at short intervals, so the loops below reach the next one within few
        // frames.
        store.writeInterval = 0.05;
        HeadlessHost host = RoomWith(store);
        GrowSaveNoticeView view = View(host);
        host.Run(0.5);
        // Lets the writes from the room's start finish first, so that the obstacle below meets a
        // new write and not one already under way.
        Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.False(view.isWriteNoticeShown);

        // A folder where the next generation is written: the write fails as on a full or read-only disk.
        Directory.CreateDirectory(store.tempPath);
        store.SetString("grow_name", "ポチ");
        StepUntil(host, store, () => store.isWriteFailing);
        // The loop ends as soon as the store reports the failure; one more frame lets the view
        // take it up.
        host.Step();

        Assert.True(view.isWriteNoticeShown);
        Assert.Equal(WRITE_FAILING, view.writeText!.text);
        Assert.False(view.isStartNoticeShown);
        // It only informs: taps on it still reach the room.
        Assert.Null(host.runtime.ui.Raycast(Centre(view.writeNotice!)));

        // With the obstacle gone, nothing is set again by hand: the store has to try again as
        // frames pass, and the name set during the failure must reach the disk.
        Directory.Delete(store.tempPath);
        StepUntil(host, store, () => !store.isWriteFailing);
        host.Step();

        Assert.False(view.isWriteNoticeShown);
        Assert.Equal("ポチ", StoreFolder.ReadFile(folder.current)["grow_name"].textValue);
    }

    /// <summary>
    /// The flag decides whether an intact older generation lies behind the damaged file. With it
    /// the game goes on from ハナ; without it nothing readable is left and the game starts afresh.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000", false)]
    [InlineData("ffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff", false)]
    [InlineData("FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", false)]
    [InlineData("", true)]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000", true)]
    [InlineData("FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF", true)]
    public void A_save_signed_with_a_placeholder_checksum_is_damaged_kept_aside_and_told_never_a_quiet_fresh_start(string sum, bool previousGeneration)
    {
        using var folder = new StoreFolder();
        FileSettingsStore writer = folder.Open();
        writer.SetString("grow_name", "ハナ");
        // Saving and waiting puts ハナ on disk as a generation of its own, which the write at Close
        // then moves to the previous place. When this is skipped, only the generation with ポチ is
        // there to be damaged.
        if (previousGeneration)
        {
            writer.Save();
            Assert.True(writer.WaitForIdle(TimeSpan.FromSeconds(10)));
        }
        writer.SetString("grow_name", "ポチ");
        // This key is set only for the newest generation, so finding it later would mean that a
        // value was taken from the damaged file.
        writer.SetInt("grow_food_count", 7);
        // Closed before the file is tampered with, so that the writer cannot put a good generation
        // over the bad one.
        writer.Close();
        // The same values signed with a placeholder instead of their checksum.
        byte[] bad = StoreFolder.WithChecksum(File.ReadAllBytes(folder.current), sum);
        File.WriteAllBytes(folder.current, bad);

        FileSettingsStore store = folder.Open();
        HeadlessHost host = RoomWith(store);
        GrowSaveNoticeView view = View(host);

        // The damaged file is kept byte for byte under another name, not rewritten or dropped.
        Assert.Equal(bad, File.ReadAllBytes(folder.damaged));
        Assert.True(view.isStartNoticeShown);
        Assert.False(store.HasKey("grow_food_count"));
        if (previousGeneration)
        {
            Assert.Equal(StoreProblems.RestoredFromPrevious, store.startProblems);
            Assert.Equal(RESTORED, view.startText!.text);
            Assert.Equal("ハナ", store.GetString("grow_name"));
        }
        else
        {
            Assert.Equal(StoreProblems.AllDamaged, store.startProblems);
            Assert.Equal(ALL_DAMAGED, view.startText!.text);
            Assert.NotEqual("ポチ", store.GetString("grow_name"));
        }
    }

    [Fact]
    public void A_write_the_game_could_not_read_back_is_refused_the_files_stay_and_the_strip_says_so()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        store.writeInterval = 0.05;
        HeadlessHost host = RoomWith(store);
        GrowSaveNoticeView view = View(host);
        // The first write makes the current file and the second turns it into the previous one, so
        // after two writes both can be read and compared later.
        StepUntil(host, store, () => store.diskWrites >= 2);
        byte[] current = File.ReadAllBytes(folder.current);
        byte[] previous = File.ReadAllBytes(folder.previous);

        // Four and a half MiB as UTF-8: more than the reader takes.
        store.SetString("grow_memo", new string('犬', 1_600_000));
        StepUntil(host, store, () => store.isWriteFailing);
        // Several more tries, as the puppy's values keep changing.
        for (int i = 0; i < 3; i++)
        {
            // Taken afresh in each pass, so that each pass waits for at least one further attempt.
            int tried = store.writeAttempts;
            StepUntil(host, store, () => store.writeAttempts > tried);
        }
        host.Step();

        Assert.True(view.isWriteNoticeShown);
        Assert.Equal(WRITE_FAILING, view.writeText!.text);
        // Comparing both generations byte for byte shows that the refusal came before any file was
        // rotated. Had the previous one been replaced, the fallback would have been lost although
        // no new save was made.
        Assert.Equal(current, File.ReadAllBytes(folder.current));
        Assert.Equal(previous, File.ReadAllBytes(folder.previous));
        Assert.False(File.Exists(folder.temp));
        // Single also holds the log to one error line, however many attempts have failed by now.
        string line = Assert.Single(folder.log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("\"grow_memo\"", line, StringComparison.Ordinal);
        // 犬 takes three bytes in UTF-8, so the memo alone has 1,600,000 × 3 = 4,800,000 bytes,
        // over the limit of 4 × 1024 × 1024 = 4,194,304 that the message must name along with the
        // key.
        Assert.Contains("4,194,304", line, StringComparison.Ordinal);

        // The value gone, the next write fits, and the strip goes.
        store.DeleteKey("grow_memo");
        StepUntil(host, store, () => !store.isWriteFailing);
        host.Step();
        Assert.False(view.isWriteNoticeShown);
        Assert.False(StoreFolder.ReadFile(folder.current).ContainsKey("grow_memo"));
    }

    [Fact]
    public void The_strip_sits_under_the_card_while_both_are_up()
    {
        var store = new ProblemStore { problems = StoreProblems.ValuesRepaired, folder = FOLDER };
        HeadlessHost host = RoomWith(store);
        GrowSaveNoticeView view = View(host);

        // The problem flags are told at the start, but the failing state may change at any time,
        // so one frame is enough for the strip to appear or go.
        store.failing = true;
        host.Step();
        Assert.True(view.isStartNoticeShown);
        Assert.True(view.isWriteNoticeShown);
        // With Y growing upwards, the strip's top edge must stay below the card's bottom edge.
        Assert.True(view.writeNotice!.canvasRect.max.Y < view.startNotice!.canvasRect.min.Y);

        host.ClickCanvas(Centre(view.startNotice));
        Assert.False(view.isStartNoticeShown);
        Assert.True(view.isWriteNoticeShown);

        store.failing = false;
        host.Step();
        Assert.False(view.isWriteNoticeShown);
        // The canvas leaves the list only when both notices are gone; tapping the card away left
        // the strip standing on it.
        Assert.DoesNotContain(host.runtime.ui.SortedCanvases(), c => c.gameObject == view.canvasObject);
    }

    // The writer works on its own thread: each frame waits for it, so the store's state is settled per frame.
    private static void StepUntil(HeadlessHost host, FileSettingsStore store, Func<bool> done)
    {
        // 60 × 30 = 1,800 frames, or 30 seconds of game time. The condition is tested before each
        // frame, so one that already holds costs no step.
        for (int i = 0; i < 60 * 30 && !done(); i++)
        {
            host.Step();
            Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
        }
        // Asked again because the loop also ends when its frames run out.
        Assert.True(done(), "the store's write state did not change within 30 s of frames");
    }

    // ---- the diary's file beside the save ----

    private const string DIARY_DAY = "{\"v\":1,\"days\":[{\"d\":1,\"k\":\"P\",\"w\":1000,\"lo\":50,\"av\":50,\"m\":3}]}";

    /// <summary>A room whose data folder holds the diary files given (null: none), opened on the default clock.</summary>
    private static HeadlessHost RoomWithDiary(ISettingsStore store, string? current, string? previous, string? dataFolder = null)
    {
        var host = new HeadlessHost(store: store, dataFolder: dataFolder);
        string data = host.runtime.dataFolder;
        Directory.CreateDirectory(data);
        // The files must be in place before SceneKit enters the room, where the diary is read. A
        // null leaves whatever is there untouched, which lets a second start run on the folder as
        // the first one left it.
        if (current != null) File.WriteAllText(Path.Combine(data, "diary.json"), current);
        if (previous != null) File.WriteAllText(Path.Combine(data, "diary.json.bak"), previous);
        SceneKit.Enter(host, seconds: 0.5);
        return host;
    }

    /// <summary>
    /// A diary problem alone gives a bare sentence; together with a save problem it becomes the
    /// last "・" line. Only damaged generations are named: in the first case the previous file is
    /// readable and supplies the diary. The stamp in the names follows the host's default clock, so
    /// changing that clock changes these texts.
    /// </summary>
    [Theory]
    [InlineData("the newest is damaged", 0, "not a diary", DIARY_DAY,
        "日記のファイルが壊れていたため、diary.json.damaged-20260401-090000 として保管しました。日記は読めたところから続けます。",
        "The diary's file was damaged, so it was kept aside as diary.json.damaged-20260401-090000. The diary goes on from what could be read.")]
    [InlineData("both generations are damaged", 0, "{\"days\":", "[1,2",
        "日記のファイルが壊れていたため、diary.json.damaged-20260401-090000 と diary.json.bak.damaged-20260401-090000 として保管しました。日記は読めたところから続けます。",
        "The diary's files were damaged, so they were kept aside as diary.json.damaged-20260401-090000 and diary.json.bak.damaged-20260401-090000. The diary goes on from what could be read.")]
    [InlineData("the save was damaged too", (int)StoreProblems.RestoredFromPrevious, "not a diary", DIARY_DAY,
        "・" + RESTORED + "\n・日記のファイルが壊れていたため、diary.json.damaged-20260401-090000 として保管しました。日記は読めたところから続けます。",
        "• Part of your save was damaged, so the game picked up from the save before it.\n• The diary's file was damaged, so it was kept aside as diary.json.damaged-20260401-090000. The diary goes on from what could be read.")]
    public void A_damaged_diary_file_is_told_on_the_save_s_card_naming_where_it_was_kept(string why, int flags, string current, string previous, string japanese, string english)
    {
        HeadlessHost host = RoomWithDiary(new ProblemStore { problems = (StoreProblems)flags, folder = FOLDER }, current, previous);
        GrowSaveNoticeView view = View(host);

        Assert.True(view.isStartNoticeShown, why);
        Assert.Equal(japanese, view.startText!.text);
        // The content is moved aside unchanged, under the very name that the card gives.
        Assert.Equal(current, File.ReadAllText(Path.Combine(host.runtime.dataFolder, "diary.json.damaged-20260401-090000")));
        // Tall enough for its lines in the card.
        Assert.True(view.startNotice!.sizeDelta.Y > view.startText.rectTransform.sizeDelta.Y);
        // Even a single diary sentence is too long for one line, so the box must have room for two
        // or more.
        Assert.True(view.startText.rectTransform.sizeDelta.Y >= view.startText.fontSize * 2);

        var texts = TextCatalog.InAssets(ResourceStore.DefaultAssetsRoot(), new MemoryLog());
        texts.Use("en");
        // The catalogue is given the finished text, with file names and bullets already in it, so
        // it has to match the sentence around the names, split joined lines and turn "・" into "•".
        Assert.Equal(english, texts.Translate(japanese));
    }

    [Fact]
    public void The_diary_s_damage_is_told_once_not_again_on_the_next_scene_nor_at_the_next_start()
    {
        var store = new ProblemStore { folder = FOLDER };
        HeadlessHost host = RoomWithDiary(store, "not a diary", DIARY_DAY);
        GrowSaveNoticeView view = View(host);
        Assert.True(view.isStartNoticeShown);

        host.ClickCanvas(Centre(view.startNotice!));
        host.Run(0.5);
        Assert.False(view.isStartNoticeShown);
        foreach (string scene in new[] { GrowScenes.PARK, GrowScenes.ROOM })
        {
            host.runtime.scenes.LoadScene(scene);
            host.Run(0.5);
            Assert.False(view.isStartNoticeShown, scene);
        }
        // The diary went on from the previous generation and was written whole again.
        Assert.Contains("\"m\":3", File.ReadAllText(Path.Combine(host.runtime.dataFolder, "diary.json")));

        // The same data folder with no files added: the second start finds the diary that the
        // first one wrote whole.
        HeadlessHost again = RoomWithDiary(store, null, null, host.runtime.dataFolder);
        Assert.False(View(again).isStartNoticeShown);
        // One kept file in all, so neither the scene changes nor the second start set another
        // aside.
        Assert.Single(Directory.GetFiles(host.runtime.dataFolder, "diary.json.damaged-*"));
    }

    [Fact]
    public void A_card_already_tapped_away_comes_back_with_the_diary_s_line_alone()
    {
        HeadlessHost host = RoomWith(new ProblemStore { problems = StoreProblems.InUseByAnother, folder = FOLDER });
        GrowSaveNoticeView view = View(host);
        host.ClickCanvas(Centre(view.startNotice!));
        host.Run(0.5);
        Assert.False(view.isStartNoticeShown);

        // Called directly, as no diary file is damaged here. The dismissed in-use line must not
        // return with the new one, which is why the text below is the bare sentence without "・".
        view.tellDiaryKeptAside(new[] { "diary.json.damaged-20260401-090000" });

        Assert.True(view.isStartNoticeShown);
        Assert.Equal("日記のファイルが壊れていたため、diary.json.damaged-20260401-090000 として保管しました。日記は読めたところから続けます。", view.startText!.text);
    }
}

/// <summary>Counts the room's gestures: taps that reached the 3D scene, on an object or on nothing.</summary>
public sealed class GestureProbe : Component
{
    internal int gestures;

    protected override void Awake()
    {
        // The handlers below look uncalled, but the centre reaches them by event name, with or
        // without a Notification parameter. Both events are counted because a tap raises one or
        // the other, depending on whether it hit an object.
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onGesture);
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onGestureEmpty);
    }

    private void onGesture(Notification n) => gestures++;

    private void onGestureEmpty() => gestures++;
}
