/*
 * Drives the photo button and share panel in a full room fixture, then reads labels, files and the
 * recording doubles for clipboard, links and sound. Room or Photographed must come first, because
 * Press, Run and Dispose work on the room they store in _room. Time advances through
 * ShareFolders.Run, which waits for file writes between frames, so a slow disk uses up no game
 * time. Share skips the camera and opens the panel directly, for cases where the text or link
 * matters and the photo does not.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Quob;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>
/// The photo button and the share panel in the room: what is shared, saving a copy of the photo into the
/// pictures folder, copying, the link, and the photo count behind the capture titles.
/// </summary>
public sealed class SharePanelTests : IDisposable
{
    /// <summary>
    /// A const, so that the InlineData attributes can build their expected texts from it.
    /// </summary>
    private const string HASHTAG = "#ころもち育成中";
    private readonly ShareFolders _f = new();
    /// <summary>
    /// Null until Room is called, and it stays null in tests that check pure text functions.
    /// </summary>
    private TitleRoom? _room;

    public void Dispose()
    {
        if (_room != null)
        {
            // Pending writes must end before the folder is deleted, or a late file could block the
            // deletion. Settle looks the panel up among live objects, so it also comes before the
            // room is disposed.
            ShareFolders.Settle();
            try
            {
                // Failure to delete is swallowed so that leftover files do not turn a passed test
                // into a failed one.
                Directory.Delete(_room.runtime.dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            _room.Dispose();
        }
        _f.Dispose();
    }

    /// <summary>
    /// Values set by prepare are in the store when the room starts. The pictures path is redirected
    /// to a scratch folder that does not exist yet, so saving has to create it.
    /// </summary>
    private TitleRoom Room(Action<ISettingsStore>? prepare = null)
    {
        _room = TitleRoom.Fixture(prepare: prepare);
        ((FixedPicturesFolder)_room.runtime.picturesFolder).path = _f.pictures;
        return _room;
    }

    /// <summary>
    /// Inactive objects are included because tests also ask a hidden panel whether it is shown.
    /// </summary>
    private static GrowShareView Panel() => GameObject.FindObjectOfType<GrowShareView>(includeInactive: true)!;

    /// <summary>
    /// Single makes a missing or duplicated part name fail here instead of returning the wrong
    /// object.
    /// </summary>
    private static GameObject PanelPart(string name) =>
        GameObject.Find("ShareCanvas")!.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == name).gameObject;

    private static string Label(string name) => PanelPart(name).GetComponent<Text>()!.text;

    /// <summary>
    /// Looks at the whole parent chain, so a part under a hidden frame counts as hidden.
    /// </summary>
    private static bool Shown(string name) => PanelPart(name).activeInHierarchy;

    /// <summary>A press through the pointer at the centre of the panel's button.</summary>
    private void Press(string name)
    {
        _room!.Click(PanelPart(name));
        // Gives the press a few frames to be handled; a copy started by it is finished when this
        // returns.
        ShareFolders.Run(_room.host, 0.1);
    }

    private void Run(double seconds) => ShareFolders.Run(_room!.host, seconds);

    /// <summary>The room with a photo taken and its share panel up, slid fully in.</summary>
    private TitleRoom Photographed(Action<ISettingsStore>? prepare = null)
    {
        TitleRoom r = Room(prepare);
        r.Click(r.Hud("PictureButton"));
        // Long enough for both the capture and the slide; the assertion after it stops a test
        // early if the panel did not come up.
        Run(1.2);
        Assert.True(Panel().isShown);
        return r;
    }

    private void Share(string message, string url, string? image)
    {
        // A null image means no photo and an empty url means no link.
        ShareWrapper.share(message, url, image);
        Run(0.6);
    }

    [Fact]
    public void The_photo_button_shares_the_growth_message_with_the_photo_just_taken()
    {
        TitleRoom r = Room(s =>
        {
            // The name is stored before the room starts, as the shared sentence is built from it.
            s.SetString(GrowSaveKey.NAME, "ころもち");
        });
        r.Click(r.Hud("PictureButton"));
        // The shutter sounds at once, before the photo is there.
        Assert.Contains(((RecordingAudioOutput)r.runtime.audio).events, e => e.kind == AudioEventKind.OneShot && e.clip == "camera");
        // No time has run since the click, so the panel must still be waiting for the photo.
        Assert.False(Panel().isShown);
        Run(1.2);

        GrowShareView panel = Panel();
        Assert.True(panel.isShown);
        // Invariant formatting keeps the decimal point whatever the machine's culture is.
        string size = r.model.param.size.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("ころもちが" + size + "gに成長しました。" + HASHTAG, panel.message);
        Assert.Equal(panel.message, Label("MessageLabel"));
        Assert.Equal(Path.Combine(r.runtime.dataFolder, "screenShotNormal.png"), panel.imagePath);
        Assert.True(File.Exists(panel.imagePath));
        Assert.True(Shown("Picture") && Shown("SaveButton"));
        Assert.Equal(panel.imagePath, PanelPart("Picture").GetComponent<Image>()!.sprite?.file);
    }

    /// <summary>
    /// The weight is rounded, not cut: 2999.999 becomes 3000.00, and a whole 1000 still shows two
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData("ころもち", 1234.5f, "ころもちが1234.50gに成長しました。" + HASHTAG)]
    [InlineData("ポチ", 1000f, "ポチが1000.00gに成長しました。" + HASHTAG)]
    [InlineData("Rex", 2999.999f, "Rexが3000.00gに成長しました。" + HASHTAG)]
    public void The_share_text_is_the_name_the_weight_to_two_places_and_the_hashtag(string name, float size, string expected) =>
        Assert.Equal(expected, PuppyRoomUIManager.shareText(name, size));

    [Fact]
    public void Each_photo_is_counted_once_however_often_the_button_is_pressed_while_it_is_taken()
    {
        TitleRoom r = Room();
        for (int i = 0; i < 4; i++)
        {
            // Calls the handler directly, one frame apart, so the repeated presses arrive while
            // the first capture is pending. They must add neither a capture request nor a count.
            r.ui.onClickButton(r.Hud("PictureButton"));
            r.Step();
        }
        Run(1.2);
        Assert.Equal(1, r.StoredInt(GrowSaveKey.CAPTURE_COUNT));
        Assert.Single(((ScriptedScreenCapture)r.runtime.screenCapture).requests);
        // The capture title of one photo is earned.
        Assert.True(TitleRoom.Earned("p1"));

        // With the first capture finished, another press counts again. The panel is up by now, so
        // this too goes to the handler and not through the pointer.
        r.ui.onClickButton(r.Hud("PictureButton"));
        Run(1.2);
        Assert.Equal(2, r.StoredInt(GrowSaveKey.CAPTURE_COUNT));
    }

    [Fact]
    public void A_photo_that_could_not_be_taken_is_not_counted_nor_shared()
    {
        TitleRoom r = Room();
        ((ScriptedScreenCapture)r.runtime.screenCapture).fail = true;
        r.Click(r.Hud("PictureButton"));
        Run(1.2);
        // Null means the key was not written at all, which is stricter than a count of zero.
        Assert.Null(r.StoredInt(GrowSaveKey.CAPTURE_COUNT));
        Assert.False(TitleRoom.Earned("p1"));
        Assert.False(Panel().isShown);
        Assert.Contains("しゃしんをとれませんでした", r.probe.messages);
        // The button works again afterwards.
        ((ScriptedScreenCapture)r.runtime.screenCapture).fail = false;
        // A failed capture must release the guard against repeated presses, or this click would do
        // nothing. The count is then 1, as the failure left no trace in it.
        r.Click(r.Hud("PictureButton"));
        Run(1.2);
        Assert.Equal(1, r.StoredInt(GrowSaveKey.CAPTURE_COUNT));
    }

    [Fact]
    public void Without_a_picture_the_panel_shows_text_and_link_but_no_picture_and_no_save()
    {
        Room();
        Share("いっしょにあそぼう", "https://example.com/p", null);
        Assert.True(Panel().isShown);
        Assert.False(Shown("PictureFrame"));
        Assert.False(Shown("SaveButton"));
        Assert.Equal("いっしょにあそぼう", Label("MessageLabel"));
        Assert.Equal("https://example.com/p", Label("LinkLabel"));
        Assert.True(Shown("CopyButton") && Shown("LinkButton") && Shown("AlbumButton") && Shown("CloseButton"));
    }

    [Fact]
    public void Copy_puts_the_message_and_the_link_on_the_clipboard()
    {
        TitleRoom r = Room();
        Share("ころもちがおおきくなったよ", "https://example.com/p", null);
        Press("CopyButton");
        // Message and link are joined by one space, in a single clipboard entry.
        Assert.Equal(new[] { "ころもちがおおきくなったよ https://example.com/p" }, ((RecordingClipboard)r.runtime.clipboard).copied);
        Assert.Equal("コピーしました", Label("StatusLabel"));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    public void The_link_button_opens_web_links_only(string url)
    {
        TitleRoom r = Room();
        Share("みてね", url, null);
        Assert.True(Shown("LinkButton"));
        // The button is shown for such a link too; the refusal comes at the press, as a status
        // text.
        Press("LinkButton");
        Assert.Empty(((RecordingUrlOpener)r.runtime.urlOpener).opened);
        Assert.Contains("開けません", Label("StatusLabel"));

        // Sharing again while the panel is up replaces the link. The list checked below covers the
        // whole test, so it also shows that the refused link was not opened later.
        Share("みてね", "https://example.com/a?b=1", null);
        Press("LinkButton");
        Assert.Equal(new[] { "https://example.com/a?b=1" }, ((RecordingUrlOpener)r.runtime.urlOpener).opened);
    }

    [Fact]
    public void Without_a_link_there_is_no_link_button_and_copy_takes_the_message_alone()
    {
        TitleRoom r = Room();
        Share("みてね", "", null);
        Assert.False(Shown("LinkButton"));
        Press("CopyButton");
        // The message stands without the separating space at its end.
        Assert.Equal(new[] { "みてね" }, ((RecordingClipboard)r.runtime.clipboard).copied);
    }

    [Fact]
    public void Saving_copies_the_photo_into_the_pictures_folder_by_date_day_and_weight_and_never_over_an_earlier_one()
    {
        TitleRoom r = Photographed();
        string photo = Panel().imagePath!;
        byte[] first = File.ReadAllBytes(photo);
        // The date comes from the game's own clock, as the file name's does.
        string day = DateUtil.getNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The day is padded to three digits and the weight has two decimals, as in
        // day012-1234.56g.
        string expected = $"pawbloom-{day}-day{r.model.param.days:D3}-{r.model.param.size.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)}g";

        Press("SaveButton");
        string saved = Path.Combine(_f.album, expected + ".png");
        Assert.Equal(first, File.ReadAllBytes(saved));
        // Three lines: the result, the file name and the folder.
        Assert.Equal("写真を保存しました\n" + expected + ".png\n" + _f.album, Label("StatusLabel"));
        Assert.Contains(r.probe.messages, m => m != null && m.Contains(saved, StringComparison.Ordinal));

        // Two more saves of the same moment: new names, the first copy untouched.
        Press("SaveButton");
        Press("SaveButton");
        // Numbering starts at 2. In ordinal order '-' sorts before '.', which puts the numbered
        // copies ahead of the plain name.
        Assert.Equal(
            new[] { expected + "-2.png", expected + "-3.png", expected + ".png" },
            Directory.GetFiles(_f.album).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(first, File.ReadAllBytes(saved));
        // The photo itself stays where it was taken.
        Assert.True(File.Exists(photo));
    }

    [Theory]
    [InlineData(2026, 12, 24, 12, 1234.56f, "pawbloom-2026-12-24-day012-1234.56g")]
    [InlineData(2027, 1, 2, 365, 3000f, "pawbloom-2027-01-02-day365-3000.00g")]
    [InlineData(2026, 4, 1, 0, 1000.004f, "pawbloom-2026-04-01-day000-1000.00g")]
    public void Photo_names_hold_the_date_the_day_of_raising_and_the_weight(int y, int m, int d, int days, float weight, string expected)
    {
        // The time 23:59 must not show in the name or push the date to the next day; parsing gives
        // the date back at midnight.
        string name = GrowPhotoFile.baseName(new DateTime(y, m, d, 23, 59, 0), days, weight);
        Assert.Equal(expected, name);
        Assert.True(GrowPhotoFile.tryParse(name + ".png", out DateTime date, out int readDays, out float readWeight));
        // The weight returns as it was written, to two decimals: 1000.004 is read back as 1000.00.
        Assert.Equal((new DateTime(y, m, d), days, MathF.Round(weight, 2)), (date, readDays, readWeight));
        // A numbered copy must parse as well.
        Assert.True(GrowPhotoFile.tryParse(name + "-2.png", out _, out _, out _));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_says_so_and_keeps_the_photo()
    {
        // The photo is taken while the pictures folder is still usable, so the save alone fails.
        TitleRoom r = Photographed();
        // A pictures folder below a plain file can never be made, not even by root.
        File.WriteAllText(Path.Combine(_f.root, "not-a-folder"), "x");
        ((FixedPicturesFolder)r.runtime.picturesFolder).path = Path.Combine(_f.root, "not-a-folder", "Pictures");
        string photo = Panel().imagePath!;
        byte[] before = File.ReadAllBytes(photo);

        Press("SaveButton");
        Assert.StartsWith("写真を保存できませんでした", Label("StatusLabel"));
        // The status names the album folder that could not be written, so the player can tell
        // where the problem lies.
        Assert.Contains(Path.Combine(_f.root, "not-a-folder", "Pictures", "Pawbloom"), Label("StatusLabel"));
        Assert.Equal(before, File.ReadAllBytes(photo));
        Assert.True(Panel().isShown);
    }

    [Fact]
    public void Closing_slides_the_panel_away_and_the_room_is_pressable_again()
    {
        TitleRoom r = Photographed();
        Press("CloseButton");
        Run(0.7);
        Assert.False(Panel().isShown);
        // This click goes through the pointer, so a panel still covering the room would catch it.
        // The final count of 2, one from Photographed and one from here, proves that it reached
        // the button.
        r.Click(r.Hud("PictureButton"));
        Run(1.2);
        Assert.True(Panel().isShown);
        Assert.Equal(2, r.StoredInt(GrowSaveKey.CAPTURE_COUNT));
    }
}
