using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The saved photos, newest first, as thumbnails in a scrolling grid, each with its day of raising and weight;
/// a tap shows one large. Thousands of photos must cost what a screenful does: the content is as tall as every
/// row, but only a small pool of cells exists, enough for the rows in view and one either side, and as the list
/// scrolls each cell that leaves that band is moved to the row coming into it and shows that row's photo. A cell
/// holds its thumbnail's picture only while it shows it, and asks for it small, so the renderer never keeps more
/// than a screenful of photos and none at full size. Each photo shown is also checked off the frame thread; one
/// that cannot be decoded says so in its cell (and in the large view) instead of staying a blank card. The folder
/// is listed off the frame thread too (thousands of files, or a slow disk): the album opens at once and its grid
/// fills in a frame or two later.
/// </summary>
public sealed class GrowPhotoAlbumView : Component
{
    public const string EMPTY = "まだ写真がありません";
    public const string UNREADABLE = "しゃしんを ひらけませんでした";

    public const int COLUMNS = 3;
    public const float CELL_WIDTH = 172f;
    public const float CELL_HEIGHT = 292f;
    public const float THUMB_HEIGHT = 200f;
    public const float SPACING = 10f;
    public const float PADDING = 10f;

    /// <summary>The longest side a thumbnail is decoded at: sharp in the window and near enough in full screen, an eighth of a photo's memory.</summary>
    public const int THUMB_PIXELS = 320;

    /// <summary>Photos checked at the same time off the frame thread; the rest wait for their turn.</summary>
    public const int MAX_CHECKS = 4;

    public GameObject? albumView;
    public RectTransform? viewport;
    public RectTransform? content;
    public ScrollRect? scroll;
    public Text? emptyLabel;
    public Text? countLabel;
    public GameObject? largeView;
    public Image? largeImage;
    public Text? largeCaption;
    public Text? largeUnreadable;

    private readonly List<Cell> _cells = new();
    private List<GrowPhotoFile.Entry> _entries = new();
    // Photos being checked, and what each check found (null: it can be shown) until the album closes.
    private readonly Dictionary<string, Task<string?>> _checks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _problems = new(StringComparer.Ordinal);
    private int _large = -1;
    private Task<(List<GrowPhotoFile.Entry> list, List<string> skipped, string folder)>? _listing;
    private Func<GrowPhotoFile.Entry, bool>? _keep;

    private sealed class Cell
    {
        public int index = -1;
        public GameObject root = null!;
        public RectTransform rect = null!;
        public Image thumb = null!;
        public Text caption = null!;
        public Text unreadable = null!;
    }

    public IReadOnlyList<GrowPhotoFile.Entry> entries => _entries;

    public bool isShown => albumView != null && albumView.activeSelf;

    /// <summary>The photos whose thumbnail holds its picture at present.</summary>
    public IEnumerable<string> loadedThumbnails => _cells.Where(c => c.index >= 0 && c.thumb.sprite != null).Select(c => _entries[c.index].path);

    /// <summary>The photos shown in cells at present (newest first), by their place in <see cref="entries"/>.</summary>
    public IEnumerable<int> shownIndices => _cells.Where(c => c.index >= 0).Select(c => c.index).OrderBy(i => i);

    /// <summary>Checks of photos still running off the frame thread.</summary>
    public int checksInFlight => _checks.Count;

    /// <summary>True from opening until the folder's listing is back and the grid is built.</summary>
    public bool isListing => _listing != null;

    public void show() => show(null);

    /// <summary>Opens the album on the photos <paramref name="keep"/> lets through only (all of them when null): a day's photos, for the diary.</summary>
    public void show(Func<GrowPhotoFile.Entry, bool>? keep)
    {
        _keep = keep;
        _clear();
        if (emptyLabel != null) emptyLabel.gameObject.SetActive(false);
        if (countLabel != null) countLabel.text = "";
        // Asking the desktop where pictures go may start a program: that too is done off the frame thread.
        IPicturesFolder pictures = runtime.picturesFolder;
        _listing = Task.Run(() =>
        {
            string folder = GrowPhotoFile.folderIn(pictures.Resolve());
            var skipped = new List<string>();
            return (GrowPhotoFile.list(folder, skipped), skipped, folder);
        });
        albumView?.SetActive(true);
        albumView?.transform.SetAsLastSibling();
        _large = -1;
        largeView?.SetActive(false);
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    public void hide()
    {
        _listing = null;
        albumView?.SetActive(false);
        closeLarge();
        _clear();
    }

    /// <summary>The photo of <paramref name="index"/> (newest first) shown large.</summary>
    public void open(int index)
    {
        if (index < 0 || index >= _entries.Count || largeView == null) return;
        GrowPhotoFile.Entry e = _entries[index];
        _large = index;
        if (largeCaption != null) largeCaption.text = caption(e);
        _check(e.path, force: true);
        _showLarge();
        largeView.SetActive(true);
        largeView.transform.SetAsLastSibling();
    }

    public void closeLarge()
    {
        _large = -1;
        if (largeImage != null)
        {
            largeImage.sprite = null;
            largeImage.gameObject.SetActive(true);
        }
        largeUnreadable?.gameObject.SetActive(false);
        largeView?.SetActive(false);
    }

    public void onUIEvent(GameObject ui)
    {
        switch (ui.name)
        {
            case "BackButton":
                AudioService.Instance.PlaySe(GrowShareView.CLOSE_SOUND, 1f);
                // Back goes one level at a time: from the large photo to the grid, and only from
                // the grid out of the album.
                if (largeView != null && largeView.activeSelf) closeLarge();
                else hide();
                break;
            case "LargeView":
                closeLarge();
                break;
        }
    }

    /// <summary>"12日目 1234.56g" (and the date) for a photo of the game's naming, the date alone for others.</summary>
    public static string caption(GrowPhotoFile.Entry e)
    {
        string date = e.date.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
        // Both values are needed; a photo with only a day or only a weight is captioned by its
        // date too.
        if (e.days is not int days || e.weight is not float weight) return date;
        return $"{days.ToString(CultureInfo.InvariantCulture)}日目 {weight.ToString("F2", CultureInfo.InvariantCulture)}{GrowDefine.SIZE_UNIT}\n{date}";
    }

    protected override void LateUpdate()
    {
        if (!isShown) return;
        if (_listing is { IsCompleted: true } listed) _listed(listed);
        _collectChecks();
        _bindVisible();
        if (_large >= 0) _showLarge();
    }

    private void _listed(Task<(List<GrowPhotoFile.Entry> list, List<string> skipped, string folder)> listed)
    {
        _listing = null;
        (List<GrowPhotoFile.Entry> list, List<string> skipped, string folder) = listed.IsCompletedSuccessfully ? listed.Result : (new List<GrowPhotoFile.Entry>(), new List<string>(), "");
        if (!listed.IsCompletedSuccessfully) Debug.LogWarning($"GrowPhotoAlbumView: the album folder could not be listed: {listed.Exception?.GetBaseException().Message}");
        if (_keep != null) list = list.Where(_keep).ToList();
        if (skipped.Count > 0)
            Debug.LogWarning($"GrowPhotoAlbumView: {skipped.Count} file(s) in {folder} are not plain files (a FIFO, a device or a link to one) and were left out unopened: {string.Join(", ", skipped.Take(5))}{(skipped.Count > 5 ? ", …" : "")}");
        _build(list);
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    private void _build(List<GrowPhotoFile.Entry> list)
    {
        _clear();
        _entries = list;
        if (emptyLabel != null)
        {
            emptyLabel.text = EMPTY;
            emptyLabel.gameObject.SetActive(list.Count == 0);
        }
        if (countLabel != null) countLabel.text = list.Count == 0 ? "" : $"{list.Count.ToString(CultureInfo.InvariantCulture)}まい";
        if (content == null) return;
        int rows = (list.Count + COLUMNS - 1) / COLUMNS;
        content.SetSize(new Vector2(content.size.X, 2f * PADDING + Math.Max(0f, rows * (CELL_HEIGHT + SPACING) - SPACING)));
        int cells = Math.Min(list.Count, _poolRows() * COLUMNS);
        for (int i = 0; i < cells; i++) _cells.Add(_makeCell(content.transform));
    }

    // Rows that fit in the viewport at any offset (a part row at each end), and one more either side.
    private int _poolRows()
    {
        float viewHeight = viewport?.size.Y ?? CELL_HEIGHT * 3f;
        return (int)MathF.Ceiling(viewHeight / (CELL_HEIGHT + SPACING)) + 3;
    }

    private Cell _makeCell(Transform parent)
    {
        var cell = new Cell();
        Image face = UIBuild.panel(parent, "Cell", UIBuild.TopLeft, Vector2.Zero, new Vector2(CELL_WIDTH, CELL_HEIGHT), Vector4.One, radius: 14f);
        face.outlineWidth = 2f;
        face.outlineColor = GrowTemplates.CARD_EDGE;
        Image thumb = UIBuild.panel(face.transform, "Thumb", UIBuild.TopCenter, new Vector2(0f, -6f), new Vector2(CELL_WIDTH - 12f, THUMB_HEIGHT), Graphic.Rgb(236, 226, 216));
        thumb.preserveAspect = true;
        thumb.raycastTarget = false;
        Text unreadable = UIBuild.label(thumb.transform, "Unreadable", UIBuild.Center, Vector2.Zero, new Vector2(CELL_WIDTH - 24f, THUMB_HEIGHT - 16f), UNREADABLE, UIBuild.MIN_FONT_SIZE, bold: true);
        unreadable.alignment = TextAnchor.MiddleCenter;
        unreadable.color = GrowHudBuilder.SOFT_INK;
        unreadable.gameObject.SetActive(false);
        // Days, weight and date on lines of their own at a readable size.
        Text label = UIBuild.label(face.transform, "Caption", GrowHudBuilder.BottomCenter, new Vector2(0f, 4f), new Vector2(CELL_WIDTH - 8f, CELL_HEIGHT - THUMB_HEIGHT - 14f), "", UIBuild.MIN_FONT_SIZE, bold: true);
        label.lineSpacing = 1.2f;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = GrowTemplates.INK;
        face.gameObject.AddComponent<Button>().onClick.AddListener(() => open(cell.index));
        cell.root = face.gameObject;
        cell.rect = face.rectTransform;
        cell.thumb = thumb;
        cell.caption = label;
        cell.unreadable = unreadable;
        face.gameObject.SetActive(false);
        return cell;
    }

    // Each photo of the band of rows around the view goes to the cell of its place modulo the pool, so a row
    // scrolled in takes over the cells of the row scrolled out and the other cells stay as they are.
    private void _bindVisible()
    {
        if (content == null || _cells.Count == 0) return;
        float offset = Math.Max(0f, content.anchoredPosition.Y);
        float step = CELL_HEIGHT + SPACING;
        int rows = (_entries.Count + COLUMNS - 1) / COLUMNS;
        int poolRows = _cells.Count / COLUMNS;
        int firstRow = Math.Max(0, (int)MathF.Floor((offset - PADDING) / step) - 1);
        firstRow = Math.Max(0, Math.Min(firstRow, rows - poolRows));
        int first = firstRow * COLUMNS;
        int end = Math.Min(_entries.Count, first + _cells.Count);
        for (int i = first; i < end; i++)
        {
            Cell c = _cells[i % _cells.Count];
            if (c.index != i) _bind(c, i);
            _refresh(c);
        }
        foreach (Cell c in _cells)
            if (c.index >= 0 && (c.index < first || c.index >= end)) _unbind(c);
    }

    private void _bind(Cell c, int index)
    {
        c.index = index;
        GrowPhotoFile.Entry e = _entries[index];
        int row = index / COLUMNS, column = index % COLUMNS;
        c.root.name = "Photo" + index.ToString(CultureInfo.InvariantCulture);
        c.rect.anchoredPosition = new Vector2(PADDING + column * (CELL_WIDTH + SPACING), -PADDING - row * (CELL_HEIGHT + SPACING));
        c.caption.text = caption(e);
        c.thumb.sprite = new Sprite(e.path, e.path, THUMB_PIXELS);
        c.unreadable.gameObject.SetActive(false);
        c.root.SetActive(true);
    }

    private void _unbind(Cell c)
    {
        c.index = -1;
        c.thumb.sprite = null;
        c.root.name = "Cell";
        c.root.SetActive(false);
    }

    // A photo found undecodable shows the message in place of its picture.
    private void _refresh(Cell c)
    {
        string path = _entries[c.index].path;
        if (!_problems.TryGetValue(path, out string? problem))
        {
            _check(path, force: false);
            return;
        }
        bool bad = problem != null;
        if (bad && c.thumb.sprite != null) c.thumb.sprite = null;
        if (c.unreadable.gameObject.activeSelf != bad) c.unreadable.gameObject.SetActive(bad);
    }

    private void _showLarge()
    {
        if (_large < 0 || _large >= _entries.Count) return;
        string path = _entries[_large].path;
        bool bad = _problems.TryGetValue(path, out string? problem) && problem != null;
        if (largeImage != null)
        {
            if (bad) largeImage.sprite = null;
            else if (largeImage.sprite?.file != path) largeImage.sprite = new Sprite(path, path);
            // Without its picture the frame would be a blank white card: the message stands on the dark backdrop instead.
            if (largeImage.gameObject.activeSelf == bad) largeImage.gameObject.SetActive(!bad);
        }
        if (largeUnreadable != null)
        {
            largeUnreadable.text = UNREADABLE;
            if (largeUnreadable.gameObject.activeSelf != bad) largeUnreadable.gameObject.SetActive(bad);
        }
    }

    private void _check(string path, bool force)
    {
        if (_problems.ContainsKey(path) || _checks.ContainsKey(path)) return;
        if (!force && _checks.Count >= MAX_CHECKS) return;
        _checks[path] = Task.Run(() => PictureCheck.Problem(path));
    }

    private void _collectChecks()
    {
        if (_checks.Count == 0) return;
        List<string>? done = null;
        foreach ((string path, Task<string?> task) in _checks)
        {
            if (!task.IsCompleted) continue;
            string? problem = task.IsCompletedSuccessfully ? task.Result : "it could not be checked";
            _problems[path] = problem;
            if (problem != null) Debug.LogWarning($"GrowPhotoAlbumView: the photo {path} cannot be shown: {problem}");
            (done ??= new List<string>()).Add(path);
        }
        if (done != null)
            foreach (string path in done) _checks.Remove(path);
    }

    private void _clear()
    {
        foreach (Cell c in _cells) GameObject.Destroy(c.root);
        _cells.Clear();
        _entries = new List<GrowPhotoFile.Entry>();
        // Checks still running finish unheard: the folder is listed afresh at the next opening.
        _checks.Clear();
        _problems.Clear();
    }
}
