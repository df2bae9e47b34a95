using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Screens;

namespace Pawbloom.Game.Scenes;

/// <summary>The templates the room loads by resource path: the dialog view, its button, the ticker banner and the push registration.</summary>
public static class GrowTemplates
{
    public const string DIALOG_VIEW = "UIs/DialogView";
    public const string DIALOG_BUTTON = "UIs/DialogButton";
    public const string TICKER_BUTTON = "UIs/TickerButton";
    public const string PUSH_NOTIFICATION_MANAGER = "Prefabs/PushNotificationManager";

    /// <summary>How far the modal overlay reaches past the canvas, so it also covers the window's bars.</summary>
    public const float OVERLAY_OVERSCAN = 2000f;

    // The dialog card: its width and height without a picture, and how much of that height the message gets.
    public const float DIALOG_WIDTH = 540f;
    public const float DIALOG_HEIGHT = 440f;
    public const float DIALOG_TEXT_WIDTH = 468f;
    public const float DIALOG_FONT_SIZE = 30f;
    public const float DIALOG_LINE_SPACING = 1.4f;
    /// <summary>Card height less the padding (40 + 36), the button row (88) and the two gaps of the column (2 × 22).</summary>
    public const float DIALOG_MESSAGE_ROOM = DIALOG_HEIGHT - 40f - 36f - 88f - 2f * 22f;

    public static readonly Vector4 INK = Graphic.Rgb(110, 70, 52);
    public static readonly Vector4 CREAM = Graphic.Rgb(255, 250, 240);
    public static readonly Vector4 CARD_EDGE = Graphic.Rgb(236, 188, 150);
    public static readonly Vector4 BUTTON_FACE = Graphic.Rgb(246, 162, 96);
    public static readonly Vector4 BUTTON_EDGE = Graphic.Rgb(222, 128, 72);
    /// <summary>Labels on the coloured button faces: a deep brown that reads at 4.5:1 or better on every one of them.</summary>
    public static readonly Vector4 LABEL_INK = Graphic.Rgb(72, 38, 24);
    /// <summary>Text in the button edge's hue that reads on the cream faces.</summary>
    public static readonly Vector4 EDGE_INK = Graphic.Rgb(176, 90, 40);

    public static readonly Vector4 PANEL_DIM = Graphic.Rgb(58, 38, 28, 140);

    /// <summary>
    /// The shell of a panel that drops in over the room: a dimmed overlay well past the screen's edges (it catches
    /// every press), the node that slides, and the cream card on it. The overlay is named <paramref name="viewName"/>.
    /// </summary>
    public static (Image root, RectTransform frame, Image card) buildPanelShell(Transform canvas, string viewName, string frameName, Vector2 cardAt, Vector2 cardSize, Vector4? dim = null)
    {
        Image root = UIBuild.panel(canvas, viewName, UIBuild.Center, Vector2.Zero, Vector2.Zero, dim ?? PANEL_DIM);
        root.rectTransform.Stretch(-OVERLAY_OVERSCAN);
        RectTransform frame = UIBuild.node(root.transform, frameName, UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch(OVERLAY_OVERSCAN);
        Image card = UIBuild.panel(frame.transform, "Card", UIBuild.Center, cardAt, cardSize, CREAM, radius: 36f);
        card.outlineWidth = 4f;
        card.outlineColor = CARD_EDGE;
        return (root, frame, card);
    }

    /// <summary>The とじる pill at the foot of a panel's card, <paramref name="bottom"/> above its lower edge.</summary>
    public static Button buildCloseButton(Transform card, float bottom)
    {
        Image close = UIBuild.panel(card, "CloseButton", new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(240f, 80f), BUTTON_FACE, radius: 40f);
        close.outlineWidth = 3f;
        close.outlineColor = BUTTON_EDGE;
        Button button = close.gameObject.AddComponent<Button>();
        Text text = UIBuild.label(close.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "とじる", 30f, bold: true);
        text.rectTransform.Stretch();
        text.alignment = TextAnchor.MiddleCenter;
        text.color = LABEL_INK;
        return button;
    }

    public static void register(Runtime runtime)
    {
        runtime.resources.RegisterTemplate(DIALOG_VIEW, buildDialogView);
        runtime.resources.RegisterTemplate(DIALOG_BUTTON, buildDialogButton);
        runtime.resources.RegisterTemplate(TICKER_BUTTON, buildTickerButton);
        runtime.resources.RegisterTemplate(GrowDegreeListView.NODE_PATH, GrowHudBuilder.buildDegreeNode);
        runtime.resources.RegisterTemplate(PUSH_NOTIFICATION_MANAGER, () => new GameObject("PushNotificationManager").AddComponent<PushNotificationManager>().gameObject);
    }

    /// <summary>Overlay, card (its height without a picture), picture row, message and a row of buttons made from "BaseButton". Stored inactive.</summary>
    public static GameObject buildDialogView()
    {
        RectTransform root = UIBuild.node(null, "DialogView", UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch(-OVERLAY_OVERSCAN);
        Image overlay = root.gameObject.AddComponent<Image>();
        overlay.color = Graphic.Rgb(58, 38, 28, 140);

        RectTransform container = UIBuild.node(root.transform, "Container", UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch(OVERLAY_OVERSCAN);

        Image card = UIBuild.panel(container.transform, "MessageFrame", UIBuild.Center, new Vector2(0f, 20f), new Vector2(DIALOG_WIDTH, DIALOG_HEIGHT), CREAM, radius: 36f);
        card.outlineWidth = 4f;
        card.outlineColor = CARD_EDGE;
        VerticalLayoutGroup column = card.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new Padding { left = 36f, right = 36f, top = 40f, bottom = 36f };
        column.spacing = 22f;

        Image picture = UIBuild.panel(card.transform, "Image", UIBuild.Center, Vector2.Zero, new Vector2(468f, GrowDialogManager.SPRITE_HEIGHT), Vector4.One);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        LayoutElement pictureRow = picture.gameObject.AddComponent<LayoutElement>();
        pictureRow.preferredHeight = 0f;
        pictureRow.flexibleHeight = 0f;

        Text message = UIBuild.label(card.transform, "MessageLabel", UIBuild.Center, Vector2.Zero, new Vector2(DIALOG_TEXT_WIDTH, 200f), "", DIALOG_FONT_SIZE);
        message.color = INK;
        message.alignment = TextAnchor.MiddleCenter;
        message.wrap = true;
        message.lineSpacing = DIALOG_LINE_SPACING;
        message.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1f;

        RectTransform row = UIBuild.node(card.transform, "Buttons", UIBuild.Center, Vector2.Zero, new Vector2(468f, 88f));
        HorizontalLayoutGroup buttons = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        buttons.spacing = 20f;
        LayoutElement buttonRow = row.gameObject.AddComponent<LayoutElement>();
        buttonRow.preferredHeight = 88f;
        buttonRow.flexibleHeight = 0f;

        // The view's own hidden "BaseButton" and every shown button come from the same builder.
        buildDialogButton().transform.SetParent(row.transform, false);

        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>One dialog button, "BaseButton", with its caption child "Text".</summary>
    public static GameObject buildDialogButton()
    {
        Image face = UIBuild.panel(null, "BaseButton", UIBuild.Center, Vector2.Zero, new Vector2(200f, 88f), BUTTON_FACE, radius: 44f);
        face.outlineWidth = 3f;
        face.outlineColor = BUTTON_EDGE;
        face.gameObject.AddComponent<Button>();
        Text caption = UIBuild.label(face.transform, "Text", UIBuild.Center, Vector2.Zero, Vector2.Zero, "OK", 32f, bold: true);
        caption.rectTransform.Stretch();
        caption.color = LABEL_INK;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.wrap = false;
        return face.gameObject;
    }

    /// <summary>A pill-shaped banner: the text view (icon and text) and the ad placement view; its root is the button.</summary>
    public static GameObject buildTickerButton()
    {
        // Low on the screen, just above the care buttons, so it never hides the puppy's face in a close-up. Measured
        // from the canvas's left edge by its own left edge: it rests at the canvas width, off to the right, and
        // slides in to sit centred.
        Image pill = UIBuild.panel(null, "TickerButton", new Vector2(0f, 0f), new Vector2(0f, 316f), new Vector2(540f, 80f), CREAM, radius: 40f);
        pill.rectTransform.pivot = new Vector2(0f, 0.5f);
        pill.outlineWidth = 3f;
        pill.outlineColor = CARD_EDGE;
        Button button = pill.gameObject.AddComponent<Button>();
        // A banner without an action ignores taps but should not look greyed out.
        button.disabledColor = button.normalColor;

        RectTransform normal = UIBuild.node(pill.transform, "NormalView", UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch();
        HorizontalLayoutGroup line = normal.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.padding = new Padding { left = 26f, right = 30f, top = 0f, bottom = 0f };
        line.spacing = 14f;
        line.childAlignment = TextAnchor.MiddleLeft;
        line.childForceExpandCross = false;

        Image icon = UIBuild.panel(normal.transform, "Icon", UIBuild.Center, Vector2.Zero, new Vector2(56f, 56f), Vector4.One);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        LayoutElement iconSlot = icon.gameObject.AddComponent<LayoutElement>();
        iconSlot.preferredWidth = 56f;
        iconSlot.flexibleWidth = 0f;

        Text text = UIBuild.label(normal.transform, "Text", UIBuild.Center, Vector2.Zero, new Vector2(400f, 80f), "", 26f, bold: true);
        text.color = INK;
        text.alignment = TextAnchor.MiddleLeft;
        text.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1f;

        Image ad = UIBuild.panel(pill.transform, "NativeAdView", UIBuild.Center, Vector2.Zero, Vector2.Zero, Graphic.Rgb(236, 244, 252), radius: 40f);
        ad.rectTransform.Stretch(3f);
        ad.raycastTarget = false;
        Text badge = UIBuild.label(ad.transform, "AdBadge", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(60f, 34f), "PR", 22f, bold: true);
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        badge.color = Graphic.Rgb(70, 90, 124);
        ad.gameObject.SetActive(false);

        return pill.gameObject;
    }
}
