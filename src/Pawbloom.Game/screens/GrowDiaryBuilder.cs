/*
 * Assembles the diary panel once and returns its view with the panel inactive. build nests a
 * masked viewport in the card, puts an empty column inside it and joins the two through a
 * ScrollRect. The view is handed that column and the ScrollRect, and makes the sections itself
 * when show runs, so nothing of the diary's data is read here.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>The diary screen's frame, hidden: a dimmed overlay, a card with its heading, the scrolling column the view fills and a close button.</summary>
public static class GrowDiaryBuilder
{
    public const string VIEW = "DiaryView";

    public static GrowDiaryView build(Transform canvas)
    {
        (Image root, RectTransform frame, Image card) = GrowTemplates.buildPanelShell(canvas, VIEW, "Container", new Vector2(0f, 10f), new Vector2(590f, 960f));

        Text heading = UIBuild.label(card.transform, "Heading", UIBuild.TopCenter, new Vector2(0f, -26f), new Vector2(520f, 48f), GrowDiaryView.HEADING, 36f, bold: true);
        heading.alignment = TextAnchor.MiddleCenter;
        heading.color = GrowHudBuilder.INK;

        Image viewport = UIBuild.panel(card.transform, "Viewport", UIBuild.TopCenter, new Vector2(0f, -86f), new Vector2(560f, 752f), Graphic.Rgb(250, 242, 232), radius: 20f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Zero height is enough here: the view's _layout sets the height from its stacked sections
        // and keeps the 550 width given now.
        RectTransform content = UIBuild.node(viewport.transform, "Content", UIBuild.TopCenter, Vector2.Zero, new Vector2(550f, 0f));
        ScrollRect scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport.rectTransform;

        Button closeButton = GrowTemplates.buildCloseButton(card.transform, 26f);

        GrowDiaryView view = root.gameObject.AddComponent<GrowDiaryView>();
        view.content = content;
        view.scroll = scroll;
        closeButton.onClick.AddListener(view.hide);
        root.gameObject.SetActive(false);
        CodeWarmer.warm(typeof(GrowDiaryView), typeof(GrowDiaryCurveView), typeof(Growth.DiaryBook), typeof(Growth.DiaryExport));
        return view;
    }
}
