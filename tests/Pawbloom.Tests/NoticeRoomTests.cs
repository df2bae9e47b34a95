/*
 * Boots the full room in a headless host and checks what the notices put on the ticker strip, in
 * the dialog and in the save. NoticeRoom is the harness: its constructor fills the store, loads
 * the scene and, when given a document, waits until the answer has been read; Step then records a
 * ticker message when a new one comes on screen. Tests move game time with Run, post the room's
 * events by name, and read the tickers, dialogs and ad numbers from the game's static instances.
 * Boot carries the save from one room to the next, which stands for restarting the game.
 */
using System.Numerics;
using System.Reflection;
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>The real room with a notice server that answers at once from a fake port, and a record of what the strip showed.</summary>
internal sealed class NoticeRoom
{
    public const string BASE = "https://notice.example";

    /// <summary>
    /// A port passed in as http takes the place of the recording one, which then sees no requests.
    /// Without a document the recording port's responder returns null and no answer is waited for.
    /// </summary>
    public NoticeRoom(Action<HeadlessHost>? prepare = null, string? document = null, string? baseUrl = BASE, IHttpPort? http = null,
        ISettingsStore? store = null)
    {
        port = new RecordingHttpPort(responder: r => document == null ? null : HttpResult.Answer(200, document, "application/json"));
        host = new HeadlessHost(store: store, http: http ?? port, config: NoticeKit.Config(baseUrl));
        // Has to run before the scene loads, so that the saved values are in the store when the
        // room starts.
        prepare?.Invoke(host);
        SceneKit.Prepare(host);
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        Step();
        // The answer is read on the thread pool, which a busy test run may keep waiting: frames alone would outrun it.
        if (document != null)
        {
            // AwaitAnswers returns at once while no session exists, so frames must run first to
            // get the request out.
            Step();
            NoticeKit.AwaitAnswers(host);
        }
    }

    public HeadlessHost host { get; }

    public RecordingHttpPort port { get; }

    /// <summary>Each ticker message as it came on screen, in order.</summary>
    public List<string> shown { get; } = new();

    private GrowTickerManager.Ticker? _last;

    public float now => host.runtime.time;

    public void Step()
    {
        host.Step();
        if (!GrowTickerManager.HasInstance) return;
        GrowTickerManager.Ticker? current = GrowTickerManager.Instance.current;
        // The last ticker is remembered each frame, also when it is null, so a message that stays
        // up for many frames is recorded once.
        if (current != null && current != _last) shown.Add(current.message ?? "");
        _last = current;
    }

    /// <summary>
    /// Stops at the first frame at or past the end, so it can overrun by up to a frame.
    /// </summary>
    public void Run(float seconds)
    {
        float end = now + seconds;
        while (now < end) Step();
    }

    public GrowModel model => GameObject.FindObjectOfType<GrowModel>()!;

    public GrowDialogManager dialogs => GrowDialogManager.Instance;

    public void Post(string name) => NotificationCenter.DefaultCenter.PostNotification(null, name);

    /// <summary>A room start with what a pause left behind: the weight then, the fullness now.</summary>
    public static Action<HeadlessHost> Saved(float lastSize, float fullness, double daysRaised = 0) => host =>
    {
        // A weight of 0 leaves the key out of the store, which is a start without an earlier
        // pause: no growth line is expected then.
        if (lastSize > 0) host.store.SetFloat(GrowSaveKey.SIZE_VALUE, lastSize);
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, fullness);
        // Stamped as changed just now, so no time has passed in which the fullness could have
        // fallen.
        host.store.SetString(GrowSaveKey.FULLNESS_MODIFIED, GrowthWorld.Ago(0));
        host.store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(daysRaised * 86400));
    };
}

public sealed class NoticeRoomTests
{
    /// <summary>
    /// These texts must match the game's own word for word: the tests pick the notices out of the
    /// strip by them, and a changed wording would look like a missing notice.
    /// </summary>
    private static readonly string[] Hungry = { "おなかが空いているみたいです。", "ごはんを食べたそうにしています。" };
    private static readonly string[] Full = { "おなかいっぱいになって喜んでいますね！", "ごはんを食べて嬉しそうですね！" };
    private static readonly string[] Hints =
    {
        "床をタップするとおもちゃが置けます。",
        "犬をタップするとあなたのそばにかけ寄ってきます。",
        "マイクを許可しておくと、あなたの声でそばにかけ寄ってきます。",
        "成長した姿をカメラで撮影してシェアしよう！",
    };

    public enum Then
    {
        Hunger,
        Hint,
    }

    // With nothing raised yet the puppy weighs 1000 g, so the growth is 1000 − the weight saved at the pause. The
    // growth is written as the status card writes weights, with two decimals; under a hundredth of a gram (the
    // float's own crumbs after a short close) nothing is said.
    [Theory]
    [InlineData(990f, 50f, "あなたが見ていなかった間に10.00g成長しました！", Then.Hunger)]
    [InlineData(993.3f, 50.5f, "あなたが見ていなかった間に6.70g成長しました！", Then.Hint)]
    [InlineData(999.5f, 20f, "あなたが見ていなかった間に0.50g成長しました！", Then.Hunger)]
    [InlineData(998.766f, 80f, "あなたが見ていなかった間に1.23g成長しました！", Then.Hint)]
    [InlineData(999.99f, 80f, "あなたが見ていなかった間に0.01g成長しました！", Then.Hint)]
    [InlineData(1.5f, 80f, "あなたが見ていなかった間に998.50g成長しました！", Then.Hint)]
    [InlineData(999.99963f, 80f, null, Then.Hint)]
    [InlineData(999.995f, 30f, null, Then.Hunger)]
    [InlineData(0f, 50f, null, Then.Hunger)]
    [InlineData(0f, 80f, null, Then.Hint)]
    [InlineData(1000f, 80f, null, Then.Hint)]
    public void The_boot_shows_the_growth_first_then_the_hunger_or_a_hint(float lastSize, float fullness, string? growth, Then then)
    {
        var room = new NoticeRoom(NoticeRoom.Saved(lastSize, fullness));
        room.Run(12f);

        // Titles earned at a first start share the strip; only the notices' own texts count here.
        List<string> notices = room.shown.Where(m => m.StartsWith("あなたが見ていなかった間に") || Hungry.Contains(m) || Hints.Contains(m)).ToList();
        string[] expected = growth == null ? Array.Empty<string>() : new[] { growth };
        // Exactly one line besides the growth: this rules out a hunger line and a hint coming
        // together, and the next check puts the growth first.
        Assert.Equal(expected.Length + 1, notices.Count);
        Assert.Equal(expected, notices.Take(expected.Length));
        // In the rows a fullness of 50 or less ends with a hunger line, and 50.5 or more with a
        // hint.
        Assert.Contains(notices[^1], then == Then.Hunger ? Hungry : Hints);
        Assert.Equal($"{NoticeRoom.BASE}/json/pawbloom_admob.json?app_id=pawbloom", Assert.Single(room.port.requests).url);
    }

    [Fact]
    public void A_puppy_that_ran_away_gets_no_boot_notices_and_no_request()
    {
        // Fullness 0 makes the puppy count as gone. A document is on offer although nobody may ask
        // for it; with no session open, the constructor's wait ends at once.
        var room = new NoticeRoom(NoticeRoom.Saved(990f, 0f), document: "{\"id\":\"x\",\"show_count\":5,\"ja\":{\"message\":\"おしらせ\"}}");
        room.Run(12f);

        Assert.True(room.model.param.isDead);
        Assert.DoesNotContain(room.shown, m => m.StartsWith("あなたが見ていなかった間に") || Hungry.Contains(m) || Hints.Contains(m));
        Assert.Empty(room.port.requests);
        Assert.False(room.host.store.HasKey("grow_server_notice_id_x"));
    }

    [Fact]
    public void Without_a_notice_server_nothing_is_fetched_and_one_line_says_so()
    {
        // A base address of blanks only is treated like a missing one.
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f), baseUrl: "  ");
        room.Run(1f);

        Assert.Empty(room.port.requests);
        Assert.Single(room.host.log.Messages, m => m.Contains("notice_server_base"));
    }

    [Theory]
    [InlineData(99f, 2, false, false)]
    [InlineData(99.5f, 1, true, false)]
    [InlineData(99.5f, 2, true, true)]
    [InlineData(100f, 30, true, true)]
    public void After_a_meal_over_99_the_full_ticker_and_from_day_2_the_break_3_s_later(float fullness, int day, bool ticker, bool curtain)
    {
        // Days count from 1, so day 2 means one full day raised. The extra 0.01 day, about 14
        // minutes, keeps the start clear of the boundary between two days.
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f, daysRaised: day - 1 + 0.01));
        // Lets the boot's own tickers come up first, so that the count taken below separates them
        // from the meal's.
        room.Run(11f);
        Assert.Equal(day, room.model.param.days);
        int before = room.shown.Count;
        Transform cover = GameObject.FindObjectOfType<LoadingView>()!.transform;
        float restY = cover.localPosition.Y;

        // The call adds to the present fullness, so the difference is passed to land on the row's
        // value.
        room.model.attachFullness(fullness - room.model.param.fullness);
        room.Post("onFinishEat");
        float ate = room.now;
        room.Run(2.9f);
        Assert.Equal(restY, cover.localPosition.Y);
        room.Run(0.25f);
        // Read about 3.15 s after the meal, just past the 3 s delay, while the check above at 2.9
        // s still found the cover at rest. A rising cover has a larger Y.
        bool covering = cover.localPosition.Y > restY;
        room.Run(3f);

        Assert.Equal(curtain, covering);
        Assert.Equal(ticker ? 1 : 0, room.shown.Skip(before).Count(Full.Contains));
        Assert.True(room.now - ate > 3f);
    }

    [Fact]
    public void A_meal_s_break_within_thirty_minutes_of_the_last_ad_leaves_the_room_uncovered()
    {
        var room = new NoticeRoom(host =>
        {
            NoticeRoom.Saved(0f, 80f, daysRaised: 3)(host);
            // 25 minutes ago lies inside the thirty-minute limit, and the five minutes passed
            // further down bring it to the end of it.
            host.store.SetString("ad_interstitial_last_date", GrowthWorld.Ago(25 * 60));
        });
        room.Run(1f);
        Transform cover = GameObject.FindObjectOfType<LoadingView>()!.transform;
        float restY = cover.localPosition.Y;

        room.model.attachFullness(100f);
        room.Post("onFinishEat");
        float end = room.now + 6f;
        // Looks at every frame for six seconds, twice the usual delay, so a cover that only came
        // up briefly would be noticed too.
        while (room.now < end)
        {
            room.Step();
            Assert.Equal(restY, cover.localPosition.Y);
        }

        // Five minutes on, the next full meal has its break.
        room.host.PassWallTime(TimeSpan.FromMinutes(5));
        room.model.attachFullness(100f);
        room.Post("onFinishEat");
        room.Run(3.2f);
        Assert.True(cover.localPosition.Y > restY);
    }

    [Theory]
    [InlineData("eat")]
    [InlineData("sleep")]
    public void Waiting_hints_are_withdrawn_when_the_puppy_starts_eating_or_sleeping_and_later_ones_are_shown(string start)
    {
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f));
        room.Run(0.5f);
        // The boot hint is on screen; two more wait behind it.
        Assert.Contains(GrowTickerManager.Instance.current!.message, Hints);
        GrowTickerManager.simpleMessage("待っているヒント1", "NOTICE_HINT");
        GrowTickerManager.simpleMessage("待っているヒント2", "NOTICE_HINT");
        // Queued without the hint id, so it has to survive the withdrawal.
        GrowTickerManager.simpleMessage("ヒントではない");

        PuppyRoomController puppy = GameObject.FindObjectOfType<PuppyRoomController>()!;
        // Food in the room is enough to make the puppy eat. For sleep the test enters the state
        // directly, through reflection, since the method for it is not public.
        if (start == "eat") GameObject.FindObjectOfType<GrowFoodManager>()!.createFood(null);
        else typeof(PuppyRoomController).GetMethod("_changeState", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(puppy, new object[] { new Sleep() });
        // One frame must be enough for both the change of state and the withdrawal.
        room.Step();
        Assert.IsAssignableFrom<PrimaryState>(puppy.getAnimalState());

        Assert.DoesNotContain(GrowTickerManager.Instance.tasks, t => t.id == "NOTICE_HINT");
        Assert.Contains(GrowTickerManager.Instance.tasks, t => t.message == "ヒントではない");
        // Queued after the puppy has begun to eat or sleep: the withdrawal clears what was waiting
        // at that moment and does not bar hints that come later.
        GrowTickerManager.simpleMessage("あとのヒント", "NOTICE_HINT");
        room.Run(27f);
        Assert.DoesNotContain("待っているヒント1", room.shown);
        Assert.DoesNotContain("待っているヒント2", room.shown);
        int other = room.shown.IndexOf("ヒントではない");
        // IndexOf gives -1 for a missing text. As the plain message must stand after at least one
        // other, a later hint that never appeared fails the second comparison as well.
        Assert.True(other > 0 && room.shown.IndexOf("あとのヒント") > other, string.Join(" | ", room.shown));
    }

    [Fact]
    public void The_idle_strip_brings_a_hint_about_one_time_in_nine()
    {
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f));
        room.Run(6f);
        // Something on screen keeps each new hint waiting in the queue, where it can be counted.
        GrowTickerManager.simpleMessage("ふさぐ");
        int hints = 0;
        const int Signals = 900;
        for (int i = 0; i < Signals; i++)
        {
            // The hint is queued during the post itself, so it can be counted without stepping a
            // frame.
            room.Post("onNothingTicker");
            hints += GrowTickerManager.Instance.tasks.Count(t => t.id == "NOTICE_HINT");
            // Clears the queue after each signal; otherwise a waiting hint would be counted again
            // at every later one.
            GrowTickerManager.cancel("NOTICE_HINT");
        }

        // 100 expected; the bounds are more than four standard deviations (about 9.4) away.
        Assert.InRange(hints, 60, 140);
    }

    /// <summary>
    /// ID, URL and COUNT are upper-case markers that Notice fills in. COUNT has no quotes, so it
    /// becomes a JSON number.
    /// </summary>
    private const string NoticeDoc =
        "{\"id\":\"ID\",\"url\":\"URL\",\"show_count\":COUNT,\"platform\":{\"android\":{\"admob_start\":-1,\"admob_interval\":45}}," +
        "\"ja\":{\"title\":\"お知らせ\",\"message\":\"新しい帽子が{br}届きました\"}}";

    /// <summary>
    /// The replacements run one after another on the whole text, so an id containing "COUNT" or
    /// "URL" would itself be altered.
    /// </summary>
    private static string Notice(string id, int count, string url = "https://pawbloom.example/store") =>
        NoticeDoc.Replace("ID", id).Replace("COUNT", count.ToString()).Replace("URL", url);

    /// <summary>One room start over a shared store; whether the notice dialog came up, and the room.</summary>
    private static (bool shown, NoticeRoom room) Boot(ISettingsStore store, string document)
    {
        NoticeRoom? made = null;
        made = new NoticeRoom(h =>
        {
            // Copies the shared save into the new host's own store before the room loads. Saved
            // comes after it and overwrites its own keys, so the puppy is equally well fed on each
            // boot and only the notice counts carry over.
            foreach (string key in ((MemorySettingsStore)store).Keys.ToArray())
                if (((MemorySettingsStore)store).TryGet(key, out StoreValue v)) Put(h.store, key, v);
            NoticeRoom.Saved(0f, 80f)(h);
        }, document);
        made.Run(1f);
        bool shown = made.dialogs.current?.message == "新しい帽子が{br}届きました";
        // Copies the room's save back for the next boot. Keys are only added or overwritten, so
        // one that the room deleted would live on in the shared store.
        foreach (string key in ((MemorySettingsStore)made.host.store).Keys.ToArray())
            if (((MemorySettingsStore)made.host.store).TryGet(key, out StoreValue v)) Put(store, key, v);
        return (shown, made);
    }

    /// <summary>
    /// Writes a value back with the setter for its own kind, so that the next room can read it by
    /// the same type.
    /// </summary>
    private static void Put(ISettingsStore store, string key, StoreValue v)
    {
        switch (v.kind)
        {
            case StoreValueKind.Int: store.SetInt(key, v.intValue); break;
            case StoreValueKind.Float: store.SetFloat(key, v.floatValue); break;
            default: store.SetString(key, v.textValue ?? ""); break;
        }
    }

    [Fact]
    public void A_notice_with_show_count_2_is_shown_on_two_boots_and_a_new_id_is_counted_anew()
    {
        var store = new MemorySettingsStore();
        var seen = new List<bool>();
        // Four boots with a limit of two: the dialog comes up on the first two, and the count then
        // stays at 2.
        for (int i = 0; i < 4; i++) seen.Add(Boot(store, Notice("spring", 2)).shown);
        Assert.Equal(new[] { true, true, false, false }, seen);
        Assert.Equal(2, store.GetInt("grow_server_notice_id_spring"));

        (bool shown, NoticeRoom room) = Boot(store, Notice("summer", 2));
        Assert.True(shown);
        Assert.Equal(1, store.GetInt("grow_server_notice_id_summer"));
        // The new id has its own key, so the old one's count is neither raised nor reset.
        Assert.Equal(2, store.GetInt("grow_server_notice_id_spring"));
        Assert.Equal(-1, QuobAD.ADService.admob_start);
        Assert.Equal(45, QuobAD.ADService.admob_interval);
        Assert.Equal(new[] { "Store", "Cancel" }, room.dialogs.current!.buttons);
        Assert.Equal(1, room.dialogs.current.cancel_index);
    }

    [Theory]
    [InlineData("{\"id\":\"zero\",\"show_count\":0,\"platform\":{\"android\":{\"admob_start\":-1,\"admob_interval\":45}},\"ja\":{\"message\":\"おしらせ\"}}", "grow_server_notice_id_zero")]
    [InlineData("{\"id\":\"none\",\"platform\":{\"android\":{\"admob_start\":-1,\"admob_interval\":45}},\"ja\":{\"message\":\"おしらせ\"}}", "grow_server_notice_id_none")]
    public void A_notice_with_show_count_0_or_none_is_never_shown_but_its_ad_numbers_apply(string document, string key)
    {
        // A new runtime starts with both numbers at 0; the answer may already have been read while the room was made.
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f), document);
        room.Run(2f);

        Assert.Null(room.dialogs.current);
        Assert.Empty(room.dialogs.tasks);
        // The key must be absent altogether: a notice that was not shown does not even leave a
        // count of 0.
        Assert.False(room.host.store.HasKey(key));
        Assert.Equal((-1, 45), (QuobAD.ADService.admob_start, QuobAD.ADService.admob_interval));
    }

    /// <summary>
    /// The press is a button index, 0 for Store and 1 for Cancel. An address without a scheme and
    /// an empty one are refused just like a scheme other than http or https.
    /// </summary>
    [Theory]
    [InlineData("https://pawbloom.example/store", 0, true)]
    [InlineData("http://pawbloom.example/store?x=1", 0, true)]
    [InlineData("https://pawbloom.example/store", 1, false)]
    [InlineData("javascript:alert(1)", 0, false)]
    [InlineData("file:///etc/passwd", 0, false)]
    [InlineData("pawbloom.example/store", 0, false)]
    [InlineData("", 0, false)]
    public void Store_opens_only_web_links_and_Cancel_opens_nothing(string url, int press, bool opens)
    {
        var room = new NoticeRoom(NoticeRoom.Saved(0f, 80f), Notice("link", 1, url));
        room.Run(1f);
        var audio = (RecordingAudioOutput)room.host.runtime.audio;
        int before = audio.events.Count;
        // Emptied here, so that the count at the end covers only what the press caused.
        room.host.log.Clear();

        Assert.True(room.dialogs.pressButton(press));
        room.Run(1f);

        var opened = ((RecordingUrlOpener)room.host.runtime.urlOpener).opened;
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opened);
        Assert.Null(room.dialogs.current);
        // The sound follows the button pressed, not whether a link was opened.
        string sound = press == 1 ? "DM-CGS-32" : "DM-CGS-21";
        Assert.Contains(audio.events.Skip(before), e => e.kind == AudioEventKind.OneShot && e.clip == sound);
        // The refusal is logged only when Store is pressed on an address that may not be opened;
        // Cancel with a good link must leave no such line.
        bool refused = press == 0 && !opens;
        Assert.Equal(refused ? 1 : 0, room.host.log.Messages.Count(m => m.Contains("not an http or https address")));
    }
}
