using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Desktop;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The message strip's texts on the desktop: a small speech bubble over the puppy, whole inside the figure's window
/// (which grows to hold it), one at a time for the strip's own time, giving way to the menu and the heart meter and
/// back after them; ads are left out. The room's banner is the room's only.
/// </summary>
public sealed class DesktopTickerTests
{
    private const string LONG_MESSAGE = "こいぬがあなたのことをじっと見ています。なでてあげると、しっぽをふってよろこびます。";

    /// <summary>A puppy sitting on the desktop, its first day's title earned before, so the strip starts idle.</summary>
    private static DesktopKit Quiet(float? fullness = null)
    {
        var k = new DesktopKit(fullness: fullness, beforeLoad: store => store.SetInt("grow_degree_id_days_001", 1));
        k.controller.enterState(new Puppy.Desktop.Sit());
        k.Run(1f);
        Assert.Null(GrowTickerManager.Instance.current);
        return k;
    }

    private static GameObject Bubble(DesktopKit k) => GameObject.Find("Canvas/TickerBubble")!;

    private static Text BubbleText(DesktopKit k) => GameObject.Find("Canvas/TickerBubble/Text")!.GetComponent<Text>()!;

    private static bool Shows(DesktopKit k) => GameObject.Find("Canvas/TickerBubble") is { activeInHierarchy: true };

    /// <summary>Whether <paramref name="r"/> lies whole inside the canvas of the window <paramref name="w"/> (origin at its middle).</summary>
    private static void AssertInside(RectTransform r, ScreenRect w)
    {
        (Vector2 min, Vector2 max) = r.canvasRect;
        Assert.True(min.X >= -w.width / 2f && max.X <= w.width / 2f && min.Y >= -w.height / 2f && max.Y <= w.height / 2f,
            $"{r.gameObject.name} at {min}..{max} is not inside the window {w.width}x{w.height}");
    }

    /// <summary>No piece of the room's full-width banner is drawn in the figure's window.</summary>
    private static void AssertNoRoomBanner(DesktopKit k) =>
        Assert.DoesNotContain(GameObject.FindObjectsOfType<RectTransform>(), r => r.gameObject.activeInHierarchy && r.size.X >= 500f);

    [Fact]
    public void A_title_earned_on_the_desktop_shows_its_whole_text_in_a_bubble_inside_the_grown_window()
    {
        DesktopKit k = Quiet();
        ScreenRect before = k.screen.figureWindow;
        Assert.False(Shows(k));
        Assert.True(k.controller.serveMeal());
        k.Run(0.3f);

        Assert.True(Shows(k));
        Assert.Equal("称号「はじめてのごはん」を獲得！", BubbleText(k).text);
        Assert.True(BubbleText(k).wrap);
        ScreenRect w = k.screen.figureWindow;
        Assert.Equal(k.controller.window, w);
        AssertInside(Bubble(k).GetComponent<RectTransform>()!, w);
        AssertInside(BubbleText(k).rectTransform, w);
        // The window widened for the bubble, and the bubble is over the puppy's head.
        Assert.True(w.width > before.width, $"window {before.width} -> {w.width}");
        (Vector2 min, _) = Bubble(k).GetComponent<RectTransform>()!.canvasRect;
        float headTop = w.height / 2f - (k.controller.feet.Y - k.controller.heightPx - w.y);
        Assert.True(min.Y >= headTop, $"bubble bottom {min.Y} under the head's top {headTop}");
        AssertNoRoomBanner(k);
        Assert.Equal(Array.Empty<string>(), k.host.log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }

    [Theory]
    [InlineData("称号「いっしゅうかん記念」を獲得！", 1)]
    [InlineData(LONG_MESSAGE, 3)]
    public void A_message_wraps_to_its_lines_and_the_window_grows_to_hold_them_all(string message, int atLeastLines)
    {
        DesktopKit k = Quiet();
        ScreenRect before = k.screen.figureWindow;
        GrowTickerManager.simpleMessage(message);
        k.Run(0.3f);

        Assert.Equal(message, BubbleText(k).text);
        ScreenRect w = k.screen.figureWindow;
        Text text = BubbleText(k);
        // Room for every line the host's wrapping makes at this size, in small type.
        int lines = GrowDialogManager.estimateLines(message, text.fontSize, text.rectTransform.size.X, k.runtime.phrases);
        Assert.True(lines >= atLeastLines, $"{lines} lines");
        Assert.InRange(text.fontSize, 12f, 14f);
        Assert.True(text.rectTransform.size.Y >= lines * text.fontSize * text.lineSpacing - 0.5f,
            $"{lines} lines in {text.rectTransform.size.Y} px");
        AssertInside(Bubble(k).GetComponent<RectTransform>()!, w);
        Assert.True(w.width > before.width);
        if (atLeastLines > 1) Assert.True(w.height > before.height, $"window height {before.height} -> {w.height}");
        // Its time over, the bubble goes and the window is the puppy's alone again.
        k.Run(GrowTickerManager.SLIDE_TIME + GrowTickerManager.HOLD_TIME);
        Assert.False(Shows(k));
        Assert.Equal(before, k.screen.figureWindow);
    }

    [Fact]
    public void Messages_follow_each_other_one_at_a_time_for_the_strips_hold_time()
    {
        DesktopKit k = Quiet();
        GrowTickerManager.simpleMessage("いち");
        GrowTickerManager.simpleMessage("に");
        var seen = new List<(string? text, float at)>();
        float start = k.now;
        for (int i = 0; i < 12 * 60; i++)
        {
            k.Step();
            string? now = Shows(k) ? BubbleText(k).text : null;
            if (seen.Count == 0 || seen[^1].text != now) seen.Add((now, k.now - start));
        }
        Assert.Equal(new string?[] { "いち", null, "に", null }, seen.Select(s => s.text));
        // Shown while the room's banner would be in: its slide in and its hold; the next after the slide out and the gap.
        Assert.InRange(seen[1].at, 3.5f - 0.05f, 3.5f + 0.05f);
        Assert.InRange(seen[2].at, 5f - 0.05f, 5f + 0.05f);
        Assert.InRange(seen[3].at, 8.5f - 0.05f, 8.5f + 0.1f);
    }

    public static TheoryData<string> Covers => new() { "menu", "heart meter" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_bubble_gives_way_to_the_menu_and_the_heart_meter_and_its_message_comes_back_after(string cover)
    {
        DesktopKit k = Quiet();
        GrowTickerManager.simpleMessage("称号「ひと月のきずな」を獲得！");
        k.Run(1f);
        Assert.True(Shows(k));

        PuppyDesktopUIManager ui = k.ui;
        if (cover == "menu") k.RightClick();
        else k.controller.reactionManager!.reactionView!.SetActive(true);
        // Longer than the message's own time: it waits under the cover, and the next one with it.
        GrowTickerManager.simpleMessage("に");
        k.Run(6f);
        Assert.False(Shows(k));
        Assert.True(cover == "menu" ? ui.isMenuOpen : k.controller.reactionManager!.reactionView!.activeSelf);
        Assert.Equal("称号「ひと月のきずな」を獲得！", GrowTickerManager.Instance.current?.message);
        if (cover == "menu")
        {
            ScreenRect w = k.screen.figureWindow;
            AssertInside(ui.menu!.GetComponent<RectTransform>()!, w);
        }

        if (cover == "menu") ui.closeMenu();
        else k.controller.reactionManager!.reactionView!.SetActive(false);
        k.Step();
        Assert.True(Shows(k));
        Assert.Equal("称号「ひと月のきずな」を獲得！", BubbleText(k).text);
        AssertInside(Bubble(k).GetComponent<RectTransform>()!, k.screen.figureWindow);
        // The rest of its time, then the next.
        k.RunUntil(() => Shows(k) && BubbleText(k).text == "に", 6f);
    }

    [Fact]
    public void The_hungry_bowl_bubble_waits_for_a_message_and_an_ad_is_not_shown_at_all()
    {
        DesktopKit k = Quiet(fullness: 20f);
        GameObject bowl = GameObject.Find("Canvas/" + "HungryBubble")!;
        Assert.True(bowl.activeSelf);
        ScreenRect hungry = k.screen.figureWindow;

        GrowTickerManager.Ticker ad = GrowTickerManager.create();
        ad.is_ad = true;
        ad.message = "広告";
        GrowTickerManager.Instance.addTail(ad);
        k.Run(1f);
        Assert.Same(ad, GrowTickerManager.Instance.current);
        Assert.False(Shows(k));
        Assert.True(bowl.activeSelf);
        Assert.Equal(hungry, k.screen.figureWindow);
        AssertNoRoomBanner(k);

        // A real message puts the ad away at once and takes the place over the head.
        GrowTickerManager.simpleMessage("おなかがすいたみたい");
        k.RunUntil(() => Shows(k), 3f);
        Assert.Equal("おなかがすいたみたい", BubbleText(k).text);
        Assert.False(bowl.activeSelf);
        k.RunUntil(() => !Shows(k), 5f);
        k.Step();
        Assert.True(bowl.activeSelf);
    }

    public static TheoryData<string> Scenes => new() { "room", "desktop" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_rooms_banner_shows_the_message_in_the_room_and_the_bubble_on_the_desktop(string scene)
    {
        if (scene == "room")
        {
            var room = new PuppyRoomKit(beforeLoad: store => store.SetInt("grow_degree_id_days_001", 1));
            GrowTickerManager tm = GrowTickerManager.Instance;
            room.RunUntil(() => tm.current == null && tm.tasks.Count == 0, 30f);
            GrowTickerManager.simpleMessage("称号「はじめてのごはん」を獲得！");
            room.Run(0.6f);
            // The room's own pill, full width, centred on the canvas, and nothing of the desktop's.
            Assert.True(tm.tickerButton!.activeInHierarchy);
            Assert.Equal("称号「はじめてのごはん」を獲得！", tm.tickerTextUI!.text);
            Assert.Equal(540f, tm.tickerButtonRect!.size.X);
            Assert.Equal(-270f, tm.tickerButtonRect.canvasRect.min.X, 2);
            Assert.Null(GameObject.Find("Canvas/TickerBubble"));
        }
        else
        {
            DesktopKit k = Quiet();
            GrowTickerManager tm = GrowTickerManager.Instance;
            GrowTickerManager.simpleMessage("称号「はじめてのごはん」を獲得！");
            k.Run(0.6f);
            Assert.False(tm.tickerButton!.activeInHierarchy);
            Assert.True(Shows(k));
            Assert.Equal("称号「はじめてのごはん」を獲得！", BubbleText(k).text);
            AssertNoRoomBanner(k);
        }
    }
}
