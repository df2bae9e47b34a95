/*
 * Checks the ticker banner's queue by stepping a room's frames and reading GrowTickerManager's
 * state and the banner's position. Tickers go in through simpleMessage, addTail or addHead;
 * `current` is the one on screen and `tasks` those waiting. An ordinary ticker takes 0.5 s to
 * slide in, 3 s to hold, 0.5 s to slide out and a 1 s gap, and the run lengths below are chosen to
 * land inside those stages. The manager is reached through a shared Instance, so a test creates
 * its room before using it. Watch records when messages change, while Open, Covered and DrawnUnder
 * serve the test of panels lying over the banner.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

public sealed class TickerTests
{
    /// <summary>
    /// Length of one host step in seconds; the tolerances below are multiples of it.
    /// </summary>
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// Start of one ticker to the start of the next: 0.5 in + 3 held + 0.5 out + 1 gap.
    /// </summary>
    private const float CYCLE = 5f;

    private static GrowTickerManager.Ticker Ticker(string message, string? id = null)
    {
        GrowTickerManager.Ticker t = GrowTickerManager.create();
        t.message = message;
        t.id = id;
        return t;
    }

    private static string? OnScreen(GrowTickerManager tm) => tm.current?.message;

    /// <summary>Runs <paramref name="seconds"/> and notes when each ticker came on screen.</summary>
    private static List<(string message, float at)> Watch(ScreenPiecesRoom room, GrowTickerManager tm, double seconds)
    {
        var seen = new List<(string, float)>();
        string? last = OnScreen(tm);
        // A ticker already up is noted at the time of the call, not when it really appeared, so
        // tests must measure from their own start time or allow for the difference.
        if (last != null) seen.Add((last, room.now));
        // Rounded because 1f / 60f is slightly more than a sixtieth: 12 s divides to just under
        // 720, and cutting it off would lose a frame.
        long frames = (long)Math.Round(seconds / FRAME);
        for (long i = 0; i < frames; i++)
        {
            room.host.Step();
            string? now = OnScreen(tm);
            // Tickers are told apart by their text, so two in direct succession with the same
            // message would be noted as one.
            if (now != null && now != last) seen.Add((now, room.now));
            last = now;
        }
        return seen;
    }

    [Fact]
    public void Three_queued_tickers_slide_in_hold_slide_out_and_follow_each_other_five_seconds_apart()
    {
        using var room = new ScreenPiecesRoom();
        GrowTickerManager tm = GrowTickerManager.Instance;
        Transform banner = tm.tickerButton!.transform;
        Assert.False(tm.tickerButton.activeSelf);
        // At rest the banner is parked one canvas width to the right, out of view, as well as
        // switched off.
        Assert.Equal(tm.CANVAS_WIDTH, banner.localPosition.X);

        float start = room.now;
        GrowTickerManager.simpleMessage("いち");
        GrowTickerManager.simpleMessage("に");
        GrowTickerManager.simpleMessage("さん");
        // No frame has run yet: with the strip free, the first message is taken up within the
        // call.
        Assert.Equal("いち", OnScreen(tm));
        Assert.Equal("いち", tm.tickerTextUI!.text);

        // Timeline of the first cycle: banner x and whether it is up.
        room.host.Run(0.55);
        // In, it sits centred on the canvas.
        Assert.Equal(-270f, tm.tickerButtonRect!.canvasRect.min.X, 2);
        Assert.Equal(270f, tm.tickerButtonRect!.canvasRect.max.X, 2);
        room.host.Run(2.9);
        // Half the canvas less half the banner: the offset that centres it.
        Assert.Equal(tm.CANVAS_WIDTH * 0.5f - tm.tickerButtonSize.X * 0.5f, banner.localPosition.X, 3);
        room.host.Run(0.65);
        Assert.Equal(tm.CANVAS_WIDTH, banner.localPosition.X, 3);
        // The 1 s gap: off screen, and the strip is still taken.
        room.host.Run(0.8);
        Assert.Equal(tm.CANVAS_WIDTH, banner.localPosition.X, 3);
        Assert.Equal("いち", OnScreen(tm));

        // Starts at 4.9 s and ends at 16.9 s, past the end of the third cycle at 15 s. The first
        // entry carries the time 4.9 s, so the checks below measure from `start`.
        List<(string message, float at)> seen = Watch(room, tm, 12);
        Assert.Equal(new[] { "いち", "に", "さん" }, seen.Select(s => s.message));
        Assert.InRange(seen[1].at - start, CYCLE - FRAME, CYCLE + 3 * FRAME);
        // A wider upper margin than for the second ticker, since the lateness of two cycles can
        // add up.
        Assert.InRange(seen[2].at - start, 2 * CYCLE - FRAME, 2 * CYCLE + 6 * FRAME);
        Assert.Null(OnScreen(tm));
        Assert.False(tm.tickerButton.activeSelf);
    }

    [Fact]
    public void AddHead_does_not_interrupt_the_ticker_on_screen_and_is_shown_next()
    {
        using var room = new ScreenPiecesRoom();
        GrowTickerManager tm = GrowTickerManager.Instance;
        tm.addTail(Ticker("A"));
        room.host.Run(1);
        tm.addTail(Ticker("B"));
        // Added after B but shown before it, because it goes to the front of those waiting.
        tm.addHead(Ticker("C"));
        Assert.Equal("A", OnScreen(tm));

        List<(string message, float at)> seen = Watch(room, tm, 12);
        Assert.Equal(new[] { "A", "C", "B" }, seen.Select(s => s.message));
        // Watch began 1 s into A's cycle, so 4 s of it are left before C.
        Assert.InRange(seen[1].at - seen[0].at, CYCLE - 1f - FRAME, CYCLE - 1f + 3 * FRAME);
    }

    [Theory]
    [InlineData("NOTICE_HINT", new[] { "こんにちは", "ごはんおいしい" })]
    [InlineData(null, new[] { "なでて", "あそんで" })]
    public void Cancel_withdraws_only_waiting_tickers_with_that_id(string? id, string[] left)
    {
        using var room = new ScreenPiecesRoom();
        GrowTickerManager tm = GrowTickerManager.Instance;
        GrowTickerManager.simpleMessage("ヒント1", "NOTICE_HINT");
        GrowTickerManager.simpleMessage("こんにちは");
        GrowTickerManager.simpleMessage("なでて", "NOTICE_HINT");
        GrowTickerManager.simpleMessage("あそんで", "NOTICE_HINT");
        GrowTickerManager.simpleMessage("ごはんおいしい");
        // The first ticker is still sliding in when the cancel comes.
        room.host.Run(0.2);

        GrowTickerManager.cancel(id);
        // It stays in both cases, even when its own id is the one cancelled.
        Assert.Equal("ヒント1", OnScreen(tm));
        // A null id withdraws the tickers that have no id, not all of them: the two hints remain.
        Assert.Equal(left, tm.tasks.Select(t => t.message));
        // Now 3.2 s in, still within the hold, so the cancel hasn't cut it short either.
        room.host.Run(3);
        Assert.Equal("ヒント1", OnScreen(tm));
    }

    [Fact]
    public void Idleness_posts_one_signal_per_ten_seconds_and_pauses_while_something_is_up_or_waiting()
    {
        using var room = new ScreenPiecesRoom();
        NothingTickerProbe probe = new GameObject("Probe").AddComponent<NothingTickerProbe>();
        float start = room.now - FRAME; // the ticker counted the first frame too

        room.host.Run(6);
        Assert.Empty(probe.times);
        // Two tickers keep the strip busy for 10 s; the count resumes from 6 s afterwards.
        GrowTickerManager.simpleMessage("いち");
        GrowTickerManager.simpleMessage("に");
        // 32 s in all, which leaves room for the signals at 20 and 30 s but not for one at 40.
        room.host.Run(26);

        float[] relative = probe.times.Select(t => t - start).ToArray();
        Assert.Equal(2, relative.Length);
        // 6 s idle + 10 s busy + 4 s idle = 20. A count that began again after the tickers would
        // give 26, and one that ran through them 10.
        Assert.InRange(relative[0], 20f - 2 * FRAME, 20f + 4 * FRAME);
        Assert.InRange(relative[1], 30f - 2 * FRAME, 30f + 6 * FRAME);
    }

    [Fact]
    public void Idle_room_posts_the_signal_every_ten_seconds()
    {
        using var room = new ScreenPiecesRoom();
        NothingTickerProbe probe = new GameObject("Probe").AddComponent<NothingTickerProbe>();
        float start = room.now - FRAME;
        // Covers 10, 20 and 30 s and ends before 40, hence three signals.
        room.host.Run(35);
        Assert.Equal(3, probe.times.Count);
        // The margin is two frames for all three, so lateness may not build up from one signal to
        // the next.
        for (int i = 0; i < 3; i++) Assert.InRange(probe.times[i] - start, 10f * (i + 1) - 2 * FRAME, 10f * (i + 1) + 2 * FRAME);
    }

    [Fact]
    public void Icon_and_tap_follow_the_ticker_on_screen()
    {
        using var room = new ScreenPiecesRoom();
        GrowTickerManager tm = GrowTickerManager.Instance;
        int taps = 0;
        GrowTickerManager.Ticker withAction = Ticker("タップしてね");
        withAction.sprite = new Sprite("Icons/paw", "paw.png");
        withAction.onClick = () => taps++;
        tm.addTail(withAction);
        tm.addTail(Ticker("ただのおしらせ"));

        // Lets the banner finish sliding in, so that the press lands on it at rest.
        room.host.Run(1);
        Assert.True(tm.icon!.activeSelf);
        Assert.Same(withAction.sprite, tm.iconUI!.sprite);
        room.Press(tm.tickerButtonUI!);
        Assert.Equal(1, taps);

        // About 4 s of the first cycle are left; the 6 s are a limit for the wait.
        room.RunUntil(() => OnScreen(tm) == "ただのおしらせ", 6f);
        room.host.Run(1);
        // The second ticker has no sprite, so the icon of the first must be cleared and hidden.
        Assert.False(tm.icon.activeSelf);
        Assert.Null(tm.iconUI.sprite);
        // Created after the first press, so it counts just the one below.
        ScenePressProbe probe = new GameObject("Probe").AddComponent<ScenePressProbe>();
        room.Press(tm.tickerButtonUI!);
        Assert.Equal(1, taps);
        // Not tappable: the press goes through to the room, so a stroke on the puppy behind the banner still counts.
        Assert.Equal((1, 0), (probe.scenePresses, probe.uiPresses));
    }

    [Fact]
    public void An_ad_ticker_shows_the_ad_view_and_gives_way_at_once_to_a_new_ticker()
    {
        using var room = new ScreenPiecesRoom();
        GrowTickerManager tm = GrowTickerManager.Instance;
        GrowTickerManager.Ticker ad = Ticker("");
        ad.is_ad = true;
        tm.addTail(ad);
        // Far beyond an ordinary 5 s cycle, yet still inside the ad's 20 s hold.
        room.host.Run(17.5);
        Assert.Same(ad, tm.current);
        Assert.True(tm.nativeAdView!.activeSelf);
        Assert.False(tm.normalView!.activeSelf);

        float added = room.now;
        GrowTickerManager.simpleMessage("おなかすいた");
        room.host.Run(0.55);
        // The ad leaves as soon as something is queued: after 0.55 s its 0.5 s slide is over.
        Assert.Equal(tm.CANVAS_WIDTH, tm.tickerButton!.transform.localPosition.X, 3);
        float shown = room.RunUntil(() => OnScreen(tm) == "おなかすいた", 2f);
        // 0.5 s for the ad to slide out plus the 1 s gap; the ad's remaining hold isn't waited
        // for.
        Assert.InRange(shown - added, 1.5f - FRAME, 1.5f + 3 * FRAME);
        Assert.True(tm.normalView.activeSelf);
        Assert.False(tm.nativeAdView.activeSelf);

        // The ad's own 20 s hold must not cut the new ticker short.
        room.host.Run(3.4);
        Assert.Equal(tm.CANVAS_WIDTH * 0.5f - tm.tickerButtonSize.X * 0.5f, tm.tickerButton.transform.localPosition.X, 3);
        room.host.Run(14);
        Assert.Null(tm.current);
    }

    /// <summary>Opens one of the room's covers; the action closes it again as the player would.</summary>
    private static Action Open(string panel)
    {
        // Includes inactive objects, since a closed panel may be switched off and would not be
        // found otherwise.
        T Find<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;
        switch (panel)
        {
            case "titles":
                Find<GrowDegreeListView>().show();
                return Find<GrowDegreeListView>().hide;
            case "settings":
                Find<PuppySettingUIManager>().show();
                return Find<PuppySettingUIManager>().hide;
            case "dress-up":
                Find<Decoration.DecorationUIManager>().show();
                return Find<Decoration.DecorationUIManager>().hide;
            case "share":
                Find<GrowShareView>().show("hello", "https://example.com/", null);
                return Find<GrowShareView>().hide;
            case "album":
                // The album is opened on top of the share view, and the returned action closes the
                // two in reverse order.
                Find<GrowShareView>().show("hello", "https://example.com/", null);
                Find<GrowPhotoAlbumView>().show();
                return () =>
                {
                    Find<GrowPhotoAlbumView>().hide();
                    Find<GrowShareView>().hide();
                };
            case "dialog":
                GrowDialogManager.simpleMessage("ダイアログ");
                // A dialog goes away through its button, so closing it means pressing the first
                // one.
                return () => GrowDialogManager.Instance.pressButton(0);
            default:
                throw new ArgumentException(panel);
        }
    }

    /// <summary>Whether anything of the room's lies over it: a panel still shown (or sliding out) or a dialog.</summary>
    private static bool Covered()
    {
        T Find<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;
        return Find<GrowDegreeListView>().isShown || Find<PuppySettingUIManager>().isShown || Find<Decoration.DecorationUIManager>().isShown
            || Find<GrowShareView>().isShown || Find<GrowPhotoAlbumView>().isShown || GrowDialogManager.Instance.current != null;
    }

    /// <summary>Whether the banner is drawn under <paramref name="panel"/>'s view: earlier among the canvas's children, or on a canvas below.</summary>
    private static bool DrawnUnder(GrowTickerManager tm, string panel)
    {
        // Null stands for the share view and the album, which are judged by their canvas rather
        // than by a place among the banner's siblings.
        GameObject? over = panel switch
        {
            "titles" => GameObject.FindObjectOfType<GrowDegreeListView>(includeInactive: true)!.gameObject,
            "settings" => GameObject.FindObjectOfType<PuppySettingUIManager>(includeInactive: true)!.settingView,
            "dress-up" => GameObject.FindObjectOfType<Decoration.DecorationUIManager>(includeInactive: true)!.decorationView,
            "dialog" => GrowDialogManager.Instance.dialogView,
            _ => null,
        };
        Transform banner = tm.tickerButton!.transform;
        // On separate canvases the higher sortingOrder is drawn on top.
        if (over == null) return GameObject.Find("ShareCanvas")!.GetComponent<Canvas>()!.sortingOrder > banner.parent!.gameObject.GetComponent<Canvas>()!.sortingOrder;
        // Under one parent, later children are drawn over earlier ones; a different parent fails
        // the check, as sibling indexes would then say nothing.
        return over.transform.parent == banner.parent && over.transform.GetSiblingIndex() > banner.GetSiblingIndex();
    }

    // A panel opened 2 s into a ticker: the ticker stays under it with its last 1.5 s kept, one queued meanwhile
    // waits, and neither the idle signal nor a hint comes; once the panel is gone both play out as usual.
    [Theory]
    [InlineData("titles")]
    [InlineData("settings")]
    [InlineData("dress-up")]
    [InlineData("share")]
    [InlineData("album")]
    [InlineData("dialog")]
    public void Tickers_wait_while_a_panel_or_dialog_is_open_and_go_on_where_they_were_when_it_closes(string panel)
    {
        using var room = new ScreenPiecesRoom();
        GrowTickerManager tm = GrowTickerManager.Instance;
        NothingTickerProbe probe = new GameObject("Probe").AddComponent<NothingTickerProbe>();
        GrowTickerManager.simpleMessage("まえ");
        // 0.5 s in and 1.5 s held, so half of the 3 s hold is still to come.
        room.host.Run(2.0);
        Action close = Open(panel);
        // One frame for the panel to open and for the manager to notice it.
        room.host.Step();
        Assert.True(Covered());
        GrowTickerManager.simpleMessage("あと");

        // Long enough for both tickers to have played out and for idle signals to have come, had
        // either clock kept running.
        room.host.Run(30);
        Assert.Equal("まえ", OnScreen(tm));
        Assert.Equal(new[] { "あと" }, tm.tasks.Select(t => t.message));
        Assert.True(DrawnUnder(tm, panel), $"the banner is drawn over the {panel}");
        Assert.Empty(probe.times);

        close();
        // Timed from when the room is clear, not from the close call, because a panel still
        // sliding out counts as covering.
        float clear = room.RunUntil(() => !Covered(), 2f);
        // 3 s are left of the first ticker, which puts the second well inside these 8 s.
        List<(string message, float at)> seen = Watch(room, tm, 8);
        Assert.Equal(new[] { "まえ", "あと" }, seen.Select(s => s.message));
        // 1.5 s held, 0.5 s out and the 1 s gap.
        Assert.InRange(seen[1].at - clear, 3f - 2 * FRAME, 3f + 3 * FRAME);
    }

    [Fact]
    public void Tickers_queued_while_the_scene_is_built_wait_for_the_set_up()
    {
        // Without the ready-made room the test can queue a ticker while a scene is still being
        // built.
        using var room = new ScreenPiecesRoom(loadRoom: false);
        // The templates are registered before the scene is built.
        GrowTemplates.register(room.runtime);
        FrameKit.Load(room.host, "boot", () =>
        {
            UIBuild.canvas("Canvas");
            GrowTickerManager.simpleMessage("おかえり");
        });
        GrowTickerManager tm = GrowTickerManager.Instance;
        Assert.False(tm.isReady);
        // The message is kept, not shown and not lost, as there is no banner yet.
        Assert.Null(tm.current);

        // One frame is enough for the set-up, which takes up the waiting ticker at once.
        room.host.Step();
        Assert.Equal("おかえり", OnScreen(tm));
        // The banner must hang under the canvas that the scene made.
        Assert.Same(GameObject.Find("Canvas")!.transform, tm.tickerButton!.transform.parent);
        Assert.True(tm.tickerButton.activeSelf);
    }
}
