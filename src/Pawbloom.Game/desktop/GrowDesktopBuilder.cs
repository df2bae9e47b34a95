using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Screens;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Game.Desktop;

/// <summary>
/// The puppy out on the desktop: the same model at its growth scale, dressed as at home and lit as in the room, seen
/// from the side through a narrow view over a clear background, so only the puppy (and its meter, bubble and menu)
/// shows in the figure's small window. No room, no floor, no sky; its growth, meals, titles and the pause work are
/// the room's own.
/// </summary>
public static class GrowDesktopBuilder
{
    /// <summary>The heart meter's size against the room's: 150 pixels wide in the figure's window.</summary>
    public const float MeterScale = 0.375f;

    /// <summary>Fully transparent: the desktop shows through everywhere the puppy is not.</summary>
    public static readonly Vector4 CLEAR = new(0f, 0f, 0f, 0f);

    public const string FOOD_LABEL = "ごはん";
    public const string HOME_LABEL = "おうちにかえる";
    public const string SLEEP_LABEL = "おやすみ";

    /// <param name="dress">What the scene table puts on the puppy so it shows what it wears at home.</param>
    public static void build(Runtime runtime, Action<GameObject> dress)
    {
        GrowModel model = GrowRoomBuilder.buildGrowModel();
        GrowRoomBuilder.buildLight(runtime);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = PuppyDesktopController.FIELD_OF_VIEW;
        cam.backgroundColor = CLEAR;
        cam.farClipPlane = 60f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<GrowAudioListenerControl>();
        // The player's sound volume, as at home; no voice input out here.
        new GameObject("GrowSettingManager").AddComponent<GrowSettingManager>();

        GameObject puppy = GrowRoomBuilder.buildPuppy(model.param.scale);
        puppy.AddComponent<GrowScaler>();
        puppy.AddComponent<PuppyDesktopController>();
        dress(puppy);

        GrowFoodManager food = new GameObject("GrowFoodManager").AddComponent<GrowFoodManager>();
        food.foodPrefabs = new[] { FoodTemplates.load(runtime, FoodTemplates.DOG_BOWL) };
        // Meals are counted and titles earned as at home.
        new GameObject("GrowDegreeManager").AddComponent<GrowDegreeManager>();

        buildInterface();
    }

    private static void buildInterface()
    {
        Canvas canvas = UIBuild.canvas("Canvas");
        // The room's heart meter at the window's pixels.
        RectTransform meter = GrowHudBuilder.buildReactionView(canvas, Vector2.Zero, MeterScale);

        Image bubble = UIBuild.panel(canvas.transform, PuppyDesktopUIManager.BUBBLE, UIBuild.Center, Vector2.Zero, new Vector2(52f, 44f), Graphic.Rgb(255, 252, 246, 240), radius: 18f);
        bubble.outlineWidth = 2f;
        bubble.outlineColor = Graphic.Rgb(232, 196, 160);
        // A bowl: its food heaped over the blue rim.
        UIBuild.panel(bubble.transform, "Food", UIBuild.Center, new Vector2(0f, 2f), new Vector2(26f, 12f), Graphic.Rgb(196, 130, 76), radius: 6f);
        UIBuild.panel(bubble.transform, "Bowl", UIBuild.Center, new Vector2(0f, -6f), new Vector2(34f, 14f), Graphic.Rgb(120, 178, 228), radius: 7f);
        foreach (Graphic g in bubble.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        bubble.gameObject.SetActive(false);

        // The strip's messages as a speech bubble over the puppy, sized to its text as it comes.
        Image say = UIBuild.panel(canvas.transform, PuppyDesktopUIManager.TICKER_BUBBLE, UIBuild.Center, Vector2.Zero,
            new Vector2(PuppyDesktopUIManager.TICKER_WIDTH, 40f), Graphic.Rgb(255, 252, 246, 245), radius: 14f);
        say.outlineWidth = 2f;
        say.outlineColor = Graphic.Rgb(232, 196, 160);
        Text said = UIBuild.label(say.transform, PuppyDesktopUIManager.TICKER_TEXT, UIBuild.Center, Vector2.Zero, Vector2.Zero, "", PuppyDesktopUIManager.TICKER_FONT_SIZE, bold: true);
        said.rectTransform.Stretch();
        said.rectTransform.sizeDelta = new Vector2(-2f * PuppyDesktopUIManager.TICKER_PADDING_X, -2f * PuppyDesktopUIManager.TICKER_PADDING_Y);
        said.alignment = TextAnchor.MiddleCenter;
        said.lineSpacing = PuppyDesktopUIManager.TICKER_LINE_SPACING;
        said.color = Graphic.Rgb(110, 70, 52);
        foreach (Graphic g in say.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        say.gameObject.SetActive(false);
        GrowTickerManager ticker = buildTicker(canvas);
        // The year's moments in the bubble too; day 365 is left to the room's celebration.
        new GameObject("GrowMomentTicker").AddComponent<GrowMomentTicker>();

        Image menu = UIBuild.panel(canvas.transform, PuppyDesktopUIManager.MENU, UIBuild.Center, Vector2.Zero,
            new Vector2(PuppyDesktopController.MENU_WIDTH, PuppyDesktopController.MENU_HEIGHT - 8f), Graphic.Rgb(255, 250, 244, 245), radius: 18f);
        menu.outlineWidth = 2f;
        menu.outlineColor = Graphic.Rgb(236, 176, 130);
        Text line = UIBuild.label(menu.transform, PuppyDesktopUIManager.FORECAST, UIBuild.TopCenter, new Vector2(0f, -8f), new Vector2(PuppyDesktopController.MENU_WIDTH - 16f, 34f), "", 13f, bold: true);
        line.alignment = TextAnchor.MiddleCenter;
        line.color = Graphic.Rgb(140, 80, 56);
        Button foodButton = menuButton(menu.transform, PuppyDesktopUIManager.FOOD_BUTTON, FOOD_LABEL, -50f, Graphic.Rgb(246, 164, 96), Graphic.Rgb(214, 126, 70));
        Button homeButton = menuButton(menu.transform, PuppyDesktopUIManager.HOME_BUTTON, HOME_LABEL, -90f, Graphic.Rgb(150, 200, 120), Graphic.Rgb(108, 160, 84));
        Button sleepButton = menuButton(menu.transform, PuppyDesktopUIManager.SLEEP_BUTTON, SLEEP_LABEL, -130f, Graphic.Rgb(170, 170, 220), Graphic.Rgb(120, 120, 186));
        menu.gameObject.SetActive(false);

        PuppyDesktopUIManager manager = canvas.gameObject.AddComponent<PuppyDesktopUIManager>();
        manager.menu = menu.gameObject;
        manager.forecast = line;
        manager.bubble = bubble.gameObject;
        manager.tickerBubble = say.gameObject;
        manager.tickerText = said;
        manager.ticker = ticker;
        manager.reactionView = meter;
        manager.bind(foodButton);
        manager.bind(homeButton);
        manager.bind(sleepButton);
    }

    /// <summary>
    /// The room's message strip, queue and clock as they are, with its banner under a holder that stays hidden: the
    /// desktop shows what it says in the bubble over the puppy instead.
    /// </summary>
    private static GrowTickerManager buildTicker(Canvas canvas)
    {
        RectTransform holder = UIBuild.node(canvas.transform, "TickerSource", UIBuild.Center, Vector2.Zero, Vector2.Zero);
        holder.gameObject.SetActive(false);
        GameObject banner = GrowTemplates.buildTickerButton();
        banner.transform.SetParent(holder.transform, false);
        banner.SetActive(false);
        GrowTickerManager ticker = new GameObject("GrowTickerManager").AddComponent<GrowTickerManager>();
        ticker.tickerButton = banner;
        // The save's notices speak through the same bubble.
        new GameObject("DesktopSaveNotice").AddComponent<DesktopSaveNotice>();
        return ticker;
    }

    private static Button menuButton(Transform menu, string name, string label, float y, Vector4 color, Vector4 outline)
    {
        Image image = UIBuild.panel(menu, name, UIBuild.TopCenter, new Vector2(0f, y), new Vector2(PuppyDesktopController.MENU_WIDTH - 40f, 34f), color, radius: 17f);
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        image.outlineWidth = 2f;
        image.outlineColor = outline;
        Text text = UIBuild.label(image.transform, "Text", UIBuild.Center, Vector2.Zero, new Vector2(PuppyDesktopController.MENU_WIDTH - 48f, 30f), label, 16f, bold: true);
        text.alignment = TextAnchor.MiddleCenter;
        text.color = GrowTemplates.LABEL_INK;
        return image.gameObject.AddComponent<Button>();
    }
}
