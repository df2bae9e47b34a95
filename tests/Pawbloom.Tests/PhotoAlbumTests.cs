/*
 * Opens the photo album through the share panel, as a player would, and checks what it lists and
 * loads from a temporary pictures folder. Photo writes picture files with chosen ages into that
 * folder, and Opened then starts the room and clicks through to the album, so photos must exist
 * before Opened is called. Part and Album find the pieces of the screen even while they are
 * hidden. Dispose removes the folders of both the room and the album.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Quob;

namespace Pawbloom.Tests;

/// <summary>The album of saved photos: order, captions from the names, the empty state, and only what is in view holding a picture.</summary>
public sealed class PhotoAlbumTests : IDisposable
{
    private readonly ShareFolders _f = new();
    private TitleRoom? _room;

    public void Dispose()
    {
        // The room's data folder is deleted while its runtime can still be asked for the path. An
        // IOException, such as from a file still in use, is swallowed so that cleaning up does not
        // fail a test; _room is null if a test stopped before Opened.
        if (_room != null)
        {
            try
            {
                Directory.Delete(_room.runtime.dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            _room.Dispose();
        }
        _f.Dispose();
    }

    /// <summary>
    /// Inactive objects are searched as well, because the tests also ask for the album after it has
    /// been closed.
    /// </summary>
    private static GrowPhotoAlbumView Album() => GameObject.FindObjectOfType<GrowPhotoAlbumView>(includeInactive: true)!;

    /// <summary>
    /// Takes the first object of that name anywhere under the share canvas, hidden or not, and
    /// throws if there is none.
    /// </summary>
    private static GameObject Part(string name) =>
        GameObject.Find("ShareCanvas")!.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name).gameObject;

    /// <summary>The room with the share panel up (text only) and its album button pressed.</summary>
    private TitleRoom Opened()
    {
        _room = TitleRoom.Fixture();
        ((FixedPicturesFolder)_room.runtime.picturesFolder).path = _f.pictures;
        // The last argument is null, so the panel comes up without a picture. The pictures folder
        // is redirected before this, so that the album reads the test's folder.
        ShareWrapper.share("みてね", "https://example.com", null);
        _room.Run(0.6f);
        _room.Click(Part("AlbumButton"));
        _room.Run(0.1f);
        return _room;
    }

    /// <summary>
    /// Files written in one test would get almost the same time, so the write time is set by hand;
    /// a larger minutesAgo means an older photo. The picture is a small but real PNG that can be
    /// loaded.
    /// </summary>
    private void Photo(string name, int minutesAgo)
    {
        Directory.CreateDirectory(_f.album);
        string path = Path.Combine(_f.album, name);
        File.WriteAllBytes(path, PngWriter.Solid(9, 16, 90, 120, 200));
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc).AddMinutes(-minutesAgo));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_empty_folder_says_there_are_no_photos_yet(bool folderExists)
    {
        if (folderExists) Directory.CreateDirectory(_f.album);
        Opened();
        Assert.True(Album().isShown);
        Text empty = Part("EmptyLabel").GetComponent<Text>()!;
        Assert.True(empty.gameObject.activeInHierarchy);
        Assert.Equal("まだ写真がありません", empty.text);
        Assert.Empty(Album().entries);
    }

    [Fact]
    public void Photos_are_listed_newest_first_with_the_day_and_weight_their_names_hold()
    {
        // Written out of order with ages of 300, 10, 5 and 60 minutes, so the list must come from
        // sorting: 5, 10, 60, 300. The text file must not appear.
        Photo("pawbloom-2026-12-20-day008-1100.50g.png", 300);
        Photo("pawbloom-2026-12-24-day012-1234.56g.png", 10);
        Photo("pawbloom-2026-12-24-day012-1234.56g-2.png", 5);
        Photo("holiday.png", 60);
        File.WriteAllText(Path.Combine(_f.album, "notes.txt"), "not a photo");
        Opened();

        Assert.Equal(
            new[] { "pawbloom-2026-12-24-day012-1234.56g-2.png", "pawbloom-2026-12-24-day012-1234.56g.png", "holiday.png", "pawbloom-2026-12-20-day008-1100.50g.png" },
            Album().entries.Select(e => Path.GetFileName(e.path)).ToArray());
        // The captions come in the same order as the entries, so index 2 is holiday.png, whose
        // name holds neither day nor weight. In the others the day loses its leading zeros: day008
        // reads 8.
        string[] captions = Part("Content").GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal("12日目 1234.56g\n2026/12/24", captions[0]);
        Assert.Equal("8日目 1100.50g\n2026/12/20", captions[3]);
        // A photo of another name: its date only.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2}$", captions[2]);
        Assert.False(Part("EmptyLabel").activeInHierarchy);
    }

    [Fact]
    public void A_year_of_photos_holds_pictures_only_for_the_rows_in_view()
    {
        // The age falls as i rises, from 365 minutes for day 0 to 1 minute for day 364, so the
        // last file written is listed first.
        for (int i = 0; i < 365; i++) Photo($"pawbloom-2026-01-01-day{i:D3}-{1000 + i}.00g.png", 365 - i);
        TitleRoom r = Opened();
        GrowPhotoAlbumView album = Album();
        Assert.Equal(365, album.entries.Count);
        string newest = album.entries[0].path, oldest = album.entries[^1].path;

        List<string> loaded = album.loadedThumbnails.ToList();
        Assert.Contains(newest, loaded);
        Assert.DoesNotContain(oldest, loaded);
        // The upper limit guards the memory: loading all 365 pictures would fail here, while the
        // exact number may vary with the rows that fit in the view.
        Assert.InRange(loaded.Count, 3, 18);

        // 0 is the bottom of the list, where the oldest photo is. The frames run next let the
        // album load the new rows and let go of the old ones.
        Part("Viewport").GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        r.Run(0.1f);
        loaded = album.loadedThumbnails.ToList();
        Assert.Contains(oldest, loaded);
        Assert.DoesNotContain(newest, loaded);
        Assert.InRange(loaded.Count, 1, 18);
    }

    [Fact]
    public void A_tap_shows_the_photo_large_and_back_returns_to_the_grid_then_to_the_panel()
    {
        Photo("pawbloom-2026-12-24-day012-1234.56g.png", 10);
        Photo("pawbloom-2026-12-20-day008-1100.50g.png", 300);
        TitleRoom r = Opened();
        // Photo names count from 0, so Photo1 is the second entry, the older of the two.
        r.Click(Part("Photo1"));
        r.Run(0.1f);
        Assert.True(Part("LargeView").activeInHierarchy);
        Assert.EndsWith("pawbloom-2026-12-20-day008-1100.50g.png", Part("LargeImage").GetComponent<Image>()!.sprite!.file);

        // A tap on the large photo goes back to the grid; the back button then leaves the album.
        r.Click(Part("LargeView"));
        r.Run(0.1f);
        Assert.False(Part("LargeView").activeInHierarchy);
        Assert.True(Album().isShown);
        r.Click(Part("BackButton"));
        r.Run(0.1f);
        Assert.False(Album().isShown);
        // The share panel was never closed, so it is still up once the album has gone.
        Assert.True(GameObject.FindObjectOfType<GrowShareView>()!.isShown);
    }
}
