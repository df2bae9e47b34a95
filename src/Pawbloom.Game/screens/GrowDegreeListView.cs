/*
 * Shows the player's titles as a scrolling list of rows with an earned count. Opening the screen
 * plays a sound, raises the panel above its siblings, builds the rows if there are none yet, then
 * repaints them and scrolls to the top. The rows are kept between openings, so later changes only
 * recolour and re-render them. A title-change notification repaints the list only while the panel
 * is active; a hidden one catches up at its next opening.
 */
using System.Globalization;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The titles screen: every title of the catalogue as a <see cref="GrowDegreeNode"/> row in a scrolling list,
/// earned ones with their description and a check mark to show one under the puppy's name, the others as
/// "???". Opened from the status view; rows are made on first opening and re-rendered whenever a title is
/// earned or chosen.
/// </summary>
public sealed class GrowDegreeListView : Component
{
    public const string NODE_PATH = "UIs/DegreeNode";
    /// <summary>
    /// _build spaces rows by this height but never resizes them, so the row template has to be
    /// equally tall or rows overlap or gape.
    /// </summary>
    public const float ROW_HEIGHT = 116f;
    public const float ROW_SPACING = 12f;
    public const float LIST_PADDING = 10f;
    public const string LOAD_FAILED = "称号のデータを読み込めませんでした。";
    public const string OPEN_SOUND = "DM-CGS-21";
    public const string CLOSE_SOUND = "DM-CGS-32";

    public static readonly Vector4 LOCKED_ROW = Graphic.Rgb(240, 234, 228);
    public static readonly Vector4 EARNED_ROW = Graphic.Rgb(255, 246, 234);

    public RectTransform? content;
    public ScrollRect? scroll;
    public Text? countLabel;
    public Text? emptyLabel;

    public readonly List<GrowDegreeNode> nodes = new();

    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeDegree);

    public bool isShown => gameObject.activeSelf;

    public void show()
    {
        AudioService.Instance.PlaySe(OPEN_SOUND, 1f);
        gameObject.SetActive(true);
        // Over the ticker, as every panel is; a dialog already up stays on top.
        transform.SetAsLastSibling();
        GameObject? dialog = GameObject.FindObjectOfType<GrowDialogManager>()?.dialogView;
        // Must come after the panel has been raised, otherwise the panel would cover the open
        // dialog.
        if (dialog != null && dialog.activeSelf) dialog.transform.SetAsLastSibling();
        // A build that made no rows leaves the list empty, so the next opening tries again.
        if (nodes.Count == 0) _build();
        _renderAll();
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    public void hide()
    {
        // A second call while hidden returns here, so the closing sound is not repeated.
        if (!gameObject.activeSelf) return;
        AudioService.Instance.PlaySe(CLOSE_SOUND, 1f);
        gameObject.SetActive(false);
    }

    [Observes(GrowEventName.onChangeDegree)]
    public void onChangeDegree()
    {
        if (gameObject.activeSelf) _renderAll();
    }

    private void _build()
    {
        GrowMasterService master = GrowMasterService.Instance;
        if (emptyLabel != null)
        {
            emptyLabel.gameObject.SetActive(master.loadError != null);
            emptyLabel.text = LOAD_FAILED;
        }
        Prefab? template = Resources.LoadTemplate(NODE_PATH);
        if (content == null || template == null) return;
        List<GrowMasterService.DegreeMaster> list = master.getDegreeMasterList();
        for (int i = 0; i < list.Count; i++)
        {
            GameObject row = template.Instantiate(content.transform);
            RectTransform rt = row.GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
            // Measured down from the top edge: each row starts 128 units below the last, so row 2
            // sits at -10 - 2 × 128 = -266.
            rt.anchoredPosition = new Vector2(0f, -LIST_PADDING - i * (ROW_HEIGHT + ROW_SPACING));
            GrowDegreeNode node = row.GetComponent<GrowDegreeNode>() ?? row.AddComponent<GrowDegreeNode>();
            node.init(list[i]);
            nodes.Add(node);
        }
        // The last row has no gap after it: three rows give 20 + 3 × 128 - 12 = 392. With no rows
        // the clamp stops the -12, leaving 20.
        content.SetSize(new Vector2(content.size.X, 2f * LIST_PADDING + Math.Max(0f, list.Count * (ROW_HEIGHT + ROW_SPACING) - ROW_SPACING)));
    }

    private void _renderAll()
    {
        int earned = 0;
        foreach (GrowDegreeNode node in nodes)
        {
            node.render();
            // A row without a master counts as locked, yet still adds to the total.
            bool has = node.degreeMaster != null && GrowDegreeManager.isEarned(node.degreeMaster.id);
            if (has) earned++;
            if (node.GetComponent<Image>() is Image bg) bg.color = has ? EARNED_ROW : LOCKED_ROW;
        }
        if (countLabel != null)
            countLabel.text = earned.ToString(CultureInfo.InvariantCulture) + " / " + nodes.Count.ToString(CultureInfo.InvariantCulture);
    }
}
