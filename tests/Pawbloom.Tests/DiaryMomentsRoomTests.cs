using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The moments of the year as the player meets them in the real room: the ticker on the day, once, whatever the
/// restarts and scene changes; the desktop puppy's bubble; day 365's celebration with its one photo in the album.
/// </summary>
public sealed class DiaryMomentsRoomTests : IDisposable
{
    private const double D = 86400.0;

    /// <summary>Every moment's ticker, as the player reads it.</summary>
    private static readonly string[] MomentTexts =
    {
        "きょうで 7日目！", "きょうで 30日目！", "きょうで 100日目！", "きょうで 200日目！",
        "はじめての ごはん！", "はじめての おさんぽ！", "はじめての しゃしん！", "はじめての ハート まんたん！",
    };

    private readonly ShareFolders _f = new();
    private readonly MemorySettingsStore _store = new();
    private HeadlessHost? _host;

    public void Dispose()
    {
        if (_host != null)
        {
            ShareFolders.Settle();
            DiaryRecord.keeping?.flush();
        }
        _f.Dispose();
    }

    /// <summary>A start of the game on the same save and folders (a restart when one ran before).</summary>
    private HeadlessHost Start(double? startedAgo = null, string scene = GrowScenes.ROOM)
    {
        if (_host != null) DiaryRecord.keeping?.flush();
        DateTime at = _host?.clock.UtcNow ?? HeadlessHost.DefaultStartUtc;
        _host = new HeadlessHost(store: _store, startUtc: at, zone: GrowthWorld.Zone, dataFolder: _f.data);
        ((FixedPicturesFolder)_host.runtime.picturesFolder).path = _f.pictures;
        if (startedAgo is double ago)
        {
            _store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(ago));
            _store.SetString(GrowSaveKey.NAME, "コロ");
        }
        return SceneKit.Enter(_host, scene);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames and gives the moments' tickers that came on screen, in order.</summary>
    private List<string> Watch(double seconds, Func<bool>? until = null)
    {
        var shown = new List<string>();
        GrowTickerManager.Ticker? last = null;
        for (double t = 0; t < seconds; t += 1 / 60.0)
        {
            // Files being written off the frame thread take no game time, however busy the machine.
            ShareFolders.Settle();
            GrowYearView? year = GameObject.FindObjectOfType<GrowYearView>(includeInactive: true);
            if (year != null) SpinWait.SpinUntil(() => !year.isSaving, TimeSpan.FromSeconds(10));
            _host!.Step();
            GrowTickerManager.Ticker? now = GrowTickerManager.HasInstance ? GrowTickerManager.Instance.current : null;
            // What the banner shows, as the player reads it.
            string? label = GrowTickerManager.HasInstance ? GrowTickerManager.Instance.tickerTextUI?.text : null;
            if (now != null && now != last && MomentTexts.Contains(label)) shown.Add(label!);
            last = now;
            if (until?.Invoke() == true) break;
        }
        return shown;
    }

    private void Load(string scene)
    {
        DiaryRecord.keeping?.flush();
        _host!.runtime.scenes.LoadScene(scene);
        _host.Step();
    }

    private static void Poke(string eventName) =>
        NotificationCenter.DefaultCenter.PostNotification(new GameObject("poster").AddComponent<DiaryPoster>(), eventName);

    [Theory]
    // how the moment comes about, the ticker the player reads
    [InlineData("day 7", "きょうで 7日目！")]
    [InlineData("day 30", "きょうで 30日目！")]
    [InlineData("day 100", "きょうで 100日目！")]
    [InlineData("day 200", "きょうで 200日目！")]
    [InlineData("meal", "はじめての ごはん！")]
    [InlineData("photo", "はじめての しゃしん！")]
    [InlineData("heart", "はじめての ハート まんたん！")]
    [InlineData("walk", "はじめての おさんぽ！")]
    public void Each_moment_is_told_on_its_day_by_the_rooms_ticker(string how, string text)
    {
        int day = how.StartsWith("day ", StringComparison.Ordinal) ? int.Parse(how[4..]) : 1;
        Start(startedAgo: (day - 1) * D + 3600);
        switch (how)
        {
            case "meal": Poke(GrowEventName.onFinishEat); break;
            case "photo": Poke(GrowEventName.onTakeCapture); break;
            case "heart": DiaryRecord.noteToday(DiaryCount.FullHeart); break;
            case "walk":
                // The walk is counted in the park, which has no strip: the room tells it on the way back.
                Load(GrowScenes.PARK);
                _host!.Run(2);
                Load(GrowScenes.ROOM);
                break;
        }

        List<string> shown = Watch(12);

        Assert.Equal(new[] { text }, shown);
    }

    [Fact]
    public void Moments_that_come_together_are_told_one_after_the_other_the_day_first()
    {
        Start(startedAgo: 6 * D + 3600);
        Poke(GrowEventName.onTakeCapture);
        Poke(GrowEventName.onFinishEat);

        Assert.Equal(new[] { "きょうで 7日目！", "はじめての ごはん！", "はじめての しゃしん！" }, Watch(20));
    }

    [Fact]
    public void A_moment_is_told_once_across_scene_changes_and_restarts()
    {
        Start(startedAgo: 6 * D + 3600);
        Assert.Equal(new[] { "きょうで 7日目！" }, Watch(8));

        Load(GrowScenes.PARK);
        _host!.Run(1);
        Load(GrowScenes.ROOM);
        List<string> afterWalk = Watch(8);
        Start();
        List<string> afterRestart = Watch(8);

        // The walk is a first of its own (the diary began on day 7: no first walk is taken for one), nothing comes twice.
        Assert.Empty(afterWalk);
        Assert.Empty(afterRestart);
        Assert.Equal(7, DiaryRecord.keeping!.book.dayOf(DiaryMoment.Day7));
    }

    [Fact]
    public void A_moment_still_waiting_under_a_panel_when_the_room_is_left_is_told_on_coming_back_that_day()
    {
        _host = new HeadlessHost(store: _store, startUtc: HeadlessHost.DefaultStartUtc, zone: GrowthWorld.Zone, dataFolder: _f.data);
        _store.SetString(GrowSaveKey.START_TIME, GrowthWorld.Ago(6 * D + 3600));
        SceneKit.Prepare(_host);
        _host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        // The titles are open before the strip could show anything.
        GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true)!.show();
        Assert.Empty(Watch(6));

        Load(GrowScenes.PARK);
        _host.Run(1);
        Load(GrowScenes.ROOM);

        Assert.Equal(new[] { "きょうで 7日目！" }, Watch(8));
    }

    [Fact]
    public void The_desktop_puppy_says_the_moment_in_its_bubble_and_the_room_does_not_say_it_again()
    {
        Start(startedAgo: 29 * D + 3600, scene: GrowScenes.DESKTOP);
        var ui = GameObject.FindObjectOfType<PuppyDesktopUIManager>()!;
        var said = new List<string?>();
        for (int i = 0; i < 240; i++)
        {
            _host!.Step();
            if (ui.tickerMessage is string m && !said.Contains(m)) said.Add(m);
        }

        Assert.Contains("きょうで 30日目！", said);
        Load(GrowScenes.ROOM);
        Assert.Empty(Watch(8));
    }

    private static GrowYearView Year() => GameObject.FindObjectOfType<GrowYearView>(includeInactive: true)!;

    private static string Label(string name) =>
        Year().yearView!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.gameObject.name == name).text;

    private string[] Album() => Directory.Exists(_f.album) ? Directory.GetFiles(_f.album) : Array.Empty<string>();

    [Theory]
    [InlineData("tap")]
    [InlineData("esc")]
    public void Day_365_is_celebrated_once_with_one_photo_of_the_day_in_the_album_and_closed_by_a_tap_or_esc(string closeBy)
    {
        Start(startedAgo: 364.5 * D);
        Watch(0.5);
        GrowYearView year = Year();
        Canvas hud = GameObject.Find("Canvas")!.GetComponent<Canvas>()!;

        Assert.True(year.isShown);
        Assert.False(hud.enabled);
        Assert.Equal("365日目 おめでとう！", Label("Heading"));
        Assert.Equal("コロは 1年で 2997.26gに なりました", Label("MessageLabel"));
        Assert.Equal("いっしょに すごした 1年、ありがとう！", Label("ThanksLabel"));
        Assert.NotEmpty(year.curveHolder!.transform.children);
        // Not to be closed before the photo is taken.
        _host!.ClickCanvas(Vector2.Zero);
        Assert.True(year.isShown);

        Watch(4, until: () => year.photoDone);
        Assert.True(year.photoDone);
        string photo = Assert.Single(Album());
        Assert.Matches(@"^pawbloom-\d{4}-\d{2}-\d{2}-day365-2997\.26g\.png$", Path.GetFileName(photo));
        Assert.Equal(photo, year.photoPath);
        Assert.Equal("きょうの しゃしんを アルバムに のこしました", Label("StatusLabel"));

        if (closeBy == "tap") _host.ClickCanvas(new Vector2(0f, 80f));
        else Assert.True(GameObject.FindObjectOfType<GrowBackKey>()!.handle(escape: true, enter: false));
        Watch(1);
        Assert.False(year.isShown);
        Assert.True(hud.enabled);

        Load(GrowScenes.ROOM);
        Watch(3);
        Start();
        Watch(3);
        Assert.False(Year().isShown);
        Assert.Single(Album());
    }

    [Fact]
    public void A_photo_that_cannot_go_into_the_album_is_said_and_the_celebration_still_closes()
    {
        Directory.CreateDirectory(_f.pictures);
        _f.Lock(_f.pictures);
        Start(startedAgo: 364.5 * D);
        GrowYearView year = Year();

        Watch(5, until: () => year.photoDone);

        Assert.True(year.photoDone);
        Assert.Null(year.photoPath);
        Assert.Equal("きょうの しゃしんを のこせませんでした", Label("StatusLabel"));
        _host!.ClickCanvas(Vector2.Zero);
        Watch(1);
        Assert.False(year.isShown);
    }

    [Fact]
    public void A_day_365_missed_is_marked_but_not_celebrated_the_day_after()
    {
        _store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
        Start(startedAgo: 363.5 * D);
        Watch(1);
        // The game was open on day 364; opened again on day 366, the day between is away.
        _host!.PassWallTime(TimeSpan.FromSeconds(2 * D));
        Start();
        Watch(3);

        Assert.False(Year().isShown);
        Assert.Equal(365, DiaryRecord.keeping!.book.dayOf(DiaryMoment.Day365));
        Assert.Empty(Album());
    }

    [Theory]
    [InlineData("コロは 1年で 2997.26gに なりました", "In a year, コロ grew to 2997.26g")]
    [InlineData("きょうで 7日目！", "Day 7 today!")]
    [InlineData("はじめての ハート まんたん！", "The first full heart!")]
    public void The_celebration_and_the_tickers_read_in_English(string japanese, string english)
    {
        var catalogue = TextCatalog.InAssets(Path.Combine(PoSectionReader.RepoRoot(), "assets"), new MemoryLog());
        catalogue.Use("en");
        Assert.Equal(english, catalogue.Translate(japanese));
    }
}
