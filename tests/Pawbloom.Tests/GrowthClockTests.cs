using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// A wrong clock for one session costs the puppy nothing: each test raises a puppy in a real data folder, closes
/// the game, moves the clock and starts again (and once more where it matters), as a player whose computer's
/// clock went wrong would.
/// </summary>
public sealed class GrowthClockTests : IDisposable
{
    private const double Day = GrowthWorld.Day;

    // 2027-01-03 12:00 in the test zone (+09).
    private static readonly DateTime T0 = new(2027, 1, 3, 3, 0, 0, DateTimeKind.Utc);

    private static readonly string[] StampKeys =
    {
        "grow_start_time", "grow_last_size_modified", "grow_last_fullness_modified", "grow_last_cleaness_modified",
        "movie_last_date", "share_4_movie_last_date", "ad_interstitial_last_date",
    };

    private const string QUESTION_TAIL = "この時計は正しいですか？{br}{br}ちがうときは、時計が直るまで、こいぬの時間を止めておきますね。";

    private readonly StoreFolder _folder = new();
    private HeadlessHost? _host;
    private RecordingLocalNotifications _reminders = new();
    private BootCounter _boots = null!;

    /// <summary>Counts the room's "onBoot" posts.</summary>
    private sealed class BootCounter : Component
    {
        public int count;

        protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onBoot);

        private void onBoot() => count++;
    }

    public void Dispose()
    {
        _host?.runtime.Quit();
        _folder.Dispose();
    }

    /// <summary>Starts the game on the data folder with the clock at <paramref name="utc"/> and builds the room.</summary>
    private HeadlessHost Start(DateTime utc, Action? beforeRoom = null)
    {
        _host?.runtime.Quit();
        _reminders = new RecordingLocalNotifications();
        FileSettingsStore store = _folder.Open(isPlausible: GrowSaveKey.isPlausible);
        var host = new HeadlessHost(store: store, startUtc: utc, zone: GrowthWorld.Zone, notifications: _reminders);
        host.runtime.rethrowExceptions = true;
        _host = host;
        TutorialSeen.Mark(host.store);
        beforeRoom?.Invoke();
        GrowScenes.register(host.runtime);
        host.runtime.scenes.sceneLoaded += name =>
        {
            if (name == GrowScenes.ROOM) _boots = new GameObject(host.runtime, "boot counter").AddComponent<BootCounter>();
        };
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        host.Step();
        return host;
    }

    /// <summary>The first start: a puppy on its 11th day, fed to 80, played with for a few seconds, then the game is closed.</summary>
    private Dictionary<string, string> RaiseAndClose()
    {
        HeadlessHost host = Start(T0, () =>
        {
            _host!.store.SetString("grow_start_time", GrowthWorld.Ago(10 * Day));
            _host.store.SetFloat("grow_last_fullness_value", 80f);
            _host.store.SetString("grow_last_fullness_modified", GrowthWorld.Ago(0));
            _host.store.SetString("share_4_movie_last_date", GrowthWorld.Ago(3600));
        });
        host.Run(2.0);
        Assert.Equal(11, Model().param.days);
        host.runtime.Quit();
        return Stamps(host.store);
    }

    private static Dictionary<string, string> Stamps(ISettingsStore store) =>
        StampKeys.Where(store.HasKey).ToDictionary(k => k, k => store.GetString(k));

    private static GrowModel Model() => GameObject.FindObjectOfType<GrowModel>()!;

    private static GrowAppManager App() => GameObject.FindObjectOfType<GrowAppManager>()!;

    private static DateTime Newest(ISettingsStore store) =>
        StampKeys.Where(store.HasKey).Select(k => DateUtil.parseFromBinaryStr(store.GetString(k))).Max();

    private int ClockLines() => _host!.log.Messages.Count(m => m.StartsWith("GrowClock:", StringComparison.Ordinal));

    private static void AssertTitleEarned(ISettingsStore store, string id, bool earned) =>
        Assert.True(store.GetInt("grow_degree_id_" + id) > 0 == earned, $"{id} should be earned: {earned}");

    public static TheoryData<string, double, string, string[]> WrongClocks => new()
    {
        // how far the clock is moved, in days; the question; its buttons
        { "a month behind", -30, "パソコンの時計が 2026/12/04 になっています。{br}前回は 2027/01/03 でした。{br}" + QUESTION_TAIL, new[] { "正しいです", "ちがいます" } },
        { "401 days ahead", 401, "パソコンの時計が 2028/02/08 になっています。{br}前回は 2027/01/03 でした。{br}" + QUESTION_TAIL, new[] { "正しいです", "ちがいます" } },
        {
            "200 years ahead", 73048,
            "パソコンの時計が 2227/01/03 になっています。{br}前回は 2027/01/03 でした。{br}{br}この日付ではこいぬの記録ができないので、時計が直るまで、こいぬの時間を止めておきますね。",
            new[] { "OK" }
        },
    };

    [Theory]
    [MemberData(nameof(WrongClocks))]
    public void A_wrong_clock_is_asked_about_and_answered_wrong_costs_nothing_at_the_next_start(string why, double days, string question, string[] buttons)
    {
        Dictionary<string, string> stamps = RaiseAndClose();

        // The second start, with the wrong clock.
        HeadlessHost host = Start(T0.AddDays(days).AddHours(1));
        host.Run(5.0);
        GrowDialogManager.Dialog? asked = GrowDialogManager.Instance.current;
        Assert.NotNull(asked);
        Assert.Equal(question, asked.message);
        Assert.Equal(buttons, asked.buttons);

        // Until the answer: the puppy as it was left, nothing stamped, no story, no title from the wrong day count,
        // and reminders (on a pause) from the fullness it really has.
        GrowModel.Param p = Model().param;
        Assert.Equal(11, p.days);
        Assert.Equal(80f, p.fullness, 0.01f);
        Assert.False(p.isDead, why);
        Assert.False(App().isRunningAway);
        Assert.True(GameObject.Find("Puppy")!.activeSelf);
        AssertTitleEarned(host.store, "days_030", false);
        host.runtime.SetApplicationPaused(true);
        host.runtime.SetApplicationPaused(false);
        LocalReminder first = _reminders.pending.OrderBy(r => r.fireAtUtc).First();
        // 5 points to the first reminder at 75, at 25 points a day.
        Assert.Equal(5 * Day / 25, (first.fireAtUtc - host.clock.UtcNow).TotalSeconds, 60.0);
        Assert.Equal(stamps, Stamps(host.store));

        // "Wrong" (or the only button): the session goes on with the puppy's time standing.
        Assert.True(GrowDialogManager.Instance.pressButton(buttons.Length - 1));
        host.Run(30.0);
        Assert.Equal(80f, Model().param.fullness, 0.01f);
        Assert.Equal(11, Model().param.days);
        Assert.Equal(stamps, Stamps(host.store));
        AssertTitleEarned(host.store, "days_030", false);
        host.runtime.Quit();

        // The third start, with the clock right again a day after the first: a day has passed for the puppy.
        host = Start(T0.AddDays(1));
        host.Run(1.0);
        Assert.Null(GrowDialogManager.Instance.current);
        Assert.Equal(12, Model().param.days);
        Assert.Equal(55f, Model().param.fullness, 0.05f);
        Assert.False(App().isRunningAway);
        Assert.DoesNotContain(_folder.log.Messages, m => m.Contains("cannot be used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_a_month_behind_answered_right_moves_the_stamps_to_now_without_growth_or_hunger()
    {
        RaiseAndClose();
        DateTime behind = T0.AddDays(-30);
        HeadlessHost host = Start(behind);
        host.Run(1.0);
        Assert.True(GrowDialogManager.Instance.pressButton(0));
        host.Run(1.0);

        GrowModel.Param p = Model().param;
        Assert.Equal(11, p.days);
        Assert.Equal(80f, p.fullness, 0.01f);
        Assert.False(App().isRunningAway);
        // The newest stamp is now, the raising began ten days before it, as it had.
        Assert.Equal(DateUtil.getNow(), Newest(host.store), TimeSpan.FromSeconds(0.5));
        Assert.Equal(10 * Day + 3, DateUtil.getPassedTime(GrowthWorld.StoredDate(host.store, "grow_start_time")), 0.5);
        // The share made an hour before the last session still waits its hour from then, not a month.
        Assert.Equal(3600 + 3, DateUtil.getPassedTime(GrowthWorld.StoredDate(host.store, "share_4_movie_last_date")), 0.5);
        host.runtime.Quit();

        // The clock stays where the player said it is right: a day later, a day has passed.
        host = Start(behind.AddDays(1));
        host.Run(1.0);
        Assert.Null(GrowDialogManager.Instance.current);
        Assert.Equal(12, Model().param.days);
        Assert.Equal(55f, Model().param.fullness, 0.05f);
    }

    [Fact]
    public void A_clock_401_days_ahead_answered_right_lets_the_time_pass_as_it_would_have()
    {
        RaiseAndClose();
        HeadlessHost host = Start(T0.AddDays(401));
        host.Run(5.0);
        Assert.False(App().isRunningAway);
        Assert.Equal(0, _boots.count);

        Assert.True(GrowDialogManager.Instance.pressButton(0));
        host.Run(1.0);
        Assert.Equal(412, Model().param.days);
        Assert.True(Model().param.isDead);
        Assert.True(App().isRunningAway);
        Assert.Equal(1, _boots.count);
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, "grow_last_fullness_modified"), TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void A_clock_a_little_behind_stops_the_puppys_time_until_it_has_caught_up()
    {
        Dictionary<string, string> stamps = RaiseAndClose();
        // Two hours behind the last session's end.
        HeadlessHost host = Start(T0.AddHours(-2));
        host.Run(30.0);

        Assert.Null(GrowDialogManager.Instance.current);
        Assert.Equal(1, _boots.count);
        Assert.Equal(80f, Model().param.fullness, 0.01f);
        Assert.Equal(11, Model().param.days);
        Assert.Equal(stamps, Stamps(host.store));
        Assert.Equal(1, ClockLines());

        // Past the last moment the puppy's time runs on from it: an hour later, an hour's hunger.
        host.PassWallTime(TimeSpan.FromHours(3));
        host.Run(1.0);
        Assert.Equal(80f - 25f / 24f, Model().param.fullness, 0.05f);
        Assert.Equal(DateUtil.getNow(), GrowthWorld.StoredDate(host.store, "grow_last_fullness_modified"), TimeSpan.FromSeconds(0.5));
        host.runtime.Quit();

        host = Start(T0.AddHours(2));
        host.Run(1.0);
        Assert.Null(GrowDialogManager.Instance.current);
        Assert.Equal(80f - 2 * 25f / 24f, Model().param.fullness, 0.05f);
    }

    [Fact]
    public void A_clock_set_far_back_while_the_room_is_open_is_asked_about_and_stamps_nothing_until_then()
    {
        RaiseAndClose();
        HeadlessHost host = Start(T0.AddMinutes(1));
        host.Run(1.0);
        Assert.Null(GrowDialogManager.Instance.current);

        host.clock.UtcNow -= TimeSpan.FromDays(3);
        Dictionary<string, string> before = Stamps(host.store);
        host.Run(2.0);
        GrowDialogManager.Dialog? asked = GrowDialogManager.Instance.current;
        Assert.NotNull(asked);
        Assert.Equal("パソコンの時計が 2026/12/31 になっています。{br}前回は 2027/01/03 でした。{br}" + QUESTION_TAIL, asked.message);
        Assert.Equal(before, Stamps(host.store));
        float fullness = Model().param.fullness;

        Assert.True(GrowDialogManager.Instance.pressButton(1));
        host.Run(60.0);
        Assert.Equal(fullness, Model().param.fullness);
        Assert.Equal(before, Stamps(host.store));
        Assert.Equal(1, _boots.count);
    }

    public static TheoryData<string, double, float, float> StampsAhead => new()
    {
        // a fresh model with one value stored a little or far ahead of the clock: it holds, its stamp stays
        { "grow_last_fullness", -Day, 50, 50 },
        { "grow_last_fullness", -2 * Day, 90, 90 },
        { "grow_last_cleaness", -Day, 50, 50 },
        { "grow_last_cleaness", -3600, 95, 95 },
    };

    [Theory]
    [MemberData(nameof(StampsAhead))]
    public void A_value_stamped_ahead_of_the_clock_neither_rises_nor_is_stamped_again(string key, double ago, float stored, float expected)
    {
        HeadlessHost host = GrowthWorld.NewHost();
        host.store.SetFloat(key + "_value", stored);
        string stamp = GrowthWorld.Ago(ago);
        host.store.SetString(key + "_modified", stamp);
        GrowModel model = GrowthWorld.NewModel();
        host.Run(1.0);

        Assert.Equal(expected, key == "grow_last_fullness" ? model.param.fullness : model.param.cleaness, 1e-3f);
        Assert.Equal(stamp, host.store.GetString(key + "_modified"));
        Assert.Equal(stored, host.store.GetFloat(key + "_value"));
    }
}
