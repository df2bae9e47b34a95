using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// An outsized puppy name is kept to its first hundred characters and drawn shorter still, in the HUD and in the
/// dialogs that name the puppy; however much is pasted, the save stays one the game reads back.
/// </summary>
public sealed class LongNameTests
{
    private static readonly string Huge = string.Concat(Enumerable.Repeat("ポチ", 50_000));

    private static HeadlessHost Room(MemorySettingsStore store) => SceneKit.Room(store);

    [Fact]
    public void A_hundred_thousand_character_name_from_an_older_save_is_cut_to_a_hundred_and_the_label_shows_twenty_and_an_ellipsis()
    {
        var store = new MemorySettingsStore();
        store.SetString("grow_name", Huge);
        HeadlessHost host = Room(store);
        host.Run(3.0);
        host.runtime.SetApplicationPaused(true);
        host.runtime.SetApplicationPaused(false);
        host.Run(1.0);

        Text label = GameObject.Find("Canvas/StatusView/ValueLabels/NameValueLabel")!.GetComponent<Text>()!;
        Assert.Equal("ポチポチポチポチポチポチポチポチポチポチ…", label.text);
        // One line in its box, ending in "…" when even that is too wide for it.
        Assert.Equal(TextOverflow.Ellipsis, label.overflow);
        Assert.Equal(Huge[..100], store.GetString("grow_name"));
        Assert.Equal(Huge[..100], GameObject.FindObjectOfType<GrowModel>()!.param.name);
    }

    [Fact]
    public void Pasting_seven_hundred_and_fifty_thousand_characters_into_the_name_field_keeps_the_puppy_across_a_restart()
    {
        using var folder = new StoreFolder();
        FileSettingsStore store = folder.Open();
        store.writeInterval = 0.05;
        string started;
        using (var room = new SettingRoom(store: store))
        {
            started = store.GetString("grow_start_time");
            room.Open("NameButton");
            room.screen.nameField!.text = "";
            // What Ctrl+V hands the focused field: the whole clipboard at once.
            room.runtime.ui.TypeText(new string('犬', 750_000));
            room.runtime.ui.Submit();
            // Long enough for both generations to be written with the name.
            room.host.Run(3.0);
            Assert.True(store.WaitForIdle(TimeSpan.FromSeconds(10)));
            Assert.Equal(new string('犬', 100), room.screen.nameField.text);
            store.Close();
        }

        FileSettingsStore again = folder.Open();
        Assert.Equal(StoreLoadSource.Current, again.loadSource);
        Assert.Equal("", again.loadMessage);
        Assert.Equal(started, again.GetString("grow_start_time"));
        Assert.Equal(new string('犬', 100), again.GetString("grow_name"));
        Assert.DoesNotContain(folder.log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(100, "犬", 100)]
    [InlineData(101, "犬", 100)]
    // An emoji is two UTF-16 units and one character: never cut in two.
    [InlineData(150, "🐶", 100)]
    // A family is seven code points, eleven units, one character.
    [InlineData(120, "👨‍👩‍👧‍👦", 100)]
    // A letter with its accent is one character.
    [InlineData(150, "e\u0301", 100)]
    public void A_stored_name_keeps_its_first_hundred_whole_characters(int count, string character, int kept)
    {
        string name = string.Concat(Enumerable.Repeat(character, count));
        Assert.Equal(string.Concat(Enumerable.Repeat(character, kept)), GrowNameText.stored(name));
    }

    [Fact]
    public void One_character_of_endless_combining_marks_does_not_make_the_name_endless()
    {
        string name = "ポチ" + "e" + new string('\u0301', 500_000);
        string stored = GrowNameText.stored(name);
        // The name up to the character that alone would be longer than any name.
        Assert.Equal("ポチ", stored);
    }

    [Fact]
    public void Renaming_through_the_growth_model_stores_a_hundred_characters()
    {
        var store = new MemorySettingsStore();
        HeadlessHost host = Room(store);
        GameObject.FindObjectOfType<GrowModel>()!.changeName(Huge);
        host.Run(0.3);
        Assert.Equal(Huge[..100], store.GetString("grow_name"));
        Assert.Equal(Huge[..100], GameObject.FindObjectOfType<GrowModel>()!.param.name);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("ポチ", "ポチ")]
    // Twenty exactly: as it is.
    [InlineData("あいうえおかきくけこさしすせそたちつてと", "あいうえおかきくけこさしすせそたちつてと")]
    [InlineData("あいうえおかきくけこさしすせそたちつてとな", "あいうえおかきくけこさしすせそたちつてと…")]
    // Characters as seen: an emoji is one, a letter with its accent is one.
    [InlineData("🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶", "🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶🐶…")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301",
        "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301…")]
    public void TheShownNameIsCutAfterTwentyCharacters(string name, string shown)
    {
        Assert.Equal(shown, GrowNameText.shown(name));
    }

    [Fact]
    public void The_runaway_story_names_the_puppy_short()
    {
        var store = new MemorySettingsStore();
        store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 0f);
        store.SetString(GrowSaveKey.NAME, Huge);
        store.SetString(GrowSaveKey.START_TIME, "-8584419622999999999");
        HeadlessHost host = Room(store);

        for (int i = 0; i < 60 * 10 && GrowDialogManager.Instance.current == null; i++) host.Step();
        Assert.Equal("お世話をしなかったため、ポチポチポチポチポチポチポチポチポチポチ…は家出してしまいました・・・。", GrowDialogManager.Instance.current?.message);
    }
}
