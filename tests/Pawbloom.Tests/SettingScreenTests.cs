/*
 * Runs the real growing room headless and tests its settings panel: card movement, microphone,
 * volume, reset question, links and name field. SettingRoom builds the room on scratch assets and
 * offers the pointer helpers that the other settings tests use too; SettingMenuProbe records the
 * panel's notifications. A test usually prepares a MemorySettingsStore, builds the room, opens the
 * panel, presses or drags, and then runs the host for a stated time before it checks. Time moves
 * only as the host is stepped, so each wait must outlast the animation it covers: 0.4 s for the
 * card's drop and 0.6 s for its lift. Screen, dialog and settings managers are looked up as global
 * objects, so a helper works on the room that is current.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

/// <summary>
/// The real room with a scratch assets folder holding the interface sounds, link settings of the test's choice
/// and a scripted microphone. Presses go through the pointer.
/// </summary>
internal sealed class SettingRoom : IDisposable
{
    private readonly ScratchFolder _assets = new("setting-tests");

    /// <summary>
    /// The defaults give a room with a working microphone, no links configured and no installation,
    /// so a test names only what it changes. A device that is absent (micDevice false) and one that
    /// is listed but fails to start (micRefuses true) are separate cases.
    /// </summary>
    public SettingRoom(Dictionary<string, string>? config = null, bool micDevice = true, MemorySettingsStore? store = null,
        IInstallation? installation = null, AutostartEntry? autostart = null, bool micRefuses = false, string? englishTexts = null)
    {
        // The sounds, and the locale below, are written before the host is built on the folder, so
        // anything loaded at start finds them.
        ScreenPiecesRoom.Sounds(_assets, "DM-CGS-21", "DM-CGS-32");
        if (englishTexts != null)
        {
            Directory.CreateDirectory(_assets["Locales"]);
            File.WriteAllText(Path.Combine(_assets["Locales"], "en.po"), englishTexts);
        }
        mic = new ScriptedMicrophone { hasDevice = micDevice, failOnStart = micRefuses };
        host = new HeadlessHost(store: store, config: new AppConfig(config ?? new Dictionary<string, string>(), _ => null),
            resources: new ResourceStore(_assets.path), microphone: mic, installation: installation, autostart: autostart);
        // Entering the scene and running half a second gives the room time to build itself before
        // a test touches it.
        SceneKit.Enter(host);
        host.Run(0.5);
    }

    public HeadlessHost host { get; }

    public ScriptedMicrophone mic { get; }

    public Runtime runtime => host.runtime;

    public float now => runtime.time;

    /// <summary>
    /// Looked up at each use and not kept, because OK on the reset question reloads the room; a
    /// kept reference would point at the old panel. Inactive objects are included since the panel
    /// spends most of its time hidden. The view and frame below follow from this lookup.
    /// </summary>
    public PuppySettingUIManager screen => GameObject.FindObjectOfType<PuppySettingUIManager>(includeInactive: true)!;

    public GameObject view => screen.settingView!;

    public Transform frame => view.transform.Find("Frame")!;

    /// <summary>A part of the panel by name, shown or not.</summary>
    public GameObject Part(string name) =>
        view.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == name).gameObject;

    /// <summary>
    /// Builds a fresh list at each call with the sounds since the host began, oldest first, so the
    /// last entry is the latest sound. Opening the panel adds one, which some tests skip.
    /// </summary>
    public List<string?> oneShots =>
        ((RecordingAudioOutput)runtime.audio).events.Where(e => e.kind == AudioEventKind.OneShot).Select(e => e.clip).ToList();

    public List<string> opened => ((RecordingUrlOpener)runtime.urlOpener).opened;

    /// <summary>
    /// Clicks the middle of the target and does not call its handler, so the press goes to whatever
    /// takes the pointer at that spot. A rectangle from (100, 40) to (180, 80) is clicked at (140,
    /// 60). The target should be visible and at rest.
    /// </summary>
    public void Press(GameObject target)
    {
        (Vector2 min, Vector2 max) = target.GetComponent<RectTransform>()!.canvasRect;
        host.ClickCanvas((min + max) / 2f);
    }

    /// <summary>
    /// Single makes the lookup strict: it throws when no button under the canvas has this name, or
    /// when two have.
    /// </summary>
    public void PressHud(string name) =>
        Press(GameObject.Find("Canvas")!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name).gameObject);

    /// <summary>Opens the panel from the HUD and waits until the card has landed.</summary>
    public void Open(string button = "SettingButton")
    {
        // Half a second is a little more than the 0.4 s drop. Without the wait, a part's rectangle
        // would still be moving and the next press could miss.
        PressHud(button);
        host.Run(0.5);
    }

    /// <summary>Drags a slider's handle to <paramref name="normalized"/> of its track with the pointer.</summary>
    public void Drag(Slider slider, float normalized)
    {
        (Vector2 min, Vector2 max) = slider.GetComponent<RectTransform>()!.canvasRect;
        // The target runs linearly along the width at mid height: with a track from 100 to 300, a
        // normalized value of 0.25 gives x = 150. A single click there is enough to set the
        // slider.
        var at = new Vector2(min.X + (max.X - min.X) * normalized, (min.Y + max.Y) / 2f);
        host.ClickCanvas(at);
    }

    /// <summary>Waits for the dialog on screen to finish scaling in, then presses the button with that caption.</summary>
    public void PressDialog(string caption)
    {
        GrowDialogManager dm = GrowDialogManager.Instance;
        // The caption's button is pressed at its final rectangle, so the scaling must be over
        // before that is read.
        host.Run(0.5);
        // The base button itself, hidden buttons and destroyed ones still listed among the
        // children are left out. Single then insists on exactly one button with the caption.
        Button b = dm.buttons!.children.Select(c => c.gameObject)
            .Where(g => g != dm.baseButton && g.activeSelf && !g.isDestroyed)
            .Single(g => g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text == caption).GetComponent<Button>()!;
        Press(b.gameObject);
    }

    public void Dispose() => _assets.Dispose();
}

/// <summary>Notes when the settings panel announces that it has opened, and every settings change.</summary>
public sealed class SettingMenuProbe : Component
{
    /// <summary>
    /// Holds runtime times and not just a count, so a test can measure the delay after the press.
    /// </summary>
    internal readonly List<float> started = new();
    internal int settingChanges;

    protected override void Awake()
    {
        // Observers are registered by method name. The two private methods below are called
        // through these strings, so renaming one means changing its string too.
        NotificationCenter.DefaultCenter.AddObserver(this, "onStartSettingMenu");
        NotificationCenter.DefaultCenter.AddObserver(this, "onChangeGrowSetting");
    }

    private void onStartSettingMenu() => started.Add(runtime.time);

    private void onChangeGrowSetting() => settingChanges++;
}

public sealed class SettingScreenTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Make the probe after the room and before the event of interest: it only hears what is posted
    /// once it has been added.
    /// </summary>
    private static SettingMenuProbe Probe() => new GameObject("Probe").AddComponent<SettingMenuProbe>();

    // ---- opening and closing ----

    [Fact]
    public void The_card_drops_in_from_above_over_0_4_s_and_lifts_out_over_0_6_s_before_the_panel_goes()
    {
        using var room = new SettingRoom();
        Assert.False(room.view.activeSelf);

        room.PressHud("SettingButton");
        Assert.True(room.view.activeSelf);
        Assert.Equal("DM-CGS-21", room.oneShots[^1]);
        // A range and not exactly 1000, because the click may already have let the card move a
        // little.
        Assert.InRange(room.frame.localPosition.Y, 900f, 1000f);
        // Halfway through the drop the card must be strictly between its start and its resting
        // place.
        room.host.Run(0.2);
        Assert.InRange(room.frame.localPosition.Y, 1f, 900f);
        // 0.2 s and 0.25 s make 0.45 s, just past the 0.4 s drop, so the card must rest at exactly
        // 0.
        room.host.Run(0.25);
        Assert.Equal(0f, room.frame.localPosition.Y);

        room.Press(room.Part("CloseButton"));
        Assert.Equal("DM-CGS-32", room.oneShots[^1]);
        // After 0.5 s of the 0.6 s lift the panel must still be there; the next 0.15 s takes it
        // past the end.
        room.host.Run(0.5);
        Assert.True(room.view.activeSelf);
        room.host.Run(0.15);
        Assert.False(room.view.activeSelf);
        // The card is left at its upper position, from where the next opening drops it again.
        Assert.Equal(1000f, room.frame.localPosition.Y);
    }

    [Fact]
    public void The_panel_covers_a_ticker_on_screen_and_the_reset_question_comes_over_the_panel()
    {
        using var room = new SettingRoom();
        // The ticker is raised first and given a second to appear, so there is something on screen
        // for the panel to cover.
        GrowTickerManager.simpleMessage("テスト");
        GameObject ticker = GrowTickerManager.Instance.tickerButton!;
        room.host.Run(1.0);
        Assert.True(ticker.activeInHierarchy);
        room.Open();
        // Siblings with a higher index are drawn later and so lie on top.
        Assert.True(room.view.transform.GetSiblingIndex() > ticker.transform.GetSiblingIndex());

        room.Press(room.Part("ResetButton"));
        room.host.Run(0.5);
        GameObject dialog = GrowDialogManager.Instance.dialogView!;
        Assert.True(dialog.activeSelf);
        Assert.True(dialog.transform.GetSiblingIndex() > room.view.transform.GetSiblingIndex());
    }

    [Fact]
    public void Opening_again_while_the_card_lifts_out_keeps_the_panel_open()
    {
        using var room = new SettingRoom();
        room.Open();
        room.screen.hide();
        // Half of the 0.6 s lift, so the card is still on its way out when show is called.
        room.host.Run(0.3);
        room.screen.show();
        // Long enough for the interrupted close to have run out as well; if its ending were still
        // pending, it would hide the panel in this time.
        room.host.Run(1.0);
        Assert.True(room.view.activeSelf);
        Assert.Equal(0f, room.frame.localPosition.Y);
    }

    [Fact]
    public void onStartSettingMenu_comes_0_4_s_after_every_opening()
    {
        using var room = new SettingRoom();
        SettingMenuProbe probe = Probe();
        var opened = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            // The two rounds open the panel from different buttons, so the notice must not depend
            // on which one was used.
            room.PressHud(i == 0 ? "SettingButton" : "NameButton");
            opened.Add(room.now);
            room.host.Run(0.3);
            // At 0.3 s the notice must not have come yet, so only the earlier rounds are counted.
            Assert.Equal(i, probe.started.Count);
            room.host.Run(0.2);
            Assert.Equal(i + 1, probe.started.Count);
            // Time goes in frames of 1/60 s, so one frame early and two late are allowed: roughly
            // 0.383 to 0.433 s.
            Assert.InRange(probe.started[i] - opened[i], 0.4f - FRAME, 0.4f + 2 * FRAME);
            room.Press(room.Part("CloseButton"));
            room.host.Run(1.0);
        }
        // Checked again after the last closing, which must not post the notice itself.
        Assert.Equal(2, probe.started.Count);
    }

    // ---- the sensitivity ----

    [Fact]
    public void The_sensitivity_is_stored_once_at_closing_and_not_while_the_slider_moves()
    {
        var store = new MemorySettingsStore();
        // The microphone has to be switched on, or the sensitivity slider would be hidden and
        // could not be dragged.
        store.SetInt("grow_mic", 1);
        store.SetFloat("grow_mic_sense", 0.6f);
        using var room = new SettingRoom(store: store);
        room.Open();
        // Added after the panel is open, so changes posted while starting or opening do not enter
        // the count.
        SettingMenuProbe probe = Probe();
        Slider sense = room.screen.senseSlider!;
        Assert.True(sense.gameObject.activeInHierarchy);
        Assert.Equal(0.6f, sense.value, 3);

        room.Drag(sense, 0.2f);
        room.Drag(sense, 0.9f);
        Assert.Equal(0.9f, sense.value, 2);
        // The store must still hold the old value after two drags. The fallback of -1 would show
        // up if the key had been lost.
        Assert.Equal(0.6f, store.GetFloat("grow_mic_sense", -1f), 3);
        Assert.Equal(0, probe.settingChanges);

        room.Press(room.Part("CloseButton"));
        // Checked straight after the press and before the card has lifted out: the value is stored
        // when closing begins, not when it ends.
        Assert.Equal(0.9f, store.GetFloat("grow_mic_sense", -1f), 2);
        Assert.Equal(1, probe.settingChanges);
        Assert.Equal(0.9f, GrowSettingManager.Instance.getParam().mic_sense, 2);
        room.host.Run(1.0);
        // The end of the lift-out must not store the value, or announce it, a second time.
        Assert.Equal(1, probe.settingChanges);
    }

    [Fact]
    public void A_sensitivity_tried_and_then_reset_away_is_not_stored()
    {
        var store = new MemorySettingsStore();
        store.SetInt("grow_mic", 1);
        store.SetFloat("grow_mic_sense", 0.6f);
        using var room = new SettingRoom(store: store);
        room.Open();
        // The tried value of 0.1 exists only on the slider at this point. The reset replaces the
        // room without an ordinary close, so the stored 0.6 must survive.
        room.Drag(room.screen.senseSlider!, 0.1f);
        room.Press(room.Part("ResetButton"));
        room.PressDialog("OK");
        room.host.Run(1.0);
        Assert.Equal(0.6f, store.GetFloat("grow_mic_sense", -1f), 3);
    }

    [Fact]
    public void Switching_the_microphone_off_hides_the_sensitivity_at_once_and_shows_the_off_picture()
    {
        using var room = new SettingRoom();
        room.Open();
        Image on = room.Part("MicOnButton").GetComponent<Image>()!, off = room.Part("MicOffButton").GetComponent<Image>()!;
        GameObject sense = room.screen.micSense!;
        // The tuple holds the alpha of the on picture, the alpha of the off picture and whether
        // the sensitivity is shown. Switching changes transparency only, so the picture that
        // cannot be seen must still take the press that follows.
        Assert.Equal((0f, 1f, false), (on.color.W, off.color.W, sense.activeSelf));

        room.Press(room.Part("MicOnButton"));
        Assert.Equal((1f, 0f, true), (on.color.W, off.color.W, sense.activeSelf));
        Assert.True(room.host.store.GetInt("grow_mic", 0) > 0);
        Assert.True(room.mic.isRecording);

        room.Press(room.Part("MicOffButton"));
        Assert.Equal((0f, 1f, false), (on.color.W, off.color.W, sense.activeSelf));
        // The fallback is 1 here, so a missing key cannot pass for a stored 0.
        Assert.Equal(0, room.host.store.GetInt("grow_mic", 1));
        // The first sound is that of opening the panel and is skipped; the two switches must give
        // one each.
        Assert.Equal(new[] { "DM-CGS-21", "DM-CGS-21" }, room.oneShots.Skip(1).ToArray());
    }

    [Fact]
    public void The_volume_slider_stores_every_change_and_the_panel_follows_changes_made_while_it_is_hidden()
    {
        using var room = new SettingRoom();
        room.Open();
        room.Drag(room.screen.volumeSlider!, 0.25f);
        // Unlike the sensitivity, the volume is in the store, and is the audio service's target,
        // before the panel is closed.
        Assert.Equal(0.25f, room.host.store.GetFloat("grow_sound_volume", -1f), 2);
        Assert.Equal(0.25f, AudioService.Instance.TargetVolume, 2);
        room.Press(room.Part("CloseButton"));
        room.host.Run(1.0);

        // The settings are changed through the manager while the panel is hidden. The checks below
        // read its widgets without reopening it, so it must listen even when hidden.
        GrowSettingManager.Instance.setSoundVolume(0.8f);
        GrowSettingManager.Instance.setCanMic(true);
        Assert.Equal(0.8f, room.screen.volumeSlider!.value, 3);
        Assert.True(room.screen.micSense!.activeSelf);
    }

    // ---- the live level ----

    [Fact]
    public void The_level_bar_shows_the_voice_at_the_slider_s_sensitivity_against_the_call_line()
    {
        var store = new MemorySettingsStore();
        store.SetInt("grow_mic", 1);
        store.SetFloat("grow_mic_sense", 0.5f);
        using var room = new SettingRoom(store: store);
        room.Open();
        Image bar = room.screen.levelBar!;
        Assert.True(bar.gameObject.activeInHierarchy);
        Assert.False(room.screen.noMicLabel!.gameObject.activeInHierarchy);

        // Mean amplitude 0.08 at sensitivity 50: level 4, under the line of 5.
        for (int i = 0; i < 10; i++)
        {
            // Ten frames of the same constant amplitude let the measured level settle before the
            // bar is read.
            room.mic.FeedConstant(0.08f, 1024);
            room.host.Step();
        }
        // 0.08 times 50 gives a level of 4, and the bar is full at 15, so the fill is 4/15, about
        // 0.27.
        Assert.Equal(4f / 15f, bar.fillAmount, 2);
        Assert.Equal(PuppySettingUIManager.LEVEL_QUIET, bar.color);

        // The same voice at a slider set to 0.75 (not yet stored): level 6, over the line.
        room.Drag(room.screen.senseSlider!, 0.75f);
        for (int i = 0; i < 10; i++)
        {
            room.mic.FeedConstant(0.08f, 1024);
            room.host.Step();
        }
        // 0.08 times 75 gives 6, and 6/15 is a fill of 0.4. The level follows the slider while the
        // store still holds 0.5.
        Assert.Equal(6f / 15f, bar.fillAmount, 2);
        Assert.Equal(PuppySettingUIManager.LEVEL_LOUD, bar.color);

        // The line sits at a level of 5 on the bar.
        RectTransform line = room.screen.levelThreshold!;
        (Vector2 bmin, Vector2 bmax) = bar.rectTransform.canvasRect;
        (Vector2 lmin, Vector2 lmax) = line.canvasRect;
        // Compares the middle of the line with a third of the bar's width: on a bar from 0 to 300
        // the line would stand at 100.
        Assert.Equal(bmin.X + (bmax.X - bmin.X) * 5f / 15f, (lmin.X + lmax.X) / 2f, 1);
    }

    [Fact]
    public void With_no_capture_device_the_panel_says_so_instead_of_the_bar_and_the_room_goes_on()
    {
        var store = new MemorySettingsStore();
        store.SetInt("grow_mic", 1);
        using var room = new SettingRoom(micDevice: false, store: store);
        room.Open();
        Text line = room.screen.noMicLabel!;
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal("マイクが見つかりません", line.text);
        Assert.False(room.screen.levelView!.activeInHierarchy);
        // Several seconds of frames run with voice switched on but no device, so a failure
        // repeated in each frame would show up here.
        room.host.Run(3.0);
        room.Press(room.Part("CloseButton"));
        room.host.Run(1.0);
        Assert.False(room.view.activeSelf);
    }

    /// <summary>
    /// The two cases reach the failing start by different ways: with false, voice is already on in
    /// the save when the room starts; with true, the player switches it on in the open panel.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_microphone_that_is_listed_but_will_not_open_is_no_microphone(bool switchedOnInThePanel)
    {
        var store = new MemorySettingsStore();
        if (!switchedOnInThePanel) store.SetInt("grow_mic", 1);
        using var room = new SettingRoom(micRefuses: true, store: store);
        room.Open();
        if (switchedOnInThePanel) room.Press(room.Part("MicOnButton"));
        room.host.Step();
        Text line = room.screen.noMicLabel!;
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal("マイクが見つかりません", line.text);
        Assert.False(room.screen.levelView!.activeInHierarchy);

        // Once it opens, switching voice off and on again brings the level back.
        room.mic.failOnStart = false;
        // Letting the microphone open is not enough by itself; switching voice off and on is what
        // makes the room try to start it again.
        room.Press(room.Part("MicOffButton"));
        room.Press(room.Part("MicOnButton"));
        room.host.Step();
        Assert.True(room.screen.levelView.activeInHierarchy);
        Assert.False(line.gameObject.activeInHierarchy);
    }

    private static (Vector2 min, Vector2 max) RectOf(GameObject part) => part.GetComponent<RectTransform>()!.canvasRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans of 0
    /// to 10 and 10 to 20 count as clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Fact]
    public void The_threshold_line_stands_clear_of_the_caption_above_and_the_hint_below_inside_its_card()
    {
        var store = new MemorySettingsStore();
        store.SetInt("grow_mic", 1);
        using var room = new SettingRoom(store: store);
        room.Open();
        RectTransform threshold = room.screen.levelThreshold!;
        Assert.True(threshold.gameObject.activeInHierarchy);
        // With its white edge, which is drawn round it.
        float edge = threshold.gameObject.GetComponent<Image>()!.outlineWidth;
        (Vector2 min, Vector2 max) line = threshold.canvasRect;
        // canvasRect does not include the outline, so the rectangle is widened by the outline's
        // width on all four sides before it is compared.
        line = (line.min - new Vector2(edge), line.max + new Vector2(edge));

        foreach (string text in new[] { "LevelHint", "LevelCaption" })
            Assert.False(Overlap(line, RectOf(room.Part(text))), $"the threshold line {line} overlaps {text} {RectOf(room.Part(text))}");
        (Vector2 min, Vector2 max) card = RectOf(room.Part("LevelBack"));
        (Vector2 min, Vector2 max) hint = RectOf(room.Part("LevelHint"));
        Assert.InRange(hint.min.Y, card.min.Y, card.max.Y);
        Assert.InRange(hint.max.Y, card.min.Y, card.max.Y);
        // The level's card ends above the next row.
        Assert.False(Overlap(card, RectOf(room.Part("FrameRateRow"))));
    }

    /// <summary>
    /// Each case changes something else after the sensitivity was tried. The microphone case needs
    /// two presses, off and on again, because the sensitivity is hidden while voice is off.
    /// </summary>
    [Theory]
    [InlineData("Slider")]
    [InlineData("FrameRate60Button")]
    [InlineData("MicOffButton", "MicOnButton")]
    public void A_sensitivity_tried_then_another_setting_changed_is_the_one_stored_at_closing(params string[] others)
    {
        var store = new MemorySettingsStore();
        store.SetInt("grow_mic", 1);
        store.SetFloat("grow_mic_sense", 0.6f);
        using var room = new SettingRoom(store: store);
        room.Open();
        Slider sense = room.screen.senseSlider!;
        room.Drag(sense, 0.9f);
        foreach (string other in others)
        {
            // "Slider" stands for the volume slider, which has to be dragged; the other names are
            // buttons to press.
            if (other == "Slider") room.Drag(room.screen.volumeSlider!, 0.3f);
            else room.Press(room.Part(other));
        }
        // The other change is stored at once and may refresh the panel, but the refresh must not
        // pull the slider back to the stored 0.6.
        Assert.Equal(0.9f, sense.value, 2);
        Assert.Equal(0.6f, store.GetFloat("grow_mic_sense", -1f), 3);

        room.Press(room.Part("CloseButton"));
        Assert.Equal(0.9f, store.GetFloat("grow_mic_sense", -1f), 2);
        room.host.Run(1.0);
        // Opening once more shows that the panel now takes up the stored value and not the one it
        // began with.
        room.Open();
        Assert.Equal(0.9f, room.screen.senseSlider!.value, 2);
    }

    // ---- the reset ----

    [Fact]
    public void CANCEL_on_the_reset_question_changes_nothing()
    {
        var store = new MemorySettingsStore();
        store.SetString("grow_name", "ポチ");
        using var room = new SettingRoom(store: store);
        room.Open();
        GrowModel model = GameObject.FindObjectOfType<GrowModel>()!;
        room.Press(room.Part("ResetButton"));
        room.host.Run(0.5);
        Assert.Equal("リセットしてもよろしいですか？", GrowDialogManager.Instance.messageLabel!.text);
        // Taken while the question is on screen, so it also holds the start time that the room
        // itself wrote.
        Dictionary<string, string> before = Snapshot(store);

        room.PressDialog("CANCEL");
        Assert.Equal("DM-CGS-32", room.oneShots[^1]);
        room.host.Run(1.0);
        // The same model object proves that the room was not reloaded.
        Assert.Same(model, GameObject.FindObjectOfType<GrowModel>());
        Assert.Equal("ポチ", store.GetString("grow_name", ""));
        Assert.Equal(before["grow_start_time"], Snapshot(store)["grow_start_time"]);
        Assert.True(room.view.activeSelf);
    }

    [Fact]
    public void OK_on_the_reset_question_clears_the_growth_data_keeps_the_settings_and_reloads_the_room()
    {
        var store = new MemorySettingsStore();
        store.SetString("grow_name", "ポチ");
        store.SetInt("grow_food_count", 7);
        // The volume is a setting and not growth data, so it must outlive the reset that clears
        // the name and the food count.
        store.SetFloat("grow_sound_volume", 0.3f);
        using var room = new SettingRoom(store: store);
        room.Open();
        GrowModel model = GameObject.FindObjectOfType<GrowModel>()!;
        string start = store.GetString("grow_start_time", "");
        room.Press(room.Part("ResetButton"));
        room.host.Run(0.2);
        // An hour is added to the clock so that the start time written by the reset must differ
        // from the first one; without it the two could be equal and the check below would mean
        // nothing.
        room.host.clock.AdvanceSeconds(3600);
        room.PressDialog("OK");
        Assert.Equal("DM-CGS-21", room.oneShots[^1]);
        // Gives the reload time to finish before the new model is looked up.
        room.host.Run(0.5);

        GrowModel fresh = GameObject.FindObjectOfType<GrowModel>()!;
        Assert.NotSame(model, fresh);
        Assert.False(store.HasKey("grow_name"));
        Assert.Equal(0, store.GetInt("grow_food_count", 0));
        Assert.NotEqual(start, store.GetString("grow_start_time", ""));
        Assert.Equal(1, fresh.param.days);
        Assert.Equal(0.3f, store.GetFloat("grow_sound_volume", -1f), 3);
        // The new room's panel starts hidden.
        Assert.False(GameObject.FindObjectOfType<PuppySettingUIManager>(includeInactive: true)!.settingView!.activeSelf);
    }

    /// <summary>
    /// The spread between the strongest and the weakest colour channel, with alpha ignored: 0 for
    /// any grey or white. A face of (234, 122, 122) out of 255 gives 112/255, about 0.44.
    /// </summary>
    private static float Saturation(Vector4 c) => Math.Max(c.X, Math.Max(c.Y, c.Z)) - Math.Min(c.X, Math.Min(c.Y, c.Z));

    [Fact]
    public void The_reset_question_puts_CANCEL_first_and_plain_and_the_reset_in_a_quiet_face()
    {
        var store = new MemorySettingsStore();
        store.SetString("grow_name", "ポチ");
        using var room = new SettingRoom(store: store);
        room.Open();
        GrowModel model = GameObject.FindObjectOfType<GrowModel>()!;
        room.Press(room.Part("ResetButton"));
        room.host.Run(0.5);

        GrowDialogManager dm = GrowDialogManager.Instance;
        // The children are kept in their order, which the caption check below relies on: the first
        // shown must be CANCEL.
        List<GameObject> shown = dm.buttons!.children.Select(c => c.gameObject).Where(g => g != dm.baseButton && g.activeSelf).ToList();
        Text Caption(GameObject g) => g.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(new[] { "CANCEL", "OK" }, shown.Select(g => Caption(g).text));
        // The order must hold on screen too: CANCEL ends before OK begins.
        Assert.True(shown[0].GetComponent<RectTransform>()!.canvasRect.max.X <= shown[1].GetComponent<RectTransform>()!.canvasRect.min.X);

        // The way out in the dialogs' own warm face, not the warning tint; the reset white-ish with dark ink.
        Vector4 cancel = shown[0].GetComponent<Image>()!.color;
        Vector4 reset = shown[1].GetComponent<Image>()!.color;
        Assert.NotEqual(Graphic.Rgb(234, 122, 122), cancel);
        Assert.True(Saturation(cancel) > 0.3f, $"CANCEL should stand out, its face is {cancel}");
        Assert.True(Saturation(reset) < 0.1f && ScreenCensus.Luminance(reset) > 0.8, $"OK should be quiet, its face is {reset}");
        // 4.5 to 1 is the usual minimum contrast for readable text; a pale face with pale ink
        // would fail it.
        Assert.True(ScreenCensus.Contrast(Caption(shown[1]).color, reset) >= 4.5, "the quiet OK must still be readable");

        // Which button means what is kept: Esc takes CANCEL, and nothing is reset.
        room.host.runtime.input.SetKeyDown(KeyCode.Escape);
        // The key is only marked as down; the dialog reacts when the next frame is stepped.
        room.host.Step();
        room.host.Run(1.0);
        // Esc must give the same sound as pressing CANCEL, and the checks after it show the dialog
        // gone and the room and name untouched.
        Assert.Equal("DM-CGS-32", room.oneShots[^1]);
        Assert.Null(dm.current);
        Assert.Same(model, GameObject.FindObjectOfType<GrowModel>());
        Assert.Equal("ポチ", store.GetString("grow_name", ""));
    }

    /// <summary>
    /// Reads each key as text, integer and float and joins the results, because the store's keys do
    /// not tell which type was written. A change in any of the three forms then changes the string.
    /// </summary>
    private static Dictionary<string, string> Snapshot(MemorySettingsStore store) =>
        store.Keys.ToDictionary(k => k, k => store.GetString(k, "") + "|" + store.GetInt(k, 0) + "|" + store.GetFloat(k, 0f));

    // ---- links ----

    private static Dictionary<string, string> Links(string policy, string alpha, string beta) => new()
    {
        ["privacy_url"] = policy,
        ["other_app_1_url"] = alpha,
        ["other_app_2_url"] = beta,
    };

    [Fact]
    public void Each_link_opens_its_setting_s_address()
    {
        // One address uses plain http, since both web schemes have to be accepted.
        using var room = new SettingRoom(Links("https://pawbloom.example/privacy", "https://pawbloom.example/apps/alpha", "http://pawbloom.example/apps/beta"));
        room.Open();
        room.Press(room.Part("PolicyLinkButton"));
        room.Press(room.Part("ApplinkAlphaButton"));
        room.Press(room.Part("ApplinkBetaButton"));
        Assert.Equal(new[] { "https://pawbloom.example/privacy", "https://pawbloom.example/apps/alpha", "http://pawbloom.example/apps/beta" }, room.opened);
        // No sound for a link.
        Assert.Equal(new[] { "DM-CGS-21" }, room.oneShots.ToArray());
    }

    /// <summary>
    /// Covers blank text, other schemes, a bare path, an address without a scheme and a scheme
    /// without a host. The second link keeps a good address, which shows that each link is judged
    /// on its own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("mailto:someone@pawbloom.example")]
    [InlineData("ftp://pawbloom.example/apps")]
    [InlineData("pawbloom.example/privacy")]
    [InlineData("https://")]
    public void A_link_whose_setting_is_empty_or_not_a_web_address_is_hidden_and_never_opened(string value)
    {
        using var room = new SettingRoom(Links(value, "https://pawbloom.example/apps/alpha", value));
        room.Open();
        Assert.False(room.Part("PolicyLinkButton").activeSelf);
        Assert.False(room.Part("ApplinkBetaButton").activeSelf);
        Assert.True(room.Part("ApplinkAlphaButton").activeInHierarchy);

        // Hidden buttons cannot be clicked, so the handler is called directly; it must check the
        // address again and not rely on the button being hidden.
        room.screen.onClickLinkButton(room.Part("PolicyLinkButton"));
        room.screen.onClickLinkButton(room.Part("ApplinkBetaButton"));
        Assert.Empty(room.opened);
    }

    [Fact]
    public void The_shipped_configuration_gives_each_link_a_web_page_of_the_game()
    {
        AppConfig shipped = AppConfig.Load(Path.Combine(ResourceStore.DefaultAssetsRoot(), "config.json"), new MemoryLog(), _ => null);
        foreach (string key in new[] { "privacy_url", "other_app_1_url", "other_app_2_url" })
        {
            string url = shipped.Get(key);
            Assert.StartsWith("https://pawbloom.example/", url);
            // Uses the panel's own test for an address, so a shipped link that the panel would
            // hide fails here, with the address as the message.
            Assert.True(PuppySettingUIManager.isOpenable(url), url);
        }
    }

    // ---- the name ----

    [Fact]
    public void A_long_typed_name_is_stored_as_typed_and_the_card_shows_it_short()
    {
        // 22 characters, more than the status card shows.
        const string name = "ポチタロウジロウサブロウシロウゴロウロクロウ";
        using var room = new SettingRoom();
        // Opening through the name button also puts the keyboard focus in the field, as the next
        // check shows; the settings button does not do this.
        room.Open("NameButton");
        Assert.Same(room.screen.nameField, room.runtime.ui.focused);
        // The field holds the present name; the player clears it first.
        Assert.Equal("あなたのこいぬ", room.screen.nameField!.text);
        while (room.screen.nameField.text.Length > 0) room.runtime.ui.Backspace();
        // Typed in two pieces of 10 and 12 characters with a frame between them, so a refresh in
        // that frame must not drop or shorten the first piece.
        room.runtime.ui.TypeText(name[..10]);
        room.host.Step();
        room.runtime.ui.TypeText(name[10..]);
        room.runtime.ui.Submit();
        Assert.Equal(name, room.host.store.GetString("grow_name", ""));
        room.host.Run(0.3);
        Text card = GameObject.Find("Canvas/StatusView/ValueLabels/NameValueLabel")!.GetComponent<Text>()!;
        // The card shows the first 20 characters and an ellipsis; the store and the field keep all
        // 22.
        Assert.Equal("ポチタロウジロウサブロウシロウゴロウロク…", card.text);
        Assert.Equal(name, room.screen.nameField!.text);
    }

    [Fact]
    public void While_a_long_name_is_typed_the_field_shows_its_end_and_afterwards_its_beginning()
    {
        const string name = "ポチタロウジロウサブロウシロウゴロウロクロウ";
        using var room = new SettingRoom();
        room.Open("NameButton");
        InputField field = room.screen.nameField!;
        field.text = "";
        room.runtime.ui.TypeText(name);
        var seen = new HashSet<string>();
        // 70 frames are a little over one second, enough to see the text both with and without the
        // blinking caret.
        for (int i = 0; i < 70; i++)
        {
            room.host.Step();
            seen.Add(field.textComponent!.text);
        }
        // Sorted by length, the text without the caret comes first. Both show the last 13
        // characters, so the place being typed at stays in view and the text does not shift as the
        // caret blinks.
        Assert.Equal(new[] { "…ブロウシロウゴロウロクロウ", "…ブロウシロウゴロウロクロウ|" }, seen.OrderBy(t => t.Length).ToArray());

        room.runtime.ui.Submit();
        room.host.Step();
        // After Submit the component holds the full name again, and shortening is left to its
        // ellipsis overflow.
        Assert.Equal(name, field.textComponent!.text);
        Assert.Equal(TextOverflow.Ellipsis, field.textComponent.overflow);
    }

    /// <summary>
    /// The last case makes sure that the filter takes only control characters: the space and the
    /// emoji, which is a surrogate pair in C#, must come through whole.
    /// </summary>
    [Theory]
    [InlineData("ポ\tチ", "ポチ")]
    [InlineData("\u001bポチ\u0007", "ポチ")]
    [InlineData("ポチ\u007f\u0085", "ポチ")]
    [InlineData("ハチ公 🐶", "ハチ公 🐶")]
    public void Control_characters_in_a_typed_name_are_dropped(string typed, string stored)
    {
        using var room = new SettingRoom();
        room.Open("NameButton");
        InputField field = room.screen.nameField!;
        field.text = "";
        room.runtime.ui.TypeText(typed);
        // Checked before Submit, so the characters must be dropped as they are typed and not only
        // when the name is stored.
        Assert.Equal(stored, field.text);
        room.runtime.ui.Submit();
        Assert.Equal(stored, room.host.store.GetString("grow_name", "?"));
    }

    [Fact]
    public void The_settings_button_opens_the_panel_without_taking_the_keyboard_and_closing_keeps_a_name_being_typed()
    {
        using var room = new SettingRoom();
        room.Open();
        Assert.Null(room.runtime.ui.focused);
        room.Press(room.Part("InputField"));
        Assert.Same(room.screen.nameField, room.runtime.ui.focused);
        room.screen.nameField!.text = "";
        room.runtime.ui.TypeText("モモ");
        // Closes without Submit: hiding the panel must store the name being typed and give up the
        // keyboard focus by itself.
        room.screen.hide();
        Assert.Equal("モモ", room.host.store.GetString("grow_name", ""));
        Assert.Null(room.runtime.ui.focused);
    }
}
