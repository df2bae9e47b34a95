/*
 * Drives the dress-up and video gacha buttons of a fully built room by invoking the handlers bound
 * to them, then stepping simulated time. The gacha tests script the ad SDK: they load ads, press
 * the button, earn or withhold the reward, close the video, and read the outcome from the dialog
 * queue and the settings store. The menu tests open the dress-up menu and feed pointer positions
 * frame by frame. Singletons such as the dialog manager and the item catalogue are reached through
 * their static instances, so a room has to be built before a helper touches them.
 */
using System.Numerics;
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>The room's dress-up and gacha buttons: the menu over the room and its swipes, and the video gacha's first-use explanation, its video and its result.</summary>
public sealed class DressupHudTests
{
    private const string FIRST_MESSAGE = "無料の動画を最後まで見ておしゃれアイテムをGETしましょう！";
    private const string NO_MOVIE_MESSAGE = "動画を探しています。{br}少し経ってからチャレンジしてね！";

    /// <summary>
    /// Passing explained seeds the first-use flag before the scene loads, so the first press
    /// already counts as a later one and goes on to the video or its refusal.
    /// </summary>
    private static PuppyRoomKit Room(bool explained = false) =>
        new(fullness: 100f, beforeLoad: explained ? store => store.SetInt("grow_tutorial_first_adapp", 1) : null);

    private static ScriptedMobileAds Sdk(PuppyRoomKit k) => (ScriptedMobileAds)k.runtime.ads;

    /// <summary>
    /// Loaded ads reach the ad service only by way of the SDK, so pending loads are completed and
    /// one frame is run before playability is asserted. Tests about a missing video leave this call
    /// out.
    /// </summary>
    private static void VideosReady(PuppyRoomKit k)
    {
        Sdk(k).LoadAllPending();
        k.Step();
        Assert.True(QuobAD.ADService.Instance.canPlay());
    }

    /// <summary>Runs what the HUD button is bound to, as a press would.</summary>
    private static void Press(string name) =>
        GameObject.Find("Canvas")!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name).onClick.Invoke();

    private static GrowDialogManager Dialogs => GrowDialogManager.Instance;

    /// <summary>
    /// The dialog on screen is held apart from the queue, so it is put in front of it here. A
    /// message is then counted once whether it is already up or still waiting.
    /// </summary>
    private static IEnumerable<GrowDialogManager.Dialog> Waiting() =>
        Dialogs.current == null ? Dialogs.tasks : Dialogs.tasks.Prepend(Dialogs.current);

    /// <summary>
    /// Skips the template button and the hidden ones, then matches on the visible label. Single
    /// makes the test fail if the label is missing or appears twice.
    /// </summary>
    private static void PressDialog(string label)
    {
        GrowDialogManager d = Dialogs;
        GameObject button = d.buttons!.children.Select(c => c.gameObject)
            .Single(g => g.activeSelf && g != d.baseButton && g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text == label);
        button.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>
    /// Null means that no ad is up, or that the one showing is not a simulated rewarded ad.
    /// </summary>
    private static SimulatedRewardedAd? Showing(PuppyRoomKit k) => Sdk(k).showing as SimulatedRewardedAd;

    /// <summary>
    /// Counts the ads that have been shown at least once since the room was built, not the one now
    /// on screen. It therefore stays at 1 after a video closes and reaches 2 only when a different
    /// ad is shown.
    /// </summary>
    private static int Shown(PuppyRoomKit k) => Sdk(k).rewardedAds.Count(a => a.showCount > 0);

    /// <summary>
    /// A key that exists but holds an empty string counts as not stored.
    /// </summary>
    private static bool Stored(PuppyRoomKit k, string key) => k.host.store.HasKey(key) && k.host.store.GetString(key).Length > 0;

    // ---- the movie gacha ----

    [Fact]
    public void The_first_press_explains_and_plays_no_video_until_OK_the_second_goes_straight_to_the_video()
    {
        PuppyRoomKit k = Room();
        VideosReady(k);

        Press("ADButton");
        // The flag is written by the press itself, before OK is touched.
        Assert.Equal(1, k.host.store.GetInt("grow_tutorial_first_adapp"));
        k.Run(1f);
        Assert.Null(Showing(k));
        GrowDialogManager.Dialog explanation = Assert.Single(Waiting(), d => d.message == FIRST_MESSAGE);
        Assert.Same(explanation, Dialogs.current);
        Assert.Equal(new[] { "OK" }, explanation.buttons);

        PressDialog("OK");
        k.Step();
        SimulatedRewardedAd first = Assert.IsType<SimulatedRewardedAd>(Showing(k));
        // Closed without a reward, since this test only needs the first video out of the way. The
        // waits around the next load let that attempt end before the button is pressed again.
        first.Closed();
        k.Run(1.5f);
        Sdk(k).LoadAllPending();
        k.Run(0.5f);

        Press("ADButton");
        k.Step();
        Assert.NotNull(Showing(k));
        Assert.NotSame(first, Showing(k));
        Assert.DoesNotContain(Waiting(), d => d.message == FIRST_MESSAGE);
        Assert.Equal(1, k.host.store.GetInt("grow_tutorial_first_adapp"));
    }

    [Fact]
    public void With_no_video_ready_the_player_is_told_and_nothing_is_stored()
    {
        PuppyRoomKit k = Room(explained: true);
        // VideosReady was not called, and this confirms the precondition: the refusal below comes
        // from having no ad to play.
        Assert.False(QuobAD.ADService.Instance.canPlay());

        Press("ADButton");
        k.Run(0.5f);

        Assert.Single(Waiting(), d => d.message == NO_MOVIE_MESSAGE);
        Assert.Null(Showing(k));
        Assert.False(Stored(k, "movie_last_date"));
    }

    [Fact]
    public void A_video_closed_early_pays_no_draw_and_stores_no_date()
    {
        PuppyRoomKit k = Room(explained: true);
        VideosReady(k);
        // Taken as a baseline because the room may have dialogs of its own waiting; the test then
        // asks for no additional one.
        int dialogsBefore = Waiting().Count();

        Press("ADButton");
        k.Step();
        // Closing without EarnReward is what makes this an early close.
        Showing(k)!.Closed();
        k.Run(2f);

        Assert.False(Stored(k, "movie_last_date"));
        Assert.Equal(dialogsBefore, Waiting().Count());
        // Ownership is one key per item, built from its master id, so the whole catalogue is
        // searched for a non-zero value.
        Assert.DoesNotContain(DecorationItemMasterService.Instance.getDecorationItemMasterList(), m => k.host.store.GetInt("decoration_has_master_id_" + m.master_id) != 0);
    }

    [Fact]
    public void A_video_watched_to_the_end_stores_the_date_and_shows_one_result_and_further_presses_meanwhile_start_nothing()
    {
        PuppyRoomKit k = Room(explained: true);
        VideosReady(k);

        Press("ADButton");
        k.Step();
        SimulatedRewardedAd video = Assert.IsType<SimulatedRewardedAd>(Showing(k));
        // Pressed while the video is on screen; the count of shown ads must stay at 1.
        Press("ADButton");
        k.Step();
        Assert.Equal(1, Shown(k));

        // The reward is reported before the close, and only one frame follows, so the next press
        // falls before the result has been given out.
        video.EarnReward(new Reward("coin", 1));
        video.Closed();
        k.Step();
        // Between the close and the reward's grace: still the same draw under way.
        Sdk(k).LoadAllPending();
        // Ads were loaded just above, so a press that starts nothing is held back by the draw
        // under way and not by a lack of videos.
        Press("ADButton");
        k.Step();
        Assert.Equal(1, Shown(k));
        k.Run(1.5f);

        Assert.True(Stored(k, "movie_last_date"));
        GrowDialogManager.Dialog result = Assert.Single(Waiting(), d => d.message!.EndsWith("をGETしました！", StringComparison.Ordinal));
        Assert.Same(result, Dialogs.current);
        // Exactly one owned item shows that the reward was turned into a single draw despite the
        // extra presses.
        Assert.Single(DecorationItemMasterService.Instance.getDecorationItemMasterList(), m => k.host.store.GetInt("decoration_has_master_id_" + m.master_id) != 0);

        // While the result is up, the button starts no second video.
        Press("ADButton");
        k.Step();
        Assert.Equal(1, Shown(k));

        PressDialog("OK");
        k.Run(1f);
        Press("ADButton");
        k.Step();
        // Once the result is dismissed the button works again, and the total goes from 1 to 2.
        Assert.Equal(2, Shown(k));
    }

    private const string BROKEN_MESSAGE = "いまはガチャをひけません。{br}ごめんなさい！";

    [Fact]
    public void With_nothing_to_draw_no_video_is_offered_and_a_draw_failing_after_the_video_leaves_the_room_running()
    {
        PuppyRoomKit k = Room(explained: true);
        VideosReady(k);
        // The list is swapped for an empty one and not cleared, so this reference can put the full
        // catalogue back later.
        List<DecorationItemMaster> catalogue = DecorationItemMasterService.Instance.decorationItemMasterList;
        DecorationItemMasterService.Instance.decorationItemMasterList = new List<DecorationItemMaster>();

        Press("ADButton");
        k.Run(0.5f);
        Assert.Null(Showing(k));
        Assert.Single(Waiting(), d => d.message == BROKEN_MESSAGE);
        // Dismissing the first message matters for the later Single, which must find only the one
        // raised by the failed draw.
        PressDialog("OK");
        k.Run(1f);

        // The catalogue goes while the video plays: the draw's "System" error is caught, the player told.
        DecorationItemMasterService.Instance.decorationItemMasterList = catalogue;
        Press("ADButton");
        k.Step();
        SimulatedRewardedAd video = Assert.IsType<SimulatedRewardedAd>(Showing(k));
        // Emptied only after the video is up: the check made at the press has passed, so the
        // failure happens in the draw itself.
        DecorationItemMasterService.Instance.decorationItemMasterList = new List<DecorationItemMaster>();
        video.EarnReward(new Reward("coin", 1));
        video.Closed();
        k.Run(2f);

        Assert.Single(Waiting(), d => d.message == BROKEN_MESSAGE);
        Assert.Contains(k.host.log.Lines, l => l.Message.Contains("System", StringComparison.Ordinal));
        k.Run(1f);
    }

    // ---- the dress-up menu in the room ----

    private static DecorationUIManager Menu() => GameObject.FindObjectOfType<DecorationUIManager>(includeInactive: true)!;

    /// <summary>
    /// Takes viewport fractions from 0 to 1 and turns them into the screen pixels that the input
    /// expects.
    /// </summary>
    private static Vector2 Screen(PuppyRoomKit k, float x, float y)
    {
        Vector3 s = k.camera.ViewportToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at one viewport point, drags in steps to another while held, and releases there.</summary>
    private static void Drag(PuppyRoomKit k, Vector2 from, Vector2 to, bool release = true)
    {
        k.runtime.input.SetPointer(true, Screen(k, from.X, from.Y));
        k.Step();
        // Ten equal moves, one per frame, the last landing exactly on the target. From 0.6 to 0.4
        // each move is 0.02 of the view.
        for (int i = 1; i <= 10; i++)
        {
            Vector2 at = Vector2.Lerp(from, to, i / 10f);
            k.runtime.input.SetPointer(true, Screen(k, at.X, at.Y));
            k.Step();
        }
        // Leaving the pointer down lets the next Drag carry on the same press, provided it starts
        // where this one stopped.
        if (!release) return;
        k.runtime.input.SetPointer(false, Screen(k, to.X, to.Y));
        k.Step();
    }

    [Fact]
    public void The_dress_up_button_opens_the_menu_over_the_room_with_the_confirm_sound()
    {
        PuppyRoomKit k = Room();
        Press("DecorationButton");
        DecorationUIManager m = Menu();
        Assert.True(m.is_showing);
        Assert.True(m.decorationView!.activeInHierarchy);
        var sounds = ((RecordingAudioOutput)k.runtime.audio).events;
        Assert.Contains(sounds, e => e.kind == AudioEventKind.OneShot && e.clip != null && Path.GetFileNameWithoutExtension(e.clip) == "DM-CGS-21");
        k.Run(0.5f);
        Assert.False(string.IsNullOrEmpty(m.titleLabel!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void A_drag_of_0_2_does_not_page_one_of_0_35_pages_once_left_for_next_and_right_for_previous()
    {
        PuppyRoomKit k = Room();
        Press("DecorationButton");
        k.Run(0.5f);
        DecorationUIManager m = Menu();
        int count = DecorationItemMasterService.Instance.getDecorationItemMasterList().Count;
        // With only two items the last index would be 1, the same as after the first page, and the
        // backward wrap checked below would prove nothing.
        Assert.True(count >= 3);

        Drag(k, new Vector2(0.6f, 0.5f), new Vector2(0.4f, 0.5f));
        k.Run(0.7f);
        Assert.Equal(0, m.index);

        // Past the line while still held: one page, however much further the finger goes.
        Drag(k, new Vector2(0.7f, 0.5f), new Vector2(0.35f, 0.5f), release: false);
        Assert.Equal(1, m.index);
        // Continues the held press from 0.35, for a total travel of 0.65. The pause that follows
        // outlasts a page turn, so a second page would have time to show.
        Drag(k, new Vector2(0.35f, 0.5f), new Vector2(0.05f, 0.5f), release: false);
        k.Run(0.7f);
        k.runtime.input.SetPointer(false, Screen(k, 0.05f, 0.5f));
        k.Run(0.7f);
        Assert.Equal(1, m.index);

        // Two drags to the right go from index 1 to 0 and then wrap to the last item.
        Drag(k, new Vector2(0.3f, 0.5f), new Vector2(0.65f, 0.5f));
        k.Run(0.7f);
        Drag(k, new Vector2(0.3f, 0.5f), new Vector2(0.65f, 0.5f));
        k.Run(0.7f);
        Assert.Equal(count - 1, m.index);

        // Closed, it reads no swipes.
        m.hide();
        k.Run(0.7f);
        Drag(k, new Vector2(0.7f, 0.5f), new Vector2(0.2f, 0.5f));
        Assert.Equal(count - 1, m.index);
    }

    [Fact]
    public void A_tap_on_the_open_menu_does_not_call_the_puppy_behind_it()
    {
        PuppyRoomKit k = Room();
        k.PutPuppyInView();
        Press("DecorationButton");
        k.Run(0.5f);
        // Earlier calls may already be on record, so the number before the tap is compared with
        // the number after it.
        int calls = k.probe.stateChanges.Count(c => c.state == "Call");

        k.Tap(k.puppyCentre);
        k.Run(1f);

        Assert.Equal(calls, k.probe.stateChanges.Count(c => c.state == "Call"));
    }
}
