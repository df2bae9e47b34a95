using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The save notices' object: a canvas above every other (the loading curtain included) that survives scene
/// loads, holding the start card and the write-failure strip of <see cref="GrowSaveNoticeView"/>. Made once per
/// runtime, with the first scene.
/// </summary>
public static class GrowSaveNoticeBuilder
{
    public const string OBJECT_NAME = "GrowSaveNotice";
    public const string CANVAS_NAME = "SaveNoticeCanvas";
    public const string START_NOTICE = "StartNotice";
    public const string WRITE_NOTICE = "WriteNotice";
    public const string TITLE = "セーブデータのおしらせ";
    public const string HINT = "タップでとじる";
    /// <summary>Above the loading curtain (20000) and the house adverts (30000, 30010): a notice is never hidden behind them.</summary>
    public const int SORTING_ORDER = 30100;

    private static readonly Vector2 TopRight = new(1f, 1f);

    // White reads on it at 4.5:1 or better.
    public static readonly Vector4 WARNING = Graphic.Rgb(178, 58, 48, 242);

    /// <summary>Builds the notices with the first scene that loads in <paramref name="runtime"/>, and never again.</summary>
    public static void registerWith(Runtime runtime)
    {
        GrowSaveNoticeView? made = null;
        runtime.scenes.sceneLoaded += _ =>
        {
            if (made == null || made.isDestroyed) made = build(runtime);
        };
    }

    public static GrowSaveNoticeView build(Runtime runtime)
    {
        var root = new GameObject(runtime, OBJECT_NAME);
        GameObject.DontDestroyOnLoad(root);
        var canvasObject = new GameObject(runtime, CANVAS_NAME);
        canvasObject.transform.SetParent(root.transform, false);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SORTING_ORDER;
        float inner = GrowSaveNoticeView.WIDTH - 2f * GrowSaveNoticeView.PADDING_X;

        // The start card: a tap anywhere on it puts it away, and the tap goes no further.
        Image card = UIBuild.panel(canvas.transform, START_NOTICE, UIBuild.TopCenter, Vector2.Zero, new Vector2(GrowSaveNoticeView.WIDTH, 200f), GrowTemplates.CREAM, radius: 28f);
        card.outlineWidth = 4f;
        card.outlineColor = GrowHudBuilder.ACCENT;
        Button close = card.gameObject.AddComponent<Button>();
        Text title = UIBuild.label(card.transform, "Title", UIBuild.TopLeft, new Vector2(GrowSaveNoticeView.PADDING_X, -16f), new Vector2(inner - 200f, 32f), "！ " + TITLE, 23f, bold: true);
        title.color = GrowHudBuilder.ACCENT;
        Text message = UIBuild.label(card.transform, "Message", UIBuild.TopLeft, new Vector2(GrowSaveNoticeView.PADDING_X, -GrowSaveNoticeView.START_PADDING_TOP), new Vector2(inner, 40f), "", GrowSaveNoticeView.START_FONT_SIZE);
        message.color = GrowTemplates.INK;
        message.lineSpacing = GrowSaveNoticeView.LINE_SPACING;
        Text hint = UIBuild.label(card.transform, "Hint", TopRight, new Vector2(-GrowSaveNoticeView.PADDING_X, -20f), new Vector2(200f, 28f), HINT, 22f, bold: true);
        hint.alignment = TextAnchor.MiddleRight;
        hint.color = GrowHudBuilder.SOFT_INK;

        // The strip: it only informs; taps pass through it to the room.
        Image strip = UIBuild.panel(canvas.transform, WRITE_NOTICE, UIBuild.TopCenter, Vector2.Zero, new Vector2(GrowSaveNoticeView.WIDTH, 80f), WARNING, radius: 24f);
        strip.raycastTarget = false;
        Text failing = UIBuild.label(strip.transform, "Message", UIBuild.TopLeft, new Vector2(GrowSaveNoticeView.PADDING_X, -GrowSaveNoticeView.WRITE_PADDING_Y), new Vector2(inner, 40f), "", GrowSaveNoticeView.WRITE_FONT_SIZE, bold: true);
        failing.color = Vector4.One;
        failing.lineSpacing = GrowSaveNoticeView.LINE_SPACING;

        GrowSaveNoticeView view = root.AddComponent<GrowSaveNoticeView>();
        view.canvasObject = canvasObject;
        view.startNotice = card.rectTransform;
        view.startText = message;
        view.writeNotice = strip.rectTransform;
        view.writeText = failing;
        close.onClick.AddListener(view.dismiss);
        view.refresh();
        return view;
    }
}
