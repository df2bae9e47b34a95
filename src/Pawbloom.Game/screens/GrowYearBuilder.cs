using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The room's moments of the year: what tells them, and the day-365 celebration, hidden, on a canvas of its own above
/// the HUD and below the share panel: a card at the top with the banner and the message, one at the bottom (above the
/// advert strip) with the year's weight curve and the photo's note, and the grown puppy in the clear between them,
/// the HUD put away meanwhile; a tap anywhere closes it.
/// </summary>
public static class GrowYearBuilder
{
    public const string CANVAS = "YearCanvas";
    public const int SORTING_ORDER = 9000;
    public const float CARD_WIDTH = 600f;
    public const float ROW_WIDTH = 550f;
    public const float BAND_HEIGHT = 228f;
    public const float STRIP_HEIGHT = 336f;
    public static readonly Vector2 CURVE_SIZE = new(ROW_WIDTH, 196f);

    public static readonly Vector4 VEIL = Graphic.Rgb(255, 236, 214, 40);
    public static readonly Vector4 RIBBON = Graphic.Rgb(246, 162, 96);

    /// <param name="hud">The room's HUD, put away while the celebration is up so the grown puppy stands in the clear.</param>
    public static GrowMomentTicker build(Canvas hud)
    {
        GrowYearView year = buildView();
        year.hud = hud;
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

        // At the top, the banner and the message.
        Image band = UIBuild.panel(frame.transform, "Band", UIBuild.TopCenter, new Vector2(0f, -24f), new Vector2(CARD_WIDTH, BAND_HEIGHT), GrowTemplates.CREAM, radius: 36f);
        band.outlineWidth = 4f;
        band.outlineColor = GrowTemplates.CARD_EDGE;
        Transform b = band.transform;
        Image ribbon = UIBuild.panel(b, "Ribbon", UIBuild.TopCenter, new Vector2(0f, -18f), new Vector2(CARD_WIDTH - 36f, 96f), RIBBON, radius: 48f);
        ribbon.outlineWidth = 4f;
        ribbon.outlineColor = GrowTemplates.BUTTON_EDGE;
        Text heading = UIBuild.label(ribbon.transform, "Heading", UIBuild.Center, Vector2.Zero, Vector2.Zero, GrowYearView.HEADING, 40f, bold: true);
        heading.rectTransform.Stretch(12f);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = Graphic.Rgb(255, 255, 255);
        Text message = UIBuild.label(b, "MessageLabel", UIBuild.TopCenter, new Vector2(0f, -126f), new Vector2(ROW_WIDTH, 44f), "", 28f, bold: true);
        message.alignment = TextAnchor.MiddleCenter;
        message.color = GrowTemplates.INK;
        message.overflow = TextOverflow.Ellipsis;
        view.messageLabel = message;
        Text thanks = UIBuild.label(b, "ThanksLabel", UIBuild.TopCenter, new Vector2(0f, -176f), new Vector2(ROW_WIDTH, 38f), GrowYearView.THANKS, 24f, bold: true);
        thanks.alignment = TextAnchor.MiddleCenter;
        thanks.color = GrowTemplates.INK;
        // Confetti about the card.
        Vector4[] colours = { Graphic.Rgb(255, 214, 102), Graphic.Rgb(150, 200, 120), Graphic.Rgb(120, 178, 228), Graphic.Rgb(240, 140, 160) };
        float[][] dots = { new[] { -250f, -286f }, new[] { -180f, -318f }, new[] { -270f, -352f }, new[] { 250f, -290f }, new[] { 186f, -326f }, new[] { 264f, -360f } };
        for (int i = 0; i < dots.Length; i++)
            UIBuild.panel(frame.transform, "Confetti" + i, UIBuild.TopCenter, new Vector2(dots[i][0], dots[i][1]), new Vector2(18f, 18f), colours[i % colours.Length], radius: 9f).raycastTarget = false;

        // At the bottom, above the advert strip: the year's weight, how the photo went, and how to close.
        Image strip = UIBuild.panel(frame.transform, "Strip", GrowHudBuilder.BottomCenter, new Vector2(0f, UIBuild.SAFE_BOTTOM), new Vector2(CARD_WIDTH, STRIP_HEIGHT), GrowTemplates.CREAM, radius: 36f);
        strip.outlineWidth = 4f;
        strip.outlineColor = GrowTemplates.CARD_EDGE;
        Transform c = strip.transform;
        Text caption = UIBuild.label(c, "CurveCaption", UIBuild.TopCenter, new Vector2(0f, -14f), new Vector2(ROW_WIDTH, 30f), GrowYearView.CURVE_CAPTION, 22f, bold: true);
        caption.alignment = TextAnchor.MiddleCenter;
        caption.color = GrowHudBuilder.SOFT_INK;
        view.curveHolder = UIBuild.node(c, "Curve", UIBuild.TopCenter, new Vector2(0f, -46f), CURVE_SIZE);
        view.drawCurve = (holder, book) => GrowDiaryCurveView.build(holder.transform, holder.size, book);
        Text status = UIBuild.label(c, "StatusLabel", UIBuild.TopCenter, new Vector2(0f, -250f), new Vector2(ROW_WIDTH, 36f), "", 24f, bold: true);
        status.alignment = TextAnchor.MiddleCenter;
        status.color = GrowTemplates.INK;
        view.statusLabel = status;
        Text hint = UIBuild.label(c, "CloseHint", UIBuild.TopCenter, new Vector2(0f, -292f), new Vector2(ROW_WIDTH, 32f), GrowYearView.CLOSE_HINT, 22f);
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
