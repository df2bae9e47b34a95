/*
 * Runs the game on a headless host with a memory settings store and checks three things: the
 * language labels are displayed in, what is stored under grow_language, and when the language
 * question appears. The settings screen is driven through SettingRoom with a small English
 * catalogue, while the start tests build a HeadlessHost and register the game's scenes on it. A
 * restart is played by handing the same store to a second host or room. Stored values and the
 * command line's language are put in place before the scenes are registered, because the language
 * is already read straight after that call.
 */
using System.Numerics;
using MovieMaker;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The language the texts are shown in: chosen in the settings (and every open screen follows at once), kept in
/// the save across restarts, overridden for one run by the command line, and asked once on the first start of a
/// system that is not in Japanese.
/// </summary>
public sealed class LanguageSettingTests
{
    /// <summary>
    /// Each msgid is the Japanese text exactly as the game's labels hold it, since that text is the
    /// key to its translation.
    /// </summary>
    private const string English = """
        msgid "ことば"
        msgstr "Language"

        msgid "せってい"
        msgstr "Settings"

        msgid "とじる"
        msgstr "Close"

        # Never used for the language buttons, which show each language in its own.
        msgid "日本語"
        msgstr "Japanese"
        """;

    /// <summary>
    /// Reads displayText, the text after translation; the label's text property keeps the Japanese
    /// source.
    /// </summary>
    private static string Shown(SettingRoom room, string part) => room.Part(part).GetComponent<Text>()!.displayText;

    private static string Caption(SettingRoom room, string button) => room.Part(button).transform.Find("Text")!.gameObject.GetComponent<Text>()!.displayText;

    /// <summary>
    /// The button's colour tells which language is chosen: (246, 162, 96) on the chosen one, (240,
    /// 226, 214) on the other.
    /// </summary>
    private static Vector4 Face(SettingRoom room, string button) => room.Part(button).GetComponent<Image>()!.color;

    [Fact]
    public void Choosing_English_in_the_open_settings_shows_them_in_English_at_once_and_stores_the_choice()
    {
        using var room = new SettingRoom(englishTexts: English);
        room.Open();
        Assert.Equal(("ことば", "せってい"), (Shown(room, "LanguageCaption"), Shown(room, "Heading")));
        Assert.Equal(Graphic.Rgb(246, 162, 96), Face(room, "LanguageJaButton"));

        room.Press(room.Part("LanguageEnButton"));

        Assert.Equal(("Language", "Settings", "Close"), (Shown(room, "LanguageCaption"), Shown(room, "Heading"), Caption(room, "CloseButton")));
        // The game's own texts stay Japanese; only what is shown changes.
        Assert.Equal("ことば", room.Part("LanguageCaption").GetComponent<Text>()!.text);
        // Each language keeps its own name whatever the texts are shown in.
        Assert.Equal(("日本語", "English"), (Caption(room, "LanguageJaButton"), Caption(room, "LanguageEnButton")));
        Assert.Equal(Graphic.Rgb(246, 162, 96), Face(room, "LanguageEnButton"));
        Assert.Equal(Graphic.Rgb(240, 226, 214), Face(room, "LanguageJaButton"));
        Assert.Equal("en", room.host.store.GetString("grow_language", ""));
        // The view must still be open, so the new texts were reached in place and not by closing
        // and reopening the settings.
        Assert.True(room.view.activeSelf);

        // Going back must store "ja" outright. An empty default is passed to GetString, so a
        // removed key would fail the check below.
        room.Press(room.Part("LanguageJaButton"));
        Assert.Equal(("ことば", "せってい"), (Shown(room, "LanguageCaption"), Shown(room, "Heading")));
        Assert.Equal("ja", room.host.store.GetString("grow_language", ""));
    }

    [Fact]
    public void The_name_typed_for_the_puppy_is_never_translated()
    {
        // The added entry has the typed name as its msgid, so a field that were translated would
        // show "Your puppy". Without the entry the test could not tell the two cases apart. The
        // leading newline is needed because the raw string ends without one.
        using var room = new SettingRoom(englishTexts: English + "\nmsgid \"ポチ\"\nmsgstr \"Your puppy\"\n");
        room.Open();
        room.Press(room.Part("LanguageEnButton"));
        InputField field = room.screen.nameField!;
        field.text = "ポチ";
        Assert.Equal("ポチ", field.textComponent!.displayText);
    }

    [Fact]
    public void The_choice_is_there_after_a_restart_of_the_game_and_after_a_restart_of_raising()
    {
        var store = new MemorySettingsStore();
        // The first room is disposed before the second is built, so only the store carries the
        // choice across.
        using (var room = new SettingRoom(store: store, englishTexts: English))
        {
            room.Open();
            room.Press(room.Part("LanguageEnButton"));
            // Resetting the growth model starts the raising over; the language must outlive that
            // too.
            room.screen.growModel!.reset();
        }
        Assert.Equal("en", store.GetString("grow_language", ""));

        using var again = new SettingRoom(store: store, englishTexts: English);
        // Checked before the settings are opened: the stored language applies from the start, not
        // from the first visit to the screen.
        Assert.Equal("en", again.runtime.texts.language);
        again.Open();
        Assert.Equal("Language", Shown(again, "LanguageCaption"));
        Assert.Equal(Graphic.Rgb(246, 162, 96), Face(again, "LanguageEnButton"));
    }

    [Theory]
    // stored, command line, shown
    [InlineData("ja", "en", "en")]
    [InlineData("en", "ja", "ja")]
    [InlineData("", "en", "en")]
    [InlineData("en", null, "en")]
    [InlineData("", null, "ja")]
    public void The_command_line_chooses_the_language_for_its_run_and_stores_nothing(string stored, string? lang, string shown)
    {
        var store = new MemorySettingsStore();
        if (stored.Length > 0) store.SetString("grow_language", stored);
        var host = new HeadlessHost(store: store);
        host.runtime.systemInfo.textLanguage = lang;
        GrowScenes.register(host.runtime);

        Assert.Equal(shown, host.runtime.texts.language);
        Assert.Equal(stored, store.GetString("grow_language", ""));
        // GetString gives "" both for a missing key and for a stored empty text, so only HasKey
        // proves that the command line's choice left nothing behind.
        Assert.Equal(stored.Length > 0, store.HasKey("grow_language"));
    }

    [Fact]
    public void A_stored_language_that_is_no_code_shows_Japanese_is_said_once_and_stays_in_the_save()
    {
        var store = new MemorySettingsStore();
        store.SetString("grow_language", "../../etc/passwd");
        var host = new HeadlessHost(store: store);
        GrowScenes.register(host.runtime);

        Assert.Equal("ja", host.runtime.texts.language);
        // Single fails on no message as well as on two, so the fallback to Japanese has to be
        // logged, and logged once.
        Assert.Single(host.log.Messages, m => m.Contains("grow_language", StringComparison.Ordinal));
        Assert.Equal("../../etc/passwd", store.GetString("grow_language", ""));
    }

    // ---- the first start ----

    private static HeadlessHost Opening(SystemLanguage system, ISettingsStore? store = null)
    {
        var host = new HeadlessHost(store: store, language: system);
        host.runtime.rethrowExceptions = true;
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(GrowScenes.FIRST_SCENE);
        host.Run(0.5);
        return host;
    }

    /// <summary>
    /// Null means either that no dialog manager exists or that it has no dialog open.
    /// </summary>
    private static GrowDialogManager.Dialog? Asked() => GameObject.FindObjectOfType<GrowDialogManager>()?.current;

    private static void PressDialog(HeadlessHost host, string caption)
    {
        GrowDialogManager dm = GameObject.FindObjectOfType<GrowDialogManager>()!;
        // Leaves out the template button and those hidden or destroyed, then matches the displayed
        // caption. Single fails if the caption is missing or appears twice.
        GameObject button = dm.buttons!.children.Select(c => c.gameObject)
            .Where(g => g != dm.baseButton && g.activeSelf && !g.isDestroyed)
            .Single(g => g.transform.Find("Text")!.gameObject.GetComponent<Text>()!.displayText == caption);
        (Vector2 min, Vector2 max) = button.GetComponent<RectTransform>()!.canvasRect;
        // Clicks the middle of the button through the host's input: corners (100, 40) and (300,
        // 80) give (200, 60).
        host.ClickCanvas((min + max) / 2f);
    }

    /// <summary>
    /// The second row answers Japanese on a system that is not Japanese: the system decides whether
    /// to ask, not what the answer is.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "English", "en")]
    [InlineData(SystemLanguage.Other, "日本語", "ja")]
    public void A_first_start_on_a_system_not_in_Japanese_asks_before_the_opening_plays_and_keeps_the_answer(SystemLanguage system, string press, string chosen)
    {
        var store = new MemorySettingsStore();
        HeadlessHost host = Opening(system, store);

        GrowDialogManager.Dialog asked = Assert.IsType<GrowDialogManager.Dialog>(Asked());
        Text message = GameObject.FindObjectOfType<GrowDialogManager>()!.messageLabel!;
        Assert.Equal("ことばをえらんでください\nChoose your language", message.displayText);
        Assert.Equal(new[] { "日本語", "English" }, asked.buttons);
        // Nothing of the opening has begun, and a key does not skip past the question.
        Assert.False(GameObject.FindObjectOfType<CutSceneManager>()!.is_active);
        Assert.False(GameObject.FindObjectOfType<GrowBackKey>()!.handle(escape: false, enter: true));
        Assert.Equal(GrowScenes.OPENING, host.runtime.scenes.activeScene.name);

        PressDialog(host, press);
        host.Run(1.0);

        Assert.Equal(chosen, store.GetString("grow_language", ""));
        Assert.Equal(chosen, host.runtime.texts.language);
        Assert.True(GameObject.FindObjectOfType<CutSceneManager>()!.is_active);
        Assert.Null(Asked());

        // Asked once: the next start goes on in the chosen language without a word.
        HeadlessHost next = new(store: store, language: system);
        // This host loads no scene, so the language has to come from the store on registration
        // alone.
        next.runtime.rethrowExceptions = true;
        GrowScenes.register(next.runtime);
        Assert.Equal(chosen, next.runtime.texts.language);
        Assert.False(GrowLanguageQuestion.isNeeded(next.runtime));
    }

    [Fact]
    public void A_first_start_on_a_Japanese_system_asks_nothing_stores_nothing_and_plays_at_once()
    {
        var store = new MemorySettingsStore();
        HeadlessHost host = Opening(SystemLanguage.Japanese, store);

        Assert.Null(GameObject.FindObjectOfType<GrowDialogManager>());
        Assert.True(GameObject.FindObjectOfType<CutSceneManager>()!.is_active);
        Assert.False(store.HasKey("grow_language"));
        Assert.Equal("ja", host.runtime.texts.language);
    }

    /// <summary>
    /// Only the first row asks. Each other row changes one value of it, and that alone silences the
    /// question: a stored language, one from the command line, or a Japanese system.
    /// </summary>
    [Theory]
    // system, stored, command line, asked in the room
    [InlineData(SystemLanguage.English, "", null, true)]
    [InlineData(SystemLanguage.English, "ja", null, false)]
    [InlineData(SystemLanguage.English, "", "en", false)]
    [InlineData(SystemLanguage.Japanese, "", null, false)]
    public void A_player_who_comes_to_the_room_without_the_opening_is_asked_there_once(SystemLanguage system, string stored, string? lang, bool asked)
    {
        var store = new MemorySettingsStore();
        if (stored.Length > 0) store.SetString("grow_language", stored);
        var host = new HeadlessHost(store: store, language: system);
        host.runtime.systemInfo.textLanguage = lang;
        SceneKit.Enter(host, seconds: 0.5);

        GrowDialogManager.Dialog? current = Asked();
        // Compares the message, not the mere presence of a dialog, so a row that expects no
        // question passes with no dialog or with a different one. The raw message holds {br},
        // which the label displays as a line break.
        Assert.Equal(asked, current?.message == "ことばをえらんでください{br}Choose your language");
        if (!asked) return;
        PressDialog(host, "English");
        host.Run(1.0);
        Assert.Equal("en", store.GetString("grow_language", ""));
        // Another dialog may be open by now; only the language question must be gone.
        Assert.NotEqual("ことばをえらんでください{br}Choose your language", Asked()?.message);
    }
}
