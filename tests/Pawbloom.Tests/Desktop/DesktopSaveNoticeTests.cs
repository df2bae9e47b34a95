using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The save's notices on the desktop: the room's card and strip are wider than the puppy's window, so they stay
/// hidden there and a save that starts failing is said in the puppy's bubble, once each time.
/// </summary>
public sealed class DesktopSaveNoticeTests
{
    private const string WRITE_FAILING = "こいぬのデータを保存できませんでした。保存を続けて試しています。";

    private sealed class FailingStore : MemorySettingsStore, ISettingsStore
    {
        public bool failing;

        bool ISettingsStore.isWriteFailing => failing;
    }

    private static string? Bubble() =>
        GameObject.Find("Canvas/TickerBubble") is { activeInHierarchy: true } ? GameObject.Find("Canvas/TickerBubble/Text")!.GetComponent<Text>()!.text : null;

    [Fact]
    public void A_save_that_starts_failing_on_the_desktop_is_said_in_the_bubble_once_and_the_room_s_strip_stays_hidden()
    {
        var store = new FailingStore();
        var k = new DesktopKit(store: store, beforeLoad: s => s.SetInt("grow_degree_id_days_001", 1));
        k.Run(1f);
        GrowSaveNoticeView view = Assert.Single(GameObject.FindObjectsOfType<GrowSaveNoticeView>(includeInactive: true));
        Assert.Null(Bubble());

        store.failing = true;
        k.Run(0.5f);
        Assert.Equal(WRITE_FAILING, Bubble());
        Assert.False(view.isWriteNoticeShown);
        // Said once while it keeps failing: after the bubble's time it does not come back.
        k.Run(8f);
        Assert.Null(Bubble());

        // Failing again after a good write is a new time to say it.
        store.failing = false;
        k.Run(0.5f);
        store.failing = true;
        k.Run(0.5f);
        Assert.Equal(WRITE_FAILING, Bubble());
        Assert.False(view.isWriteNoticeShown);
    }

    [Fact]
    public void The_room_s_strip_still_shows_a_failing_save_in_the_room()
    {
        var store = new FailingStore { failing = true };
        HeadlessHost host = SceneKit.Room(store);
        host.Run(1.0);
        GrowSaveNoticeView view = Assert.Single(GameObject.FindObjectsOfType<GrowSaveNoticeView>(includeInactive: true));
        Assert.True(view.isWriteNoticeShown);
        Assert.Equal(WRITE_FAILING, view.writeText!.text);
    }
}
