/*
 * Assembles the share panel and the photo album entirely in code and hands them back as one view
 * object. build makes the canvas, then the panel, then the album, and links the album into the
 * returned GrowShareView. Both panel builders follow the same path: lay out the card, store in the
 * view the parts it needs later, wire every button under the root to the view's onUIEvent, and
 * switch the root off last. The row and button helpers supply the strips of buttons along the
 * bottom of each card. No state is kept between calls; whatever happens after building goes
 * through the two views.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The share panel and the photo album, hidden, on a canvas of their own above the HUD and its dialogs (and
/// below the loading curtain): a dimmed overlay and the card "Frame" that slides, with the photo frame, the
/// message, the link, a status line and the buttons; the album's scrolling grid and its large view.
/// </summary>
public static class GrowShareBuilder
{
    public const string CANVAS = "ShareCanvas";
    public const int SORTING_ORDER = 10000;
    /// <summary>
    /// Leaves 32 units on each side of a ROW_WIDTH column: (584 - 520) / 2.
    /// </summary>
    public const float CARD_WIDTH = 584f;
    public const float ROW_WIDTH = 520f;

    public static readonly Vector4 INK = GrowTemplates.INK;
    public static readonly Vector4 SOFT_INK = GrowHudBuilder.SOFT_INK;
    public static readonly Vector4 LINK_INK = Graphic.Rgb(44, 96, 176);
    public static readonly Vector4 PHOTO_FRAME = Graphic.Rgb(74, 54, 44);
    public static readonly Vector4 SECOND_FACE = Graphic.Rgb(255, 255, 255);

    /// <summary>
    /// Nothing here remembers an earlier call, so a second call builds a second set of panels and
    /// views. The album goes on the same canvas after the share panel, which places it later among
    /// the siblings and so in front when both are shown.
    /// </summary>
    public static GrowShareView build()
    {
        Canvas canvas = UIBuild.canvas(CANVAS, SORTING_ORDER);
        GrowShareView view = buildPanel(canvas.transform);
        view.album = buildAlbum(canvas.transform);
        return view;
    }

    /// <summary>
    /// Expects every button to exist before the wiring loop near the end; one added below that loop
    /// would get no handler.
    /// </summary>
    private static GrowShareView buildPanel(Transform canvas)
    {
        (Image root, RectTransform frame, Image card) = GrowTemplates.buildPanelShell(canvas, "ShareView", "Frame", new Vector2(0f, 30f), new Vector2(CARD_WIDTH, GrowShareView.CARD_HEIGHT));
        Transform c = card.transform;

        // The view lives on a GameObject of its own, not under the panel root, so switching the
        // root off does not deactivate the component that has to show it again.
        var view = new GameObject("GrowShareView").AddComponent<GrowShareView>();
        view.shareView = root.gameObject;
        view.frame = frame.transform;
        view.card = card.rectTransform;

        Text heading = UIBuild.label(c, "Heading", UIBuild.TopCenter, new Vector2(0f, -22f), new Vector2(ROW_WIDTH, 48f), "しゃしん", 36f, bold: true);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = INK;

        // The photo keeps its shape inside the frame: the bands beside it are the frame's own colour.
        Image photoFrame = UIBuild.panel(c, "PictureFrame", UIBuild.TopCenter, new Vector2(0f, -80f), new Vector2(300f, 464f), PHOTO_FRAME, radius: 12f);
        Image picture = UIBuild.panel(photoFrame.transform, "Picture", UIBuild.Center, Vector2.Zero, Vector2.Zero, Vector4.One);
        picture.rectTransform.Stretch(8f);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        view.pictureFrame = photoFrame.gameObject;
        view.picture = picture;

        // Message and link share one parent, so the view can move or hide the pair through a
        // single reference. The block starts 16 units below the photo frame, which ends at 80 +
        // 464 = 544.
        RectTransform texts = UIBuild.node(c, "Texts", UIBuild.TopCenter, new Vector2(0f, -560f), new Vector2(ROW_WIDTH, 170f));
        Text message = UIBuild.label(texts.transform, "MessageLabel", UIBuild.TopCenter, Vector2.Zero, new Vector2(ROW_WIDTH, 110f), "", 24f, bold: true);
        message.alignment = TextAnchor.MiddleCenter;
        message.color = INK;
        message.overflow = TextOverflow.Ellipsis;
        Text link = UIBuild.label(texts.transform, "LinkLabel", UIBuild.TopCenter, new Vector2(0f, -116f), new Vector2(ROW_WIDTH, 40f), "", 22f);
        link.alignment = TextAnchor.MiddleCenter;
        link.color = LINK_INK;
        link.overflow = TextOverflow.Ellipsis;
        view.texts = texts;
        view.messageLabel = message;
        view.linkLabel = link;

        // The lower part of the card is stacked from its bottom edge: Ends covers 26 to 102,
        // Actions 112 to 188, and the status line starts at 196. Changing a row's height or offset
        // means moving whatever sits above it.
        Text status = UIBuild.label(c, "StatusLabel", GrowHudBuilder.BottomCenter, new Vector2(0f, 196f), new Vector2(ROW_WIDTH, 96f), "", 22f, bold: true);
        status.alignment = TextAnchor.MiddleCenter;
        status.color = SOFT_INK;
        view.statusLabel = status;

        RectTransform actions = row(c, "Actions", 112f);
        // Only the save and link buttons are stored in the view; copy, album and close reach it
        // solely through the click handler.
        view.saveButton = button(actions.transform, "SaveButton", "写真を保存", 176f, primary: true);
        button(actions.transform, "CopyButton", "コピー", 150f, primary: false);
        view.linkButton = button(actions.transform, "LinkButton", "リンクを開く", 176f, primary: false);
        RectTransform ends = row(c, "Ends", 26f);
        button(ends.transform, "AlbumButton", "アルバム", 200f, primary: false);
        button(ends.transform, "CloseButton", "とじる", 200f, primary: true);

        // One handler serves all the buttons: it passes the pressed button's GameObject, and the
        // view has to tell from that which action is meant. Renaming a button here may therefore
        // need a matching change in the view.
        foreach (Button b in root.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            GameObject go = b.gameObject;
            b.onClick.AddListener(() => view.onUIEvent(go));
        }
        root.gameObject.SetActive(false);
        return view;
    }

    private static GrowPhotoAlbumView buildAlbum(Transform canvas)
    {
        (Image root, RectTransform frame, Image card) = GrowTemplates.buildPanelShell(canvas, "AlbumView", "Frame", new Vector2(0f, 36f), new Vector2(600f, 990f), Graphic.Rgb(58, 38, 28, 170));
        Transform c = card.transform;

        var view = new GameObject("GrowPhotoAlbumView").AddComponent<GrowPhotoAlbumView>();
        view.albumView = root.gameObject;

        Text heading = UIBuild.label(c, "Heading", UIBuild.TopCenter, new Vector2(0f, -22f), new Vector2(ROW_WIDTH, 48f), "アルバム", 36f, bold: true);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = INK;
        Text count = UIBuild.label(c, "CountLabel", UIBuild.TopCenter, new Vector2(0f, -70f), new Vector2(ROW_WIDTH, 30f), "", 22f, bold: true);
        count.alignment = TextAnchor.MiddleCenter;
        count.color = SOFT_INK;
        view.countLabel = count;

        Image viewport = UIBuild.panel(c, "Viewport", UIBuild.TopCenter, new Vector2(0f, -106f), new Vector2(566f, 760f), Graphic.Rgb(250, 240, 230), radius: 20f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Columns have one gap fewer between them than their own number, plus padding at both
        // sides: three columns would give 3 cells + 2 gaps + 2 paddings.
        float contentWidth = GrowPhotoAlbumView.COLUMNS * GrowPhotoAlbumView.CELL_WIDTH + (GrowPhotoAlbumView.COLUMNS - 1) * GrowPhotoAlbumView.SPACING + 2f * GrowPhotoAlbumView.PADDING;
        // Height starts at zero because no cells are created here; only the width is fixed at
        // build time.
        RectTransform content = UIBuild.node(viewport.transform, "Content", UIBuild.TopCenter, Vector2.Zero, new Vector2(contentWidth, 0f));
        ScrollRect scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport.rectTransform;
        view.viewport = viewport.rectTransform;
        view.content = content;
        view.scroll = scroll;

        // Child of the viewport and not of the content, so it stays centred and does not scroll
        // with the grid.
        Text empty = UIBuild.label(viewport.transform, "EmptyLabel", UIBuild.Center, Vector2.Zero, new Vector2(500f, 80f), GrowPhotoAlbumView.EMPTY, 26f, bold: true);
        empty.alignment = TextAnchor.MiddleCenter;
        empty.color = SOFT_INK;
        empty.gameObject.SetActive(false);
        view.emptyLabel = empty;

        RectTransform ends = row(c, "Ends", 26f);
        button(ends.transform, "BackButton", "もどる", 220f, primary: true);

        // A tap anywhere on the large photo goes back to the grid.
        Image large = UIBuild.panel(root.transform, "LargeView", UIBuild.Center, Vector2.Zero, Vector2.Zero, Graphic.Rgb(20, 14, 10, 250));
        large.rectTransform.Stretch(GrowTemplates.OVERLAY_OVERSCAN);
        large.gameObject.AddComponent<Button>();
        Image largeImage = UIBuild.panel(large.transform, "LargeImage", UIBuild.Center, new Vector2(0f, -10f), new Vector2(580f, 900f), Vector4.One);
        largeImage.preserveAspect = true;
        // The photo takes no taps itself; they land on the LargeView panel behind it, which
        // carries the Button.
        largeImage.raycastTarget = false;
        // Above the photo: the advert strip covers the bottom of the screen.
        Text caption = UIBuild.label(large.transform, "Caption", UIBuild.TopCenter, new Vector2(0f, -18f), new Vector2(ROW_WIDTH, 72f), "", 22f, bold: true);
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = Vector4.One;
        // Over the dark card where a photo that cannot be decoded would have been.
        Text unreadable = UIBuild.label(large.transform, "LargeUnreadable", UIBuild.Center, Vector2.Zero, new Vector2(ROW_WIDTH, 80f), GrowPhotoAlbumView.UNREADABLE, 26f, bold: true);
        unreadable.alignment = TextAnchor.MiddleCenter;
        unreadable.color = Vector4.One;
        unreadable.gameObject.SetActive(false);
        view.largeUnreadable = unreadable;
        view.largeView = large.gameObject;
        view.largeImage = largeImage;
        view.largeCaption = caption;
        large.gameObject.SetActive(false);

        // Including inactive objects matters here: LargeView has just been switched off, and
        // without the flag its button would be skipped and a tap on the large photo would do
        // nothing.
        foreach (Button b in root.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            GameObject go = b.gameObject;
            b.onClick.AddListener(() => view.onUIEvent(go));
        }
        root.gameObject.SetActive(false);
        return view;
    }

    private static RectTransform row(Transform card, string name, float y)
    {
        // The extra 20 units make the widest row fit: 176 + 150 + 176 plus two gaps of 12 is 526,
        // more than ROW_WIDTH but within 540.
        RectTransform r = UIBuild.node(card, name, GrowHudBuilder.BottomCenter, new Vector2(0f, y), new Vector2(ROW_WIDTH + 20f, 76f));
        HorizontalLayoutGroup line = r.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the buttons keep their own widths and sit as a centred group,
        // instead of spreading over the spare space.
        line.childForceExpandMain = false;
        line.childForceExpandCross = false;
        line.childAlignment = TextAnchor.MiddleCenter;
        line.spacing = 12f;
        return r;
    }

    /// <summary>
    /// Adds the Button component but no listener; the caller's loop attaches that, so a button made
    /// outside a wired root stays dead.
    /// </summary>
    private static GameObject button(Transform row, string name, string text, float width, bool primary)
    {
        // A radius of 36 is half the height of 72, which gives fully round ends.
        Image p = UIBuild.panel(row, name, UIBuild.Center, Vector2.Zero, new Vector2(width, 72f), primary ? GrowTemplates.BUTTON_FACE : SECOND_FACE, radius: 36f);
        p.outlineWidth = 3f;
        p.outlineColor = primary ? GrowTemplates.BUTTON_EDGE : GrowTemplates.CARD_EDGE;
        p.gameObject.AddComponent<Button>();
        // Repeats the panel width for the layout group, which sizes its children by preferred
        // width.
        p.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
        Text t = UIBuild.label(p.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, text, 24f, bold: true);
        t.rectTransform.Stretch();
        t.alignment = TextAnchor.MiddleCenter;
        t.color = primary ? GrowTemplates.LABEL_INK : INK;
        return p.gameObject;
    }
}
