using Pawbloom.Platform;
using Pawbloom.Platform.UI;

namespace Pawbloom.Tests;

/// <summary>An outsized puppy name is kept as typed but drawn short, in the HUD and in the dialogs that name the puppy.</summary>
public sealed class LongNameTests
{
    private static readonly string Huge = string.Concat(Enumerable.Repeat("ポチ", 50_000));

    private static HeadlessHost Room(MemorySettingsStore store)
    {
        var host = new HeadlessHost(store: store);
        host.runtime.rethrowExceptions = true;
        TutorialSeen.Mark(host.runtime.store);
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        host.Step();
        return host;
    }

    [Fact]
    public void A_hundred_thousand_character_name_stays_stored_and_the_label_shows_twenty_and_an_ellipsis()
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
        Assert.Equal(100_000, store.GetString("grow_name").Length);
        Assert.Equal(Huge, GameObject.FindObjectOfType<GrowModel>()!.param.name);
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
