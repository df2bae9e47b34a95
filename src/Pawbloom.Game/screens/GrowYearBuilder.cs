using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The room's moments of the year: what tells them, and the day-365 celebration, hidden, on a canvas of its own above
/// the HUD and its dialogs and below the share panel: a light veil that keeps the puppy in sight, a banner at the top,
/// and a card at the bottom (above the advert strip) with the weight curve, the message and the photo's note; a tap
/// anywhere closes it.
/// </summary>
public static class GrowYearBuilder
{
    public const string CANVAS = "YearCanvas";
    public const int SORTING_ORDER = 9000;
    public const float CARD_WIDTH = 584f;
    public const float CARD_HEIGHT = 470f;
    public const float ROW_WIDTH = 530f;
    public static readonly Vector2 CURVE_SIZE = new(ROW_WIDTH, 190f);

    public static readonly Vector4 VEIL = Graphic.Rgb(255, 236, 214, 60);
    public static readonly Vector4 RIBBON = Graphic.Rgb(246, 162, 96);

    public static GrowMomentTicker build()
    {
        GrowYearView year = buildView();
        GrowMomentTicker teller = new GameObject("GrowMomentTicker").AddComponent<GrowMomentTicker>();
        teller.yearView = year;
        return teller;
    }

    private static GrowYearView buildView()
    {
        Canvas canvas = UIBuild.canvas(CANVAS, SORTING_ORDER);
        Image root = UIBuild.panel(canvas.transform, "YearView", UIBuild.Center, Vector2.Zero, Vector2.Zero, VEIL);
        root.rectTransform.Stretch(-GrowTemplates.OVERLAY_OVERSCAN);
        RectTransform frame = UIBuild.node(root.transform, "Frame", UIBuild.Center, Vector2.Zero, Vector2.Zero).Stretch(GrowTemplates.OVERLAY_OVERSCAN);

        var view = new GameObject("GrowYearView").AddComponent<GrowYearView>();
        view.yearView = root.gameObject;
        view.frame = frame.transform;

        Image ribbon = UIBuild.panel(frame.transform, "Ribbon", UIBuild.TopCenter, new Vector2(0f, -40f), new Vector2(CARD_WIDTH, 112f), RIBBON, radius: 56f);
        ribbon.outlineWidth = 4f;
        ribbon.outlineColor = GrowTemplates.BUTTON_EDGE;
        Text heading = UIBuild.label(ribbon.transform, "Heading", UIBuild.Center, Vector2.Zero, Vector2.Zero, GrowYearView.HEADING, 42f, bold: true);
        heading.rectTransform.Stretch(12f);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = Graphic.Rgb(255, 255, 255);
        // A few paws of confetti around the banner.
        Vector4[] colours = { Graphic.Rgb(255, 214, 102), Graphic.Rgb(150, 200, 120), Graphic.Rgb(120, 178, 228), Graphic.Rgb(240, 140, 160) };
        float[][] dots = { new[] { -250f, -168f }, new[] { -150f, -190f }, new[] { 40f, -176f }, new[] { 170f, -196f }, new[] { 262f, -164f }, new[] { -40f, -206f } };
        for (int i = 0; i < dots.Length; i++)
            UIBuild.panel(frame.transform, "Confetti" + i, UIBuild.TopCenter, new Vector2(dots[i][0], dots[i][1]), new Vector2(18f, 18f), colours[i % colours.Length], radius: 9f).raycastTarget = false;

        Image card = UIBuild.panel(frame.transform, "Card", GrowHudBuilder.BottomCenter, new Vector2(0f, UIBuild.SAFE_BOTTOM + 48f), new Vector2(CARD_WIDTH, CARD_HEIGHT), GrowTemplates.CREAM, radius: 36f);
        card.outlineWidth = 4f;
        card.outlineColor = GrowTemplates.CARD_EDGE;
        Transform c = card.transform;
        Text caption = UIBuild.label(c, "CurveCaption", UIBuild.TopCenter, new Vector2(0f, -18f), new Vector2(ROW_WIDTH, 32f), GrowYearView.CURVE_CAPTION, 24f, bold: true);
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = GrowHudBuilder.SOFT_INK;
        view.curveHolder = UIBuild.node(c, "Curve", UIBuild.TopCenter, new Vector2(0f, -56f), CURVE_SIZE);
        Text message = UIBuild.label(c, "MessageLabel", UIBuild.TopCenter, new Vector2(0f, -258f), new Vector2(ROW_WIDTH, 76f), "", 28f, bold: true);
        message.alignment = TextAnchor.MiddleCenter;
        message.color = GrowTemplates.INK;
        message.overflow = TextOverflow.Ellipsis;
        view.messageLabel = message;
        Text thanks = UIBuild.label(c, "ThanksLabel", UIBuild.TopCenter, new Vector2(0f, -338f), new Vector2(ROW_WIDTH, 40f), GrowYearView.THANKS, 24f, bold: true);
        thanks.alignment = TextAnchor.MiddleCenter;
        thanks.color = GrowTemplates.INK;
        Text status = UIBuild.label(c, "StatusLabel", UIBuild.TopCenter, new Vector2(0f, -388f), new Vector2(ROW_WIDTH, 32f), "", 22f, bold: true);
        status.alignment = TextAnchor.MiddleCenter;
        status.color = GrowHudBuilder.SOFT_INK;
        view.statusLabel = status;
        Text hint = UIBuild.label(c, "CloseHint", UIBuild.TopCenter, new Vector2(0f, -424f), new Vector2(ROW_WIDTH, 32f), GrowYearView.CLOSE_HINT, 22f);
        hint.alignment = TextAnchor.MiddleCenter;
        hint.color = GrowHudBuilder.SOFT_INK;
        view.closeHint = hint.gameObject;

        // The whole screen is the close button: a tap anywhere (or Esc) ends the celebration.
        Image tap = UIBuild.panel(root.transform, "CloseButton", UIBuild.Center, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0f));
        tap.rectTransform.Stretch();
        Button close = tap.gameObject.AddComponent<Button>();
        close.onClick.AddListener(view.hide);
        view.closeButton = close;

        root.gameObject.SetActive(false);
        return view;
    }
}
