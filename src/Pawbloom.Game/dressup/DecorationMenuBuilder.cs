using System.Numerics;
using Decoration;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Dressup;

/// <summary>
/// The dress-up menu, hidden: a dimmed overlay that catches every press (so a tap on the menu never reaches the
/// puppy behind it) and the card "Frame" that slides, holding the heading, the position and owned mark, the item's
/// picture large on a soft round backdrop (a "?" silhouette when the picture is missing), its title, the action
/// button, the two paging buttons and the close button; and the menu component bound to them.
/// </summary>
public static class DecorationMenuBuilder
{
    public static readonly Vector4 INK = GrowTemplates.INK;
    public static readonly Vector4 SOFT_INK = GrowHudBuilder.SOFT_INK;
    public static readonly Vector4 BACKDROP = Graphic.Rgb(255, 228, 226);
    public static readonly Vector4 BACKDROP_RING = Graphic.Rgb(248, 200, 204);
    public static readonly Vector4 PAGE_FACE = Graphic.Rgb(244, 150, 180);
    /// <summary>The paging arrows, in the page buttons' pink but deep enough to read on their white faces.</summary>
    public static readonly Vector4 PAGE_INK = Graphic.Rgb(190, 64, 108);
    public static readonly Vector4 OWNED = Graphic.Rgb(120, 192, 124);
    public static readonly Vector4 SILHOUETTE = Graphic.Rgb(222, 204, 196);

    public const float CARD_WIDTH = 584f;
    public const float CARD_HEIGHT = 880f;
    /// <summary>Above centre, so the card clears the advert strip at the bottom.</summary>
    public const float CARD_Y = 44f;
    public const float PICTURE = 300f;
    public const float PICTURE_Y = 60f;

    public static DecorationUIManager build(Transform canvas)
    {
        (Image root, RectTransform frame, Image card) = GrowTemplates.buildPanelShell(canvas, "DecorationView", "Frame", new Vector2(0f, CARD_Y), new Vector2(CARD_WIDTH, CARD_HEIGHT));
        Transform c = card.transform;

        Text heading = UIBuild.label(c, "Heading", UIBuild.TopCenter, new Vector2(0f, -24f), new Vector2(520f, 50f), "きせかえ", 38f, bold: true);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = INK;

        var ui = new GameObject("DecorationUIManager").AddComponent<DecorationUIManager>();
        ui.decorationView = root.gameObject;

        Text position = UIBuild.label(c, "PositionLabel", UIBuild.TopCenter, new Vector2(0f, -80f), new Vector2(200f, 32f), "", 24f, bold: true);
        position.alignment = TextAnchor.MiddleCenter;
        position.color = SOFT_INK;
        ui.positionLabel = position;

        // The soft round backdrop stays put while the picture slides over it.
        Image ring = shape(c, "BackdropRing", new Vector2(0f, PICTURE_Y), new Vector2(PICTURE + 64f, PICTURE + 64f), BACKDROP_RING, (PICTURE + 64f) / 2f);
        shape(ring.transform, "Backdrop", Vector2.Zero, new Vector2(PICTURE + 44f, PICTURE + 44f), BACKDROP, (PICTURE + 44f) / 2f);

        Image picture = UIBuild.panel(c, "ItemImage", UIBuild.Center, new Vector2(0f, PICTURE_Y), new Vector2(PICTURE, PICTURE), Vector4.One);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        ui.itemImage = picture.gameObject;
        ui.placeholder = silhouette(picture.transform);

        Image owned = UIBuild.panel(c, "OwnedMark", UIBuild.Center, new Vector2(150f, PICTURE_Y + 150f), new Vector2(150f, 44f), OWNED, radius: 22f);
        owned.raycastTarget = false;
        Text ownedText = UIBuild.label(owned.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "✓ もってる", 22f, bold: true);
        ownedText.rectTransform.Stretch();
        ownedText.alignment = TextAnchor.MiddleCenter;
        ownedText.color = GrowTemplates.LABEL_INK;
        ui.ownedMark = owned.gameObject;

        ui.prevButton = pageButton(c, "PrevButton", new Vector2(-CARD_WIDTH / 2f + 58f, PICTURE_Y), left: true);
        ui.nextButton = pageButton(c, "NextButton", new Vector2(CARD_WIDTH / 2f - 58f, PICTURE_Y), left: false);

        Text title = UIBuild.label(c, "TitleLabel", UIBuild.Center, new Vector2(0f, PICTURE_Y - PICTURE / 2f - 64f), new Vector2(520f, 52f), "", 34f, bold: true);
        title.alignment = TextAnchor.MiddleCenter;
        title.color = INK;
        title.overflow = TextOverflow.Ellipsis;
        ui.titleLabel = title.gameObject;

        Image action = UIBuild.panel(c, "ItemButton", UIBuild.Center, new Vector2(0f, PICTURE_Y - PICTURE / 2f - 150f), new Vector2(320f, 84f), DecorationUIManager.ACTION_FACE, radius: 42f);
        action.outlineWidth = 3f;
        action.outlineColor = new Vector4(1f, 1f, 1f, 0.6f);
        action.gameObject.AddComponent<Button>();
        Text actionText = UIBuild.label(action.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "", 32f, bold: true);
        actionText.rectTransform.Stretch();
        actionText.alignment = TextAnchor.MiddleCenter;
        actionText.color = GrowTemplates.LABEL_INK;
        ui.itemButton = action.gameObject;

        Text empty = UIBuild.label(c, "EmptyLabel", UIBuild.Center, new Vector2(0f, PICTURE_Y), new Vector2(480f, 120f), DecorationUIManager.EMPTY_MESSAGE, 26f, bold: true);
        empty.alignment = TextAnchor.MiddleCenter;
        empty.color = SOFT_INK;
        empty.gameObject.SetActive(false);
        ui.emptyLabel = empty;

        Image close = UIBuild.panel(c, "CloseButton", GrowHudBuilder.BottomCenter, new Vector2(0f, 30f), new Vector2(240f, 80f), Graphic.Rgb(255, 252, 246), radius: 40f);
        close.outlineWidth = 3f;
        close.outlineColor = GrowTemplates.BUTTON_EDGE;
        close.gameObject.AddComponent<Button>();
        Text closeText = UIBuild.label(close.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "とじる", 30f, bold: true);
        closeText.rectTransform.Stretch();
        closeText.alignment = TextAnchor.MiddleCenter;
        closeText.color = GrowTemplates.EDGE_INK;

        // The paging and close buttons call the menu with themselves; the action button is bound by the menu.
        foreach (GameObject go in new[] { ui.prevButton, ui.nextButton, close.gameObject })
        {
            GameObject pressed = go;
            go.GetComponent<Button>()!.onClick.AddListener(() => ui.onClickButton(pressed));
        }
        root.gameObject.SetActive(false);
        return ui;
    }

    private static Image shape(Transform parent, string name, Vector2 at, Vector2 size, Vector4 color, float radius)
    {
        Image i = UIBuild.panel(parent, name, UIBuild.Center, at, size, color, radius);
        i.raycastTarget = false;
        return i;
    }

    /// <summary>A round page button with its arrow.</summary>
    private static GameObject pageButton(Transform card, string name, Vector2 at, bool left)
    {
        Image face = UIBuild.panel(card, name, UIBuild.Center, at, new Vector2(84f, 84f), Vector4.One, radius: 42f);
        face.outlineWidth = 4f;
        face.outlineColor = PAGE_FACE;
        face.gameObject.AddComponent<Button>();
        Text arrow = UIBuild.label(face.transform, "Arrow", UIBuild.Center, new Vector2(0f, 4f), Vector2.Zero, left ? "‹" : "›", 64f, bold: true);
        arrow.rectTransform.Stretch();
        arrow.alignment = TextAnchor.MiddleCenter;
        arrow.color = PAGE_INK;
        return face.gameObject;
    }

    /// <summary>A "?" on a soft hat shape: what is shown while the item's picture is missing.</summary>
    private static GameObject silhouette(Transform picture)
    {
        RectTransform node = UIBuild.node(picture, "Placeholder", UIBuild.Center, Vector2.Zero, new Vector2(PICTURE, PICTURE));
        shape(node.transform, "Crown", new Vector2(0f, 20f), new Vector2(150f, 130f), SILHOUETTE, 64f);
        shape(node.transform, "Brim", new Vector2(0f, -50f), new Vector2(240f, 40f), SILHOUETTE, 20f);
        Text mark = UIBuild.label(node.transform, "Mark", UIBuild.Center, new Vector2(0f, 22f), new Vector2(150f, 130f), "?", 96f, bold: true);
        mark.alignment = TextAnchor.MiddleCenter;
        mark.color = Vector4.One;
        node.gameObject.SetActive(false);
        return node.gameObject;
    }
}
