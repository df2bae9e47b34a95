using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;

/// <summary>
/// The saved photos, newest first, as thumbnails in a scrolling grid, each with its day of raising and weight;
/// a tap shows one large. A year of photos must not be a year of pictures in memory: only the rows in view
/// (and one either side) hold their picture; the others hold none, so the renderer lets theirs go.
/// </summary>
public sealed class GrowPhotoAlbumView : Component
{
    public const string EMPTY = "まだ写真がありません";

    public const int COLUMNS = 3;
    public const float CELL_WIDTH = 172f;
    public const float CELL_HEIGHT = 292f;
    public const float THUMB_HEIGHT = 200f;
    public const float SPACING = 10f;
    public const float PADDING = 10f;

    public GameObject? albumView;
    public RectTransform? viewport;
    public RectTransform? content;
    public ScrollRect? scroll;
    public Text? emptyLabel;
    public Text? countLabel;
    public GameObject? largeView;
    public Image? largeImage;
    public Text? largeCaption;

    private readonly List<Cell> _cells = new();

    private sealed class Cell
    {
        public GrowPhotoFile.Entry entry;
        public GameObject root = null!;
        public Image thumb = null!;
    }

    public IReadOnlyList<GrowPhotoFile.Entry> entries => _cells.Select(c => c.entry).ToList();

    public bool isShown => albumView != null && albumView.activeSelf;

    /// <summary>The photos whose thumbnail holds its picture at present.</summary>
    public IEnumerable<string> loadedThumbnails => _cells.Where(c => c.thumb.sprite != null).Select(c => c.entry.path);

    public void show()
    {
        string folder = GrowPhotoFile.folderIn(runtime.picturesFolder.Resolve());
        _build(GrowPhotoFile.list(folder));
        albumView?.SetActive(true);
        albumView?.transform.SetAsLastSibling();
        largeView?.SetActive(false);
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
        _bindVisible();
    }

    public void hide()
    {
        albumView?.SetActive(false);
        _clear();
    }

    /// <summary>The photo of <paramref name="index"/> (newest first) shown large.</summary>
    public void open(int index)
    {
        if (index < 0 || index >= _cells.Count || largeView == null) return;
        GrowPhotoFile.Entry e = _cells[index].entry;
        if (largeImage != null) largeImage.sprite = new Sprite(e.path, e.path);
        if (largeCaption != null) largeCaption.text = caption(e);
        largeView.SetActive(true);
        largeView.transform.SetAsLastSibling();
    }

    public void closeLarge()
    {
        if (largeImage != null) largeImage.sprite = null;
        largeView?.SetActive(false);
    }

    public void onUIEvent(GameObject ui)
    {
        switch (ui.name)
        {
            case "BackButton":
                AudioService.Instance.PlaySe(GrowShareView.CLOSE_SOUND, 1f);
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
        if (e.days is not int days || e.weight is not float weight) return date;
        return $"{days.ToString(CultureInfo.InvariantCulture)}日目 {weight.ToString("F2", CultureInfo.InvariantCulture)}{GrowDefine.SIZE_UNIT}\n{date}";
    }

    protected override void LateUpdate()
    {
        if (isShown) _bindVisible();
    }

    private void _build(List<GrowPhotoFile.Entry> list)
    {
        _clear();
        if (emptyLabel != null)
        {
            emptyLabel.text = EMPTY;
            emptyLabel.gameObject.SetActive(list.Count == 0);
        }
        if (countLabel != null) countLabel.text = list.Count == 0 ? "" : $"{list.Count.ToString(CultureInfo.InvariantCulture)}まい";
        if (content == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            int row = i / COLUMNS, column = i % COLUMNS;
            float x = PADDING + column * (CELL_WIDTH + SPACING);
            float y = -PADDING - row * (CELL_HEIGHT + SPACING);
            Image face = UIBuild.panel(content.transform, "Photo" + i, UIBuild.TopLeft, new Vector2(x, y), new Vector2(CELL_WIDTH, CELL_HEIGHT), Vector4.One, radius: 14f);
            face.outlineWidth = 2f;
            face.outlineColor = GrowTemplates.CARD_EDGE;
            Image thumb = UIBuild.panel(face.transform, "Thumb", UIBuild.TopCenter, new Vector2(0f, -6f), new Vector2(CELL_WIDTH - 12f, THUMB_HEIGHT), Graphic.Rgb(236, 226, 216));
            thumb.preserveAspect = true;
            thumb.raycastTarget = false;
            // Days, weight and date on lines of their own at a readable size.
            Text label = UIBuild.label(face.transform, "Caption", GrowHudBuilder.BottomCenter, new Vector2(0f, 4f), new Vector2(CELL_WIDTH - 8f, CELL_HEIGHT - THUMB_HEIGHT - 14f), caption(list[i]), UIBuild.MIN_FONT_SIZE, bold: true);
            label.lineSpacing = 1.2f;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = GrowTemplates.INK;
            int index = i;
            face.gameObject.AddComponent<Button>().onClick.AddListener(() => open(index));
            _cells.Add(new Cell { entry = list[i], root = face.gameObject, thumb = thumb });
        }
        int rows = (list.Count + COLUMNS - 1) / COLUMNS;
        content.SetSize(new Vector2(content.size.X, 2f * PADDING + Math.Max(0f, rows * (CELL_HEIGHT + SPACING) - SPACING)));
    }

    // Rows in view and one either side hold their picture; the rest let it go.
    private void _bindVisible()
    {
        if (content == null || _cells.Count == 0) return;
        float offset = Math.Max(0f, content.anchoredPosition.Y);
        float viewHeight = viewport?.size.Y ?? CELL_HEIGHT * 3f;
        float step = CELL_HEIGHT + SPACING;
        int first = Math.Max(0, (int)MathF.Floor((offset - PADDING) / step) - 1);
        int last = (int)MathF.Floor((offset + viewHeight) / step) + 1;
        for (int i = 0; i < _cells.Count; i++)
        {
            Cell c = _cells[i];
            int row = i / COLUMNS;
            bool near = row >= first && row <= last;
            if (near && c.thumb.sprite == null) c.thumb.sprite = new Sprite(c.entry.path, c.entry.path);
            else if (!near && c.thumb.sprite != null) c.thumb.sprite = null;
        }
    }

    private void _clear()
    {
        foreach (Cell c in _cells) GameObject.Destroy(c.root);
        _cells.Clear();
    }
}
