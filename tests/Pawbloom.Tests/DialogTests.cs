/*
 * Drives GrowDialogManager through its whole cycle: dialogs are queued, one is shown on the next
 * step, its button is pressed, the card closes and the next waiting dialog opens. Each test builds
 * a ScreenPiecesRoom first and then works with the manager living in it, moving time forward by
 * stepping or running the room's host. Nothing queued is visible until the host has stepped, so
 * the checks follow a Step, Run or RunUntil. The helpers at the top build a message, find the
 * visible buttons and press one once the card is at full scale. The last tests replace the room by
 * hand-built scenes or add a probe that counts where presses land.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

public sealed class DialogTests
{
    /// <summary>
    /// One frame at 60 per second, used as the unit of slack in timing checks.
    /// </summary>
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Sets no buttons, so the dialog shows a single OK unless the test calls setButtons.
    /// </summary>
    private static GrowDialogManager.Dialog Message(string message) => GrowDialogManager.create().setMessage(message);

    /// <summary>The button copies on screen, left to right (the hidden template excluded).</summary>
    private static List<Button> Shown(GrowDialogManager dm) =>
        dm.buttons!.children
            .Where(c => c.gameObject != dm.baseButton && c.gameObject.activeSelf && !c.gameObject.isDestroyed)
            .Select(c => c.gameObject.GetComponent<Button>()!)
            .ToList();

    /// <summary>
    /// Relies on each button copy keeping the template's child named "Text"; without it the lookup
    /// throws and the test fails.
    /// </summary>
    private static string Caption(Button b) => b.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text;

    /// <summary>Waits for the card to finish scaling in, then presses button <paramref name="index"/>.</summary>
    private static void PressButton(ScreenPiecesRoom room, GrowDialogManager dm, int index)
    {
        // The comparison is exact, so the opening animation has to end on a scale of precisely 1
        // within the second allowed.
        room.RunUntil(() => dm.frame!.localScale == Vector3.One, 1f);
        // The index counts the visible copies from the left, and the hidden template does not
        // shift it.
        room.Press(Shown(dm)[index]);
    }

    [Fact]
    public void Two_dialogs_queued_in_one_frame_are_shown_one_after_the_other_with_the_close_between()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        // Both messages enter the queue before any step, so the manager finds two waiting when it
        // first runs.
        GrowDialogManager.simpleMessage("ひとつめ");
        dm.add(Message("ふたつめ"));
        room.host.Step();

        Assert.True(dm.dialogView!.activeSelf);
        Assert.Equal("ひとつめ", dm.messageLabel!.text);
        Button ok = Assert.Single(Shown(dm));
        Assert.Equal("OK", Caption(ok));
        // With no sprite the picture is switched off and its row has no height, leaving no gap
        // above the message.
        Assert.False(dm.image!.enabled);
        Assert.Equal(0f, dm.image.rectTransform.size.Y);

        // Five seconds without a press change nothing: a dialog does not time out.
        room.host.Run(5);
        Assert.Equal(Vector3.One, dm.frame!.localScale);
        Assert.Equal("ひとつめ", dm.messageLabel.text);

        room.Press(ok);
        float closeBegan = room.now;
        // At 0.35 s the card has already shrunk to nothing, yet the label keeps the old text,
        // because the next dialog is filled in only when it opens.
        room.host.Run(0.35);
        Assert.Equal(Vector3.Zero, dm.frame.localScale);
        Assert.Equal("ひとつめ", dm.messageLabel.text);

        float secondShown = room.RunUntil(() => dm.messageLabel.text == "ふたつめ", 2f);
        // The second dialog may appear no sooner than 0.5 s after the press and no later than
        // three frames beyond that, so between 0.50 and 0.55 s.
        Assert.InRange(secondShown - closeBegan, 0.5f, 0.5f + 3 * FRAME);
        Assert.Equal("OK", Caption(Assert.Single(Shown(dm))));

        PressButton(room, dm, 0);
        room.host.Run(1);
        Assert.False(dm.dialogView.activeSelf);
        Assert.Null(dm.current);
        // The one child left is the hidden template; the copies made for each dialog must be gone,
        // or buttons would pile up.
        Assert.Equal(1, dm.buttons!.childCount);
        // Without an action a press makes no sound, and a dialog without a sound opens silently.
        Assert.Empty(room.oneShots);
    }

    [Fact]
    public void AddHead_waits_for_the_dialog_on_screen_and_goes_before_older_waiting_ones()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        dm.addTail(Message("A"));
        room.host.Step();
        dm.addTail(Message("B"));
        dm.addHead(Message("C"));
        // Two seconds with C at the head of the queue: A must still be on screen, since the head
        // is the front of those waiting, not the place of the current dialog.
        room.host.Run(2);
        Assert.Equal("A", dm.messageLabel!.text);

        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            order.Add(dm.messageLabel.text);
            PressButton(room, dm, 0);
            // Waits for the next text before the loop records it. The last round skips this, as no
            // dialog follows B and the wait could not succeed.
            if (i < 2) room.RunUntil(() => dm.messageLabel.text != order[^1] && dm.current != null, 2f);
        }
        Assert.Equal(new[] { "A", "C", "B" }, order);
    }

    /// <summary>
    /// The cancel role comes from the index, not the caption. With cancelIndex 5, pressing button 1
    /// reports is_cancel false and plays the confirm sound although it reads "CANCEL". An index
    /// outside the two buttons, 5 or -1, makes neither of them cancel, and tinted = -1 matches no
    /// button in the colour loop.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "CANCEL", true, GrowDialogManager.SE_CANCEL, 1)]
    [InlineData(1, 0, "OK", false, GrowDialogManager.SE_CONFIRM, 1)]
    [InlineData(5, 1, "CANCEL", false, GrowDialogManager.SE_CONFIRM, -1)]
    [InlineData(-1, 0, "OK", false, GrowDialogManager.SE_CONFIRM, -1)]
    public void A_press_reports_its_button_plays_its_sound_and_only_the_cancel_button_is_tinted(
        int cancelIndex, int pressed, string title, bool isCancel, string sound, int tinted)
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        var calls = new List<GrowDialogManager.Callback>();
        dm.addTail(Message("やめますか？").setButtons(new[] { "OK", "CANCEL" }).setCancelIndex(cancelIndex).setOnClick(calls.Add));
        room.host.Step();

        List<Button> shown = Shown(dm);
        Assert.Equal(new[] { "OK", "CANCEL" }, shown.Select(Caption));
        for (int i = 0; i < shown.Count; i++)
            Assert.Equal(i == tinted ? GrowDialogManager.CANCEL_COLOR : GrowTemplates.BUTTON_FACE, shown[i].GetComponent<Image>()!.color);
        Assert.Empty(room.oneShots);

        PressButton(room, dm, pressed);
        GrowDialogManager.Callback call = Assert.Single(calls);
        Assert.Equal((pressed, title, isCancel), (call.index, call.title, call.is_cancel));
        Assert.Equal(new[] { sound }, room.oneShots);

        // Runs past the 0.5 s close, then checks that the view is hidden and that closing did not
        // report the press a second time.
        room.host.Run(0.6);
        Assert.False(dm.dialogView!.activeSelf);
        Assert.Single(calls);
    }

    [Fact]
    public void A_picture_opens_its_row_and_the_next_dialog_without_one_collapses_it_again()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        var hat = new Sprite("HatSprites/hat_01", "hat_01.png");
        dm.addTail(Message("ぼうしをもらった！").setSprite(hat).setSoundPath(ScreenPiecesRoom.EXTRA_SE));
        dm.addTail(Message("つぎ"));
        room.host.Step();

        Assert.Same(hat, dm.image!.sprite);
        Assert.True(dm.image.enabled);
        Assert.Equal(GrowDialogManager.SPRITE_HEIGHT, dm.image.rectTransform.size.Y);
        // The dialog's own sound plays on opening, before any press.
        Assert.Equal(new[] { ScreenPiecesRoom.EXTRA_SE }, room.oneShots);

        PressButton(room, dm, 0);
        room.RunUntil(() => dm.messageLabel!.text == "つぎ", 2f);
        room.host.Step();
        Assert.Null(dm.image.sprite);
        Assert.Equal(0f, dm.image.rectTransform.size.Y);
        // Still one entry: neither the press on a dialog without an action nor the opening of the
        // soundless second one added a sound.
        Assert.Equal(new[] { ScreenPiecesRoom.EXTRA_SE }, room.oneShots);
    }

    [Fact]
    public void Without_auto_close_the_dialog_answers_every_press_until_its_action_hides_it()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        var presses = new List<int>();
        GrowDialogManager.Dialog prize = Message("あたり！").setButtons(new[] { "とじる", "シェア" });
        prize.auto_close = false;
        // The handler alone decides when this dialog ends: button 0 hides it, button 1 just
        // records the press.
        prize.setOnClick(cb =>
        {
            presses.Add(cb.index);
            if (cb.index == 0) dm.hide();
        });
        dm.addTail(Message("つぎ"));
        // Added last but shown first, because both are queued before the first step and addHead
        // puts it in front.
        dm.addHead(prize);
        room.host.Step();

        PressButton(room, dm, 1);
        room.host.Run(3);
        Assert.Equal("あたり！", dm.messageLabel!.text);
        Assert.True(dm.dialogView!.activeSelf);
        PressButton(room, dm, 1);
        Assert.Equal(new[] { 1, 1 }, presses);

        PressButton(room, dm, 0);
        // Stops 0.2 s into the 0.5 s close, so the next hide arrives while the card is still
        // shrinking.
        room.host.Run(0.2);
        // A second hide while closing must not cut short the dialog that follows.
        dm.hide();
        room.RunUntil(() => dm.messageLabel.text == "つぎ", 2f);
        room.host.Run(2);
        Assert.True(dm.dialogView.activeSelf);
        Assert.Equal("つぎ", dm.current?.message);
        Assert.Equal(new[] { 1, 1, 0 }, presses);
        // Every press sounds, the repeated ones included, and the closing button uses the confirm
        // sound too because no cancel index was set.
        Assert.Equal(Enumerable.Repeat(GrowDialogManager.SE_CONFIRM, 3), room.oneShots);
    }

    /// <summary>
    /// A null value means replace is not called, so {var} must reach the screen untouched while
    /// {br} still becomes a newline. The last row shows that replace fills in each occurrence, not
    /// just the first.
    /// </summary>
    [Theory]
    [InlineData("こんにちは{br}ポチ", null, "こんにちは\nポチ")]
    [InlineData("{var}さん{br}おかえり", null, "{var}さん\nおかえり")]
    [InlineData("{var}さん{br}おかえり", "ポチ", "ポチさん\nおかえり")]
    [InlineData("{var}と{var}", "ポチ", "ポチとポチ")]
    public void Line_breaks_are_expanded_and_the_variable_only_by_replace(string message, string? value, string shown)
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager.simpleMessage(value == null ? message : GrowDialogManager.replace(message, value));
        room.host.Step();
        Assert.Equal(shown, GrowDialogManager.Instance.messageLabel!.text);
    }

    [Fact]
    public void A_dialog_without_buttons_stays_until_hide()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        // An empty array means no buttons at all; it does not fall back to the default OK.
        dm.addTail(Message("よみこみちゅう").setButtons(Array.Empty<string>()));
        dm.addTail(Message("おわり"));
        room.host.Step();
        Assert.Empty(Shown(dm));

        room.host.Run(30);
        Assert.Equal("よみこみちゅう", dm.messageLabel!.text);
        Assert.True(dm.dialogView!.activeSelf);

        dm.hide();
        room.RunUntil(() => dm.messageLabel.text == "おわり", 1f);
        Assert.Single(Shown(dm));
    }

    [Fact]
    public void A_missing_view_is_logged_once_and_the_game_goes_on()
    {
        // Leaves the room out, so the scene holds just a canvas, the manager and a counter, and
        // the manager finds no view to show.
        using var room = new ScreenPiecesRoom(loadRoom: false);
        FrameCounter? counter = null;
        FrameKit.Load(room.host, "bare", () =>
        {
            UIBuild.canvas("Canvas");
            new GameObject("GrowDialogManager").AddComponent<GrowDialogManager>();
            counter = new GameObject("Counter").AddComponent<FrameCounter>();
        });
        GrowDialogManager dm = GrowDialogManager.Instance;
        GrowDialogManager.simpleMessage("とどかない");
        room.host.Run(2);
        // Hiding with nothing on screen must be harmless.
        dm.hide();
        room.host.Run(1);

        Assert.Single(room.host.log.Messages, m => m == "DialogViewPrefab Not Found.");
        Assert.Null(dm.dialogView);
        Assert.Null(dm.current);
        // The message stays queued rather than being dropped, while the log has one line despite
        // the many frames that passed.
        Assert.Single(dm.tasks);
        Assert.Equal(0, GameObject.Find("Canvas")!.transform.childCount);
        // Three seconds at 60 frames make about 180 updates; a manager that stalled the loop would
        // leave fewer.
        Assert.InRange(counter!.updates, 170, 190);
    }

    [Fact]
    public void A_view_placed_in_the_scene_is_used_moved_to_the_top_and_hidden_until_needed()
    {
        using var room = new ScreenPiecesRoom(loadRoom: false);
        GrowDialogManager? dm = null;
        GameObject? view = null;
        FrameKit.Load(room.host, "placed", () =>
        {
            Canvas canvas = UIBuild.canvas("Canvas");
            view = GrowTemplates.buildDialogView();
            // Starts visible, so the later check proves that the manager hid it.
            view.SetActive(true);
            view.transform.SetParent(canvas.transform, false);
            // Added after the view, which is therefore no longer the last sibling and has to be
            // moved by the manager to be on top.
            UIBuild.panel(canvas.transform, "Hud", UIBuild.Center, Vector2.Zero, new Vector2(100f, 100f), Vector4.One);
            // Made inactive so the view can be assigned before the creation step, as a scene does.
            var holder = new GameObject("GrowDialogManager");
            holder.SetActive(false);
            dm = holder.AddComponent<GrowDialogManager>();
            dm.dialogView = view;
            holder.SetActive(true);
        });

        Assert.False(view!.activeSelf);
        Assert.Equal(view.transform.parent!.childCount - 1, view.transform.GetSiblingIndex());
        dm!.addTail(Message("ここにいるよ"));
        room.host.Step();
        Assert.True(view.activeSelf);
        // Reads the label through the placed view itself, which shows that this view was filled
        // and not another one.
        Assert.Equal("ここにいるよ", view.transform.Find("Container/MessageFrame/MessageLabel")!.gameObject.GetComponent<Text>()!.text);
        Assert.DoesNotContain("DialogViewPrefab Not Found.", room.host.log.Messages);
    }

    [Fact]
    public void The_open_dialog_keeps_every_press_from_the_room_and_a_press_on_no_graphic_reaches_it()
    {
        using var room = new ScreenPiecesRoom();
        GrowDialogManager dm = GrowDialogManager.Instance;
        ScenePressProbe probe = new GameObject("Probe").AddComponent<ScenePressProbe>();
        // A canvas point below the card, used with and without a dialog open.
        var beside = new Vector2(0f, -480f);

        room.host.ClickCanvas(beside);
        Assert.Equal((1, 0), (probe.scenePresses, probe.uiPresses));

        int clicks = 0;
        GrowDialogManager.Dialog d = Message("おさんぽにいく？").setOnClick(_ => clicks++);
        // Keeps the dialog open after its button is pressed, as the following clicks need the
        // overlay still there.
        d.auto_close = false;
        dm.addTail(d);
        room.host.Step();

        PressButton(room, dm, 0);
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1), (probe.scenePresses, probe.uiPresses));

        // Beside the card: the overlay takes it, and no button answers.
        room.host.ClickCanvas(beside);
        Assert.Equal((1, 2), (probe.scenePresses, probe.uiPresses));
        Assert.Equal(1, clicks);

        // A wider window has bars beside the canvas; the modal overlay covers them too.
        room.runtime.screenWidth = 900;
        var inBar = new Vector2(10f, 480f);
        // Pointer down and up are set by hand, one step each, because the flags are read while the
        // press is held and the point lies outside the canvas.
        room.runtime.input.SetPointer(true, inBar);
        room.host.Step();
        Assert.True(room.runtime.ui.pointerOverUI);
        Assert.True(room.runtime.ui.pressStartedOverUI);
        room.runtime.input.SetPointer(false, inBar);
        room.host.Step();
        Assert.Equal((1, 3), (probe.scenePresses, probe.uiPresses));

        dm.hide();
        room.host.Run(1);
        room.runtime.input.SetPointer(true, inBar);
        room.host.Step();
        Assert.False(room.runtime.ui.pointerOverUI);
        room.runtime.input.SetPointer(false, inBar);
        room.host.Step();
        room.host.ClickCanvas(beside);
        // With the dialog gone, the same two places, the bar and the spot below the card, reach
        // the scene again: 1 + 2 = 3, and the UI count stays at 3.
        Assert.Equal((3, 3), (probe.scenePresses, probe.uiPresses));
    }
}
