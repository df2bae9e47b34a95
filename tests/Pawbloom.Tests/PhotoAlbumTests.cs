/*
 * Opens the photo album as a player would and checks what its cells, captions and large view show
 * for the files on disk. Photos must be written first: Opened then starts a TitleRoom, points it
 * at the test's folders, brings up the share panel, presses AlbumButton and steps frames until the
 * listing is done. Listing and picture checks run off the frame thread, so Opened and Settle wait
 * in real time with a limit. PictureCheck, RegularFile and GrowPhotoFile are also called directly,
 * without a room.
 */
using System.Diagnostics;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Quob;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// The album of saved photos: order, captions from the names, the empty state, only what is in view holding a picture,
/// thousands of photos through a small pool of cells, special files left out, and photos that cannot be decoded.
/// </summary>
public sealed class PhotoAlbumTests : IDisposable
{
    /// <summary>
    /// The album folder inside it is not there at first. Helpers and tests create it when they need
    /// it, and creating it twice does no harm.
    /// </summary>
    private readonly ShareFolders _f = new();
    /// <summary>
    /// Set by Opened and null in tests that work on files alone, which is why Dispose checks it.
    /// </summary>
    private TitleRoom? _room;

    /// <summary>
    /// xUnit creates a new instance for each test and calls this after it, so no folder or room is
    /// shared between tests. The data folder's path comes from the room, so it is deleted before
    /// the room is disposed.
    /// </summary>
    public void Dispose()
    {
        if (_room != null)
        {
            try
            {
                // A folder that was never made raises DirectoryNotFoundException, which is an
                // IOException, so clean-up does not fail the test for it.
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
    /// Inactive objects are included, so the album can still be found and asked for isShown after
    /// it has closed.
    /// </summary>
    private static GrowPhotoAlbumView Album() => GameObject.FindObjectOfType<GrowPhotoAlbumView>(includeInactive: true)!;

    /// <summary>
    /// Returns the first object of that name under the share canvas, active or not, and throws when
    /// there is none. Names that repeat in each cell, such as Caption or Thumb, have to be reached
    /// through Child instead.
    /// </summary>
    private static GameObject Part(string name) =>
        GameObject.Find("ShareCanvas")!.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name).gameObject;

    /// <summary>The room with the share panel up (text only) and its album button pressed.</summary>
    private TitleRoom Opened()
    {
        // The room has to exist before its pictures folder can be redirected, and that has to
        // happen before the album opens and lists it.
        _room = TitleRoom.Fixture();
        ((FixedPicturesFolder)_room.runtime.picturesFolder).path = _f.pictures;
        ShareWrapper.share("みてね", "https://example.com", null);
        _room.Run(0.6f);
        _room.Click(Part("AlbumButton"));
        // The folder is listed off the frame thread: frames go on until the grid is built.
        var watch = Stopwatch.StartNew();
        // The limit is real time, since running more game frames would not hurry the listing
        // thread. The 1 ms pause in each round gives that thread a chance to work.
        while (Album().isListing && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _room.Step();
            Task.Delay(1).Wait();
        }
        Assert.False(Album().isListing, "the album folder was not listed within 10 s");
        _room.Run(0.1f);
        return _room;
    }

    /// <summary>
    /// minutesAgo counts back from a fixed noon, not from the present. The album sorts by write
    /// time, so setting it here keeps the order independent of when and how fast the files are
    /// written.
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
        // Written out of order on purpose of the check: ages of 300, 10, 5 and 60 minutes must
        // come out as 5, 10, 60 and 300. The text file must not appear at all.
        Photo("pawbloom-2026-12-20-day008-1100.50g.png", 300);
        Photo("pawbloom-2026-12-24-day012-1234.56g.png", 10);
        Photo("pawbloom-2026-12-24-day012-1234.56g-2.png", 5);
        Photo("holiday.png", 60);
        File.WriteAllText(Path.Combine(_f.album, "notes.txt"), "not a photo");
        Opened();

        Assert.Equal(
            new[] { "pawbloom-2026-12-24-day012-1234.56g-2.png", "pawbloom-2026-12-24-day012-1234.56g.png", "holiday.png", "pawbloom-2026-12-20-day008-1100.50g.png" },
            Album().entries.Select(e => Path.GetFileName(e.path)).ToArray());
        string[] captions = Part("Content").GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        // The first entry is the one ending in -2, and its caption does not show that suffix.
        // Leading zeros of the day go too: day012 reads 12 and day008 reads 8.
        Assert.Equal("12日目 1234.56g\n2026/12/24", captions[0]);
        Assert.Equal("8日目 1100.50g\n2026/12/20", captions[3]);
        // A photo of another name: its date only.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2}$", captions[2]);
        Assert.False(Part("EmptyLabel").activeInHierarchy);
    }

    [Fact]
    public void A_year_of_photos_holds_pictures_only_for_the_rows_in_view()
    {
        // Age falls as i grows: i = 364 is one minute old and comes first, i = 0 is 365 minutes
        // old and comes last.
        for (int i = 0; i < 365; i++) Photo($"pawbloom-2026-01-01-day{i:D3}-{1000 + i}.00g.png", 365 - i);
        TitleRoom r = Opened();
        GrowPhotoAlbumView album = Album();
        Assert.Equal(365, album.entries.Count);
        string newest = album.entries[0].path, oldest = album.entries[^1].path;

        List<string> loaded = album.loadedThumbnails.ToList();
        Assert.Contains(newest, loaded);
        Assert.DoesNotContain(oldest, loaded);
        // The limits depend on the rows that fit the view, not on the number of photos: 365
        // entries may hold 18 pictures at most.
        Assert.InRange(loaded.Count, 3, 18);

        // The bar's position is 1 at the top and 0 at the bottom.
        Part("Viewport").GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        r.Run(0.1f);
        loaded = album.loadedThumbnails.ToList();
        Assert.Contains(oldest, loaded);
        // The picture of a row that has scrolled away must be let go, otherwise the number held
        // would grow with scrolling.
        Assert.DoesNotContain(newest, loaded);
        Assert.InRange(loaded.Count, 1, 18);
    }

    [Fact]
    public void A_tap_shows_the_photo_large_and_back_returns_to_the_grid_then_to_the_panel()
    {
        Photo("pawbloom-2026-12-24-day012-1234.56g.png", 10);
        Photo("pawbloom-2026-12-20-day008-1100.50g.png", 300);
        TitleRoom r = Opened();
        // Cells are named by entry index from zero, newest first, so Photo1 is the older of the
        // two.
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
        // The album lies over the share panel, which must still be up once the album is left.
        Assert.True(GameObject.FindObjectOfType<GrowShareView>()!.isShown);
    }

    /// <summary>Thousands of photos in the game's naming, the newest first by the time written: entry k is day k.</summary>
    private void Many(int count)
    {
        Directory.CreateDirectory(_f.album);
        // One encoded picture is reused for all the files, so the cost per photo is just the
        // write.
        byte[] png = PngWriter.Solid(9, 16, 90, 120, 200);
        var newest = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        for (int k = 0; k < count; k++)
        {
            string path = Path.Combine(_f.album, DayName(k));
            File.WriteAllBytes(path, png);
            File.SetLastWriteTimeUtc(path, newest.AddMinutes(-k));
        }
    }

    /// <summary>
    /// The weight is 1000 plus the day, so each caption identifies its entry: k = 4999 gives day
    /// 4999 and 5999.00g. Four digits are enough for the 5000 photos used here.
    /// </summary>
    private static string DayName(int k) => $"pawbloom-2026-12-24-day{k:D4}-{1000 + k}.00g.png";

    /// <summary>
    /// Takes the direct children of Content, inactive ones included, so the count covers the whole
    /// pool and not just the cells in use.
    /// </summary>
    private static GameObject[] Cells() =>
        Part("Content").GetComponent<RectTransform>()!.transform.children.Select(t => t.gameObject).ToArray();

    /// <summary>The cells inside the viewport, top row first, left to right.</summary>
    private static GameObject[] InView()
    {
        (Vector2 vMin, Vector2 vMax) = Part("Viewport").GetComponent<RectTransform>()!.canvasRect;
        // A cell counts as soon as it overlaps the viewport vertically, even if partly cut off. Y
        // grows upward on the canvas, so the largest max.Y is the top row.
        return Cells()
            .Where(c => c.activeInHierarchy)
            .Select(c => (cell: c, rect: c.GetComponent<RectTransform>()!.canvasRect))
            .Where(x => x.rect.max.Y > vMin.Y && x.rect.min.Y < vMax.Y)
            .OrderByDescending(x => x.rect.max.Y).ThenBy(x => x.rect.min.X)
            .Select(x => x.cell)
            .ToArray();
    }

    /// <summary>
    /// Looks at direct children only and throws if the name is missing, so nested parts take one
    /// call per level, as with Thumb and then Unreadable.
    /// </summary>
    private static GameObject Child(GameObject o, string name) => o.transform.children.First(t => t.name == name).gameObject;

    /// <summary>Steps frames until the photos in view have been checked off the frame thread (a few seconds of real time at most).</summary>
    private static void Settle(TitleRoom r)
    {
        var watch = Stopwatch.StartNew();
        // A frame is stepped before the counter is read, because that frame may be the one that
        // starts the checks; reading first could find zero too early.
        do
        {
            r.Step();
            if (Album().checksInFlight == 0) break;
            Task.Delay(1).Wait();
        }
        while (watch.Elapsed < TimeSpan.FromSeconds(10));
        // One more frame lets finished checks show in the cells. The assertion after it fails if
        // time ran out or if that frame began new checks.
        r.Step();
        Assert.Equal(0, Album().checksInFlight);
    }

    [Fact]
    public void Five_thousand_photos_open_with_a_few_cells_that_show_every_row_in_order_to_the_last()
    {
        Many(5000);
        TitleRoom r = Opened();
        GrowPhotoAlbumView album = Album();
        Assert.Equal(5000, album.entries.Count);
        Assert.Equal("5000まい", Part("CountLabel").GetComponent<Text>()!.text);

        ScrollRect scroll = Part("Viewport").GetComponent<ScrollRect>()!;
        var seen = new HashSet<int>();
        // From the top to the bottom by the bar's position, then back up a few rows with the wheel over the list.
        foreach (float at in new[] { 1f, 0.999f, 0.73f, 0.5f, 0.2101f, 0.0004f, 0f, -1f })
        {
            // The list's -1 is not a position but marks the round that uses the wheel, starting
            // from the bottom where the round before left the list.
            if (at >= 0f)
            {
                scroll.verticalNormalizedPosition = at;
            }
            else
            {
                // The pointer hovers over the list without pressing, so the wheel reaches the list
                // and no drag begins. A positive Y scrolls toward the top.
                r.host.runtime.input.SetPointer(false, r.host.CanvasToScreen(TitleRoom.Centre(Part("Viewport"))));
                r.host.runtime.input.SetMouseScrollDelta(new Vector2(0, 9));
            }
            r.Run(0.1f);

            // However far down, only a screenful of cells and a row either side exist.
            Assert.InRange(Cells().Length, 9, 24);
            GameObject[] inView = InView();
            Assert.InRange(inView.Length, 6, 15);
            // The entry index is read back from the name of the first cell in view. Each following
            // cell must be the next index, so a gap, a repeat or a cell still showing its former
            // photo fails.
            int first = int.Parse(inView[0].name["Photo".Length..], System.Globalization.CultureInfo.InvariantCulture);
            for (int n = 0; n < inView.Length; n++)
            {
                int k = first + n;
                Assert.Equal("Photo" + k, inView[n].name);
                Assert.Equal($"{k}日目 {1000 + k}.00g\n2026/12/24", Child(inView[n], "Caption").GetComponent<Text>()!.text);
                Assert.EndsWith(DayName(k), Child(inView[n], "Thumb").GetComponent<Image>()!.sprite!.file);
                seen.Add(k);
            }
            if (at == 1f) Assert.Equal(0, first);
            // With 5000 entries the last index is 4999, so the last cell in view must be that one
            // when the bar is at 0.
            if (at == 0f) Assert.Equal(4999, first + inView.Length - 1);
            // The wheel must have moved the list up from the end, but only by a few rows.
            if (at < 0f) Assert.InRange(first, 4980, 4993);
            // Only the photos in cells hold a picture.
            Assert.InRange(album.loadedThumbnails.Count(), inView.Length, 24);
        }
        Assert.Contains(4999, seen);
        Assert.Contains(2500, seen);

        // The last photo is reachable: at the bottom, a tap on it shows it large.
        scroll.verticalNormalizedPosition = 0f;
        r.Run(0.1f);
        // The cell exists only after scrolling to the bottom, since the pool holds no cell for
        // entry 4999 before that.
        r.Click(Part("Photo4999"));
        r.Run(0.1f);
        Assert.True(Part("LargeView").activeInHierarchy);
        Assert.EndsWith(DayName(4999), Part("LargeImage").GetComponent<Image>()!.sprite!.file);
        Assert.Equal("4999日目 5999.00g\n2026/12/24", Child(Part("LargeView"), "Caption").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Fifos_devices_and_links_to_them_are_left_out_of_the_album_without_being_opened()
    {
        Photo("pawbloom-2026-12-24-day012-1234.56g.png", 10);
        // Named like a real photo, so only the kind of file can keep it out.
        string fifo = Path.Combine(_f.album, "pawbloom-2026-12-24-day013-1240.00g.png");
        MakeFifo(fifo);
        File.CreateSymbolicLink(Path.Combine(_f.album, "to-fifo.png"), fifo);
        File.CreateSymbolicLink(Path.Combine(_f.album, "to-device.png"), "/dev/null");
        File.CreateSymbolicLink(Path.Combine(_f.album, "to-photo.png"), Path.Combine(_f.album, "pawbloom-2026-12-24-day012-1234.56g.png"));
        // A folder with a picture's extension must not be listed either. It is not counted in the
        // log line, whose 3 files are the FIFO and the two links to special files.
        Directory.CreateDirectory(Path.Combine(_f.album, "folder.png"));

        TitleRoom r = Opened();
        Settle(r);
        // Sorted by name here, so the result does not depend on which write time a link is listed
        // under.
        Assert.Equal(new[] { "pawbloom-2026-12-24-day012-1234.56g.png", "to-photo.png" }, Album().entries.Select(e => Path.GetFileName(e.path)).Order(StringComparer.Ordinal).ToArray());
        string line = Assert.Single(r.host.log.Messages, m => m.Contains("not plain files", StringComparison.Ordinal));
        Assert.Contains("3 file(s)", line);
        Assert.Contains("to-fifo.png", line);
        Assert.Contains("to-device.png", line);
        Assert.DoesNotContain(r.host.log.Messages, m => m.Contains("cannot be shown", StringComparison.Ordinal));

        // The check that runs off the frame thread does not open one either: it answers at once.
        foreach (string special in new[] { fifo, Path.Combine(_f.album, "to-fifo.png"), Path.Combine(_f.album, "to-device.png") })
        {
            string? problem = null;
            // Opening a FIFO for reading blocks until a writer appears. Running the check on its
            // own thread turns such a hang into a failed Join after 5 s, and a background thread
            // does not keep the process alive.
            var check = new Thread(() => problem = PictureCheck.Problem(special)) { IsBackground = true };
            check.Start();
            Assert.True(check.Join(TimeSpan.FromSeconds(5)), $"checking {special} blocked");
            Assert.Equal("it is not a plain file", problem);
        }

        // Nor does copying a photo whose place a FIFO has taken into the album.
        (string? saved, string? error) copy = (null, null);
        // The same guard as above: a copy that opened the FIFO would wait for a writer that never
        // comes.
        var save = new Thread(() => copy = GrowPhotoFile.saveCopy(fifo, _f.album, "copy")) { IsBackground = true };
        save.Start();
        Assert.True(save.Join(TimeSpan.FromSeconds(5)), "copying a FIFO blocked");
        Assert.Null(copy.saved);
        Assert.Contains("not a plain file", copy.error);
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("link to plain", true)]
    [InlineData("fifo", false)]
    [InlineData("link to fifo", false)]
    [InlineData("link to device", false)]
    [InlineData("folder", false)]
    [InlineData("missing", false)]
    [InlineData("dangling link", false)]
    public void Only_plain_files_count_as_files_to_open(string kind, bool plain)
    {
        Directory.CreateDirectory(_f.album);
        // Each kind creates its subject at path, except plain, which uses the file that exists
        // already, and missing, which has no case in the switch and so leaves path without a file.
        // A link is judged by what it points to.
        string path = Path.Combine(_f.album, "x.png"), plainFile = Path.Combine(_f.album, "plain.png");
        File.WriteAllBytes(plainFile, PngWriter.Solid(2, 2, 1, 2, 3));
        switch (kind)
        {
            case "plain": path = plainFile; break;
            case "link to plain": File.CreateSymbolicLink(path, plainFile); break;
            case "fifo": MakeFifo(path); break;
            case "link to fifo": MakeFifo(path + ".fifo"); File.CreateSymbolicLink(path, path + ".fifo"); break;
            case "link to device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_f.album, "gone.png")); break;
        }
        Assert.Equal(plain, RegularFile.Is(path));
    }

    /// <summary>A photo the decoder would refuse: not a PNG, cut short, no data, or data that does not inflate to its rows.</summary>
    public static TheoryData<string> Undecodable => new() { "text", "empty", "signature only", "cut in half", "inflate damaged", "rows missing", "bad filter", "no header" };

    /// <summary>
    /// Starts from a valid 30 × 40 picture, or builds one with a single defect, so that each kind
    /// fails for its own reason. An unknown kind throws instead of passing as a good picture.
    /// </summary>
    private static byte[] Bad(string kind)
    {
        byte[] good = PngWriter.Solid(30, 40, 200, 80, 40);
        switch (kind)
        {
            case "text": return "not a picture at all"u8.ToArray();
            case "empty": return Array.Empty<byte>();
            // The PNG signature is 8 bytes long, so this file starts correctly and then ends.
            case "signature only": return good[..8];
            case "cut in half": return good[..(good.Length / 2)];
            case "inflate damaged":
                // Bytes 43 to 52 are changed. The two bytes skipped after the IDAT's header are
                // the zlib header, so the stream still begins properly and the damage lies within
                // the compressed data.
                byte[] d = (byte[])good.Clone();
                // The IDAT body starts after the signature (8), IHDR (25) and the IDAT's own length and type (8).
                for (int i = 8 + 25 + 8 + 2; i < 8 + 25 + 8 + 12; i++) d[i] ^= 0x5A;
                return d;
            // A row is one filter byte and 30 pixels of 3 bytes, 91 in all. The header promises 40
            // rows and the data holds 39.
            case "rows missing": return PngChunks.Build(30, 40, colour: 2, rows: Enumerable.Repeat(new byte[1 + 90], 39));
            // Row 7 gets filter type 9, while PNG defines only 0 to 4. Its size stays right, so
            // only a check of the filter byte can notice.
            case "bad filter": return PngChunks.Build(30, 40, colour: 2, rows: Enumerable.Repeat(new byte[1 + 90], 40).Select((r, i) => i == 7 ? new byte[] { 9 }.Concat(r.Skip(1)).ToArray() : r));
            // Leaves out the 25 bytes of IHDR: 4 for the length, 4 for the type, 13 of data and 4
            // for the checksum.
            case "no header": return good[..8].Concat(good[(8 + 25)..]).ToArray();
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_photo_that_cannot_be_decoded_says_so_in_its_cell_and_large(string kind)
    {
        Photo("pawbloom-2026-12-24-day012-1234.56g.png", 10);
        string bad = Path.Combine(_f.album, "pawbloom-2026-12-20-day008-1100.50g.png");
        File.WriteAllBytes(bad, Bad(kind));
        // An hour before the noon that Photo counts from, while the good photo is 10 minutes
        // before it, so the bad one becomes Photo1.
        File.SetLastWriteTimeUtc(bad, new DateTime(2026, 12, 24, 11, 0, 0, DateTimeKind.Utc));
        TitleRoom r = Opened();
        // The message appears only once the check off the frame thread has finished, so the cells
        // cannot be judged straight after opening.
        Settle(r);

        GameObject good = Part("Photo0"), broken = Part("Photo1");
        Assert.False(Child(Child(good, "Thumb"), "Unreadable").activeInHierarchy);
        Assert.NotNull(Child(good, "Thumb").GetComponent<Image>()!.sprite);
        Text message = Child(Child(broken, "Thumb"), "Unreadable").GetComponent<Text>()!;
        Assert.True(message.gameObject.activeInHierarchy);
        Assert.Equal("しゃしんを ひらけませんでした", message.text);
        Assert.Null(Child(broken, "Thumb").GetComponent<Image>()!.sprite);
        // Its caption still tells which photo it was.
        Assert.Equal("8日目 1100.50g\n2026/12/20", Child(broken, "Caption").GetComponent<Text>()!.text);
        // One log line for the bad photo, naming its path; further frames must not repeat it.
        Assert.Single(r.host.log.Messages, m => m.Contains("cannot be shown", StringComparison.Ordinal) && m.Contains(bad, StringComparison.Ordinal));

        r.Click(broken);
        r.Run(0.1f);
        Assert.True(Part("LargeView").activeInHierarchy);
        Assert.True(Part("LargeUnreadable").activeInHierarchy);
        Assert.Equal("しゃしんを ひらけませんでした", Part("LargeUnreadable").GetComponent<Text>()!.text);
        // No blank white card under the message.
        Assert.False(Part("LargeImage").activeInHierarchy);

        // The good one, large: its picture and no message.
        r.Click(Part("LargeView"));
        r.Run(0.1f);
        r.Click(good);
        Settle(r);
        Assert.False(Part("LargeUnreadable").activeInHierarchy);
        Assert.True(Part("LargeImage").activeInHierarchy);
        Assert.NotNull(Part("LargeImage").GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Good_pictures_pass_the_check_whatever_their_kind()
    {
        Directory.CreateDirectory(_f.album);
        // Each row is a filter byte plus its packed pixels: 5 rgba pixels take 20 bytes, 9 grey
        // pixels at 1 bit take 2, and 4 palette pixels take 4. The lengths must agree with the
        // header, or the check would refuse the picture for its size.
        var cases = new Dictionary<string, byte[]>
        {
            ["rgb"] = PngWriter.Solid(30, 40, 200, 80, 40),
            ["rgba"] = PngChunks.Build(5, 3, colour: 6, rows: Enumerable.Repeat(new byte[1 + 20], 3)),
            ["data in many chunks"] = PngChunks.Build(50, 40, colour: 2, rows: Enumerable.Range(0, 40).Select(y => new byte[] { 1 }.Concat(Enumerable.Range(0, 150).Select(x => (byte)(x * y))).ToArray()), split: 7),
            ["grey, 1 bit"] = PngChunks.Build(9, 2, colour: 0, depth: 1, rows: Enumerable.Repeat(new byte[1 + 2], 2)),
            ["palette"] = PngChunks.Build(4, 4, colour: 3, rows: Enumerable.Repeat(new byte[1 + 4], 4), palette: true),
            // Adam7 over 3x3: passes 1, 4, 5, 6 and 7 hold pixels (1x1, 1x1, 2x1, 1x2, 3x1); 2 and 3 none.
            ["interlaced"] = PngChunks.Build(3, 3, colour: 2, rows: new[] { new byte[1 + 3], new byte[1 + 3], new byte[1 + 6], new byte[1 + 3], new byte[1 + 3], new byte[1 + 9] }, interlaced: true),
        };
        foreach ((string kind, byte[] bytes) in cases)
        {
            string path = Path.Combine(_f.album, kind + ".png");
            File.WriteAllBytes(path, bytes);
            Assert.True(PictureCheck.Problem(path) == null, $"{kind}: {PictureCheck.Problem(path)}");
        }
        // Same picture as the palette case above, but built without its palette, so that is the
        // one thing the check can object to.
        Assert.Equal("its palette is missing", Problem(PngChunks.Build(4, 4, colour: 3, rows: Enumerable.Repeat(new byte[1 + 4], 4))));
        // Split into chunks, one row short: the stream of chunks ends where the data does.
        Assert.Equal("its image data is cut short", Problem(PngChunks.Build(50, 40, colour: 2, rows: Enumerable.Repeat(new byte[1 + 150], 39), split: 5)));
    }

    /// <summary>
    /// Writes the bytes to a file, because PictureCheck works on a path, and returns its complaint,
    /// or null for a good picture. The file is overwritten on each call.
    /// </summary>
    private string? Problem(byte[] bytes)
    {
        Directory.CreateDirectory(_f.album);
        string path = Path.Combine(_f.album, "probe.png");
        File.WriteAllBytes(path, bytes);
        return PictureCheck.Problem(path);
    }

    /// <summary>
    /// Runs the mkfifo command, so these tests need a system that has it. The path goes in as a
    /// single argument, spaces included, and the exit code is checked so that a FIFO that was not
    /// made is not mistaken for a missing file.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
