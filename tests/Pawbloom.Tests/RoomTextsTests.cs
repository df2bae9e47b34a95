using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;
using Puppy.Room;
using static Pawbloom.Tests.PuppyCallKit;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The words the player reads during a call, a fetch, a voice call and the runaway story, driven in the real
/// room and read where the player reads them: the ticker strip and the dialog card. Every text and ticker id
/// here is written out as the player should see it, never taken from the game's own tables.
/// </summary>
public sealed class RoomTextsTests
{
    private const string NADE = "たくさんなでなでしてあげましょう！";
    private const string HEART = "ハートがいっぱいになるまでなでなでしてね！";
    private const string VOICE = "あなたの声が届きました！";
    private const string FIRST_HEART = "はじめての ハート まんたん！";

    private static readonly string[] CloseUpTexts = { "あなたのことが大好きみたいです！", "シャッターチャンス！", "二人は仲良し！", "HAPPY!", "元気いっぱい！", "相性バッチリ！" };

    private static readonly string[] PraiseTexts = { "上手に持ってこれましたね！", "遊んでくれて嬉しいようです！", "もっと遊んで欲しいみたいです！", "ボール遊びが好きみたいですね！", "お利口さんですね！" };

    /// <summary>A strolling puppy in view, and a ticker that has shown whatever the room opened with.</summary>
    private static (PuppyRoomKit k, TickerScreenProbe ticker) QuietRoom()
    {
        PuppyRoomKit k = Room();
        GrowTickerManager tm = GrowTickerManager.Instance;
        k.RunUntil(() => tm.current == null && tm.tasks.Count == 0, 60f);
        TickerScreenProbe probe = new GameObject(k.runtime, "TickerScreenProbe").AddComponent<TickerScreenProbe>();
        return (k, probe);
    }

    [Fact]
    public void A_call_asks_for_strokes_in_two_lines_and_the_close_up_adds_one_of_its_own()
    {
        (PuppyRoomKit k, TickerScreenProbe ticker) = QuietRoom();
        CallAndSit(k);
        k.Step();
        Assert.Equal(new (string?, string?)[] { ("CALL_IDLE_NADE", NADE), ("CALL_IDLE_HEART", HEART) }, ticker.queued);
        k.RunUntil(() => ticker.shown.Count > 0, 2f);
        Assert.Equal(NADE, ticker.shown[0]);

        for (int i = 0; i < 4 && k.state is CallIdle; i++) StrokeAndSettle(k);
        Assert.IsType<CallNear>(k.state);
        k.Step();
        // The first full heart of a raising is also one of the year's moments, with a line of its own.
        Assert.Single(ticker.queued, q => q.text == FIRST_HEART);
        var call = ticker.queued.Where(q => q.text != FIRST_HEART).ToList();
        Assert.Equal(3, call.Count);
        (string? id, string? text) = call[2];
        Assert.Equal("NEAR_TICKER", id);
        Assert.Contains(text, CloseUpTexts);

        // The stroking lines were not withdrawn (the bout went on to the close-up), so the strip shows all three.
        k.RunUntil(() => ticker.shown.Count >= 4, 30f);
        Assert.Equal(new[] { NADE, HEART, text }, ticker.shown.Where(t => t != FIRST_HEART));
    }

    [Fact]
    public void Every_close_up_text_turns_up_and_nothing_else_does()
    {
        (PuppyRoomKit k, TickerScreenProbe _) = QuietRoom();
        // One line on the strip keeps the next ones waiting in the queue, where they can be read.
        GrowTickerManager.simpleMessage("filler");
        var seen = new HashSet<string?>();
        for (int i = 0; i < 120; i++)
        {
            new CallNear().enter(k.controller);
            GrowTickerManager.Ticker t = Assert.Single(GrowTickerManager.Instance.tasks, x => x.id == "NEAR_TICKER");
            seen.Add(t.message);
            GrowTickerManager.cancel("NEAR_TICKER");
        }
        Assert.Equal(CloseUpTexts.OrderBy(s => s, StringComparer.Ordinal), seen.OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void A_fetch_ends_in_praise_on_the_strip_without_an_id()
    {
        (PuppyRoomKit k, TickerScreenProbe ticker) = QuietRoom();
        RectTransform toyButton = GameObject.FindObjectOfType<PuppyRoomUIManager>()!._transformList["PlayItemButton"].GetComponent<RectTransform>()!;
        k.host.ClickCanvas(ScreenPiecesRoom.Centre(toyButton));
        Assert.IsType<ItemPlay>(k.state);
        k.RunUntil(() => k.state is Drift, 40f);

        (string? id, string? text) = Assert.Single(ticker.queued);
        Assert.Null(id);
        Assert.Contains(text, PraiseTexts);
        k.RunUntil(() => ticker.shown.Count > 0, 2f);
        Assert.Equal(text, ticker.shown[0]);
    }

    [Fact]
    public void Every_praise_text_turns_up_and_nothing_else_does()
    {
        (PuppyRoomKit k, TickerScreenProbe _) = QuietRoom();
        // One line on the strip keeps the next ones waiting in the queue, where they can be read.
        GrowTickerManager.simpleMessage("filler");
        var seen = new HashSet<string?>();
        for (int i = 0; i < 100; i++)
        {
            new ItemPlay()._message();
            GrowTickerManager.Ticker t = GrowTickerManager.Instance.tasks[^1];
            Assert.Null(t.id);
            seen.Add(t.message);
        }
        Assert.Equal(PraiseTexts.OrderBy(s => s, StringComparer.Ordinal), seen.OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void A_voice_that_reaches_the_puppy_says_so_on_the_strip()
    {
        (PuppyRoomKit k, TickerScreenProbe ticker) = QuietRoom();
        // The microphone posts this on every loud frame.
        for (int i = 0; i < 10; i++)
        {
            NotificationCenter.DefaultCenter.PostNotification(null, GrowEventName.onMicInput);
            k.Step();
        }
        Assert.IsType<Call>(k.state);
        Assert.Equal(new (string?, string?)[] { (null, VOICE) }, ticker.queued);
        Assert.Equal(new[] { VOICE }, ticker.shown);
    }

    // ---- the runaway story ----

    private static Text? DialogLabel() => GrowDialogManager.Instance.messageLabel;

    private static List<Button> DialogButtons()
    {
        GrowDialogManager d = GrowDialogManager.Instance;
        return d.buttons!.children.Select(t => t.gameObject)
            .Where(g => g.activeInHierarchy && g != d.baseButton)
            .Select(g => g.GetComponent<Button>()!)
            .ToList();
    }

    private static string Caption(Button b) => b.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(null, "あなたのこいぬ")]
    [InlineData("モカ", "モカ")]
    public void The_runaway_story_is_told_in_three_dialogs_with_the_name_in_place(string? stored, string name)
    {
        var host = new HeadlessHost();
        host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 0f);
        if (stored != null) host.store.SetString(GrowSaveKey.NAME, stored);
        SceneKit.Enter(host);

        // Three seconds of an empty room before the first dialog.
        host.Run(2.8);
        Assert.Null(GrowDialogManager.Instance.current);
        host.Run(0.5);

        string[] shown =
        {
            "お世話をしなかったため、" + name + "は家出してしまいました・・・。",
            name + "はきっと新しい飼い主に出会えて幸せに暮らしているはずです。\n\nだから心配しないでくださいね。",
            "おや？そんなあなたの元に迷子のこいぬがやってきたみたいです。\n\n" + name + "にそっくりなこいぬです。\n\nもう一度育成を再開してみましょう。今度は手離さないであげてくださいね。",
        };
        foreach (string text in shown)
        {
            Assert.Equal(text, DialogLabel()!.text);
            Button ok = Assert.Single(DialogButtons());
            Assert.Equal("OK", Caption(ok));
            host.ClickCanvas(ScreenPiecesRoom.Centre(ok.GetComponent<RectTransform>()!));
            host.Run(1.0);
        }
        // The third "OK" started raising over in a fresh room, with no story left to tell.
        Assert.Equal("あなたのこいぬ", GameObject.FindObjectOfType<GrowModel>()!.param.name);
        Assert.NotNull(GameObject.Find("Puppy"));
        host.Run(4);
        Assert.DoesNotContain("家出", GrowDialogManager.Instance.current?.message ?? "", StringComparison.Ordinal);
    }
}

/// <summary>
/// Notes every ticker the room queues (its id and text, once each, in order of arrival) and every text the strip
/// actually puts on screen.
/// </summary>
internal sealed class TickerScreenProbe : Component
{
    public readonly List<(string? id, string? text)> queued = new();
    public readonly List<string> shown = new();

    private readonly HashSet<GrowTickerManager.Ticker> _seen = new(ReferenceEqualityComparer.Instance);
    private GrowTickerManager.Ticker? _onScreen;

    protected override void Update()
    {
        GrowTickerManager tm = GrowTickerManager.Instance;
        if (tm.current != null) Note(tm.current);
        foreach (GrowTickerManager.Ticker t in tm.tasks) Note(t);
        if (tm.current != null && tm.current != _onScreen && tm.tickerButton is { activeInHierarchy: true } && tm.tickerTextUI != null)
        {
            _onScreen = tm.current;
            shown.Add(tm.tickerTextUI.text);
        }
    }

    private void Note(GrowTickerManager.Ticker t)
    {
        if (_seen.Add(t)) queued.Add((t.id, t.message));
    }
}
